/*
 * Damages save files in many ways and checks that loading each one gives a storage error or
 * exactly the record that was saved. Written makes real files through the storage, while
 * RecordBytes and Encrypted build files by hand with the same key, so damage can be put inside the
 * encryption too. Each case goes through Load into Bounded, which checks for exceptions,
 * allocation and error codes, and Refused adds the comparison with the saved record. The class
 * shares a test collection with StorageTests, which sets static hooks on the persister: run in
 * parallel, those hooks would fire during the saves made here.
 */
using Orvane.Core;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Records.Tests;

/// <summary>A save file is read as the state it holds, or refused with a storage error: never a damaged state.</summary>
[Collection(nameof(StorageTests))]
public class SaveFileDamageTests : IDisposable
{
    private const string Device = "device-one";
    private readonly string _dir = Directory.CreateTempSubdirectory().FullName;
    /// <summary>
    /// Uses the same Device as Encrypted below, so a file built by hand decrypts here and is judged
    /// by its content.
    /// </summary>
    private readonly SekretLocalStorage _storage = new(AutogenBundle.createById, Device);

    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Gives item i the amount i * 7, so a row read into the wrong place shows. Two saves with
    /// ext_id texts of equal length and equal item counts take the same number of bytes.
    /// </summary>
    private static DataSave Save(string ext, int items)
    {
        var save = new DataSave();
        save.local.ext_id = ext;
        for (var i = 0; i < items; i++)
            save.local.items.Add(
                new DataItem
                {
                    player_id = 1,
                    proto_id = (uint)(100 + i),
                    amount = i * 7,
                }
            );
        save.remote.ext_id = ext;
        return save;
    }

    private byte[] Written(DataSave save, string name)
    {
        Assert.Null(_storage.Save(PathOf(name), save));
        return File.ReadAllBytes(PathOf(name));
    }

    /// <summary>
    /// Gives the record alone, with neither check nor encryption. It serves both to build files by
    /// hand and to compare two states as bytes, which covers every field that is written.
    /// </summary>
    private static byte[] RecordBytes(IMetaStruct save)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(save, writer, MetaSyncOpts.NONE);
        return writer.ToArray();
    }

    private static byte[] Encrypted(byte[] plain)
    {
        using var cipher = new MemoryStream();
        AES.Encrypt(new MemoryStream(plain), cipher, AES.NewEncryptor(Device));
        return cipher.ToArray();
    }

    /// <summary>
    /// Overwrites one probe file for each case and loads into a new DataSave, so nothing from the
    /// case before can pass for loaded state.
    /// </summary>
    private IStorageError? Load(byte[] file, out DataSave loaded)
    {
        var path = PathOf("probe.dat");
        File.WriteAllBytes(path, file);
        loaded = new DataSave();
        return _storage.Load(path, loaded);
    }

    [Fact]
    public void A_file_written_before_saves_carried_a_check_still_loads()
    {
        // Encrypts the record with no check after it. The third item must come back with 2 * 7 =
        // 14.
        var old = Encrypted(RecordBytes(Save("from an older game", 3)));
        Assert.Null(Load(old, out var loaded));
        Assert.Equal("from an older game", loaded.local.ext_id);
        Assert.Equal(14, loaded.local.items[2].amount);
    }

    [Fact]
    public void Damaged_spliced_foreign_and_stray_files_are_refused()
    {
        var good = Written(Save("current!", 40), "game.dat");
        var previous = Written(Save("previous", 40), "previous.dat");
        // Equal lengths matter for the splices below: both files then have their blocks at the
        // same offsets, and a spliced file keeps a valid length.
        Assert.Equal(good.Length, previous.Length);
        // The fixed seed gives the same random files on each run, so a failing case can be
        // repeated by its name.
        var random = new Random(7);
        var cases = new List<(string Name, byte[] File)>();
        // A step of 5 shares no factor with the 16-byte block, so the changed bytes fall on every
        // offset within a block over 80 bytes.
        for (var at = 0; at < good.Length; at += 5)
        {
            var flipped = (byte[])good.Clone();
            flipped[at] ^= 0x10;
            cases.Add(("one byte changed at " + at, flipped));
        }
        // Cuts only on cipher block boundaries, where the length alone gives nothing away.
        // Starting at 16 leaves at least one block from each file and never an empty file.
        for (var block = 16; block < good.Length; block += 16)
        {
            cases.Add(
                (
                    "the head of the save on the tail of the one before at " + block,
                    [.. good[..block], .. previous[block..]]
                )
            );
            cases.Add(
                (
                    "the head of the one before on the tail of the save at " + block,
                    [.. previous[..block], .. good[block..]]
                )
            );
            cases.Add(("cut short at " + block, good[..block]));
        }
        cases.Add(("a block added", [.. good, .. good[^16..]]));
        cases.Add(("written with another key", File.ReadAllBytes(WrittenElsewhere())));
        for (var i = 0; i < 200; i++)
        {
            // Between 1 and 8 whole blocks, 16 to 128 bytes, so the length is not what gets a
            // stray file refused.
            var stray = new byte[16 * (1 + random.Next(8))];
            random.NextBytes(stray);
            cases.Add(("a random file " + i, stray));
        }
        // The next cases are encrypted with the right key, so they decrypt properly and only the
        // bytes after the record are wrong.
        var record = RecordBytes(Save("current!", 40));
        var check = new byte[SaveCheck.Length];
        SaveCheck.Write(record, check);
        var newer = (byte[])check.Clone();
        // Only the version byte changes; the rest of the check still matches the record.
        newer[1] = SaveCheck.Version + 1;
        cases.Add(("a check of a version this game does not know", Encrypted([.. record, .. newer])));
        cases.Add(("a check cut short", Encrypted([.. record, .. check[..(SaveCheck.Length - 5)]])));
        cases.Add(("bytes after the record of a file without a check", Encrypted([.. record, 1, 2, 3])));
        cases.Add(("a whole zero block after a file without a check", Encrypted([.. record, .. new byte[16]])));

        // The one state a damaged file may still load as. The state in previous.dat would fail the
        // comparison.
        var current = RecordBytes(Save("current!", 40));
        foreach (var (name, file) in cases)
            Refused(file, current, name);
        // The good file itself still reads, after every damaged one.
        Assert.Null(Load(good, out var loaded));
        Assert.Equal("current!", loaded.local.ext_id);
    }

    private string WrittenElsewhere()
    {
        var path = PathOf("elsewhere.dat");
        Assert.Null(new SekretLocalStorage(AutogenBundle.createById, "device-two").Save(path, Save("current!", 40)));
        return path;
    }

    // Damage to the encrypted file, and damage to the bytes inside it: the record reader meets the latter as they are.
    [Fact]
    public void Mutated_save_files_give_a_storage_error_never_an_exception_nor_a_state()
    {
        var save = Save("current!", 25);
        var good = Written(save, "game.dat");
        var previous = Written(Save("previous", 25), "previous.dat");
        var record = RecordBytes(save);
        var check = new byte[SaveCheck.Length];
        SaveCheck.Write(record, check);
        // The layout inside the encryption: the record, then its check directly after it.
        byte[] plain = [.. record, .. check];
        // A mutation that yields the whole previous file is skipped: that is a valid save of
        // another state, and Refused would report it.
        foreach (var (index, file) in Mutations.Of(good, previous))
            if (!file.AsSpan().SequenceEqual(previous))
                Refused(file, record, Mutations.Case(index) + " of the file");
        // Damage that leaves the check in place is held against it. Damage that takes the check away leaves what a
        // file from before the check looks like, which is only held to failing cleanly, as such files are below.
        foreach (var (index, bytes) in Mutations.Of(plain))
            if (bytes.AsSpan().IndexOf(check) >= 0)
                Refused(Encrypted(bytes), record, Mutations.Case(index) + " of the record");
            else
                Bounded(Encrypted(bytes), Mutations.Case(index) + " of the record, its check gone");
        // A file from before the check has nothing to be held against: it only has to fail cleanly.
        foreach (var (index, bytes) in Mutations.Of(record))
            Bounded(Encrypted(bytes), Mutations.Case(index) + " of an unchecked record");
    }

    // Refused with a storage error, or read as exactly the record written: a damage that only took the check off,
    // or left only padding changed, still holds that record whole. Never any other state.
    private void Refused(byte[] file, byte[] written, string name)
    {
        // A null error is not yet a failure. The loaded state is serialised again and must match
        // the written record byte for byte.
        if (Bounded(file, name, out var loaded) == null)
            Assert.True(RecordBytes(loaded).AsSpan().SequenceEqual(written), name + " loaded as another state");
    }

    private IStorageError? Bounded(byte[] file, string name) => Bounded(file, name, out _);

    /// <summary>
    /// Holds for any input, checked or not: no exception, limited allocation, and either a
    /// successful load or one of two error codes. A null return means the file loaded, and the
    /// caller decides whether that is acceptable.
    /// </summary>
    private IStorageError? Bounded(byte[] file, string name, out DataSave loaded)
    {
        // Counts this thread's allocations only, which works because Load runs synchronously on
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        IStorageError? error;
        try
        {
            error = Load(file, out loaded);
        }
        catch (Exception e)
        {
            // Wraps the exception to add the case name, since one test runs through many cases and
            // the stack alone would not tell which failed.
            throw new Xunit.Sdk.XunitException(name + " threw " + e);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 64 MiB, 67,108,864 bytes. A damaged length that made the reader reserve a
        // huge buffer would exceed it.
        Assert.True(allocated < 64L << 20, name + " allocated " + allocated + " bytes");
        if (error != null)
        {
            Assert.True(error.TryGetMetaDataError(out var persist), name);
            // Other codes fail the case, among them NO_FILE, since the probe file was just
            // written.
            Assert.True(persist.Code is PersistCode.DATA_ERR or PersistCode.IO_ERR, name + ": " + persist);
        }
        return error;
    }
}
