using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Milestones;

/// <summary>An activity's progress toward its milestones: points collected, and the milestone being filled.</summary>
public interface IActivityProgress : IActivityPart
{
    ProtoActivityItem CollectableItemProto { get; }

    int CurrentMilestoneIndex { get; }

    long CurrentAmount { get; }

    long TargetAmount { get; }

    long GetTargetAmount(int index);
}

/// <summary>Hears that an order of its activity was completed.</summary>
public interface IActivityOrderComplete
{
    void OrderCompleted();
}

/// <summary>Holds the points an event collected from orders and spends them into the event's milestone track.</summary>
[ActivityProgress(typeof(ProtoActivityOrderProgress))]
public sealed class ActivityOrderProgress : IActivityProgress, IActivityPersistentPart, IActivityOrderComplete
{
    private readonly ProtoActivityOrderProgress _progress;
    private readonly IActivityProgressTarget? _progressTarget;
    private long _amount;
    private int _milestoneIndex;
    private IActivityRewardStatsPart? _statsPart;

    public ActivityOrderProgress(
        IActivity activity,
        ProtoActivityOrderProgress progress,
        ProtoActivityItem key,
        IActivityProgressTarget? progressTarget,
        IConfigs configs
    )
    {
        Activity = activity;
        _progress = progress;
        CollectableItemProto = key;
        _progressTarget = progressTarget;
    }

    public IActivity Activity { get; }

    public ProtoActivityOrderProgress Proto => _progress;

    public ProtoActivityItem CollectableItemProto { get; set; }

    public float Multiplier { get; set; }

    public IActivityRewardStatsPart? StatsPart => _statsPart;

    /// <summary>The amount the windows show; no animation holds points back here.</summary>
    public long UIAmount => _amount;

    public long CurrentAmount => _amount;

    public int CurrentMilestoneIndex => _milestoneIndex;

    public long TargetAmount => _progressTarget?.GetUnlockPrice(_milestoneIndex) ?? 0;

    public long GetTargetAmount(int index) => _progressTarget?.GetUnlockPrice(index) ?? 0;

    public void Setup()
    {
        Process();
        _statsPart = Activity.FindImplementation<IActivityRewardStatsPart>();
    }

    public void Tick() { }

    /// <summary>Spends the collected points into the milestones they cover.</summary>
    public void Process() => _progressTarget?.Spend(ref _amount, ref _milestoneIndex);

    public void OrderCompleted() { }

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_progress)
            if (row.activity_id == Activity.Id)
                (_amount, _milestoneIndex) = (row.amount, (int)row.milestone_index);
    }

    public void Save(DataGame dataGame) =>
        dataGame.activity_progress.Add(
            new DataActivityProgress
            {
                player_id = 0,
                id = (uint)dataGame.activity_progress.Count + 1,
                activity_id = Activity.Id,
                amount = _amount,
                milestone_index = (uint)_milestoneIndex,
            }
        );
}
