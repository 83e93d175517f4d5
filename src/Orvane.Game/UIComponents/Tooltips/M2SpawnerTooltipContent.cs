using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.UIComponents.Tooltips;

/// <summary>What a generator or chest may drop: its random options, shown with the chance of each.</summary>
public sealed class M2SpawnerTooltipContent(
    ProtoM2ItemSpawner chest,
    ConfUIWindowLocalization? localization,
    RewardPrefabSourceBase? itemsPrefab
) : ITooltipContent
{
    public string? Title = localization?.title;

    /// <summary>The spawner's own list of options, not a copy.</summary>
    public List<ConfM2RandomOption> SpawnedItems = chest.internal_random_spawner.spawns;

    public RewardPrefabSourceBase? PrefabSource = itemsPrefab;

    public uint ChestProtoId = chest.id;

    public string GetPrefabPath(ProtoTooltipSource source) => source.tooltip_chest_content_prefab;
}
