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
