using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.UIComponents.Tooltips;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Board.ItemWidget;

public sealed partial class M2ItemInfoWidgetViewModel
{
    /// <summary>The record of the drops tooltip: its title, content template and item cells.</summary>
    public const string SpawnerTooltipId = "@windows/m2/spawner_tooltip";

    /// <summary>Whether the selected item is a generator or chest with random drops to show.</summary>
    public Property<bool> ShowSpawnerDrops { get; } = new();

    /// <summary>What the selected generator or chest may give, for the panel's drops tooltip.</summary>
    public Property<ITooltipContent?> SpawnerTooltip { get; } = new();

    private void ShowDrops(State state, IM2Item? item)
    {
        var content =
            state != Bubble && state != Ice && item?.Proto is ProtoM2ItemSpawner spawner ? DropsOf(spawner) : null;
        SpawnerTooltip.Value = content;
        ShowSpawnerDrops.Value = content is not null;
    }

    private M2SpawnerTooltipContent? DropsOf(ProtoM2ItemSpawner spawner)
    {
        if (spawner.internal_random_spawner.spawns.Count == 0)
            return null;
        if (Configs.Find<ConfUIWindow>(SpawnerTooltipId) is not { } conf)
            return null;
        var cells = conf.items_prefab_map is ConfUITooltipItemsPrefab map ? new UITooltipItemsPrefabSource(map) : null;
        if (cells is not null)
            LoadCells(spawner, cells);
        return new M2SpawnerTooltipContent(spawner, conf.localization, cells);
    }

    // The bubble makes a cell and an icon for each drop the moment it opens: they load while the player looks at the
    // panel, so the bubble does not load them on the spot then, stalling whatever else is loading.
    private void LoadCells(ProtoM2ItemSpawner spawner, IRewardPrefabSource cells)
    {
        var requests = new List<Assets.PreloadRequest>();
        new RewardWidgetAssets(
            Configs,
            cells,
            spawner.internal_random_spawner.spawns.Select(o =>
                (IReadOnlyItemAmount)new ItemAmount { proto_id = o.proto_id, amount = 1 }
            )
        ).AddAssetsToPreload(requests);
        if (requests.Count > 0)
            Assets.PreloadAsync(requests).Forget();
    }
}
