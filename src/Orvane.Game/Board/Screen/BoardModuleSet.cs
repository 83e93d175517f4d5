namespace Orvane.Game.Board.Screen;

/// <summary>The board modules beyond spawning and generating, each one an explicit choice of the board being built.</summary>
[Flags]
public enum BoardModuleSet
{
    None = 0,
    ChoiceChests = 1 << 0,
    Wrappers = 1 << 1,
    Boosters = 1 << 2,
    Bubbles = 1 << 3,
    Ice = 1 << 4,

    /// <summary>The blocks over the field that pay once opened, when the board's record names them.</summary>
    RewardLayer = 1 << 5,

    /// <summary>The rewarded videos that the board's items offer.</summary>
    Ads = 1 << 6,
    LuckyClicks = 1 << 7,

    /// <summary>The generator multiplier's modes (x2, x4, x8).</summary>
    GeneratorModes = 1 << 8,

    /// <summary>The live events hear what the generators make: their finds count for the events.</summary>
    EventsHearGenerators = 1 << 9,

    /// <summary>The player's main board has every module.</summary>
    MainBoard =
        ChoiceChests
        | Wrappers
        | Boosters
        | Bubbles
        | Ice
        | RewardLayer
        | Ads
        | LuckyClicks
        | GeneratorModes
        | EventsHearGenerators,
}
