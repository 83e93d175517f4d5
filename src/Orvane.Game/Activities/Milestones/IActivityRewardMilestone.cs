using Orvane.Schema;

namespace Orvane.Game.Activities.Milestones;

/// <summary>A step of a priced track: where it stands and what it costs.</summary>
public interface IActivityMilestone
{
    int Index { get; }

    long UnlockPrice { get; }

    string Name { get; }
}

/// <summary>A reward that is unlocked, then claimed once.</summary>
public interface IActivityReward
{
    EnumActivityRewardState State { get; }

    bool IsVipRequired { get; }

    IReadOnlyItemAmount GivenItem { get; }

    bool Claim();
}

/// <summary>A milestone that pays a reward.</summary>
public interface IActivityRewardMilestone : IActivityMilestone, IActivityReward;

/// <summary>
/// A stage of a track with two rewards, one for everyone and one for the holder of a pass. The season pass keeps its
/// stages as <see cref="ActivityRewardPair"/>, whose sides are its own rewards; this is the stage as a milestone.
/// </summary>
public interface IActivityRewardPair : IActivityMilestone
{
    IActivityReward Regular { get; }

    IActivityReward Vip { get; }
}

/// <summary>A track of rewards that can all be claimed at once.</summary>
public interface IActivityMilestones
{
    IReadOnlyList<IReadOnlyItemAmount> ClaimAll();
}

/// <summary>A track of rewards, with its steps.</summary>
public interface IActivityMilestones<out T> : IActivityMilestones
{
    IReadOnlyList<T> Milestones { get; }
}

/// <summary>Hears the rewards of its activity being opened and claimed, for the event's statistics.</summary>
public interface IActivityRewardStatsPart
{
    void OpenRewardEvent(int step);

    void ClaimRewardEvent(int step);

    void ClaimBonusEvent(int step);

    void CollectEventScores(long score);
}
