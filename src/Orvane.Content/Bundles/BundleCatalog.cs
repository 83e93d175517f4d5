using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvane.Content;

/// <summary>
/// Which bundle holds each addressable asset, and each bundle's file (named with a hash of its content), size,
/// checksum and whether it ships with the game or comes from the content server. An external file, "bundles.json".
/// </summary>
public sealed class BundleCatalog
{
    public const string FileName = "bundles.json";
    public const string ShippedFolder = "bundles";
    public const string ServerFolder = "bundles";

    /// <summary>One bundle file.</summary>
    public sealed record Bundle(string File, long Size, uint Crc, bool Remote);

    [JsonPropertyName("bundles")]
    public List<Bundle> Bundles { get; init; } = [];

    [JsonPropertyName("assets")]
    public Dictionary<string, string> Assets { get; init; } = new(StringComparer.Ordinal);

    public Bundle? BundleOf(string asset) =>
        Assets.TryGetValue(asset, out var file) ? Bundles.Find(b => b.File == file) : null;

    public string ToJson() => JsonSerializer.Serialize(this, BundleCatalogJson.Default.BundleCatalog);

    /// <summary>
    /// The catalog in the text; every bundle file must be a plain name, every remote bundle carry its checksum and every
    /// asset's bundle be listed.
    /// </summary>
    public static BundleCatalog Parse(string json)
    {
        var catalog = JsonSerializer.Deserialize(json, BundleCatalogJson.Default.BundleCatalog)
            ?? throw new InvalidDataException("the bundle catalog is empty");
        foreach (var bundle in catalog.Bundles)
        {
            if (!ContentPaths.IsSafeRelative(bundle.File) || bundle.File.Contains('/'))
                throw new InvalidDataException($"the bundle file '{bundle.File}' is not a plain file name");
            // A downloaded bundle is loaded only once its bytes match; a checksum of 0 would test nothing.
            if (bundle.Remote && bundle.Crc == 0)
                throw new InvalidDataException($"the remote bundle '{bundle.File}' has no checksum");
        }
        foreach (var (asset, file) in catalog.Assets)
            if (catalog.Bundles.All(b => b.File != file))
                throw new InvalidDataException($"'{asset}' is in the bundle '{file}', which the catalog does not list");
        return catalog;
    }
}

// Described at compile time, so that a start reads the catalog without building its description by reflection.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(BundleCatalog))]
internal sealed partial class BundleCatalogJson : JsonSerializerContext;
