using System.Globalization;
using System.Security.Cryptography;
using Orvane.Core;

namespace Orvane.Records;

/// <summary>
/// Writes a record encrypted to a file and reads it back. A write goes to a temporary file that is flushed to disk,
/// then the old file becomes the backup and the temporary file takes its place, each by one atomic rename; so an
/// interruption at any point leaves the old or the new content under the file's name or its backup.
/// </summary>
public static class SekretDataPersister
{
    public const string BackupSuffix = ".bak";

    private static readonly Lock _saveLock = new();

    [ThreadStatic]
    private static Random? _random;

    /// <summary>Called with the name of each step of a write; tests throw from it to interrupt the write there.</summary>
    internal static Action<string>? StepHook { get; set; }

    public static string BackupPath(string filePath) => filePath + BackupSuffix;

    public static PersistError SaveToFile(IMetaStruct data, string filePath, ICryptoTransform encryptor)
    {
        var result = DoSaveToFile(data, filePath, encryptor);
        Log.Info("Saved to file: " + filePath + ", " + result);
        return result;
    }

    /// <summary>Serialises on the calling thread, so the worker gets a snapshot that later changes cannot reach.</summary>
    public static async Task<PersistError> SaveToFileAsync(
        IMetaStruct data,
        string filePath,
        ICryptoTransform encryptor,
        Func<bool>? stillWanted = null
    )
    {
        var (bytes, failure) = Serialize(data);
        var result = failure ?? await Task.Run(() => WriteBytes(bytes!, filePath, encryptor, stillWanted));
        Log.Info("Saved to file async: " + filePath + ", " + result);
        return result;
    }

    public static PersistError LoadFromFile(
        IMetaStruct data,
        string filePath,
        ICryptoTransform decryptor,
        MetaFactory? metaFactory
    )
    {
        if (!File.Exists(filePath))
            return new PersistError(PersistCode.NO_FILE, null, 0);
        try
        {
            using var file = File.OpenRead(filePath);
            using var plain = new MemoryStream();
            AES.Decrypt(file, plain, decryptor);
            return ReadRecord(data, plain, metaFactory);
        }
        catch (Exception e) when (e is IOException or CryptographicException or UnauthorizedAccessException)
        {
            Log.Warn("IO read error: " + e.Message);
            return new PersistError(PersistCode.IO_ERR, e.Message, 0);
        }
    }

    private static PersistError ReadRecord(IMetaStruct data, MemoryStream plain, MetaFactory? metaFactory)
    {
        try
        {
            var reader = new MsgPackDataReader(
                plain.GetBuffer().AsMemory(0, (int)plain.Length),
                MsgPackFormat.AssocKeys
            );
            if (MetaIO.ReadInto(data, metaFactory, reader, MetaSyncOpts.NONE) == null)
                throw new MetaException(MetaError.TYPE_MISMATCH, "Nil");
            return new PersistError(PersistCode.OK, null, reader.Position);
        }
        catch (Exception e)
        {
            Log.Warn("IO read error: " + e);
            return new PersistError(PersistCode.DATA_ERR, "MsgPackDataReader read error: " + e, 0);
        }
    }

    private static PersistError DoSaveToFile(IMetaStruct data, string filePath, ICryptoTransform encryptor)
    {
        var (bytes, failure) = Serialize(data);
        return failure ?? WriteBytes(bytes!, filePath, encryptor, null);
    }

    private static (byte[]? Bytes, PersistError? Failure) Serialize(IMetaStruct data)
    {
        try
        {
            var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 4096);
            MetaIO.Write(data, writer, MetaSyncOpts.NONE);
            var bytes = writer.ToArray();
            if (bytes.Length == 0)
                return (null, new PersistError(PersistCode.DATA_ERR, "Data error: empty data", 0));
            return (bytes, null);
        }
        catch (Exception e)
        {
            return (null, new PersistError(PersistCode.DATA_ERR, "Data write error: " + e, 0));
        }
    }

    private static PersistError WriteBytes(
        byte[] bytes,
        string filePath,
        ICryptoTransform encryptor,
        Func<bool>? stillWanted
    )
    {
        var temporary = filePath + ".~" + RandomFilenameSuffix().ToString(CultureInfo.InvariantCulture);
        lock (_saveLock)
        {
            if (stillWanted != null && !stillWanted())
                return new PersistError(PersistCode.NOT_READY, "Overtaken by a newer state", 0);
            try
            {
                WriteTemporary(temporary, filePath, bytes, encryptor);
                Swap(temporary, filePath);
                return new PersistError(PersistCode.OK, null, bytes.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                TryDelete(temporary);
                var code = e.IsStorageFullException() ? PersistCode.IO_ERR_DISK_FULL : PersistCode.IO_ERR;
                return new PersistError(code, "IO write error: " + e.Message, 0);
            }
        }
    }

    private static void WriteTemporary(string temporary, string filePath, byte[] bytes, ICryptoTransform encryptor)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        Step("create");
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            AES.Encrypt(new MemoryStream(bytes), file, encryptor);
            Step("write");
            file.Flush(flushToDisk: true);
        }
        Step("written");
    }

    private static void Swap(string temporary, string filePath)
    {
        if (File.Exists(filePath))
        {
            File.Move(filePath, BackupPath(filePath), overwrite: true);
            Step("backed-up");
        }
        File.Move(temporary, filePath, overwrite: true);
        Step("replaced");
    }

    private static void Step(string name) => StepHook?.Invoke(name);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
    }

    private static float RandomFilenameSuffix() => (_random ??= new Random()).NextSingle();
}
