using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>Shortcuts that open windows needed from many places, each from its record, and a counter resync.</summary>
public static partial class UIWindowExtensions
{
    public const string LocationDevelopmentPath = "@windows/location_development_window";
    public const string SaveProgressPath = "@windows/save_progress/save_progress";
    public const string BadAuthPath = "@windows/system/bad_auth";

    /// <summary>Completes when the window is open; a missing record is an error.</summary>
    public static async Task ShowLocationDevelopmentWindowAsync(IFactory factory) =>
        await UIFromConfWindow<Story.Chapters.UILocationDevelopment>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Get<ConfUIWindow>(LocationDevelopmentPath),
            []
        );

    /// <summary>
    /// Completes when the window is open; a missing record is an error. The sign-in prize's widgets and icons load with
    /// the window, not on the spot while another load is under way.
    /// </summary>
    public static async Task ShowSaveProgressWindowAsync(IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        var conf = configs.Get<ConfUIWindow>(SaveProgressPath);
        IRewardPrefabSource source = conf is ConfUIRewardsWidgetWindow { items_prefab_map_window: var map }
            ? new UIWindowItemsPrefabSource(map)
            : new SimpleRewardPrefabSource();
        var rewards = factory.Find<ConfAuthReward>()?.rewards ?? [];
        await UIFromConfWindow.SetupAndOpenAsync<UIFromConfWindow<SaveProgressWindow>>(
            factory,
            conf,
            null,
            [],
            new RewardWidgetAssets(configs, source, rewards)
        );
    }

    /// <summary>Opens the bad-authorisation screen unless one is loading, open or closing; no record, no window.</summary>
    public static async Task ShowBadAuthWindowAsync(IFactory factory)
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(BadAuthPath) is not { } conf)
            return;
        if (factory.Get<IUIWindowManager>().Exists<UIFromConfWindow<UIBadAuth>>(UIWindowState.Any))
            return;
        await UIFromConfWindow<UIBadAuth>.OpenAsync(factory, conf, []);
    }

    /// <summary>
    /// Makes every counter on screen, and the board's inventory box when the board is open, show the inventory
    /// again; creates no registry of its own.
    /// </summary>
    public static void UpdateItemAmountWidgets(IFactory factory)
    {
        factory.Find<UIComponents.Counters.ItemAmountWidgetRegistry>()?.SyncAllWidgets();
        factory.Find<UI>()?.FindScreen<Board.Screen.UIM2Screen>()?.TrySyncInventoryWidget();
    }

    /// <summary>The kind of the save-progress window, whose screen comes with the account windows.</summary>
    public sealed class SaveProgressWindow;
}
