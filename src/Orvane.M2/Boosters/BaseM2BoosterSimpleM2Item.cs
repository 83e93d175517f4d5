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
        var value = price(target.Proto!.id);
        if (value.proto_id == 0 || value.amount <= 0)
            return false;
        return M2Extensions.GetComponent<IM2ItemNoMatchModifier>(target) is null && CanUseOn(board, target);
    }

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
