using Orvane.Game.Economy;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;

namespace Orvane.Game.Tests.Shell;

public sealed class DamagedContentTests
{
    // The script bundle is left out: the script machine outlives a game in this process, so only a fresh one would
    // read the file again.
    public static TheoryData<string> Damages => ["garbled configuration bundle", "no asset catalog"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_start_on_damaged_content_stops_on_the_fatal_screen_and_leaves_the_save_as_it_was(string damage)
    {
        using var game = TestGame.New();
        game.Give("@item/stocks/coin", 37);
        var coins = game.Amount("@item/stocks/coin");
        game.Quit();
        var before = Snapshot(game.DataFolder);
        var content = CopyOfShippedContent();
        try
        {
            Damage(content, damage);
            var start = Assert.ThrowsAny<Exception>(() => game.Start(content: content));
            Assert.Contains("stopped at start", start.Message);
            Assert.True(FatalErrorUI.IsShown);
            game.Quit();
            // Nothing of the player's changes: a failure met once crash reporting runs is only added, for the
            // crash report of the next start.
            Assert.Equal(
                before,
                Snapshot(game.DataFolder)
                    .Where(f => !f.Key.StartsWith(Orvane.Game.Publisher.DesktopCrashReports.Folder + "/"))
                    .ToDictionary()
            );
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }

        // The good content finds the player's game as it was left.
        game.Start();
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));
    }

    private static void Damage(string content, string damage)
    {
        switch (damage)
        {
            case "garbled configuration bundle":
                var bundle = Path.Combine(content, "configs", "packed_bundle.bytes");
                var bytes = File.ReadAllBytes(bundle);
                // The index is read whole at start; a record further in is decoded only when first looked up.
                for (var i = 5; i < 5 + 64; i++)
                    bytes[i] ^= 0x5A;
                File.WriteAllBytes(bundle, bytes);
                break;
            case "no asset catalog":
                File.Delete(Path.Combine(content, "AddressableCatalog.txt"));
                break;
        }
    }

    private static string CopyOfShippedContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Directory.CreateTempSubdirectory("tirra-damaged-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    // Every file of the player's data folder but the lock that marks a running game.
    private static Dictionary<string, string> Snapshot(string data) =>
        Directory
            .EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != Orvane.Engine.DataFolder.LockFileName)
            .ToDictionary(f => Path.GetRelativePath(data, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
}
