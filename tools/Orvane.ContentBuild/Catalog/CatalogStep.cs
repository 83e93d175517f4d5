using System.IO.Hashing;
using System.Text.Json;
using Orvane.Content;
using Orvane.Schema;

namespace Orvane.ContentBuild.Catalog;

/// <summary>
/// Writes the two asset name lists the game reads at start (every name the bundles serve, and the remote ones among
/// them) and the manifest of the external files: each file the game may later receive from the content server.
/// </summary>
public sealed class CatalogStep : IContentStep
{
    public const string Version = "15.0.0";

    /// <summary>The shipped files a content update may replace, as the manifest lists them.</summary>
    public static readonly IReadOnlyList<string> ExternalFiles =
    [
        ConfigsBundle,
        "trelk.bytes",
        AddressableAssetsEntries.CatalogFile,
        AddressableAssetsEntries.PreloadDataFile,
    ];

    private const string ConfigsBundle = "configs/packed_bundle.bytes";

    public string Name => "catalog";

    public void Run(BuildContext context)
    {
        WriteNames(context, AddressableAssetsEntries.CatalogFile, context.Addressable);
        WriteNames(context, AddressableAssetsEntries.PreloadDataFile, context.Remote);
        var manifest = new ConfExtFilesManifest { version = Version };
        foreach (var path in ExternalFiles.Concat(context.BundleFiles))
        {
            var file = context.Output(path);
            if (!File.Exists(file))
                continue;
            var bytes = File.ReadAllBytes(file);
            manifest.items.Add(
                new ConfExtFilesManifestItem
                {
                    path = path,
                    crc = Crc32.HashToUInt32(bytes),
                    size = (uint)bytes.Length,
                }
            );
        }
        File.WriteAllText(context.Output(ExtFiles.MANIFEST_FILENAME), ExtFiles.ManifestToJson(manifest));
    }

    private static void WriteNames(BuildContext context, string file, IEnumerable<string> names) =>
        File.WriteAllText(
            context.Output(file),
            JsonSerializer.Serialize(new AddressableAssetsEntries.AssetEntries { Addresses = [.. names] })
        );
}
