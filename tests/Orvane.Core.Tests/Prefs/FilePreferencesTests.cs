/*
 * Checks FilePreferences, a store that keeps its values in memory and writes them to a JSON file
 * through a temporary file beside it. The tests change values through one store and read them back
 * through a second one on the same path, or from the file itself. They cover damaged files,
 * refused writes, the exact text written, allocations and several threads. The last ones stall the
 * disk by putting a named pipe where the temporary file goes, to show what waits for a write and
 * what does not. Each test has a folder of its own, deleted at the end.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Orvane.Core;

namespace Orvane.Core.Tests.Prefs;

[Collection(SharedStateCollection.Name)]
public class FilePreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;

    /// <summary>
    /// The data folder does not exist at the start, so the store has to create it. Some tests put a
    /// plain file in its place to make every write fail.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, "data", "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_deleted_keys_do_not()
    {
        var first = new FilePreferences(PrefsPath);
        first.SetInt("count", 3);
        first.SetString("name", "sea");
        first.SetString("gone", "x");
        first.DeleteKey("gone");

        // Nothing was flushed: a new store on the same path must see the changes made through the
        // first one all the same.
        var second = new FilePreferences(PrefsPath);
        Assert.Equal(3, second.GetInt("count", 0));
        Assert.Equal("sea", second.GetString("name", ""));
        Assert.False(second.HasKey("gone"));
        // The key exists but holds a text, so the number asked for falls back to the default.
        Assert.Equal(5, second.GetInt("name", 5));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only()
    {
        // Windows has no Unix file modes, and asking for one there throws.
        if (OperatingSystem.IsWindows())
            return;
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetString("GameData_Hackers_Not_Welcome", "secret");
        // The mode can be read only once the file is there, so the write has to be finished first.
        prefs.Flush(Timeout.InfiniteTimeSpan);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_not_overwritten()
    {
        using var log = new CapturedLog();
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{ damaged");
        var prefs = new FilePreferences(PrefsPath);
        Assert.False(prefs.HasKey("anything"));
        // The damaged text must be kept word for word, since the next write puts a new file at the
        // old path.
        Assert.Equal("{ damaged", File.ReadAllText(PrefsPath + ".broken"));
        Assert.Single(log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The cases are an empty file, a root that is no object, a text cut short, something after the
    /// object, a trailing comma, a comment, and half a surrogate pair in a key or a value. Where
    /// volume could still be read it is not taken over either: a file counts as a whole or not at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"volume\"")]
    [InlineData("{\"volume\": 7")]
    [InlineData("{\"volume\": 7} {}")]
    [InlineData("{\"volume\": 7} x")]
    [InlineData("{\"volume\": 7,}")]
    [InlineData("{\"volume\": 7} // note")]
    [InlineData("{\"\\uD800\": 7, \"volume\": 7}")]
    [InlineData("{\"volume\": \"\\uDC00\"}")]
    public void A_file_that_is_not_one_object_of_values_is_set_aside_whole(string text)
    {
        using var log = new CapturedLog();
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, text);
        var prefs = new FilePreferences(PrefsPath);
        Assert.False(prefs.HasKey("volume"));
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".broken"));
        Assert.Contains("set aside", Assert.Single(log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_a_repeated_key_or_only_null_is_read_as_it_stands()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // The encoding writes a byte order mark in front. Of the two values for volume the later
        // one, 7, wins.
        File.WriteAllText(
            PrefsPath,
            """ {"volume": 3, "name": "sea", "volume": 7} """,
            new System.Text.UTF8Encoding(true)
        );
        var prefs = new FilePreferences(PrefsPath);
        Assert.Equal((7, "sea"), (prefs.GetInt("volume", 0), prefs.GetString("name", "")));

        // A lone null is valid and means no values, so the file is not set aside.
        File.WriteAllText(PrefsPath, "null");
        Assert.False(new FilePreferences(PrefsPath).HasKey("volume"));
        Assert.False(File.Exists(PrefsPath + ".broken"));
    }

    [Fact]
    public void Preferences_survive_a_reload_and_leave_only_their_file()
    {
        var folder = Path.GetDirectoryName(PrefsPath)!;
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetInt("volume", 7);
        prefs.SetString("name", "Анна");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        // Sets the value it already has, which must do no harm to what is stored.
        prefs.SetInt("volume", 7);

        var again = new FilePreferences(PrefsPath);
        Assert.Equal(7, again.GetInt("volume", 0));
        Assert.Equal("Анна", again.GetString("name", ""));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.GetInt("missing", 3));
        // Neither a temporary file nor a copy set aside may be left in the folder.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));

        again.DeleteAll();
        Assert.False(new FilePreferences(PrefsPath).HasKey("volume"));
    }

    [Fact]
    public void A_damaged_file_is_reported_once_on_the_engine_console()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{ not json");
        var messages = new List<string>();
        // An anonymous listener cannot be taken off again with -=, so the finally block resets the
        // process state instead.
        EngineLog.Logged += (_, m, _) => messages.Add(m);
        try
        {
            var prefs = new FilePreferences(PrefsPath);
            Assert.False(prefs.HasKey("x"));
            Assert.True(File.Exists(PrefsPath + ".broken"));
            Assert.Single(messages);
        }
        finally
        {
            World.ResetProcessState();
        }
    }

    [Fact]
    public void A_write_the_disk_refuses_keeps_the_values_and_the_next_change_writes_them_all()
    {
        using var log = new CapturedLog();
        var blocked = Path.Combine(_dir, "data");
        // A plain file stands where the folder should be, so the folder cannot be created and the
        // writes fail.
        File.WriteAllText(blocked, "not a folder");
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetString("last_save_file", "game.dat");
        prefs.SetInt("count", 1);
        Assert.Equal("game.dat", prefs.GetString("last_save_file", ""));
        // True means that no write is outstanding, not that the file holds the values: the disk
        // has refused them. Two changes and a flush still give only one warning.
        Assert.True(prefs.Flush(Timeout.InfiniteTimeSpan));
        Assert.Single(log.Lines(LogLevel.Warning));

        File.Delete(blocked);
        // Only count changes here, but the write carries the whole set, so last_save_file reaches
        // the disk as well.
        prefs.SetInt("count", 2);
        var reread = new FilePreferences(PrefsPath);
        Assert.Equal(("game.dat", 2), (reread.GetString("last_save_file", ""), reread.GetInt("count", 0)));
    }

    [Fact]
    public void Writes_from_two_threads_never_collide()
    {
        var prefs = new FilePreferences(PrefsPath);
        // The 200 changes share seven keys, k0 to k6. Which of the values stays last depends on
        // the threads, so only the presence of the keys is checked.
        Parallel.For(0, 200, i => prefs.SetInt("k" + (i % 7), i));
        var reread = new FilePreferences(PrefsPath);
        Assert.All(Enumerable.Range(0, 7), i => Assert.True(reread.HasKey("k" + i)));
    }

    [Fact]
    public void The_file_holds_what_the_serializer_writes_for_the_same_values_in_the_same_order()
    {
        // Values of kinds this store never writes, as an older or hand-edited file may hold them, are kept as read.
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, """{"flag":true,"ratio":2.50,"list":[1,"a\u0041"],"count":7,"old":"x"}""");
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetInt("count", 8);
        // Deleting ratio frees the second place, and the next new key, quoted, takes it, just as
        // in a .NET Dictionary. The order expected below depends on that: state, added later, goes
        // to the end.
        prefs.DeleteKey("ratio");
        prefs.SetString("quoted", "say \"hi\" <b>&'+ ёж \u2028 😀");
        // The characters look like JSON but are stored as one text, with their quotes escaped, not
        // as a nested object.
        prefs.SetChars("state", """{"lastKnownUptime":12.5,"lastKnownBootId":3}""");
        prefs.SetString("old", "x");
        // A key may change its kind and keeps its place: old turns from text into a number, and
        // count below from a number into text.
        prefs.SetInt("old", 4);
        prefs.SetString("count", "8");
        prefs.Flush(Timeout.InfiniteTimeSpan);

        var expected = new Dictionary<string, JsonElement>
        {
            ["flag"] = JsonSerializer.SerializeToElement(true),
            ["quoted"] = JsonSerializer.SerializeToElement("say \"hi\" <b>&'+ ёж \u2028 😀"),
            ["list"] = JsonDocument.Parse("""[1,"a\u0041"]""").RootElement,
            ["count"] = JsonSerializer.SerializeToElement("8"),
            ["old"] = JsonSerializer.SerializeToElement(4),
            ["state"] = JsonSerializer.SerializeToElement("""{"lastKnownUptime":12.5,"lastKnownBootId":3}"""),
        };
        Assert.Equal(JsonSerializer.Serialize(expected), File.ReadAllText(PrefsPath));
        var reread = new FilePreferences(PrefsPath);
        // The count is now the text 8, so reading it as a number gives the default, 0.
        Assert.Equal(("8", 4, 0), (reread.GetString("count", ""), reread.GetInt("old", 0), reread.GetInt("count", 0)));
    }

    [Fact]
    public void A_text_changed_again_and_again_is_written_each_time_without_allocating()
    {
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetString("name", "sea");
        var text = new char[32];
        long allocated = 0;
        for (var i = 0; i < 20; i++)
        {
            // The numbers run from 100 to 119, so the text has the same length each time and no
            // buffer has to grow for it.
            Assert.True((100 + i).TryFormat(text, out var length));
            var before = GC.GetAllocatedBytesForCurrentThread();
            prefs.SetChars("clock", text.AsSpan(0, length));
            // The first ten rounds may still build up buffers, so only the last ten are counted.
            if (i >= 10)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Waiting here, outside the measured part, lets each round start with no write under
            // way and the file ready to be compared.
            prefs.Flush(Timeout.InfiniteTimeSpan);
            Assert.Equal($$"""{"name":"sea","clock":"{{100 + i}}"}""", File.ReadAllText(PrefsPath));
        }
        // Nothing allocated is demanded only where ReplacedFile.Native holds. The content is
        // checked either way.
        if (ReplacedFile.Native)
            Assert.Equal(0, allocated);
        Assert.Equal("119", new FilePreferences(PrefsPath).GetString("clock", ""));
    }

    [Fact]
    public void A_read_that_waits_for_a_write_on_another_thread_allocates_nothing_on_the_reader()
    {
        // The frame loop reads the preferences while the save's worker writes them: a read that has to wait for the
        // write, the first such wait included, makes nothing, or an idle frame that meets a write allocates.
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetInt("count", 1);
        // One read before the writer starts keeps the cost of the very first call out of the
        // count.
        prefs.GetInt("count", 0);
        var writing = true;
        var writer = new Thread(() =>
        {
            // The flag is read and written through Volatile so that this loop is sure to see the
            // change and ends, or the Join below would hang.
            for (var i = 0; Volatile.Read(ref writing); i++)
                prefs.SetInt("other", i);
        });
        writer.Start();
        long allocated = 0;
        for (var i = 0; i < 20_000; i++)
        {
            // The counter belongs to the reading thread, so what the writer allocates does not
            // count. The many rounds are there to meet writes in progress.
            var before = GC.GetAllocatedBytesForCurrentThread();
            prefs.GetInt("count", 0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Volatile.Write(ref writing, false);
        writer.Join();
        prefs.Flush(Timeout.InfiniteTimeSpan);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_change_and_a_read_never_wait_for_a_stalled_disk_and_the_quit_keeps_the_last_change()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetInt("count", 1);
        // The first write has to be over, with its temporary file gone, before a pipe can be made
        // at that path.
        Assert.True(prefs.Flush(Timeout.InfiniteTimeSpan));
        // A pipe where the write's temporary file goes holds that write at the disk until the pipe is read.
        var temporary = PrefsPath + ".tmp";
        // The mode gives the owner read and write access, and 0 means that the pipe was made.
        // Opening a pipe for writing blocks until someone opens it for reading, which is what
        // holds the store's writer.
        Assert.Equal(0, MakePipe(temporary, 0b110_000_000));
        // The changes run on a thread of their own, so a change that waits for the disk fails the
        // Join after ten seconds and does not hang the test.
        var frame = new Thread(() =>
        {
            for (var i = 2; i <= 50; i++)
            {
                prefs.SetInt("count", i);
                // Each read must give the value just set, although the disk has not taken it yet.
                if (prefs.GetInt("count", 0) != i)
                    throw new InvalidOperationException("a read missed the value just set");
            }
            prefs.SetString("name", "sea");
        });
        frame.Start();
        try
        {
            Assert.True(frame.Join(TimeSpan.FromSeconds(10)), "a change waited for the disk");
            Assert.Equal((50, "sea"), (prefs.GetInt("count", 0), prefs.GetString("name", "")));
            Assert.False(prefs.Flush(TimeSpan.FromMilliseconds(50)), "a flush reported a write the disk still holds");
        }
        finally
        {
            // Reading the pipe frees the stalled writer. It stands in the finally block so that a
            // failed assertion does not leave that writer blocked.
            using (var pipe = File.OpenRead(temporary))
                pipe.CopyTo(Stream.Null);
        }
        // The quit's flush waits for the writer, which takes up every change made while the disk held it.
        Assert.True(prefs.Flush(TimeSpan.FromSeconds(10)));
        // What came through the pipe was thrown away, so the values found here come from a write
        // made after it.
        var text = File.ReadAllText(PrefsPath);
        var reread = JsonDocument.Parse(text).RootElement;
        Assert.Equal((50, "sea"), (reread.GetProperty("count").GetInt32(), reread.GetProperty("name").GetString()));
        // After the stall the store must go on taking and writing changes as before.
        prefs.SetInt("count", 51);
        Assert.Equal(51, new FilePreferences(PrefsPath).GetInt("count", 0));
    }

    // The awaited flush a purchase takes before its next step: it holds no thread while the disk holds the write, gives
    // up at its patience, and ends once the file holds every change made before it.
    [Fact]
    public async Task An_awaited_flush_ends_when_the_file_holds_the_change_and_holds_no_thread_meanwhile()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var prefs = new FilePreferences(PrefsPath);
        prefs.SetInt("count", 1);
        Assert.True(await prefs.FlushAsync(Timeout.InfiniteTimeSpan));
        var temporary = PrefsPath + ".tmp";
        Assert.Equal(0, MakePipe(temporary, 0b110_000_000));
        prefs.SetInt("count", 2);
        // Both flushes wait for the same stalled write. The first gives up after 50 milliseconds
        // with false, and this must not end the second, which has 30 seconds.
        var impatient = prefs.FlushAsync(TimeSpan.FromMilliseconds(50));
        var patient = prefs.FlushAsync(TimeSpan.FromSeconds(30));
        // Both calls came back at once, with the write still at the disk.
        Assert.False(patient.IsCompleted, "the flush ended before the disk took the write");
        Assert.False(await impatient, "a flush reported a write the disk still holds");
        Assert.False(patient.IsCompleted);
        // This change comes while the write is held, so the flush below may not end with the
        // stalled write alone: it needs a later one that includes the name.
        prefs.SetString("name", "sea");
        var last = prefs.FlushAsync(TimeSpan.FromSeconds(30));
        using (var pipe = File.OpenRead(temporary))
            pipe.CopyTo(Stream.Null);
        Assert.True(await patient);
        Assert.True(await last);
        var reread = JsonDocument.Parse(File.ReadAllText(PrefsPath)).RootElement;
        Assert.Equal((2, "sea"), (reread.GetProperty("count").GetInt32(), reread.GetProperty("name").GetString()));

        // A write the disk refuses ends the flush too, after one more try, with the values kept in memory.
        using var log = new CapturedLog();
        var data = Path.GetDirectoryName(PrefsPath)!;
        // With the folder gone and a plain file in its place, the next write has to fail.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "not a folder");
        prefs.SetInt("count", 3);
        // The flush gives true although the disk refused the write: it reports the end of the
        // attempts, and the value stays in memory.
        Assert.True(await prefs.FlushAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, prefs.GetInt("count", 0));
        Assert.Single(log.Lines(LogLevel.Warning));
        File.Delete(data);
        // Nothing has changed since the refused write, so it is the flush itself that tries again.
        // With the obstacle gone, the 3 kept in memory reaches the file.
        Assert.True(await prefs.FlushAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, new FilePreferences(PrefsPath).GetInt("count", 0));
    }

    [Fact]
    public void A_store_opened_again_while_the_disk_holds_the_last_ones_write_starts_in_time_and_keeps_every_value()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var log = new CapturedLog();
        var first = new FilePreferences(PrefsPath);
        first.SetInt("count", 1);
        Assert.True(first.Flush(Timeout.InfiniteTimeSpan));
        var temporary = PrefsPath + ".tmp";
        Assert.Equal(0, MakePipe(temporary, 0b110_000_000));
        // This change starts the write that the pipe holds, so the next store on this path opens
        // in the middle of it.
        first.SetInt("count", 2);
        first.SetString("name", "sea");
        FilePreferences second;
        try
        {
            FilePreferences? opened = null;
            // The second argument limits how long the start waits for the earlier store's write.
            // The separate thread turns an endless wait into a failed Join.
            var start = new Thread(() => opened = new FilePreferences(PrefsPath, TimeSpan.FromMilliseconds(100)));
            start.Start();
            Assert.True(start.Join(TimeSpan.FromSeconds(10)), "the start waited for the stalled disk");
            second = opened!;
            // The values come from the earlier store's memory, not from the file the disk has not been given yet.
            Assert.Equal((2, "sea"), (second.GetInt("count", 0), second.GetString("name", "")));
            Assert.Contains(log.Lines(LogLevel.Warning), line => line.Contains("still being written"));
            second.SetInt("count", 3);
            // The later store's write has to queue behind the stalled one. If it went first, the
            // older values would land on top of the newer ones.
            Assert.False(second.Flush(TimeSpan.FromMilliseconds(50)), "a write went ahead of the stalled one");
        }
        finally
        {
            using (var pipe = File.OpenRead(temporary))
                pipe.CopyTo(Stream.Null);
        }
        Assert.True(second.Flush(TimeSpan.FromSeconds(10)));
        // The earlier store's late write lands first; the later store's follows it, and the earlier one writes no more.
        first.SetInt("count", 99);
        // The flush succeeds because the earlier store has nothing left to write, not because 99
        // was written. The file keeps the 3 of the later store.
        Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        var reread = new FilePreferences(PrefsPath);
        Assert.Equal((3, "sea"), (reread.GetInt("count", 0), reread.GetString("name", "")));
    }

    /// <summary>
    /// Makes a named pipe at the path and returns 0 on success. The tests that call it return early
    /// on anything but Linux.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, uint mode);
}
