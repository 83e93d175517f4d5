using System.Text.Json;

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

    /// <summary>
    /// Reads a material file as <see cref="Write"/> writes it (comments allowed, unknown members passed over, a later
    /// member of the same name winning); bad JSON or a member of the wrong kind throws <see cref="JsonException"/>.
    /// </summary>
    /// <remarks>
    /// Read token by token rather than through the serializer: its readers of these two dictionaries are generic code
    /// a launch would have to compile before the first material is in.
    /// </remarks>
    public static MaterialData Read(Stream stream)
    {
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var reader = new Utf8JsonReader(
            bytes.GetBuffer().AsSpan(0, (int)bytes.Length),
            new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip }
        );
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
            throw new InvalidDataException("Empty material file.");
        Expect(ref reader, JsonTokenType.StartObject, "The material file");
        var data = new MaterialData();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("name"u8))
                data.Name = ReadText(ref reader, "name");
            else if (reader.ValueTextEquals("shader"u8))
                data.Shader = ReadText(ref reader, "shader");
            else if (reader.ValueTextEquals("floats"u8))
                data.Floats = ReadMembers(ref reader, "floats", ReadFloat);
            else if (reader.ValueTextEquals("colors"u8))
                data.Colors = ReadMembers(ref reader, "colors", ReadText);
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (reader.Read())
            throw new JsonException($"The material file goes on after its object, at byte {reader.TokenStartIndex}.");
        return data;
    }

    private delegate T MemberReader<T>(ref Utf8JsonReader reader, string key);

    private static Dictionary<string, T> ReadMembers<T>(ref Utf8JsonReader reader, string what, MemberReader<T> value)
    {
        reader.Read();
        Expect(ref reader, JsonTokenType.StartObject, $"The material's {what}");
        var members = new Dictionary<string, T>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = Text(ref reader, what);
            members[key] = value(ref reader, key);
        }
        return members;
    }

    private static string ReadText(ref Utf8JsonReader reader, string what)
    {
        reader.Read();
        Expect(ref reader, JsonTokenType.String, $"The material's {what}");
        return Text(ref reader, what);
    }

    // A name or a text whose bytes are not UTF-8 (or escape half a character) is as bad as a wrong token.
    private static string Text(ref Utf8JsonReader reader, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException error)
        {
            throw new JsonException(
                $"The material's {what} holds text that does not read, at byte {reader.TokenStartIndex}.",
                error
            );
        }
    }

    private static float ReadFloat(ref Utf8JsonReader reader, string what)
    {
        reader.Read();
        Expect(ref reader, JsonTokenType.Number, $"The material's {what}");
        return reader.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw new JsonException($"The material's {what} is not a number it can hold.");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType kind, string what)
    {
        if (reader.TokenType != kind)
            throw new JsonException(
                $"{what} is a {reader.TokenType} where a {kind} belongs, at byte {reader.TokenStartIndex}."
            );
    }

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
