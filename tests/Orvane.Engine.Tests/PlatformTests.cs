namespace Orvane.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void One_game_at_a_time_holds_the_data_folder()
    {
        using (var first = DataFolder.TryLock(_folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolder.TryLock(_folder));
        }
        using var after = DataFolder.TryLock(_folder);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_lock_left_by_a_killed_game_is_taken_at_once_while_a_running_holder_is_refused()
    {
        if (OperatingSystem.IsWindows())
            return;
        Directory.CreateDirectory(_folder);
        using var holder = HoldInChild(ownerId: null);
        var refusing = System.Diagnostics.Stopwatch.StartNew();
        Assert.Null(DataFolder.TryLock(_folder));
        // A running holder is told at once, not after the wait kept for one that is ending.
        Assert.True(refusing.Elapsed < DataFolder.EndingHolderPatience / 2, $"refused after {refusing.Elapsed}");
        holder.Kill();
        // No wait for the kill to finish: the start that follows straight away must get the folder.
        using var taken = DataFolder.TryLock(_folder);
        Assert.NotNull(taken);
        Assert.Equal(
            Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ReadLockText().Trim()
        );
    }

    [Fact]
    public void A_running_holder_is_refused_though_the_file_names_a_process_that_has_ended()
    {
        if (OperatingSystem.IsWindows())
            return;
        Directory.CreateDirectory(_folder);
        int endedId;
        using (var ended = System.Diagnostics.Process.Start("true"))
        {
            ended.WaitForExit();
            endedId = ended.Id;
        }
        using var holder = HoldInChild(ownerId: endedId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Null(DataFolder.TryLock(_folder, TimeSpan.FromMilliseconds(300)));
        holder.Kill();
        holder.WaitForExit();
        using var taken = DataFolder.TryLock(_folder);
        Assert.NotNull(taken);
    }

    [Fact]
    public void A_start_waiting_on_the_lock_file_as_its_holder_ends_is_the_only_one_to_get_the_folder()
    {
        if (OperatingSystem.IsWindows())
            return;
        var first = DataFolder.TryLock(_folder);
        Assert.NotNull(first);
        // A second start has the lock file open and waits on its lock; when the first ends, that start holds the file
        // it opened, and a third start must not make a lock of its own beside it.
        var lockFile = Path.Combine(_folder, DataFolder.LockFileName);
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh")
        {
            ArgumentList =
            {
                "-c",
                "exec 9<>\"$1\" && echo opened && flock -x 9 && echo \"$$\" > \"$1\" && echo held && exec sleep 60",
                "sh",
                lockFile,
            },
            RedirectStandardOutput = true,
        };
        using var waiting = System.Diagnostics.Process.Start(start)!;
        try
        {
            Assert.Equal("opened", waiting.StandardOutput.ReadLine());
            first!.Dispose();
            Assert.Equal("held", waiting.StandardOutput.ReadLine());
            Assert.Null(DataFolder.TryLock(_folder, TimeSpan.FromMilliseconds(300)));
        }
        finally
        {
            waiting.Kill();
            waiting.WaitForExit();
        }
    }

    /// <summary>A child process that holds the folder's lock by the system's file lock until it is killed.</summary>
    private System.Diagnostics.Process HoldInChild(string? ownerId)
    {
        var lockFile = Path.Combine(_folder, DataFolder.LockFileName);
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh")
        {
            ArgumentList =
            {
                "-c",
                // The file names the shell itself unless told another id; the shell then becomes the sleeper, lock and all.
                "exec 9<>\"$1\" && flock -x -n 9 && echo \"${2:-$$}\" > \"$1\" && echo held && exec sleep 60",
                "sh",
                lockFile,
                ownerId ?? "",
            },
            RedirectStandardOutput = true,
        };
        var child = System.Diagnostics.Process.Start(start)!;
        Assert.Equal("held", child.StandardOutput.ReadLine());
        return child;
    }

    private string ReadLockText()
    {
        // Read by a process that asks for no lock of its own: this process's lock would refuse even its own reads.
        var read = new System.Diagnostics.ProcessStartInfo("cat", Path.Combine(_folder, DataFolder.LockFileName))
        {
            RedirectStandardOutput = true,
        };
        using var cat = System.Diagnostics.Process.Start(read)!;
        var text = cat.StandardOutput.ReadToEnd();
        cat.WaitForExit();
        return text;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}

public class FieldJsonTests
{
    public sealed class Save
    {
        public int level = 3;
        public string name = "";
        public List<int> items = [];
        public int Hidden { get; set; } = 9;
        private int _secret = 1;

        public int Secret => _secret;
    }

    [Fact]
    public void Public_fields_go_out_by_name_in_order_and_come_back()
    {
        var save = new Save
        {
            level = 5,
            name = "Ёж",
            items = [1, 2],
        };
        var json = FieldJson.ToJson(save);
        Assert.Equal("{\"level\":5,\"name\":\"\\u0401\\u0436\",\"items\":[1,2]}", json);

        var back = FieldJson.FromJson<Save>(json);
        Assert.Equal((5, "Ёж", 2), (back.level, back.name, back.items.Count));

        var target = new Save { name = "kept" };
        FieldJson.Overwrite("{\"level\":8}", target);
        Assert.Equal((8, "kept"), (target.level, target.name));
    }
}
