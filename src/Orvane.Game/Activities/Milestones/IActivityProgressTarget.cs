namespace Orvane.Game.Activities.Milestones;

/// <summary>A reward track that collected points are spent into, milestone after milestone.</summary>
public interface IActivityProgressTarget
{
    bool Spend(ref long amount, ref int index);

    long GetNewUnlockCount(long amount, int index);

    void Reset();

    long GetUnlockPrice(int milestoneIndex);

    long GetSpendAmount();

    bool IsLastMilestone(int milestoneIndex);
}
