using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Milestones;

/// <summary>An activity's reward track: progress points unlock milestones in order, each reward is claimed once.</summary>
[ActivityPart(typeof(ProtoActivityRewardMilestones))]
public sealed class ActivityMilestones
    : IActivityPart,
        IActivityProgressTarget,
        IActivityPersistentPart,
        IActivityFinalizePart,
        IActivityAfterLoadPart,
        IDisposable,
        IViewModel
{
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly ITimeProvider _time;
    private ulong _scheduleID;

    public ActivityMilestones(
        IActivity activity,
        ProtoActivityRewardMilestones proto,
        IEconomics economics,
        Analytic analytic,
        ITimeProvider time,
        IConfigs configs
    )
    {
        Activity = activity;
        Proto = proto;
        _economics = economics;
        _analytic = analytic;
        _time = time;
        InitRewards();
    }

    public IActivity Activity { get; }

    public ProtoActivityRewardMilestones Proto { get; }

    public ViewModelList<ActivityRewardMilestone> MilestonesProperty { get; } = new();

    public IReadOnlyList<ActivityRewardMilestone> Milestones => MilestonesProperty;

    public void InitRewards()
    {
        MilestonesProperty.Clear();
        for (var i = 0; i < Proto.list.Count; i++)
            MilestonesProperty.Add(
                new ActivityRewardMilestone(
                    i,
                    Proto.list[i],
                    GetClaimContext(Proto.list[i]),
                    _economics,
                    _analytic,
                    Activity,
                    GetIdForAnalytic,
                    Proto.list.Count
                )
            );
        UpdateActiveMilestone();
    }

    public EnumContext GetClaimContext(ConfActivityRewardMilestone conf) =>
        conf.claim_context != EnumContext.None ? conf.claim_context : Proto.claim_context;

    public ulong GetIdForAnalytic() => Proto.use_schedule_id ? _scheduleID : Activity.Proto.id;

    public void UpdateActiveMilestone()
    {
        foreach (var milestone in Milestones)
            if (milestone.State == EnumActivityRewardState.LOCK)
            {
                milestone.UpdateState(true);
                return;
            }
    }

    public void Setup()
    {
        var server = Activity.FindImplementation<ActivityServerId>();
        var schedule = Activity.FindImplementation<ActivitySchedulePart>();
        _scheduleID = Proto.use_server_id
            ? server?.ServerId ?? schedule?.Id ?? Activity.Proto.id
            : schedule?.Id ?? server?.ServerId ?? Activity.Proto.id;
    }

    public void Tick() { }

    public void Dispose() { }

    public void AfterLoad() { }

    public ActivityRewardMilestone GetMilestone(int index) =>
        index >= 0 && index < Milestones.Count ? Milestones[index] : Milestones[^1];

    /// <summary>Unlocks the milestones the points cover from <paramref name="index"/> on; true when the index moved.</summary>
    public bool Spend(ref long amount, ref int index)
    {
        var start = index;
        for (var i = index; i < Milestones.Count; i++)
        {
            var milestone = Milestones[i];
            if (amount < milestone.UnlockPrice)
                break;
            amount -= milestone.UnlockPrice;
            index = Math.Min(Milestones.Count - 1, index + 1);
            milestone.Unlock();
        }
        UpdateActiveMilestone();
        if (
            Proto.finish_on_unlock_all
            && IsLastMilestone(index)
            && Milestones[index].State != EnumActivityRewardState.LOCK
        )
            Activity.ChangeState(EnumActivityState.FINISH);
        return index != start;
    }

    public long GetNewUnlockCount(long amount, int index) =>
        throw new NotImplementedException("A reward track does not count unlocks ahead");

    public long GetUnlockPrice(int index)
    {
        if (index >= 0 && index < Milestones.Count)
            return Milestones[index].UnlockPrice;
        Log.Error($"Wrong index for milestone {index}. Milestones count {Milestones.Count}");
        return 0;
    }

    public long GetSpendAmount() =>
        Milestones.Where(m => m.State != EnumActivityRewardState.LOCK).Sum(m => m.UnlockPrice);

    public long GetMaxAmount() => Milestones.Sum(m => m.UnlockPrice);

    public bool IsLastMilestone(int index) => index >= Milestones.Count - 1;

    public bool HaveUnlockedMilestones() =>
        Milestones.FirstOrDefault(m => m.State != EnumActivityRewardState.CLAIMED)?.State
        == EnumActivityRewardState.UNLOCK;

    public bool EverythingIsClaimed() => Milestones.All(m => m.State == EnumActivityRewardState.CLAIMED);

    public int GetUnlockCount() => Milestones.Count(m => m.State == EnumActivityRewardState.UNLOCK);

    /// <summary>Claims every unlocked milestone in order; taking the last one ends a track that does not loop.</summary>
    public List<IReadOnlyItemAmount> ClaimAll()
    {
        var rewards = new List<IReadOnlyItemAmount>();
        foreach (var milestone in Milestones)
        {
            if (!milestone.Claim())
                continue;
            rewards.Add(milestone.GivenItem);
            if (milestone.Index == Milestones.Count - 1 && !Proto.loop)
                Activity.ChangeState(EnumActivityState.FINISH);
        }
        return rewards;
    }

    public void Reset()
    {
        foreach (var milestone in Milestones)
            milestone.ForceLock();
    }

    /// <summary>While an unlocked reward waits to be claimed the activity stays in FINISH.</summary>
    public bool TryFinalize()
    {
        if (!Proto.finalize_guard)
            return true;
        if (HaveUnlockedMilestones())
            return false;
        if (Activity.GetPart(typeof(ActivityFinish)) is not ActivityFinish finish)
            return true;
        if (Proto.finish_on_unlock_all)
            finish.SetFinishStamp(_time.CurrentTimeStamp - 1);
        return finish.TimeIsOver();
    }

    public void Save(DataGame dataGame)
    {
        foreach (var milestone in Milestones)
            dataGame.activity_rewards_milestones.Add(
                new DataActivityRewardMilestone
                {
                    id = (uint)dataGame.activity_rewards_milestones.Count + 1,
                    activity_id = Activity.Id,
                    state = milestone.State,
                }
            );
    }

    public void Load(DataGame dataGame)
    {
        Reset();
        var k = 0;
        foreach (var row in dataGame.activity_rewards_milestones)
        {
            if (row.activity_id != Activity.Id)
                continue;
            if (k >= Milestones.Count)
                break;
            Milestones[k++].State = row.state;
        }
    }
}
