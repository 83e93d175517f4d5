using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Schema;
using Xunit.Abstractions;

namespace Orvane.Game.Tests;

/// <summary>A new player, with nothing but taps and drags, plays the whole story through.</summary>
public sealed class AutoPlayerTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_finishes_every_chapter_without_a_dead_end_a_warning_or_a_wait_for_energy_early_on()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = WithClock(clock);
        using var game = TestGame.New();
        clock.Frames = () => game.Host.World.Time.Time;
        var player = new AutoPlayer(game, clock);

        // Late orders ask for two or three fifth-level finds, some thirty taps and merges each, with waits for
        // energy between: a long stretch without a delivery is play, while a dead end never ends.
        player.PlayToTheEnd(maxMoves: 6000, drought: 200);

        output.WriteLine(player.Figures());
        Assert.True(player.Stall is null, player.Stall);
        Assert.True(player.AllChaptersDone);
        Assert.Empty(AutoPlayer.Faults(game.Errors));
        Assert.True(player.FirstMissionAt <= 3 * 60, $"the first mission came after {player.FirstMissionAt:0}s");
        Assert.True(
            player.FirstEnergyWaitAt is null or >= 15 * 60,
            $"the player first waited for energy after {player.FirstEnergyWaitAt:0}s"
        );
    }

    // Four cards are wider than the strip: the last stands beyond the row's edge, where a tap meets nothing, and a
    // player who only ever tapped the first ready order came to a dead end there.
    [Fact]
    public void A_ready_card_beyond_the_strips_edge_is_swiped_into_view_and_delivered()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = WithClock(clock);
        using var game = TestGame.New();
        // Level three stands four orders on the strip.
        game.Give("@item/progress/level", 3);
        game.Play();
        // The league opens at level three and invites the player first; a tap beside it closes it and its standings.
        game.Factory.Get<Orvane.Game.Activities.IActivityManager>().CheckSchedules();
        for (var i = 0; i < 4; i++)
        {
            game.Host.Step(60);
            game.Host.Tap(new System.Numerics.Vector2(20, 20));
        }
        game.Host.Step(60);
        clock.Frames = () => game.Host.World.Time.Time;
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        for (var i = 0; i < 20 && generator.PAZ.Count < 4; i++)
        {
            clock.Skip(30);
            game.Host.Step(10);
        }
        Assert.Equal(4, generator.PAZ.Count);
        PutEveryAskedItemOnTheBoard(game);
        var strip = game.Board!.Orders!;
        Assert.All(generator.PAZ, o => Assert.True(strip.FindCard(o)!.ShowsReady));
        var hidden = strip.SortedOrders.Single(o => !AutoPlayer.InView(strip, strip.FindCard(o)!.Node));
        var coins = game.Amount("@item/stocks/coin");

        game.TapNode(strip.FindCard(hidden)!.Node);
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));

        var row = strip.Scroll!.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var camera = game.Host.World.Camera;
        game.Host.Drag(
            camera.WorldToScreen(new System.Numerics.Vector3(row.Center, 0)),
            camera.WorldToScreen(new System.Numerics.Vector3(row.Center.X - row.Width / 2, row.Center.Y, 0)),
            steps: 8
        );
        game.Host.Step(30);
        Assert.True(AutoPlayer.InView(strip, strip.FindCard(hidden)!.Node));
        game.TapNode(strip.FindCard(hidden)!.Node);
        Assert.Equal(coins + hidden.Coins, game.Amount("@item/stocks/coin"));
    }

    // Crates give boosters that cannot be sold: a player who never dropped them on anything ended late plays on a
    // board of boosters where no generator had room to make what the orders asked.
    [Fact]
    public void A_booster_is_dropped_where_it_makes_an_asked_item_and_on_a_crowded_board_on_a_spare_one()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = WithClock(clock);
        using var game = TestGame.OnBoard();
        clock.Frames = () => game.Host.World.Time.Time;
        // A wand's use costs coins: enough for the two uses here, short of the first mission's price, so that the
        // player stays on the board.
        game.Give("@item/stocks/coin", 10 - game.Amount("@item/stocks/coin"));
        var configs = game.Factory.Get<Orvane.Records.IConfigs>();
        var rule = game.Board!.M2E!.MergeRule;
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        for (var i = 0; i < 20 && generator.PAZ.Count == 0; i++)
        {
            clock.Skip(30);
            game.Host.Step(10);
        }
        var asked = generator.PAZ.SelectMany(o => o.Tasks).First(t => rule.Previous(t.Id) != 0).Id;
        var below = rule.Previous(asked);
        var wand = configs.Find<ProtoM2Item>("@m2/items/boosters/level_up")!;
        var boosts = new List<string>();
        var player = new AutoPlayer(game, clock)
        {
            UsesBoosters = true,
            Traced = step =>
            {
                if (step.StartsWith("boost", StringComparison.Ordinal))
                    boosts.Add(step);
            },
        };

        // Room to spare: the wand goes on the item below the asked one, lone on a board of finished shells.
        var last = rule.GetSequence(configs.Find<ProtoM2Item>("@m2/items/shells/shell_1")!.id)!.Last;
        var (wandAt, _) = Lay(game, cells => cells.Skip(6), last, (wand.id, below));
        Step(game, player, wandAt);
        Assert.Contains($"{wand.strid} on {configs.Find<ProtoM2Item>(below)!.strid}", boosts.Single());
        var board = Enumerable.Range(0, game.Field.Height).SelectMany(y => game.Row(y).Split(' '));
        Assert.Contains(configs.Find<ProtoM2Item>(asked)!.strid.Split('/')[^1], board);

        // A crowded board with no order served by it: the wand lifts the spare item that merges on.
        var spare = configs.Find<ProtoM2Item>("@m2/items/shells/shell_1")!.id;
        (wandAt, var spareAt) = Lay(game, cells => cells.Skip(1), last, (wand.id, spare));
        Step(game, player, wandAt);
        Assert.Equal(rule.GetSequence(spare)!.Next(spare), game.At(spareAt)?.id);
        Assert.Equal(2, boosts.Count);
        Assert.Null(game.Window<Orvane.Game.Board.Boosters.UIM2BoosterUseConfirmationWindow>());
        Assert.Empty(AutoPlayer.Faults(game.Errors));
    }

    // Fills the board's plain cells with an item that merges no further, but for a few left free and the given pair.
    private static ((int, int), (int, int)) Lay(
        TestGame game,
        Func<List<M2Pos>, IEnumerable<M2Pos>> filled,
        uint filler,
        (uint booster, uint target) pair
    )
    {
        var configs = game.Factory.Get<Orvane.Records.IConfigs>();
        var plain = new List<M2Pos>();
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (
                M2Extensions.IsInteractablePos(game.Field, new M2Pos(x, y))
                && game.At((x, y)) is not (ProtoM2ItemGenerator or ProtoM2ItemSpawner)
            )
                plain.Add(new M2Pos(x, y));
        foreach (var pos in plain)
            game.Field.NewItem(EnumM2FieldLayer.Items, null, pos);
        foreach (var pos in filled(plain))
            game.Field.NewItem(EnumM2FieldLayer.Items, configs.Find<ProtoM2Item>(filler), pos);
        game.Field.NewItem(EnumM2FieldLayer.Items, configs.Find<ProtoM2Item>(pair.booster), plain[^1]);
        game.Field.NewItem(EnumM2FieldLayer.Items, configs.Find<ProtoM2Item>(pair.target), plain[^2]);
        game.Board!.FieldView!.SyncAll(EnumM2FieldLayer.Items);
        game.Host.Step(10);
        return ((plain[^1].x, plain[^1].y), (plain[^2].x, plain[^2].y));
    }

    // Plays gestures until the booster is gone, which must come before the player runs out of other things to do. An
    // order delivered on the way may pay for a mission, built at home before the player is back at the board.
    private static void Step(TestGame game, AutoPlayer player, (int, int) booster)
    {
        for (var i = 0; i < 12 && (game.Board is null || game.At(booster) is ProtoM2ItemBooster); i++)
            player.Step();
        Assert.IsNotType<ProtoM2ItemBooster>(game.At(booster));
    }

    private static void PutEveryAskedItemOnTheBoard(TestGame game)
    {
        var configs = game.Factory.Get<Orvane.Records.IConfigs>();
        var free = new Queue<M2Pos>();
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y)) is null && M2Extensions.IsInteractablePos(game.Field, new M2Pos(x, y)))
                free.Enqueue(new M2Pos(x, y));
        foreach (var task in game.Factory.Get<OrdersPersistent>().Generator!.PAZ.SelectMany(o => o.Tasks))
            game.Field.NewItem(EnumM2FieldLayer.Items, configs.Find<ProtoM2Item>(task.Id), free.Dequeue());
        ((OrderFieldControllerBase)game.Board!.Orders!.Manager!.FieldController).CheckAll();
        game.Host.Step(30);
    }

    /// <summary>Binds the test's clock into every game layer built until disposed.</summary>
    private static IDisposable WithClock(AutoPlayer.VirtualClock clock)
    {
        void Bind(IFactory factory)
        {
            factory.Bind<GameTime>(clock);
            factory.Bind<ITimeProvider>(new SharedTimeProvider(clock));
        }
        FactoryBinding.FeatureGroups.Add(Bind);
        return new Unbind(() => FactoryBinding.FeatureGroups.Remove(Bind));
    }

    private sealed class Unbind(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
