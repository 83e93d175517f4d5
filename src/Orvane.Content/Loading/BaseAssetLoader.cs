/*
 * Passes the path of LoadSync and LoadAsync through FormatPath before the subclass's LoadInternal
 * methods see it. Download, GetDownloadSize, TryGetCache and Release receive the caller's path
 * unformatted. Caching is optional: unless overridden, TryGetCache misses and Release and Reset do
 * nothing.
 */
using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>The shared shape of the loaders: a path is formatted once, then loaded by the loader's own means.</summary>
public abstract class BaseAssetLoader : IAssetLoader
{
    protected static readonly TaggedLogger _Logger = new("ASSET LOADER", false);

    public abstract Task<long> GetDownloadSize(string path);

    public abstract Task Download(string path, IProgress<float>? progress);

    public object? LoadSync(string path, Type type) => LoadInternalSync(FormatPath(path, type), type);

    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public async Task<object?> LoadAsync(string path, Type type) =>
        await LoadInternalAsync(FormatPath(path, type), type);

    protected abstract object? LoadInternalSync(string path, Type type);

    protected abstract Task<object?> LoadInternalAsync(string path, Type type);

    /// <summary>
    /// ResourceLoader overrides this to add an extension for nodes, so "ui/shop" becomes
    /// "ui/shop.prefab"; AddressableLoader keeps the path as given.
    /// </summary>
    protected virtual string FormatPath(string originalPath, Type type) => originalPath;

    public virtual void Release(string path) { }

    public virtual bool TryGetCache(string path, out object? obj)
    {
        obj = null;
        return false;
    }

    public virtual void Reset() { }
}
