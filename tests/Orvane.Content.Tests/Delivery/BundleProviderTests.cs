/*
 * Checks how CachingAssetBundleProvider answers requests from its cache folder, from bundles
 * already in memory and from a loopback server. The constructor publishes one small zip and points
 * the provider at a cache inside a temporary data folder. A test may plant a file in that cache,
 * then sends a location through Provide or Loaded and judges the outcome by the bundle, the
 * failure or the number of GETs the server saw. The provider's URL override is static, so a test
 * that sets it must clear it again.
 */
using System.IO.Compression;
using System.IO.Hashing;

namespace Orvane.Content.Tests.Delivery;

public sealed class BundleProviderTests : IDisposable
{
    private const string File1 = "dock-0a1b2c3d.bundle";
    private readonly ContentFolders _folders = new();
    private readonly LoopbackContentServer _server = new();
    private readonly byte[] _bundle = Zip("dock", "the dock");
    private readonly CachingAssetBundleProvider _provider;

    public BundleProviderTests()
    {
        _server.Put("bundles/" + File1, _bundle);
        _provider = new CachingAssetBundleProvider(Cache);
    }

    private string Cache => Path.Combine(_folders.Data, CachingAssetBundleProvider.CacheFolder);

    private string Cached => Path.Combine(Cache, File1);

    /// <summary>
    /// The expected checksum and size are taken from the bytes passed in, or from the good bundle,
    /// and not from what lies in the cache, so a planted file can disagree with its location.
    /// </summary>
    private BundleLocation Location(bool downloadOnly = false, string file = File1, byte[]? bytes = null) =>
        new(
            _server.Root + "/bundles/" + file,
            file,
            new BundleRequestOptions(Crc32.HashToUInt32(bytes ?? _bundle), (bytes ?? _bundle).Length),
            downloadOnly
        );

    private async Task<BundleProvideHandle> Provide(BundleLocation location)
    {
        var handle = new BundleProvideHandle(location);
        _provider.Provide(handle);
        // The empty continuation completes even when the task fails, so a failed request still
        // hands back its handle for the test to inspect. A request that does not finish within 20
        // seconds throws a TimeoutException here.
        await handle.Task.ContinueWith(_ => { }).WaitAsync(TimeSpan.FromSeconds(20));
        return handle;
    }

    /// <summary>
    /// Awaits the handle's own task, so a failure is thrown here, unlike in Provide.
    /// </summary>
    private async Task<CachedAssetBundleResource> Loaded(BundleLocation location) =>
        (await (await Provide(location)).Task)!;

    private void CacheFile(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Cache);
        File.WriteAllBytes(Path.Combine(Cache, file), bytes);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    public async Task A_cached_file_of_the_expected_size_loads_as_it_is_and_any_other_is_fetched_again(
        int sizeOff,
        int gets
    )
    {
        // The files one byte short or long hold only zeros, so the entry read below can come only
        // from a fresh download.
        CacheFile(File1, sizeOff == 0 ? _bundle : new byte[_bundle.Length + sizeOff]);

        var handle = await Provide(Location());

        var resource = await handle.Task;
        Assert.True(resource!.GetAssetBundle()!.TryGetEntry("dock", out var entry));
        Assert.Equal("the dock"u8.ToArray(), entry);
        Assert.Equal(gets, _server.Gets.Count());
        Assert.Equal(1f, handle.PercentComplete);
    }

    [Fact]
    public async Task A_file_that_does_not_load_is_fetched_once_more_and_a_second_failure_gives_up()
    {
        var corrupt = (byte[])_bundle.Clone();
        // In a zip without a comment this is the second byte of the central directory's offset, so
        // the flip moves the offset by 0x7700 (30,464), far past the end. The length is unchanged,
        // so the size check alone lets the file through.
        corrupt[^5] ^= 0x77;
        CacheFile(File1, corrupt);
        Assert.NotNull((await Loaded(Location())).GetAssetBundle());
        Assert.Single(_server.Gets);

        // This file passes its checksum but is no bundle: it fails to load from the cache, and again once fetched.
        var notABundle = new byte[_bundle.Length];
        _server.Put("bundles/other.bundle", notABundle);
        CacheFile("other.bundle", notABundle);
        var handle = await Provide(Location(file: "other.bundle", bytes: notABundle));
        await Assert.ThrowsAsync<InvalidDataException>(() => handle.Task);
        // One GET from the first half of the test and one here: the second failure starts no third
        // download.
        Assert.Equal(2, _server.Gets.Count());
    }

    [Fact]
    public async Task A_re_download_that_breaks_off_still_lets_a_later_request_fetch_the_file_again()
    {
        const string file = "stuck.bundle";
        var breakOff = true;
        CachingAssetBundleProvider.DownloadUrlOverride = url =>
            breakOff && url.EndsWith("/" + file, StringComparison.Ordinal)
                ? throw new InvalidOperationException("the redirect table is broken")
                : url;
        try
        {
            var corrupt = (byte[])_bundle.Clone();
            corrupt[^5] ^= 0x77;
            _server.Put("bundles/" + file, _bundle);
            CacheFile(file, corrupt);
            var broken = await Provide(Location(file: file));
            // The override throws before any request is sent, so the single GET counted at the end
            // belongs to the later attempt.
            await Assert.ThrowsAsync<InvalidOperationException>(() => broken.Task);

            // The file is corrupt again; the broken re-download must not count as the one already tried.
            breakOff = false;
            CacheFile(file, corrupt);
            Assert.NotNull((await Loaded(Location(file: file))).GetAssetBundle());
            Assert.Single(_server.Gets);
        }
        finally
        {
            CachingAssetBundleProvider.DownloadUrlOverride = null;
        }
    }

    [Fact]
    public async Task A_download_only_request_that_cannot_fetch_its_bundle_fails()
    {
        _server.Dispose();
        var handle = await Provide(Location(downloadOnly: true));
        Assert.True(handle.Task.IsFaulted);
        Assert.False(File.Exists(Cached));
    }

    [Fact]
    public async Task A_held_bundle_serves_at_once_and_a_released_one_is_unloaded_and_read_from_its_file_again()
    {
        var first = await Loaded(Location());
        // With the file gone, the same bundle object can come back only from memory.
        File.Delete(Cached);
        var again = await Loaded(Location());
        Assert.Same(first.GetAssetBundle(), again.GetAssetBundle());

        _provider.Release(Location(), again);
        Assert.False(CachingAssetBundleProvider.IsAssetBundleLoaded(first.GetAssetBundle()));
        var reloaded = await Loaded(Location());
        Assert.NotSame(first.GetAssetBundle(), reloaded.GetAssetBundle());
        // The first load and the reload each cost one GET. The reload needs its own because the
        // cached file was deleted above.
        Assert.Equal(2, _server.Gets.Count());
    }

    private static byte[] Zip(string entry, string text)
    {
        using var bytes = new MemoryStream();
        // The archive must be closed before the bytes are taken, since a zip's central directory
        // is written on disposal. The writer, declared last, is closed first and flushes the text
        // into the entry.
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        using (var writer = new StreamWriter(archive.CreateEntry(entry).Open()))
            writer.Write(text);
        return bytes.ToArray();
    }

    public void Dispose()
    {
        _server.Dispose();
        _folders.Dispose();
    }
}
