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
}
