using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The claim of a stage with its presentation, and the start and end of the session.</summary>
public sealed partial class ActivitySuperDrop
{
    private bool _uiContextFinishActionRegistered;
    private UIWaitSequencer? _sequencer;
    private int _presentations;

    /// <summary>Raised after each claim; the event's windows close on it so that the drop is not covered.</summary>
    public event Action? OnStageRewarding;

    // Only the first unclaimed stage pays: the index it moves on is the saved mark of what was paid, so a claim of a
    // stage already paid, or of one whose earlier stages are not, would pay a stage twice and skip others.
    public void ClaimStage(int stageIndex)
    {
        if (IsInactive || Activity.State != EnumActivityState.ACTIVE)
            return;
        PayStage(stageIndex, sequencer =>
        {
            _presentations++;
            sequencer.StartPlayback(() => _presentations--);
        });
    }

    // Pays the first unclaimed stage once its points are there, and hands its presentation on to be played.
    private void PayStage(int stageIndex, Action<UIWaitSequencer> present)
    {
        if (stageIndex != _data.current_stage_index)
            return;
        if (_confSuperDropStagesVariant is not { } variant || stageIndex >= variant.stages.Count)
            return;
        var stage = variant.stages[stageIndex];
        if (_data.total_points < stage.points_required)
            return;
        var rewards = GenerateRewards(stage);
        _data.current_stage_index++;
        _data.applied_points = Math.Max(_data.applied_points, stage.points_required);
        if (ProgressParams.Value is { } progress && progress.CurrentScores < stage.points_required)
            progress.SetCurrentScores(stage.points_required);
        Grant(rewards, stage, stageIndex);
        // The parcel and the mark that it was paid are written together at once: a game killed while its drop plays
        // finds the parcel paid, neither lost with the drop the player saw nor offered again.
        _factory.Find<Saves.ILocalSave>()?.SaveLocal();
        var sequencer = new UIWaitSequencer();
        sequencer.Submit(RewardWindow(stageIndex).ShowSequence(null));
        sequencer.Submit(new UIStepTaskAction(() => DropPresentation(stageIndex)));
        present(sequencer);
        CurrentStageIndex.Value = _data.current_stage_index;
        RefreshStageProgress();
        OnStageRewarding?.Invoke();
        _statistic?.SendStatisticStageReachedEvent(rewards);
    }

    // The board puts each reward on a free cell in the stage's wrapper, else in the inventory box; with the board
    // closed every reward goes to the inventory box through the same transaction, so a claim never loses one.
    private void Grant(List<ProtoM2Item> rewards, ConfSuperDropStage stage, int stageIndex)
    {
        using var info = _analytic.BeginEconomics<EventCustomContextRewardWithConfId>(EnumContext.SuperDropStageReward);
        info.Evt.economics_context = EnumContext.SuperDropStageReward;
        info.Evt.subcontext = (uint)stage.stage_id;
        info.Evt.event_proto_id = _data.activity_id;
        info.Evt.conf_proto_id = _currentSegment?.stages ?? 0;
        using var transaction = _economics.GetContext(info);
        if (RewardsProcessor is { } processor)
            processor.RewardsProcess(rewards, transaction, GetM2Wrapper(stageIndex), true);
        else
            foreach (var reward in rewards)
                transaction.Add(reward.id, 1);
    }

    private RewardWindowBuilder RewardWindow(int stageIndex)
    {
        var shown = Proto.activity_reward_item;
        var item = shown.Count > 0 ? shown[Math.Clamp(stageIndex, 0, shown.Count - 1)] : 0u;
        return new RewardWindowBuilder(_factory, new ItemAmount { proto_id = item, amount = 1 })
            .WithTitle(Proto.reward_title)
            .WithDescription(Proto.reward_description)
            .WithTapToContinueText(Proto.reward_tap_to_continue)
            .WithBigRewardIfSingle();
    }

    public ProtoM2ItemWrapper? GetM2Wrapper(int stageIndex) =>
        Proto.m2_wrappers.Count == 0
            ? null
            : _configs.Find<ProtoM2ItemWrapper>(
                Proto.m2_wrappers[Math.Clamp(stageIndex, 0, Proto.m2_wrappers.Count - 1)]
            );

    private async Task DropPresentation(int stageIndex)
    {
        if (_activityWidnowsPart is null)
            return;
        var window = await _activityWidnowsPart.ShowAsync(EnumActivityUIKey.REWARD_UI);
        if (window?.Visuals?.GetComponentInChildren<UISuperDropRewardScreen>() is not { } screen)
            return;
        screen.Setup(stageIndex);
        await Frames.DelayMilliseconds((int)Math.Round(screen.TimeToDropSeconds * 1000, MidpointRounding.ToEven));
        await RewardingAnimation();
    }

    /// <summary>Flies the rewards the claim put on the board, one after another.</summary>
    public async Task RewardingAnimation()
    {
        if (RewardsProcessor is not { } processor)
            return;
        await processor.StartAnimation(Vector3.Zero, Proto.reward_drop_interval_seconds);
    }

    public void Tick() => CheckFinishStep();

    private void CheckFinishStep()
    {
        if (!_gameplayStateMachine.StateIs<M2State>() || _uiContextFinishActionRegistered || !IsFinishActionReady())
            return;
        _uiContextFinishActionRegistered = true;
        _uiScheduler.Add(
            IsFinishActionReadyAndRegistered,
            GetFinishActionStep,
            EnumUISchedulerPreset.SUPER_DROP_END,
            (int)EnumUIContextItemFlags.M2,
            FinishStepCancel
        );
    }

    /// <summary>
    /// The session is over: its time ran out, or every stage is claimed and the last drop has landed, so that the
    /// victory window follows the drop rather than covering it.
    /// </summary>
    public bool IsFinishActionReady() =>
        _confSuperDropStagesVariant is { } variant
        && !IsInactive
        && Activity.State is EnumActivityState.ACTIVE or EnumActivityState.FINISH
        && (
            _time.CurrentTimeStamp >= _data.session_finish_stamp
            || (_data.current_stage_index >= variant.stages.Count && _presentations == 0)
        );

    public bool IsFinishActionReadyAndRegistered() => IsFinishActionReady() && _uiContextFinishActionRegistered;

    public IUIWaitSequenceStep GetFinishActionStep()
    {
        var finish = new UIWaitSequencer();
        // A stage whose points came as the session ended, before any bar ran to its mark, is paid now, its window
        // and drop shown before the end's own window: the session's end never takes a parcel the player reached.
        if (_confSuperDropStagesVariant is { } variant)
            while (
                _data.current_stage_index < variant.stages.Count
                && _data.total_points >= variant.stages[_data.current_stage_index].points_required
            )
                PayStage(_data.current_stage_index, stage => finish.Submit(stage));
        var allClaimed = _data.current_stage_index >= (_confSuperDropStagesVariant?.stages.Count ?? 0);
        _sequencer = finish;
        _sequencer.Submit(new UIStepTaskAction(allClaimed ? OpenVictoryWindow : OpenDefeatWindow));
        _sequencer.Submit(new UIStepTaskWait(0.25f));
        _sequencer.Submit(
            new UIStepAction(
                () =>
                {
                    if (Activity.State != EnumActivityState.COOLDOWN)
                        Activity.ChangeState(EnumActivityState.COOLDOWN);
                    _data.finished = true;
                },
                executeOnStop: true
            )
        );
        return _sequencer;
    }

    public void FinishStepCancel() => _uiContextFinishActionRegistered = false;

    public bool TryFinalize() =>
        IsInactive
        || Activity.State is not (EnumActivityState.ACTIVE or EnumActivityState.FINISH)
        || _confSuperDropStagesVariant is null
        || _data.finished;

    public bool InCooldown() => _finishPart is { IsTimeExpired.Value: false };

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (prevState == EnumActivityState.INCOMING && newState == EnumActivityState.ACTIVE)
            StartSession();
        else if (newState == EnumActivityState.FINISH && prevState == EnumActivityState.ACTIVE)
            _statistic?.SendStatisticFinishEvent();
        else if (newState == EnumActivityState.FINISH && prevState == EnumActivityState.INCOMING)
        {
            _cumulStatsPart?.Reset();
            _data.finished = true;
            _m2IconPart?.SetEnabled(false);
            _statistic?.SendStatisticFinishEvent();
        }
    }

    private void StartSession()
    {
        _cumulStatsPart?.Reset();
        _statistic?.SendStatisticActivationEvent();
        _data.session_finish_stamp = _time.CurrentTimeStamp + (long)Proto.duration;
        SessionFinishStamp.Value = _data.session_finish_stamp;
        if (!_activityManager.GetOneTimeWelcomeState(Activity.ActivityType))
            _uiScheduler.Add(
                () => Activity.State == EnumActivityState.ACTIVE && _gameplayStateMachine.StateIs<M2State>(),
                () => new UIStepTaskAction(OpenMainWindow),
                EnumUISchedulerPreset.SUPER_DROP_START,
                (int)EnumUIContextItemFlags.M2
            );
    }

    /// <summary>The board widget's tap: the main window while the session runs, its end once it is over.</summary>
    [UIKit.Mvvm.BindableMethod]
    public void OnWidgetIconClick()
    {
        if (IsInactive || _confSuperDropStagesVariant is not { } variant)
            return;
        if (Activity.State is not (EnumActivityState.ACTIVE or EnumActivityState.FINISH))
        {
            _data.finished = true;
            return;
        }
        if (_data.current_stage_index >= variant.stages.Count)
            OpenVictoryWindow().Forget();
        else if (_time.CurrentTimeStamp < SessionFinishStamp.Value)
        {
            FillProgressParams();
            _activityWidnowsPart?.ShowMainScreen();
        }
        else
            OpenDefeatWindow().Forget();
    }

    public async Task OpenMainWindow()
    {
        if (IsInactive || _activityWidnowsPart is null)
            return;
        _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true);
        // The bar starts from the applied score of now, so that it runs to every mark reached since.
        FillProgressParams();
        await _activityWidnowsPart.ShowAsync(EnumActivityUIKey.MAIN_UI);
    }

    public async Task OpenVictoryWindow()
    {
        if (IsInactive || _activityWidnowsPart is null)
            return;
        await _activityWidnowsPart.ShowAsync(EnumActivityUIKey.WIN_UI);
        await Frames.DelayMilliseconds(250);
    }

    public async Task OpenDefeatWindow()
    {
        if (IsInactive || _activityWidnowsPart is null)
            return;
        await _activityWidnowsPart.ShowAsync(EnumActivityUIKey.DEFEAT_UI);
        await Frames.DelayMilliseconds(250);
        _data.finished = true;
    }
}
