using System.Text.Json;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics;
using Orvane.Game.Geo;
using Orvane.Game.Migrations;
using Orvane.Game.Pendings;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Server;

[Collection("dev server")]
public sealed class ServerPlayTests() : DevServerTests("tirra-play-server-")
{
    private const int Register = 2,
        FullSave = 100,
        DiffSave = 102,
        PendingsSync = 122;
    private const string Coins = "@item/stocks/coin";

    private static GameServerHub Hub(TestGame game) => game.Factory.Get<GameServerHub>();

    private static ulong PlayerId(TestGame game) => game.Factory.Get<CustomSaveController>().Controller.PlayerId;

    private static void StartedWithServer(TestGame game) =>
        Assert.True(game.RunReal(() => Hub(game).IsStartupCompleted), string.Join("; ", game.Errors));

    private ulong Grant(ulong playerId, long coins) => Grant(playerId, Coins, coins);

    private ulong Grant(ulong playerId, string item, long amount)
    {
        var payload = new PendingPayloadAddResource { text = "From the harbour master" };
        payload.resources.Add(
            new PendingRewardItem { proto_id = Orvane.Records.ConfigHash.NumericId(item), amount = amount }
        );
        return Server.Store.AddPending(
            playerId,
            EnumPendingPurpose.AddResource,
            JsonSerializer.Serialize(payload, PendingJson.Options),
            TestClock.Device.GetUtcNow().ToUnixTimeSeconds()
        );
    }

    /// <summary>
    /// Forces a pass of the client's own and waits for its end. A force while a pass runs is skipped and ends at once,
    /// and the pass then running may have read the grants before the last claim, or may fail: that pass is waited out
    /// and the force made again, so a pass started after this call has always run.
    /// </summary>
    private static void Sync(TestGame game)
    {
        var service = game.Factory.Get<IPendingsService>();
        var ended = 0;
        void Ended() => ended++;
        service.OnSync += Ended;
        try
        {
            for (var skipped = 0; ; skipped++)
            {
                var before = ended;
                var sync = service.ForceSync();
                if (!sync.IsCompleted || ended > before)
                {
                    Assert.True(game.RunReal(() => sync.IsCompleted));
                    break;
                }
                // Only a periodic pass can have been running, and the next comes a minute after it.
                Assert.True(skipped == 0, "a forced pass was skipped twice");
                Assert.True(game.RunReal(() => ended > before), "the running pass never ended");
            }
        }
        finally
        {
            service.OnSync -= Ended;
        }
        game.Host.Step(10);
    }

    [Fact]
    public void A_new_player_is_registered_and_saved_on_the_server_then_saves_by_difference()
    {
        using var game = TestGame.OnBoard();
        StartedWithServer(game);
        Assert.Equal((1, 1), (Server.RequestsOf(Register), Server.RequestsOf(FullSave)));

        var context = game.Factory.Get<Analytic>().DebugEconomics();
        using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(context))
            transaction.Add(Orvane.Records.ConfigHash.NumericId(Coins), 5);
        var save = game.Factory.Get<CustomSaveController>().SaveFull();
        Assert.True(game.RunReal(() => save.IsCompleted));
        Assert.Equal(1, Server.RequestsOf(DiffSave));
        var stored = Server.Store.LoadState(PlayerId(game))!;
        var accepted = game.Factory.Get<CustomSaveController>().Controller.RemoteState;
        StateMerge.SortRows(stored);
        Assert.Equal(Orvane.Records.MetaDataUtils.CalcHash(accepted), Orvane.Records.MetaDataUtils.CalcHash(stored));
        var coins = Orvane.Records.ConfigHash.NumericId(Coins);
        Assert.Equal(game.Amount(Coins), stored.items.Single(i => i.proto_id == coins).amount);
    }

    // The fair's finds go to the server with the rest of the game: a find claimed stays claimed in the game the server
    // restores after a reinstall, whose preferences know nothing of the fair.
    [Fact]
    public void A_claimed_fair_find_stays_claimed_in_the_game_the_server_restores()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        Orvane.Game.Activities.EventBoard.EventBoardTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        static Orvane.Game.Activities.EventBoard.ActivityM2Sequences Chains(TestGame game) =>
            game
                .Factory.Get<Orvane.Game.Activities.IActivityManager>()
                .FindRunningActivityByType(EnumActivityType.M2_EVENT)!
                .FindImplementation<Orvane.Game.Activities.EventBoard.ActivityM2Sequences>()!;
        var found = Chains(game)
            .All.SelectMany(s => s.ItemIds.Select(id => (s, id)))
            .First(f => f.s.GetItemState(f.id) == EnumActivityRewardState.UNLOCK)
            .id;
        Assert.True(Chains(game).TryClaimItemReward(found));
        var coins = game.Amount(Coins);
        var save = game.Factory.Get<CustomSaveController>().SaveFull();
        Assert.True(game.RunReal(() => save.IsCompleted));
        Assert.Single(Server.Store.LoadState(PlayerId(game))!.activity_m2_event);

        game.KillAndReinstall();
        StartedWithServer(game);
        Assert.Equal(coins, game.Amount(Coins));
        Assert.Equal(
            EnumActivityRewardState.CLAIMED,
            Chains(game).All.First(s => s.Contains(found)).GetItemState(found)
        );
        Assert.False(Chains(game).TryClaimItemReward(found));
        Assert.Equal(coins, game.Amount(Coins));
    }

    // Registering, saving in full then by difference, restoring by the device on a restart and polling for grants all
    // go as they should, so a played run logs no warning and no error.
    [Fact]
    public void A_run_played_against_the_server_across_a_restart_logs_no_warning()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var game = TestGame.New();
        clock.Frames = () => game.Host.World.Time.Time;
        StartedWithServer(game);
        new AutoPlayer(game, clock).PlayMoves(30);
        game.Restart();
        StartedWithServer(game);
        new AutoPlayer(game, clock).PlayMoves(10);
        Sync(game);
        game.Host.StepSeconds(120);

        Assert.Empty(AutoPlayer.Faults(game.Errors));
    }

    // The game is killed once the server has taken the report of a grant, before its answer came: the server will
    // not list the grant again, so the save the next start loads must already hold it paid.
    [Fact]
    public void A_grant_reported_taken_is_in_the_save_when_the_game_is_killed_before_the_answer()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        var before = game.Amount(Coins);
        var grant = Grant(PlayerId(game), 40);
        Sync(game);
        Assert.True(game.RunReal(() => game.Amount(Coins) == before + 40));
        Server.Faults.Add(Fault.AnswerLost, 1, PendingsSync);
        game.Factory.Get<IPendingsService>().ForceSync();
        Assert.True(game.RunReal(() => Server.Store.IsReceived(grant)));
        game.KillAndStart();
        Server.Faults.Clear();
        StartedWithServer(game);
        Sync(game);
        Assert.Equal(before + 40, game.Amount(Coins));
    }

    // The server takes the report of a grant and its answer is lost; the game is killed and installed again on the
    // device, whose next start restores the game the server holds: that game must hold the grant paid, since the
    // server will never list it again.
    [Fact]
    public void A_grant_reported_taken_is_in_the_game_the_server_restores_after_a_reinstall()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        var before = game.Amount(Coins);
        var player = PlayerId(game);
        var grant = Grant(player, 40);
        Sync(game);
        Assert.True(game.RunReal(() => game.Amount(Coins) == before + 40));
        Server.Faults.Add(Fault.AnswerLost, 1, PendingsSync);
        game.Factory.Get<IPendingsService>().ForceSync();
        Assert.True(game.RunReal(() => Server.Store.IsReceived(grant)));

        game.KillAndReinstall();
        Server.Faults.Clear();
        StartedWithServer(game);
        Assert.Equal(player, PlayerId(game));
        Sync(game);
        Assert.Equal(before + 40, game.Amount(Coins));
    }

    [Fact]
    public void A_grant_is_paid_once_across_restarts_and_repeated_delivery()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        var before = game.Amount(Coins);
        var grant = Grant(PlayerId(game), 40);

        Sync(game);
        Assert.True(game.RunReal(() => game.Amount(Coins) == before + 40));

        // The report of the taken grant is lost, and so is the first pass after a restart: the client keeps the grant
        // received and reports it with a later pass.
        Server.Faults.Add(Fault.Garbage, 5, PendingsSync);
        Sync(game);
        Server.Faults.Clear();
        Assert.False(Server.Store.IsReceived(grant));
        Server.Faults.Add(Fault.Garbage, 2, PendingsSync);
        game.Restart(toBoard: false);
        StartedWithServer(game);
        Sync(game);
        Assert.True(game.RunReal(() => Server.Store.IsReceived(grant)));
        Assert.Equal(before + 40, game.Amount(Coins));

        // A server that lost the acknowledgement lists the grant again: the client keeps it settled and reports it
        // again.
        Server.Store.Redeliver(grant);
        Sync(game);
        Sync(game);
        Assert.True(game.RunReal(() => Server.Store.IsReceived(grant)));
        game.Restart(toBoard: false);
        Assert.Equal(before + 40, game.Amount(Coins));
    }

    // A chest stands for what it holds: a letter that grants one pays its content, as many times as it names the chest.
    [Fact]
    public void A_letter_that_grants_a_chest_pays_what_the_chest_holds()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        const string Gems = "@item/stocks/gem";
        var (coins, gems) = (game.Amount(Coins), game.Amount(Gems));
        var grant = Grant(PlayerId(game), "@item/chests/captain", 2);
        Sync(game);
        Assert.True(game.RunReal(() => game.Amount(Coins) == coins + 120), string.Join("; ", game.Errors));
        Assert.Equal(gems + 10, game.Amount(Gems));
        Sync(game);
        Assert.True(game.RunReal(() => Server.Store.IsReceived(grant)));
        Assert.Equal(coins + 120, game.Amount(Coins));
    }

    [Fact]
    public void The_likes_count_is_fetched_once_after_login_and_the_fetch_is_remembered()
    {
        using var game = TestGame.OnBoard();
        StartedWithServer(game);
        var fetchId = ClientMigrationBase.IdOf("Fetch likes count from server on login");
        var migrations = game.Factory.Get<ClientMigrations>();
        Assert.True(game.RunReal(() => migrations.Completed.Contains(fetchId)), string.Join("; ", game.Errors));
        Assert.DoesNotContain(game.Errors, line => !line.StartsWith("warning"));
    }

    [Fact]
    public void The_trusted_clock_takes_its_time_from_the_servers_geo_answer()
    {
        using var game = TestGame.OnBoard();
        StartedWithServer(game);
        var clock = game.Factory.Get<WallClock>();
        Assert.True(game.RunReal(() => clock.HasSynchronized()), string.Join("; ", game.Errors));
        Assert.NotEqual("??", game.Factory.Get<IGeoInfoCountryProvider>().CountryCode);
    }

    // A sign-in is told by its own link: after one the server refused, a sign-in that asks the server nothing is no
    // refusal, so its dialog and its gift are not held back by what the earlier one met.
    [Fact]
    public void A_sign_in_that_asks_no_link_is_not_refused_for_an_earlier_refusal()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        var identity = game.Factory.Get<Orvane.Game.Accounts.IIdentityProvider>();
        // A player id proves nothing, so the server ties no account by it.
        var refused = identity.RegisterIdentity(Orvane.Schema.GameService.EnumClientIdentifier.PLAYER_ID, "someone");
        Assert.True(game.RunReal(() => refused.IsCompleted), string.Join("; ", game.Errors));
        Assert.True(identity.LinkRefused);

        Assert.True(identity.RegisterIdentity(Orvane.Schema.GameService.EnumClientIdentifier.GPLAY, null).IsCompleted);
        Assert.False(identity.LinkRefused);
    }

    private long StoredCoins(TestGame game)
    {
        var coins = Orvane.Records.ConfigHash.NumericId(Coins);
        return Server.Store.LoadState(PlayerId(game))!.items.Where(i => i.proto_id == coins).Sum(i => i.amount);
    }

    // The account's gift is sent as it is paid, not with the periodic save a minute later: a game closed or lost
    // soon after signing in leaves the gift to the account all the same.
    [Fact]
    public void An_account_gift_reaches_the_server_as_it_is_paid()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        var before = game.Amount(Coins);
        var diffs = Server.RequestsOf(DiffSave);

        game.Factory.Get<Orvane.Game.Accounts.AuthRewardService>().ClaimRewards();

        Assert.True(game.Amount(Coins) > before);
        Assert.True(game.RunReal(() => Server.RequestsOf(DiffSave) > diffs, seconds: 10));
        Assert.True(game.RunReal(() => StoredCoins(game) == game.Amount(Coins), seconds: 10));
    }

    // A purchase asks for a save as it is granted, most likely while the periodic one is still out: that one gathered
    // the state before the purchase, so the purchase's save follows it rather than being dropped as busy, and the
    // server holds what was bought without waiting for the next periodic save a minute later.
    [Fact]
    public void A_save_asked_for_while_one_is_out_follows_it_to_the_server()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        var save = game.Factory.Get<CustomSaveController>();
        Assert.True(game.RunReal(() => !save.Controller.SaveInProgress, seconds: 10));

        var periodic = save.SaveFull();
        game.Give(Coins, 9);
        var afterPurchase = save.SaveFull();

        Assert.False(periodic.IsCompleted);
        Assert.True(game.RunReal(() => periodic.IsCompleted && afterPurchase.IsCompleted, seconds: 20));
        Assert.Equal(game.Amount(Coins), StoredCoins(game));
    }

    // A normal quit sends what the server has not seen; a server that holds its answer delays the quit only by the
    // bound, the play stays on disk, and the next quit (or periodic save) sends it.
    [Fact]
    public void A_normal_quit_sends_the_last_play_and_waits_for_a_silent_server_only_a_bounded_time()
    {
        using var game = TestGame.New();
        StartedWithServer(game);
        game.Give(Coins, 25);
        // A host that lets answers in only between frames steps none once it has stopped: they land all the same.
        game.Host.WaitsForAnswers = true;
        Assert.True(GameQuit.SaveBeforeQuit(game.Host.World, TimeSpan.FromSeconds(10)));
        game.Host.WaitsForAnswers = false;
        Assert.Equal(game.Amount(Coins), StoredCoins(game));
        var stored = StoredCoins(game);

        game.Give(Coins, 7);
        Server.Faults.Add(Fault.Stall, 1, DiffSave);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(GameQuit.SaveBeforeQuit(game.Host.World, TimeSpan.FromSeconds(1)));
        Assert.InRange(clock.Elapsed.TotalSeconds, 1, 5);
        var played = game.Amount(Coins);

        game.KillAndStart();
        Server.Faults.Clear();
        StartedWithServer(game);
        Assert.Equal(played, game.Amount(Coins));
        Assert.Equal(stored, StoredCoins(game));
        Assert.True(GameQuit.SaveBeforeQuit(game.Host.World, TimeSpan.FromSeconds(10)));
        Assert.Equal(played, StoredCoins(game));
    }
}
