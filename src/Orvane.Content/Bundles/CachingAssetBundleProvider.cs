using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// Provides remote bundles through a download cache of its own, "AssetBundles" in the data folder, keyed by the file
/// name of the bundle's URL: an existing file is tested by size, a missing one downloaded (and tested by checksum),
/// and the loaded bundle kept per location. A file that fails to load is fetched once more before the request fails.
/// </summary>
public sealed class CachingAssetBundleProvider
{
    public const string CacheFolder = "AssetBundles";

    private static readonly TaggedLogger _log = new("CachingAssetBundleProvider", true);
    private readonly string _cacheDir;
    private readonly Dictionary<string, AssetBundle> _assetBundleByLocation = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pendingRetries = new(StringComparer.Ordinal);

    public CachingAssetBundleProvider(string cacheDir)
    {
        _cacheDir = cacheDir;
        _log.Info("Instance created");
    }

    /// <summary>Redirects bundle URLs; none by default.</summary>
    public static Func<string, string>? DownloadUrlOverride { get; set; }

    /// <summary>Hears the outcome of every bundle download; none by default.</summary>
    public static Action<DownloadStatus>? OnDownloadResult { get; set; }

    /// <summary>Starts the request; the handle is completed once, by this request or by the re-download it starts.</summary>
    public void Provide(BundleProvideHandle handle) => ProvideAsync(handle).Forget();

    public async Task ProvideAsync(BundleProvideHandle handle)
    {
        try
        {
            await Provided(handle);
        }
        catch (Exception e)
        {
            // A request that breaks off still ends its re-download, so a later request may fetch the file again.
            _pendingRetries.Remove(handle.Location.InternalId);
            CompleteLoading(handle, null, () => { }, false, e);
        }
    }

    private async Task Provided(BundleProvideHandle handle)
    {
        var location = handle.Location;
        var url = location.InternalId;
        var filename = Path.GetFileName(new Uri(url).AbsolutePath);
        if (!ContentPaths.IsSafeRelative(filename))
            throw new InvalidDataException($"the bundle URL '{url}' names no plain file");
        var shouldAutoLoad = IsAutoloadLocation(location);
        var dst = Path.Combine(_cacheDir, filename);
        var exists = File.Exists(dst);
        _log.Info("REQUEST URL '{0}' -> '{1}', exists: {2}, shouldAutoLoad: {3}", url, dst, exists, shouldAutoLoad);
        var progress = 0f;
        handle.SetProgressCallback(() => progress);
        if (shouldAutoLoad && TryCachedAssetBundle(location, out var held))
        {
            _log.Info("BUNDLE ALREADY LOADED: '" + url + "' -> '" + dst + ", COMPLETING!");
            CompleteLoading(handle, new CachedAssetBundleResource(held), () => progress = 1, true, null);
            return;
        }
        uint expectedBundleCrc = 0;
        long expectedSizeBytes = 0;
        if (location.Data is { } options)
        {
            expectedBundleCrc = options.Crc;
            expectedSizeBytes = options.BundleSize;
            exists = ValidateExistingFile(exists, dst, expectedSizeBytes);
        }
        FileDownload.DownloadResult downloaded = FileDownload.DownloadResult.Success();
        if (!exists)
        {
            url = TryOverrideDownloadUrl(url);
            _log.Info(
                "DOWNLOAD START '{0}' -> '{1}' (size:  {2} bytes, CRC: {3})",
                url,
                dst,
                expectedSizeBytes,
                expectedBundleCrc
            );
            var startDownloadTime = DateTime.UtcNow;
            Directory.CreateDirectory(_cacheDir);
            // Bundles hold content, so the file is tested by its checksum before it is kept.
            downloaded = await FileDownload.Download(url, dst, expectedBundleCrc, expectedSizeBytes, p =>
            {
                progress = p * 0.99f;
                _log.Debug("DOWNLOAD PROGRESS '{0}' -> '{1}', {2:P}", url, dst, progress);
            });
            ReportDownloadStatus(filename, downloaded, url, expectedSizeBytes, startDownloadTime);
        }
        if (!shouldAutoLoad)
        {
            _log.Info("COMPLETE WITHOUT LOADING BUNDLE '" + url + "' -> '" + dst + "'");
            // A download that failed is the request's failure: the bundle is not there for later.
            var failure = downloaded.IsOk()
                ? null
                : new IOException($"the bundle '{url}' could not be downloaded: {downloaded.Error}");
            CompleteLoading(handle, null, () => progress = 1, failure is null, failure);
            return;
        }
        _log.Info("LOADING BUNDLE FROM '" + dst + "'");
        Exception? bundleLoadException = null;
        AssetBundle? bundle = null;
        var success = false;
        try
        {
            bundle = await AssetBundle.LoadFromFileAsync(dst, expectedBundleCrc, location.InternalId);
            success = bundle is not null;
            if (!success)
                throw new InvalidDataException(string.Format("Loading bundle from '{0}' failed without throwing", dst));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _log.Info("BUNDLE LOADING FROM '{0}' GOT EXCEPTION: {1}, TRYING ALREADY LOADED BUNDLES...", dst, e.Message);
            bundleLoadException = e;
            if (TryAlreadyLoadedBundle(location, out var loaded))
            {
                // The same bundle is loaded already: that serves the request as well as the file would.
                bundle = loaded;
                success = true;
                bundleLoadException = null;
            }
            else if (AttemptRedownload(dst, location.InternalId, handle))
                return;
        }
        _log.Info(
            "LOADED BUNDLE FROM '{0}': '{1}' (success: {2}, exception: {3}), COMPLETING",
            dst,
            bundle,
            success,
            bundleLoadException?.Message
        );
        if (success)
            _assetBundleByLocation[LocationKey(location)] = bundle!;
        _pendingRetries.Remove(location.InternalId);
        CompleteLoading(
            handle,
            new CachedAssetBundleResource(bundle),
            () => progress = 1,
            success,
            bundleLoadException
        );
    }

    /// <summary>Unloads the bundle a request delivered, with what was loaded from it.</summary>
    public void Release(BundleLocation? location, CachedAssetBundleResource? asset)
    {
        Error.Assert(location is not null, "Attempt to release a null location in {0}", this);
        if (asset is null)
        {
            if (IsAutoloadLocation(location!))
                _log.Error(string.Format("Unexpected attempt to release a null asset from {0} in {1}", location, this));
            return;
        }
        var key = LocationKey(location!);
        if (_assetBundleByLocation.TryGetValue(key, out var bundle) && IsAssetBundleLoaded(bundle))
        {
            _log.Info("RELEASE BUNDLE '{0}' from location '{1}'", bundle, location);
            bundle.Unload(true);
            _assetBundleByLocation.Remove(key);
        }
        else
            asset.GetAssetBundle()?.Unload(true);
    }

    public static bool IsAutoloadLocation(BundleLocation location) => !location.DownloadOnly;

    public static string LocationKey(BundleLocation location) => location.PrimaryKey;

    public bool TryCachedAssetBundle(BundleLocation location, out AssetBundle bundle)
    {
        var key = LocationKey(location);
        if (_assetBundleByLocation.TryGetValue(key, out bundle!) && IsAssetBundleLoaded(bundle))
            return true;
        _assetBundleByLocation.Remove(key);
        return false;
    }

    public static bool TryAlreadyLoadedBundle(BundleLocation location, out AssetBundle bundle)
    {
        foreach (var loaded in AssetBundle.GetAllLoadedAssetBundles())
            if (IsAssetBundleLoaded(loaded) && loaded.Name == location.InternalId)
            {
                bundle = loaded;
                return true;
            }
        bundle = null!;
        return false;
    }

    public static bool IsAssetBundleLoaded(AssetBundle? bundle)
    {
        if (bundle is null)
        {
            _log.Info("IsAssetBundleLoaded: null bundle");
            return false;
        }
        try
        {
            _ = bundle.Name;
            return true;
        }
        catch (NullReferenceException)
        {
            _log.Info("IsAssetBundleLoaded: unloaded bundle");
            return false;
        }
    }

    /// <summary>Deletes a cached file whose size is not the expected one; answers whether a usable file is left.</summary>
    public static bool ValidateExistingFile(bool fileExists, string dst, long expectedSizeBytes)
    {
        if (fileExists && new FileInfo(dst).Length != expectedSizeBytes)
        {
            File.Delete(dst);
            return false;
        }
        return fileExists;
    }

    public static string TryOverrideDownloadUrl(string url)
    {
        if (DownloadUrlOverride?.Invoke(url) is { } overridden && overridden != url)
        {
            _log.Info("DOWNLOAD URL OVERRIDDEN '" + url + "' -> '" + overridden + "'");
            return overridden;
        }
        return url;
    }

    public static void ReportDownloadStatus(
        string filename,
        FileDownload.DownloadResult result,
        string url,
        long sizeBytes,
        DateTime startTime
    )
    {
        _log.Info("DOWNLOAD DONE '{0}', result ok: {1} ({2} - {3})", url, result.IsOk(), result.Code, result.Error);
        if (OnDownloadResult is not { } listener)
            return;
        var status = new DownloadStatus(filename)
        {
            Host = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.Host : "",
        };
        listener(
            result.IsOk()
                ? status.Success(sizeBytes, DateTime.UtcNow - startTime)
                : status.Error(result.Error, (int)result.Code)
        );
    }

    /// <summary>Fetches the file once more after its load failed; a second failure of the same URL gives up.</summary>
    public bool AttemptRedownload(string dst, string url, BundleProvideHandle handle)
    {
        if (_pendingRetries.Add(url))
        {
            _log.Info("Trying to download '" + url + "' again as loading from existing file has failed");
            if (File.Exists(dst))
                File.Delete(dst);
            Provide(handle);
            return true;
        }
        _log.Info("Already tried to download '" + url + "' again, to no avail, giving up");
        return false;
    }

    private static void CompleteLoading(
        BundleProvideHandle handle,
        CachedAssetBundleResource? result,
        Action progress,
        bool success,
        Exception? exception
    )
    {
        progress();
        handle.Complete(result, success, exception);
    }

    public override string ToString() => nameof(CachingAssetBundleProvider);
}
