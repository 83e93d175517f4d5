namespace Orvane.Engine;

/// <summary>Gives each texture page file a small id; page 0 is a single white pixel for untextured quads.</summary>
public sealed class TexturePages
{
    public const int White = 0;

    /// <summary>The pages of this process; atlases and fonts register theirs here when loaded.</summary>
    public static TexturePages Shared { get; private set; } = new();

    private readonly Dictionary<string, int> _ids = new() { [""] = White };
    private readonly List<string> _names = [""];

    public int Count => _names.Count;

    /// <summary>The id of a page, by its file name relative to the content folder.</summary>
    public int IdOf(string name)
    {
        if (_ids.TryGetValue(name, out var id))
            return id;
        id = _names.Count;
        _ids[name] = id;
        _names.Add(name);
        return id;
    }

    /// <summary>The page's file name relative to the content folder ("" for the white page).</summary>
    public string NameOf(int id) => _names[id];

    internal static void Reset() => Shared = new TexturePages();
}
