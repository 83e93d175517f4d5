/*
 * Loads assets through an IAddressableSystem and tracks them by path in two dictionaries:
 * _loadedAssets holds the handles of asynchronous loads, _preloadTasks the downloads still
 * running. Download enters its task there and passes through DownloadOrCached, which forgives a
 * failure if the data turns out to be local, to PreloadTask, which does the attempts. Loads look
 * at _preloadTasks first: an asynchronous one waits for the entry to go, a synchronous one throws.
 * The dictionaries have no lock, so calls must not run in parallel.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// Loads the names the catalog lists out of their bundles: it keeps each load's handle so the asset can be released
/// by name, fetches a name's bundles ahead of use with one retry, and answers what is still to download.
/// </summary>
public sealed class AddressableLoader(IAddressableSystem system) : BaseAssetLoader
{
    /// <summary>
    /// Counts the first try too, so 2 means one retry.
    /// </summary>
    public const int DownloadAttempts = 2;

    private readonly Dictionary<string, AssetLoadHandle> _loadedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _preloadTasks = new(StringComparer.Ordinal);

    /// <summary>The download router, whose current root the download's log line names; none before it is set up.</summary>
    public static IAssetDownloadRouter? Router { get; set; }

    public static IAssetDownloadOptimizer? DownloadOptimizer { get; set; }

    public IAddressableSystem System => system;

    protected override async Task<object?> LoadInternalAsync(string path, Type type)
    {
        try
        {
            if (_preloadTasks.ContainsKey(path))
            {
                _Logger.Debug("contains download task " + path + ". wait");
                // This watches for the entry's removal instead of awaiting the task, so a failed
                // download does not throw here and the load below gives its own result.
                await Frames.While(() => _preloadTasks.ContainsKey(path));
            }
            // A running load is shared, and so is one that ended with an asset. One that failed or
            // ended in null has a null Result once done, so it is started again.
            if (_loadedAssets.TryGetValue(path, out var held) && held.IsValid && !(held.IsDone && held.Result is null))
            {
                _Logger.Debug("contains load resource task " + path + ". wait");
                return await held.Task;
            }
            var handle = system.Load(path);
            // Stored before the await, so a second call made meanwhile joins this load.
            _loadedAssets[path] = handle;
            return await handle.Task;
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            // Dropping the entry makes the next call start a new load.
            Release(path);
            throw;
        }
    }

    // A synchronous load cannot wait for the frame loop, so it refuses while the name's bundles are still arriving.
    protected override object? LoadInternalSync(string path, Type type)
    {
        if (_preloadTasks.ContainsKey(path))
            throw new InvalidOperationException($"Asset {path} is still downloading; load it asynchronously");
        if (_loadedAssets.TryGetValue(path, out var held) && held.IsValid)
        {
            if (held.Succeeded)
                return held.Result;
            Log.Warn("Asset " + path + " loaded but load operation doesn't complete");
            // Reached when the held load is still running, which Finished refuses, or has failed,
            // in which case its own exception is thrown.
            return Finished(held, path);
        }
        Log.Warn("Try load sync addressable asset " + path);
        // This handle is not put in _loadedAssets, so a later TryGetCache or Release does not find
        // it.
        var handle = system.Load(path);
        try
        {
            return Finished(handle, path);
        }
        finally
        {
            handle.Release();
        }
    }

    private static object? Finished(AssetLoadHandle handle, string path)
    {
        // Checked first so that GetResult cannot block the thread; on a failed load GetResult
        // throws the original exception, not an AggregateException.
        if (!handle.IsDone)
            throw new InvalidOperationException($"Asset {path} cannot load at once; load it asynchronously");
        return handle.Task.GetAwaiter().GetResult();
    }

    public override bool TryGetCache(string path, out object? obj)
    {
        if (_loadedAssets.TryGetValue(path, out var held) && held.IsValid && held.Succeeded && IsAlive(held.Result))
        {
            obj = held.Result;
            return true;
        }
        _loadedAssets.Remove(path);
        obj = null;
        return false;
    }

    public override void Release(string path)
    {
        // The entry goes before the handle is released, so an unknown or already released path
        // does nothing.
        if (_loadedAssets.Remove(path, out var held))
            held.Release();
    }

    public override void Reset()
    {
        _loadedAssets.Clear();
        _preloadTasks.Clear();
    }

    public override async Task<long> GetDownloadSize(string path)
    {
        // The optimizer's word is enough to skip the query; PreloadTask and CacheExists both get
        // this shortcut.
        if (DownloadOptimizer?.IsCached(path) == true)
            return 0;
        return await system.GetDownloadSize(path);
    }

    public async Task<bool> CacheExists(string path)
    {
        try
        {
            return await GetDownloadSize(path) == 0;
        }
        catch (Exception)
        {
            // A failed query counts as not cached, so DownloadOrCached rethrows the download's
            // error, not this one.
            return false;
        }
    }

    /// <summary>Downloads the name's bundles; a second call for the same name shares the first one's outcome.</summary>
    public override async Task Download(string path, IProgress<float>? progress)
    {
        _Logger.Debug("try download " + path);
        if (_preloadTasks.TryGetValue(path, out var running))
        {
            // A joining caller also gets the first call's exception, but its own progress sink is
            // not used.
            await running;
            return;
        }
        var task = DownloadOrCached(path, progress);
        _preloadTasks[path] = task;
        try
        {
            await task;
        }
        finally
        {
            // Reset may have cleared the entry and a newer download taken its place, so only this
            // call's own task is removed.
            if (_preloadTasks.TryGetValue(path, out var current) && current == task)
                _preloadTasks.Remove(path);
        }
    }

    private async Task DownloadOrCached(string path, IProgress<float>? progress)
    {
        try
        {
            await PreloadTask(path, progress);
        }
        catch (Exception e)
        {
            _Logger.Debug("err in download " + path + " " + e.Message + " try check saved cache");
            var exists = await CacheExists(path);
            _Logger.Debug("cache {0} exists {1}", path, exists);
            if (!exists)
                throw;
            // The polling loop may have stopped short of 1, so completion is reported here.
            progress?.Report(1);
        }
    }

    private async Task PreloadTask(string path, IProgress<float>? progress)
    {
        var label = string.Join('/', Settings.VERSION, "desktop", path);
        var root = Router?.GetCurrentDownloadRoot() ?? "";
        var local = await GetDownloadSize(path) == 0;
        _Logger.Debug("cache exists for requested asset: {0}. Requested: '{1}'", local, path);
        if (local)
        {
            DownloadOptimizer?.Downloaded(path);
            return;
        }
        // The loop ends only by return or exception. With 2 attempts, a first failure passes the
        // filter (1 < 2) and is retried; a second does not (2 < 2) and reaches DownloadOrCached.
        for (var attempt = 1; ; attempt++)
        {
            _Logger.Debug("Attempt {0}/{1} to download '{2}' from '{3}'", attempt, DownloadAttempts, label, root);
            var handle = system.DownloadDependencies(path);
            try
            {
                // Polling lets progress be reported between frames, and since it does not throw on
                // failure, the status is checked afterwards.
                while (!handle.Task.IsCompleted)
                {
                    progress?.Report(handle.PercentComplete);
                    await Frames.Next();
                }
                if (!handle.Task.IsCompletedSuccessfully)
                    throw new InvalidOperationException(
                        string.Format("download {0} failed [Status = {1}]", path, handle.Task.Status),
                        handle.Task.Exception?.InnerException
                    );
                _Logger.Debug(path + " downloaded");
                DownloadOptimizer?.Downloaded(path);
                return;
            }
            catch (Exception e) when (attempt < DownloadAttempts)
            {
                _Logger.Debug(path + " download error detected: " + e.Message);
            }
            finally
            {
                // Runs after each attempt, before the next one asks for a new handle.
                handle.Release();
            }
        }
    }

    /// <summary>
    /// A destroyed Node is still a non-null reference, so it needs its own test to count as gone.
    /// </summary>
    private static bool IsAlive(object? asset) => asset is not null && asset is not Node { IsDestroyed: true };
}
