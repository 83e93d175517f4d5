/*
 * Checks how AddressableLoader shares, retries and caches work on top of a platform bundle system,
 * which FakeBundles stands in for. The fake counts loads and downloads, and fails as many
 * downloads as a test asks for. Most tests drive the loader directly and run frames until its
 * tasks end; the last one installs the fake behind Assets to check which paths reach it.
 */
using Orvane.Engine;

namespace Orvane.Content.Tests.Loading;

public sealed class AddressableLoaderTests : PoolWorld
{
    private sealed class FakeBundles : IAddressableSystem
    {
        public int Loads;
        public int Downloads;
        public long Missing = 100;
        /// <summary>
        /// How many downloads fail, counted from the first.
        /// </summary>
        public int FailDownloads;
        /// <summary>
        /// Every load waits on this one source, so a test decides when the asset arrives.
        /// </summary>
        public readonly TaskCompletionSource<object?> Pending = new();

        public AssetLoadHandle Load(string key)
        {
            Loads++;
            return new AssetLoadHandle(Pending.Task);
        }

        /// <summary>
        /// Fails a frame later and not at once, which leaves time for a second caller to join the
        /// running download.
        /// </summary>
        private static async Task CutAfterAFrame()
        {
            await Frames.Next();
            throw new IOException("cut");
        }

        public Task<long> GetDownloadSize(string key) => Task.FromResult(Missing);

        public DownloadHandle DownloadDependencies(string key)
        {
            Downloads++;
            // Downloads is already raised here: with FailDownloads at 1, call 1 fails and call 2
            // succeeds.
            if (Downloads <= FailDownloads)
                return new DownloadHandle(CutAfterAFrame(), () => 0);
            // After a success nothing is missing, so the size reads 0.
            Missing = 0;
            return new DownloadHandle(Task.CompletedTask, () => 1);
        }
    }

    private readonly FakeBundles _bundles = new();
    private readonly AddressableLoader _loader;

    public AddressableLoaderTests() => _loader = new AddressableLoader(_bundles);

    [Fact]
    public void Two_loads_of_one_path_in_a_frame_share_one_platform_load()
    {
        var first = _loader.LoadAsync("late/boat", typeof(Node));
        // Asked for before the first load has finished, so it has to join that load and not start
        // its own.
        var second = _loader.LoadAsync("late/boat", typeof(Node));
        var boat = new Node("boat");
        _bundles.Pending.SetResult(boat);
        Assert.Same(boat, Run(first));
        Assert.Same(boat, Run(second));
        Assert.Equal(1, _bundles.Loads);
        Assert.True(_loader.TryGetCache("late/boat", out _));
        // Destroying the node must also drop it from the cache, or later callers would be handed a
        // dead object.
        boat.DestroyNow();
        Assert.False(_loader.TryGetCache("late/boat", out _));
    }

    /// <summary>
    /// No failure takes one attempt; one failure takes two, and the second succeeds.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void A_download_is_retried_once(int failures, int attempts)
    {
        _bundles.FailDownloads = failures;
        Run(_loader.Download("late/boat", null).ContinueWith(t => t.Exception is null));
        Assert.Equal(attempts, _bundles.Downloads);
        Assert.Equal(0L, Run(_loader.GetDownloadSize("late/boat")));
    }

    [Fact]
    public void A_download_that_fails_twice_fails_every_caller_waiting_on_it()
    {
        _bundles.FailDownloads = 2;
        var first = _loader.Download("late/boat", null);
        var second = _loader.Download("late/boat", null);
        RunUntil(() => first.IsCompleted && second.IsCompleted);
        Assert.True(first.IsFaulted);
        Assert.True(second.IsFaulted);
        // Two attempts in all, not two for each caller: both waited on the same download and its
        // one retry.
        Assert.Equal(2, _bundles.Downloads);
    }

    [Fact]
    public void Only_catalog_names_go_to_the_bundles_and_a_local_asset_needs_no_download()
    {
        AddressableAssetsEntries.Load("""{"Addresses":["late/boat"]}""", """{"Addresses":["late/boat"]}""");
        Assets.Loader.UseAddressables(_bundles);
        Assert.IsType<AddressableLoader>(Assets.Loader.ResolveLoader("late/boat", typeof(Node)));
        // Names are matched by case, so "Late/boat" is not the catalog's "late/boat" and goes to
        // the resource loader.
        Assert.IsType<ResourceLoader>(Assets.Loader.ResolveLoader("Late/boat", typeof(Node)));
        // The task is already faulted when it is returned, without a frame being run.
        Assert.True(Assets.DownloadAsync("ui/coin").IsFaulted);
        // With nothing missing, DownloadAsync must finish without calling the bundle system's
        // download.
        _bundles.Missing = 0;
        Run(Assets.DownloadAsync("late/boat").ContinueWith(_ => 0));
        Assert.Equal(0, _bundles.Downloads);
    }
}
