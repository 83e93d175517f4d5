namespace Orvane.Game.Levels;

/// <summary>The player's experience level, for whatever depends on it (order pools, board features).</summary>
public interface IPlayerLevel
{
    long CurrentLevel { get; }

    /// <summary>Raised with the level just reached and its opening rewards.</summary>
    event Action<long, IReadOnlyList<Orvane.Schema.ItemAmount>>? OnNewLevel;
}
