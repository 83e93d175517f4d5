/*
 * Chooses which of the outer view model's states fits the selected item. ResolveState checks the
 * cell first, then the item's components, then its prototype, and leaves spawners to Spawner,
 * which weighs modifier, cooldown and deletability.
 */
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.ItemWidget;

public sealed partial class M2ItemInfoWidgetViewModel
{
    /// <summary>Picks the panel state for a selected item from what the item is; the first rule that fits wins.</summary>
    private sealed class StateResolver(M2ItemInfoWidgetViewModel model)
    {
        public State ResolveState(M2Pos pos, IM2Item item)
        {
            // A non-empty, immovable block outranks every item rule; a position not valid on that
            // layer skips this check.
            var field = model.Board.FieldItem;
            if (
                field.IsValid(EnumM2FieldLayer.Blocks, pos)
                && field.At(EnumM2FieldLayer.Blocks, pos) is { IsEmpty: false } block
                && !M2Extensions.IsMovable(block)
            )
                return model.NoAction;
            if (M2Extensions.GetComponent<IM2ItemBubble>(item) is not null)
                return model.Bubble;
            if (M2Extensions.GetComponent<IM2ItemIce>(item) is not null)
                return model.Ice;
            if (M2Extensions.GetComponent<IM2Booster>(item) is not null)
                return model.Booster;
            // Spawner always returns a state, so a spawner with a sell cost never reaches Sell.
            if (item.Proto is ProtoM2ItemSpawner spawner)
                return Spawner(item, spawner);
            if (item.Proto is { sell_cost.amount: > 0 })
                return model.Sell;
            return model.CanDelete(item) ? model.Delete : model.NoAction;
        }

        private State Spawner(IM2Item item, ProtoM2ItemSpawner spawner)
        {
            if (M2Extensions.GetComponent<IM2SpawnerModifier>(item) is not null)
                return model.Improved;
            // Tested before opening, so a limited spawner that also needs opening gets
            // SkipCooldown.
            if (M2ItemCooldown.IsLimit(item, model.Board))
                return model.SkipCooldown;
            var canDelete = model.CanDelete(item);
            if (M2ItemCooldown.IsNeedToOpened(item))
            {
                // With canDelete false, an End of 0 gives NoActionSpawner and 500 gives Open.
                var end = M2ItemCooldown.GetCooldown(item, model.Time, spawner.cooldown).End;
                return end > 0 || canDelete ? model.Open : model.NoActionSpawner;
            }
            return canDelete ? model.Open : model.NoActionSpawner;
        }
    }
}
