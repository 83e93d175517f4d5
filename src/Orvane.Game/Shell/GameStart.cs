namespace Orvane.Game.Shell;

/// <summary>
/// What the host tells the game at start: where the shipped content and the player's data are, the developer switch,
/// whether to open the engine showcase instead of the game, which game loop to run, and a fixed seed for the game's
/// own draws when a run must replay (none seeds them from the clock, as a player's game does), and the content's
/// reading when the host started it already, before its window opened, and the data folder's lock when the host took
/// it already, before its window opened (the game then holds that one rather than taking the folder again).
/// </summary>
public sealed record GameStart(
    string ContentRoot,
    string DataFolder,
    bool Developer,
    bool Showcase = false,
    EnumGameLoopName GameLoop = EnumGameLoopName.Game,
    int? Seed = null,
    ContentReadAhead? ReadAhead = null,
    IDisposable? FolderLock = null
);
