using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>
/// The views a granted record is shown by. The rewards window draws board, stock and event items with the template
/// its own map gives their kind, and any other record (a pack, a chest) with the one the record names; a record it
/// has no template for is left out of the window. Stock and event items also name their own view and the small chip
/// that a bubble or a chest's slot lists them by.
/// </summary>
public static class RewardViews
{
    /// <summary>The template the rewards window draws the record with; empty when the window cannot show it.</summary>
    public static string InWindow(IConfigs configs, ConfBase record)
    {
        if (configs.Find<ConfUIRewardsWindow>(RewardsWindow.WindowPath) is not { } window)
            return "";
        var visuals = new UIWindowItemsPrefabSource(window.event_items_prefab_map).GetRewardPrefab(record);
        return visuals?.GetRewardPrefab() ?? "";
    }

    /// <summary>Whether the record names both its own reward view and its chip.</summary>
    public static bool NamesOwnViews(ConfBase record) =>
        record is IRewardPrefab own
        && !string.IsNullOrEmpty(own.GetRewardPrefab())
        && !string.IsNullOrEmpty(own.GetCustomRewardPrefab());
}
