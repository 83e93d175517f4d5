namespace Orvane.Schema;

/// <summary>The templates with which a reward of this item is shown.</summary>
public interface IRewardPrefab
{
    string GetRewardPrefab();

    string GetCustomRewardPrefab();
}

/// <summary>Whether a reward of a single piece of this item shows its count.</summary>
public interface IRewardCounter
{
    bool GetShowTextForSingleCount();
}
