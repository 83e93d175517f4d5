/*
 * Builds a shipped and a downloaded layer in a temporary folder and asks for the bundle's checksum
 * as the layers change. The answer is null while only the shipped layer exists, then the number in
 * the downloaded manifest, and an exception once that manifest no longer lists the bundle.
 */
using System.IO.Hashing;
using Orvane.Content;
using Orvane.Game.Scripting;
using Orvane.Schema;

namespace Orvane.Game.Tests.Scripting;

public class DownloadedBundleChecksumTests
{
    /// <summary>
    /// Writes the bundle, unless it is null, and a manifest listing it with the given checksum,
    /// which is not computed from the bytes, so a caller can list a wrong one.
    /// </summary>
    static void WriteLayer(string dir, byte[]? bundle, uint listed)
    {
        Directory.CreateDirectory(dir);
        if (bundle != null)
            File.WriteAllBytes(Path.Combine(dir, "trelk.bytes"), bundle);
        var manifest = new ConfExtFilesManifest { version = "15.0.0" };
        manifest.items.Add(new ConfExtFilesManifestItem { path = "trelk.bytes", crc = listed });
        File.WriteAllText(Path.Combine(dir, ExtFiles.MANIFEST_FILENAME), ExtFiles.ManifestToJson(manifest));
    }

    [Fact]
    public void Only_a_downloaded_bundle_has_a_checksum_to_meet_and_it_is_the_one_its_own_manifest_lists()
    {
        var root = Directory.CreateTempSubdirectory("scripts-crc").FullName;
        try
        {
            var shipped = Path.Combine(root, "shipped");
            var data = Path.Combine(root, "data");
            WriteLayer(Path.Combine(shipped, "ext_common"), [1, 2, 3], 111);
            var track = new ExtFiles.Track(
                ExtFiles.DEFAULT_TRACK_ID,
                ["http://127.0.0.1/"],
                new ExtFilesManifestAPINull(),
                null,
                Path.Combine(shipped, "ext_common"),
                data
            );
            Assert.Null(DownloadedBundleChecksum.Of(track, "trelk.bytes"));

            var downloaded = new byte[] { 4, 5, 6 };
            // Flipping the lowest bit makes the listed number differ from the bundle's real
            // checksum, so the next check proves that it is read from the manifest and not
            // computed.
            WriteLayer(track.DirOverride(), downloaded, Crc32.HashToUInt32(downloaded) ^ 1);
            Assert.Equal(Crc32.HashToUInt32(downloaded) ^ 1, DownloadedBundleChecksum.Of(track, "trelk.bytes"));

            File.WriteAllText(
                Path.Combine(track.DirOverride(), ExtFiles.MANIFEST_FILENAME),
                ExtFiles.ManifestToJson(new ConfExtFilesManifest { version = "15.0.0" })
            );
            // The downloaded bundle is still on disk, so the missing entry must throw; it may not
            // fall back to null or to the shipped manifest's 111.
            Assert.Throws<KeyNotFoundException>(() => DownloadedBundleChecksum.Of(track, "trelk.bytes"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
