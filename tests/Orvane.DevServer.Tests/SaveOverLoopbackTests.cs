/*
 * Plays a client against a dev server over loopback HTTP and checks that full saves, deltas and
 * restores leave both sides with the same game. Three measures recur: the hash of the client's
 * state against ServerHash, the number of requests the server counted per code, and its count of
 * checksum mismatches. Request counts add up over the life of one ServerFixture, so a later client
 * in the same test continues from the earlier one's numbers. Opening a ClientGame on a folder used
 * before stands for restarting the game, while a new folder with the same device id stands for
 * wiped data.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

[Collection("dev server")]
public class SaveOverLoopbackTests
{
    /// <summary>
    /// Request codes as the server counts them. FullSave is also compared with the code read from a
    /// recorded body, to choose the type it is read into.
    /// </summary>
    private const int Register = 2,
        FullSave = 100,
        DiffSave = 102,
        Checksum = 103;

    private static uint Hash(Orvane.Schema.DataGame state) => MetaDataUtils.CalcHash(state);

    /// <summary>
    /// Sorts the stored rows first, because the hash depends on their order and the stored order
    /// may differ from the client's.
    /// </summary>
    private static uint ServerHash(ServerFixture f, ClientGame client)
    {
        var stored = f.Server.Store.LoadState(client.Controller.PlayerId)!;
        StateMerge.SortRows(stored);
        return Hash(stored);
    }

    // The game's counters hand the state their own records; play goes on while the server answers a save.
    [Fact]
    public async Task What_changes_while_a_save_is_on_its_way_goes_out_with_the_next_delta()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        // Added before startup, so the record is already in the first full save and later changes
        // to it have to travel as deltas.
        client.Play.DaysOrders.Add(new DaysToCount { day = 0, count = 1 });
        await client.Hub.Startup();
        for (var order = 2u; order <= 4; order++)
        {
            // Not awaited yet: the count changes on the same record object while the save is under
            // way, in the first round from 1 to 2. If the client took its state after the answer
            // as what the server holds, the 2 would pass for sent and the next delta would leave
            // it out.
            var saving = client.Hub.SaveGameRemote(RemoteSaveMode.Diff);
            client.Play.DaysOrders[0].count = order;
            Assert.True((await saving).IsOk());
            // Adds further changes, so the second delta has to carry them together with the count
            // changed during the first save.
            client.Play.Mutate(new Random((int)order));
            Assert.True((await client.Hub.SaveGameRemote(RemoteSaveMode.Diff)).IsOk());
            Assert.Equal(Hash(client.CurrentState()), ServerHash(f, client));
        }
        Assert.Equal(0, f.Server.Game.ChecksumMismatches);
    }

    // Two events opening at the same moment share an id: the archive holds a row of each under one key.
    [Fact]
    public async Task Rows_sharing_a_key_reach_the_server_whole_and_deltas_resume_once_they_part()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        await client.Hub.Startup();
        const ulong opened = 1799280000;
        // The counts are running totals, starting from the one full save of startup. One row goes
        // out as a delta (1, 1). Two rows under one key need a full save (2, 1), and so does their
        // swapped order (3, 1). Dropping one is still a full save (4, 1), since the state saved
        // before it held the shared key. Only the step after that is a delta again (4, 2).
        var steps = new (EnumActivityType[] Archived, int FullSaves, int DiffSaves)[]
        {
            ([EnumActivityType.SPRINT_ORDERS], 1, 1),
            ([EnumActivityType.SPRINT_ORDERS, EnumActivityType.CRAZY_CAULDRONS], 2, 1),
            ([EnumActivityType.CRAZY_CAULDRONS, EnumActivityType.SPRINT_ORDERS], 3, 1),
            ([EnumActivityType.CRAZY_CAULDRONS], 4, 1),
            ([EnumActivityType.ROYAL_LEAGUE], 4, 2),
        };
        foreach (var (archived, fullSaves, diffSaves) in steps)
        {
            client.Play.Archive =
            [
                .. archived.Select(t => new DataRemoteScheduleArchive { server_id = opened, activity_type = t }),
            ];
            // The name changes in each step too, so there is something to save even where the same
            // two rows only swap places.
            client.Play.Name = string.Join(",", archived);
            Assert.True((await client.Hub.SaveGameRemote(RemoteSaveMode.Diff)).IsOk());
            var stored = f.Server.Store.LoadState(client.Controller.PlayerId)!;
            // Both sides are sorted, so this checks that no row was lost or merged away, whatever
            // order they are stored in.
            Assert.Equal(archived.Order(), stored.remote_schedule_archive.Select(r => r.activity_type).Order());
            Assert.Equal(Hash(client.CurrentState()), ServerHash(f, client));
            Assert.Equal((fullSaves, diffSaves), (f.Server.RequestsOf(FullSave), f.Server.RequestsOf(DiffSave)));
        }
        Assert.Equal(0, f.Server.Game.ChecksumMismatches);
    }

    // A new player's first session as the game sent it: the first player of a fresh server, with its secret and
    // ticket, so that the recorded bodies go out byte for byte.
    [Fact]
    public async Task A_recorded_first_sessions_saves_sent_as_they_were_leave_the_state_of_every_checksum()
    {
        await using var f = await ServerFixture.StartAsync();
        var bodies = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Sessions", "first-session.saves"))
            .Where(line => line.Length > 0)
            .Select(Convert.FromBase64String)
            .ToList();
        // The first body is a full save, so the player id, external id and ticket that the later
        // bodies rely on can be read from it.
        var first = new SAVE_GAME();
        Orvane.DevServer.RpcEnvelope.ReadRequest(bodies[0], first);
        // The player and the ticket must exist before the first body is sent. A player registered
        // the usual way would get an id and ticket other than the recorded ones.
        await SqliteWriter
            .Of(SqliteFile.ConnectionString(f.Database))
            .WriteAsync(c =>
            {
                using var command = c.CreateCommand();
                command.CommandText =
                    "INSERT INTO players (id, ext_id, public_id, reg_at, client_version) VALUES ($i, $e, 'p1', 0, '15.0.0');"
                    + "INSERT INTO tickets (ticket, player_id) VALUES ($t, $i)";
                command.Parameters.AddWithValue("$i", (long)first.req.data.player.id);
                command.Parameters.AddWithValue("$e", first.req.data.ext_id);
                command.Parameters.AddWithValue("$t", first.req.ticket);
                command.ExecuteNonQuery();
            });
        using var http = new HttpClient();
        uint checksum = 0;
        foreach (var body in bodies)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Gateway)
            {
                Content = new ByteArrayContent(body),
            };
            request.Headers.Add("Kesto-Client-Version", "15.0.0");
            using var answer = await http.SendAsync(request);
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            // The request is read back into an object of its own kind, both to get its checksum
            // and to decode the answer, which differs between full save and delta.
            Orvane.Records.IRpc saved =
                Orvane.DevServer.RpcEnvelope.ReadCode(body) == FullSave ? new SAVE_GAME() : new SAVE_GAME_DIFF();
            Orvane.DevServer.RpcEnvelope.ReadRequest(body, saved);
            // Overwritten in each pass, so after the loop it holds the checksum of the last body.
            checksum = saved is SAVE_GAME full ? full.req.checksum : ((SAVE_GAME_DIFF)saved).req.checksum;
            // DecodeResponse returns true on success, the reverse of Hub.Call.
            Assert.True(
                MetaExtensions.DecodeResponse(
                    saved,
                    new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys),
                    AutogenBundle.createById,
                    MetaSyncOpts.NONE,
                    null
                ),
                saved.GetError()?.ToString()
            );
            var status = saved is SAVE_GAME done ? done.rsp.status : ((SAVE_GAME_DIFF)saved).rsp.status;
            Assert.Equal(SaveGameStatus.Success, status);
        }
        // One full save and twelve deltas, thirteen bodies in all: each was counted once under its
        // own code.
        Assert.Equal((1, 12), (f.Server.RequestsOf(FullSave), f.Server.RequestsOf(DiffSave)));
        Assert.Equal(0, f.Server.Game.ChecksumMismatches);
        var stored = f.Server.Store.LoadState(first.req.data.player.id)!;
        // Taken before SortRows reorders the rows in place. The last recorded checksum may match
        // either order, so both hashes are accepted.
        var asStored = Hash(stored);
        StateMerge.SortRows(stored);
        Assert.Contains(checksum, new[] { asStored, Hash(stored) });
    }

    [Fact]
    public async Task First_run_saves_in_full_then_play_goes_out_as_diffs_the_server_merges()
    {
        await using var f = await ServerFixture.StartAsync();
        var random = new Random(7);
        using (var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a"))
        {
            client.Play.Mutate(random);
            await client.Hub.Startup();
            Assert.True(client.Hub.IsStartupCompleted);
            // A first start registers once and sends one full save; no delta goes out before there
            // is a saved state to compare with.
            Assert.Equal(
                (1, 1, 0),
                (f.Server.RequestsOf(Register), f.Server.RequestsOf(FullSave), f.Server.RequestsOf(DiffSave))
            );
            Assert.Equal(Hash(client.CurrentState()), ServerHash(f, client));

            for (var round = 1; round <= 25; round++)
            {
                client.Play.Mutate(random);
                var saved = await client.Hub.SaveGameRemote(RemoteSaveMode.Diff);
                Assert.True(saved.IsOk(), saved.ToString());
                Assert.Equal(Hash(client.CurrentState()), ServerHash(f, client));
            }
            Assert.Equal(1, f.Server.RequestsOf(FullSave));
            // Up to five of the 25 rounds may pass without a delta, but the hashes must agree
            // after every round. The full save count staying at 1 rules out a fallback to full
            // saves.
            Assert.InRange(f.Server.RequestsOf(DiffSave), 20, 25);
        }

        using var restarted = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        await restarted.Hub.Startup();
        // Register and FullSave still stand at 1 from the first client, so the restart sent
        // neither. A single checksum request was enough to find both sides in step.
        Assert.Equal(
            (1, 1, 1),
            (f.Server.RequestsOf(Register), f.Server.RequestsOf(FullSave), f.Server.RequestsOf(Checksum))
        );
        Assert.True(restarted.Hub.StateSyncedWithRemote);
    }

    [Fact]
    public async Task A_wiped_data_folder_with_the_same_device_gets_its_game_back()
    {
        await using var f = await ServerFixture.StartAsync();
        GameServerHub.EmergencyRestoreInit();
        ulong firstPlayer;
        using (var client = new ClientGame(f.ClientFolder("first"), f.Server.Gateway, "device-b"))
        {
            client.Play.Mutate(new Random(3));
            // Set after Mutate, so the random changes can't replace the name looked for at the
            // end.
            client.Play.Name = "harbour";
            await client.Hub.Startup();
            firstPlayer = client.Controller.PlayerId;
            Assert.Empty(client.Host.Restarts);
        }
        // Loaded before the wiped client starts, so nothing its startup sends can slip into the
        // expected state.
        var expected = f.Server.Store.LoadState(firstPlayer)!;

        GameServerHub.EmergencyRestoreInit();
        // The folder is new and only the device id is the same, so that id alone has to lead back
        // to the first player.
        using (var wiped = new ClientGame(f.ClientFolder("wiped"), f.Server.Gateway, "device-b"))
        {
            await wiped.Hub.Startup();
            Assert.Equal([true], wiped.Host.Restarts);
            Assert.Equal(firstPlayer, wiped.Controller.PlayerId);
        }

        // Startup isn't run on this client: the name and player id come from the folder, which
        // shows that the restored game was written there.
        using var after = new ClientGame(f.ClientFolder("wiped"), f.Server.Gateway, "device-b");
        Assert.Equal("harbour", after.Play.Name);
        Assert.Equal(firstPlayer, after.Controller.PlayerId);
        StateMerge.SortRows(expected);
        Assert.Equal(expected.items, after.CurrentState().items);
    }

    [Fact]
    public async Task A_public_player_id_can_neither_be_tied_looked_up_nor_restored_by()
    {
        await using var f = await ServerFixture.StartAsync();
        using var owner = new ClientGame(f.ClientFolder("owner"), f.Server.Gateway, "device-owner");
        await owner.Hub.Startup();
        var id = owner.Controller.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Even a tie made by some other way hands nothing over.
        f.Server.Store.TieIdentity((int)EnumClientIdentifier.PLAYER_ID, id, owner.Controller.PlayerId);

        using var other = new ClientGame(f.ClientFolder("other"), f.Server.Gateway, "device-other");
        await other.Hub.Startup();
        var server = other.Hub.MetaServer;
        // The three ways in are tried in turn: tying the id, looking it up and restoring by it.
        // Each must refuse this type of identifier and give away neither the other player's id nor
        // an external id.
        var added = await server.TryAddIdentity(EnumClientIdentifier.PLAYER_ID, "12345", false);
        Assert.Equal(AddClientIdentifierStatus.InvalidType, added.status);
        var found = await server.TryGetIdentity(EnumClientIdentifier.PLAYER_ID, id);
        Assert.Equal((FindSavedGameStatus.NotFound, 0ul), (found.status, found.progress?.other_player_id ?? 0));
        var restored = await server.TryRestorePlayer(false, EnumClientIdentifier.PLAYER_ID, id, "device-other", "");
        Assert.Equal(RestoreGameStatus.InvalidIdType, restored.restore_status);
        Assert.True(string.IsNullOrEmpty(restored.restored?.ext_id));

        // The counterpart: the same owner is found by device id, so the refusals above come from
        // the type of identifier and not from a missing game.
        var byDevice = await server.TryGetIdentity(EnumClientIdentifier.DEVICE, "device-owner");
        Assert.Equal(FindSavedGameStatus.NeedRestore, byDevice.status);
    }

    [Fact]
    public async Task A_device_check_that_never_reached_the_server_is_asked_again_at_the_next_start()
    {
        await using var f = await ServerFixture.StartAsync();
        GameServerHub.EmergencyRestoreInit();
        ulong firstPlayer;
        using (var client = new ClientGame(f.ClientFolder("first"), f.Server.Gateway, "device-c"))
        {
            client.Play.Mutate(new Random(4));
            await client.Hub.Startup();
            firstPlayer = client.Controller.PlayerId;
        }

        GameServerHub.EmergencyRestoreInit();
        // Only answers to code 110 are spoilt, so registering still works and the wiped client
        // goes on as a new player instead of getting its old game back.
        f.Server.Faults.Add(Fault.Garbage, 3, onlyCode: 110);
        using (var wiped = new ClientGame(f.ClientFolder("wiped"), f.Server.Gateway, "device-c"))
        {
            await wiped.Hub.Startup();
            Assert.Empty(wiped.Host.Restarts);
            Assert.NotEqual(firstPlayer, wiped.Controller.PlayerId);
        }
        f.Server.Faults.Clear();
        // The failed check must not tie the device to the new player, or the next start would no
        // longer find the first player's game.
        Assert.Equal(
            firstPlayer,
            f.Server.Store.IdentityOwner((int)Orvane.Schema.GameService.EnumClientIdentifier.DEVICE, "device-c")
        );

        GameServerHub.EmergencyRestoreInit();
        // Opens the same folder, which by now holds the new player's own save. The check still has
        // to be asked again, and the first player's game takes that save's place.
        using (var again = new ClientGame(f.ClientFolder("wiped"), f.Server.Gateway, "device-c"))
        {
            await again.Hub.Startup();
            Assert.Equal([true], again.Host.Restarts);
            Assert.Equal(firstPlayer, again.Controller.PlayerId);
        }
    }
}
