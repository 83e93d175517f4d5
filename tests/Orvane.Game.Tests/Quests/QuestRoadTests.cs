/*
 * Plays the road from the board to the town as a player would, by drags, taps and key presses. The
 * first test earns coins from an order, pays for the first mission, sits through its cutscene and
 * level window, then restarts to see that the progress was kept. The second goes through the exit
 * question with the back key. The helpers read places and coins from the game's factory on each
 * call, so they also serve after a restart.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Shell;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Story.Dialogs;
using Orvane.Game.Story.Location;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestRoadTests
{
    [Fact]
    public void Coins_from_an_order_pay_for_the_first_mission_the_town_changes_and_it_survives_a_restart()
    {
        using var game = TestGame.OnBoard();
        // The first card asks for a conch and a scallop; the start board holds two of each kind.
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        TapFirstReadyCard(game);
        game.Home();

        Assert.Equal("Mend the old pier", game.Lobby!.QuestWidget!.MissionText!.Value);
        // Taken as the state before the mission, so that the same place being active later shows a
        // real change.
        Assert.False(Place(game, "Pier/Mended").ActiveSelf);
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        Assert.True(window.IsReady.Value);
        game.TapNode(window.Node.Find("Sheet/Body/Build")!);
        // The cutscene opens in a window of its own some frames after the tap, and its first line
        // can be read only once that window stands.
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<CutscenePlayer>>() is not null, 120);
        game.Host.Step(5);
        var line = game.Window<UIFromConfWindow<CutscenePlayer>>()!
            .Visuals!.Find("Column/Lines")!
            .GetComponentInChildren<CutsceneDialogCueText>()!;
        Assert.Equal("Marit", line.Name.Value);
        Assert.NotNull(line.Node.Find("Bust/Marit"));
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 60);

        // The mission's rewards fly from the quest widget to their counters; the new level follows a moment later.
        Assert.Null(game.Window<Orvane.Game.Rewards.RewardsWindow>());
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is not null, 240);
        game.Host.Step(40);

        // The mission's experience opened level 2: its window shows, and a tap anywhere sends it away.
        var level = game.Window<UINewLevelWindow>()!;
        Assert.Equal("2", level.Screen!.LevelText.Value);
        Assert.Equal(2, game.Factory.Get<IPlayerLevel>().CurrentLevel);
        game.Host.Tap(new Vector2(20, 20));
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is null, 120);

        Assert.True(Place(game, "Pier/Mended").ActiveSelf);
        Assert.False(Place(game, "Pier/Broken").ActiveSelf);
        Assert.Equal("Raise the fish stall", game.Lobby!.QuestWidget!.MissionText!.Value);
        // Read after the price was paid, so the comparison after the restart would show a price
        // handed back or taken twice.
        var coins = Coins(game);

        game.Restart(toBoard: false);

        // The ids start at 1, so 2 is the mission after the one just built.
        Assert.Equal(2u, game.Factory.Get<QuestsManager>().CurMission!.Id);
        Assert.Equal(coins, Coins(game));
        Assert.True(Place(game, "Pier/Mended").ActiveSelf);
        // Only the built mission's place may come back mended; the stall belongs to the mission
        // now at hand.
        Assert.False(Place(game, "Stall/Mended").ActiveSelf);
        Assert.True(game.Lobby!.Markers!.Node.Find("Quest")!.ActiveSelf);
        // Only entries that start with "error" or "exception" fail the test; other entries in the
        // list are let through.
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_back_key_in_the_town_asks_before_leaving_and_a_second_press_stays()
    {
        using var game = TestGame.New();
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.RunUntil(() => game.Window<GameExitWindow>() is not null, 120);
        game.Host.Step(40);
        var exit = game.Window<GameExitWindow>()!;
        Assert.Equal("Leave", exit.Exit.Value);

        // The second press must close the question and leave the game running; the third, further
        // down, must open it again.
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.RunUntil(() => game.Window<GameExitWindow>() is null, 120);
        Assert.False(game.Host.World.QuitRequested);

        game.Host.Step(60);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(60);
        Assert.NotNull(game.Window<GameExitWindow>());
        game.TapNode(game.Window<GameExitWindow>()!.Visuals!.Find("Sheet/Body/Buttons/Leave")!);
        // Of the steps in this test only the tap on Leave asks the world to quit, as the check
        // after the second press was still false.
        Assert.True(game.Host.World.QuitRequested);
    }

    /// <summary>
    /// Looks in the location that stands now. A wrong path fails with the path in its message, not
    /// with a bare null error at the caller.
    /// </summary>
    private static Node Place(TestGame game, string path) =>
        game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Places/" + path)
        ?? throw new Xunit.Sdk.XunitException("no place " + path);

    /// <summary>
    /// Takes the money's id from the stock map and reads the booked balance, which can run ahead of
    /// what the counter shows.
    /// </summary>
    private static long Coins(TestGame game) =>
        game
            .Factory.Get<IInventory>()
            .Amount(game.Factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")!.money);

    private static void TapFirstReadyCard(TestGame game)
    {
        var strip = game.Board!.Orders!;
        // An order without a card counts as not ready. First throws if no card is ready, so the
        // drags must have made the goods beforehand.
        var order = strip.Manager!.OrdersGenerator!.PAZ.First(o => strip.FindCard(o)?.ShowsReady == true);
        game.TapNode(strip.FindCard(order)!.Node);
    }
}
