/*
 * Turns a key into a template by finding the bundle that holds it in the catalog, getting that
 * bundle and reading the key's entry from it. Shipped bundles are loaded from disk once and stay
 * in a dictionary of tasks, uncounted. Remote bundles go through the provider and are counted per
 * successful load, so each handle's release lowers the count and the last one returns the bundle.
 * Size queries and downloads use the same catalog lookup but leave the count alone.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// The bundled-asset system of the game: a bundle is one archive of compiled assets; a shipped bundle is read from the
/// shipped folder, a remote one comes through the caching bundle provider. A loaded asset is a template of its own,
/// alive for as long as its users hold it; a bundle is released when the last asset loaded from it is.
/// </summary>
public sealed class BundleAssets(
    BundleCatalog catalog,
    string shippedDir,
    string cacheDir,
    Func<string> downloadRoot,
    IAssetResolver resolver
) : IAddressableSystem
{
    public const string CacheFolder = CachingAssetBundleProvider.CacheFolder;

    private readonly CachingAssetBundleProvider _provider = new(cacheDir);
    private readonly Dictionary<string, Task<AssetBundle>> _shipped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (CachedAssetBundleResource Resource, int Users)> _inUse = new(
        StringComparer.Ordinal
    );

    public CachingAssetBundleProvider Provider => _provider;

    public AssetLoadHandle Load(string key)
    {
        var bundle = catalog.BundleOf(key);
        if (bundle is null)
            return new(Task.FromException<object?>(new KeyNotFoundException($"no bundle holds '{key}'")));
        // Makes the release callback count once: a second call finds the flag set and leaves the
        // bundle's user count as it is.
        var released = false;
        var load = LoadAsync(key, bundle);
        return new AssetLoadHandle(load, () =>
        {
            if (!released && bundle.Remote && load.IsCompletedSuccessfully)
                Unuse(bundle);
            released = true;
        });
    }

    public Task<long> GetDownloadSize(string key)
    {
        // An unknown key throws at the call itself here, not through the returned task.
        var bundle = catalog.BundleOf(key) ?? throw new KeyNotFoundException($"no bundle holds '{key}'");
        return Task.FromResult(IsLocal(bundle) ? 0 : bundle.Size);
    }

    public DownloadHandle DownloadDependencies(string key)
    {
        var bundle = catalog.BundleOf(key);
        if (bundle is null)
            return new DownloadHandle(Task.FromException(new KeyNotFoundException($"no bundle holds '{key}'")), () =>
                0
            );
        if (!bundle.Remote)
            return new DownloadHandle(Task.CompletedTask, () => 1);
        var handle = new BundleProvideHandle(Location(bundle, downloadOnly: true));
        _provider.Provide(handle);
        return new DownloadHandle(handle.Task, () => handle.PercentComplete);
    }

    private async Task<object?> LoadAsync(string key, BundleCatalog.Bundle bundle)
    {
        var loaded = bundle.Remote ? await Remote(bundle) : await Shipped(bundle);
        if (!loaded.TryGetEntry(key + ".template.json", out var bytes))
        {
            // The use was counted when the bundle arrived, but this load is about to fail and the
            // handle's release only gives back successful loads, so the use is returned here.
            if (bundle.Remote)
                Unuse(bundle);
            throw new KeyNotFoundException($"the bundle '{bundle.File}' holds no '{key}'");
        }
        return new Template(CompiledTemplate.Read(new MemoryStream(bytes)), resolver);
    }

    private async Task<AssetBundle> Remote(BundleCatalog.Bundle bundle)
    {
        var handle = new BundleProvideHandle(Location(bundle, downloadOnly: false));
        _provider.Provide(handle);
        var resource = await handle.Task;
        var loaded = resource?.GetAssetBundle()
            ?? throw new InvalidDataException($"the bundle '{bundle.File}' could not be loaded");
        // Reached only once the bundle is there, so a failed load adds no user. Two loads from one
        // bundle take the count to 1 and then 2.
        _inUse[bundle.File] = (resource!, _inUse.TryGetValue(bundle.File, out var use) ? use.Users + 1 : 1);
        return loaded;
    }

    private Task<AssetBundle> Shipped(BundleCatalog.Bundle bundle)
    {
        // The task is stored before it ends, so loads that overlap share one read of the file. A
        // faulted task is replaced, which lets a later load try again.
        if (!_shipped.TryGetValue(bundle.File, out var load) || load.IsFaulted)
            _shipped[bundle.File] = load = AssetBundle.LoadFromFileAsync(PathOf(bundle), bundle.Crc, bundle.File);
        return load;
    }

    // The last user of a remote bundle gives it back to the provider, which unloads it.
    private void Unuse(BundleCatalog.Bundle bundle)
    {
        if (!_inUse.TryGetValue(bundle.File, out var use))
            return;
        // With two users, the first release stores 1 and stops here; the second finds 1, drops the
        // entry and hands the resource to the provider.
        if (use.Users > 1)
        {
            _inUse[bundle.File] = (use.Resource, use.Users - 1);
            return;
        }
        _inUse.Remove(bundle.File);
        _provider.Release(Location(bundle, downloadOnly: false), use.Resource);
    }

    /// <summary>
    /// The root is asked for on each call, and trimming its trailing slashes means "a/" and "a"
    /// give the same address.
    /// </summary>
    private BundleLocation Location(BundleCatalog.Bundle bundle, bool downloadOnly) =>
        new(
            downloadRoot().TrimEnd('/') + "/" + BundleCatalog.ServerFolder + "/" + bundle.File,
            bundle.File,
            new BundleRequestOptions(bundle.Crc, bundle.Size),
            downloadOnly
        );

    private string PathOf(BundleCatalog.Bundle bundle) =>
        bundle.Remote
            ? Path.Combine(cacheDir, bundle.File)
            : Path.Combine(shippedDir, BundleCatalog.ShippedFolder, bundle.File);

    /// <summary>
    /// A shipped bundle counts as local without a look at the disk; for a remote one the provider's
    /// check of the cached file against the catalog's size decides.
    /// </summary>
    private bool IsLocal(BundleCatalog.Bundle bundle) =>
        !bundle.Remote
        || CachingAssetBundleProvider.ValidateExistingFile(File.Exists(PathOf(bundle)), PathOf(bundle), bundle.Size);
}
