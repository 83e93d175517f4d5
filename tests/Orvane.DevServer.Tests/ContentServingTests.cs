/*
 * Checks how game content gets from a build folder to a client through the development server.
 * Folder lays out a build with its manifest, UpdatePublisher copies what clients need into the
 * served folder, and the tests fetch it over HTTP, either with a plain client or with the game's
 * own ExtFiles store. InitializeAsync must have started the server before a test body runs, and
 * the server reads from the same temporary folder that the tests go on writing to.
 */
using System.IO.Hashing;
using System.Net;
using System.Net.Http.Headers;
using Orvane.Content;
using Orvane.ContentBuild.Catalog;
using Orvane.Schema;

namespace Orvane.DevServer.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so each has its own root folder, server and HTTP
/// client, and no test sees content published by another.
/// </summary>
public sealed class ContentServingTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("tirra-content-serving-").FullName;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private DevServerHost _server = null!;

    private string Shipped => Path.Combine(_root, "shipped");

    private string Served => Path.Combine(_root, "served");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Served, "android"));
        _server = await DevServerHost.StartAsync(Path.Combine(_root, "server.db"), 0, quiet: true, contentRoot: Served);
    }

    /// <summary>
    /// The update differs from the shipped build in one byte of the 30,000-byte config file. The
    /// client starts from the shipped folder, so it should need only a small piece of that file and
    /// nothing of the script.
    /// </summary>
    [Fact]
    public async Task A_published_update_syncs_from_the_dev_server_with_only_the_changed_bytes()
    {
        var configs = Bytes(1, 30_000);
        var script = Bytes(2, 2_000);
        Folder(Shipped, "15.0.0", ("configs/packed_bundle.bytes", configs), ("trelk.bytes", script));
        var changed = (byte[])configs.Clone();
        // XOR with 0xFF flips all eight bits, so the byte differs whatever value it had, and the
        // file's length stays the same.
        changed[12_345] ^= 0xFF;
        var update = Path.Combine(_root, "update");
        Folder(update, "15.0.0", ("configs/packed_bundle.bytes", changed), ("trelk.bytes", script));

        UpdatePublisher.Publish(Shipped, update, "15.0.1", Path.Combine(Served, "android"));
        // The manifest is filed under the shipped version, 15.0.0, although the update is 15.0.1:
        // a client asks by the version it was built with.
        var json = await _http.GetStringAsync(
            $"{_server.Address}/content/android/ext_common/15.0.0_client.manifest.json"
        );
        var remote = ExtFiles.ManifestFromJson(json);
        var store = new ExtFiles();
        store.InitEnvironment(
            [$"{_server.Address}/content/android"],
            new Remote(),
            Shipped,
            Path.Combine(_root, "data")
        );
        store.DefineTrack(ExtFiles.DEFAULT_TRACK_ID);
        var result = await store.Default().Sync(CancellationToken.None, remote);

        Assert.True(result.IsOk(), result.ToString());
        // Fetching the whole config file would cost 30,000 bytes, and the unchanged 2,000-byte
        // script together with any part of the config would pass the limit too. The lower bound of
        // 1 proves that something was downloaded.
        Assert.InRange(result.DownloadedSizeBytes, 1, 2_000);
        Assert.Equal(changed, store.LoadBytes("configs/packed_bundle.bytes"));
        // The script is the same in both versions, so no copy of it belongs in the client's data
        // folder.
        Assert.False(File.Exists(Path.Combine(_root, "data", "ext_common", "trelk.bytes")));
        // An update must carry a version other than the shipped one; publishing 15.0.0 over 15.0.0
        // is refused.
        Assert.Throws<ArgumentException>(() => UpdatePublisher.Publish(Shipped, update, "15.0.0", Served));
    }

    [Fact]
    public async Task The_shipped_remote_bundles_are_served_as_built_and_one_unlike_its_catalog_is_not_published()
    {
        var bundle = Bytes(4, 5_000);
        Folder(Shipped, "15.0.0", ("trelk.bytes", Bytes(5, 100)));
        // The catalog records the bundle's length and CRC-32, which publishing later compares with
        // the file on disk.
        var catalog = new BundleCatalog
        {
            Bundles = [new BundleCatalog.Bundle("coast-1.bundle", bundle.Length, Crc32.HashToUInt32(bundle), true)],
        };
        File.WriteAllText(Path.Combine(Shipped, BundleCatalog.FileName), catalog.ToJson());
        Directory.CreateDirectory(Path.Combine(Shipped, BundleStep.RemoteFolder));
        File.WriteAllBytes(Path.Combine(Shipped, BundleStep.RemoteFolder, "coast-1.bundle"), bundle);

        UpdatePublisher.PublishShipped(Shipped, Path.Combine(Served, "android"));
        Assert.Equal(
            bundle,
            await _http.GetByteArrayAsync($"{_server.Address}/content/android/bundles/coast-1.bundle")
        );
        var manifest = await _http.GetStringAsync(
            $"{_server.Address}/content/android/ext_common/15.0.0_client.manifest.json"
        );
        Assert.Equal("15.0.0", ExtFiles.ManifestFromJson(manifest).version);

        // One flipped bit leaves the length at 5,000, so only the checksum can tell the file from
        // its catalog entry.
        bundle[100] ^= 0x01;
        File.WriteAllBytes(Path.Combine(Shipped, BundleStep.RemoteFolder, "coast-1.bundle"), bundle);
        var refused = Assert.Throws<InvalidDataException>(() =>
            UpdatePublisher.PublishBundles(Shipped, Path.Combine(_root, "elsewhere"))
        );
        Assert.Contains("coast-1.bundle", refused.Message);
        // The refusal must come before anything is written: the target folder has not even been
        // created.
        Assert.False(Directory.Exists(Path.Combine(_root, "elsewhere")));
    }

    [Fact]
    public async Task Content_is_served_with_ranges_and_only_from_inside_its_folder()
    {
        var bytes = Bytes(3, 1_000);
        Directory.CreateDirectory(Path.Combine(Served, "android", "ext_common"));
        File.WriteAllBytes(Path.Combine(Served, "android", "ext_common", "f.bytes"), bytes);
        // Sets up what must not be served: a file above the served root, a dot file inside it, and
        // two symbolic links that lead out of it, one to a file and one to a folder.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "not for the game");
        File.WriteAllText(Path.Combine(Served, "android", ".settings"), "not for the game");
        File.CreateSymbolicLink(Path.Combine(Served, "android", "linked.bytes"), Path.Combine(_root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Served, "outside"), _root);
        var url = $"{_server.Address}/content/android/ext_common/f.bytes";

        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(1_000, head.Content.Headers.ContentLength);
        var ranged = new HttpRequestMessage(HttpMethod.Get, url);
        // An open-ended range from byte 600 of 1,000 asks for the last 400 bytes.
        ranged.Headers.Range = new RangeHeaderValue(600, null);
        using var part = await _http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bytes[600..], await part.Content.ReadAsByteArrayAsync());
        // The slashes are written as %2F because the client would otherwise fold the .. segments
        // away before sending, and the server would never see them.
        foreach (
            var escape in new[]
            {
                "/content/..%2Fsecret.txt",
                "/content/android/..%2F..%2Fsecret.txt",
                "/content/%2Ftmp%2Fx",
                "/content/android/.settings",
                "/content/android/linked.bytes",
                "/content/outside/secret.txt",
            }
        )
            Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(_server.Address + escape)).StatusCode);
    }

    /// <summary>
    /// Writes the files and a manifest whose checksums and sizes are computed from the same bytes,
    /// so the folder is consistent until a test alters it.
    /// </summary>
    private static void Folder(string folder, string version, params (string Path, byte[] Bytes)[] files)
    {
        var manifest = new ConfExtFilesManifest { version = version };
        foreach (var (path, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, path))!);
            File.WriteAllBytes(Path.Combine(folder, path), bytes);
            manifest.items.Add(
                new()
                {
                    path = path,
                    crc = Crc32.HashToUInt32(bytes),
                    size = (uint)bytes.Length,
                }
            );
        }
        File.WriteAllText(Path.Combine(folder, "manifest.json"), ExtFiles.ManifestToJson(manifest));
    }

    /// <summary>
    /// A fixed seed gives the same bytes on every run, and a different seed for each file keeps
    /// their contents apart.
    /// </summary>
    private static byte[] Bytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private sealed class Remote : IExtFilesManifestAPI
    {
        public Task<ExtFiles.ManifestResult> RetrieveManifest(string trackId, CancellationToken cancellationToken) =>
            Task.FromResult(ExtFiles.ManifestResult.NewNow(trackId));

        public bool IsRemote() => true;
    }

    /// <summary>
    /// The server is stopped before its database and content are deleted. The recursive delete
    /// removes the symbolic links themselves and does not follow them, so the link back to the root
    /// causes no loop.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
