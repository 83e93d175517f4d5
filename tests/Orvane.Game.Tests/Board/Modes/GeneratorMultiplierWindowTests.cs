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
            if (Greeting(game) is null)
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

    // The generator's info names what one tap costs at the setting the player has chosen, read again as it changes.
    [Fact]
    public void A_generator_s_info_names_the_cost_of_a_tap_at_the_current_multiplier()
    {
        using var game = TestGame.OnBoard();
        var levelId = game.Factory.Get<IConfigs>().Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!.level_id;
        game.Factory.Get<Orvane.Game.Economy.IInventory>().Add(levelId, 6 - game.Factory.Get<XpLevel>().CurrentLevel);
        game.Restart();
        SendAwayGreetings(game);
        var widget = game.Board!.ItemWidget!;
        game.Tap((3, 1));
        Assert.StartsWith("Tide pool", widget.TextItemTitle.Value);
        Assert.Contains("Each tap costs 1 energy.", widget.TextItemDescription.Value);

        game.TapBoardNode(Badge);
        var panel = game.Popup<UIM2GeneratorMultiplierMain>()!;
        game.TapNode(panel.Node, "Next");
        Assert.Equal(EnumM2GeneratorMode.x2, game.Factory.Get<M2GeneratorMultiplierMode>().GetMode());
        Assert.Contains("Each tap costs 2 energy.", widget.TextItemDescription.Value);
        game.TapNode(panel.Node, "Close");

        // Chosen again at x2, the generator still tells the doubled cost.
        game.Tap((3, 1));
        Assert.Contains("Each tap costs 2 energy.", widget.TextItemDescription.Value);
        Assert.DoesNotContain("{0}", widget.TextItemDescription.Value);
    }

    // The first badge brings the introduction, then the hand on the badge; in the panel the hand stands on its
    // button, and the first switch ends the lesson. While the first lesson is unfinished it waits, as it would
    // otherwise close the overlay under the first lesson's words.
    [Fact]
    public void The_first_badge_brings_the_introduction_and_the_lesson_points_at_the_badge_then_at_the_panels_button()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var levelId = configs.Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!.level_id;
        game.Factory.Get<Orvane.Game.Economy.IInventory>().Add(levelId, 6 - game.Factory.Get<XpLevel>().CurrentLevel);
        Orvane.Game.Tutorial.TutorialManager.DebugSkipAll.Set(false);
        game.Restart();
        var lesson = configs.Get<ProtoTutorial>("@tutorials/liveops/generator_multiplier").id;
        Assert.False(Introduced(12));
        Assert.Equal(0, game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>().GetStep(lesson));

        game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>()
            .Complete(configs.Get<ProtoTutorial>("@tutorials/lobby/intro").id);
        game.Restart();
        var tutorials = game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>();
        Assert.True(Introduced(12));
        Assert.Equal(1, tutorials.GetStep(lesson));
        game.Host.RunUntil(() => PointingAt(game.Board!.Node.Find(Badge)!), 300);

        game.TapBoardNode(Badge);
        var panel = game.Popup<UIM2GeneratorMultiplierMain>()!;
        game.Host.RunUntil(() => PointingAt(panel.Node.Find("Dialog/Next")!), 300);
        Assert.False(tutorials.IsComplete(lesson));
        game.TapNode(panel.Node, "Next");
        game.Host.Step(30);
        Assert.True(tutorials.IsComplete(lesson));
        Assert.Equal(EnumM2GeneratorMode.x2, game.Factory.Get<M2GeneratorMultiplierMode>().GetMode());

        // The events' greetings go with the back key; the introduction is closed with its own button.
        bool Introduced(int seconds)
        {
            var manager = game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>();
            var introduced = false;
            for (var i = 0; i < seconds && manager.GetStep(lesson) == 0; i++)
            {
                game.Host.Step(60);
                if (game.Popup<UIM2GeneratorMultiplierWelcome>() is { } welcome)
                {
                    introduced = true;
                    game.TapNode(welcome.Node, "Ok");
                }
                else
                    game.Host.Press(Orvane.Engine.Key.Escape);
            }
            return introduced;
        }

        // The words are up and the hand's fingertip stands on the button, not where the overlay first put it.
        bool PointingAt(Orvane.Engine.Node button) =>
            game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>()
                .Any(u => u.Node.ActiveInHierarchy && u.TextBubble?.ActiveSelf == true)
            && game.Live<Orvane.Game.Tutorial.Overlay.TutorialHand>()
                .Any(h =>
                    h.Node.ActiveInHierarchy
                    && button
                        .GetComponent<Orvane.Engine.RectTransform>()!
                        .WorldRect.Contains(new System.Numerics.Vector2(h.Node.Position.X, h.Node.Position.Y))
                );
    }

    // A player one level short of x2 earns the level while on the board, as a mission's experience lands there: the
    // badge comes on that same board, without leaving it.
    [Fact]
    public void The_badge_shows_on_the_board_where_the_level_that_opens_x2_is_earned()
    {
        using var game = TestGame.OnBoard();
        var conf = game.Factory.Get<IConfigs>().Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!;
        game.Factory.Get<Orvane.Game.Economy.IInventory>()
            .Add(conf.level_id, 5 - game.Factory.Get<XpLevel>().CurrentLevel);
        game.Restart();
        SendAwayGreetings(game);
        var badge = game.Board!.Node.Find(Badge)!;
        Assert.False(badge.ActiveInHierarchy);
        var board = game.Board;

        game.Factory.Get<Orvane.Game.Economy.IInventory>()
            .Add(conf.xp_id, conf.items.First(l => l.level == 6).opening_price_xp);
        game.Host.Step(10);

        Assert.Equal(6, game.Factory.Get<XpLevel>().CurrentLevel);
        Assert.Same(board, game.Board);
        Assert.True(badge.ActiveInHierarchy);
    }

    // The level that opens x2 is earned while an event's greeting stands over the board: the introduction waits
    // behind it and every window after it, and opens only once the board is clear.
    [Fact]
    public void The_introduction_waits_for_a_greeting_over_the_board_and_opens_once_it_is_closed()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var conf = configs.Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!;
        game.Factory.Get<Orvane.Game.Economy.IInventory>()
            .Add(conf.level_id, 5 - game.Factory.Get<XpLevel>().CurrentLevel);
        Orvane.Game.Tutorial.TutorialManager.DebugSkipAll.Set(false);
        // The other lessons are done, so no lesson's words stand over the greeting: only the window itself holds
        // the introduction back.
        var lesson = configs.Get<ProtoTutorial>("@tutorials/liveops/generator_multiplier").id;
        foreach (var other in configs.FindAll<ProtoTutorial>(null).Where(t => t.id != lesson))
            game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>().Complete(other.id);
        game.Restart();
        game.Host.RunUntil(() => Greeting(game) is not null, 600);
        var greeting = Greeting(game)!;

        game.Factory.Get<Orvane.Game.Economy.IInventory>()
            .Add(conf.xp_id, conf.items.First(l => l.level == 6).opening_price_xp);
        game.Host.Step(600);

        Assert.True(game.Board!.Node.Find(Badge)!.ActiveInHierarchy);
        Assert.True(greeting.HasVisuals());
        Assert.Null(game.Popup<UIM2GeneratorMultiplierWelcome>());
        Assert.Equal(0, game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>().GetStep(lesson));
        // Each window over the board goes with the back key; the introduction comes only when none is left.
        for (var i = 0; i < 20 && game.Popup<UIM2GeneratorMultiplierWelcome>() is null; i++)
        {
            if (Greeting(game) is not null)
                game.Host.Press(Orvane.Engine.Key.Escape);
            game.Host.Step(60);
            // The introduction's own window is the only one up when it comes.
            if (game.Popup<UIM2GeneratorMultiplierWelcome>() is not null)
                Assert.True(
                    game.Factory.Get<Orvane.UIKit.Windows.UI>()
                        .Windows.Count(w => w.Wnd.HasVisuals() && w.Wnd.Meta.HasBackgroundTint) <= 1
                );
        }
        Assert.False(greeting.HasVisuals());
        Assert.NotNull(game.Popup<UIM2GeneratorMultiplierWelcome>());
    }

    // The topmost window that darkens the board behind it: an event's greeting, a level's gift.
    private static Orvane.UIKit.Windows.UIWindowBase? Greeting(TestGame game) =>
        game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .LastOrDefault(w => w.HasVisuals() && w.Meta.HasBackgroundTint);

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
