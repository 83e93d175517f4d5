using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Saves;

public sealed class FailedLoadTests
{
    private sealed class BrokenPart : IPersistent<DataGame>
    {
        public void Load(DataGame dataGame) => throw new InvalidDataException("damaged part");

        public void Save(DataGame dataGame) { }
    }

    // A save with one part that cannot load: every other part is left unloaded.
    private static void BindBrokenSave(IFactory factory) =>
        factory.BindCreator<CustomSaveController>(() =>
            new CustomSaveController([(GameInventory)factory.Get<IInventory>(), new BrokenPart()], _ => { })
        );

    [Fact]
    public void A_load_that_fails_is_reported_and_quitting_then_leaves_the_good_save_untouched()
    {
        using var game = TestGame.New();
        game.Play();
        game.Drag(from: (1, 3), to: (5, 3));
        // Quit first, so that every save of the good game has been written before the files are read.
        game.Quit();
        var dir = SaveGameController<DataSave, DataGame, DataGameRemovedIds>.StateFileDir;
        var before = Snapshot(dir);
        Assert.NotEmpty(before);

        FactoryBinding.FeatureGroups.Add(BindBrokenSave);
        try
        {
            Assert.ThrowsAny<Exception>(() => game.Start());
            Assert.Contains(game.Errors, e => e.StartsWith("error: InitSaves error:") && e.Contains("damaged part"));
            game.Host.World.SetPaused(true);
            game.Host.Dispose();
        }
        finally
        {
            FactoryBinding.FeatureGroups.Remove(BindBrokenSave);
        }

        Assert.Equal(before, Snapshot(dir));
    }

    // The save's files; the failed start's crash report is only added beside them.
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory
            .EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(dir, f).Split('/')[0] != Orvane.Game.Publisher.DesktopCrashReports.Folder)
            .ToDictionary(f => f, f => Convert.ToBase64String(File.ReadAllBytes(f)));
}
