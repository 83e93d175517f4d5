/*
 * Runs a game controller against real files in the temporary folder of a SaveFixture, to check how
 * it loads, saves, falls back to a backup and resets. Most tests act out several launches: one
 * controller saves, the test damages the files or swaps the fixture's storage, and a new
 * controller over the same folder loads. The number in a CounterService then tells which save came
 * back. A controller takes the storage the fixture holds when it is made, so a swap has to come
 * before NewController.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc.Tests.Save;

/// <summary>
/// The fixture replaces process-wide state (the data path, the preferences, the device), so these
/// tests share a collection, whose tests xUnit does not run in parallel with each other.
/// </summary>
[Collection("save files")]
public sealed class SaveControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every run
    /// begins with an empty folder and fresh preferences.
    /// </summary>
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Stands for one launch of the game over whatever the folder holds now. The load has already
    /// run on return, so the service's value is the loaded one, or 0 for a new game. The load's
    /// result is dropped, and a test that needs it calls NewController itself.
    /// </summary>
    private (GameController Controller, CounterService Service) Start()
    {
        var service = new CounterService();
        var controller = _fixture.NewController(service);
        controller.TryLoadOrCreateNew();
        return (controller, service);
    }

    [Fact]
    public void Without_a_save_a_new_game_starts_and_a_local_save_loads_next_time()
    {
        var controller = _fixture.NewController();
        var first = controller.TryLoadOrCreateNew();
        Assert.Equal(LoadOrCreateStatus.NEW, first.Status);
        // A missing file also comes back as a storage error, so NEW together with an error is the
        // normal first start.
        Assert.NotNull(first.StorageError);
        Assert.False(controller.HasValidRemoteState());
        // This controller never went through TryLoadOrCreateNew, and it must refuse to save rather
        // than write a state it has not loaded.
        Assert.Equal(SaveResult.Errors.CantSave, new GameController(_fixture.Storage).SaveLocal().Error);

        var (again, service) = Start();
        service.Value = 42;
        Assert.True(again.SaveLocal().IsOk());

        var (loaded, restored) = Start();
        Assert.Equal(42, restored.Value);
        // Start keeps no status, so it is read from a second load on the same controller.
        Assert.Equal(LoadOrCreateStatus.LOAD, loaded.TryLoadOrCreateNew().Status);
    }

    // A few stray bytes, and the real file cut short after some whole blocks of cipher.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreadable_save_is_set_aside_and_its_backup_is_loaded(bool cutShort)
    {
        var (controller, service) = Start();
        // Two saves are needed: the second writes 2 to the save file and leaves the earlier 1 as
        // the backup. Getting 1 back below therefore proves that the backup was read.
        service.Value = 1;
        controller.SaveLocal();
        service.Value = 2;
        controller.SaveLocal();
        var written = File.ReadAllBytes(_fixture.SaveFile);
        byte[] damaged = cutShort ? written[..^3] : [1, 2, 3, 4];
        File.WriteAllBytes(_fixture.SaveFile, damaged);

        var (_, restored) = Start();
        Assert.Equal(1, restored.Value);
        var aside = Directory.GetFiles(_fixture.Folder, "game.dat.unreadable-*");
        Assert.Single(aside);
        // The file set aside must hold the damaged bytes exactly, so nothing that could still be
        // recovered is lost.
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void An_unreadable_save_without_backup_is_reported_and_kept()
    {
        // No controller has saved yet, so there is no backup to fall back on.
        File.WriteAllBytes(_fixture.SaveFile, [9, 9, 9]);
        var controller = _fixture.NewController();
        var result = controller.TryLoadOrCreateNew();
        Assert.Equal(LoadOrCreateStatus.NEW, result.Status);
        Assert.True(result.StorageError.TryGetMetaDataError(out var error));
        // NO_FILE would make a lost save look like a first start, so the code has to differ even
        // though both give NEW.
        Assert.NotEqual(PersistCode.NO_FILE, error.Code);
        controller.SaveLocal();
        // The new game's own save must neither remove the kept file nor add another.
        Assert.Single(Directory.GetFiles(_fixture.Folder, "game.dat.unreadable-*"));
    }

    // Damage inside both files, and files whose key is gone (another device's, or lost preferences that made it).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_neither_the_save_nor_its_backup_reads_both_are_kept_aside_untouched(bool otherKey)
    {
        var (controller, service) = Start();
        // Saves 1, 2 and 3 in turn, which leaves 3 in the save file and 2 in its backup, so both
        // files exist before they are made unreadable.
        for (service.Value = 1; service.Value <= 3; service.Value++)
            controller.SaveLocal();
        var backup = SekretDataPersister.BackupPath(_fixture.SaveFile);
        var files = new[] { _fixture.SaveFile, backup };
        // The files stay as they are in this case; only controllers made from here on read with
        // the other key.
        if (otherKey)
            _fixture.Storage = new SekretLocalStorage(AutogenBundle.createById, "another-device");
        else
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(file);
                // Flips a single bit in the middle, so the length stays right and only the content
                // is wrong.
                bytes[bytes.Length / 2] ^= 0x04;
                File.WriteAllBytes(file, bytes);
            }
        // Taken after the damage, as the reference for both checks below: that asking changes
        // nothing, and that the kept files match byte for byte.
        var damaged = files.Select(File.ReadAllBytes).ToArray();

        // The game asks first: nothing on disk changes until it starts over.
        var next = _fixture.NewController(service = new CounterService());
        Assert.NotNull(next.FindUnreadableSave());
        Assert.Equal(damaged, files.Select(File.ReadAllBytes));

        var result = next.TryLoadOrCreateNew();
        Assert.Equal(LoadOrCreateStatus.NEW, result.Status);
        Assert.True(result.SaveWasUnreadable);
        Assert.Equal(0, service.Value);
        // Two saves, so that both the save file and the backup are written anew; the kept files
        // must survive each of them.
        next.SaveLocal();
        next.SaveLocal();
        var aside = result.KeptAside!;
        Assert.Equal(2, aside.Count);
        // The kept paths are expected in the order of the files array, the save first and then its
        // backup.
        Assert.Equal(damaged, aside.Select(File.ReadAllBytes));
        // Directory listings promise no order, so both sides are sorted before they are compared.
        Assert.Equal(aside.Order(), Directory.GetFiles(_fixture.Folder, "game.dat*.unreadable-*").Order());
    }

    // The start reads the save ahead on a worker: its first look finds what a read made then would have found.
    [Theory]
    [InlineData("none", 2L, false)]
    [InlineData("save", 1L, false)]
    [InlineData("both", 0L, true)]
    public void A_save_read_ahead_gives_the_start_what_a_read_at_its_first_look_gives(
        string damaged,
        long loaded,
        bool reported
    )
    {
        var (controller, service) = Start();
        // Leaves 2 in the save file and 1 in the backup. Hence the expected values: 2 with no
        // damage, 1 when only the save is damaged, and 0, a new game, when both are.
        for (service.Value = 1; service.Value <= 2; service.Value++)
            controller.SaveLocal();
        // The save comes first because files[..1] below picks it alone.
        var files = new[] { _fixture.SaveFile, SekretDataPersister.BackupPath(_fixture.SaveFile) };
        foreach (
            var file in damaged switch
            {
                "save" => files[..1],
                "both" => files,
                _ => [],
            }
        )
            File.WriteAllBytes(file, [7, 7, 7]);

        var next = _fixture.NewController(service = new CounterService());
        next.ReadAhead();
        // A repeated call must change nothing in what the first look finds.
        next.ReadAhead();
        // With only the save damaged this is still null, because the backup can be read and
        // nothing has to be given up.
        Assert.Equal(reported, next.FindUnreadableSave() is not null);
        var result = next.TryLoadOrCreateNew();
        Assert.Equal(loaded, service.Value);
        Assert.Equal(reported ? LoadOrCreateStatus.NEW : LoadOrCreateStatus.LOAD, result.Status);
        // Each damaged file is kept aside, even when the backup rescued the game, and the list is
        // there but empty when nothing was damaged.
        Assert.Equal(
            damaged == "none" ? 0
                : damaged == "save" ? 1
                : 2,
            result.KeptAside!.Count
        );
    }

    // A read ahead that fails outright fails at the start's first look, on its own thread, as a read made there would.
    [Fact]
    public void A_read_ahead_that_throws_fails_the_first_look_at_the_save()
    {
        _fixture.Storage = new ThrowingStorage();
        var controller = _fixture.NewController();
        // The storage throws on this read, yet the call itself must return normally; the exception
        // waits for the load below.
        controller.ReadAhead();
        var failure = Assert.Throws<IOException>(() => controller.TryLoadOrCreateNew());
        Assert.Equal("the disk went away", failure.Message);
    }

    /// <summary>
    /// Throws from Load where a storage would normally return an IStorageError, to reach the path
    /// for failures nobody reported as a result.
    /// </summary>
    private sealed class ThrowingStorage : ILocalStorage
    {
        public IStorageError? Save(string filePath, IMetaStruct save) => null;

        public Task<IStorageError?> SaveAsync(string filePath, IMetaStruct save, Func<bool>? stillWanted = null) =>
            Task.FromResult<IStorageError?>(null);

        public IStorageError? Load(string filePath, IMetaStruct save) => throw new IOException("the disk went away");

        public void Reserve(string filePath, int bytes) { }
    }

    [Fact]
    public void A_first_start_finds_nothing_unreadable()
    {
        var controller = _fixture.NewController();
        // Having no file is not the same as having an unreadable one, so the player is not asked
        // about a lost save.
        Assert.Null(controller.FindUnreadableSave());
        var result = controller.TryLoadOrCreateNew();
        Assert.Equal(LoadOrCreateStatus.NEW, result.Status);
        Assert.False(result.SaveWasUnreadable);
    }

    // What a service keeps beside the save file (the preferences) must never run ahead of the file: a game killed
    // between the two would find a reward claimed there that the save never paid.
    [Fact]
    public void What_a_service_keeps_beside_the_save_is_written_only_once_the_save_file_holding_it_is()
    {
        var beside = new BesideService(_fixture.SaveFile);
        // Built by hand because the fixture's NewController registers only a CounterService.
        var controller = new GameController(_fixture.Storage);
        controller.RegisterPersistentStructure(beside);
        controller.TryLoadOrCreateNew();
        beside.Value = 3;
        Assert.True(controller.SaveLocal().IsOk());
        // One entry means one notice for one save. The folder had no save file before, so true
        // shows that the file was written before the notice came.
        Assert.Equal([(3L, true)], beside.Written);

        var failing = new BesideService(_fixture.SaveFile);
        // Loads still pass through to the real storage, so this controller starts normally and
        // fails only when it writes.
        var broken = new GameController(new FailingStorage(_fixture.Storage));
        broken.RegisterPersistentStructure(failing);
        broken.TryLoadOrCreateNew();
        failing.Value = 4;
        Assert.False(broken.SaveLocal().IsOk());
        Assert.Empty(failing.Written);
    }

    private sealed class BesideService(string file) : IPersistent<DataGame>, IPersistentBesideSave
    {
        /// <summary>
        /// Holds the value that Save put into the record, so OnSaveWritten reports what the file
        /// contains even if Value has moved on since.
        /// </summary>
        private long _gathered;

        public long Value;

        public List<(long Value, bool FileThere)> Written { get; } = [];

        public void Load(DataGame dataGame) => Value = dataGame.items.Count > 0 ? dataGame.items[0].amount : 0;

        public void Save(DataGame dataGame)
        {
            _gathered = Value;
            dataGame.items.Add(new DataItem { proto_id = 1, amount = Value });
        }

        public void OnSaveWritten() => Written.Add((_gathered, File.Exists(file)));
    }

    [Fact]
    public void A_failed_reset_is_reported_and_leaves_no_reset_mark()
    {
        var (controller, service) = Start();
        service.Value = 5;
        controller.SaveLocal();
        // Wrapping the working storage keeps the save with 5 readable while each write now fails.
        _fixture.Storage = new FailingStorage(_fixture.Storage);
        var failing = _fixture.NewController();
        failing.TryLoadOrCreateNew();
        Assert.NotNull(failing.ResetProgress(preserveIdentity: false));
        Assert.False(failing.WasGameReset());
        Assert.False(failing.CanSave());
    }

    [Fact]
    public void A_reset_keeps_the_identity_on_request_and_the_next_load_reports_it()
    {
        CounterService restored;
        var (controller, service) = Start();
        controller.AttachToServer(77, "secret-ext", 1000, "pub");
        service.Value = 5;
        controller.SaveLocal();
        // "secret-ext" has 10 characters: the preferences keep only its length, not the id itself.
        Assert.Equal("*(10 characters)", Prefs.Store.GetString(GameController.KEY_LAST_SAVE_EXT_ID, ""));
        Assert.Null(controller.ResetProgress(preserveIdentity: true));
        Assert.True(controller.WasGameReset());
        Assert.False(controller.HasSuccessfulSave());
        var next = _fixture.NewController(restored = new CounterService());
        // RESET, not NEW, tells the caller that the empty game follows a reset. That load also
        // uses up the mark, as the next check shows.
        Assert.Equal(LoadOrCreateStatus.RESET, next.TryLoadOrCreateNew().Status);
        Assert.False(next.WasGameReset());
        Assert.Equal(0, restored.Value);
        Assert.Equal((77ul, "secret-ext"), (next.PlayerId, next.ExtId));
    }

    [Fact]
    public async Task A_full_save_accepted_by_the_server_becomes_the_remote_copy()
    {
        var (controller, service) = Start();
        controller.AttachToServer(7, "ext", 1, "pub");
        service.Value = 3;
        var server = new FakeServer();
        var result = await controller.SaveAsync(server, RemoteSaveMode.Full);
        Assert.True(result.IsOk(), result.ToString());
        Assert.True(controller.HasValidRemoteState());
        // A full save sends neither a diff nor a checksum alone.
        Assert.Equal([(false, false)], server.Calls);

        var unchanged = await controller.SaveAsync(server, RemoteSaveMode.Diff);
        Assert.True(unchanged.IsOk());
        Assert.Equal((true, false), server.Calls[1]);

        // The server now answers NeedRestore, which must reach the caller as a failed save.
        server.Accept = false;
        service.Value = 4;
        Assert.False((await controller.SaveAsync(server, RemoteSaveMode.Diff)).IsOk());
    }

    [Fact]
    public async Task A_second_save_while_one_runs_is_busy_and_a_reset_drops_the_running_one()
    {
        var (controller, service) = Start();
        service.Value = 8;
        // The server's answer waits on this source, which keeps the first save running for as long
        // as the test needs.
        var server = new FakeServer { Hold = new TaskCompletionSource() };
        var running = controller.SaveAsync(server, RemoteSaveMode.Full);
        Assert.Equal(SaveResult.Errors.IsBusy, (await controller.SaveAsync(server, RemoteSaveMode.Full)).Error);
        Assert.Equal(RestoreResult.Errors.IsBusy, controller.Restore(true, null).Error);

        controller.ResetProgress(preserveIdentity: false);
        server.Hold.SetResult();
        // The server did accept, but the reset came first, so the running save must not count as
        // done.
        Assert.Equal(SaveResult.Errors.CantSave, (await running).Error);
        // A new launch finds 0, so the released save did not bring 8 back after the reset.
        var (_, restored) = Start();
        Assert.Equal(0, restored.Value);
    }
}
