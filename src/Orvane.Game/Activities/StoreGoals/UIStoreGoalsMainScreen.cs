/*
 * Drives the goals window from the activity's part. FinishInjection loads texts and sounds, builds
 * one toggle model per holder, opens the current day and subscribes to the part, whose events then
 * refresh the toggles. Enabling registers the screen as the resolver for flying tokens and stars,
 * and disabling undoes it. A win-streak reward can be claimed from two places: TriggerFlyFinish
 * when a star lands, and OnUpdate when the progress bar comes to rest. Injection and enabling may
 * come in either order, so the subscriptions and the registration are written to be repeated.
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
/// The store goals' main window: a toggle per day, the chosen day's goals, the bell track, the win streak and its
/// fly targets, and the unlock animation of a new day's goals.
/// </summary>
public sealed class UIStoreGoalsMainScreen
    : ModelHolder<UIStoreGoalsMainScreen>,
        IViewModel,
        IInjectionTarget,
        IItemFlyTargetResolver,
        IItemFlyTarget,
        IUISelf
{
    public const string ClaimGoalRewardSoundKey = "button_claim_reward";
    public const string ProgressBarFillSoundKey = "progress_bar_fill";
    public const string ProgressBarMilestoneSoundKey = "progress_bar_milestone";
    public const string PageSwapSoundKey = "store_goals_page_swap";
    public const string QuestsPointsReceiveSoundKey = "store_quests_points_receive";
    public const int MaxGoalsCountOnScreen = 5;

    [InjectOptional, NotCopied]
    private ConfUIWindow? _confWindow = null;

    [InjectOptional, NotCopied]
    private ConfUIStoreGoalsMainLocalization? _confLocalization = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    public ProgressBarWithMilestones? _progressBar;
    public AnimatedCustomLayout? _animatedCustomLayout;
    /// <summary>
    /// Order matters: the holder at index i gets the model of day i + 1.
    /// </summary>
    public List<StoreGoalsDayToggleModelHolder> _storeGoalsDayToggleModelHolders = [];
    /// <summary>
    /// Ordered by streak length, since TargetTransform indexes it with the star count.
    /// </summary>
    public List<Node> _weeklyStarFlyTargets = [];
    public List<CanvasGroup> _inputLockGroups = [];
    public Node? _tutorial;
    public float _unlockGoalsBeforePause = 1f;
    public float _unlockGoalsDelay = 1f;
    public float _unlockGoalsAfterPause = 1f;
    public float _tutorialStartDelay = 0.1f;

    [NotCopied]
    private readonly List<StoreGoalsDayToggleModel> _storeGoalsDayToggleModels = [];

    [NotCopied]
    private ActivityStoreGoals? _activityStoreGoals;

    [NotCopied]
    private ActivityFinish? _finishPart;

    /// <summary>
    /// Belongs to the latest unlock animation: a new run cancels and disposes the previous source,
    /// and OnDestroyed does the same for the last one.
    /// </summary>
    [NotCopied]
    private CancellationTokenSource? _unlockAnimationCts;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private double _tutorialStartTime;

    /// <summary>
    /// The bar's state as OnUpdate last saw it, kept so that only a change from moving to resting
    /// triggers a claim.
    /// </summary>
    [NotCopied]
    private bool _isProgressAnimated;

    [NotCopied]
    private bool _isTutorActivated;

    /// <summary>
    /// The part that was told the screen is shown, or null while none has been. It guards against
    /// registering twice and makes OnDisabled report to the same part.
    /// </summary>
    [NotCopied]
    private ActivityStoreGoals? _shownToPart;

    public ViewModelList<GoalTracker> DailyGoals { get; } = new();
    public Property<INewTooltipContent?> TokenDescriptionTooltip { get; } = new();
    public Property<StoreGoalsWinStreakTooltip?> WinStreakDescriptionTooltip { get; } = new();
    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> ClaimGoalRewardSound { get; } = new() { Value = "" };
    public Property<string> ProgressBarFillSound { get; } = new() { Value = "" };
    public Property<string> ProgressBarMilestoneSound { get; } = new() { Value = "" };
    public Property<string> PageSwapSound { get; } = new() { Value = "" };
    public Property<string> QuestsPointsReceiveSound { get; } = new() { Value = "" };
    public Property<int> Day { get; } = new();
    public Property<int> WinStreakCounter { get; } = new();

    /// <summary>The event part, for the bar, the streak and the counters of the template.</summary>
    public ActivityStoreGoals? Part => _activityStoreGoals;

    public IReadOnlyList<StoreGoalsDayToggleModel> DayToggles => _storeGoalsDayToggleModels;

    /// <summary>
    /// The counter rises only after a landing, so it is the index of the next star's place: with 5
    /// targets a count of 0 gives the first and 2 the third, while 7 is clamped to the last.
    /// </summary>
    public Node? TargetTransform =>
        _weeklyStarFlyTargets.Count == 0
            ? null
            : _weeklyStarFlyTargets[Math.Clamp(WinStreakCounter.Value, 0, _weeklyStarFlyTargets.Count - 1)];

    public Node? Transform => Node;

    public CancellationToken Token => DestroyToken;

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        TextTitle.Value = _confLocalization?.title ?? "";
        TokenDescriptionTooltip.Value = new TextTooltipContent
        {
            Text = _confLocalization?.tokens_tooltip ?? "",
            MaxWidth = 800,
        };
        WinStreakDescriptionTooltip.Value = new StoreGoalsWinStreakTooltip(
            _confLocalization?.win_streak_tooltip_description_1 ?? "",
            _confLocalization?.win_streak_tooltip_description_2 ?? "",
            _confLocalization?.win_streak_tooltip_description_3 ?? ""
        );
        // The sounds are read before the first SwitchDay, which copies the claim sound into each
        // goal it lists.
        ClaimGoalRewardSound.Value = Sound(ClaimGoalRewardSoundKey);
        ProgressBarFillSound.Value = Sound(ProgressBarFillSoundKey);
        ProgressBarMilestoneSound.Value = Sound(ProgressBarMilestoneSoundKey);
        PageSwapSound.Value = Sound(PageSwapSoundKey);
        QuestsPointsReceiveSound.Value = Sound(QuestsPointsReceiveSoundKey);
        // Emptied first so that a repeated injection does not append a second set of toggles.
        _storeGoalsDayToggleModels.Clear();
        for (var i = 0; i < _storeGoalsDayToggleModelHolders.Count; i++)
        {
            var model = new StoreGoalsDayToggleModel(i + 1);
            model.RefreshLocalization(_confLocalization?.toogle_tag_day ?? "");
            model.OnClick += SwitchDay;
            _storeGoalsDayToggleModelHolders[i].SetViewModel(model, false);
            _storeGoalsDayToggleModels.Add(model);
        }
        _activityStoreGoals = _activity?.FindImplementation<ActivityStoreGoals>();
        if (_activityStoreGoals is { } part)
        {
            // Needs the toggles built above, because it also marks the selected one. Opening
            // passes false to stay silent.
            SwitchDay(part.DayNum.Value, false);
            WinStreakCounter.Value = part.WinStreakCounter.Value;
            if (part.IsPlayGoalsUnlockAnimation)
            {
                // Runs after SwitchDay because the animation works on the goals listed at that
                // moment. Its code up to the first wait runs at once, so the goals are already
                // marked when the next line executes.
                PlayGoalsUnlockAnimationAsync().Forget();
                part.ResetDailyContextShowNeed();
            }
        }
        SubscribeTimeExpired();
        RefreshTogglesState();
        // Removing before adding keeps a single handler per event if injection runs again with the
        // same part.
        UnSubscribe();
        Subscribe();
        SetViewModel(this, false);
        // A window enabled before its injection found the part registers now.
        if (Node.ActiveInHierarchy && _shownToPart is null)
            OnEnabled();
    }

    public void SwitchDay(int day) => SwitchDay(day, true);

    /// <summary>
    /// Rebuilds the goal list for a day counted from 1, then updates the toggles, the sound and the
    /// layout. Day starts at 0, so the first call with a real day passes the equality check;
    /// choosing the open day again does nothing.
    /// </summary>
    public void SwitchDay(int day, bool soundFx)
    {
        if (day == Day.Value)
            return;
        Day.Value = day;
        if (_activityStoreGoals is { GoalsTrackers.Count: > 0 } part)
        {
            DailyGoals.Clear();
            // Days start at 1 and the list at 0: with 7 lists, day 3 reads index 2, and day 9 is
            // held at index 6 instead of running off the end.
            var list = part.GoalsTrackers[Math.Clamp(day - 1, 0, part.GoalsTrackers.Count - 1)];
            DailyGoals.AddRange(list.Goals.Take(MaxGoalsCountOnScreen));
            foreach (var goal in DailyGoals)
                goal.ClaimSound.Value = ClaimGoalRewardSound.Value;
            DailyGoals.ForceUpdate();
        }
        foreach (var toggle in _storeGoalsDayToggleModels)
            toggle.SetEnableState(toggle.DayNumValue == day);
        if (soundFx && PageSwapSound.Value.Length > 0 && _soundProvider is { } sounds)
            sounds.PlayOnceAt(PageSwapSound.Value, System.Numerics.Vector3.Zero);
        // Comes last, once the new day's goals are in the list the layout has to arrange.
        _animatedCustomLayout?.ForceInstantSort();
    }

    /// <summary>
    /// Days after the current one are locked: on day 3, toggles 1 to 3 are open and 4 onwards are
    /// locked. A locked day shows neither the all-done mark nor a notification count, whatever the
    /// part holds for it.
    /// </summary>
    public void RefreshTogglesState()
    {
        if (_activityStoreGoals is not { } part)
            return;
        foreach (var toggle in _storeGoalsDayToggleModels)
        {
            var locked = part.DayNum.Value < toggle.DayNumValue;
            toggle.SetLockedState(locked);
            toggle.SetAllDoneState(!locked && part.GetAllDoneStateByDay(toggle.DayNumValue));
            toggle.SetNotificationCount(locked ? 0 : part.GetRewardsReadyToClaimByDay(toggle.DayNumValue));
        }
    }

    public void Subscribe()
    {
        if (_activityStoreGoals is not { } part)
            return;
        part.RewardsReadyToClaim.OnValueChanged += RefreshTogglesState;
        part.DayNum.OnValueChanged += RefreshTogglesState;
    }

    public void UnSubscribe()
    {
        if (_activityStoreGoals is not { } part)
            return;
        part.RewardsReadyToClaim.OnValueChanged -= RefreshTogglesState;
        part.DayNum.OnValueChanged -= RefreshTogglesState;
    }

    /// <summary>The new day's goals open one after another while the window holds the player's taps.</summary>
    public async Task PlayGoalsUnlockAnimationAsync()
    {
        _unlockAnimationCts?.Cancel();
        _unlockAnimationCts?.Dispose();
        // Linked to the screen's own token, so destroying the screen ends the waits as well as a
        // newer run does.
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        _unlockAnimationCts = cts;
        var token = cts.Token;
        foreach (var group in _inputLockGroups)
            group.Interactable = false;
        try
        {
            // A copy, because SwitchDay can refill DailyGoals during the waits, and changing a
            // list while it is enumerated would throw.
            var snapshot = DailyGoals.ToList();
            foreach (var goal in snapshot)
                goal.IsPreUnlockAnimation.Value = true;
            // Cancellation does not surface as an exception here, so the token has to be checked
            // after the wait.
            await Frames.Delay(_unlockGoalsBeforePause, token).SuppressCancellation();
            if (token.IsCancellationRequested)
                return;
            var first = true;
            foreach (var goal in snapshot)
            {
                if (token.IsCancellationRequested)
                    return;
                // A goal that left the list through a day switch is skipped without spending a
                // delay on it.
                if (!DailyGoals.Contains(goal))
                    continue;
                if (!first && _unlockGoalsDelay > 0)
                {
                    await Frames.Delay(_unlockGoalsDelay, token).SuppressCancellation();
                    if (token.IsCancellationRequested)
                        return;
                    // Checked again because the player's day may have changed during the delay
                    // just awaited.
                    if (!DailyGoals.Contains(goal))
                        continue;
                }
                first = false;
                // Setting true notifies the bindings and starts the goal's animation; both flags
                // are then lowered without an event, so the reset itself triggers nothing on
                // screen.
                goal.IsUnlockAnimation.Value = true;
                goal.IsPreUnlockAnimation.SetValueWithoutEvent(false);
                goal.IsUnlockAnimation.SetValueWithoutEvent(false);
            }
            await Frames.Delay(_unlockGoalsAfterPause, token).SuppressCancellation();
        }
        finally
        {
            // Reached on the early returns too, so a cancelled run also gives input back, except
            // when the screen is already destroyed.
            if (!IsDestroyed)
                foreach (var group in _inputLockGroups)
                    group.Interactable = true;
        }
    }

    public IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount) => Resolve(itemAmount.ProtoId);

    /// <summary>
    /// Tokens fly to the progress bar and weekly stars to this screen, which places them by
    /// TargetTransform and counts them in TriggerFlyFinish. Other items get null, as does
    /// everything while the part is missing.
    /// </summary>
    public IItemFlyTarget? Resolve(uint protoId)
    {
        if (_activityStoreGoals is not { } part)
            return null;
        if (protoId == part.TokenProtoId)
            return _progressBar;
        return protoId == part.WeeklyStarProtoId ? this : null;
    }

    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) { }

    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        if (_activityStoreGoals is not { } part || landedItemProtoId != part.WeeklyStarProtoId)
            return;
        // The shown count was copied at injection and grows by one per landing, regardless of the
        // amount. It rises before the claim is tried, so the new star is already visible when the
        // chest opens.
        WinStreakCounter.Value += 1;
        if (part.TryClaimWinStreakReward())
            part.ShowWinStreakChest(true);
        else if (part.IsShowWinStreakWidget.Value)
            _tutorial?.SetActive(true);
    }

    public void Close() => _self?.Close();

    protected override void OnCreated()
    {
        base.OnCreated();
        SetViewModel(this, false);
        // Sets the earliest moment for the tutorial: created at 12.0 with the default delay,
        // OnUpdate may show it from 12.1.
        _tutorialStartTime = (World.Current?.Time.Time ?? 0) + _tutorialStartDelay;
    }

    protected override void OnStarted()
    {
        _animatedCustomLayout?.Node.SetActive(true);
        foreach (var holder in Node.GetComponentsInChildren<ActivityStoreGoalsHolder>(true))
            holder.Hold(_activityStoreGoals);
    }

    protected override void OnEnabled()
    {
        // Does nothing when the window is enabled before injection; FinishInjection then calls
        // this method again, and the null check stops a second registration.
        if (_activityStoreGoals is { } part && _shownToPart is null)
        {
            RewardsVFX.RegisterRewardsCustomResolver(this, [part.TokenProtoId, part.WeeklyStarProtoId]);
            part.SetMainScreenShown(true);
            _shownToPart = part;
        }
        SubscribeTimeExpired();
    }

    protected override void OnDisabled()
    {
        // Mirrors OnEnabled, and clearing _shownToPart lets the next enabling register again.
        RewardsVFX.UnRegisterRewardsCustomResolver(this);
        _shownToPart?.SetMainScreenShown(false);
        _shownToPart = null;
        _activityStoreGoals?.ResetDailyContextShowNeed();
        if (_finishPart is not null)
            _finishPart.IsTimeExpired.OnValueChanged -= IsTimeExpiredChangedHandler;
    }

    protected override void OnUpdate()
    {
        if (_activityStoreGoals is not { } part)
            return;
        // Acts only on the frame where the bar's state flips, and claims only on the flip to
        // resting. The shown count must equal the part's progress; otherwise the claim is left to
        // a landing star in TriggerFlyFinish.
        if (_progressBar is { } bar && bar.IsAnimatingProgressOrMilestones != _isProgressAnimated)
        {
            _isProgressAnimated = bar.IsAnimatingProgressOrMilestones;
            if (
                !_isProgressAnimated
                && WinStreakCounter.Value == part.WinStreakProgress
                && part.TryClaimWinStreakReward()
            )
                part.ShowWinStreakChest(true);
        }
        if (!_isTutorActivated && (World.Current?.Time.Time ?? 0) >= _tutorialStartTime)
        {
            // Set even when the widget is not to be shown, so this timed check happens once; later
            // only a landing star can bring the tutorial up.
            _isTutorActivated = true;
            if (part.IsShowWinStreakWidget.Value)
                _tutorial?.SetActive(true);
        }
    }

    protected override void OnDestroyed()
    {
        UnSubscribe();
        // Cancelled before disposal so that a pending wait of the unlock animation is released.
        _unlockAnimationCts?.Cancel();
        _unlockAnimationCts?.Dispose();
        _unlockAnimationCts = null;
        base.OnDestroyed();
    }

    /// <summary>
    /// Called from both injection and enabling, so the handler is removed before it is added and
    /// stays single. The finish part is looked up until found and then kept; without one the window
    /// does not close on expiry.
    /// </summary>
    private void SubscribeTimeExpired()
    {
        _finishPart ??= _activity?.FindImplementation<ActivityFinish>();
        if (_finishPart is null)
            return;
        _finishPart.IsTimeExpired.OnValueChanged -= IsTimeExpiredChangedHandler;
        _finishPart.IsTimeExpired.OnValueChanged += IsTimeExpiredChangedHandler;
    }

    private void IsTimeExpiredChangedHandler()
    {
        if (_finishPart?.IsTimeExpired.Value == true)
            Close();
    }

    /// <summary>
    /// Finds the prefab configured for a sound key. A missing window config or key gives an empty
    /// string, which SwitchDay takes as no sound to play.
    /// </summary>
    private string Sound(string key) =>
        _confWindow?.sounds.FirstOrDefault(s => s.key == key) is { } item ? item.prefab : "";
}
