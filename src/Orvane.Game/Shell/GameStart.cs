namespace Orvane.Game.Shell;

/// <summary>
/// What the host tells the game at start: where the shipped content and the player's data are, the developer switch,
/// whether to open the engine showcase instead of the game, and which game loop to run.
/// </summary>
public sealed record GameStart(
    string ContentRoot,
    string DataFolder,
    bool Developer,
    bool Showcase = false,
    EnumGameLoopName GameLoop = EnumGameLoopName.Game
);
