/*
 * Damages the save and its backup, then follows both answers to the message a player gets: closing
 * the game, and starting over. The order matters: the game must have quit before the files are
 * damaged, and the refusal comes first because it has to leave the files as they are for the
 * second start.
 */
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Saves;

public sealed class UnreadableSaveTests
{
    private static string SaveFile =>
        Path.Combine(SaveGameController<DataSave, DataGame, DataGameRemovedIds>.StateFileDir, "game.dat");

    /// <summary>
    /// Flips one bit a third of the way into each file, so a file of 300 bytes changes at byte 100
    /// and keeps its length. Returns the damaged bytes by path for later comparison.
    /// </summary>
    private static Dictionary<string, byte[]> DamageBoth()
    {
        var damaged = new Dictionary<string, byte[]>();
        foreach (var file in new[] { SaveFile, SekretDataPersister.BackupPath(SaveFile) })
        {
            var bytes = File.ReadAllBytes(file);
            bytes[bytes.Length / 3] ^= 0x20;
            File.WriteAllBytes(file, bytes);
            damaged[file] = bytes;
        }
        return damaged;
    }

    [Fact]
    public void A_player_whose_save_and_backup_are_damaged_is_told_and_starts_over_only_when_they_say_so()
    {
        using var game = TestGame.New();
        game.Play();
        game.Drag(from: (1, 3), to: (5, 3));
        game.Restart();
        Assert.Equal(". . . . . shell_2 .", game.Row(3));
        game.Quit();
        var damaged = DamageBoth();

        // Closing the game at the message leaves every file as it was, and the next start asks again.
        game.StartOverWhenSaveUnreadable = false;
        game.Start();
        Assert.True(game.ToldSaveUnreadable);
        foreach (var (file, bytes) in damaged)
            Assert.Equal(bytes, File.ReadAllBytes(file));

        game.StartOverWhenSaveUnreadable = true;
        game.Start(toBoard: true);
        Assert.True(game.ToldSaveUnreadable);
        Assert.NotEqual(". . . . . shell_2 .", game.Row(3));
        // Both damaged files are kept, byte for byte, under names no save writes; the new game saves beside them.
        game.Restart();
        Assert.False(game.ToldSaveUnreadable);
        var folder = Path.GetDirectoryName(SaveFile)!;
        // The pattern covers the save and its backup, and the contents are matched in any order.
        var aside = Directory.GetFiles(folder, "game.dat*.unreadable-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, aside.Count);
        foreach (var bytes in damaged.Values)
            Assert.Contains(aside, kept => kept.AsSpan().SequenceEqual(bytes));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }
}
