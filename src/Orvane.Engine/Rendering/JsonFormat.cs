using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvane.Engine;

/// <summary>The JSON settings shared by the engine's asset files: camelCase names, indented, no nulls written.</summary>
internal static class JsonFormat
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static T Read<T>(Stream stream, string what) =>
        JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException($"Empty {what} file.");

    public static void Write<T>(Stream stream, T value) => JsonSerializer.Serialize(stream, value, Options);
}
