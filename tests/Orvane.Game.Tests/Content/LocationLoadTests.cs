/*
 * Checks what is remembered after a location download and how background loads recover from
 * failure. Stub bundles and managers supply the outcomes, and the headless host runs the loads to
 * their end. World state, preferences, the address catalogs and the asset loader are static, so
 * the constructor sets them up for each test and Dispose puts back the preferences and reloads the
 * catalogs without the test's entry.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Content;

namespace Orvane.Game.Tests.Content;

public sealed class LocationLoadTests : IDisposable
{
    private const string Pier = "story/pier/location";
    private readonly HeadlessHost _host;
    private readonly IStoredPreferences _previousPrefs = Prefs.Store;

    public LocationLoadTests()
    {
        // Process state is reset before the host is built, so the host starts from a clean world.
        World.ResetProcessState();
        _host = new HeadlessHost();
        Prefs.Store = new MemoryPreferences();
        AddressableAssetsEntries.Load($$"""{"Addresses":["{{Pier}}"]}""", $$"""{"Addresses":["{{Pier}}"]}""");
        Assets.Init();
    }

    /// <summary>
    /// One flag picks the outcome: true gives size 0 and a completed download, false gives 500
    /// bytes still to fetch and a download that faults with an IOException.
    /// </summary>
    private sealed class Bundles(bool downloads) : IAddressableSystem
    {
        public AssetLoadHandle Load(string key) => new(Task.FromResult<object?>(null));

        public Task<long> GetDownloadSize(string key) => Task.FromResult(downloads ? 0L : 500L);

        public DownloadHandle DownloadDependencies(string key) =>
            new(downloads ? Task.CompletedTask : Task.FromException(new IOException("no server")), () => 0);
    }

    [Fact]
    public void A_failed_download_is_not_recorded_and_a_finished_one_is_remembered_until_the_build_changes()
    {
        // Created before the loads and not passed to them: it learns of a finished download by
        // itself.
        using var checker = new LoaderChecker();
        Assets.Loader.UseAddressables(new Bundles(downloads: false));
        Assert.False(_host.Run(new PrefabLoader(Pier).Load(null)).IsSuccess);
        Assert.False(checker.IsLoaded(Pier));

        Assets.Loader.UseAddressables(new Bundles(downloads: true));
        Assert.True(_host.Run(new PrefabLoader(Pier).Load(null)).IsSuccess);
        Assert.True(checker.IsLoaded(Pier));
        // This checker saw no download, so what it knows was stored by the first one.
        using (var nextRun = new LoaderChecker())
            Assert.True(nextRun.IsLoaded(Pier));
        // Overwriting the stored version makes the record belong to another build, and the next
        // checker disregards it.
        Prefs.Store.SetString(LoaderChecker.VersionKey, "an older build");
        using (var newBuild = new LoaderChecker())
            Assert.False(newBuild.IsLoaded(Pier));
    }

    /// <summary>
    /// Both kinds of load run the same delegate, and the sizes differ (10 and 20) so a mix-up would
    /// show.
    /// </summary>
    private sealed class Manager(Func<Task<bool>> load) : ILoadManager
    {
        public Task<long> GetLoadSize() => Task.FromResult(10L);

        public Task<long> GetBackgroundLoadSize() => Task.FromResult(20L);

        public Task<bool> Load(IProgress<float>? progress) => load();

        public Task<bool> LoadInBackground(IProgress<float>? progress) => load();

        public bool NeedLoad() => true;

        public bool NeedLoadInBackground() => true;

        public string GetNeedLoadDescription() => "need";

        public string GetLoadingDescription() => "loading";

        public string GetLoadingErrorDescription() => "error";

        public string GetLoadingCompleteDescription() => "done";
    }

    [Fact]
    public void A_background_load_that_throws_or_fails_still_lets_the_next_one_start()
    {
        // One outcome per load, in order: the first throws before it returns a task, the second
        // reports failure, the third succeeds. A fourth load would find the queue empty and throw.
        var outcomes = new Queue<Func<Task<bool>>>([
            () => throw new IOException("cut"),
            () => Task.FromResult(false),
            () => Task.FromResult(true),
        ]);
        using var loads = new GameLoadManager();
        loads.AddLoadManager(new Manager(() => outcomes.Dequeue()()));
        var loader = loads.GetBackgroundLoader<Manager>()!;

        Assert.ThrowsAny<IOException>(() => _host.Run(loads.LoadInBackground<Manager>()));
        // The exception reaches the caller, yet the running flag must be cleared, or the loader
        // would still count as busy for the next load.
        Assert.False(loader.InBackground);
        _host.Run(loads.LoadInBackground<Manager>());
        Assert.True(loader.HaveError);
        _host.Run(loads.LoadInBackground<Manager>());
        // A success clears the error left by the load before it.
        Assert.False(loader.HaveError);
        Assert.Equal(20, loader.BackgroundLoadSize);
        // The manager never reports progress, so the full value comes from the loader itself on
        // completion.
        Assert.Equal(1f, loader.BackgroundLoadProgressValue);
        Assert.Equal("need", loads.GetNeedLoadDescription<Manager>());
    }

    public void Dispose()
    {
        Prefs.Store = _previousPrefs;
        AddressableAssetsEntries.Load(null, null);
        _host.Dispose();
    }
}
