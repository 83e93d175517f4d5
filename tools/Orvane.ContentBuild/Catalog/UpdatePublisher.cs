using System.IO.Hashing;
using Orvane.Content;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.ContentBuild.Catalog;

/// <summary>
/// Lays out content for the content server: for an update, the new external files under their version, a patch
/// against the shipped copy for each file that changed (when it is the smaller download), a zero-size patch for each
/// that did not, and the client version's manifest; for the shipped content, its own manifest as the client's. Either
/// way the remote bundles the content's catalog names go beside, each checked against the catalog first.
/// </summary>
public static class UpdatePublisher
{
    public const string PatchSuffix = ".patch";

    /// <summary>Publishes the external files and remote bundles of <paramref name="update"/> over <paramref name="shipped"/> and answers the manifest.</summary>
    public static ConfExtFilesManifest Publish(string shipped, string update, string version, string serverRoot)
    {
        var baseManifest = Read(shipped);
        if (
            VersionUtils.GetCode(version, 2) != VersionUtils.GetCode(baseManifest.version, 2)
            || ExtFiles.Track.IsBaseVersion(new ConfExtFilesManifest { version = version })
        )
            throw new ArgumentException(
                $"an update of {baseManifest.version} keeps its first two numbers and raises the third above 0, not {version}"
            );
        var track = Path.Combine(serverRoot, ExtFiles.DEFAULT_TRACK_ID);
        var folder = Path.Combine(track, version);
        var manifest = new ConfExtFilesManifest { version = version };
        foreach (var item in Read(update).items)
        {
            var bytes = File.ReadAllBytes(ContentPaths.Under(update, item.path));
            Write(folder, item.path, bytes);
            var published = new ConfExtFilesManifestItem
            {
                path = item.path,
                crc = Crc32.HashToUInt32(bytes),
                size = (uint)bytes.Length,
            };
            if (
                ExtFiles.FindFile(baseManifest, item.path) is { } old
                && Diff(baseManifest.version, shipped, folder, old, published, bytes) is { } diff
            )
                published.diffs.Add(diff);
            manifest.items.Add(published);
        }
        PublishBundles(update, serverRoot);
        WriteClientManifest(track, baseManifest.version, manifest);
        return manifest;
    }

    /// <summary>Publishes the shipped content as it is: its remote bundles, and its manifest, so no file is fetched.</summary>
    public static ConfExtFilesManifest PublishShipped(string shipped, string serverRoot)
    {
        var manifest = Read(shipped);
        PublishBundles(shipped, serverRoot);
        WriteClientManifest(Path.Combine(serverRoot, ExtFiles.DEFAULT_TRACK_ID), manifest.version, manifest);
        return manifest;
    }

    /// <summary>
    /// Copies the remote bundles of the built content's catalog into the server's bundle folder and answers how many;
    /// a bundle whose bytes are not those the catalog names is refused, so no game downloads a bundle it would reject.
    /// </summary>
    public static int PublishBundles(string built, string serverRoot)
    {
        var catalogFile = Path.Combine(built, BundleCatalog.FileName);
        if (!File.Exists(catalogFile))
            return 0;
        var remote = BundleCatalog.Parse(File.ReadAllText(catalogFile)).Bundles.Where(b => b.Remote).ToList();
        foreach (var bundle in remote)
        {
            var source = Path.Combine(built, BundleStep.RemoteFolder, bundle.File);
            if (!File.Exists(source))
                throw new InvalidDataException($"the remote bundle {bundle.File} the catalog names is not in {built}");
            var bytes = File.ReadAllBytes(source);
            if (bytes.Length != bundle.Size || Crc32.HashToUInt32(bytes) != bundle.Crc)
                throw new InvalidDataException(
                    $"the remote bundle {bundle.File} is not the one the catalog names (size or checksum differ)"
                );
            Write(Path.Combine(serverRoot, BundleCatalog.ServerFolder), bundle.File, bytes);
        }
        return remote.Count;
    }

    private static void WriteClientManifest(string track, string clientVersion, ConfExtFilesManifest manifest)
    {
        Directory.CreateDirectory(track);
        File.WriteAllText(
            Path.Combine(track, clientVersion + "_client.manifest.json"),
            ExtFiles.ManifestToJson(manifest)
        );
    }

    // An unchanged file gets a zero-size patch, which tells the game its shipped copy is current; a patch no smaller
    // than the file is left out, so the file is fetched whole.
    private static ConfExtFilesManifestDiff? Diff(
        string baseVersion,
        string shipped,
        string folder,
        ConfExtFilesManifestItem old,
        ConfExtFilesManifestItem item,
        byte[] bytes
    )
    {
        var path = item.path + PatchSuffix;
        if (old.crc == item.crc && old.size == item.size)
            return new ConfExtFilesManifestDiff { version = baseVersion, path = path };
        var patch = BinaryDelta.Create(File.ReadAllBytes(ContentPaths.Under(shipped, old.path)), bytes);
        if (patch.Length >= bytes.Length)
            return null;
        Write(folder, path, patch);
        return new ConfExtFilesManifestDiff
        {
            version = baseVersion,
            path = path,
            crc = Crc32.HashToUInt32(patch),
            size = (uint)patch.Length,
        };
    }

    private static ConfExtFilesManifest Read(string folder) =>
        ExtFiles.ManifestFromJson(File.ReadAllText(Path.Combine(folder, ExtFiles.MANIFEST_FILENAME)));

    private static void Write(string folder, string path, byte[] bytes)
    {
        var file = ContentPaths.Under(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
}
