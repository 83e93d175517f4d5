using System.IO.Compression;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// The bundled-asset system of the game: a bundle is one archive of compiled assets; a shipped bundle is read from the
/// shipped folder, a remote one is downloaded into "AssetBundles" (kept by file name, tested by size and checksum)
/// and loaded from there. A loaded asset is a template of its own, alive for as long as its users hold it, whatever
/// happens to the bundle afterwards.
/// </summary>
public sealed class BundleAssets(
    BundleCatalog catalog,
    string shippedDir,
    string cacheDir,
    Func<string> downloadRoot,
    IAssetResolver resolver
) : IAddressableSystem
{
    public const string CacheFolder = "AssetBundles";

    private static readonly MergeTaggedLogger _log = new("CachingAssetBundleProvider", true);
    private readonly Dictionary<string, Dictionary<string, byte[]>> _assetBundleByLocation = new(
        StringComparer.Ordinal
    );
    private readonly HashSet<string> _pendingRetries = new(StringComparer.Ordinal);

    public AssetLoadHandle Load(string key) => new(LoadAsync(key), () => { });

    public Task<long> GetDownloadSize(string key)
    {
        var bundle = catalog.BundleOf(key) ?? throw new KeyNotFoundException($"no bundle holds '{key}'");
        return Task.FromResult(IsLocal(bundle) ? 0 : bundle.Size);
    }

    public DownloadHandle DownloadDependencies(string key)
    {
        var progress = 0f;
        var bundle = catalog.BundleOf(key);
        var task = bundle is null
            ? Task.FromException(new KeyNotFoundException($"no bundle holds '{key}'"))
            : Fetch(bundle, p => progress = p * 0.99f);
        return new DownloadHandle(task, () => progress);
    }

    /// <summary>Forgets a loaded bundle; the assets taken from it stay with their users.</summary>
    public void ReleaseBundle(string file) => _assetBundleByLocation.Remove(file);

    private async Task<object?> LoadAsync(string key)
    {
        var bundle = catalog.BundleOf(key) ?? throw new KeyNotFoundException($"no bundle holds '{key}'");
        if (!IsLocal(bundle))
            await Fetch(bundle, null);
        var entries = Open(bundle) ?? await Redownload(bundle);
        if (!entries.TryGetValue(key + ".template.json", out var bytes))
            throw new KeyNotFoundException($"the bundle '{bundle.File}' holds no '{key}'");
        return new Template(CompiledTemplate.Read(new MemoryStream(bytes)), resolver);
    }

    private string PathOf(BundleCatalog.Bundle bundle) =>
        bundle.Remote
            ? Path.Combine(cacheDir, bundle.File)
            : Path.Combine(shippedDir, BundleCatalog.ShippedFolder, bundle.File);

    private bool IsLocal(BundleCatalog.Bundle bundle)
    {
        var file = new FileInfo(PathOf(bundle));
        if (file.Exists && file.Length != bundle.Size && bundle.Remote)
            file.Delete();
        return File.Exists(PathOf(bundle));
    }

    private async Task Fetch(BundleCatalog.Bundle bundle, Action<float>? progress)
    {
        if (!bundle.Remote || IsLocal(bundle))
            return;
        var url = downloadRoot().TrimEnd('/') + "/" + BundleCatalog.ServerFolder + "/" + bundle.File;
        _log.Info(
            "DOWNLOAD START '{0}' -> '{1}' (size:  {2} bytes, CRC: {3})",
            url,
            PathOf(bundle),
            bundle.Size,
            bundle.Crc
        );
        Directory.CreateDirectory(cacheDir);
        var result = await FileDownload.Download(url, PathOf(bundle), bundle.Crc, bundle.Size, progress);
        _log.Info("DOWNLOAD DONE '{0}', result ok: {1} ({2} - {3})", url, result.IsOk(), result.Code, result.Error);
        if (!result.IsOk())
            throw new IOException($"the bundle '{bundle.File}' could not be downloaded: {result.Error}");
    }

    private Dictionary<string, byte[]>? Open(BundleCatalog.Bundle bundle)
    {
        if (_assetBundleByLocation.TryGetValue(bundle.File, out var loaded))
            return loaded;
        try
        {
            using var archive = ZipFile.OpenRead(PathOf(bundle));
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                entries[entry.FullName] = bytes.ToArray();
            }
            _assetBundleByLocation[bundle.File] = entries;
            _pendingRetries.Remove(bundle.File);
            return entries;
        }
        catch (InvalidDataException e)
        {
            _log.Info("BUNDLE LOADING FROM '{0}' GOT EXCEPTION: {1}", PathOf(bundle), e.Message);
            return null;
        }
    }

    // A bundle file that does not open is fetched once more; a second failure is the load's failure.
    private async Task<Dictionary<string, byte[]>> Redownload(BundleCatalog.Bundle bundle)
    {
        if (!bundle.Remote || !_pendingRetries.Add(bundle.File))
            throw new InvalidDataException($"the bundle '{bundle.File}' is damaged");
        _log.Info("Trying to download '" + bundle.File + "' again as loading from existing file has failed");
        File.Delete(PathOf(bundle));
        await Fetch(bundle, null);
        return Open(bundle) ?? throw new InvalidDataException($"the bundle '{bundle.File}' is damaged");
    }
}
