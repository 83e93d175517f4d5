using Orvane.Schema;

namespace Orvane.Game.Activities.Milestones;

/// <summary>One side of a reward stage: its items and whether they are locked, ready to claim or taken.</summary>
public sealed class ActivityReward(IReadOnlyList<IReadOnlyItemAmount> items, EnumActivityRewardState state, bool isVip)
{
    public EnumActivityRewardState State { get; set; } = state;

    public bool IsVipRequired { get; set; } = isVip;

    public IReadOnlyList<IReadOnlyItemAmount> GivenItems { get; } = items;

    public bool IsClaimed => State == EnumActivityRewardState.CLAIMED;

    /// <summary>Takes an unlocked side; any other state stays as it is.</summary>
    public bool Claim()
    {
        if (State != EnumActivityRewardState.UNLOCK)
            return false;
        State = EnumActivityRewardState.CLAIMED;
        return true;
    }

    public void SetState(EnumActivityRewardState state) => State = state;

    // A side with nothing to pay counts as taken the moment it opens.
    internal bool Unlock()
    {
        if (State != EnumActivityRewardState.LOCK)
            return false;
        State = GivenItems.Any(i => i.Amount > 0) ? EnumActivityRewardState.UNLOCK : EnumActivityRewardState.CLAIMED;
        return true;
    }
}

/// <summary>A stage of a track with a regular side for everyone and a VIP side for the pass holder.</summary>
public sealed class ActivityRewardPair(int index, ActivityReward regular, ActivityReward vip, long unlockPrice)
{
    public int Index { get; } = index;

    public long UnlockPrice { get; } = unlockPrice;

    public string Name { get; } = "";

    public ActivityReward Regular { get; } = regular;

    public ActivityReward Vip { get; } = vip;

    /// <summary>Opens both sides still locked; true when either was.</summary>
    public bool Unlock()
    {
        var regular = Regular.Unlock();
        var vip = Vip.Unlock();
        return regular || vip;
    }

    public void Lock()
    {
        Regular.State = EnumActivityRewardState.LOCK;
        Vip.State = EnumActivityRewardState.LOCK;
    }

    public void Clear() => Lock();

    /// <summary>Whether the stage is reached: its regular side has left the lock.</summary>
    public bool IsUnlock() => Regular.State != EnumActivityRewardState.LOCK;

    /// <summary>The sides ready to claim; forced, both sides count whatever their state (the VIP one only with VIP).</summary>
    public int CanClaimRewardsCount(bool hasVip, bool isForce) =>
        (Regular.State == EnumActivityRewardState.UNLOCK || isForce ? 1 : 0)
        + (hasVip && (isForce || Vip.State == EnumActivityRewardState.UNLOCK) ? 1 : 0);
}
