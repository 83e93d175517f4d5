using System.Collections.Concurrent;

namespace Orvane.Engine;

/// <summary>
/// A named set of shader properties that a text or a world sprite draws with. Shared materials are content assets;
/// a renderer's own copy (<see cref="Copy"/>) can be changed, or tweened, without touching the others.
/// </summary>
/// <remarks>
/// Properties are addressed by id (<see cref="PropertyToId"/>, the same id for a name everywhere). Setting one the
/// shader does not have is a fault, so a misspelt name shows at once instead of doing nothing.
/// </remarks>
public sealed class Material : IAsset
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private readonly float[] _floats;
    private readonly Color[] _colours;

    public Material(string name, MaterialShader shader)
    {
        Name = name;
        Shader = shader;
        var count = shader.Properties.Count;
        _floats = new float[count];
        _colours = new Color[count];
        for (var i = 0; i < count; i++)
        {
            _floats[i] = shader.Properties[i].DefaultFloat;
            _colours[i] = shader.Properties[i].DefaultColour;
        }
    }

    private Material(Material source, string name)
    {
        Name = name;
        Shader = source.Shader;
        _floats = (float[])source._floats.Clone();
        _colours = (Color[])source._colours.Clone();
    }

    /// <summary>The asset name ("common/title"); a renderer's own copy adds " (instance)".</summary>
    public string Name { get; }

    public MaterialShader Shader { get; }

    /// <summary>Counts changes, so a drawer can tell that a value moved.</summary>
    public int Version { get; private set; }

    /// <summary>The one id of a property name, the same for every material and shader.</summary>
    public static int PropertyToId(string name) => Ids.GetOrAdd(name, static _ => Ids.Count + 1);

    public bool HasProperty(int id) => Shader.IndexOf(id) >= 0;

    public float GetFloat(int id) => _floats[Index(id, MaterialPropertyKind.Float)];

    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    public void SetFloat(int id, float value)
    {
        ref var slot = ref _floats[Index(id, MaterialPropertyKind.Float)];
        if (slot == value)
            return;
        slot = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public Color GetColor(int id) => _colours[Index(id, MaterialPropertyKind.Colour)];

    public Color GetColor(string name) => GetColor(PropertyToId(name));

    public void SetColor(int id, Color value)
    {
        ref var slot = ref _colours[Index(id, MaterialPropertyKind.Colour)];
        if (slot == value)
            return;
        slot = value;
        Version++;
    }

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    /// <summary>A separate material with the same shader and values.</summary>
    public Material Copy() =>
        new(this, Name.EndsWith(" (instance)", StringComparison.Ordinal) ? Name : Name + " (instance)");

    public override string ToString() => Name;

    private int Index(int id, MaterialPropertyKind kind)
    {
        var index = Shader.IndexOf(id);
        if (index < 0 || Shader.Properties[index].Kind != kind)
            throw new ArgumentException(
                $"The {Shader.Name} shader of material '{Name}' has no {kind.ToString().ToLowerInvariant()} property '{NameOf(id)}'."
            );
        return index;
    }

    private static string NameOf(int id)
    {
        foreach (var (name, value) in Ids)
            if (value == id)
                return name;
        return "#" + id;
    }
}
