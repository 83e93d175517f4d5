/*
 * Holds two boosters that share the plain boosters' target lookup and price helpers but apply
 * their own target rules, one for chests in cooldown and one for bubbles.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Ends a chest's running timer, for free.</summary>
public class M2BoosterTimerSkip(ProtoM2ItemBooster proto) : IM2Booster
{
    public ProtoM2ItemBooster Proto { get; } = proto;

    public IM2Item? GetTarget(M2E board, M2Pos pos) => BaseM2BoosterSimpleM2Item.Target(board, pos);

    public bool CanUse(M2E board, M2Pos pos) =>
        GetTarget(board, pos) is { IsEmpty: false, Proto: ProtoM2ItemChest } target
        && M2ItemCooldown.IsCooldown(target, board);

    /// <summary>
    /// The amount is 0, so M2BoosterModule.Use skips the payment.
    /// </summary>
    public ItemAmount GetPrice(M2E board, M2Pos pos) => BaseM2BoosterSimpleM2Item.Free;
}

/// <summary>Bursts a bubble, for a share of its paid item's value.</summary>
public class M2BoosterBurstBubble(ProtoM2ItemBooster proto, Func<uint, ItemAmount> price) : IM2Booster
{
    public ProtoM2ItemBooster Proto { get; } = proto;

    public IM2Item? GetTarget(M2E board, M2Pos pos) => BaseM2BoosterSimpleM2Item.Target(board, pos);

    public bool CanUse(M2E board, M2Pos pos) => Paid(board, pos) is not null;

    /// <summary>
    /// Share rounds up: a modifier of 0.5 on a paid item worth 5 costs 3.
    /// </summary>
    public ItemAmount GetPrice(M2E board, M2Pos pos) =>
        Paid(board, pos) is { } paid
            ? BaseM2BoosterSimpleM2Item.Share(Proto, price(paid.id))
            : BaseM2BoosterSimpleM2Item.Free;

    /// <summary>
    /// Null for an empty cell, another kind of item or a bubble without a child; CanUse then
    /// refuses and GetPrice gives Free.
    /// </summary>
    private ProtoM2Item? Paid(M2E board, M2Pos pos) =>
        GetTarget(board, pos) is { Proto: ProtoM2ItemBubble } target
            ? M2Extensions.GetComponent<IM2ItemBubble>(target)?.GetChild(false)
            : null;
}
