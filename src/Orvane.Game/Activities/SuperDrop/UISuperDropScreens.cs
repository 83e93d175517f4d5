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

/// <summary>Every board item a stage may drop, the ones the open orders favour marked.</summary>
public sealed class UISuperDropPossibleRewardsScreen
    : ModelHolder<UISuperDropPossibleRewardsScreen>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropPossibleRewardsLocalization? _texts = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    /// <summary>Where the item cells go, and the cell template they are made from.</summary>
    public Node? _grid;
    public string _cellTemplate = "";

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private ActivitySuperDrop? _part;

    [NotCopied]
    private int _fill;

    public ViewModelList<UIM2ItemViewModel> Items { get; } = new();
    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextSubTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> Sprite { get; } = new() { Value = "" };

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextDescription.Value = _texts?.description ?? "";
        _part = _activity?.FindImplementation<ActivitySuperDrop>();
        Resubscribe();
        SetViewModel(this, false);
    }

    public void Setup(List<UIM2ItemViewModel> items, int index, string title, string spriteRef)
    {
        TextTitle.Value = title;
        if (_texts is not null)
            TextSubTitle.Value = _texts.subtitle.Replace("{0}", (index + 1).ToString());
        Sprite.Value = spriteRef;
        Items.Clear();
        Items.AddRange(items);
        FillGrid().Forget();
    }

    public void Close() => _self?.Close();

    // Only a shown window goes away at a claim, as the main window does; a hidden one waits to be shown again.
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

    // The cells load before they are made: the window opens while other loads may be under way (a reward's flight, the
    // board's art), and a cell made on the spot would stall them. Cells already loaded are made at once; a later fill
    // takes the place of one still loading.
    private async Task FillGrid()
    {
        if (_grid is null || string.IsNullOrEmpty(_cellTemplate))
            return;
        var fill = ++_fill;
        foreach (var child in _grid.Children.ToArray())
            child.Destroy();
        var items = Items.ToList();
        await Assets.PreloadAsync<Node>(_cellTemplate, items.Count, _self?.AssetMark ?? 0);
        if (IsDestroyed || fill != _fill || _grid is not { IsDestroyed: false } grid)
            return;
        foreach (var item in items)
            if (Assets.Request<Node>(_cellTemplate, new Assets.Params(true, grid, false)) is { } cell)
                cell.GetComponent<UIM2ItemViewHolder>()?.Bind(item);
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        base.OnDestroyed();
    }
}

/// <summary>The drop screen of a claimed stage: its parcel falls, the rewards drop, the screen closes by itself.</summary>
public sealed class UISuperDropRewardScreen
    : ModelHolder<UISuperDropRewardScreen>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [InjectOptional, NotCopied]
    private ConfUIWindowLocalization? _texts = null;

    /// <summary>Seconds after the screen opens at which the rewards fly.</summary>
    public float TimeToDropSeconds = 0.6f;

    /// <summary>Seconds after which the screen closes by itself; 0 or less for never.</summary>
    public float _timeToAutoCloseSeconds = 2f;

    [NotCopied]
    private double _autoCloseTime;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<int> StageIndex { get; } = new();

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextTitle.Value = _texts?.title ?? "";
        SetViewModel(this, false);
    }

    public void Setup(int stageIndex) => StageIndex.Value = stageIndex;

    protected override void OnEnabled() => TryStartTimer();

    public void TryStartTimer()
    {
        if (_timeToAutoCloseSeconds > 0 && Node.World is { } world)
            _autoCloseTime = world.Time.Time + _timeToAutoCloseSeconds;
    }

    protected override void OnUpdate()
    {
        if (_autoCloseTime <= 0 || Node.World is not { } world || world.Time.Time < _autoCloseTime)
            return;
        _autoCloseTime = 0;
        _self?.Close();
    }
}

/// <summary>The victory window: every stage of the event was claimed.</summary>
public sealed class UISuperDropVictoryScreen : ModelHolder<UISuperDropVictoryScreen>, IViewModel, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropVictoryLocalization? _texts = null;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextFinished { get; } = new() { Value = "" };
    public Property<string> TextButton { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextTitle.Value = _texts?.title ?? "";
        TextDescription.Value = _texts?.description ?? "";
        TextFinished.Value = _texts?.finished ?? "";
        TextButton.Value = _texts?.button ?? "";
        SetViewModel(this, false);
    }
}

/// <summary>The defeat window: the session's time ran out with a stage left.</summary>
public sealed class UISuperDropDefeatScreen : ModelHolder<UISuperDropDefeatScreen>, IViewModel, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfUISuperDropDefeatLocalization? _texts = null;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextFinished { get; } = new() { Value = "" };
    public Property<string> TextButton { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextTitle.Value = _texts?.title ?? "";
        TextDescription.Value = _texts?.description ?? "";
        TextFinished.Value = _texts?.finished ?? "";
        TextButton.Value = _texts?.button ?? "";
        SetViewModel(this, false);
    }
}

/// <summary>Holds the running super drop part for the templates of its windows and its board widget.</summary>
public sealed class ActivitySuperDropHolder : ModelHolder<ActivitySuperDrop>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySuperDrop? _activityPart = null;

    public void FinishInjection()
    {
        if (Model is not null && _activityPart is not null)
            SetViewModel(_activityPart, false);
    }

    protected override void OnStarted() => Hold(_activityPart);

    public void Hold(ActivitySuperDrop? part)
    {
        _activityPart ??= part;
        if (_activityPart is not null)
            SetViewModel(_activityPart, false);
    }
}
