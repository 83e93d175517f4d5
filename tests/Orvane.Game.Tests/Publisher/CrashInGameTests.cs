using Orvane.Engine;
using Orvane.Game.Publisher;
using Orvane.Game.Shell;

namespace Orvane.Game.Tests.Publisher;

/// <summary>A running game's fatal error is kept in the data folder's crash files, whenever in its start it comes.</summary>
public sealed class CrashInGameTests : IDisposable
{
    public void Dispose() => ATFManager.ResetForTests();

    [Fact]
    public void A_fatal_error_of_the_running_game_leaves_its_crash_file_in_the_data_folder()
    {
        using var game = TestGame.New();
        EngineLog.Exception(new InvalidOperationException("the harbour fell into the sea"));

        var file = Assert.Single(Directory.GetFiles(Crashes(game), "crash-*.json"));
        Assert.Contains("the harbour fell into the sea", File.ReadAllText(file));
    }

    // The bot's crashing script fails on the first frame of a new layer, long before reporting starts.
    [Fact]
    public void A_fatal_error_as_a_layer_starts_is_kept_too()
    {
        using var game = TestGame.New();
        File.WriteAllText(
            Path.Combine(game.DataFolder, "atf_cmd.js"),
            "{\"module\": \"atf/selftest\", \"func\": \"crash\", \"args\": []}"
        );
        ATFManager.ResetForTests();
        game.RestartLayer();

        var file = Assert.Single(Directory.GetFiles(Crashes(game), "crash-*.json"));
        Assert.Contains("The engine object is null", File.ReadAllText(file));
    }

    private static string Crashes(TestGame game)
    {
        var folder = Path.Combine(game.DataFolder, DesktopCrashReports.Folder);
        return Directory.Exists(folder) ? folder : throw new DirectoryNotFoundException("no crash folder: " + folder);
    }
}
