/*
 * Takes a remote asset bundle from its catalog entry through download, cache and load, using a
 * loopback server and temporary folders. The constructor zips one compiled location, publishes it
 * and describes it in a catalog; InstallBundles then makes that catalog the source of addressable
 * assets. The tests count GETs to tell a download from a cache hit, and the last one checks which
 * catalogs Parse refuses.
 */
using System.IO.Compression;
using System.IO.Hashing;
using Orvane.Engine;

namespace Orvane.Content.Tests.Delivery;

public sealed class RemoteBundleTests : PoolWorld
{
    private const string Pier = "story/pier/location";
    private readonly ContentFolders _folders = new();
    private readonly LoopbackContentServer _server = new();
    private readonly BundleCatalog _catalog;

    public RemoteBundleTests()
    {
        var bundle = Zip(Pier, "name: Pier\nchildren:\n  - { name: Boardwalk }\n");
        // The CRC is written as eight hex digits, so 0x1a2b would give pier-00001a2b.bundle.
        var file = $"pier-{Crc32.HashToUInt32(bundle):x8}.bundle";
        // The server keeps the file under bundles/, while the catalog holds the bare file name.
        _server.Put($"bundles/{file}", bundle);
        _catalog = new BundleCatalog
        {
            Bundles = [new BundleCatalog.Bundle(file, bundle.Length, Crc32.HashToUInt32(bundle), Remote: true)],
            Assets = { [Pier] = file },
        };
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON.
        AddressableAssetsEntries.Load($$"""{"Addresses":["{{Pier}}"]}""", $$"""{"Addresses":["{{Pier}}"]}""");
    }

    private string Cache => Path.Combine(_folders.Data, BundleAssets.CacheFolder);

    private void InstallBundles(BundleCatalog catalog) =>
        Assets.Loader.UseAddressables(
            new BundleAssets(catalog, _folders.Shipped, Cache, () => _server.Root, Host.World.Assets)
        );

    [Fact]
    public void A_remote_location_downloads_once_into_the_cache_and_then_loads_from_it()
    {
        InstallBundles(_catalog);
        // Nothing is cached yet, so the size still to download is the whole bundle.
        Assert.Equal(_catalog.Bundles[0].Size, Run(Assets.GetDownloadSize(Pier)));
        // The continuation gives Run a task with a result; a failed download would show in the
        // checks that follow.
        Run(Assets.DownloadAsync(Pier).ContinueWith(t => t.Exception));
        var pier = Run(Assets.RequestAsync(Pier, Assets.DefaultParams));
        Assert.NotNull(pier!.Find("Boardwalk"));
        // One GET covers both the download and the request, so the request was served from the
        // cache.
        Assert.Single(_server.Gets);

        // Starts again with new loader objects and a catalog that has been through JSON. Only the
        // file on disk carries over, so a size of 0 and a still single GET prove that it was found
        // there.
        Assets.Init();
        InstallBundles(BundleCatalog.Parse(_catalog.ToJson()));
        Assert.Equal(0, Run(Assets.GetDownloadSize(Pier)));
        Assert.NotNull(Run(Assets.RequestAsync(Pier, Assets.DefaultParams)));
        Assert.Single(_server.Gets);
    }

    [Fact]
    public void A_bundle_that_cannot_be_fetched_fails_the_request_and_leaves_nothing_in_the_cache()
    {
        // Stopped before anything is cached, so the bundle can come from nowhere else.
        _server.Dispose();
        InstallBundles(_catalog);
        var download = Assets.DownloadAsync(Pier);
        RunUntil(() => download.IsCompleted);
        Assert.True(download.IsFaulted);
        // A faulted request is turned into null, so the check accepts either a fault or a null
        // asset.
        Assert.Null(
            Run(
                Assets
                    .RequestAsync(Pier, Assets.DefaultParams with { CanBeNull = true })
                    .ContinueWith(t => t.IsFaulted ? null : t.Result)
            )
        );
        Assert.False(File.Exists(Path.Combine(Cache, _catalog.Bundles[0].File)));
    }

    /// <summary>
    /// Among the refused are a file name that climbs out of the folder with "../", an asset whose
    /// bundle is not listed, and a remote bundle with CRC 0. The rest have missing or null members,
    /// values of the wrong kind, or text that is cut short or goes on after the catalog.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"file":"../x.bundle","size":1,"crc":1,"remote":true}],"assets":{}}""")]
    [InlineData("""{"bundles":[],"assets":{"a":"gone.bundle"}}""")]
    [InlineData("""{"bundles":[{"file":"x.bundle","size":1,"crc":0,"remote":true}],"assets":{}}""")]
    [InlineData("""{"bundles":[{"size":1,"crc":1,"remote":true}],"assets":{}}""")]
    [InlineData("""{"bundles":[null],"assets":{}}""")]
    [InlineData("""{"bundles":null,"assets":{}}""")]
    [InlineData("""{"bundles":[{"file":"x.bundle","size":"1","crc":1}],"assets":{}}""")]
    [InlineData("""{"bundles":[{"file":"x.bundle","remote":1}],"assets":{}}""")]
    [InlineData("""{"bundles":[{"file":"x.bundle"}],"assets":{"a":null}}""")]
    [InlineData("""{"bundles":[],"assets":[]}""")]
    [InlineData("""{"bundles":[],"assets":{}} []""")]
    [InlineData("""{"bundles":[""")]
    [InlineData("null")]
    public void A_catalog_with_a_path_outside_the_cache_a_missing_bundle_an_unchecked_download_or_the_wrong_shape_is_refused(
        string json
    ) => Assert.Throws<InvalidDataException>(() => BundleCatalog.Parse(json));

    private static byte[] Zip(string path, string yaml)
    {
        var compiled = Compile(path, yaml);
        using var bytes = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must close before
        // ToArray; leaveOpen keeps the memory stream usable until then.
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = archive.CreateEntry(path + ".template.json").Open())
            compiled.Write(entry);
        return bytes.ToArray();
    }

    public override void Dispose()
    {
        _server.Dispose();
        _folders.Dispose();
        base.Dispose();
    }
}
