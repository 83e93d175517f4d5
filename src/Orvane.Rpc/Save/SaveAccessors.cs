using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>The two copies of the player state inside a save record.</summary>
public interface ISaveDataAccessor<TDataSave, TDataGame>
{
    TDataGame GetLocalData(TDataSave save);

    void SetLocalData(TDataSave save, TDataGame data);

    TDataGame GetRemoteData(TDataSave save);
}

/// <summary>The identity fields of a player state, its deep copy and its diff.</summary>
public interface IDataGameAccessor<TDataGame, TDataGameRemovedIds>
{
    void SetExtId(TDataGame s, string extId);
    string GetExtId(TDataGame s);
    void SetPlayerId(TDataGame s, ulong id);
    ulong GetPlayerId(TDataGame s);
    void SetRegTime(TDataGame s, ulong regTime);
    ulong GetRegTime(TDataGame s);
    void SetPublicId(TDataGame s, string publicId);
    string GetPublicId(TDataGame s);

    /// <summary>Copies every field of <paramref name="src"/> into the existing <paramref name="dst"/>.</summary>
    void CloneTo(TDataGame src, TDataGame dst);

    /// <summary>The state diff of <paramref name="newData"/> against <paramref name="oldData"/>; true when they differ.</summary>
    bool GetDiff(TDataGame newData, TDataGame oldData, TDataGame? diff, TDataGameRemovedIds? removedIds);
}

/// <summary>A game service that keeps its part of the player state.</summary>
public interface IPersistent<TDataGame>
{
    void Load(TDataGame dataGame);

    void Save(TDataGame dataGame);
}

/// <summary>
/// A game service that also keeps some of its state beside the save file: what its last <c>Save</c> gathered is
/// written there only once the save file holding the same state is on disk, so that a game killed in between never
/// finds the one ahead of the other.
/// </summary>
public interface IPersistentBesideSave
{
    void OnSaveWritten();
}

/// <summary>Something that returns to its initial state when progress is reset.</summary>
public interface IResettable
{
    void Reset();
}

/// <summary>Where the save file lives.</summary>
public interface IStateDirResolver
{
    string ResolveStateDirPath();
}

/// <summary>The player's data folder of the platform.</summary>
public sealed class DefaultStateDirResolver : IStateDirResolver
{
    public string ResolveStateDirPath() => Orvane.Core.Platform.PersistentDataPath;
}
