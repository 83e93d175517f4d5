using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

// The main window shows the pending points filling the bar stage by stage. Each segment takes its points from the
// pending ones as it completes, so a window closed in the middle leaves the season where the bar stopped, with the
// rest still pending; the stages the bar reached open when the run ends or the next time the window shows them.
public sealed partial class ActivitySeasonPass : UIKit.Lists.IListSource
{
    public Property<VirtualListScrollView.Data> ScrollPosition { get; } = new();

    public void SetItem(Node view, int index)
    {
        _factory.InjectRecursive(view, []);
        if (view.GetComponent<RewardsStageModelHolder>() is { } holder && index < _stageViewModels.Count)
            holder.SetViewModel(_stageViewModels[index], false);
    }

    public void SetScrollPosition(int stage, float progress) => ScrollPosition.Force(new(stage, progress));

    public void ResetProgressAnimation()
    {
        SetScrollPosition(CurrentStageNumber.Value, 0);
        foreach (var stage in _stageViewModels)
            stage.ResetUnlockAnimation();
    }

    /// <summary>Points are waiting, or stages the bar has passed are still to be opened.</summary>
    public bool CanStartProgressAnimation() => !_rejected && (_pendingProgress > 0 || HasStagesToOpen());

    private bool HasStagesToOpen()
    {
        for (var i = 0; i < Math.Min(CurrentStageNumber.Value, Count); i++)
            if (_rewardPairs[i].Regular.State == Schema.EnumActivityRewardState.LOCK)
                return true;
        return false;
    }

    public void PrepareAnimation() => _lastStage = CurrentStageNumber.Value;

    /// <summary>Fills the main bar with the pending points, a stage at a time; it stops where a cancel finds it.</summary>
    public async Task PlayMainProgress(
        float stepDuration,
        float minDuration,
        Action? onStageComplete,
        CancellationToken token
    )
    {
        while (_pendingProgress >= 1 && !BankFull && !token.IsCancellationRequested)
        {
            var target = GetTargetProgress(CurrentStageNumber.Value);
            var from = CurrentProgress.Value;
            Play(_proto.start_main_progress_sfx);
            if (from + _pendingProgress < target)
            {
                var end = from + _pendingProgress;
                if (!await Fill(from, end, target, stepDuration, minDuration, token))
                    return;
                CurrentProgress.Value = end;
                _pendingProgress = 0;
                return;
            }
            if (!await Fill(from, target, target, stepDuration, minDuration, token))
                return;
            _pendingProgress -= target - from;
            CompleteStage(onStageComplete);
        }
    }

    private async Task<bool> Fill(
        float start,
        float end,
        int max,
        float stepDuration,
        float minDuration,
        CancellationToken token
    )
    {
        var duration = Math.Max(minDuration, stepDuration * (end - start) / Math.Max(1, max));
        for (float t = 0; t < duration; )
        {
            SetMainProgress(start + (end - start) * (t / duration), max);
            if (await Frames.Next(token).SuppressCancellation())
                return false;
            t += World.Current?.Time.DeltaTime ?? duration;
        }
        SetMainProgress(end, max);
        return true;
    }

    private void CompleteStage(Action? onStageComplete)
    {
        Play(_proto.end_main_progress_sfx);
        CurrentStageNumber.Value += 1;
        CurrentProgress.Value = 0;
        TargetProgress.Value = GetTargetProgress(CurrentStageNumber.Value);
        SetMainProgress(0, TargetProgress.Value);
        IsBonusBankActivated.Value = AllRewardsUnlocked;
        if (CurrentStageNumber.Value > Count)
        {
            CurrentBankCoins.Value = Math.Min(
                CurrentBankCoins.Value + (int)_proto.bonus_bank.convert_to_amount,
                MaxBankCoins.Value
            );
            BankCoinsProgress.Value = MaxBankCoins.Value > 0 ? (float)CurrentBankCoins.Value / MaxBankCoins.Value : 1;
            if (BankFull)
            {
                SetBankFullState();
                return;
            }
        }
        onStageComplete?.Invoke();
    }

    /// <summary>Moves the track from the stage the run began at to the one it reached.</summary>
    public async Task PlayStagesProgress(float stepDuration, CancellationToken token)
    {
        if (CurrentStageNumber.Value == _lastStage || _lastStage >= Count)
        {
            CalculateStageProgress(CurrentStageNumber.Value, 0);
            return;
        }
        var steps = CurrentStageNumber.Value - _lastStage;
        var duration = steps * stepDuration;
        for (float t = 0; t < duration; )
        {
            var x = _lastStage + steps * (t / duration);
            var stage = (int)x;
            CalculateStageProgress(stage, x - stage);
            SetScrollPosition(stage, x - stage);
            Play(_proto.stages_progress_sfx);
            if (await Frames.Next(token).SuppressCancellation())
                return;
            t += World.Current?.Time.DeltaTime ?? duration;
        }
        CalculateStageProgress(CurrentStageNumber.Value, 0);
        SetScrollPosition(CurrentStageNumber.Value, 0);
    }

    /// <summary>The track's fill: each row draws from the middle of its stage to the middle of the next.</summary>
    public void CalculateStageProgress(int stage, float progress)
    {
        var carry = 0f;
        for (var index = _stageViewModels.Count - 1; index >= 0; index--)
        {
            float fill;
            if (index > stage)
                fill = 0;
            else if (index == stage)
            {
                var p = progress - 0.5f;
                if (p >= 0)
                    fill = Count == stage + 1 ? p * 2 : p;
                else
                {
                    carry = p;
                    fill = 0;
                }
            }
            else if (carry < 0)
            {
                fill = 1 + carry;
                carry = 0;
            }
            else
                fill = 1;
            _stageViewModels[index].SetProgress(fill);
        }
    }

    /// <summary>The VIP sides open one after another, a tenth of a second apart.</summary>
    public Task UnlockVipRewards(CancellationToken token) =>
        Task.WhenAll(_stageViewModels.Select((stage, i) => stage.UnlockVip(i * 0.1f, token)));

    /// <summary>Every stage reached and opened, the bank next; a developer's step.</summary>
    public void DebugOpenAllStages()
    {
        CurrentStageNumber.Value = Count;
        CurrentProgress.Value = 0;
        TargetProgress.Value = GetTargetProgress(Count);
        IsBonusBankActivated.Value = true;
        foreach (var pair in _rewardPairs)
            pair.Unlock();
        foreach (var stage in _stageViewModels)
            stage.Refresh(HasVip.Value);
        UpdateProgress();
    }

    public bool TryShowItemInfoWindow(uint protoId)
    {
        if (_configs.Find<Schema.ProtoM2Item>(protoId) is not { } proto)
            return false;
        var item = _factory.Get<Orvane.M2.IM2ItemFactory>().Create(proto);
        var presenter = new Orvane.Game.Board.ItemInfo.ItemInfoPresenter(
            _factory,
            new Orvane.Game.Board.ItemInfo.M2ItemInfoPresenter(
                new M2.M2MergeRule(_configs, _factory.Get<Schema.ConfM2E>()),
                _factory,
                null
            )
        );
        presenter.ShowItemInfoWindow(item);
        return true;
    }
}
