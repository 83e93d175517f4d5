/*
 * Gives the delivery tests a disk layout and a manifest source that they control. ContentFolders
 * makes a temporary root with a shipped and a data folder, and its static helpers build manifest
 * entries whose checksums and sizes come from the actual bytes. Ship must run before a store is
 * expected to serve shipped files, and Dispose removes the whole tree. GivenManifest then plays
 * the client that tells a sync which update is on offer.
 */
using System.IO.Hashing;
using Orvane.Schema;

namespace Orvane.Content.Tests.Delivery;

/// <summary>A shipped folder at version 15.0.0 and an empty data folder, both temporary, and helpers to describe files.</summary>
public sealed class ContentFolders : IDisposable
{
    public ContentFolders()
    {
        Root = Directory.CreateTempSubdirectory("content-delivery").FullName;
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(Data);
    }

    public string Root { get; }

    public string Shipped => Path.Combine(Root, "shipped");

    public string Data => Path.Combine(Root, "data");

    /// <summary>
    /// Where a committed update lies. The constructor does not create this folder or the staging
    /// one, so a test can read their existence as a sign of what a sync did.
    /// </summary>
    public string Over => Path.Combine(Data, "ext_common");

    public string Staged => Path.Combine(Data, "ext_common~");

    public static ConfExtFilesManifestItem Item(string path, byte[] bytes, params ConfExtFilesManifestDiff[] diffs) =>
        new()
        {
            path = path,
            crc = Crc32.HashToUInt32(bytes),
            size = (uint)bytes.Length,
            diffs = [.. diffs],
        };

    /// <summary>
    /// The version is the one the patch starts from, and the checksum and size are those of the
    /// patch itself, not of the file it produces.
    /// </summary>
    public static ConfExtFilesManifestDiff Diff(string version, string path, byte[] patch) =>
        new()
        {
            version = version,
            path = path,
            crc = Crc32.HashToUInt32(patch),
            size = (uint)patch.Length,
        };

    public static ConfExtFilesManifest Manifest(string version, params ConfExtFilesManifestItem[] items) =>
        new() { version = version, items = [.. items] };

    /// <summary>Writes the shipped files and their manifest.</summary>
    public void Ship(params (string Path, byte[] Bytes)[] files)
    {
        foreach (var (path, bytes) in files)
        {
            // A path such as configs/b.bytes needs its subfolder made before the write.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Shipped, path))!);
            File.WriteAllBytes(Path.Combine(Shipped, path), bytes);
        }
        var manifest = Manifest("15.0.0", [.. files.Select(f => Item(f.Path, f.Bytes))]);
        File.WriteAllText(Path.Combine(Shipped, "manifest.json"), ExtFiles.ManifestToJson(manifest));
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // failing the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
    }
}

/// <summary>A manifest client that answers what the test set, as a remote one would.</summary>
public sealed class GivenManifest : IExtFilesManifestAPI
{
    public ConfExtFilesManifest? Manifest { get; set; }

    public string Error { get; set; } = "";

    /// <summary>
    /// Reads the properties at each call and hands out the same manifest object, so a test can edit
    /// its items in place before a sync.
    /// </summary>
    public Task<ExtFiles.ManifestResult> RetrieveManifest(string trackId, CancellationToken cancellationToken)
    {
        var result = ExtFiles.ManifestResult.NewNow(trackId);
        result.Manifest = Manifest;
        result.Error = Error;
        return Task.FromResult(result);
    }

    public bool IsRemote() => true;
}
