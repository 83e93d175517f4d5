using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>Where one milestone of the token track stands.</summary>
public enum MilestoneState
{
    LOCKED = 0,
    PENDING = 1,
    CLAIMED = 2,
}

/// <summary>
/// The token track of one store goals week: the tokens collected, the part of them applied to the track, and the
/// milestones that pay once the applied tokens pass them. Collecting and applying are apart so that the main window's
/// bar can run from the applied value to the collected one and pay each milestone as it gets there.
/// </summary>
public sealed class MilestoneTracker
{
    private readonly IConfigs _configs;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly EnumContext _rewardContext;
    private readonly EnumContext? _finalRewardSpecialContext;
    private readonly uint _contextEventProtoId;
    private readonly List<ConfMilestoneReward> _milestones;
    private readonly List<uint> _cumulativeTargets;
    private uint _totalProgress;
    private uint _appliedProgress;

    public MilestoneTracker(
        ConfMilestoneRewardList config,
        IConfigs configs,
        Analytic analytic,
        IEconomics economics,
        uint contextEventProtoId,
        EnumContext rewardContext,
        EnumContext? finalRewardSpecialContext
    )
    {
        Config = config;
        _configs = configs;
        _analytic = analytic;
        _economics = economics;
        _contextEventProtoId = contextEventProtoId;
        _rewardContext = rewardContext;
        _finalRewardSpecialContext = finalRewardSpecialContext;
        // OrderBy is stable: milestones of equal targets keep the order of the list.
        _milestones = [.. config.milestones.OrderBy(m => m.target)];
        _cumulativeTargets = [.. _milestones.Select(m => m.target)];
    }

    public event Action<int>? OnMilestoneClaimed;

    public event Action? OnAllMilestonesClaimed;

    public ConfMilestoneRewardList Config { get; }

    public uint TotalProgress => _totalProgress;

    public uint AppliedProgress => _appliedProgress;

    public uint PendingProgress => _totalProgress > _appliedProgress ? _totalProgress - _appliedProgress : 0;

    public bool HasPendingProgress => _appliedProgress < _totalProgress;

    public int MilestoneCount => _milestones.Count;

    public uint MaxTarget => _cumulativeTargets.Count == 0 ? 0 : _cumulativeTargets[^1];

    public bool IsFullyCompleted => _milestones.Count > 0 && MaxTarget > 0 && _appliedProgress >= MaxTarget;

    public bool NeedSave => _totalProgress != 0;

    /// <summary>The first milestone the applied tokens have not passed; −1 with none left.</summary>
    public int CurrentMilestoneIndex => _cumulativeTargets.FindIndex(t => t > _appliedProgress);

    /// <summary>The milestones in the order they pay, lowest target first.</summary>
    public IReadOnlyList<ConfMilestoneReward> Milestones => _milestones;

    /// <summary>Tokens beyond the last target are dropped.</summary>
    public void AddProgress(int amount)
    {
        if (amount < 1 || _milestones.Count == 0)
            return;
        if (_totalProgress < MaxTarget)
            _totalProgress = (uint)Math.Min((long)_totalProgress + amount, MaxTarget);
    }

    public void ApplyProgress() => ApplyProgress(_totalProgress);

    /// <summary>
    /// Pays every milestone between the applied value and <paramref name="resultScores"/> (at most the total). The
    /// applied value never goes back, so a bar that reports a lower value pays nothing a second time.
    /// </summary>
    public void ApplyProgress(uint resultScores)
    {
        if (_appliedProgress >= _totalProgress)
            return;
        var r = Math.Min(_totalProgress, resultScores);
        if (r <= _appliedProgress)
            return;
        for (var i = 0; i < _cumulativeTargets.Count; i++)
            if (_cumulativeTargets[i] > _appliedProgress && _cumulativeTargets[i] <= r)
                ClaimMilestoneReward(i);
        _appliedProgress = r;
    }

    public void ClaimMilestoneReward(int index)
    {
        if (index < 0 || index >= _milestones.Count)
        {
            Log.Error(
                string.Format(
                    "MilestoneTracker: try claim reward with index [{0}] while total milestones count = [{1}]",
                    index,
                    _milestones.Count
                )
            );
            return;
        }
        var milestone = _milestones[index];
        if (milestone.reward_items.Count == 0)
            return;
        var last = index == _milestones.Count - 1;
        using var info = _analytic.BeginEconomics<EventCustomContextReward>(_rewardContext);
        info.Evt.economics_context = last && _finalRewardSpecialContext is { } final ? final : _rewardContext;
        info.Evt.subcontext = (uint)(index + 1);
        info.Evt.event_proto_id = _contextEventProtoId;
        using var transaction = _economics.GetContext(info);
        foreach (var item in milestone.reward_items)
            transaction.Add(item.proto_id, item.amount);
        OnMilestoneClaimed?.Invoke(index);
        if (last)
            OnAllMilestonesClaimed?.Invoke();
    }

    public MilestoneState GetMilestoneState(int index)
    {
        if (index < 0 || index >= _cumulativeTargets.Count)
            return MilestoneState.LOCKED;
        if (_appliedProgress >= _cumulativeTargets[index])
            return MilestoneState.CLAIMED;
        return _totalProgress >= _cumulativeTargets[index] ? MilestoneState.PENDING : MilestoneState.LOCKED;
    }

    public uint GetCumulativeTarget(int index) =>
        index >= 0 && index < _cumulativeTargets.Count ? _cumulativeTargets[index] : 0;

    /// <summary>For analytics: how many milestones the applied tokens have passed.</summary>
    public int GetCurrentMilestoneIndex()
    {
        if (_milestones.Count == 0)
            return 0;
        var index = CurrentMilestoneIndex;
        return index < 0 ? _milestones.Count : index;
    }

    public List<ProgressBarMilestoneViewModel> GetMilestonesModels()
    {
        var models = new List<ProgressBarMilestoneViewModel>(_milestones.Count);
        foreach (var milestone in _milestones)
        {
            var model = new ProgressBarMilestoneViewModel(
                _configs,
                milestone.target,
                milestone.reward_items,
                ProgressBarMilestoneViewModel.DefaultPositionWeight
            );
            model.SetReceivedState(_appliedProgress >= milestone.target);
            models.Add(model);
        }
        return models;
    }

    public DataActivityGoalTracker GetSaveData() =>
        new()
        {
            index = 0,
            progress = _totalProgress,
            progress_ui = _appliedProgress,
        };

    public void Load(DataActivityGoalTracker row)
    {
        _totalProgress = row.progress;
        _appliedProgress = Math.Min(row.progress_ui, row.progress);
    }

    public string GetProgressToString() => string.Format("{0}({1})/{2}", _appliedProgress, _totalProgress, MaxTarget);

    public string GetMilestoneRewardToString(int index)
    {
        if (index < 0 || index >= _milestones.Count)
            return "";
        var items = _milestones[index].reward_items;
        return items.Count switch
        {
            1 => string.Format("REWARD [{0} x{1}]", items[0].proto_id, items[0].amount),
            > 1 => string.Format("REWARD [{0} rewards]", items.Count),
            _ => "",
        };
    }

    public void DebugSetTotalProgress(int value)
    {
        if (value >= 0 && value > _appliedProgress)
            _totalProgress = (uint)Math.Min(value, MaxTarget);
        else
            _totalProgress = _appliedProgress;
    }

    public void DebugReset()
    {
        _totalProgress = 0;
        _appliedProgress = 0;
    }
}
