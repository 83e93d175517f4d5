using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;

namespace Orvane.Game.Board.InventoryBox;

/// <summary>
/// Board items granted while no merge button is in sight land on the inventory box; each landing refreshes what the
/// box shows.
/// </summary>
public sealed class InventoryBoxFlyTarget : Component, IItemFlyTarget
{
    /// <summary>Where the icons land; the box itself when the template names no other node.</summary>
    public Node? Target;

    public M2ItemInventoryBoxHolder? _inventoryBoxHolder;

    public Node? TargetTransform => Target is { IsDestroyed: false } target ? target : Node;

    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) { }

    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        if (_inventoryBoxHolder is { IsDestroyed: false, Model: { } box })
            box.SyncProperty();
    }
}
