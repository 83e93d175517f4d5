using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

// Saves the game's save record in a loop, as fast as it can, into the data folder given, each time with the next
// number: "w N" before a save of N, "d N" once it is on disk. A kill test kills this process at random moments and
// then checks that the folder holds N or the number before. Almost all of the loop's time is spent writing, so
// almost every kill lands in a write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orvane.SaveWriter DATA_FOLDER");
    return 2;
}
Platform.PersistentDataPath = args[0];
Prefs.Store = new FilePreferences(Path.Combine(args[0], "prefs.json"));
var controller = new SaveGameController<DataSave, DataGame, DataGameRemovedIds>(
    "1.0",
    "game.dat",
    new SekretLocalStorage(AutogenBundle.createById, "kill-test"),
    new DataSaveAccessor(),
    new DataGameAccessor()
);
var counter = new Counter();
controller.RegisterPersistentStructure(counter);
var loaded = controller.TryLoadOrCreateNew();
if (loaded.SaveWasUnreadable)
{
    Console.Error.WriteLine("the save could not be read: " + loaded.StorageError);
    return 1;
}
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
output.WriteLine("loaded " + counter.Value);
while (true)
{
    var next = counter.Value + 1;
    output.WriteLine("w " + next);
    counter.Value = next;
    if (controller.SaveLocal().StorageError is { } error)
    {
        Console.Error.WriteLine("save failed: " + error);
        return 1;
    }
    output.WriteLine("d " + next);
}

/// <summary>The whole state: one number, and enough rows beside it that a save takes a few blocks.</summary>
sealed class Counter : IPersistent<DataGame>
{
    public long Value;

    public void Load(DataGame dataGame) => Value = dataGame.items.Count > 0 ? dataGame.items[0].amount : 0;

    public void Save(DataGame dataGame)
    {
        dataGame.items.Add(new DataItem { proto_id = 1, amount = Value });
        for (var i = 2; i < 200; i++)
            dataGame.items.Add(new DataItem { proto_id = (uint)i, amount = Value * i });
    }
}
