namespace Orvane.Game.Economy.MinMaxStats;

/// <summary>The least and the most of one currency the player can come to hold.</summary>
public struct MinMax
{
    public long Min;
    public long Max;

    public void Init(long value) => Min = Max = value;
}

/// <summary>The estimate of the player's wealth: coins, energy and gems, and the counts of generators, chests and boosters.</summary>
public sealed class MinMaxStats
{
    public MinMax Energy;
    public MinMax Money;
    public MinMax Crystal;
    public Dictionary<uint, long> Other { get; } = [];
}
