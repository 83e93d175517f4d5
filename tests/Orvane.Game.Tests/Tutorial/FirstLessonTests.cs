using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Tutorial;

public sealed class FirstLessonTests
{
    [Fact]
    public void A_new_player_is_led_from_the_town_through_a_merge_a_tap_and_a_delivery()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        var tutorials = game.Factory.Get<TutorialManager>();
        game.Host.Step(30);
        Assert.True(tutorials.IsActive(id));
        Assert.True(Overlay(game)!.MaskHole!.Node.ActiveSelf);

        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        Assert.Equal(1, tutorials.GetStep(id));
        Assert.NotNull(Hand(game));
        // A rest long enough for the board's idle hint leaves the lesson's hand the only one.
        var rest = (int)(game.Board!.Hints!.HintConf.wait_before_hint * 60) + 60;
        game.Host.Step(rest);
        Assert.False(IdleHandShows(game), "the idle hint points while the merge is taught");

        // Outside the hole the board does not answer: the tide pool makes nothing while the merge is taught.
        var items = Items(game);
        game.Tap((3, 1));
        Assert.Equal(items, Items(game));
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        Assert.Equal(2, tutorials.GetStep(id));

        items = Items(game);
        game.Tap((3, 1));
        game.Host.Step(60);
        Assert.Equal(items + 1, Items(game));
        Assert.Equal(3, tutorials.GetStep(id));

        // Until the first order is whole the lesson only says how to finish it, with the board left free.
        game.Host.Step(30);
        Assert.False(Overlay(game)!.MaskHole!.Node.ActiveSelf);

        // The two larger shells finish the first order; the lesson then points at its card.
        game.Drag((2, 5), (4, 5));
        game.Host.RunUntil(() => Overlay(game)?.MaskHole?.Node.ActiveSelf == true, 600);
        var card = TutorialBoard.ReadyOrder(game.Board)!;
        // The hand and the words leave the items the order asks for, and the panel under the board, in view.
        game.Host.Step(30);
        var tasks = RectOf(card.Node.Find("Tasks")!);
        Assert.False(Covers(HandRect(game), tasks), "the hand covers the order's items");
        Assert.False(Covers(HandRect(game), RectOf(card.Node.Find("Ready/Label")!)), "the hand covers Done");
        var counters = game.Board!.Node.FindDeep("BoardHud")!.Find("Counters")!;
        Assert.False(Covers(HandRect(game), RectOf(counters)), "the hand covers the counters");
        Assert.Equal("An order is ready! Tap Done to hand it over for coins.", Overlay(game)!.Text.Value);
        Assert.False(Covers(RectOf(Overlay(game)!.TextBubble!), ItemPanel(game)), "the words cover the item panel");
        game.TapNode(card.ArrowTarget!);
        Assert.True(game.RunReal(() => tutorials.GetStep(id) == 4), "the delivery did not move the lesson on");

        // Its coins pay for the first mission: the lesson sends the player home, with its hand on Home.
        game.Host.Step(30);
        Assert.False(tutorials.IsComplete(id));
        Assert.False(Overlay(game)!.MaskHole!.Node.ActiveSelf);
        var home = game.Board!.Node.FindDeep("Home")!;
        Assert.True(RectOf(home).Inflate(40, 40, 40, 40).Contains(Hand(game)!.Node.Position.AsVector2()));
        Assert.False(Covers(RectOf(Overlay(game)!.TextBubble!), RectOf(home)), "the words cover Home");
        var row = RectOf(game.Board!.Orders!.Node.Find("Row")!);
        Assert.False(Covers(RectOf(Overlay(game)!.TextBubble!), row), "the words cover the orders");
        game.Host.Step(rest);
        Assert.False(IdleHandShows(game), "the idle hint points on the board while the lesson points at Home");
        game.Home();

        // In town the hand taps the mission card, and in the mission's window its Build button.
        game.Host.RunUntil(() => Hand(game) is { Node.ActiveInHierarchy: true } && game.QuestWindow is null, 600);
        var mission = game.Lobby!.Node.Find("Ui/Quest")!;
        Assert.True(RectOf(mission).Contains(Hand(game)!.Node.Position.AsVector2()), "the hand is not on the card");
        game.TapNode(mission);
        game.Host.RunUntil(() => game.QuestWindow is not null, 120);
        var build = game.QuestWindow!.Node.Find("Sheet/Body/Build")!;
        game.Host.RunUntil(
            () =>
                Hand(game) is { } hand
                && RectOf(build).Inflate(40, 40, 40, 40).Contains(hand.Node.Position.AsVector2()),
            300
        );
        Assert.False(tutorials.IsComplete(id));
        // Its words and its hand stand over the mission's window, which stands on a layer above the town's.
        Assert.True(
            DrawnOver(Overlay(game)!.Node, game.QuestWindow!.Node),
            "the lesson lies under the mission's window"
        );
        Assert.True(Overlay(game)!.TextBubble!.ActiveInHierarchy);
        game.TapNode(build);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 120);
        Assert.Equal(2u, game.Factory.Get<Orvane.Game.Quests.QuestsManager>().CurMission!.Id);
        Assert.True(game.RunReal(() => tutorials.IsComplete(id)), "building the mission did not end the lesson");
        game.Host.Step(30);
        Assert.Null(Overlay(game));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));

        game.Restart(toBoard: false);
        Assert.True(game.Factory.Get<TutorialManager>().IsComplete(id));
        Assert.Null(Overlay(game));
    }

    // An event's greeting stands over the town when the mission lesson comes due: the lesson waits for it to close
    // before its words and hand come up, so they never point at the mission under the greeting, and then leads to
    // Build and ends when it is tapped.
    [Fact]
    public void The_mission_lesson_waits_for_an_events_greeting_to_close()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        var tutorials = game.Factory.Get<TutorialManager>();
        tutorials.SetStep(id, 4);
        tutorials.SetState(id, EnumTutorialState.Complete);
        game.Give("@item/stocks/coin", 100);
        game.Restart(toBoard: false);
        tutorials = game.Factory.Get<TutorialManager>();
        var manager = game.Factory.Get<Orvane.Game.Activities.IActivityManager>();
        var proto = game.Factory.Get<IConfigs>().Get<ProtoActivity>("@liveops/crazy_cauldrons/event");
        var now = game.Factory.Get<Orvane.Core.ITimeProvider>().CurrentTimeStamp;
        manager.DebugStartActivity(proto, now, now + 86400, false, 0, false);
        var ui = game.Factory.Get<Orvane.UIKit.Windows.UI>();
        bool Greeting() =>
            ui.Windows.Any(w => w.Wnd is Orvane.Game.Activities.Windows.ActivityStartWindow && w.Wnd.HasVisuals());
        game.Host.RunUntil(Greeting, 600);
        Assert.True(Greeting(), "the cauldrons did not greet");

        // The lesson comes due while the greeting is up.
        tutorials.SetState(id, EnumTutorialState.Inactive);
        var runner = game.Factory.Get<TutorialHost>().Runner!;
        runner.Scan();
        runner.Scan();
        bool Words() => Overlay(game) is { TextBubble.ActiveInHierarchy: true };
        void Run(Func<bool> until, int frames)
        {
            for (var frame = 0; frame < frames && !until(); frame++)
            {
                game.Host.Step(1);
                Assert.False(
                    Greeting() && Words(),
                    $"the lesson's words stand over the greeting: {Overlay(game)?.Text.Value}"
                );
            }
        }
        Run(() => false, 120);
        Assert.True(tutorials.IsActive(id));
        game.TapAwayWindows(w => w is Orvane.Game.Windows.UIFromConfWindow<UITutorial>);
        Run(() => Hand(game) is { Node.ActiveInHierarchy: true } && game.QuestWindow is null, 600);
        Assert.StartsWith("Your coins are enough", Overlay(game)!.Text.Value);
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        Run(() => game.QuestWindow is not null && Overlay(game)?.Text.Value?.StartsWith("Tap Build") == true, 300);
        Assert.StartsWith("Tap Build", Overlay(game)!.Text.Value);
        var build = game.QuestWindow!.Node.Find("Sheet/Body/Build")!;
        Run(
            () =>
                Hand(game) is { } hand
                && RectOf(build).Inflate(40, 40, 40, 40).Contains(hand.Node.Position.AsVector2()),
            300
        );
        game.TapNode(build);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 120);
        Assert.True(game.RunReal(() => tutorials.IsComplete(id), 20), "building the mission did not end the lesson");
    }

    // The words over the mission's window stand clear of all of it (its title, its close button, its Build button
    // and the hand on it) and of the town's top bar, whole on the screen, on a tall screen as on a wide one.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_words_over_the_missions_window_leave_it_and_the_top_bar_in_view(int width, int height)
    {
        using var game = TestGame.New(width, height, lessons: true);
        game.ReadComic();
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        game.Factory.Get<TutorialManager>().SetStep(id, 4);
        game.Give("@item/stocks/coin", 100);
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => Hand(game) is { Node.ActiveInHierarchy: true } && game.QuestWindow is null, 600);
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.Host.RunUntil(
            () => game.QuestWindow is not null && Overlay(game)?.Text.Value?.StartsWith("Tap Build") == true,
            300
        );
        AssertClearOfTheWindowsTop(game, game.QuestWindow!.Node);
        var words = RectOf(Overlay(game)!.TextBubble!);
        var sheet = game.QuestWindow!.Node.Find("Sheet")!;
        Assert.False(Covers(words, RectOf(sheet)), "the words cover the mission's window");
        Assert.False(Covers(words, HandRect(game)), "the words cover the hand on Build");
        foreach (var name in new[] { "Counters", "Avatar", "Settings" })
            Assert.False(Covers(words, RectOf(game.Lobby!.Node.Find("Ui/" + name)!)), $"the words cover the {name}");
    }

    // The words that name the first order's items leave the order strip, and so those items, in view, in a tall
    // window as in a wide one.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void The_words_that_name_the_first_orders_items_leave_the_order_strip_in_view(int width, int height)
    {
        using var game = TestGame.New(width, height, lessons: true);
        game.ReadComic();
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        game.Factory.Get<TutorialManager>().SetStep(id, 3);
        game.Restart(toBoard: false);
        game.Play();
        game.Host.RunUntil(() => Overlay(game)?.Text.Value?.StartsWith("Marit wants") == true, 600);
        game.Host.Step(30);
        var row = RectOf(game.Board!.Orders!.Node.Find("Row")!);
        Assert.False(Covers(RectOf(Overlay(game)!.TextBubble!), row), "the words cover the orders");
    }

    [Fact]
    public void A_lesson_cut_short_starts_again_at_the_part_it_had_reached()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);

        game.Restart(toBoard: false);
        // Read once, the comic is not told again, the lesson done or not.
        game.Host.Step(120);
        Assert.Null(game.Window<Orvane.Game.Comic.UIComixWindow>());
        var tutorials = game.Factory.Get<TutorialManager>();
        Assert.Equal((2, true), (tutorials.GetStep(id), tutorials.IsActive(id)));
        // Already past the town part, the lesson points at Play again, with no hole: the town stays free.
        game.Host.RunUntil(() => Hand(game) is { Node.ActiveInHierarchy: true }, 600);
        var play = game.Lobby!.Node.FindDeep("Play")!;
        Assert.True(RectOf(play).Inflate(40, 40, 40, 40).Contains(Hand(game)!.Node.Position.AsVector2()));
        Assert.False(Overlay(game)!.MaskHole!.Node.ActiveSelf);
        Assert.StartsWith("The beach still needs you!", Overlay(game)!.Text.Value);
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        var generator = TutorialBoard.Generator(game.Board);
        Assert.Equal((3, 1), (generator.x, generator.y));
    }

    [Fact]
    public void Shells_or_a_tide_pool_dragged_out_of_the_hole_are_followed_so_the_lesson_never_stalls()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        var tutorials = game.Factory.Get<TutorialManager>();
        game.Host.Step(30);
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);

        // Both shells of the lesson's pair end up outside the first hole, in the top corners; there they are merged.
        game.Drag((1, 3), (0, 0));
        game.Drag((5, 3), (6, 0));
        Assert.Equal(1, tutorials.GetStep(id));
        game.Drag((0, 0), (6, 0));
        game.Host.Step(60);
        Assert.Equal(2, tutorials.GetStep(id));

        // The tide pool is carried off before it is tapped, and tapped where it now stands.
        var items = Items(game);
        game.Drag((3, 1), (3, 7));
        Assert.Equal((3, 7), (TutorialBoard.Generator(game.Board).x, TutorialBoard.Generator(game.Board).y));
        game.Host.Step(10);
        game.Tap((3, 7));
        game.Host.Step(60);
        Assert.Equal(items + 1, Items(game));
        Assert.Equal(3, tutorials.GetStep(id));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_first_order_that_pays_less_than_the_pier_keeps_the_lesson_on_the_board_until_the_coins_are_there()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        // The pier costs thirty here, more than the first order pays.
        var mission = game.Factory.Get<Orvane.Game.Quests.QuestsManager>().Groups[0].Proto.quests[0];
        var price = mission.price_money;
        mission.price_money = 30;
        try
        {
            DeliverFirstOrder(game);
            game.Host.Step(60);

            // Twenty coins of thirty: the lesson asks for another order instead of sending the player home.
            Assert.Equal(20, game.Amount("@item/stocks/coin"));
            Assert.True(Overlay(game) is { TextBubble.ActiveSelf: true, MaskHole.Node.ActiveSelf: false });
            Assert.Contains("more coins", Overlay(game)!.Text.Value);
            Assert.False(
                Hand(game) is { Node.ActiveInHierarchy: true },
                "the hand points somewhere while no order is whole"
            );

            // A second whole order is greeted as the next step, not with the first one's words again.
            game.PutTheAskedItemsOnTheBoard(
                game.Factory.Get<Orvane.Game.Orders.OrdersPersistent>().Generator!.PAZ.First()
            );
            game.Host.RunUntil(() => Overlay(game)?.MaskHole?.Node.ActiveSelf == true, 600);
            Assert.Equal(
                "Another order is ready! Tap Done for the coins the pier still needs.",
                Overlay(game)!.Text.Value
            );
            game.TapNode(TutorialBoard.ReadyOrder(game.Board)!.ArrowTarget!);
            game.Host.Step(60);

            // Once the coins are there the lesson points at Home: its hand, its words and the glow all there, and
            // the words leave the festival's badge and the orders in view.
            game.Give("@item/stocks/coin", 10);
            game.Host.RunUntil(() => Overlay(game)?.Text.Value?.Contains("Tap Home") == true, 300);
            game.Host.Step(10);
            var home = game.Board!.Node.FindDeep("Home")!;
            Assert.True(RectOf(home).Inflate(40, 40, 40, 40).Contains(Hand(game)!.Node.Position.AsVector2()));
            Assert.True(home.Find("Spot/Glow")!.ActiveInHierarchy, "Home does not glow");
            Assert.False(game.Board.Node.FindDeep("InventoryBox")!.Find("Spot/Glow")!.ActiveSelf, "the box glows");
            var words = RectOf(Overlay(game)!.TextBubble!);
            Assert.False(Covers(words, RectOf(game.Board.Node.FindDeep("FestivalBoardIcon")!)), "words on the badge");
            Assert.False(Covers(words, RectOf(game.Board.Orders!.Node.Find("Row")!)), "words on the orders");
            Assert.False(Covers(words, RectOf(home)), "words on Home");
        }
        finally
        {
            mission.price_money = price;
        }
    }

    // The lesson's first steps on the board, up to the tap on the first whole order's Done.
    private static void DeliverFirstOrder(TestGame game)
    {
        game.Host.Step(30);
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        game.Tap((3, 1));
        game.Host.Step(60);
        game.Drag((2, 5), (4, 5));
        game.Host.RunUntil(() => Overlay(game)?.MaskHole?.Node.ActiveSelf == true, 600);
        game.TapNode(TutorialBoard.ReadyOrder(game.Board)!.ArrowTarget!);
    }

    // The second order to be whole may stand further along the strip: its card slides to the front while the lesson
    // opens its hole on it, and the hole goes with it, so that its Done is not left under the dimming.
    [Fact]
    public void The_lessons_hole_follows_a_ready_card_sliding_to_the_front_of_the_strip()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        var mission = game.Factory.Get<Orvane.Game.Quests.QuestsManager>().Groups[0].Proto.quests[0];
        var price = mission.price_money;
        mission.price_money = 30;
        try
        {
            DeliverFirstOrder(game);
            game.Host.RunUntil(() => Overlay(game) is { MaskHole.Node.ActiveSelf: false }, 300);
            game.Host.Step(60);

            // The order furthest along the strip that asks for nothing another order asks for is made whole.
            var orders = game.Board!.Orders!.ActiveOrderPool.Where(o => o.CardObject is not null).ToList();
            var last = orders
                .Where(o => !orders.Any(other => other != o && other.Tasks.Any(t => o.Tasks.Any(u => u.Id == t.Id))))
                .MaxBy(o => RectOf(o.CardObject!).X)!;
            Assert.True(
                RectOf(last.CardObject!).X > orders.Min(o => RectOf(o.CardObject!).X),
                "no order stands behind"
            );
            var start = RectOf(last.CardObject!);
            foreach (var task in last.Tasks)
            {
                var item = game.Factory.Get<Orvane.M2.IM2ItemFactory>().Create(task.Proto);
                Assert.True(Orvane.M2.M2Extensions.ExecuteSpawnItemBhv(game.Board.M2E!, item, true, out _));
            }
            game.Host.RunUntil(() => Overlay(game)?.MaskHole?.Node.ActiveSelf == true, 600);
            game.Host.Step(120);
            var card = RectOf(last.CardObject!);
            Assert.True(card.X < start.X, "the ready card did not move to the front");
            var hole = RectOf(Overlay(game)!.MaskHole!.Node);
            Assert.True(
                MathF.Abs(hole.X - card.X) < 1 && MathF.Abs(hole.Y - card.Y) < 1,
                $"the hole stands at {hole}, the card at {card}"
            );
            var coins = game.Amount("@item/stocks/coin");
            game.TapNode(TutorialBoard.ReadyOrder(game.Board)!.ArrowTarget!);
            game.Host.Step(60);
            Assert.True(game.Amount("@item/stocks/coin") > coins, "the ready card's Done did not deliver");
        }
        finally
        {
            mission.price_money = price;
        }
    }

    [Fact]
    public void A_window_the_player_opens_while_the_lesson_leaves_the_board_free_covers_the_lessons_words()
    {
        using var game = TestGame.New(lessons: true);
        ReachTheFreeBoardsWords(game);

        // The lesson only says what the first order wants; the festival's badge beside the board opens its window.
        var badge = game.Board!.Node.FindDeep("FestivalBoardIcon")!;
        game.TapNode(badge.Find("Pivot")!);
        game.Host.RunUntil(() => game.Window<Orvane.Game.Activities.Windows.ActivitySimpleWindow>() is not null, 300);
        game.Host.Step(30);
        var festival = game.Window<Orvane.Game.Activities.Windows.ActivitySimpleWindow>()!;
        var words = Overlay(game)!;
        Assert.True(words.TextBubble!.ActiveInHierarchy);
        Assert.True(
            DrawnOver(festival.Visuals!, words.Node),
            "the lesson's words are drawn over the festival's window"
        );

        // Once the window is closed the lesson's words stand over the board again.
        festival.Close();
        game.Host.RunUntil(() => game.Window<Orvane.Game.Activities.Windows.ActivitySimpleWindow>() is null, 300);
        Assert.True(DrawnOver(Overlay(game)!.Node, game.Board!.Node));
    }

    // A window wide enough for the wide board has room beside it: the words said from the foot of the board stand
    // there, whole on the screen, right of the board's cells, and leave Home, the two boxes and the item panel in view,
    // from the narrowest such window to a desktop's. A portrait or near-square window has none: there the words stand
    // above that row, over the panel, clear of the cells the lesson opens. So at the steps that dim the board as at
    // the one that leaves it free.
    [Theory]
    [InlineData(800, 600, true)]
    [InlineData(1200, 1000, true)]
    [InlineData(1280, 800, true)]
    [InlineData(1660, 1000, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 960, false)]
    [InlineData(800, 800, false)]
    public void The_words_at_the_foot_of_the_board_leave_its_buttons_in_view(int width, int height, bool beside)
    {
        using var game = TestGame.New(width, height, lessons: true);
        game.ReadComic();
        game.Host.Step(30);
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        AssertClearOfTheBoardsFoot(game, "the merge", beside);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        AssertClearOfTheBoardsFoot(game, "the tide pool", beside);
        game.Tap((3, 1));
        game.Host.RunUntil(
            () => Overlay(game) is { MaskHole.Node.ActiveSelf: false, TextBubble.ActiveSelf: true },
            300
        );
        AssertClearOfTheBoardsFoot(game, "the first order", beside);
    }

    // A player who starts the events during the lesson (from the developer menu, say) has their widgets beside a wide
    // board: the words there stand beyond them, and still clear of the board's foot.
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Beside_a_wide_board_the_words_leave_the_events_widgets_in_view(int width, int height)
    {
        using var game = TestGame.New(width, height, lessons: true);
        game.ReadComic();
        game.Host.Step(30);
        Assert.True(Orvane.Game.Tests.Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        Assert.True(game.Board!.Node.FindDeep("Zaruvize") is { ActiveInHierarchy: true });
        AssertClearOfTheBoardsFoot(game, "the merge", beside: true);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        AssertClearOfTheBoardsFoot(game, "the tide pool", beside: true);
    }

    // In a portrait window the words of a step that leaves the board free stand over the item panel: they stay while
    // the panel names what was tapped before they came, and fade away once the player taps something, so the panel
    // reads what was tapped and its buttons take the taps.
    [Fact]
    public void Over_a_free_board_the_words_give_the_item_panel_back_once_the_player_taps_an_item()
    {
        using var game = TestGame.New(540, 960, lessons: true);
        ReachTheFreeBoardsWords(game);
        game.Host.Step(30);
        var bubble = Overlay(game)!.TextBubble!;
        Assert.True(Covers(RectOf(bubble), ItemPanel(game)));
        Assert.False(Aside(bubble), "the words went before they were read");

        game.Tap((2, 5));
        game.Host.Step(30);
        var panel =
            game.Board!.Node.GetComponentInChildren<Orvane.Game.Board.ItemWidget.M2ItemInfoWidgetViewModelHolder>()!;
        Assert.True(panel.Model!.ShowTextItemTitle.Value);
        Assert.True(Aside(bubble), "the words still cover the panel of the item tapped");
        Assert.Equal(0f, bubble.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(bubble.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        static bool Aside(Node bubble) => bubble.GetComponent<LessonWordsStepAside>() is { Aside: true };
    }

    private static void AssertClearOfTheBoardsFoot(TestGame game, string step, bool beside)
    {
        game.Host.Step(10);
        var overlay = Overlay(game)!;
        Assert.True(overlay.TextBubble!.ActiveInHierarchy, $"no words at {step}");
        var words = RectOf(overlay.TextBubble);
        var screen = RectOf(overlay.Node);
        Assert.True(screen.Contains(words.Min) && screen.Contains(words.Max), $"the words at {step} leave the screen");
        foreach (var name in new[] { "Home", "Cupboard", "InventoryBox" })
            Assert.False(Covers(words, RectOf(game.Board!.Node.FindDeep(name)!)), $"the words at {step} cover {name}");
        // The events' widgets that stand beside a wide board stay in view too.
        foreach (var name in new[] { "MainEvent", "FastDerby", "Zaruvize" })
            if (game.Board!.Node.FindDeep(name) is { ActiveInHierarchy: true } widget)
                Assert.False(Covers(words, RectOf(widget)), $"the words at {step} cover {name}");
        if (overlay.MaskHole!.Node.ActiveSelf)
            Assert.False(Covers(words, RectOf(overlay.MaskHole.Node)), $"the words at {step} cover the cells it opens");
        Assert.Equal(beside, !Covers(words, ItemPanel(game)));
        if (beside)
            Assert.True(words.X >= Cells(game).XMax, $"the words at {step} stand at {words}, not beside the board");
    }

    // The board's cells, from the lower left corner of the first to the upper right one of the last.
    private static Rect Cells(TestGame game)
    {
        var (board, view) = (game.Board!, game.Board!.FieldView!);
        var (a, b) = (
            TutorialBoard.Corner(board, new(0, 0), -1),
            TutorialBoard.Corner(board, new(view.Width - 1, view.Height - 1), 1)
        );
        return Rect.FromMinMax(Vector2.Min(a.AsVector2(), b.AsVector2()), Vector2.Max(a.AsVector2(), b.AsVector2()));
    }

    // The words over a window leave its title and its close button in view, and stand whole on the screen.
    private static void AssertClearOfTheWindowsTop(TestGame game, Node window)
    {
        game.Host.Step(30);
        var words = RectOf(Overlay(game)!.TextBubble!);
        var screen = RectOf(Overlay(game)!.Node);
        Assert.True(screen.Contains(words.Min) && screen.Contains(words.Max), "the words leave the screen");
        var close = window.GetComponentInChildren<Orvane.Game.Windows.UICloseButton>()!.Node;
        foreach (var (name, part) in new[] { ("title", window.FindDeep("Title")!), ("close button", close) })
            Assert.False(Covers(words, RectOf(part)), $"the words cover the window's {name}");
    }

    // Whether the first window's canvas is drawn after the second's: by layer, then by order within the layer.
    private static bool DrawnOver(Node above, Node below)
    {
        var (a, b) = (above.GetComponentInParent<Canvas>()!, below.GetComponentInParent<Canvas>()!);
        return (a.SortingLayerIndex, a.SortingOrder).CompareTo((b.SortingLayerIndex, b.SortingOrder)) > 0;
    }

    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    private static bool Covers(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static Rect HandRect(TestGame game) => RectOf(Hand(game)!.Node.Find("Sprite")!);

    private static Rect ItemPanel(TestGame game) =>
        RectOf(
            game.Board!.Node.GetComponentInChildren<Orvane.Game.Board.ItemWidget.M2ItemInfoWidgetViewModelHolder>()!.Node
        );

    private static TutorialHand? Hand(TestGame game) => Overlay(game)?.Node.GetComponentInChildren<TutorialHand>();

    private static int Items(TestGame game) => TutorialBoard.ItemCount(game.Board);

    // The board's own hand, the idle hint's; the lesson's hand stands on its overlay.
    private static bool IdleHandShows(TestGame game) =>
        game.Board?.Node.GetComponentInChildren<TutorialHand>(includeInactive: true)
            is { Node.ActiveInHierarchy: true };

    private static UITutorial? Overlay(TestGame game) => game.Live<UITutorial>().FirstOrDefault();

    // Reads the comic, makes the first merge and taps a find, up to the step whose words leave the board free.
    private static void ReachTheFreeBoardsWords(TestGame game)
    {
        game.ReadComic();
        game.Host.Step(30);
        game.Play();
        game.Host.RunUntil(() => Hand(game) is not null, 600);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        game.Tap((3, 1));
        game.Host.RunUntil(
            () => Overlay(game) is { MaskHole.Node.ActiveSelf: false, TextBubble.ActiveSelf: true },
            300
        );
    }
}
