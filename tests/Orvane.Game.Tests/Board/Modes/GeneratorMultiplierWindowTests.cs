using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Modes;
using Orvane.Game.Levels;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Tests.Board.Modes;

/// <summary>The multiplier token shows once x2 is open; its panel switches the power, and its close tells of a change.</summary>
public sealed class GeneratorMultiplierWindowTests
{
    // The events of the level reached greet on the board first: each greeting is sent away with the back key.
    private static void SendAwayGreetings(TestGame game)
    {
        for (var i = 0; i < 12; i++)
        {
            game.Host.Step(60);
            var popup = game
                .Factory.Get<Orvane.UIKit.Windows.UI>()
                .Windows.Select(w => w.Wnd)
                .LastOrDefault(w => w.HasVisuals() && w.Meta.HasBackgroundTint);
            if (popup is null)
                return;
            game.Host.Press(Orvane.Engine.Key.Escape);
        }
    }

    private const string Badge = "BoardHud/GeneratorMultiplier/Badge";

    [Fact]
    public void The_panel_cycles_the_open_modes_holds_popups_and_tells_of_the_new_power_when_it_closes()
    {
        using var game = TestGame.OnBoard();
        Assert.False(game.Board!.Node.Find(Badge)!.ActiveInHierarchy);
        var levelId = game.Factory.Get<IConfigs>().Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!.level_id;
        game.Factory.Get<Orvane.Game.Economy.IInventory>().Add(levelId, 6 - game.Factory.Get<XpLevel>().CurrentLevel);
        game.Restart();
        SendAwayGreetings(game);
        Assert.True(game.Board!.Node.Find(Badge)!.ActiveInHierarchy);

        game.TapBoardNode(Badge);
        var panel = game.Popup<UIM2GeneratorMultiplierMain>()!;
        var scheduler = game.Factory.Get<UIScheduler>();
        Assert.True(scheduler.Hold);
        Assert.StartsWith("x1:", panel.Description.Value);
        game.TapNode(panel.Node, "Next");
        Assert.StartsWith("x2:", panel.Description.Value);
        Assert.Equal(EnumM2GeneratorMode.x2, game.Factory.Get<M2GeneratorMultiplierMode>().GetMode());
        game.TapNode(panel.Node, "Next");
        Assert.True(panel.IsActiveX1Mode.Value);
        game.TapNode(panel.Node, "Next");

        game.TapNode(panel.Node, "Close");
        Assert.Null(game.Popup<UIM2GeneratorMultiplierMain>());
        Assert.False(scheduler.Hold);
        Assert.Equal("Generators at x2", game.Popup<UIM2GeneratorMultiplierPlate>()!.Title.Value);
        game.Host.Step(240);
        Assert.Null(game.Popup<UIM2GeneratorMultiplierPlate>());
        Assert.True(game.Board!.Node.Find(Badge + "/X2")!.ActiveInHierarchy);

        game.Restart();
        Assert.Equal(EnumM2GeneratorMode.x2, game.Factory.Get<M2GeneratorMultiplierMode>().GetMode());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Closing_the_panel_without_a_change_shows_no_notice()
    {
        using var game = TestGame.OnBoard();
        UIFromConfWindowOpen(game);
        var panel = game.Popup<UIM2GeneratorMultiplierMain>()!;
        game.TapNode(panel.Node, "Next");
        game.TapNode(panel.Node, "Close");
        Assert.Null(game.Popup<UIM2GeneratorMultiplierPlate>());
        Assert.False(game.Factory.Get<UIScheduler>().Hold);
    }

    private static void UIFromConfWindowOpen(TestGame game)
    {
        Orvane
            .Game.Windows.UIFromConfWindow<UIM2GeneratorMultiplierMain>.OpenAsync(
                game.Factory,
                game.Factory.Get<IConfigs>().Find<ConfUIWindow>(UIM2GeneratorMultiplierIcon.MainWindowId),
                []
            )
            .Forget();
        game.Host.Step(30);
    }
}
