namespace Orvane.Game.Shell;

/// <summary>Asks the play state to rebuild the game layer: at once, or once the running loop is ready.</summary>
public readonly record struct RestartSignal(bool Immediate);
