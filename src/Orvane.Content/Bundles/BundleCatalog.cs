using System.Text;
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
    /// <remarks>
    /// Read token by token, as every launch reads it before the lobby is shown (see <see cref="TokenJson"/>); a member
    /// it does not know is skipped, and a bundle without its file or an asset without its bundle is refused.
    /// </remarks>
    public static BundleCatalog Parse(string json)
    {
        var catalog = Read(json) ?? throw new InvalidDataException("the bundle catalog is empty");
        foreach (var bundle in catalog.Bundles)
        {
            if (bundle is null || string.IsNullOrEmpty(bundle.File))
                throw new InvalidDataException("a bundle of the catalog has no file");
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

    private static BundleCatalog? Read(string json)
    {
        try
        {
            return ReadTokens(json);
        }
        catch (JsonException error)
        {
            throw new InvalidDataException("the bundle catalog is not one: " + error.Message, error);
        }
    }

    private static BundleCatalog? ReadTokens(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        TokenJson.Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            TokenJson.End(ref reader);
            return null;
        }
        TokenJson.Expect(ref reader, JsonTokenType.StartObject, "the bundle catalog");
        List<Bundle>? bundles = [];
        var assets = new Dictionary<string, string>(StringComparer.Ordinal);
        while (TokenJson.NextMember(ref reader) is { } name)
            switch (name)
            {
                case "bundles":
                    bundles = TokenJson.List(ref reader, name, ReadBundle);
                    break;
                case "assets":
                    assets.Clear();
                    ReadAssets(ref reader, assets);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        TokenJson.End(ref reader);
        return new BundleCatalog
        {
            Bundles = bundles ?? throw new InvalidDataException("the bundle catalog has no list of bundles"),
            Assets = assets,
        };
    }

    private static Bundle ReadBundle(ref Utf8JsonReader reader)
    {
        TokenJson.Expect(ref reader, JsonTokenType.StartObject, "a bundle");
        var (file, size, crc, remote) = ("", 0L, 0u, false);
        while (TokenJson.NextMember(ref reader) is { } name)
            switch (name)
            {
                case "file":
                    file = TokenJson.Text(ref reader, name) ?? "";
                    break;
                case "size":
                    size = TokenJson.Long(ref reader, name);
                    break;
                case "crc":
                    crc = TokenJson.Unsigned(ref reader, name);
                    break;
                case "remote":
                    remote = TokenJson.Flag(ref reader, name);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        return new Bundle(file, size, crc, remote);
    }

    private static void ReadAssets(ref Utf8JsonReader reader, Dictionary<string, string> assets)
    {
        TokenJson.Expect(ref reader, JsonTokenType.StartObject, "'assets'");
        while (TokenJson.NextMember(ref reader) is { } asset)
            assets[asset] = TokenJson.Text(ref reader, asset)
                ?? throw new InvalidDataException($"'{asset}' of the bundle catalog names no bundle");
    }
}

// Described at compile time, so that a start reads the catalog without building its description by reflection.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(BundleCatalog))]
internal sealed partial class BundleCatalogJson : JsonSerializerContext;
