using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Migrations;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.EventBoard;

/// <summary>The fair's board, box and stored progress, where play reaches them only slowly.</summary>
public sealed class EventBoardPartsTests
{
    private const string Pinwheel = "@liveops/event_board/items/kite_1";
    private const string Lollipop = "@liveops/event_board/items/sweet_2";

    private static uint Id(string strid) => ConfigHash.NumericId(strid);

    private static IActivity StartFair(TestGame game)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>(EventBoardTweaks.EventPath)!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        var manager = game.Factory.Get<IActivityManager>();
        // The developer's start does not ask whether one runs already, so two boards can stand side by side.
        manager.DebugStartActivity(proto, now, now + 86400, true, (ulong)now, false);
        return manager.Activities.Where(a => a.ActivityType == EnumActivityType.M2_EVENT).MaxBy(a => a.Id)!;
    }

    private static IActivity Fair(TestGame game, uint id) =>
        game.Factory.Get<IActivityManager>().Activities.First(a => a.Id == id);

    // A player state an older release wrote, which kept the fair's progress in the preferences alone.
    private sealed class OlderState() : DataGameClientMigrationBase("an older state " + Guid.NewGuid())
    {
        public override void DataGameApply(DataGame data)
        {
            data.activity_m2_event.Clear();
            data.activity_m2_event_items.Clear();
            data.activity_m2_event_sequences.Clear();
        }
    }

    private static void StartOnAnOlderState(TestGame game)
    {
        static void Bind(IFactory factory) =>
            factory.BindCreator<ClientMigrations>(() =>
                new ClientMigrations(
                    () => factory.Get<ILocalSave>(),
                    [.. ClientMigrations.InitMigrations(factory, false), new OlderState()]
                )
            );
        FactoryBinding.FeatureGroups.Add(Bind);
        try
        {
            game.Start();
        }
        finally
        {
            FactoryBinding.FeatureGroups.Remove(Bind);
        }
    }

    private static void Grant(TestGame game, string strid, long amount)
    {
        using var transaction = game.Factory.Get<IEconomics>().GetContext(new EventDebug().ToEconomics());
        transaction.Add(ConfigHash.NumericId(strid), amount);
    }

    [Fact]
    public void Fair_items_granted_anywhere_wait_in_the_fair_box_and_other_grants_pass_it_by()
    {
        using var game = TestGame.New();
        var board = StartFair(game).FindImplementation<ActivityM2Part>()!;
        var mainBox = game.Factory.Get<IM2ItemInventoryBox>().Items.Count;
        var coins = game.Amount("@item/stocks/coin");

        Grant(game, Pinwheel, 3);
        Grant(game, "@item/stocks/coin", 4);
        Grant(game, "@m2/items/shells/shell_1", 1);

        Assert.Equal([Id(Pinwheel), Id(Pinwheel), Id(Pinwheel)], board.Inventory.Items);
        Assert.Equal(0, game.Amount(Pinwheel));
        Assert.Equal(coins + 4, game.Amount("@item/stocks/coin"));
        // The shell is the main board's: it goes to the main box, the fair's box never sees it.
        Assert.Equal(mainBox + 1, game.Factory.Get<IM2ItemInventoryBox>().Items.Count);
    }

    [Fact]
    public void Two_fair_boards_come_back_apart_each_cell_and_box_as_it_was()
    {
        using var game = TestGame.New();
        var (first, second) = (StartFair(game), StartFair(game));
        var a = first.FindImplementation<ActivityM2Part>()!;
        var b = second.FindImplementation<ActivityM2Part>()!;
        var configs = game.Factory.Get<IConfigs>();
        var factory = game.Factory.Get<IM2ItemFactory>();
        // The second board loses its starting sweet and gets a lollipop in a far corner.
        b.Field!.ClearAt(EnumM2FieldLayer.Items, new M2Pos(1, 2));
        b.Field.SetAt(
            EnumM2FieldLayer.Items,
            new M2Pos(5, 6),
            factory.Create(configs.Find<ProtoM2Item>(Lollipop)!),
            false
        );
        a.Inventory.Enqueue(Id(Pinwheel));
        a.Inventory.Enqueue(Id(Lollipop));
        b.Inventory.Enqueue(Id(Lollipop));

        game.Restart(toBoard: false);
        a = Fair(game, first.Id).FindImplementation<ActivityM2Part>()!;
        b = Fair(game, second.Id).FindImplementation<ActivityM2Part>()!;
        string At(ActivityM2Part part, int x, int y) =>
            part.Field!.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false, Proto: { } p } ? p.strid : ".";
        Assert.Equal("@liveops/event_board/items/sweet_1", At(a, 1, 2));
        Assert.Equal(".", At(a, 5, 6));
        Assert.Equal(".", At(b, 1, 2));
        Assert.Equal(Lollipop, At(b, 5, 6));
        Assert.Equal("@liveops/event_board/items/stall", At(b, 2, 0));
        Assert.Equal([Id(Pinwheel), Id(Lollipop)], a.Inventory.Items);
        Assert.Equal(Id(Lollipop), a.Inventory.Peek());
        Assert.Equal([Id(Lollipop)], b.Inventory.Items);
        // Every cell of both layers is written, empty ones too, under its own board's id.
        var data = new DataGame();
        game.Factory.Get<Orvane.Game.Activities.ActivityManager>().SaveBeforePersistentPart(data);
        Assert.Equal(2 * 2 * 6 * 7, data.activity_m2_field_items.Count);
        Assert.Equal(6 * 7 * 2, data.activity_m2_field_items.Count(r => r.activity_id == first.Id));
    }

    [Theory]
    [InlineData("9:1:5 9:0:7 9:2:0 4:0:8", "7 5")]
    [InlineData("4:0:8", "")]
    [InlineData("9:3:6 9:3:2", "6 2")]
    public void The_box_rows_read_back_in_order_without_empty_or_foreign_rows(string rows, string expected)
    {
        var data = new DataGame();
        foreach (var row in rows.Split(' '))
        {
            var parts = row.Split(':').Select(uint.Parse).ToArray();
            data.activity_m2_inventory_items.Add(
                new DataActivityM2TemporaryInventoryItem
                {
                    activity_id = parts[0],
                    id = parts[1],
                    proto_id = parts[2],
                }
            );
        }
        Assert.Equal(expected, string.Join(" ", new ActivityM2ItemInventoryBoxMapper(9).Load(data)));
    }

    [Fact]
    public void The_stored_progress_keeps_what_was_earned_and_a_broken_one_is_set_aside()
    {
        using var game = TestGame.New();
        var chains = StartFair(game).FindImplementation<ActivityM2Sequences>()!;
        Assert.True(chains.NotifyItemDiscovered(Id(Lollipop)));
        Assert.False(chains.NotifyItemDiscovered(Id(Lollipop)));
        chains.Save(new DataGame());
        // Gathered for a save, the progress reaches the preferences only once the save file beside them is written.
        Assert.DoesNotContain($"\"proto_id\":{Id(Lollipop)}", Prefs.Store.GetString(ActivityM2Sequences.PrefsKey, ""));
        chains.OnSaveWritten();
        var json = Prefs.Store.GetString(ActivityM2Sequences.PrefsKey, "");
        Assert.Contains("\"rewads\"", json);
        Assert.Contains($"{{\"player_id\":0,\"proto_id\":{Id(Lollipop)},\"status\":1,\"rewads\":[{{\"id\":", json);
        // Locked items and chains are not written.
        Assert.DoesNotContain(Id("@liveops/event_board/items/sweet_3").ToString(), json);
        Assert.Contains("\"sequences\":[]", json);

        // A prize earned under another configuration pays what was earned, also after a restart.
        // The game writes its progress as it quits; the edit is made on what it left behind, and read from the
        // preferences by a start on a player state that does not hold it.
        game.Quit();
        Prefs.Store.SetString(ActivityM2Sequences.PrefsKey, json.Replace("\"amount\":5", "\"amount\":7"));
        StartOnAnOlderState(game);
        chains = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.M2_EVENT)!
            .FindImplementation<ActivityM2Sequences>()!;
        var coins = game.Amount("@item/stocks/coin");
        Assert.True(chains.TryClaimItemReward(Id(Lollipop)));
        Assert.False(chains.TryClaimItemReward(Id(Lollipop)));
        Assert.False(chains.TryClaimItemReward(Id("@liveops/event_board/items/prize_3")));
        Assert.Equal(coins + 7, game.Amount("@item/stocks/coin"));

        game.Quit();
        Prefs.Store.SetString(ActivityM2Sequences.PrefsKey, "{\"main\":");
        StartOnAnOlderState(game);
        chains = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.M2_EVENT)!
            .FindImplementation<ActivityM2Sequences>()!;
        Assert.Contains(game.Errors, e => e.Contains("[ActivityM2Sequences]") && e.Contains("could not be parsed"));
        // What the board shows is found again: its starting sweet and ticket.
        Assert.Equal(2u, chains.UnlockedItemsCount.Value);
    }

    // The save holds what was claimed, so that preferences lost with a new install, or left a step behind by a game
    // killed as it wrote them, never hand out a find's prize again.
    [Theory]
    [InlineData("a new install")]
    [InlineData("a kill between the save and the preferences")]
    public void A_claimed_find_stays_claimed_whatever_the_preferences_say(string lost)
    {
        using var game = TestGame.New();
        var fair = StartFair(game);
        var chains = fair.FindImplementation<ActivityM2Sequences>()!;
        game.Restart(toBoard: false);
        var before = Prefs.Store.GetString(ActivityM2Sequences.PrefsKey, "");
        chains = Fair(game, fair.Id).FindImplementation<ActivityM2Sequences>()!;
        var found = chains
            .All.SelectMany(s => s.ItemIds.Select(id => (s, id)))
            .First(f => f.s.GetItemState(f.id) == EnumActivityRewardState.UNLOCK)
            .id;
        Assert.True(chains.TryClaimItemReward(found));
        game.Quit();
        if (lost == "a new install")
            Prefs.Store.DeleteKey(ActivityM2Sequences.PrefsKey);
        else
            Prefs.Store.SetString(ActivityM2Sequences.PrefsKey, before);
        game.Start();
        chains = Fair(game, fair.Id).FindImplementation<ActivityM2Sequences>()!;
        var coins = game.Amount("@item/stocks/coin");
        Assert.Equal(EnumActivityRewardState.CLAIMED, chains.All.First(s => s.Contains(found)).GetItemState(found));
        Assert.False(chains.TryClaimItemReward(found));
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));
    }

    // Two fairs the developer started side by side each keep their own finds in the player state: a claim in either
    // stays claimed after a new install, and neither takes the other's.
    [Fact]
    public void Two_fairs_side_by_side_keep_their_claims_apart_in_the_player_state()
    {
        using var game = TestGame.New();
        var first = StartFair(game);
        var second = StartFair(game);
        Assert.NotEqual(first.Id, second.Id);
        game.Restart(toBoard: false);
        static uint Unlocked(ActivityM2Sequences chains) =>
            chains
                .All.SelectMany(s => s.ItemIds.Select(id => (s, id)))
                .First(f => f.s.GetItemState(f.id) == EnumActivityRewardState.UNLOCK)
                .id;
        var firstChains = Fair(game, first.Id).FindImplementation<ActivityM2Sequences>()!;
        var secondChains = Fair(game, second.Id).FindImplementation<ActivityM2Sequences>()!;
        var claimed = Unlocked(secondChains);
        Assert.True(secondChains.TryClaimItemReward(claimed));
        var open = firstChains.All.First(s => s.Contains(claimed)).GetItemState(claimed);

        game.Quit();
        Prefs.Store.DeleteKey(ActivityM2Sequences.PrefsKey);
        game.Start();
        firstChains = Fair(game, first.Id).FindImplementation<ActivityM2Sequences>()!;
        secondChains = Fair(game, second.Id).FindImplementation<ActivityM2Sequences>()!;
        var coins = game.Amount("@item/stocks/coin");
        Assert.Equal(
            EnumActivityRewardState.CLAIMED,
            secondChains.All.First(s => s.Contains(claimed)).GetItemState(claimed)
        );
        Assert.False(secondChains.TryClaimItemReward(claimed));
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));
        Assert.Equal(open, firstChains.All.First(s => s.Contains(claimed)).GetItemState(claimed));
    }

    // A stored state the game does not know is set aside like an unknown item: what it names is found and paid anew.
    [Fact]
    public void A_stored_state_the_game_does_not_know_is_set_aside()
    {
        using var game = TestGame.New();
        var chains = StartFair(game).FindImplementation<ActivityM2Sequences>()!;
        var chain = chains.All.First(s => s.Contains(Id(Lollipop))).SequenceId;
        game.Quit();
        Prefs.Store.SetString(
            ActivityM2Sequences.PrefsKey,
            $"{{\"items\":[{{\"proto_id\":{Id(Lollipop)},\"status\":9,\"rewads\":[]}}],"
                + $"\"sequences\":[{{\"sequence_id\":{chain},\"status\":7,\"rewads\":[]}}]}}"
        );
        StartOnAnOlderState(game);
        chains = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.M2_EVENT)!
            .FindImplementation<ActivityM2Sequences>()!;
        var sequence = chains.All.First(s => s.SequenceId == chain);
        Assert.Equal(
            (EnumActivityRewardState.LOCK, EnumActivityRewardState.LOCK),
            (sequence.GetItemState(Id(Lollipop)), sequence.SequenceState)
        );
        var coins = game.Amount("@item/stocks/coin");
        Assert.True(chains.NotifyItemDiscovered(Id(Lollipop)));
        Assert.True(chains.TryClaimItemReward(Id(Lollipop)));
        Assert.True(game.Amount("@item/stocks/coin") > coins);
    }
}
