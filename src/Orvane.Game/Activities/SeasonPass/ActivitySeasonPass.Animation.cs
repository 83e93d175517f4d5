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

    /// <summary>What the track of stages lists: the season itself, one row a stage.</summary>
    public Property<IListSource?> Stages => _stages ??= new() { Value = this };

    private Property<IListSource?>? _stages;

    // The list injects its rows as it makes them; a row only takes the stage it now shows.
    public void SetItem(Node view, int index)
    {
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

    /// <summary>
    /// The main bar's run over the pending points, built up front: a segment per stage (or bank step) they complete,
    /// then the part of the stage where they end, unless the bank fills first. Each segment's closing call moves the season on and takes its points
    /// from the pending ones, so a run stopped half-way keeps what it reached and leaves the rest pending.
    /// </summary>
    public Sequence GetMainProgressTween(float stepDuration, float minDuration, Ease ease, Action? onStageComplete)
    {
        var sequence = new Sequence();
        if (_rejected || _pendingProgress == 0 || BankFull)
            return sequence;
        var p = _pendingProgress;
        var s = CurrentStageNumber.Value;
        var v = CurrentProgress.Value;
        var coins = CurrentBankCoins.Value;
        while (p >= 1)
        {
            var t = GetTargetProgress(s);
            if (t <= 0)
                break;
            sequence.AppendCallback(() => Play(_proto.start_main_progress_sfx));
            if (v + p < t)
            {
                var end = v + p;
                var used = p;
                sequence.Append(GetFillMainProgressTween(v, end, t, stepDuration, minDuration, ease));
                sequence.AppendCallback(() =>
                {
                    CurrentProgress.Value = end;
                    _pendingProgress = Math.Max(0, _pendingProgress - used);
                });
                break;
            }
            var taken = t - v;
            sequence.Append(GetFillMainProgressTween(v, t, t, stepDuration, minDuration, ease));
            sequence.AppendCallback(() =>
            {
                _pendingProgress = Math.Max(0, _pendingProgress - taken);
                CompleteStage(onStageComplete);
            });
            // A bank step fills the bank by its coins; once it is full the points left over buy nothing, and the
            // bar stops on the full bank rather than filling on under it.
            if (s >= Count)
            {
                coins = Math.Min(coins + (int)_proto.bonus_bank.convert_to_amount, MaxBankCoins.Value);
                if (coins >= MaxBankCoins.Value)
                    break;
            }
            s += 1;
            p = p + v - t;
            v = 0;
        }
        return sequence;
    }

    private ValueTween<float> GetFillMainProgressTween(
        float start,
        float end,
        int max,
        float stepDuration,
        float minDuration,
        Ease ease
    )
    {
        var duration = Math.Max(minDuration, stepDuration * (end - start) / max);
        var tween = new ValueTween<float>(
            start,
            end,
            duration,
            static (a, b, t) => a + (b - a) * t,
            x => SetMainProgress(x, max)
        );
        return tween.SetEase(ease);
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

    /// <summary>
    /// The stage track's slide from the stage the last run began at to the one the bar reached: one value over the
    /// points of the stages passed, a stage further each time it passes a stage's points.
    /// </summary>
    public Sequence GetStagesProgressTween(float stepDuration, Ease ease)
    {
        var sequence = new Sequence();
        // The bar has already taken its points from the pending ones, so the stages moved tell whether to slide.
        if (CurrentStageNumber.Value == _lastStage || _lastStage >= Count)
            return sequence;
        float total = 0;
        for (var s = _lastStage; s < CurrentStageNumber.Value; s++)
            total += GetTargetProgress(s);
        var stage = _lastStage;
        float prev = 0;
        float next = GetTargetProgress(_lastStage);
        var slide = new ValueTween<float>(
            0,
            total,
            (CurrentStageNumber.Value - _lastStage) * stepDuration,
            static (a, b, t) => a + (b - a) * t,
            x =>
            {
                Play(_proto.stages_progress_sfx);
                if (x > next)
                {
                    stage += 1;
                    prev = next;
                    next += GetTargetProgress(stage);
                }
                var f = next == prev ? 0 : Math.Clamp((x - prev) / (next - prev), 0, 1);
                CalculateStageProgress(stage, f);
                SetScrollPosition(stage, f);
            }
        );
        sequence.Append(slide.SetEase(ease));
        return sequence;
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
