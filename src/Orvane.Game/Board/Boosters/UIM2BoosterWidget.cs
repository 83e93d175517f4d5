using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board;

/// <summary>
/// The picture of a booster use: the booster, the item it acts on and what comes of it. Each booster type shows its
/// own result; a type without one shows the booster alone.
/// </summary>
public class UIM2BoosterWidget : IViewModel
{
    public Property<string> BoosterIcon { get; } = new();

    public Property<string> TargetIcon { get; } = new();

    public Property<bool> TargetMax { get; } = new();

    public Property<string> ResultIcon { get; } = new();

    public Property<bool> ResultMax { get; } = new();

    public static UIM2BoosterWidget For(EnumM2BoosterType type) =>
        type switch
        {
            EnumM2BoosterType.LevelUp => new UIM2BoosterLevelUpUseWidget(),
            EnumM2BoosterType.Split => new UIM2BoosterSplitUseWidget(),
            EnumM2BoosterType.CopyPaste => new UIM2BoosterCopyPasetUseWidget(),
            EnumM2BoosterType.TimerSkip => new UIM2BoosterTimerSkipUseWidget(),
            EnumM2BoosterType.BaloonPopup => new UIM2BoosterBurstBubbleUseWidget(),
            _ => new UIM2BoosterWidget(),
        };

    public void Init(M2E board, IM2Booster booster, M2Pos cell)
    {
        BoosterIcon.Value = booster.Proto.EnsureIcon(0);
        var target = booster.GetTarget(board, cell);
        Fill(board, booster, cell, target is { IsEmpty: false } ? target : null);
    }

    protected virtual void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target) { }

    protected void Target(M2E board, ProtoM2Item? proto) => Show(board, proto, TargetIcon, TargetMax);

    protected void Result(M2E board, uint protoId) =>
        Show(board, protoId == 0 ? null : board.Configs.Find<ProtoM2Item>(protoId), ResultIcon, ResultMax);

    protected void Result(M2E board, ProtoM2Item? proto) => Show(board, proto, ResultIcon, ResultMax);

    private static void Show(M2E board, ProtoM2Item? proto, Property<string> icon, Property<bool> max)
    {
        icon.Value = proto?.EnsureIcon(0) ?? "";
        max.Value = proto is not null && board.MergeRule.GetSequence(proto.id)?.IsLast(proto.id) == true;
    }
}

/// <summary>Level up: the item and the next one of its chain.</summary>
public sealed class UIM2BoosterLevelUpUseWidget : UIM2BoosterWidget
{
    protected override void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target)
    {
        if (target is null)
            return;
        TargetIcon.Value = M2Extensions.EnsureIcon(target);
        Result(board, board.MergeRule.Merge(target, target));
    }
}

/// <summary>Split: the item and the level below it.</summary>
public sealed class UIM2BoosterSplitUseWidget : UIM2BoosterWidget
{
    protected override void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target)
    {
        if (target is null)
            return;
        Target(board, target.Proto);
        Result(board, board.MergeRule.Previous(target.Proto!.id));
    }
}

/// <summary>Copy: the item twice.</summary>
public sealed class UIM2BoosterCopyPasetUseWidget : UIM2BoosterWidget
{
    protected override void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target)
    {
        Target(board, target?.Proto);
        Result(board, target?.Proto);
    }
}

/// <summary>Timer skip: the waiting item, ready.</summary>
public sealed class UIM2BoosterTimerSkipUseWidget : UIM2BoosterWidget
{
    protected override void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target)
    {
        Target(board, target?.Proto);
        Result(board, target?.Proto);
    }
}

/// <summary>Burst bubble: the item inside the bubble, set free.</summary>
public sealed class UIM2BoosterBurstBubbleUseWidget : UIM2BoosterWidget
{
    protected override void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target)
    {
        var child = target is null ? null : M2Extensions.GetComponent<IM2ItemBubble>(target)?.GetChild(false);
        Target(board, child);
        Result(board, child);
    }
}
