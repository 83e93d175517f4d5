using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Events;
using Orvane.Game.Economy;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Milestones;

/// <summary>One milestone of an activity's reward track: locked, unlocked by progress, then claimed once.</summary>
public sealed class ActivityRewardMilestone : IViewModel
{
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly IActivity _activity;
    private readonly Func<ulong>? _idForAnalytic;
    private EnumContext _claimContext;

    public ActivityRewardMilestone(
        int index,
        ConfActivityRewardMilestone conf,
        EnumContext claimContext,
        IEconomics economics,
        Analytic analytic,
        IActivity activity,
        Func<ulong>? idForAnalytic,
        int count
    )
    {
        Index = index;
        _economics = economics;
        _analytic = analytic;
        _activity = activity;
        _idForAnalytic = idForAnalytic;
        First.Value = index == 0;
        End.Value = count == index + 1;
        NumberProperty.Value = index + 1;
        Update(conf, claimContext);
        UpdateState(false);
    }

    public Property<int> NumberProperty { get; } = new();

    public Property<ItemAmount> ItemProperty { get; } = new();

    public Property<EnumActivityRewardState> StateProperty { get; } = new();

    public Property<bool> First { get; } = new();

    public Property<bool> End { get; } = new();

    public Property<bool> IsActive { get; } = new();

    public Property<bool> IsLock { get; } = new();

    public Property<bool> IsUnlock { get; } = new();

    public Property<bool> IsNeedTooltip { get; } = new();

    public int Index { get; }

    public long UnlockPrice { get; set; }

    public string Name { get; set; } = "";

    public ItemAmount GivenItem => ItemProperty.Value;

    public EnumActivityRewardState State
    {
        get => StateProperty.Value;
        set
        {
            StateProperty.Value = value;
            UpdateState(false);
        }
    }

    public void Update(ConfActivityRewardMilestone conf, EnumContext claimContext)
    {
        UnlockPrice = conf.price;
        Name = conf.name;
        _claimContext = claimContext;
        // A copy of its own, so the record stays untouched and the binding sees the change.
        ItemProperty.Value = new ItemAmount { proto_id = conf.given_item.proto_id, amount = conf.given_item.amount };
    }

    public void UpdateState(bool isActive)
    {
        IsActive.Value = isActive;
        IsLock.Value = State == EnumActivityRewardState.LOCK;
        IsUnlock.Value = State != EnumActivityRewardState.LOCK;
        IsNeedTooltip.Value = IsLock.Value;
    }

    public void Unlock()
    {
        if (State == EnumActivityRewardState.LOCK)
            State = EnumActivityRewardState.UNLOCK;
    }

    /// <summary>Grants the reward of an unlocked milestone, once; false for any other state.</summary>
    public bool Claim()
    {
        if (State != EnumActivityRewardState.UNLOCK)
            return false;
        // The claim context is forced at opening: the event's own default is None, which no transaction takes.
        using var info = _analytic.BeginEconomics<EventActivityMilestoneReward>(_claimContext);
        info.Evt.milestone_index = Index;
        info.Evt.activity_id = _idForAnalytic?.Invoke() ?? 0;
        using var transaction = _economics.GetContext(info);
        transaction.Add(GivenItem.proto_id, GivenItem.amount);
        State = EnumActivityRewardState.CLAIMED;
        return true;
    }

    public void ForceLock() => State = EnumActivityRewardState.LOCK;

    public void ForceClaim() => State = EnumActivityRewardState.CLAIMED;
}
