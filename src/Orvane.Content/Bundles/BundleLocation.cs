namespace Orvane.Content;

/// <summary>Where a bundle comes from: its URL, the key it is held under, and the size and checksum it must have.</summary>
public sealed record BundleLocation(string InternalId, string PrimaryKey, BundleRequestOptions? Data, bool DownloadOnly)
{
    public override string ToString() => PrimaryKey;
}

/// <summary>What a bundle request expects of the file: its checksum and its size in bytes.</summary>
public sealed record BundleRequestOptions(uint Crc, long BundleSize);

/// <summary>
/// One request of a bundle: completed exactly once with the bundle (or none), whether it succeeded, and the error
/// that stopped it; its progress is read through the callback the provider registers.
/// </summary>
public sealed class BundleProvideHandle(BundleLocation location)
{
    private readonly TaskCompletionSource<CachedAssetBundleResource?> _done = new(
        TaskCreationOptions.RunContinuationsAsynchronously
    );
    private Func<float> _progress = () => 0;

    public BundleLocation Location { get; } = location;

    /// <summary>The outcome: the resource on success, the error (or a plain failure) otherwise.</summary>
    public Task<CachedAssetBundleResource?> Task => _done.Task;

    public float PercentComplete => _progress();

    public void SetProgressCallback(Func<float> progress) => _progress = progress;

    public void Complete(CachedAssetBundleResource? result, bool success, Exception? exception)
    {
        if (success)
            _done.TrySetResult(result);
        else
            _done.TrySetException(
                exception ?? new InvalidDataException($"the bundle '{Location.PrimaryKey}' could not be provided")
            );
    }
}

/// <summary>What the provider hands back for a request: the loaded bundle, or none for a download-only request.</summary>
public sealed class CachedAssetBundleResource(AssetBundle? bundle)
{
    private readonly AssetBundle? _cachedAssetBundle = bundle;

    public AssetBundle? GetAssetBundle() => _cachedAssetBundle;
}
