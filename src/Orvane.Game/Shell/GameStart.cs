namespace Orvane.Game.Shell;

/// <summary>What the host tells the game at start: where the shipped content and the player's data are, and the developer switch.</summary>
public sealed record GameStart(string ContentRoot, string DataFolder, bool Developer);
