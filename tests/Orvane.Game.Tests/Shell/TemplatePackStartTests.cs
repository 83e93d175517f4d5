/*
 * Shows that a damaged template pack makes the start fail with an error naming the file, and that
 * the player's save comes through unchanged. A game is played and quit, its save is recorded, a
 * start from a broken copy of the content is made to throw, and a start from the good content must
 * then show the same coins.
 */
using Orvane.Engine;

namespace Orvane.Game.Tests.Shell;

public sealed class TemplatePackStartTests
{
    private const string Coins = "@item/stocks/coin";

    [Fact]
    public void A_damaged_template_pack_stops_the_start_by_its_name_and_the_save_is_kept_for_the_next_good_start()
    {
        using var game = TestGame.New();
        game.Give(Coins, 21);
        var coins = game.Amount(Coins);
        game.Quit();
        // Taken after the quit, so it holds what the game left on disk when it closed.
        var saved = Files(game.DataFolder);
        var content = Directory.CreateTempSubdirectory("tirra-damaged-content-").FullName;
        try
        {
            // The damage is done to a copy, since other tests read the shared content folder.
            Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
            var pack = Path.Combine(content, TemplatePack.ShippedFile);
            var bytes = File.ReadAllBytes(pack);
            // XOR with a non-zero mask is sure to change the byte, while the pack keeps its
            // length.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(pack, bytes);

            var error = Assert.Throws<InvalidDataException>(() => game.Start(content: content));

            Assert.Contains(pack, error.Message);
            game.Quit();
            Assert.Equal(saved, Files(game.DataFolder));
            game.Start();
            Assert.Equal(coins, game.Amount(Coins));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    // The save's files and their bytes; the instance lock is no data.
    private static Dictionary<string, string> Files(string folder) =>
        Directory
            .EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != ".lock")
            .ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f)));

    private static void Copy(string from, string to)
    {
        // Folders are made first because File.Copy does not create a missing target folder.
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
