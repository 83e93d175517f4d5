using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>How an asynchronous save offers the state to the server.</summary>
public enum RemoteSaveMode
{
    Diff = 0,
    Full = 1,
    ChecksumSync = 2,
}

/// <summary>The answer of a remote save: the call's error, the server's status and a conflicting account.</summary>
public readonly record struct SaveRemoteResult(
    IRpcError? rpc_error,
    object? save_status,
    bool save_status_is_error,
    string? conflict_ext_id
)
{
    public bool IsOk() => rpc_error == null && !save_status_is_error;

    public override string ToString() => rpc_error?.ToString() ?? save_status?.ToString() ?? "";
}

/// <summary>The answer of a local or asynchronous save.</summary>
public readonly record struct SaveResult(SaveResult.Errors Error, IStorageError? StorageError, SaveRemoteResult Remote)
{
    public enum Errors
    {
        Ok = 0,
        IsBusy = 1,
        CantSave = 2,
    }

    public bool IsOk() => Error == Errors.Ok && StorageError == null && Remote.IsOk();

    public override string ToString() =>
        "err: [" + Error + "], local: [" + StorageError + "], remote: [" + Remote + "]";
}

/// <summary>The answer of a restore.</summary>
public readonly record struct RestoreResult(RestoreResult.Errors Error, IStorageError? StorageError)
{
    public enum Errors
    {
        Ok = 0,
        IsBusy = 1,
    }

    public bool IsOk() => Error == Errors.Ok && StorageError == null;
}

/// <summary>Sends a player state to the server: whole, as a delta against the last accepted one, or only its checksum.</summary>
public interface IRemoteSaveService<TData>
{
    Task<SaveRemoteResult> SaveRemote(TData new_state, TData last_state, bool send_diffs, bool checksum_only);
}
