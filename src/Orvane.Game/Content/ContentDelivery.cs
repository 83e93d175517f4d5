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

    /// <summary>Sets up the shared store and the asset pool; remote content only when the setting allows it.</summary>
    public static ExtFiles Setup(ShippedContent content)
    {
        var store = ExtFilesHelper.SetupExtFiles(
            [ExtFilesSettings.CdnRoot, ExtFilesSettings.StaticServerRoot],
            Settings.EXT_FILES_USE_REMOTE,
            content.Root,
            Platform.PersistentDataPath
        );
        Assets.Init();
        return store;
    }

    /// <summary>The urgent sync, then the asset catalogs; a missing catalog file is a broken installation.</summary>
    public static async Task StartAsync(CancellationToken cancellationToken)
    {
        var store = ExtFiles.Shared;
        try
        {
            await ExtFilesHelper.RunStartupPreparations(store, cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("ExtFiles: the start-up sync failed, starting on the content at hand: " + e.Message);
        }
        AddressableAssetsEntries.Load(
            store.LoadText(AddressableAssetsEntries.CatalogFile),
            store.LoadText(AddressableAssetsEntries.PreloadDataFile)
        );
    }

    /// <summary>Stores the configured roots, starts the background sync and registers the poller.</summary>
    public static IDisposable AfterConfigs(Configs<ConfBase> configs, UpdateManager updates, CancellationToken token)
    {
        if (configs.FindByStrID<ConfStaticContentRoot>(StaticContentRoot) is { } roots)
            ExtFilesSettings.Update(roots);
        var store = ExtFiles.Shared;
        SyncInBackground(store, token);
        var poller = new ExtFilesUpdateDelegate(store);
        updates.Add(poller);
        return poller;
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
