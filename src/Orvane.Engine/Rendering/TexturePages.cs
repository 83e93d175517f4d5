namespace Orvane.Engine;

/// <summary>Gives each texture page file a small id; page 0 is a single white pixel for untextured quads.</summary>
public sealed class TexturePages
{
    public const int White = 0;

    /// <summary>The pages of this process; atlases and fonts register theirs here when loaded.</summary>
    public static TexturePages Shared { get; private set; } = new();

    private readonly Dictionary<string, int> _ids = new() { [""] = White };
    private readonly List<string> _names = [""];
    private readonly HashSet<int> _prefetch = [];
    private readonly Dictionary<int, int> _holds = [];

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

    /// <summary>Pages asked to be made resident ahead of their first draw, not yet taken by the renderer.</summary>
    public int PendingPrefetches => _prefetch.Count;

    /// <summary>
    /// Asks the renderer to load a page before anything draws it, so that a screen made ready in advance opens without
    /// a stall on its first frame. The white page and unknown ids are ignored.
    /// </summary>
    public void Prefetch(int id)
    {
        if (id != White && id > 0 && id < _names.Count)
            _prefetch.Add(id);
    }

    /// <summary>
    /// Keeps a page resident however long nothing draws it, for a part made ready and hidden that may show in any
    /// frame (a pointing hand): let go as the resident pages pass their budget, it would be loaded again in the frame
    /// that shows it. Holds are counted; each is let go with <see cref="Release"/>.
    /// </summary>
    public void Hold(int id)
    {
        if (id != White && id > 0 && id < _names.Count)
            _holds[id] = _holds.GetValueOrDefault(id) + 1;
    }

    /// <summary>Lets go of one hold of the page; a page no longer held goes when the renderer needs its room.</summary>
    public void Release(int id)
    {
        if (!_holds.TryGetValue(id, out var count))
            return;
        if (count > 1)
            _holds[id] = count - 1;
        else
            _holds.Remove(id);
    }

    /// <summary>Whether something holds the page resident.</summary>
    public bool IsHeld(int id) => _holds.ContainsKey(id);

    /// <summary>Moves the pages asked for since the last call into the list; the renderer loads them.</summary>
    public void TakePrefetches(List<int> into)
    {
        if (_prefetch.Count == 0)
            return;
        into.AddRange(_prefetch);
        _prefetch.Clear();
    }

    internal static void Reset() => Shared = new TexturePages();
}
