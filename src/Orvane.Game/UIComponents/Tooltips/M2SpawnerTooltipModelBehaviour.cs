using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.UIComponents.Tooltips;

/// <summary>The root of a spawner tooltip's content: a title and each item the spawner may drop, with its chance in percent as the amount.</summary>
public sealed class M2SpawnerTooltipModelBehaviour
    : TooltipContentModelBehaviour<M2SpawnerTooltipModelBehaviour>,
        IInjectionTarget
{
    [Inject, NotCopied]
    private M2ProtoCache? _protoCache = null;

    /// <summary>The list that shows the items; it takes the content's item templates.</summary>
    public RewardsWidgetView? _rewardsWidgetView;

    public Property<string?> Description { get; } = new();

    public Property<List<IReadOnlyItemAmount>> SpawnedItems { get; } = new();

    public override void SetData(ITooltipContent? data)
    {
        // Only a spawner's content is ever paired with this template; anything else leaves it as it is.
        if (data is not M2SpawnerTooltipContent content)
            return;
        Description.Value = content.Title;
        var items = new List<IReadOnlyItemAmount>(content.SpawnedItems.Count);
        foreach (var option in content.SpawnedItems)
            items.Add(
                new ItemAmount
                {
                    proto_id = option.proto_id,
                    amount = _protoCache?.GetProbability(content.ChestProtoId, option.proto_id) ?? 0,
                }
            );
        if (content.PrefabSource is { } source)
            _rewardsWidgetView?.SetCustomRewardPrefabSource(source);
        SpawnedItems.Value = items;
    }
}
