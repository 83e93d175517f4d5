namespace Orvane.Engine;

/// <summary>The file form of a material.</summary>
/// <remarks>
/// Stored as JSON (camelCase), for example:
/// <c>{"name":"common/title","shader":"text","floats":{"_OutlineWidth":0.08},"colors":{"_FaceColor":"#FFFBF3FF"}}</c>.
/// Properties left out keep the shader's defaults; a shader or property the engine does not know fails the load.
/// </remarks>
public sealed class MaterialData
{
    public string Name { get; set; } = "";

    public string Shader { get; set; } = "";

    public Dictionary<string, float> Floats { get; set; } = [];

    public Dictionary<string, string> Colors { get; set; } = [];

    public static MaterialData Read(Stream stream) => JsonFormat.Read<MaterialData>(stream, "material");

    public void Write(Stream stream) => JsonFormat.Write(stream, this);

    /// <summary>The material these values describe; throws <see cref="InvalidDataException"/> on a bad value.</summary>
    public Material ToMaterial()
    {
        var shader = MaterialShader.Find(Shader)
            ?? throw new InvalidDataException(
                $"Material '{Name}' names the unknown shader '{Shader}' (known: {string.Join(", ", MaterialShader.All.Select(s => s.Name))})."
            );
        var material = new Material(Name, shader);
        foreach (var (property, value) in Floats)
            material.SetFloat(Check(material, property, MaterialPropertyKind.Float), value);
        foreach (var (property, text) in Colors)
        {
            if (!Color.TryParseHex(text, out var colour))
                throw new InvalidDataException($"Material '{Name}': '{text}' of {property} is not a colour.");
            material.SetColor(Check(material, property, MaterialPropertyKind.Colour), colour);
        }
        return material;
    }

    private static int Check(Material material, string property, MaterialPropertyKind kind)
    {
        var id = Material.PropertyToId(property);
        var index = material.Shader.IndexOf(id);
        if (index < 0 || material.Shader.Properties[index].Kind != kind)
            throw new InvalidDataException(
                $"Material '{material.Name}': the {material.Shader.Name} shader has no {kind.ToString().ToLowerInvariant()} property '{property}'."
            );
        return id;
    }
}
