/*
 * Maps the save controller's generic accessors onto the fields of DataSave and DataGame, so the
 * controller works without naming either type.
 */
using Orvane.Schema;

namespace Orvane.Rpc;

/// <summary>The game's save record: <c>local</c> and <c>remote</c> of <see cref="DataSave"/>.</summary>
public sealed class DataSaveAccessor : ISaveDataAccessor<DataSave, DataGame>
{
    public DataGame GetLocalData(DataSave save) => save.local;

    public void SetLocalData(DataSave save, DataGame data) => save.local = data;

    /// <summary>
    /// Must return the record's own object: a new game copies its initial state into it, and the
    /// accessor has no setter to put a copy back.
    /// </summary>
    public DataGame GetRemoteData(DataSave save) => save.remote;
}

/// <summary>The game's player state: identity in <c>ext_id</c>, <c>player</c> and <c>player_profile</c>.</summary>
public sealed class DataGameAccessor : IDataGameAccessor<DataGame, DataGameRemovedIds>
{
    public void SetExtId(DataGame s, string extId) => s.ext_id = extId;

    public string GetExtId(DataGame s) => s.ext_id;

    public void SetPlayerId(DataGame s, ulong id) => s.player.id = id;

    public ulong GetPlayerId(DataGame s) => s.player.id;

    public void SetRegTime(DataGame s, ulong regTime) => s.player.reg_time = regTime;

    public ulong GetRegTime(DataGame s) => s.player.reg_time;

    public void SetPublicId(DataGame s, string publicId) => s.player_profile.public_id = publicId;

    public string GetPublicId(DataGame s) => s.player_profile.public_id ?? "";

    /// <summary>
    /// The ref binds to the local parameter, so the caller sees only what is written into the
    /// existing object, not a replacement.
    /// </summary>
    public void CloneTo(DataGame src, DataGame dst) => src.CloneTo(ref dst);

    public bool GetDiff(DataGame newData, DataGame oldData, DataGame? diff, DataGameRemovedIds? removedIds) =>
        newData.GetDiff(oldData, diff!, removedIds!);
}
