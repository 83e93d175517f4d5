using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Orvane.Schema;

namespace Orvane.Content;

/// <summary>
/// The manifest's JSON: its public fields by name, in declaration order, as every object of the field format is
/// written. Its shape is described at compile time, so that a start reads the manifest without building its
/// description by reflection.
/// </summary>
internal static class ManifestJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = ManifestJsonContext.Default.WithAddedModifier(KeepFieldsOnly),
    };

    public static string Write(ConfExtFilesManifest manifest) => JsonSerializer.Serialize(manifest, Options);

    public static ConfExtFilesManifest? Read(string json) =>
        JsonSerializer.Deserialize<ConfExtFilesManifest>(json, Options);

    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ConfExtFilesManifest))]
internal sealed partial class ManifestJsonContext : JsonSerializerContext;
