using System.IO.Hashing;
using Orvane.Content;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.ContentBuild.Catalog;

/// <summary>
/// Lays out a content update for the content server: the new external files under their version, a patch against
/// the shipped copy for each file that changed (when it is the smaller download), a zero-size patch for each that did
/// not, and the client version's manifest.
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
        File.WriteAllText(
            Path.Combine(track, baseManifest.version + "_client.manifest.json"),
            ExtFiles.ManifestToJson(manifest)
        );
        return manifest;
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
