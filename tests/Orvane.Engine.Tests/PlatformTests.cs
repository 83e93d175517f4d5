namespace Orvane.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Preferences_survive_a_reload_and_flush_only_when_changed()
    {
        var path = Path.Combine(_folder, "prefs.json");
        var prefs = new FilePreferences(path);
        prefs.SetInt("volume", 7);
        prefs.SetString("name", "Анна");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        prefs.SetInt("volume", 7);
        Assert.False(prefs.IsDirty);

        var again = new FilePreferences(path);
        Assert.Equal(7, again.GetInt("volume"));
        Assert.Equal("Анна", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.GetInt("missing", 3));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        again.DeleteAll();
        again.Flush();
        Assert.False(new FilePreferences(path).HasKey("volume"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_set_aside()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var messages = new List<string>();
        EngineLog.Logged += (_, m, _) => messages.Add(m);
        try
        {
            var prefs = new FilePreferences(path);
            Assert.False(prefs.HasKey("x"));
            Assert.True(File.Exists(path + ".damaged"));
            Assert.Single(messages);
        }
        finally
        {
            World.ResetProcessState();
        }
    }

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

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
