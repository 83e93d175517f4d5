using Orvane.Schema;

namespace Orvane.Game.Board.Hints;

/// <summary>The player's level as the board sees it: only the moment a new level is reached.</summary>
public interface IM2PlayerLevel
{
    /// <summary>Raised with the level just reached and its opening rewards.</summary>
    event Action<long, IReadOnlyList<ItemAmount>>? OnNewLevel;
}
