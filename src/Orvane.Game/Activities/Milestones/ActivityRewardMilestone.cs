/*
 * Holds one reward step and the bindable values a view shows for it. State is the source: its
 * setter stores the value and has UpdateState derive the lock flags, tooltip and opacity, so state
 * changes should go through it and not through StateProperty. Unlock and Claim move forward one
 * step and report to the statistics part, whereas ForceLock, Clear, ForceClaim and Load set the
 * state outright. ActivityMilestones creates the milestones, refreshes them with Update and marks
 * the active one.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Milestones;

/// <summary>One milestone of an activity's reward track: locked, unlocked by progress, then claimed once.</summary>
[HeldBy("ActivityRewardMilestoneHolder")]
public sealed class ActivityRewardMilestone : IActivityRewardMilestone, IViewModel
{
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly IActivity _activity;
    private readonly Func<ulong>? _idForAnalytic;
    private EnumContext _claimContextInfo;

    private const float LockedOpacity = 0.5f;

    public ActivityRewardMilestone(
        int index,
        long unlockPrice,
        IReadOnlyItemAmount? reward,
        IEconomics economics,
        EnumContext claimContext,
        Analytic analytic,
        IActivity activity,
        string name,
        Func<ulong>? idForAnalytic,
        int count
    )
    {
        Index = index;
        _economics = economics;
        _analytic = analytic;
        _activity = activity;
        _idForAnalytic = idForAnalytic;
        // In a track of 3, index 0 is First and index 2 is End; a single milestone is both. The
        // number shown counts from 1.
        First.Value = index == 0;
        End.Value = count == index + 1;
        NumberProperty.Value = index + 1;
        Update(unlockPrice, reward, name, claimContext);
        // The State setter has not run yet, so the derived values are filled here.
        UpdateState(false);
    }

    public Property<int> NumberProperty { get; } = new();

    public Property<ItemAmount?> ItemProperty { get; } = new();

    public Property<EnumActivityRewardState> StateProperty { get; } = new();

    public Property<bool> First { get; } = new();

    public Property<bool> End { get; } = new();

    public Property<bool> IsActive { get; } = new();

    public Property<bool> IsLock { get; } = new();

    public Property<bool> IsUnlock { get; } = new();

    public Property<bool> IsNeedTooltip { get; } = new();

    /// <summary>How opaque the prize's picture stands: a locked prize is shown faded.</summary>
    public Property<float> PrizeOpacity { get; } = new();

    public int Index { get; }

    public long UnlockPrice { get; set; }

    public string Name { get; set; } = "";

    public bool IsVipRequired => false;

    public EnumContext ClaimContext => _claimContextInfo;

    /// <summary>The reward; the milestone keeps a copy of its own, so the record that configured it stays untouched.</summary>
    public IReadOnlyItemAmount GivenItem
    {
        get => ItemProperty.Value!;
        set
        {
            if (value is null)
            {
                ItemProperty.Value = null;
                return;
            }
            // After the first call this starts from the value the property already holds, with
            // only id and amount rewritten, which is why it is set through Force below.
            var own = ItemProperty.Value ?? new ItemAmount();
            own.proto_id = value.ProtoId;
            own.amount = value.Amount;
            ItemProperty.Force(own);
        }
    }

    public EnumActivityRewardState State
    {
        get => StateProperty.Value;
        set
        {
            // Stored first because UpdateState reads State back. The milestone also loses its
            // active mark here until the track gives it again.
            StateProperty.Value = value;
            UpdateState(false);
        }
    }

    /// <summary>
    /// Leaves State alone, so new prices and rewards do not relock or reopen anything; returns
    /// itself so the track can put it straight into its new list.
    /// </summary>
    public ActivityRewardMilestone Update(long price, IReadOnlyItemAmount? item, string name, EnumContext claimContext)
    {
        UnlockPrice = price;
        GivenItem = item!;
        Name = name;
        _claimContextInfo = claimContext;
        return this;
    }

    public void UpdateState(bool isActive)
    {
        IsActive.Value = isActive;
        IsLock.Value = State == EnumActivityRewardState.LOCK;
        // True for CLAIMED as well as UNLOCK, so a claimed prize stays at full opacity and needs
        // no tooltip.
        IsUnlock.Value = State != EnumActivityRewardState.LOCK;
        IsNeedTooltip.Value = IsLock.Value;
        PrizeOpacity.Value = IsLock.Value ? LockedOpacity : 1;
    }

    public void Unlock()
    {
        // Keeps a claimed milestone from becoming claimable again and the opening from being
        // reported twice.
        if (State != EnumActivityRewardState.LOCK)
            return;
        State = EnumActivityRewardState.UNLOCK;
        _activity.FindImplementation<IActivityRewardStatsPart>()?.OpenRewardEvent(Index);
    }

    /// <summary>Grants the reward of an unlocked milestone, once; false for any other state.</summary>
    public bool Claim()
    {
        if (State != EnumActivityRewardState.UNLOCK)
            return false;
        // The claim context is forced at opening: the event's own default is None, which no transaction takes.
        using var info = _analytic.BeginEconomics<EventActivityMilestoneReward>(_claimContextInfo);
        info.Evt.milestone_index = Index;
        // Asked for at claim time, since the track knows its schedule id only after Setup. The
        // index reported above counts from 0, unlike NumberProperty.
        info.Evt.activity_id = _idForAnalytic?.Invoke() ?? 0;
        using (var transaction = _economics.GetContext(info))
        {
            transaction.Add(GivenItem.ProtoId, GivenItem.Amount);
            // Set inside the transaction's scope, after the item is added; from here a second
            // Claim returns false and adds nothing.
            State = EnumActivityRewardState.CLAIMED;
            _activity.FindImplementation<IActivityRewardStatsPart>()?.ClaimRewardEvent(Index);
        }
        return true;
    }

    public void ForceLock() => State = EnumActivityRewardState.LOCK;

    public void Clear() => State = EnumActivityRewardState.LOCK;

    /// <summary>
    /// Skips the state check, the transaction and the statistics, so nothing is paid or reported.
    /// </summary>
    public void ForceClaim() => State = EnumActivityRewardState.CLAIMED;

    /// <summary>
    /// Takes only the state; the track has already chosen the row, by name or by position.
    /// </summary>
    public void Load(DataActivityRewardMilestone row) => State = row.state;
}
