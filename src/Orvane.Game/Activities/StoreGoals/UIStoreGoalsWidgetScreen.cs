/*
 * Plays a completed goal's progress once and then unloads its own widget. FinishInjection takes
 * the goal's data and only raises a flag; the next OnUpdate fills the bindable properties through
 * Activate. PlaySequence, started by OnEnabled, waits for both steps, then runs the bar, marks the
 * goal completed and plays the hiding scenarios. Disabling cancels the sequence, and an injection
 * that brings no goal makes OnUpdate unload the widget.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>
/// The small widget that pops up over the board when a goal is completed: the goal's bar runs to full, the goal shows
/// completed, and the widget takes itself away.
/// </summary>
public sealed class UIStoreGoalsWidgetScreen : ModelHolder<UIStoreGoalsWidgetScreen>, IViewModel, IInjectionTarget
{
    public TweenScenarioPlayer? _screenShadowAnimation;
    public TweenScenarioPlayer? _screenWidgetAnimation;
    public string _screenAnimationShowName = "Show";
    public string _screenAnimationHideName = "Hide";
    public Node? _goalTracker;
    public Curve? _animationCurve;
    public float _delayBeforeStartAnimation = 0.3f;
    public float _animationTime = 0.6f;
    public float _delayBeforeSwitchState = 0.2f;
    public float _delayBeforeClose = 1.2f;
    /// <summary>
    /// Scales where the bar starts: at 3 of 4, a multiplier of 1 starts it at 0.75 and 0.5 at
    /// 0.375. The number in the text is not affected.
    /// </summary>
    public float _startProgressBarPositionMultiplier = 1f;

    [InjectOptional, NotCopied]
    private ActivityStoreGoals? _activityStoreGoals = null;

    [NotCopied]
    private GoalTrackerVisualData? _goalData;

    [NotCopied]
    private UIWidgetItem? _self;

    [NotCopied]
    private CancellationTokenSource? _sequence;

    [NotCopied]
    private float _startProgressPercent;

    [NotCopied]
    private uint _startValue;

    [NotCopied]
    private uint _targetValue;

    /// <summary>
    /// Tells an injection that has not come yet from one that came without goal data; only the
    /// latter unloads the widget.
    /// </summary>
    [NotCopied]
    private bool _injected;

    [NotCopied]
    private bool _needActivate;

    public Property<uint> Progress { get; } = new();
    public Property<uint> Target { get; } = new();
    public Property<float> ProgressPercent { get; } = new();
    public Property<uint> RewardsCount { get; } = new();
    public Property<ItemAmount?> RewardItem1 { get; } = new();
    public Property<ItemAmount?> RewardItem2 { get; } = new();
    public Property<ItemAmount?> RewardItem3 { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new() { Value = [] };
    public Property<string> GoalIcon { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> ReceiveText { get; } = new() { Value = "" };
    public Property<string> ProgressText { get; } = new() { Value = "" };
    public Property<bool> IsCompleted { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        _injected = true;
        if (_activityStoreGoals is { } part)
        {
            _goalData = part.CompletedGoalTrackerVisualData;
            if (_goalData is not null)
                _needActivate = true;
        }
    }

    /// <summary>
    /// Maps time from 0 to 1 onto the bar and the text, linearly when there is no curve. Starting
    /// at 2 of 5 with a multiplier of 1, a curve value of 0.5 gives a bar of 0.7 and the text 3/5,
    /// since 2 + floor(1.5) is 3.
    /// </summary>
    public void UpdateProgressProperties(float timeNorm)
    {
        var c = _animationCurve?.Evaluate(timeNorm) ?? timeNorm;
        ProgressPercent.Value = _startProgressPercent + c * (1 - _startProgressPercent);
        // Computed in double because an unsigned subtraction would wrap if the start were above
        // the target. The clamp below keeps a curve that overshoots from counting past the target.
        var value = _startValue + Math.Floor(c * ((double)_targetValue - _startValue));
        Progress.Value = (uint)Math.Clamp(value, 0, _targetValue);
        ProgressText.Value = string.Format("{0}/{1}", Progress.Value, _targetValue);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _self = Node.GetComponent<UIWidgetItem>();
        SetViewModel(this, false);
    }

    protected override void OnEnabled()
    {
        _screenShadowAnimation?.PlayScenarioByName(_screenAnimationShowName);
        _screenWidgetAnimation?.PlayScenarioByName(_screenAnimationShowName);
        // Stops a sequence left from an earlier enabling, so that two never drive the same bar.
        _sequence?.Cancel();
        _sequence = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        PlaySequence(_sequence.Token).Forget();
    }

    protected override void OnDisabled()
    {
        _sequence?.Cancel();
        _sequence = null;
        _goalTracker?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_needActivate)
            Activate();
        if (_self is not null && _injected && _goalData is null)
            _self.UnloadSelf();
    }

    /// <summary>
    /// Runs once per raised flag, which FinishInjection sets only when the goal data is there. The
    /// goal node is shown last, after its properties and the bar's starting position are in place.
    /// </summary>
    private void Activate()
    {
        _needActivate = false;
        IsCompleted.Value = false;
        var data = _goalData!;
        RewardsCount.Value = (uint)data.RewardItems.Count;
        // Three fixed slots beside the full list: with 2 rewards the third is null, with 4 the
        // count is 4 and the slots hold the first three.
        RewardItem1.Value = data.RewardItems.Count > 0 ? data.RewardItems[0] : null;
        RewardItem2.Value = data.RewardItems.Count > 1 ? data.RewardItems[1] : null;
        RewardItem3.Value = data.RewardItems.Count > 2 ? data.RewardItems[2] : null;
        Rewards.Value = [.. data.RewardItems];
        GoalIcon.Value = data.GoalIcon;
        DescriptionText.Value = data.DescriptionText;
        ReceiveText.Value = data.ReceiveText;
        Target.Value = data.Target;
        _startValue = data.Progress;
        _targetValue = data.Target;
        // A zero target would divide by zero, so the bar counts as full. The float multiplier
        // comes first, which keeps the division from being an integer one.
        _startProgressPercent =
            data.Target == 0 ? 1f : _startProgressBarPositionMultiplier * data.Progress / data.Target;
        UpdateProgressProperties(0);
        _goalTracker?.SetActive(true);
        _screenWidgetAnimation?.PlayScenarioByName(_screenAnimationShowName);
    }

    /// <summary>
    /// With the default times, counted from when the data is ready, the bar is full at about 0.9
    /// seconds, the goal turns completed at 1.1 and hiding starts at 2.3.
    /// </summary>
    private async Task PlaySequence(CancellationToken token)
    {
        // The goal's data comes with the injection, a frame after the widget wakes.
        while (_goalData is null || _needActivate)
        {
            await Frames.Next(token);
            if (token.IsCancellationRequested)
                return;
        }
        if (_delayBeforeStartAnimation > 0)
            await Frames.Delay(_delayBeforeStartAnimation, token);
        if (_animationTime > 0)
        {
            var elapsed = 0f;
            while (elapsed < _animationTime)
            {
                elapsed += World.Current?.Time.DeltaTime ?? 1f / 60;
                UpdateProgressProperties(Math.Clamp(elapsed / _animationTime, 0, 1));
                await Frames.Next(token);
            }
        }
        // Puts the bar at its end even when the animation time is 0 and the loop above was
        // skipped.
        UpdateProgressProperties(1);
        if (_delayBeforeSwitchState > 0)
            await Frames.Delay(_delayBeforeSwitchState, token);
        IsCompleted.Value = true;
        if (_delayBeforeClose > 0)
            await Frames.Delay(_delayBeforeClose, token);
        _screenWidgetAnimation?.PlayScenarioByName(_screenAnimationHideName);
        // Looked up as an object so its end can be awaited. Only the shadow's hiding is waited
        // for; if it has no such scenario, the widget unloads straight away.
        var hide = _screenShadowAnimation?.scenarios.FirstOrDefault(s => s.name == _screenAnimationHideName);
        if (hide is not null)
        {
            _screenShadowAnimation!.PlayScenario(hide);
            await Frames.While(() => hide.IsPlaying, token);
        }
        if (_self is not null && !_self.IsDestroyed)
            _self.UnloadSelf();
    }
}
