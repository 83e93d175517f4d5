namespace Orvane.M2;

/// <summary>What the ice module asks of the game around the board: level, orders, difficulties, wallet and shop.</summary>
public sealed record M2IceServices(
    Func<long> XpLevel,
    Func<IEnumerable<uint>> OrderTaskItems,
    Func<uint, long> Difficulty,
    Func<uint, long> Amount,
    Func<long> EnergyPackPrice,
    Func<uint, long> HeldDifficulty
)
{
    /// <summary>Told of each removed ice: its held item and 1 broken early, 2 melted, 3 unlocked.</summary>
    public Action<uint, byte>? Usage { get; init; }
}
