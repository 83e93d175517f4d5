using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A booster acting on a plain valued item; its price is a share of the target's value.</summary>
public abstract class BaseM2BoosterSimpleM2Item(ProtoM2ItemBooster proto, Func<uint, ItemAmount> price) : IM2Booster
{
    public ProtoM2ItemBooster Proto { get; } = proto;

    public IM2Item? GetTarget(M2E board, M2Pos pos) => Target(board, pos);

    public bool CanUse(M2E board, M2Pos pos)
    {
        var target = GetTarget(board, pos);
        if (target is not { IsEmpty: false } || !M2Extensions.IsInteractablePos(board.FieldItem, pos))
            return false;
        if (!IsValued(target))
            return false;
        return M2Extensions.GetComponent<IM2ItemNoMatchModifier>(target) is null && CanUseOn(board, target);
    }

    /// <summary>
    /// Why the booster cannot act on the cell, in the terms of the message the player reads: the target already at
    /// the end of its chain the booster moves it along, or worth nothing; anything else is the plain refusal.
    /// </summary>
    public EnumM2FailMessage WhyNot(M2E board, M2Pos pos)
    {
        var target = GetTarget(board, pos);
        if (
            target is not { IsEmpty: false }
            || !M2Extensions.IsInteractablePos(board.FieldItem, pos)
            || M2Extensions.GetComponent<IM2ItemNoMatchModifier>(target) is not null
        )
            return EnumM2FailMessage.BoosterUsageError;
        var id = target.Proto!.id;
        var sequence = board.MergeRule.GetSequence(id);
        if (this is M2BoosterLevelUp && sequence is not null && sequence.IsLast(id))
            return EnumM2FailMessage.BoosterTargetTopLevel;
        if (this is M2BoosterSplit && sequence is not null && sequence.IsFirst(id))
            return EnumM2FailMessage.BoosterTargetFirstLevel;
        return IsValued(target) ? EnumM2FailMessage.BoosterUsageError : EnumM2FailMessage.BoosterTargetNoValue;
    }

    private bool IsValued(IM2Item target) => price(target.Proto!.id) is { proto_id: not 0, amount: > 0 };

    public ItemAmount GetPrice(M2E board, M2Pos pos)
    {
        var target = GetTarget(board, pos);
        if (target is not { IsEmpty: false })
            return Free;
        return Share(Proto, price(target.Proto!.id));
    }

    internal static ItemAmount Free => new() { proto_id = 0, amount = 0 };

    internal static IM2Item? Target(M2E board, M2Pos pos) =>
        board.FieldItem.IsValid(EnumM2FieldLayer.Items, pos) ? board.FieldItem.At(EnumM2FieldLayer.Items, pos) : null;

    internal static ItemAmount Share(ProtoM2ItemBooster proto, ItemAmount value) =>
        new() { proto_id = value.proto_id, amount = (int)MathF.Ceiling(proto.use_price_modifier * value.amount) };

    protected abstract bool CanUseOn(M2E board, IM2Item target);
}

/// <summary>Raises the target one level of its sequence.</summary>
public class M2BoosterLevelUp(ProtoM2ItemBooster proto, Func<uint, ItemAmount> price)
    : BaseM2BoosterSimpleM2Item(proto, price)
{
    protected override bool CanUseOn(M2E board, IM2Item target) =>
        board.MergeRule.GetSequence(target.Proto!.id) is { } sequence && !sequence.IsLast(target.Proto.id);
}

/// <summary>Splits the target into two of the level below.</summary>
public class M2BoosterSplit(ProtoM2ItemBooster proto, Func<uint, ItemAmount> price)
    : BaseM2BoosterSimpleM2Item(proto, price)
{
    protected override bool CanUseOn(M2E board, IM2Item target) =>
        board.MergeRule.GetSequence(target.Proto!.id) is { } sequence && !sequence.IsFirst(target.Proto.id);
}

/// <summary>Makes a copy of the target.</summary>
public class M2BoosterCopyPaste(ProtoM2ItemBooster proto, Func<uint, ItemAmount> price)
    : BaseM2BoosterSimpleM2Item(proto, price)
{
    protected override bool CanUseOn(M2E board, IM2Item target) => true;
}
