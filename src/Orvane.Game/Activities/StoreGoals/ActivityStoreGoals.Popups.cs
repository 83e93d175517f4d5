/*
 * Feeds the event's windows through bindable properties and decides when the event may put
 * something on the screen by itself. Ticks call CheckFinishStep, CheckDailyContextShowStep and
 * CheckWidgetContextShowStep; when its readiness test passes, a check raises a registered flag, so
 * later ticks leave it alone, and hands a UIWaitSequencer to the scheduler or plays it directly.
 * The matching cancel method lowers the flag again. The closing built by GetFinishActionStep leads
 * from one week to the next: it pays leftovers while it is being built, shows the windows, then
 * runs Reset followed by Init.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Tutorial;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>A completed goal waiting for its widget, and the game-clock second from which it may show.</summary>
public sealed record GoalTrackerShowWidgetData(GoalTrackerVisualData Data, double Time);

// What the event's windows see of a week, its popups, and the closing of a week.
public sealed partial class ActivityStoreGoals
{
    /// <summary>
    /// Filled when goals complete and emptied from the front; the readiness test looks at the time
    /// of the first entry only, so a later entry waits behind it even when its own time has come.
    /// </summary>
    private readonly List<GoalTrackerShowWidgetData> _goalsCompletedEvents = [];
    private UIWaitSequencer? _sequencer;
    private bool _uiContextFinishActionRegistered;
    /// <summary>
    /// Up while a closing started from OpenMainScreen plays: it makes IsFinishActionReady false, so
    /// the next tick cannot queue a second closing of the same week.
    /// </summary>
    private bool _uiContextFinishActionLockRegistration;
    private bool _uiContextDailyShowRegistered;
    private bool _uiContextDailyShowNeed;
    private bool _uiContextWidgetShowRegistered;
    /// <summary>
    /// A count and not a flag, so a second show before the first hide still leaves the window
    /// counted as up; the widget waits until it is back at zero.
    /// </summary>
    private int _mainScreensShown;

    public Property<ProgressBarWithMilestonesParams?> ProgressParams { get; } = new();
    public Property<TooltipRewardsContent?> WinStreakChestRewardsTooltip { get; } = new();
    public Property<RewardsTooltipContent?> LastMilestoneRewardsTooltip { get; } = new();
    public Property<long> TokensAddAmountEconomicsTrigger { get; } = new();
    public Property<uint> TotalScores { get; } = new();
    public Property<int> DayNum { get; } = new();
    public Property<int> WinStreakCounter { get; } = new();
    public Property<int> RewardsReadyToClaim { get; } = new();
    public Property<bool> WinStreakReceived { get; } = new();
    public Property<bool> IsFirstActivityStart { get; } = new();
    public Property<bool> IsShowWinStreakWidget { get; } = new();

    public ProgressBarWithMilestonesParams? MilestoneRewardParams => ProgressParams.Value;

    /// <summary>The goal the completed-goal widget shows now.</summary>
    public GoalTrackerVisualData? CompletedGoalTrackerVisualData { get; private set; }

    /// <summary>A new day began and the main window has not been shown since: it plays its unlock animation.</summary>
    public bool IsPlayGoalsUnlockAnimation => _uiContextDailyShowNeed;

    /// <summary>The completed goals waiting for their widget, first to show first.</summary>
    public IReadOnlyList<GoalTrackerShowWidgetData> GoalsCompletedEvents => _goalsCompletedEvents;

    [BindableMethod]
    public void ShowMainScreen() => OpenMainScreen().Forget();

    // The main window, or the closing of an ended week when that waits; done once the window is up.
    private async Task OpenMainScreen()
    {
        if (IsInactive)
            return;
        // A closing that is queued but has not started takes the place of the main window.
        // Lowering the registered flag makes the scheduler's own condition fail, so the queued
        // entry does not run as well, and the lock keeps the next tick from queueing another until
        // FinishStepCancel lowers it.
        if (_uiContextFinishActionRegistered && IsFinishActionReady())
        {
            _uiContextFinishActionRegistered = false;
            _uiContextFinishActionLockRegistration = true;
            GetFinishActionStep().Play(FinishStepCancel);
            return;
        }
        if (_activityFinish?.IsTimeExpired.Value == true)
        {
            _log.Error("ActivityStoreGoals: try show main screen but time is expired");
            return;
        }
        if (_activityWidnowsPart is { } windows && windows.HasWindow(EnumActivityUIKey.MAIN_UI))
            await windows.ShowAsync(EnumActivityUIKey.MAIN_UI);
    }

    public void ResetDailyContextShowNeed() => _uiContextDailyShowNeed = false;

    /// <summary>The main window shows or hides; done goals wait for their widget while it is up, as it shows them.</summary>
    public void SetMainScreenShown(bool shown) => _mainScreensShown = Math.Max(0, _mainScreensShown + (shown ? 1 : -1));

    public void FillProgressParams()
    {
        // The old bar must let go of the handler, or a late change of its score would still apply
        // progress to the new week's track.
        if (ProgressParams.Value is { } previous)
            previous.OnScoresChanged -= OnScoresChangedHandler;
        if (_milestoneTracker is not { } track)
        {
            ProgressParams.Value = null;
            TotalScores.Value = 0;
            return;
        }
        var models = track.GetMilestonesModels();
        // The last milestone is the final chest and takes the chest's prefab and title, the others
        // the shared title and description: of five models, 0 to 3 get texts and 4 the chest.
        for (var i = 0; i < models.Count; i++)
            if (i < models.Count - 1)
                models[i]
                    .SetRewardTitleDescription(
                        _proto.milestone_rewarding_title,
                        _proto.milestone_rewarding_description
                    );
            else
                models[i].SetChestPrefab(_proto.goals_final_chest, _proto.goals_final_chest_title);
        // The bar starts at the progress already applied and not at the total, so the points
        // gained since then are left for it to run through; its OnScoresChanged then applies them
        // and the milestones pay.
        var bar = new ProgressBarWithMilestonesParams(models, track.AppliedProgress);
        bar.OnScoresChanged += OnScoresChangedHandler;
        ProgressParams.Value = bar;
        TotalScores.Value = track.TotalProgress;
    }

    /// <summary>
    /// The main window opens on today's errands: each row's picture and prizes, and the track's prizes, load with it.
    /// </summary>
    public IUWindowAssetDeps? WindowAssets(EnumActivityUIKey key)
    {
        if (key != EnumActivityUIKey.MAIN_UI)
            return null;
        var goals = DayList(DayNum.Value)?.Goals.Take(UIStoreGoalsMainScreen.MaxGoalsCountOnScreen).ToList() ?? [];
        IEnumerable<ProgressBarMilestoneViewModel> track = ProgressParams.Value?.Rewards ?? [];
        return new RewardWidgetAssets(
            _configs,
            null,
            [.. goals.SelectMany(g => g.RewardItems), .. track.SelectMany(m => m.RewardsList)],
            goals.Select(g => g.GoalIcon.Value)
        );
    }

    /// <summary>The main window's bar has run to <paramref name="value"/>: the milestones it passed pay now.</summary>
    public void OnScoresChangedHandler(uint value) => _milestoneTracker?.ApplyProgress(value);

    /// <summary>
    /// The delay is turned into a fixed moment when the entry is added: a goal done at second 120
    /// with a delay of 2 may show from 122.
    /// </summary>
    public void OnGoalBeforeCompleteHandler(GoalTracker goal) =>
        _goalsCompletedEvents.Add(new GoalTrackerShowWidgetData(goal.GetVisualData(), GameNow + goal.WidgetDelay));

    public bool IsDailyContextShowReady() =>
        IsRunningState && !IsInactive && _uiContextDailyShowNeed && _activityFinish?.IsTimeExpired.Value == false;

    /// <summary>
    /// The day's popup opens the main window and ends once the window is up, which spends the day's need: until then it
    /// stays registered, so the day's popup is asked for once.
    /// </summary>
    public UIWaitSequencer GetDailyContextShowStep() =>
        new UIWaitSequencer().Submit(new UIStepTaskAction(OpenMainScreen));

    public void DailyContextShowStepCancel() => _uiContextDailyShowRegistered = false;

    /// <summary>
    /// Everything must hold at once: a running week, no tutorial, a due first entry, the main
    /// window down, and an active placeholder with no earlier widget in it.
    /// CheckWidgetContextShowStep tests this right before it takes the entry.
    /// </summary>
    public bool IsWidgetContextShowReady() =>
        IsRunningState
        && !IsInactive
        && !IsTutorialActive
        && _activityFinish?.IsTimeExpired.Value == false
        && _goalsCompletedEvents.Count > 0
        && _goalsCompletedEvents[0].Time <= GameNow
        && _mainScreensShown == 0
        && UIWidgetPlaceholder.ActivePlaceholder is not null
        && !UIWidgetPlaceholder.HasWidget(_proto.complete_goal_widget)
        && !WindowOverTheScreen();

    // The done errand's card draws above every window; it waits until the player is back on the town or the board.
    private static bool WindowOverTheScreen() =>
        !Orvane.UIKit.Windows.UI.IsNull
        && Orvane.UIKit.Windows.UI.Instance.Windows.Any(w =>
            w.Wnd.HasVisuals()
            && w.Wnd is not Orvane.Game.Lobby.UIMainMenuWindow and not Orvane.Game.Board.Screen.UIM2Window
        );

    /// <summary>
    /// Takes the first entry off the queue at once, so the queue must not be empty, and a showing
    /// that is cut short is not repeated.
    /// </summary>
    public UIWaitSequencer GetWidgetContextShowStep()
    {
        var entry = _goalsCompletedEvents[0];
        CompletedGoalTrackerVisualData = entry.Data;
        _goalsCompletedEvents.RemoveAt(0);
        return new UIWaitSequencer().Submit(new UIStepTaskAction(ShowWidgetScreen));
    }

    public void WidgetContextShowStepCancel() => _uiContextWidgetShowRegistered = false;

    public async Task ShowWidgetScreen()
    {
        var path = _proto.complete_goal_widget;
        UIWidgetPlaceholder.LoadWidget(path, Activity);
        // The placeholder loads over a few frames; the widget then takes itself away at the end of its play, or
        // goes at once when a window opens over the screen, since it draws above every window.
        for (var frame = 0; frame < 5 && !UIWidgetPlaceholder.HasWidget(path); frame++)
            await Frames.Next();
        // If the widget has not appeared after the five frames above, this loop ends immediately
        // and the step is over, so a widget that does not load cannot hold up the sequence.
        while (UIWidgetPlaceholder.HasWidget(path))
        {
            if (WindowOverTheScreen())
            {
                UIWidgetPlaceholder.UnloadWidget(path);
                break;
            }
            await Frames.Next();
        }
    }

    /// <summary>
    /// Expired time alone is not enough: CheckNewWeek must normally have seen the calendar reach a
    /// later week as well, because the last step of the closing sets up the week that holds then.
    /// </summary>
    public bool IsFinishActionReady() =>
        IsRunningState
        && !IsInactive
        && _activityFinish?.IsTimeExpired.Value == true
        && _isNewWeekStarted
        && !_uiContextFinishActionLockRegistration;

    public bool IsFinishActionReadyAndRegistered() => IsFinishActionReady() && _uiContextFinishActionRegistered;

    public void FinishStepCancel()
    {
        _uiContextFinishActionRegistered = false;
        _uiContextFinishActionLockRegistration = false;
    }

    /// <summary>
    /// The closing of a week: what the player left unclaimed is paid and listed, milestone chests still due show,
    /// the win-streak chest pays or the lost-star window tells the streak is gone, and then the next week starts.
    /// </summary>
    public UIWaitSequencer GetFinishActionStep()
    {
        // Call this only when the closing is about to play: goal rewards are received and
        // milestone progress is applied while the sequence is being built, and only the windows,
        // the streak and the change of week wait for their step.
        _sequencer = new UIWaitSequencer();
        var late = new List<ItemAmount>();
        var stock = _factory.Get<ConfStockMap>();
        foreach (var day in _goalsTrackers)
        {
            // Unlocking comes first, so a goal completed on a day that was still locked is closed
            // like the others.
            day.SetLockedState(false);
            foreach (var goal in day.Goals)
                if (goal.State == GoalState.COMPLETED)
                {
                    foreach (var item in goal.RewardItems)
                        AddLateItem(late, item, stock);
                    goal.ReceiveRewards();
                }
        }
        var windows = new List<RewardWindowBuilder>();
        var track = _milestoneTracker;
        if (track is not null && ProgressParams.Value is { } bar)
            for (var i = 0; i < track.MilestoneCount; i++)
            {
                if (track.GetMilestoneState(i) != MilestoneState.PENDING || i >= bar.Rewards.Count)
                    continue;
                var model = bar.Rewards[i];
                if (model.IsChestReward())
                    windows.Add(model.GetRewardWindowBuilder(_factory));
                else
                    foreach (var item in model.RewardsList)
                        AddLateItem(late, item, stock);
            }
        if (late.Count > 0)
        {
            // Progress is applied to one point short of the total, and the callback after the late
            // window applies the rest. With a total of 100, 99 is applied here, so a milestone due
            // at exactly 100 pays only once that window has been shown. The pattern skips a total
            // of 0, where subtracting one from an unsigned number would wrap.
            if (track is { TotalProgress: not 0 })
                track.ApplyProgress(track.TotalProgress - 1);
            var lateWindow = new RewardWindowBuilder(_factory, late);
            if (_proto.late_rewarding_title.Length > 0)
                lateWindow.WithTitle(_proto.late_rewarding_title);
            if (_proto.late_rewarding_description.Length > 0)
                lateWindow.WithDescription(_proto.late_rewarding_description);
            // The late window must be first in the list, because the loop below ties the remaining
            // progress to index 0.
            windows.Insert(0, lateWindow);
        }
        else
            track?.ApplyProgress();
        for (var i = 0; i < windows.Count; i++)
        {
            _sequencer.Submit(windows[i].WithFlyRewardsToOverlayCounters(false).ShowSequence(null));
            if (i == 0 && late.Count > 0)
                _sequencer.SubmitSimpleCallback(() => _milestoneTracker?.ApplyProgress());
        }
        // A filled track lets the streak go on, and the chest is claimed only when this step is
        // reached; TryClaimWinStreakReward returns false while the streak is below its target or
        // already paid, and then no window shows.
        if (track is not null && track.TotalProgress >= track.MaxTarget)
            _sequencer.Submit(
                new UIStepTaskAction(async () =>
                {
                    if (TryClaimWinStreakReward())
                        await GetWinStreakWindowBuilder(false).TryShow(null);
                })
            );
        else if (WinStreakProgress > 0)
            _sequencer.Submit(new UIStepTaskAction(ShowLostStarScreen));
        // Decided while the sequence is built and captured by the callback: with a target of 500,
        // a total of 500 carries the streak into the next week and 499 drops it.
        var keep = track is not null && track.TotalProgress >= track.MaxTarget;
        _sequencer.SubmitSimpleCallback(() =>
        {
            if (IsInactive)
                return;
            // The order matters: Reset leaves week_index at 0, which is what makes Init choose a
            // new week instead of restoring the old one.
            Reset(keep);
            Init();
        });
        return _sequencer;
    }

    /// <summary>
    /// Stays unfinished until the window has no visuals left, so the change of week that follows it
    /// in the closing waits for the player; without the window it ends at once.
    /// </summary>
    public async Task ShowLostStarScreen()
    {
        if (_activityWidnowsPart is null)
            return;
        var window = await _activityWidnowsPart.ShowAsync(EnumActivityUIKey.DEFEAT_UI);
        if (window is null)
            return;
        while (window.HasVisuals())
            await Frames.Tick();
    }

    public RewardWindowBuilder GetWinStreakWindowBuilder(bool itemsToOverlayScreen)
    {
        var chest = new ProtoItemChest
        {
            chest_prefab = _proto.win_streak_chest,
            content = [.. _proto.win_streak_reward_items],
        };
        var builder = new RewardWindowBuilder(_factory, chest).WithFlyRewardsToOverlayCounters(itemsToOverlayScreen);
        if (_proto.win_streak_chest_title.Length > 0)
            builder.WithTitle(_proto.win_streak_chest_title);
        return builder;
    }

    public void ShowWinStreakChest(bool itemsToOverlayScreen)
    {
        if (IsInactive)
            return;
        GetWinStreakWindowBuilder(itemsToOverlayScreen).TryShow(null).Forget();
    }

    public void DebugRestart()
    {
        if (IsInactive)
            return;
        // With no week set up, the initialisation takes the cycle that holds now.
        Reset(false);
        Init();
    }

    /// <summary>
    /// Each call adds one star; with a target of 4, four calls from zero fill the streak, the fifth
    /// pays and shows the chest, and later ones do nothing as the chest is already received.
    /// </summary>
    public void DebugAddWinStreakProgress()
    {
        if (IsInactive)
            return;
        if (WinStreakCounter.Value < _proto.win_streak_target)
            AddWeeklyStars(1);
        else if (TryClaimWinStreakReward())
            ShowWinStreakChest(false);
    }

    public void DebugShowGoalsFinalChest()
    {
        if (IsInactive)
            return;
        var last = _milestones?.milestones.Count > 0 ? _milestones.milestones[^1].reward_items : [];
        var builder = new RewardWindowBuilder(
            _factory,
            new ProtoItemChest { chest_prefab = _proto.goals_final_chest, content = [.. last] }
        );
        if (_proto.goals_final_chest_title.Length > 0)
            builder.WithTitle(_proto.goals_final_chest_title);
        builder.TryShow(null).Forget();
    }

    public void DebugShowWeeklyChest() => ShowWinStreakChest(false);

    public void DebugShowLostStarScreen()
    {
        if (IsInactive)
            return;
        _uiScheduler.Add(
            () => true,
            () => new UIStepTaskAction(ShowLostStarScreen),
            EnumUISchedulerPreset.STORE_GOALS_LOST_STAR,
            (int)EnumUIContextItemFlags.All
        );
    }

    public void DebugResetTutorial()
    {
        if (IsInactive)
            return;
        _factory.Find<TutorialManager>()?.SetState(TutorialId, EnumTutorialState.Inactive);
    }

    public void DebugShowWidgetScreen()
    {
        if (IsInactive || _goalsTrackers.Count == 0 || _goalsTrackers[0].Goals.Count < 2)
            return;
        var goal = _goalsTrackers[0].Goals[1];
        var data = goal.GetVisualData();
        data.SetProgressForced(0);
        _goalsCompletedEvents.Add(new GoalTrackerShowWidgetData(data, GameNow + goal.WidgetDelay));
    }

    public void DebugUpdateTotalScores()
    {
        if (IsInactive)
            return;
        TotalScores.Value = _milestoneTracker?.TotalProgress ?? 0;
    }

    /// <summary>Developer step: every open goal of every day reaches its target.</summary>
    public void DebugCompleteAll()
    {
        if (IsInactive)
            return;
        foreach (var day in _goalsTrackers)
        foreach (var goal in day.Goals)
            goal.DebugSetProgress((int)goal.TargetValue);
    }

    /// <summary>Developer step: the week ends now, and its closing follows on the board.</summary>
    public void DebugEndWeek()
    {
        if (IsInactive || _activityFinish is null)
            return;
        // The forced end makes the time expire, but the calendar may still be in the same week and
        // CheckNewWeek would then wait, so the flag is raised by hand.
        _activityFinish.ChangeFinishTimeForced(_time.CurrentTimeStamp);
        _isNewWeekStarted = true;
    }

    /// <summary>
    /// Queues the closing once, and only while the board state is active. GetFinishActionStep is
    /// passed as a method, so its payments happen when the scheduler calls it and not here.
    /// </summary>
    private void CheckFinishStep()
    {
        if (!_gameplayStateMachine.StateIs<M2State>() || _uiContextFinishActionRegistered || !IsFinishActionReady())
            return;
        _uiContextFinishActionRegistered = true;
        _uiScheduler.Add(
            IsFinishActionReadyAndRegistered,
            GetFinishActionStep,
            EnumUISchedulerPreset.STORE_GOALS_FINISH,
            (int)EnumUIContextItemFlags.M2,
            FinishStepCancel
        );
    }

    private void CheckDailyContextShowStep()
    {
        if (_uiContextDailyShowRegistered || !IsDailyContextShowReady())
            return;
        _uiContextDailyShowRegistered = true;
        _uiScheduler.Add(
            IsDailyContextShowReady,
            GetDailyContextShowStep,
            EnumUISchedulerPreset.STORE_GOALS_DAILY_SHOW,
            (int)EnumUIContextItemFlags.M2,
            DailyContextShowStepCancel,
            () => _uiContextDailyShowRegistered = false
        );
    }

    private void CheckWidgetContextShowStep()
    {
        if (!_ui.InputEnabled || _uiContextWidgetShowRegistered || !IsWidgetContextShowReady())
            return;
        _uiContextWidgetShowRegistered = true;
        GetWidgetContextShowStep().Play(WidgetContextShowStepCancel);
    }

    private bool IsRunningState => Activity.State is EnumActivityState.ACTIVE or EnumActivityState.FINISH;

    private static double GameNow => World.Current?.Time.Time ?? 0;

    // Tokens and stars never show among late rewards; currencies of several goals add up into one entry.
    private void AddLateItem(List<ItemAmount> late, ItemAmount item, ConfStockMap stock)
    {
        if (item.proto_id == _proto.token_item || item.proto_id == _proto.weekly_star_item)
            return;
        // Two goals giving 50 and 30 of money become one entry of 80, while two equal items that
        // are not currencies stay two entries.
        var currency =
            item.proto_id == stock.xp
            || item.proto_id == stock.energy
            || item.proto_id == stock.money
            || item.proto_id == stock.crystal
            || item.proto_id == stock.crystal_paid;
        if (currency && late.FirstOrDefault(l => l.proto_id == item.proto_id) is { } same)
        {
            same.amount += item.amount;
            return;
        }
        // A new object goes into the list, because a later merge raises its amount in place and
        // must not change the goal's own reward.
        late.Add(new ItemAmount { proto_id = item.proto_id, amount = item.amount });
    }
}
