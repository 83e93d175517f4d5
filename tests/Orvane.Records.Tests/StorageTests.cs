using System.Runtime.ExceptionServices;
using Orvane.Schema;

namespace Orvane.Records.Tests;

[Collection(nameof(StorageTests))]
public class StorageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory().FullName;
    private readonly SekretLocalStorage _storage = new(Orvane.Schema.AutogenBundle.createById, "device-one");

    private string SavePath => Path.Combine(_dir, "nested", "game.dat");

    private static DataSave Save(string ext)
    {
        var save = new DataSave();
        save.local.ext_id = ext;
        save.local.items.Add(
            new DataItem
            {
                player_id = 1,
                proto_id = 7,
                amount = 3,
            }
        );
        return save;
    }

    private DataSave Read(string path)
    {
        var save = new DataSave();
        Assert.Null(_storage.Load(path, save));
        return save;
    }

    public void Dispose()
    {
        SekretDataPersister.StepHook = null;
        SekretDataPersister.QueuedHook = null;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_record_is_written_encrypted_and_read_back_equal()
    {
        var save = Save("abc");
        Assert.Null(_storage.Save(SavePath, save));
        var bytes = File.ReadAllBytes(SavePath);
        Assert.Equal(0, bytes.Length % 16);
        Assert.Equal(-1, bytes.AsSpan().IndexOf("abc"u8));
        var copy = Read(SavePath);
        Assert.Equal("abc", copy.local.ext_id);
        Assert.Equal(3, copy.local.items[0].amount);
        Assert.Equal([SavePath], Directory.GetFiles(Path.GetDirectoryName(SavePath)!));
    }

    [Fact]
    public void The_first_write_removes_old_temporary_files_that_killed_processes_left_beside_the_save()
    {
        var folder = Path.GetDirectoryName(SavePath)!;
        Directory.CreateDirectory(folder);
        string Left(string name, TimeSpan age)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, [1, 2, 3]);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }
        var killed = Left("game.dat.~0.25", TimeSpan.FromHours(3));
        var stillWriting = Left("game.dat.~0.75", TimeSpan.FromSeconds(5));
        var otherFile = Left("prefs.dat.~0.5", TimeSpan.FromHours(3));
        // A temporary file named after a process that has ended goes at once, however new.
        using var ended = System.Diagnostics.Process.Start("true")!;
        ended.WaitForExit();
        var justKilled = Left("game.dat.~" + ended.Id + "_0.5", TimeSpan.FromSeconds(5));
        var earlierOfOurNumber = Left("game.dat.~" + Environment.ProcessId + "_0.5", TimeSpan.FromSeconds(5));

        Assert.Null(_storage.Save(SavePath, Save("abc")));

        Assert.False(File.Exists(killed));
        Assert.False(File.Exists(justKilled));
        Assert.False(File.Exists(earlierOfOurNumber));
        Assert.True(File.Exists(stillWriting));
        Assert.True(File.Exists(otherFile));
        Assert.Equal("abc", Read(SavePath).local.ext_id);
    }

    [Fact]
    public void Missing_foreign_and_damaged_files_give_errors_not_exceptions()
    {
        var missing = _storage.Load(SavePath, new DataSave());
        Assert.True(missing.TryGetMetaDataError(out var code));
        Assert.Equal(PersistCode.NO_FILE, code.Code);
        Assert.Equal("NO_FILE()", missing!.ToString());

        _storage.Save(SavePath, Save("abc"));
        var other = new SekretLocalStorage(Orvane.Schema.AutogenBundle.createById, "device-two");
        Assert.NotNull(other.Load(SavePath, new DataSave()));

        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Assert.NotNull(_storage.Load(SavePath, new DataSave()));
        Assert.False(StorageErrorExtensions.TryGetMetaDataError(null, out var none));
        Assert.Equal(PersistCode.OK, none.Code);
    }

    public static TheoryData<string> Steps => new() { "create", "write", "written", "backed-up", "replaced" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_write_interrupted_at_any_step_leaves_the_old_or_the_new_state(string step)
    {
        _storage.Save(SavePath, Save("old"));
        SekretDataPersister.StepHook = name =>
        {
            if (name == step)
                throw new IOException("power lost at " + name);
        };
        var error = _storage.Save(SavePath, Save("new"));
        SekretDataPersister.StepHook = null;
        Assert.NotNull(error);

        // The file's name holds a whole save at every step, so nothing rolls back to the backup.
        var found = Read(SavePath);
        Assert.Contains(found.local.ext_id, new[] { "old", "new" });
        if (step is "create" or "write" or "written" or "backed-up")
            Assert.Equal("old", found.local.ext_id);
    }

    [Fact]
    public async Task An_asynchronous_write_serialises_a_snapshot_and_can_be_dropped()
    {
        var save = Save("first");
        var pending = _storage.SaveAsync(SavePath, save);
        save.local.ext_id = "changed later";
        Assert.Null(await pending);
        Assert.Equal("first", Read(SavePath).local.ext_id);

        var dropped = await _storage.SaveAsync(SavePath, Save("stale"), () => false);
        Assert.True(dropped.TryGetMetaDataError(out var code));
        Assert.Equal(PersistCode.NOT_READY, code.Code);
        Assert.Equal("first", Read(SavePath).local.ext_id);
    }

    // The asynchronous write takes its snapshot at once but may reach the file only after a later save has.
    [Fact]
    public async Task An_asynchronous_write_that_reaches_the_file_after_a_later_save_leaves_the_later_save()
    {
        var main = Environment.CurrentManagedThreadId;
        using var later = new ManualResetEventSlim();
        SekretDataPersister.QueuedHook = () =>
        {
            if (Environment.CurrentManagedThreadId != main)
                later.Wait(TimeSpan.FromSeconds(10));
        };
        var earlier = _storage.SaveAsync(SavePath, Save("earlier"));
        Assert.Null(_storage.Save(SavePath, Save("later")));
        later.Set();
        Assert.Null(await earlier);
        Assert.Equal("later", Read(SavePath).local.ext_id);

        // A save started after the one on disk is written as ever.
        Assert.Null(await _storage.SaveAsync(SavePath, Save("last")));
        Assert.Equal("last", Read(SavePath).local.ext_id);
    }

    // The game's minute save runs on its frame loop and may find a write on a worker holding the files: the wait makes
    // nothing on the loop's thread, or an idle player on a slow device would pay for each write that is still going.
    // Both kinds of save are measured on a thread of the test's own, in turns: nothing of the test runner's runs there
    // and no await carries the measuring to another thread part way, whose own buffers would be counted.
    [Fact]
    public void A_save_that_waits_for_a_write_on_another_thread_allocates_no_more_than_one_that_does_not()
    {
        var (first, second) = (Save("first"), Save("second"));
        var (alone, waiting) = OnItsOwnThread(() =>
        {
            foreach (var save in new[] { first, second, first })
                Assert.Null(_storage.Save(SavePath, save));
            // A first wait unmeasured, as the saves above: the first call of each method on its way makes a little.
            WaitingSaveBytes(second, round: 0);
            Assert.Null(_storage.Save(SavePath, first));
            // The least of a few rounds of each: a round may carry a one-off cost of the runtime's that no save makes.
            var (alone, waiting) = (long.MaxValue, long.MaxValue);
            for (var round = 1; round <= 3; round++)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                Assert.Null(_storage.Save(SavePath, second));
                Assert.Null(_storage.Save(SavePath, first));
                alone = Math.Min(alone, (GC.GetAllocatedBytesForCurrentThread() - start) / 2);
                waiting = Math.Min(waiting, WaitingSaveBytes(second, round));
                Assert.Equal("second", Read(SavePath).local.ext_id);
                Assert.Null(_storage.Save(SavePath, first));
            }
            return (alone, waiting);
        });
        Assert.True(waiting <= alone, $"the waiting save made {waiting} bytes, a save alone {alone}");
    }

    private static T OnItsOwnThread<T>(Func<T> measure)
    {
        T result = default!;
        ExceptionDispatchInfo? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = measure();
            }
            catch (Exception error)
            {
                failed = ExceptionDispatchInfo.Capture(error);
            }
        });
        thread.Start();
        thread.Join();
        failed?.Throw();
        return result;
    }

    // One save on this thread that waits while a write on a worker holds the files, and what it made here.
    private long WaitingSaveBytes(DataSave save, int round)
    {
        var main = Environment.CurrentManagedThreadId;
        using var holding = new ManualResetEventSlim();
        using var queued = new ManualResetEventSlim();
        var released = false;
        SekretDataPersister.QueuedHook = () =>
        {
            if (Environment.CurrentManagedThreadId == main)
                queued.Set();
        };
        SekretDataPersister.StepHook = _ =>
        {
            if (Environment.CurrentManagedThreadId == main || holding.IsSet)
                return;
            holding.Set();
            // Long enough for the save on the main thread to be past spinning and asleep on the files.
            queued.Wait(TimeSpan.FromSeconds(10));
            Thread.Sleep(200);
            Volatile.Write(ref released, true);
        };
        var worker = _storage.SaveAsync(Path.Combine(_dir, $"worker{round}.dat"), Save("worker"));
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = _storage.Save(SavePath, save);
        var waiting = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Volatile.Read(ref released), "the save did not wait for the write on the worker");
        Assert.Null(error);
        // This thread has no context to come back to: the write's end runs on the pool while this one waits for it.
        Assert.Null(worker.GetAwaiter().GetResult());
        SekretDataPersister.StepHook = null;
        SekretDataPersister.QueuedHook = null;
        return waiting;
    }

    [Fact]
    public void A_save_of_the_bytes_last_written_is_left_out_until_the_record_the_cipher_or_the_file_changes()
    {
        var steps = new List<string>();
        SekretDataPersister.StepHook = steps.Add;
        Assert.Null(_storage.Save(SavePath, Save("same")));
        Assert.NotEmpty(steps);
        steps.Clear();
        Assert.Null(_storage.Save(SavePath, Save("same")));
        Assert.Empty(steps);

        // Each of these is written: another record, another cipher, and a file replaced or removed behind the storage.
        var other = new SekretLocalStorage(Orvane.Schema.AutogenBundle.createById, "device-two");
        Action[] changes =
        [
            () => Assert.Null(_storage.Save(SavePath, Save("changed"))),
            () => Assert.Null(other.Save(SavePath, Save("changed"))),
            () =>
            {
                File.WriteAllBytes(SavePath, [1, 2, 3]);
                Assert.Null(other.Save(SavePath, Save("changed")));
            },
            () =>
            {
                File.Delete(SavePath);
                Assert.Null(other.Save(SavePath, Save("changed")));
            },
        ];
        foreach (var change in changes)
        {
            steps.Clear();
            change();
            Assert.Contains("replaced", steps);
        }
        var back = new DataSave();
        Assert.Null(other.Load(SavePath, back));
        Assert.Equal("changed", back.local.ext_id);
    }

    // The writer keeps its buffers from one save to the next; the file must stay exactly what the stream cipher
    // gives for the same record, whatever size the save before it had, on and off the block size.
    [Fact]
    public void Saves_after_saves_of_other_sizes_write_the_same_bytes_as_the_stream_cipher()
    {
        var encryptor = Orvane.Core.AES.NewEncryptor("device-one");
        foreach (var length in new[] { 40, 0, 1, 15, 16, 17, 31, 32, 3, 200, 5 })
        {
            var save = Save(new string('x', length));
            Assert.Null(_storage.Save(SavePath, save));
            var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
            MetaIO.Write(save, writer, MetaSyncOpts.NONE);
            var record = writer.ToArray();
            var check = new byte[SaveCheck.Length];
            SaveCheck.Write(record, check);
            using var expected = new MemoryStream();
            Orvane.Core.AES.Encrypt(new MemoryStream([.. record, .. check]), expected, encryptor);
            Assert.Equal(expected.ToArray(), File.ReadAllBytes(SavePath));
            Assert.Equal(save.local.ext_id, Read(SavePath).local.ext_id);
        }
    }
}
