/*
 * Opens the new level window in a fixed order: config lookup, window creation, reward assets,
 * opening, then filling the screen with level and rewards.
 */
using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Levels;

/// <summary>Shows the level just reached and what it brought; the lobby opens it.</summary>
public sealed class UINewLevelWindow : UIWindow<UINewLevelScreen>
{
    public const string WindowPath = "@windows/new_level";

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = false, SortingLayerOverride = "UI Foreground" };

    public override BackButtonEvent OnHardwareBackButton()
    {
        // Takes the same path as a tap, so a repeated press is harmless; the press counts as
        // handled at once, while the rewards may still be flying.
        Screen?.BeginClose();
        return BackButtonEvent.Finished;
    }

    public static async Task<UINewLevelWindow> OpenAsync(
        IFactory factory,
        long nextLevel,
        IReadOnlyList<ItemAmount> rewards
    )
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIRewardsWidgetWindow>(WindowPath);
        var window = UIWindowManagerExtension.New<UINewLevelWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf, conf.localization]
        );
        // Added before OpenAsync, so the window already lists the assets for these particular
        // rewards when it opens.
        window.AssetDeps.Add(
            new UIComponents.Rewards.RewardWidgetAssets(
                factory.Get<IConfigs>(),
                new UIComponents.Rewards.UIWindowItemsPrefabSource(conf.items_prefab_map_window),
                rewards
            )
        );
        await window.OpenAsync();
        window.Screen?.Initialize(nextLevel, rewards);
        return window;
    }
}
