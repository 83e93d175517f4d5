/*
 * Fills a bar towards a target score in runs and keeps back points whose icons have not landed
 * yet. Setting the parameters rebuilds the milestones and shows the scores reached. Setting the
 * target only stores it, and OnUpdate starts a run once ReadyAnimateToValue is above the scores
 * reached. A new target or a landing icon stops the run, so that a later frame can start one with
 * the new end. The position and score lists share the milestone index, and InitRewardItems refills
 * them together.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Views;

namespace Orvane.Game.UIComponents.Milestones;

/// <summary>
/// The score bar of the live events: a fill over sections with a milestone between each pair. Milestones stand by
/// weight, not by score, and each section maps its scores onto its length through a density curve. When the target
/// grows the bar runs towards it, stops at each milestone it reaches, lets the milestone play its reward and goes
/// on; scores still flying to it as icons are held back until they land.
/// </summary>
/// <remarks>Value 1 is the parameters, value 2 the target scores. The bar is also the view model of the views below it.</remarks>
public sealed partial class ProgressBarWithMilestones
    : ValuesViewBase<ProgressBarWithMilestonesParams, uint>,
        IViewModel,
        IInjectionTarget,
        IItemFlyTarget
{
    public enum ProgressBarWithMilestonesEvent
    {
        None = 0,
        StartAnimation = 1,
        FinishAnimation = 2,
        MilestoneReached = 3,
        PointsToBarFlyFinished = 4,
    }

    private const float CurvePrecision = 0.001f;

    [Inject, NotCopied]
    private IFactory? _factory = null;

    public Node? _itemsFlyTarget;
    public RectTransform? _progressBarFill;
    /// <summary>
    /// When false, InitRewardItems makes and places no widgets, so it needs neither the rewards
    /// rect nor the prefab.
    /// </summary>
    public bool _generateMilestoneRewards = true;
    public RectTransform? _rewardsRect;
    public Node? _milestonePrefab;
    /// <summary>
    /// When set, it shows the last reward, and one widget fewer is generated.
    /// </summary>
    public ProgressBarMilestoneModelHolder? _customFinalMilestone;
    public float _initialGap;
    public float _finalGap;
    public float _rewardGap = 0.05f;
    public Curve? _animationCurve;
    public List<Curve> _sectionScoresDensityCurves = [];
    public float _animationTime = 0.5f;
    public bool _multiplyAnimationTimeByEveryAnimatedSection = true;
    public float _rewardPauseDelay;
    public float _rewardPauseDuration = 0.5f;
    public float _nextMilestoneSwitchDelay = 0.5f;
    public float _enableToAnimationDelay = 0.5f;

    [NotCopied]
    private readonly List<ProgressBarMilestoneModelHolder> _rewardsWidgets = [];

    [NotCopied]
    private readonly List<float> _rewardNormalizedPositions = [];

    [NotCopied]
    private readonly List<uint> _rewardScoresValue = [];

    [NotCopied]
    private CancellationTokenSource? _currentAnimation;

    [NotCopied]
    private ProgressBarWithMilestonesParams? _params;

    [NotCopied]
    private ProgressBarMilestoneModelHolder? _rewardingWidget;

    [NotCopied]
    private uint _animateToValue;

    [NotCopied]
    private double _animationEnableTime;

    [NotCopied]
    private float _currentAnimationBarPosition;

    /// <summary>
    /// Points announced for the bar whose icons have not left yet; TriggerFlyStart moves them on to
    /// _vfxWaitAmount.
    /// </summary>
    [NotCopied]
    private long _holdAmount;

    [NotCopied]
    private long _vfxWaitAmount;

    public event Action<bool>? OnFillBarStateChanged;

    public event Action<ProgressBarWithMilestonesEvent>? OnProgressBarEvent;

    public Property<long> ProgressBarCurrentValue { get; } = new();
    public Property<long> ProgressBarMaxValue { get; } = new();
    public Property<float> ProgressBarFillValue { get; } = new();
    public Property<bool> TriggerAnimationStart { get; } = new();
    public Property<bool> IsAnimating { get; } = new();
    public Property<bool> IsMaxProgress { get; } = new();
    public Property<uint> RewardsClaimedCount { get; } = new();
    public Property<uint> RewardsClaimedCountVisual { get; } = new();

    public Node? TargetTransform => _itemsFlyTarget;

    /// <summary>The milestone widgets made for the current parameters, in bar order.</summary>
    public IReadOnlyList<ProgressBarMilestoneModelHolder> RewardsWidgets => _rewardsWidgets;

    public IReadOnlyList<float> RewardNormalizedPositions => _rewardNormalizedPositions;

    /// <summary>The target less what is still held for or flying to the bar; 0 when that covers all of it.</summary>
    public uint ReadyAnimateToValue
    {
        get
        {
            // A hold below zero, left when an icon starts without an announced amount, counts as
            // zero here and so cannot raise the result. With a target of 100, 30 on hold and 20 in
            // flight, the bar may run to 50.
            var held = (float)Math.Max(0, _holdAmount) + _vfxWaitAmount;
            return held >= _animateToValue ? 0 : (uint)(_animateToValue - held);
        }
    }

    /// <summary>
    /// Stays true after the fill has stopped for as long as a milestone widget still plays its own
    /// animation.
    /// </summary>
    public bool IsAnimatingProgressOrMilestones =>
        IsAnimating.Value || _rewardsWidgets.Exists(w => w.IsAnimationInProcess);

    private int Count => _rewardScoresValue.Count;

    /// <summary>
    /// Unscaled time, so slowing or pausing the game's clock does not stretch delays measured with
    /// it; 0 when there is no world.
    /// </summary>
    private static double RealNow => World.Current?.Time.UnscaledTime ?? 0;

    private string PathName => Node.Path;

    public void HoldAmountForFlyVfx(long amount) => _holdAmount += amount;

    /// <summary>
    /// Moves the amount from held to flying, which leaves their sum and so the ready value
    /// unchanged: 30 held and 0 flying become 10 and 20 when an icon worth 20 leaves.
    /// </summary>
    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount)
    {
        _holdAmount -= landedItemAmount;
        _vfxWaitAmount += landedItemAmount;
    }

    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        // Clamped at zero, so an icon that lands with more than was counted as flying cannot push
        // the ready value above the target.
        _vfxWaitAmount = Math.Max(0, _vfxWaitAmount - landedItemAmount);
        // The ready value has just grown, and a run keeps the end it was started with, so it is
        // stopped and OnUpdate starts the next one with the larger end.
        StopCurrentAnimation();
        OnProgressBarEvent?.Invoke(ProgressBarWithMilestonesEvent.PointsToBarFlyFinished);
    }

    public void OnEnableDelay() => _animationEnableTime = RealNow + _enableToAnimationDelay;

    protected override void OnCreated()
    {
        _animationCurve ??= Curve.Linear();
        // Guarantees at least one density curve, so a bar set up without any maps its scores
        // evenly.
        if (_sectionScoresDensityCurves.Count == 0)
            _sectionScoresDensityCurves.Add(Curve.Linear());
        OnEnableDelay();
        // The prefab is a node in use as a template, so it is hidden here; Place turns each copy
        // on.
        _milestonePrefab?.SetActive(false);
        IsAnimating.Value = false;
        base.OnCreated();
    }

    protected override void OnEnabled() => OnEnableDelay();

    /// <summary>
    /// Forgets the widget being rewarded as well as the run, so that nothing of an interrupted
    /// reward carries over to the next enabling.
    /// </summary>
    protected override void OnDisabled()
    {
        StopCurrentAnimation();
        _rewardingWidget = null;
    }

    protected override void OnDestroyed()
    {
        // Cancels directly rather than through StopCurrentAnimation, so no finish or fill event
        // reaches listeners during teardown.
        _currentAnimation?.Cancel();
        _currentAnimation = null;
        foreach (var widget in _rewardsWidgets)
            if (!widget.Node.IsDestroyed)
                widget.Node.Destroy();
        _rewardsWidgets.Clear();
        _rewardNormalizedPositions.Clear();
        _rewardScoresValue.Clear();
        base.OnDestroyed();
    }

    protected override void OnValue1Changed(ProgressBarWithMilestonesParams value)
    {
        _params = value;
        // Null parameters leave the last picture standing, and OnUpdate then starts no run.
        if (value is null)
            return;
        StopCurrentAnimation();
        InitRewardItems();
        // The maximum has to be set before the score is shown, because
        // SetProgressBarCurrentAbsoluteValue compares with it to set IsMaxProgress.
        ProgressBarMaxValue.Value = value.MaxScores;
        ProgressBarCurrentValue.Value = value.CurrentScores;
        IsMaxProgress.Value = ProgressBarCurrentValue.Value >= ProgressBarMaxValue.Value;
        SetProgressBarCurrentAbsoluteValue(value.CurrentScores, false);
    }

    protected override void OnValue2Changed(uint value)
    {
        // Binding the same target again must not interrupt a run that is already heading for it.
        if (value == _animateToValue)
            return;
        StopCurrentAnimation();
        _animateToValue = value;
    }

    protected override void OnUpdate()
    {
        if (IsAnimating.Value || _params is not { } p || p.CurrentScores >= p.MaxScores)
            return;
        var ready = ReadyAnimateToValue;
        // The end is capped at the last milestone's score. With 40 reached, 70 ready and a maximum
        // of 60, the run goes from 40 to 60; with only 40 ready, nothing starts.
        if (ready > p.CurrentScores)
            StartAnimation(p.CurrentScores, Math.Min(ready, p.MaxScores));
    }

    /// <summary>Stops a run at once; the next frame may start a new one from the scores reached.</summary>
    public void StopCurrentAnimation()
    {
        _currentAnimation?.Cancel();
        _currentAnimation = null;
        // FinishAnimation is raised only if a run was really going, while the fill state below is
        // sent on every call, so its listeners must accept a repeated false.
        if (IsAnimating.Value)
        {
            IsAnimating.Value = false;
            OnProgressBarEvent?.Invoke(ProgressBarWithMilestonesEvent.FinishAnimation);
        }
        OnFillBarStateChanged?.Invoke(false);
    }

    /// <summary>Makes one widget for each milestone, places the milestones along the bar and binds the widgets.</summary>
    public void InitRewardItems()
    {
        if (
            _params?.Rewards is not { } rewards
            || (_generateMilestoneRewards && (_rewardsRect is null || _milestonePrefab is null))
        )
        {
            Log.Error("[" + PathName + "] InitRewardItems: missing required references.");
            return;
        }
        // The custom final milestone takes the last reward, so one widget fewer is needed.
        if (_generateMilestoneRewards)
            MakeWidgets(_customFinalMilestone is null ? rewards.Count : rewards.Count - 1);
        // Summed as float so that the division below gives a fraction. An empty reward list gives
        // 0 and leaves here, which is why rewards[^1] further down has an element to read.
        float total = rewards.Sum(r => (float)r.PositionWeight);
        if (total <= 0)
        {
            Log.Error(string.Format("[{0}] Total PositionWeight is {1}.", PathName, total));
            return;
        }
        _rewardNormalizedPositions.Clear();
        _rewardScoresValue.Clear();
        uint sum = 0;
        for (var i = 0; i < rewards.Count; i++)
        {
            // Positions are running shares of the weight: weights 1, 1 and 2 give 0.25, 0.5 and 1,
            // whatever scores the milestones carry.
            sum += rewards[i].PositionWeight;
            var position = sum / total;
            _rewardNormalizedPositions.Add(position);
            _rewardScoresValue.Add(rewards[i].ScoresValue);
            if (_generateMilestoneRewards && i < _rewardsWidgets.Count)
                Place(_rewardsWidgets[i], position);
        }
        // Bounded by both lists, since the widgets can be fewer than the rewards when the last one
        // is custom or a clone failed.
        for (var i = 0; i < rewards.Count && i < _rewardsWidgets.Count; i++)
            _rewardsWidgets[i].SetViewModel(rewards[i], false);
        _customFinalMilestone?.SetViewModel(rewards[^1], false);
    }

    /// <summary>Removes every milestone widget.</summary>
    public void ClearRewards()
    {
        foreach (var widget in _rewardsWidgets)
            widget.Node.Destroy();
        _rewardsWidgets.Clear();
    }

    private void MakeWidgets(int wanted)
    {
        // Existing widgets are kept and only the difference is made or removed, so new parameters
        // with the same number of milestones reuse them.
        while (_rewardsWidgets.Count < wanted)
        {
            var instance = _milestonePrefab!.Clone(_rewardsRect!.Node);
            // A clone is injected by hand, before its holder is given a view model; without a
            // factory it is used as it is.
            if (_factory is not null)
                _factory.InjectRecursive(instance);
            instance.LocalScale = Vector3.One;
            if (instance.GetComponent<ProgressBarMilestoneModelHolder>() is not { } holder)
            {
                Log.Error("[" + PathName + "] Prefab has no ProgressBarMilestoneModelHolder component.");
                instance.Destroy();
                Log.Error(
                    "["
                        + PathName
                        + "] Failed to create milestone widget. "
                        + string.Format("Have {0}/{1}.", _rewardsWidgets.Count, wanted)
                );
                // Must leave the loop, since the count did not grow and the same prefab would fail
                // again without end.
                break;
            }
            _rewardsWidgets.Add(holder);
        }
        // An empty reward list with a custom final milestone asks for -1, which is taken as 0 so
        // the loop stops at an empty list.
        while (_rewardsWidgets.Count > Math.Max(0, wanted))
        {
            _rewardsWidgets[^1].Node.Destroy();
            _rewardsWidgets.RemoveAt(_rewardsWidgets.Count - 1);
        }
    }

    private static void Place(ProgressBarMilestoneModelHolder widget, float position)
    {
        if (widget.Node.GetComponent<RectTransform>() is { } rect)
        {
            // Equal left and right anchors pin the widget to a fraction of its parent's width, so
            // it keeps its place when the bar is resized; the zero offset then centres its pivot
            // there.
            rect.SetAnchors(rect.AnchorMin with { X = position }, rect.AnchorMax with { X = position });
            rect.AnchoredPosition = rect.AnchoredPosition with { X = 0 };
        }
        widget.Node.SetActive(true);
    }

    /// <summary>Shows a score: the numbers, the claimed counts and the fill.</summary>
    public void SetProgressBarCurrentAbsoluteValue(float value, bool useAnimationProgressPosition)
    {
        ProgressBarCurrentValue.Value = (long)value;
        IsMaxProgress.Value = ProgressBarCurrentValue.Value >= ProgressBarMaxValue.Value;
        var reached = (uint)LeadingAtOrBelow(value);
        // During a run the counts stand still once the score covers every widget: with 3 widgets,
        // 2 reached is published, but 3 waits for a call made outside a run. Outside a run they
        // follow the score at once.
        if (!(IsAnimating.Value && reached >= _rewardsWidgets.Count))
        {
            RewardsClaimedCount.Value = reached;
            // In a run the visual count trails the real one by _nextMilestoneSwitchDelay;
            // otherwise both change together.
            if (Node.ActiveInHierarchy && IsAnimating.Value)
                SetRewardsClaimedCountVisual(reached).Forget();
            else
                RewardsClaimedCountVisual.Value = reached;
        }
        // A run can supply the bar position itself; otherwise it is worked out from the score.
        var fill = useAnimationProgressPosition ? _currentAnimationBarPosition : ScoresToBarFillPosition(value);
        ProgressBarFillValue.Value = fill;
        if (_progressBarFill is { IsDestroyed: false } bar)
        {
            // The fill is drawn by moving the right anchor, and the zero right offset keeps its
            // edge exactly on that anchor.
            bar.SetAnchors(bar.AnchorMin, bar.AnchorMax with { X = fill });
            bar.OffsetMax = bar.OffsetMax with { X = 0 };
        }
    }

    private async Task SetRewardsClaimedCountVisual(uint value)
    {
        // Destruction ends the wait without throwing, so the check below is what keeps a late
        // write off a dead bar.
        await Frames.Delay(_nextMilestoneSwitchDelay, DestroyToken).SuppressCancellation();
        if (!IsDestroyed)
            RewardsClaimedCountVisual.Value = value;
    }
}
