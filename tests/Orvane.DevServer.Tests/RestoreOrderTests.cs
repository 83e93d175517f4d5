using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>A restore and the saves of the devices it logs out are ordered: a save answered as kept is in the state handed over.</summary>
public class RestoreOrderTests
{
    private static byte[] Body(Orvane.Records.IRpc rpc)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 256);
        MetaExtensions.EncodeRequest(rpc, writer, MetaSyncOpts.NONE);
        return writer.ToArray();
    }

    // The answer's code: the request's own on success, a negative one on a refusal.
    private static int Code(byte[] answer) => RpcEnvelope.ReadCode(answer) ?? 0;

    private static SAVE_GAME Save(string ticket, uint gems, long version)
    {
        var save = new SAVE_GAME();
        save.req.ticket = ticket;
        save.req.save_version = version;
        save.req.data.items.Add(new DataItem { proto_id = 7, amount = gems });
        return save;
    }

    // One save holds the owner's turn with its write held back, a second save of the owner waits behind it with its
    // session already looked up, and then another player restores the owner's game. The second save used to be
    // written after the restore had read the state it handed over, so it was answered as kept and was not there.
    [Fact]
    public async Task A_save_waiting_while_its_game_is_restored_elsewhere_is_in_the_restored_state_or_refused()
    {
        var folder = Directory.CreateTempSubdirectory("tirra-restore-order-").FullName;
        try
        {
            var log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
            var database = Path.Combine(folder, "db");
            var store = new PlayerStore(database);
            var game = new GameService(store, log, new PaymentDesk(store, log, () => "", () => 0));
            var owner = await store.RegisterAsync("15.0.0", 1);
            var caller = await store.RegisterAsync("15.0.0", 1);
            await store.SaveStateAsync(owner.Id, new DataGame());
            var ownerTicket = await store.OpenSessionAsync(owner.Id);
            var callerTicket = await store.OpenSessionAsync(caller.Id);
            var info = new RpcRequestInfo("15.0.0", 1);

            using var held = new ManualResetEventSlim();
            var writer = SqliteFile.WriterOf(SqliteFile.ConnectionString(database));
            var hold = writer.WriteAsync(_ => held.Wait(TimeSpan.FromSeconds(30)));
            var first = game.HandleAsync(Body(Save(ownerTicket, 10, 1000)), info);
            var second = game.HandleAsync(Body(Save(ownerTicket, 20, 2000)), info);
            var restore = new RESTORE_GAME();
            restore.req.ticket = callerTicket;
            restore.req.id_type = EnumClientIdentifier.EXT_ID;
            restore.req.id_value = owner.ExtId;
            var restored = game.HandleAsync(Body(restore), info);
            held.Set();
            await hold;

            var answers = await Task.WhenAll(first, second, restored);
            Assert.Equal(111, Code(answers[2]));
            var back = new RESTORE_GAME.Response();
            var reader = new MsgPackDataReader(answers[2], MsgPackFormat.AssocKeys);
            reader.Advance(default);
            reader.PushArray();
            reader.Advance(default);
            var code = 0;
            reader.GetI32(ref code);
            MetaIO.ReadInto(back, AutogenBundle.createById, reader, MetaSyncOpts.NONE);
            Assert.Equal(RestoreGameStatus.Success, back.status);

            // The last save answered as kept is what the restored game holds; a save refused came too late.
            var kept = new[] { (answers[0], 10L), (answers[1], 20L) }
                .Where(a => Code(a.Item1) == 100)
                .Select(a => a.Item2)
                .ToList();
            Assert.NotEmpty(kept);
            Assert.Equal(kept[^1], back.state.items.Single().amount);
            foreach (var answer in answers[..2].Where(a => Code(a) != 100))
                Assert.Equal(RpcRefusal.BadAuth, Code(answer));
            store.Release();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
