using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Board.Screen;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Lobby;
using Orvane.Game.Quests;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities;

/// <summary>The events a level opens show their town icons at once, the same ones a restart would show.</summary>
public sealed class LevelOpensEventsTests
{
    // The events whose icons stand shown in the town's columns.
    // The icons the town shows on any page of its columns: those that do not fit wait behind More.
    private static string[] TownIcons(TestGame game)
    {
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        var columns = game.Live<EventIconColumns>().ToList();
        var pages = columns.Select(c => c.PageCount).DefaultIfEmpty(1).Max();
        for (var page = 0; page < pages; page++)
        {
            foreach (var entry in game.Live<UILobbyActivityIconManager>().SelectMany(m => m.Entries))
                if (entry.Icon is { ActiveInHierarchy: true })
                    shown.Add(entry.Activity.ActivityType.ToString());
            foreach (var column in columns)
                column.NextPage();
        }
        return [.. shown];
    }

    private static void OpenNextLevel(TestGame game, XpLevel xp)
    {
        game.Give("@item/progress/xp", xp.OpeningPriceXP.Value - xp.CurXP.Value);
        game.Host.Step(30);
        game.CloseWindows();
    }

    [Fact]
    public void Level_eleven_reached_in_town_shows_the_tales_and_the_errands_icons_without_a_restart()
    {
        using var game = TestGame.New();
        var xp = game.Factory.Get<XpLevel>();
        while (xp.CurrentLevel < 10)
            OpenNextLevel(game, xp);
        game.Host.Step(60);
        game.CloseWindows();
        var before = TownIcons(game);
        Assert.DoesNotContain("STORY_QUEST", before);

        OpenNextLevel(game, xp);
        Assert.Equal(11, xp.CurrentLevel);
        game.Host.Step(120);
        game.CloseWindows();
        game.Host.Step(30);
        var after = TownIcons(game);
        Assert.Contains("STORY_QUEST", after);
        Assert.Contains("STORE_GOALS", after);

        game.Restart(toBoard: false);
        game.Host.Step(120);
        game.CloseWindows();
        game.Host.Step(30);
        Assert.Equal(TownIcons(game), after);
    }

    // The events the calendar offers on the tests' Wednesday noon and the levels that open them: the league at three,
    // the starter pack at six, the town's smiles and the thunder round at eight, the payment chain at nine, the season
    // and the river at ten, the tales, the errands and the wizard at eleven.
    private static readonly (EnumActivityType Type, long Level)[] Opened =
    [
        (EnumActivityType.ROYAL_LEAGUE, 3),
        (EnumActivityType.STARTER_PACK, 6),
        (EnumActivityType.MAIN_EVENT, 8),
        (EnumActivityType.THUNDER, 8),
        (EnumActivityType.PAYMENT_CHAIN, 9),
        (EnumActivityType.SEASON_PASS, 10),
        (EnumActivityType.LUCKY_RIVER, 10),
        (EnumActivityType.STORY_QUEST, 11),
        (EnumActivityType.STORE_GOALS, 11),
        (EnumActivityType.ZARUVIZE, 11),
    ];

    /// <summary>The level each event started at, and how often it started, from the moment this is called.</summary>
    private static Dictionary<EnumActivityType, List<long>> Starts(TestGame game)
    {
        var starts = new Dictionary<EnumActivityType, List<long>>();
        var xp = game.Factory.Get<XpLevel>();
        game.Factory.Get<IActivityManager>().OnActivityStarted += a =>
        {
            if (!starts.TryGetValue(a.ActivityType, out var levels))
                starts[a.ActivityType] = levels = [];
            levels.Add(xp.CurrentLevel);
        };
        return starts;
    }

    private static (EnumActivityType Type, uint Id)[] Running(TestGame game) =>
        [
            .. game
                .Factory.Get<IActivityManager>()
                .Activities.Where(a => a.IsRunning())
                .Select(a => (a.ActivityType, a.Id))
                .Order(),
        ];

    /// <summary>
    /// Sends away, with a tap beside each, the windows that come up by themselves until none has come for
    /// <paramref name="quietSeconds"/>, and names them in the order they came; a window that came up while the
    /// new-level window still stood is named with a "!" before it. A greeting after two others waits out a pause of
    /// up to 45 seconds.
    /// </summary>
    private static List<string> TapAwayAndName(TestGame game, int quietSeconds = 2)
    {
        var seen = new List<string>();
        var ui = game.Factory.Get<Orvane.UIKit.Windows.UI>();
        for (int look = 0, quiet = 0; look < 400 && quiet < quietSeconds * 2; look++)
        {
            game.Host.Step(30);
            var shown = ui
                .Windows.Select(w => w.Wnd)
                .Where(w => w.HasVisuals() && w is not (UIMainMenuWindow or UIM2Window or MainEventRewardWindow))
                .ToList();
            if (shown.Count == 0)
            {
                quiet++;
                continue;
            }
            quiet = 0;
            var top = shown[^1];
            // A window made from its config is named after its screen.
            var type = top.GetType();
            var name = type.IsGenericType ? type.GetGenericArguments()[0].Name : type.Name;
            if (top is not UINewLevelWindow && shown.Any(w => w is UINewLevelWindow))
                name = "!" + name;
            if (seen.LastOrDefault() != name)
                seen.Add(name);
            game.Host.TapWhenReady(new Vector2(20, 20), what: $"the screen beside {top.GetType().Name}");
        }
        return seen;
    }

    // Pays the current mission from the town's quest window and plays its story, as a player does with the coins the
    // orders brought; the experience it pays may open a level.
    private static void BuildMission(TestGame game)
    {
        // The thunder round's greeting takes the player on to the board.
        if (game.Board is not null)
            game.Home();
        var quests = game.Factory.Get<QuestsManager>();
        game.Factory.Get<IInventory>().Add(quests.Conf.money_id, quests.CurMission!.PriceMoney);
        game.TapAwayWindows();
        game.Host.RunUntil(() => game.Lobby?.Node.Find("Ui/Quest") is { ActiveInHierarchy: true }, 600);
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        game.TapNode(window.Node.Find("Sheet/Body/Build")!);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 60);
    }

    [Fact]
    public void The_levels_the_missions_pay_start_their_events_at_once_and_greet_them_after_the_new_level_window()
    {
        using var game = TestGame.New(lessons: false, at: TestClock.Start);
        // The clock stands still: no new minute looks at the calendar, only the level does.
        TestClock.Device.HoldAt(TestClock.Start);
        var xp = game.Factory.Get<XpLevel>();
        var starts = Starts(game);
        var greeted = new Dictionary<long, List<string>>();
        while (xp.CurrentLevel < 11)
        {
            var level = xp.CurrentLevel;
            BuildMission(game);
            var windows = TapAwayAndName(game, xp.CurrentLevel == 8 ? 60 : 2);
            if (xp.CurrentLevel == level)
                continue;
            greeted[xp.CurrentLevel] = windows;
            if (xp.CurrentLevel == 3)
                Assert.Contains("ROYAL_LEAGUE", TownIcons(game));
        }

        foreach (var (type, level) in Opened)
            Assert.Equal([level], starts.GetValueOrDefault(type));
        // The thunder round greets the town behind the window of the level that opened it, as at a launch.
        Assert.DoesNotContain(greeted.Values.SelectMany(w => w), w => w.StartsWith('!'));
        var eight = greeted[8];
        Assert.Equal(nameof(UINewLevelWindow), eight[0]);
        // One event greets each entry to the town or the board: when another greeted this stay, the round's greeting
        // waits behind its icon for one of the player's next entries.
        for (var visit = 0; visit < 4 && !eight.Contains(nameof(ThunderWelcomeScreen)); visit++)
        {
            if (game.Board is null)
                game.Play();
            eight.AddRange(TapAwayAndName(game, 10));
            game.Home();
            eight.AddRange(TapAwayAndName(game, 10));
        }
        Assert.Contains(nameof(ThunderWelcomeScreen), eight);
        var running = Running(game);

        // A restart finds the same runs, greeted already.
        if (game.Board is not null)
            game.Home();
        game.Restart(toBoard: false);
        var windowsAfter = TapAwayAndName(game, 60);
        Assert.Equal(running, Running(game).Where(r => running.Any(o => o.Type == r.Type)));
        Assert.DoesNotContain(nameof(ThunderWelcomeScreen), windowsAfter);
        Assert.Contains("ROYAL_LEAGUE", TownIcons(game));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Levels_reached_on_the_board_or_set_by_the_level_tool_start_their_events_without_a_new_screen()
    {
        using var game = TestGame.New(lessons: false, at: TestClock.Start);
        TestClock.Device.HoldAt(TestClock.Start);
        var xp = game.Factory.Get<XpLevel>();
        var starts = Starts(game);

        // The developer's level tool sets the level outright, and opens no level by experience.
        game.Give("@item/progress/level", 7 - xp.CurrentLevel);
        game.Host.Step(5);
        foreach (var (type, level) in Opened.Where(o => o.Level <= 7))
            Assert.Equal([7L], starts.GetValueOrDefault(type));
        game.TapAwayWindows();
        Assert.Contains("ROYAL_LEAGUE", TownIcons(game));

        // On the board, experience enough for two levels opens eight and nine in one gain.
        game.Play();
        game.TapAwayWindows();
        var price = xp.Conf.items.Where(i => i.level is 8 or 9).Sum(i => (long)i.opening_price_xp);
        game.Give("@item/progress/xp", price - xp.CurXP.Value);
        Assert.Equal(9, xp.CurrentLevel);
        game.Host.Step(5);
        foreach (var (type, _) in Opened.Where(o => o.Level is 8 or 9))
            Assert.Equal([9L], starts.GetValueOrDefault(type));
        var windows = TapAwayAndName(game);
        Assert.Contains(nameof(UIMainEventWindow), windows);
        var running = Running(game);

        game.Restart(toBoard: true);
        Assert.DoesNotContain(nameof(UIMainEventWindow), TapAwayAndName(game, 60));
        Assert.Equal(running, Running(game).Where(r => running.Any(o => o.Type == r.Type)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
