namespace Orvane.Content;

/// <summary>One place assets come from: the built-in content or the addressable bundles.</summary>
public interface IAssetLoader
{
    /// <summary>Bytes the asset still needs to download before it can load.</summary>
    Task<long> GetDownloadSize(string path);

    /// <summary>Makes the asset available locally; the progress sink hears fractions from 0 to 1.</summary>
    Task Download(string path, IProgress<float>? progress);

    object? LoadSync(string path, Type type);

    Task<object?> LoadAsync(string path, Type type);

    /// <summary>Gives up whatever the loader holds for the path.</summary>
    void Release(string path);

    bool TryGetCache(string path, out object? obj);

    /// <summary>Forgets what the loader holds, without releasing it.</summary>
    void Reset();
}
