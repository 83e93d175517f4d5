using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Boosters;

/// <summary>
/// The picture of a booster use: the booster, the item it acts on and what comes of it. Each booster type shows its
/// own result; a type without one shows the booster alone.
/// </summary>
public class UIM2BoosterWidget : IViewModel
{
    /// <summary>The booster itself.</summary>
    public UIM2ItemViewModel BoosterViewModel { get; } = Shown();

    /// <summary>The item the booster acts on; empty when there is none.</summary>
    public UIM2ItemViewModel TargetViewModel { get; } = Shown();

    /// <summary>What comes of the use; empty when nothing is known to come.</summary>
    public UIM2ItemViewModel ResultViewModel { get; } = Shown();

    /// <summary>Raised once the three views were filled.</summary>
    public event Action? Changed;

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
        BoosterViewModel.Icon.Value = booster.Proto.EnsureIcon(0);
        var target = booster.GetTarget(board, cell);
        Fill(board, booster, cell, target is { IsEmpty: false } ? target : null);
        Changed?.Invoke();
    }

    protected virtual void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target) { }

    protected void Target(M2E board, ProtoM2Item? proto) => Show(board, proto, TargetViewModel);

    protected void Result(M2E board, uint protoId) =>
        Show(board, protoId == 0 ? null : board.Configs.Find<ProtoM2Item>(protoId), ResultViewModel);

    protected void Result(M2E board, ProtoM2Item? proto) => Show(board, proto, ResultViewModel);

    private static void Show(M2E board, ProtoM2Item? proto, UIM2ItemViewModel view)
    {
        view.Icon.Value = proto?.EnsureIcon(0) ?? "";
        view.ShowMax.Value = proto is not null && board.MergeRule.GetSequence(proto.id)?.IsLast(proto.id) == true;
    }

    // The pictures of a use are plain pictures: known, unmarked, not tappable.
    private static UIM2ItemViewModel Shown()
    {
        var view = new UIM2ItemViewModel(null, (_, _) => { });
        view.Identified.Value = true;
        return view;
    }
}

/// <summary>Level up: the item and the next one of its chain.</summary>
public sealed class UIM2BoosterLevelUpUseWidget : UIM2BoosterWidget
{
    protected override void Fill(M2E board, IM2Booster booster, M2Pos cell, IM2Item? target)
    {
        if (target is null)
            return;
        TargetViewModel.Icon.Value = M2Extensions.EnsureIcon(target);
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

/// <summary>
/// The use widget's template root: hands the booster, target and result views to the item views it names; the result
/// may be shown twice (a split makes two), and an item view left out of the template is skipped.
/// </summary>
public sealed class UIM2BoosterWidgetHolder : Component
{
    public UIM2ItemViewHolder? _booster;
    public UIM2ItemViewHolder? _target;
    public UIM2ItemViewHolder? _resultOne;
    public UIM2ItemViewHolder? _resultTwo;

    [NotCopied]
    private UIM2BoosterWidget? _model;

    public UIM2BoosterWidget? Model => _model;

    public void Bind(UIM2BoosterWidget? model)
    {
        if (_model is not null)
            _model.Changed -= Refresh;
        _model = model;
        if (model is null)
            return;
        model.Changed += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        if (_model is not { } model)
            return;
        _booster?.Bind(model.BoosterViewModel);
        _target?.Bind(model.TargetViewModel);
        _resultOne?.Bind(model.ResultViewModel);
        _resultTwo?.Bind(model.ResultViewModel);
    }

    protected override void OnDestroyed() => Bind(null);
}
