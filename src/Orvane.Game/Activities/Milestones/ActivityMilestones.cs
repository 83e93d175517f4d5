/*
 * Keeps the reward steps of one activity, opens them as points are spent and pays them out on
 * claim. The constructor builds the list from Proto, and a later UpdateRewards refreshes it by
 * position. Spend walks forward from the caller's index, subtracting prices and unlocking, while
 * the points and the index stay with the caller, such as ActivityOrderProgress. Claims of the
 * whole track go through ClaimUnlocked, which can move the activity to FINISH, and TryFinalize
 * then decides whether it may leave. Setup must run before a claim that reports the schedule id.
 */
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
    : IActivityMilestones<IActivityRewardMilestone>,
        IActivityPart,
        IActivityProgressTarget,
        IActivityPersistentPart,
        IActivityFinalizePart,
        IActivityAfterLoadPart,
        IDisposable,
        IViewModel
{
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly ITimeProvider _time;
    private bool _isInit;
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
        // Comes last because building the milestones reads Activity, Proto, _economics and
        // _analytic.
        UpdateRewards();
    }

    public IActivity Activity { get; }

    public ProtoActivityRewardMilestones Proto { get; }

    public ViewModelList<ActivityRewardMilestone> MilestonesProperty { get; } = new();

    public IReadOnlyList<ActivityRewardMilestone> Milestones => MilestonesProperty;

    /// <summary>True while an unlocked prize waits to be collected; the event's icons call for attention then.</summary>
    public Property<bool> CanClaimRewards { get; } = new();

    IReadOnlyList<IActivityRewardMilestone> IActivityMilestones<IActivityRewardMilestone>.Milestones =>
        MilestonesProperty;

    public void UpdateRewards()
    {
        if (_isInit)
            UpdateOrRecreateRewards();
        else
            InitRewards();
    }

    public void InitRewards()
    {
        MilestonesProperty.Clear();
        _isInit = true;
        for (var i = 0; i < Proto.list.Count; i++)
            MilestonesProperty.Add(Make(i, Proto.list[i]));
        UpdateActiveMilestone();
    }

    /// <summary>Takes a changed record's prices and rewards while every milestone keeps its state.</summary>
    public void UpdateOrRecreateRewards()
    {
        // The new list is filled aside because the loop still reads the old milestones by
        // position. With 3 milestones and a record of 4, the first three are updated and the
        // fourth is made; with a record of 2, the third is dropped.
        var milestones = new List<ActivityRewardMilestone>(Proto.list.Count);
        for (var i = 0; i < Proto.list.Count; i++)
        {
            var conf = Proto.list[i];
            milestones.Add(
                i < MilestonesProperty.Count
                    ? MilestonesProperty[i].Update(conf.price, conf.given_item, conf.name, GetClaimContext(conf))
                    : Make(i, conf)
            );
        }
        MilestonesProperty.Clear();
        MilestonesProperty.AddRange(milestones);
        UpdateActiveMilestone();
    }

    private ActivityRewardMilestone Make(int index, ConfActivityRewardMilestone conf)
    {
        var milestone = new ActivityRewardMilestone(
            index,
            conf.price,
            conf.given_item,
            _economics,
            GetClaimContext(conf),
            _analytic,
            Activity,
            conf.name,
            GetIdForAnalytic,
            Proto.list.Count
        );
        // Subscribed once per milestone, here only: a milestone reused by UpdateOrRecreateRewards
        // keeps its handler, so adding it there too would run the refresh twice.
        milestone.StateProperty.OnValueChanged += RefreshCanClaimRewards;
        return milestone;
    }

    private void RefreshCanClaimRewards() => CanClaimRewards.Value = GetUnlockCount() > 0;

    /// <summary>
    /// A milestone's own context wins; the track's is the fallback for None.
    /// </summary>
    public EnumContext GetClaimContext(ConfActivityRewardMilestone conf) =>
        conf.claim_context != EnumContext.None ? conf.claim_context : Proto.claim_context;

    /// <summary>
    /// Handed to milestones as a delegate, not a value, because they are built in the constructor
    /// while _scheduleID stays 0 until Setup.
    /// </summary>
    public ulong GetIdForAnalytic() => Proto.use_schedule_id ? _scheduleID : Activity.Proto?.id ?? 0;

    /// <summary>
    /// Marks the first locked milestone as the one being filled. It clears no older mark: setting
    /// State already drops IsActive, so this must run after the states have changed.
    /// </summary>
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
        ulong protoId = Activity.Proto?.id ?? 0;
        // Both orders end at the prototype's id and differ only in which id is preferred. With
        // use_server_id set but no server part, the schedule's id is taken.
        _scheduleID = Proto.use_server_id
            ? server?.ServerId ?? schedule?.Id ?? protoId
            : schedule?.Id ?? server?.ServerId ?? protoId;
    }

    public void Tick() { }

    public void Dispose() { }

    public void AfterLoad() { }

    /// <summary>
    /// An index outside the track, negative ones included, gives the last milestone, so the track
    /// must not be empty.
    /// </summary>
    public IActivityRewardMilestone GetMilestone(int index) =>
        index >= 0 && index < Milestones.Count ? Milestones[index] : Milestones[^1];

    /// <summary>Unlocks the milestones the points cover from <paramref name="index"/> on; true when the index moved.</summary>
    public bool Spend(ref long amount, ref int index)
    {
        var start = index;
        // With prices 10, 20, 30, amount 35 and index 0, the first two unlock, 5 points remain,
        // index becomes 2 and the result is true.
        for (var i = index; i < Milestones.Count; i++)
        {
            var milestone = Milestones[i];
            if (amount < milestone.UnlockPrice)
                break;
            amount -= milestone.UnlockPrice;
            // Index stops at the last milestone instead of running past it, so the caller can
            // still ask for its price.
            index = Math.Min(Milestones.Count - 1, index + 1);
            milestone.Unlock();
        }
        UpdateActiveMilestone();
        // Standing on the last index does not mean it was reached, so its state is tested too. The
        // count check guards the indexer, as IsLastMilestone(0) is true on an empty track.
        if (
            Proto.finish_on_unlock_all
            && Milestones.Count > 0
            && IsLastMilestone(index)
            && Milestones[index].State != EnumActivityRewardState.LOCK
        )
            Activity.ChangeState(EnumActivityState.FINISH);
        return index != start;
    }

    public long GetNewUnlockCount(long amount, int index) =>
        throw new NotImplementedException("A reward track does not count unlocks ahead");

    public void Reset() => Clear();

    /// <summary>
    /// Locks the milestones only; points and index held by the progress part are not touched.
    /// </summary>
    public void Clear()
    {
        foreach (var milestone in Milestones)
            milestone.Clear();
    }

    /// <summary>Sets the track as if every milestone before <paramref name="index"/> was taken and none after.</summary>
    public void UnlockToIndex(int index)
    {
        // For index 2 of 4, milestones 0 and 1 become CLAIMED without paying and 2 and 3 become
        // LOCK; index 0 locks the whole track.
        foreach (var milestone in Milestones)
            if (milestone.Index < index)
                milestone.ForceClaim();
            else
                milestone.ForceLock();
    }

    public long GetUnlockPrice(int index)
    {
        if (index >= 0 && index < Milestones.Count)
            return Milestones[index].UnlockPrice;
        Log.Error($"Wrong index for milestone {index}. Milestones count {Milestones.Count}");
        return 0;
    }

    /// <summary>
    /// Counts the prices of claimed milestones as well as unlocked ones; points not yet spent are
    /// not in it.
    /// </summary>
    public long GetSpendAmount() =>
        Milestones.Where(m => m.State != EnumActivityRewardState.LOCK).Sum(m => m.UnlockPrice);

    public long GetSpendAmountForMilestone(uint index)
    {
        Error.Assert(index <= Milestones.Count, $"Milestone {index} is past the track of {Milestones.Count}");
        // The index works as a count of milestones: prices 10, 20, 30 give 0 for index 0, 30 for
        // index 2, and the full 60 for index 3, which is why the assert admits Count itself.
        return Milestones.Take((int)index).Sum(m => m.UnlockPrice);
    }

    public long GetMaxAmount() => Milestones.Sum(m => m.UnlockPrice);

    public bool IsLastMilestone(int index) => index >= Milestones.Count - 1;

    /// <summary>
    /// Looks only at the first unclaimed milestone, relying on the track opening in order. CLAIMED,
    /// UNLOCK, LOCK gives true; a fully claimed or empty track yields null and so false.
    /// </summary>
    public bool HaveUnlockedMilestones() =>
        Milestones.FirstOrDefault(m => m.State != EnumActivityRewardState.CLAIMED)?.State
        == EnumActivityRewardState.UNLOCK;

    public bool EverythingIsLocked() => Milestones.All(m => m.State == EnumActivityRewardState.LOCK);

    public int GetLockedCount() => Milestones.TakeWhile(m => m.State == EnumActivityRewardState.LOCK).Count();

    public int GetUnlockCount() => Milestones.Count(m => m.State == EnumActivityRewardState.UNLOCK);

    /// <summary>
    /// Counts the claimed run from the start and stops at the first other state: CLAIMED, CLAIMED,
    /// UNLOCK gives 2.
    /// </summary>
    public int GetClaimCount() => Milestones.TakeWhile(m => m.State == EnumActivityRewardState.CLAIMED).Count();

    public bool EverythingIsClaimed() => Milestones.All(m => m.State == EnumActivityRewardState.CLAIMED);

    public bool LastIsUnlockOrClaimed() =>
        Milestones.Count == 0 || Milestones[^1].State != EnumActivityRewardState.LOCK;

    public int GetLockAtIndexForRevertMilestones(int current) => Milestones.Count - current;

    /// <summary>Claims every unlocked milestone in order; taking the last one ends a track that does not loop.</summary>
    public IReadOnlyList<IReadOnlyItemAmount> ClaimAll() => ClaimUnlocked(milestone => milestone.Claim());

    /// <summary>Marks every unlocked milestone taken without granting its reward.</summary>
    public IReadOnlyList<IReadOnlyItemAmount> ForceClaimAll() =>
        ClaimUnlocked(milestone =>
        {
            milestone.ForceClaim();
            return true;
        });

    /// <summary>The rewards a claim of all would pay now, in order; nothing changes.</summary>
    public IReadOnlyList<IReadOnlyItemAmount> ClaimAllDryRun() =>
        Milestones.Where(m => m.State == EnumActivityRewardState.UNLOCK).Select(m => m.GivenItem).ToList();

    /// <summary>
    /// Shared by the paying and the forced claim, so both end the activity by the same rule. A
    /// milestone whose claim returns false is left out of the result.
    /// </summary>
    private List<IReadOnlyItemAmount> ClaimUnlocked(Func<ActivityRewardMilestone, bool> claim)
    {
        var rewards = new List<IReadOnlyItemAmount>();
        foreach (var milestone in Milestones)
        {
            if (milestone.State != EnumActivityRewardState.UNLOCK || !claim(milestone))
                continue;
            rewards.Add(milestone.GivenItem);
            // Taking an earlier milestone never ends the track, and with loop set the last one
            // does not either.
            if (milestone.Index == Milestones.Count - 1 && !Proto.loop)
                Activity.ChangeState(EnumActivityState.FINISH);
        }
        return rewards;
    }

    /// <summary>While an unlocked reward waits to be claimed the activity stays in FINISH.</summary>
    public bool TryFinalize()
    {
        // Without the guard the track never holds the activity back, even with rewards unclaimed.
        if (!Proto.finalize_guard)
            return true;
        if (HaveUnlockedMilestones())
            return false;
        if (Activity.GetPart(typeof(ActivityFinish)) is not ActivityFinish finish)
            return true;
        // The stamp is moved to one second before now ahead of the TimeIsOver check below, so the
        // order of these two steps matters.
        if (Proto.finish_on_unlock_all)
            finish.SetFinishStamp(_time.CurrentTimeStamp - 1);
        return finish.TimeIsOver();
    }

    public void Save(DataGame dataGame)
    {
        // By index: a walk through the interface would box its enumerator at every save.
        var milestones = Milestones;
        // Rows are written in track order, which the load by position depends on. Their ids
        // continue the table shared with other activities: with 4 rows already there, the next
        // gets 5.
        for (var i = 0; i < milestones.Count; i++)
            dataGame.activity_rewards_milestones.Add(
                new DataActivityRewardMilestone
                {
                    player_id = 0,
                    id = (uint)dataGame.activity_rewards_milestones.Count + 1,
                    activity_id = Activity.Id,
                    state = milestones[i].State,
                    name = milestones[i].Name,
                }
            );
    }

    // A track whose milestones are named finds each one's state by its name, so a content update that adds, removes
    // or moves prizes while the activity runs neither pays a taken prize again nor takes one the player never had:
    // a new prize starts locked and opens as the points reach it. Unnamed milestones, and a save
    // written before the names were kept, go by their order.
    public void Load(DataGame dataGame)
    {
        // Locks everything first, so a milestone that finds no row stays locked rather than
        // keeping its earlier state.
        Clear();
        var rows = dataGame.activity_rewards_milestones.Where(r => r.activity_id == Activity.Id).ToList();
        // One unnamed row is enough to switch the whole track to matching by position.
        var byName = rows.Count > 0 && rows.All(r => !string.IsNullOrEmpty(r.name));
        for (var i = 0; i < Milestones.Count; i++)
        {
            var milestone = Milestones[i];
            if (!byName)
            {
                if (i < rows.Count)
                    milestone.Load(rows[i]);
                continue;
            }
            // Saved A, B, C against a track of X, A, C leaves X locked, gives A and C their own
            // states and ignores the row of B.
            var at = milestone.Name.Length > 0 ? rows.FindIndex(r => r.name == milestone.Name) : -1;
            if (at < 0)
                continue;
            milestone.Load(rows[at]);
            // A used row is removed so that two milestones of the same name take two different
            // rows, in order.
            rows.RemoveAt(at);
        }
    }
}
