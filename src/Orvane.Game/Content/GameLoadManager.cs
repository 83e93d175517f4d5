/*
 * Runs the registered load managers one after another and merges their sizes and progress into
 * single figures. AddLoadManager has to come before a background load of that kind, since it also
 * creates the BackgroundLoader state that LoadInBackground writes and the download window polls.
 * The foreground Load stops at the first manager that fails, while the background pass records a
 * failure and goes on to the next manager. Both check one cancellation source, which Dispose
 * cancels.
 */
namespace Orvane.Game.Content;

/// <summary>Runs every content load manager, in the foreground at start or in the background, and keeps each kind's background state.</summary>
public sealed class GameLoadManager : IDisposable
{
    private readonly List<ILoadManager> _managers = [];
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly Dictionary<Type, BackgroundLoader> _backgroundLoaders = [];

    /// <summary>The state of one kind's background load, for the download window.</summary>
    public sealed class BackgroundLoader
    {
        public BackgroundLoader() => BackgroundLoadProgress = new Progress(this);

        public bool InBackground { get; set; }

        public bool HaveError { get; set; }

        public long BackgroundLoadSize { get; set; }

        public float BackgroundLoadProgressValue { get; set; }

        public IProgress<float> BackgroundLoadProgress { get; }

        public double BackgroundLoadSizeMB => BackgroundLoadSize / 1024.0 / 1024.0;

        /// <summary>
        /// Estimated from the progress fraction, not counted from received bytes: 0.5 of 10485760
        /// bytes gives 5242880, which is 5 MB.
        /// </summary>
        public double BackgroundCurrentLoadSizeMB =>
            (float)(BackgroundLoadProgressValue * BackgroundLoadSize) / 1024.0 / 1024.0;

        /// <summary>
        /// Stores the value inside the Report call itself; the library's Progress&lt;T&gt; would
        /// post it to a captured context, where it could arrive late.
        /// </summary>
        private sealed class Progress(BackgroundLoader owner) : IProgress<float>
        {
            public void Report(float value) => owner.BackgroundLoadProgressValue = value;
        }
    }

    /// <summary>
    /// The state is keyed by the type argument, not the manager's runtime type, so background calls
    /// must use the same T. A second manager added under that T joins the list but shares the first
    /// one's state.
    /// </summary>
    public void AddLoadManager<T>(T manager)
        where T : ILoadManager
    {
        _managers.Add(manager);
        _backgroundLoaders.TryAdd(typeof(T), new BackgroundLoader());
    }

    public T? Get<T>()
        where T : class, ILoadManager => _managers.OfType<T>().FirstOrDefault();

    public BackgroundLoader? GetBackgroundLoader<T>() => _backgroundLoaders.GetValueOrDefault(typeof(T));

    public bool NeedLoad() => _managers.Any(m => m.NeedLoad());

    public Task<long> GetLoadSize() => Sum(_managers, m => m.GetLoadSize());

    public Task<long> GetBackgroundLoadSize<T>() =>
        Sum(_managers.OfType<T>().Cast<ILoadManager>(), m => m.GetBackgroundLoadSize());

    public bool NeedLoadInBackground<T>() =>
        _managers.OfType<T>().Cast<ILoadManager>().Any(m => m.NeedLoadInBackground());

    public bool HaveBackgroundLoad<T>() => GetBackgroundLoader<T>()?.InBackground == true;

    public string GetNeedLoadDescription<T>() => First<T>()?.GetNeedLoadDescription() ?? "";

    public string GetLoadingDescription<T>() => First<T>()?.GetLoadingDescription() ?? "";

    public string GetLoadingErrorDescription<T>() => First<T>()?.GetLoadingErrorDescription() ?? "";

    public string GetLoadingCompleteDescription<T>() => First<T>()?.GetLoadingCompleteDescription() ?? "";

    private ILoadManager? First<T>() => _managers.OfType<T>().Cast<ILoadManager>().FirstOrDefault();

    public async Task<bool> Load(IProgress<float>? progress)
    {
        progress?.Report(0);
        for (var i = 0; i < _managers.Count; i++)
        {
            var ok = await _managers[i].Load(Part(progress, i, _managers.Count));
            // Cancellation is noticed only between managers, as they are not given the token, and
            // it turns the result false even if the last manager succeeded.
            if (!ok || _cancellationTokenSource.IsCancellationRequested)
                return false;
        }
        progress?.Report(1);
        return true;
    }

    /// <summary>
    /// Loads what the managers of the kind load in the background; one load at a time, and a failure inside it
    /// still ends the load, so the next one can start.
    /// </summary>
    public async Task LoadInBackground<T>()
    {
        // Returns quietly if T has no state or its load is already running. No await stands
        // between this test and setting the flag, so two calls on the same thread cannot both get
        // through.
        if (GetBackgroundLoader<T>() is not { InBackground: false } loader)
            return;
        loader.InBackground = true;
        try
        {
            loader.HaveError = false;
            loader.BackgroundLoadProgress.Report(0);
            loader.BackgroundLoadSize = await GetBackgroundLoadSize<T>();
            for (var i = 0; i < _managers.Count && !_cancellationTokenSource.IsCancellationRequested; i++)
                if (!await _managers[i].LoadInBackground(Part(loader.BackgroundLoadProgress, i, _managers.Count)))
                    loader.HaveError = true;
            loader.BackgroundLoadProgress.Report(1);
        }
        catch (Exception)
        {
            // Leaves the error for the window to show, then rethrows so an awaiting caller learns
            // of it too.
            loader.HaveError = true;
            throw;
        }
        finally
        {
            loader.InBackground = false;
        }
    }

    private async Task<long> Sum(IEnumerable<ILoadManager> managers, Func<ILoadManager, Task<long>> size)
    {
        long total = 0;
        foreach (var manager in managers)
        {
            // The check follows the addition, so cancelling yields a partial total instead of an
            // exception.
            total += await size(manager);
            if (_cancellationTokenSource.IsCancellationRequested)
                break;
        }
        return total;
    }

    private static IProgress<float>? Part(IProgress<float>? progress, int index, int count) =>
        progress is null ? null : new Scaled(progress, index, count);

    private sealed class Scaled(IProgress<float> target, int index, int count) : IProgress<float>
    {
        /// <summary>
        /// With four managers, 0.5 reported by the one at index 1 becomes (1 + 0.5) / 4 = 0.375
        /// overall.
        /// </summary>
        public void Report(float value) => target.Report((index + value) / count);
    }

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }
}
