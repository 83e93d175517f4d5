using Orvane.Records;

namespace Orvane.Game.Saves;

/// <summary>Local saves of the player state, as the loop uses them.</summary>
public interface ILocalSave
{
    /// <summary>Starts reading the save's files on a worker, for the first look at the save to find them read.</summary>
    void ReadAhead() { }

    /// <summary>Loads the saved state or starts a new game; true when a new game was made.</summary>
    bool InitialLoad();

    /// <summary>The error of the save when save files are there and none can be read; null otherwise.</summary>
    IStorageError? FindUnreadableSave() => null;

    /// <summary>The folder that holds the save and the unreadable files kept aside.</summary>
    string SaveFolder => "";

    void SaveLocal();

    /// <summary>
    /// One step of readying the kept states the autosaves write into, so that the first of them allocates like every
    /// later one; false once all steps are done. The loop calls it once a frame, from the first frame after the start.
    /// </summary>
    bool PrepareKeptState(int step);
}
