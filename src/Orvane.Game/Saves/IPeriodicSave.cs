namespace Orvane.Game.Saves;

/// <summary>The periodic save step: remotely by difference when the server hub can, else locally.</summary>
public interface IPeriodicSave
{
    Task SaveFull();

    /// <summary>
    /// Writes the state to the local save now, so that what the server is told next is already kept; false when
    /// nothing was written (saves are held back, or the disk refused).
    /// </summary>
    bool TrySaveLocal();

    /// <summary>
    /// Writes the state to the local save and, where the game keeps a copy on the server, to the server as well: true
    /// once every copy a later start may load holds it, so that a grant reported taken after it is found paid even in
    /// the game the server restores. False when a copy could not be written; the caller tries again later.
    /// </summary>
    Task<bool> TrySaveEverywhere() => Task.FromResult(TrySaveLocal());
}
