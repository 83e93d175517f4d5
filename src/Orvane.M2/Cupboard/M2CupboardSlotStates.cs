namespace Orvane.M2;

/// <summary>What a cupboard slot shows and what a tap on it does; one object per state and cupboard.</summary>
public abstract class SlotState
{
    public abstract M2CupboardSlotState Kind { get; }

    /// <summary>The common part every state starts from: no action, no icon, neither open nor for sale.</summary>
    public virtual void Enter(M2ItemCupboardSlot slot) => slot.Reset(Kind);
}

/// <summary>Locked behind an unbought slot: nothing happens on a tap.</summary>
public sealed class SlotLockState : SlotState
{
    public override M2CupboardSlotState Kind => M2CupboardSlotState.Lock;
}

/// <summary>For sale: a tap buys the slot.</summary>
public sealed class SlotBuyState(Action<M2ItemCupboardSlot> unlock) : SlotState
{
    public override M2CupboardSlotState Kind => M2CupboardSlotState.Buy;

    public override void Enter(M2ItemCupboardSlot slot)
    {
        base.Enter(slot);
        slot.SetAction(() => unlock(slot));
        slot.IsBuyState = true;
    }
}

/// <summary>Open and free for an item.</summary>
public sealed class SlotEmptyState : SlotState
{
    public override M2CupboardSlotState Kind => M2CupboardSlotState.Empty;

    public override void Enter(M2ItemCupboardSlot slot)
    {
        base.Enter(slot);
        slot.IsUnlockState = true;
    }
}

/// <summary>Holding an item: a tap puts it back on the field.</summary>
public sealed class SlotFilledState(Action<M2ItemCupboardSlot> release) : SlotState
{
    public override M2CupboardSlotState Kind => M2CupboardSlotState.Filled;

    public override void Enter(M2ItemCupboardSlot slot)
    {
        base.Enter(slot);
        slot.SetAction(() => release(slot));
        slot.ItemIcon = slot.Source.Item is { } item ? M2Extensions.EnsureIcon(item) : "";
        slot.IsUnlockState = true;
    }
}
