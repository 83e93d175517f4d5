using Orvane.Core;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Saves;

public sealed class RepeatedSaveTests
{
    [Fact]
    public void A_save_of_an_unchanged_game_leaves_the_file_and_a_save_after_play_keeps_every_change()
    {
        using var game = TestGame.OnBoard();
        var save = game.Factory.Get<CustomSaveController>();
        var file = save.Controller.DataFile;
        save.SaveLocal();
        var written = File.GetLastWriteTimeUtc(file);
        var bytes = File.ReadAllBytes(file);

        // Within one frame nothing can change, not even the time played.
        save.SaveLocal();
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(bytes, File.ReadAllBytes(file));

        // A merge, coins and a frame's play time, each kept by a part of the state that hands out its old rows
        // while nothing changes, all reach the file.
        game.Drag(from: (1, 3), to: (5, 3));
        game.Give("@item/stocks/coin", 40);
        var coins = game.Amount("@item/stocks/coin");
        save.SaveLocal();
        Assert.NotEqual(bytes, File.ReadAllBytes(file));
        var stored = new DataSave();
        Assert.Null(save.Controller.LocalStorage.Load(file, stored));
        var coin = ConfigHash.NumericId("@item/stocks/coin");
        Assert.Equal(coins, stored.local.items.Single(i => i.proto_id == coin).amount);
        var merged = stored.local.m2_field_items.Single(r =>
            r.x == 5 && r.y == 3 && r.layer == (byte)EnumM2FieldLayer.Items
        );
        Assert.Equal(game.At((5, 3))!.id, merged.proto_id);
        Assert.Equal(
            0u,
            stored
                .local.m2_field_items.Single(r => r.x == 1 && r.y == 3 && r.layer == (byte)EnumM2FieldLayer.Items)
                .proto_id
        );

        game.Restart();
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));
        Assert.Equal("shell_2", game.At((5, 3))?.strid.Split('/')[^1]);
    }

    private static byte[] Bytes(IMetaStruct record)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(record, writer, MetaSyncOpts.NONE);
        return writer.WrittenSpan.ToArray();
    }

    private static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_steady_save_allocates_nothing_and_writes_what_a_state_built_afresh_holds()
    {
        using var game = TestGame.OnBoard();
        var save = game.Factory.Get<CustomSaveController>().Controller;
        // A few saves a frame apart warm up the kept states, rows and buffers; the frames change the time played.
        for (var i = 0; i < 4; i++)
        {
            game.Host.Step();
            Assert.True(save.SaveLocal().IsOk());
        }
        Assert.Equal(0, Allocated(() => save.SaveLocal()));
        // A frame later the time played has changed, so the file is written: only the file's handle is made.
        game.Host.Step();
        Assert.InRange(Allocated(() => save.SaveLocal()), 0, 256);

        var stored = new DataSave();
        Assert.Null(save.LocalStorage.Load(save.DataFile, stored));
        var fresh = new DataGame();
        save.FillState(fresh);
        Assert.Equal(Bytes(fresh), Bytes(stored.local));
    }

    [Fact]
    public void The_first_and_a_steady_autosave_after_a_load_allocate_nothing_beside_the_cipher_s_last_block()
    {
        using var game = TestGame.OnBoard();
        game.Restart();
        var save = game.Factory.Get<CustomSaveController>();
        // A warm-up of frames but no save: the first frames after the start readied the kept states, rows and buffers.
        game.Host.Step(30);
        var file = save.Controller.DataFile;
        var written = File.GetLastWriteTimeUtc(file);
        // Every frame changes the time played, so each of these saves writes the file.
        var first = Allocated(save.SaveLocal);
        Assert.NotEqual(written, File.GetLastWriteTimeUtc(file));
        game.Host.Step();
        Allocated(save.SaveLocal);
        game.Host.Step();
        var steady = Allocated(save.SaveLocal);
        // The cipher hands its last block back as a new array of up to one block.
        var lastBlock = Orvane.Core.ReplacedFile.Native ? 40 : 256;
        Assert.InRange(first, 0, lastBlock);
        Assert.InRange(steady, 0, lastBlock);

        var stored = new DataSave();
        Assert.Null(save.Controller.LocalStorage.Load(file, stored));
        var fresh = new DataGame();
        save.Controller.FillState(fresh);
        Assert.Equal(Bytes(fresh), Bytes(stored.local));
    }
}
