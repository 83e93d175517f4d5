namespace Orvane.Records;

/// <summary>The outcome codes of the local encrypted storage.</summary>
public enum PersistCode
{
    OK = 0,
    DATA_ERR = 1,
    IO_ERR = 2,
    IO_ERR_DISK_FULL = 3,
    NO_FILE = 4,
    NOT_READY = 5,
    NO_SECRET = 6,
    CRYPTO_FAILURE = 7,
}

/// <summary>The result of a storage write or read: a code, a description of a failure, and the bytes handled.</summary>
public readonly record struct PersistError(PersistCode Code, string? Descr, long Bytes)
{
    public bool IsOk() => Code == PersistCode.OK;

    public override string ToString() => Code == PersistCode.OK ? "OK, " + Bytes + " bytes" : Code + "(" + Descr + ")";
}

/// <summary>A failed storage operation, told apart by its text.</summary>
public interface IStorageError;

/// <summary>Carries a <see cref="PersistError"/> through the storage interface.</summary>
public sealed record MetaDataErrorAdapter(PersistError MetaError) : IStorageError
{
    public override string ToString() => MetaError.ToString();
}

/// <summary>Takes the <see cref="PersistError"/> back out of a storage error.</summary>
public static class StorageErrorExtensions
{
    public static bool TryGetMetaDataError(this IStorageError? error, out PersistError metaError)
    {
        metaError = default;
        if (error?.GetType() != typeof(MetaDataErrorAdapter))
            return false;
        metaError = ((MetaDataErrorAdapter)error).MetaError;
        return true;
    }
}
