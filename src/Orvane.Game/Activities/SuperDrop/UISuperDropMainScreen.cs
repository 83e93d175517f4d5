using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The super drop's main window: the three stages, the token bar and the session's time left.</summary>
public sealed class UISuperDropMainScreen : ModelHolder<UISuperDropMainScreen>, IViewModel, IInjectionTarget, IUISelf
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropMainLocalization? _texts = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private ActivitySuperDrop? _part;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextBtnContinue { get; } = new() { Value = "" };
    public Property<string> TextStageTooltip1 { get; } = new() { Value = "" };
    public Property<string> TextStageTooltip2 { get; } = new() { Value = "" };
    public Property<string> TextStageTooltip3 { get; } = new() { Value = "" };
    public Property<string> TextStageInfo1 { get; } = new() { Value = "" };
    public Property<string> TextStageInfo2 { get; } = new() { Value = "" };
    public Property<string> TextStageInfo3 { get; } = new() { Value = "" };

    /// <summary>The stages' parcels in order, on the template.</summary>
    public List<Node?> Parcels = [];

    /// <summary>The parcel the stamps go to now, for the glow behind it; none once every parcel has dropped.</summary>
    public Property<Node?> NextParcel { get; } = new();

    public Property<bool> HasNextParcel { get; } = new();

    /// <summary>The event part, for the bar, the points and the stages' buttons of the template.</summary>
    public ActivitySuperDrop? Part => _part;

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        if (_texts is { } t)
        {
            TextTitle.Value = t.title;
            TextDescription.Value = t.description;
            TextBtnContinue.Value = t.btn_continue;
            TextStageTooltip1.Value = t.stage_tooltip_1;
            TextStageTooltip2.Value = t.stage_tooltip_2;
            TextStageTooltip3.Value = t.stage_tooltip_3;
            TextStageInfo1.Value = t.stage_info_1;
            TextStageInfo2.Value = t.stage_info_2;
            TextStageInfo3.Value = t.stage_info_3;
        }
        _part = _activity?.FindImplementation<ActivitySuperDrop>();
        Resubscribe();
        SetViewModel(this, false);
    }

    // The bar binds the event part once every piece of the window has been injected: it builds its marks then.
    protected override void OnStarted()
    {
        foreach (var holder in Node.GetComponentsInChildren<ActivitySuperDropHolder>(true))
            holder.Hold(_part);
        // A claim closes the window, so the parcel it shows as next stays the next while it is open.
        var next = _part?.CurrentStageIndexValue ?? -1;
        NextParcel.Value = next >= 0 && next < Parcels.Count ? Parcels[next] : null;
        HasNextParcel.Value = NextParcel.Value is not null;
    }

    [BindableMethod]
    public void ShowStage1() => _part?.ShowPossibleRewardsScreen1();

    [BindableMethod]
    public void ShowStage2() => _part?.ShowPossibleRewardsScreen2();

    [BindableMethod]
    public void ShowStage3() => _part?.ShowPossibleRewardsScreen3();

    public void Close() => _self?.Close();

    protected override void OnEnabled() => Resubscribe();

    protected override void OnDisabled()
    {
        if (_part is not null)
            _part.OnStageRewarding -= Close;
    }

    private void Resubscribe()
    {
        if (_part is null)
            return;
        _part.OnStageRewarding -= Close;
        _part.OnStageRewarding += Close;
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        base.OnDestroyed();
    }
}
