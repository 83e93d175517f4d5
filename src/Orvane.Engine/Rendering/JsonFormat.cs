using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orvane.Engine;

/// <summary>The JSON settings shared by the engine's asset files: camelCase names, indented, no nulls written.</summary>
internal static class JsonFormat
{
    // The asset files' shapes are described at compile time, so a launch reads them without first building their
    // descriptions by reflection; any other type still goes by reflection.
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(AssetJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Builds the settings, and the compiled descriptions they hold, ahead of the first read.</summary>
    public static void Prepare() => RuntimeHelpers.RunClassConstructor(typeof(JsonFormat).TypeHandle);

    public static T Read<T>(Stream stream, string what) =>
        JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException($"Empty {what} file.");

    public static void Write<T>(Stream stream, T value) => JsonSerializer.Serialize(stream, value, Options);
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip
)]
[JsonSerializable(typeof(AtlasData))]
[JsonSerializable(typeof(FontData))]
[JsonSerializable(typeof(MaterialData))]
[JsonSerializable(typeof(AssetFiles.SoundData))]
[JsonSerializable(typeof(AnimationClip.ClipData))]
internal sealed partial class AssetJson : JsonSerializerContext;
