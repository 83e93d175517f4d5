using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Content;

/// <summary>
/// Where the start-up meets content delivery: the store is set up over the shipped folder before the game layer,
/// the urgent sync and the asset catalogs come before configuration, and the background sync and poller after it.
/// </summary>
public static class ContentDelivery
{
    public const string StaticContentRoot = "@dev/static_content_root";

    private static readonly AssetDownloadRouter _router = new();
    private static string _shippedRoot = "";

    /// <summary>Sets up the shared store and the asset pool; remote content only when the setting allows it.</summary>
    public static ExtFiles Setup(ShippedContent content)
    {
        IReadOnlyList<string> roots = [ExtFilesSettings.CdnRoot, ExtFilesSettings.StaticServerRoot];
        var store = ExtFilesHelper.SetupExtFiles(
            roots,
            Settings.EXT_FILES_USE_REMOTE,
            content.Root,
            Platform.PersistentDataPath
        );
        _router.Shutdown();
        _router.Setup(roots);
        _shippedRoot = content.Root;
        Assets.Init();
        return store;
    }

    /// <summary>The urgent sync, then the asset catalogs; a missing catalog file is a broken installation.</summary>
    public static async Task StartAsync(CancellationToken cancellationToken, IProgress<float>? progress = null)
    {
        var store = ExtFiles.Shared;
        try
        {
            if (await ExtFilesHelper.RunStartupPreparations(store, cancellationToken, progress))
                Log.Debug("ExtFiles changed!");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("ExtFiles: the start-up sync failed, starting on the content at hand: " + e.Message);
        }
        // Without a content server nothing is remote: the shipped copies of the remote bundles serve.
        var offline = !Settings.EXT_FILES_USE_REMOTE;
        AddressableAssetsEntries.Load(
            store.LoadText(AddressableAssetsEntries.CatalogFile),
            offline ? NoRemoteNames : store.LoadText(AddressableAssetsEntries.PreloadDataFile)
        );
        Assets.Loader.UseAddressables(Bundles(store, offline));
    }

    private const string NoRemoteNames = "{\"Addresses\":[]}";

    // Without a bundle catalog every asset is built in; a broken one is reported and leaves it so.
    private static IAddressableSystem Bundles(ExtFiles store, bool offline)
    {
        if (!store.Exists(BundleCatalog.FileName))
            return new NoAddressables();
        try
        {
            var catalog = BundleCatalog.Parse(store.LoadText(BundleCatalog.FileName));
            if (offline)
                catalog = ShippedOnly(catalog);
            var cache = Path.Combine(Platform.PersistentDataPath, BundleAssets.CacheFolder);
            return new BundleAssets(
                catalog,
                _shippedRoot,
                cache,
                _router.GetCurrentDownloadRoot,
                World.Current!.Assets
            );
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException)
        {
            Log.Error("The asset bundle catalog is unreadable, serving the built-in assets only: " + e.Message);
            return new NoAddressables();
        }
    }

    /// <summary>The catalog as a game without a content server reads it: every bundle from the shipped folder.</summary>
    public static BundleCatalog ShippedOnly(BundleCatalog catalog) =>
        new() { Bundles = [.. catalog.Bundles.Select(b => b with { Remote = false })], Assets = catalog.Assets };

    /// <summary>Stores the configured roots, starts the background sync and, with a content server, the poller.</summary>
    public static void AfterConfigs(
        IFactory factory,
        Configs<ConfBase> configs,
        UpdateManager updates,
        CancellationToken token
    )
    {
        if (configs.FindByStrID<ConfStaticContentRoot>(StaticContentRoot) is { } roots)
            ExtFilesSettings.Update(roots);
        SyncInBackground(factory.Get<ExtFiles>(), token);
        // Without a content server there is nothing to poll. The container owns the poller and stops it with the
        // game layer.
        if (Settings.EXT_FILES_USE_REMOTE)
            updates.Add(factory.Get<ExtFilesUpdateDelegate>());
    }

    /// <summary>Syncs every track with the commit left for the next start; a failure is logged, never raised.</summary>
    public static void SyncInBackground(ExtFiles store, CancellationToken token) => Run(store, token).Forget();

    private static async Task Run(ExtFiles store, CancellationToken token)
    {
        try
        {
            await ExtFilesHelper.SyncAll(store, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("ExtFiles: the background sync failed: " + e.Message);
        }
        catch (OperationCanceledException) { }
    }
}
