using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Tweaks;

public sealed class LiveEventTweaksTests
{
    public static TheoryData<string, string> Groups =>
        new()
        {
            { "Main event", "@liveops/main_event/event" },
            { "Season pass", "@liveops/season_pass/event" },
            { "Full Steam", "@liveops/zaruvize/event" },
            { "Story Quest", "@liveops/story_quest/event" },
            { "Fast derby", "@liveops/fast_derby/event" },
            { "Lucky river", "@liveops/lucky_river/event" },
            { "Crazy cauldrons", "@liveops/crazy_cauldrons/event" },
            { "Harbour errands", "@liveops/store_goals/event" },
            { "Super drop", "@liveops/super_drop/event" },
            { "Thunder", "@liveops/thunder/event" },
            { "Sprint orders", "@liveops/sprint_orders/event" },
            { "Special order chest", "@liveops/special_order_chest/event" },
            { "Harbour rush", "@liveops/harbour_rush/event" },
            { "Seaside fair", "@liveops/event_board/event" },
            { "Harbour league", "@liveops/royal_league/event" },
            { "Harbour festival", "@liveops/festival/event" },
            { "Starter gifts", "@liveops/starter_bonus/event" },
            { "Starter pack", "@liveops/starter_pack/event" },
            { "Harbour chain", "@offers/payment_chain/event" },
            { "Harbour save", "@liveops/save_progress/event" },
            { "Generator power", "@liveops/generator_multiplier/event" },
        };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_live_event_group_starts_its_event_from_the_window_runs_each_button_and_ends_it(
        string name,
        string record
    )
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var ctx = new TweaksContext(game.Factory);
        var group = EventTweaks.GroupPrefix + name;
        var children = Orvane
            .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == group)
            .Buttons.Select(b => b.Name)
            .ToList();
        var running = EventTweaks.Running(ctx, record);
        if (running is not null)
            End(game, ctx, group, children[^1], running);

        Click(game, group, "Start");
        game.Host.Step(30);
        var activity = EventTweaks.Running(ctx, record);
        Assert.NotNull(activity);
        // Some wait for their own moment to open (a day's energy spent, a greeting seen); their buttons work all the same.
        Settle(game);

        foreach (var child in children.Skip(1).SkipLast(1))
        {
            Click(game, group, child);
            Settle(game);
        }
        Assert.True(activity.IsRunning(), $"{name} ended before its End button");
        End(game, ctx, group, children[^1], activity);
        // A prize paid from a debug point carries the analytics' own warning about its context; nothing fails.
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    [Fact]
    public void A_live_event_button_with_nothing_to_act_on_says_so_on_screen_instead_of_doing_nothing()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var ctx = new TweaksContext(game.Factory);
        const string League = "Live event: Harbour league";
        Assert.Null(EventTweaks.Running(ctx, "@liveops/royal_league/event"));

        // (button, what the screen says): before the start, the start, a second start, a points button, the end.
        (string Row, string Notice)[] steps =
        [
            (League + " Add 100 points", "Harbour league is not running: start it first"),
            (League + " End", "Harbour league is not running: start it first"),
            (League + " Start", "Harbour league started"),
            (League + " Start", "Harbour league is already running"),
            (League + " End", "Harbour league ends now"),
        ];
        foreach (var (row, notice) in steps)
        {
            Click(game, League, row[(League.Length + 1)..]);
            Assert.Equal(notice, Notice(game));
            game.CloseWindows();
        }
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // The harbour save waits for its level: the start says which, rather than "started" with no icon to be seen, and
    // at that level the offer opens with its icon.
    [Fact]
    public void A_started_harbour_save_says_the_level_its_icon_waits_for_and_opens_there()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var ctx = new TweaksContext(game.Factory);
        // The town's strip holds the offer's icon from the start and shows it once the offer opens (with many events
        // open it may wait on a later page of the strip).
        bool IconShown() =>
            game.Live<Orvane.Game.Activities.Icons.UILobbyActivityIconManager>()
                .SelectMany(m => m.Entries)
                .Single(e => e.Activity.Proto.strid == HarbourSaveRecord)
                .Icon!.GetComponent<Orvane.Game.Activities.Icons.UIActivityLobbyIconVisibility>()!
                .IsVisible();

        Click(game, HarbourSave, "Start");
        Assert.Equal("Harbour save is set: its offer and icon open when you reach level 11", Notice(game));
        game.CloseWindows();
        Settle(game);
        var run = EventTweaks.Running(ctx, HarbourSaveRecord)!;
        Assert.Equal(EnumActivityState.INCOMING, run.State);
        Assert.False(IconShown());

        game.Give("@item/progress/level", 11 - game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
        run.FindImplementation<Orvane.Game.Activities.SaveProgressReward.ActivitySaveProgressRewardPart>()!
            .OnNewLevel(11, []);
        game.Host.RunUntil(() => run.State == EnumActivityState.ACTIVE, 300);
        Settle(game);
        game.Host.RunUntil(IconShown, 300);
        Click(game, HarbourSave, "Start");
        Assert.Equal("Harbour save is already running", Notice(game));
    }

    private const string HarbourSave = EventTweaks.GroupPrefix + "Harbour save";
    private const string HarbourSaveRecord = "@liveops/save_progress/event";

    // A race whose time is up waits in the town for its last look before it is put away. Until then the menu cannot
    // start another or add to it, and says so, rather than a button that moves nothing.
    [Fact]
    public void An_ended_race_waiting_for_its_last_look_says_so_for_its_buttons_and_moves_nothing()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        const string Record = "@liveops/fast_derby/event";
        const string Group = EventTweaks.GroupPrefix + "Fast derby";
        var ctx = StartedAfresh(game, Record, Group);
        var activity = EventTweaks.Running(ctx, Record)!;
        var race = activity.FindImplementation<Orvane.Game.Activities.FastDerby.ActivityFastDerby>()!;
        Click(game, Group, "Add 100 progress");
        Settle(game);
        Assert.Equal(100, race.CurrentProgress.Value);

        // Ended from the menu and left in the town, where its last look waits for the player.
        Click(game, Group, "End");
        game.Host.RunUntil(() => activity.State == EnumActivityState.FINISH, 600);
        Assert.Equal(EnumActivityState.FINISH, activity.State);
        game.CloseWindows();
        (string Child, string Notice)[] steps =
        [
            ("Add 100 progress", "Fast derby has ended: start it again once its results are shown"),
            ("End", "Fast derby has ended: start it again once its results are shown"),
            ("Start", "Fast derby has ended and is not yet put away: its results come first"),
        ];
        foreach (var (child, notice) in steps)
        {
            Click(game, Group, child);
            Assert.Equal(notice, Notice(game));
            game.CloseWindows();
        }
        Assert.Equal(100, race.CurrentProgress.Value);
        Assert.Equal(EnumActivityState.FINISH, activity.State);
    }

    // Stamps added before the post's hour count once it opens. The post's end closes an hour already open: the timer beside the board stops with it, and the board shows the
    // hour's end at once, rather than the event ending while the hour ran on to its last minute.
    [Fact]
    public void The_gull_posts_stamps_added_before_its_hour_count_in_it_and_its_end_closes_the_hour_at_once()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        const string Record = "@liveops/super_drop/event";
        const string Group = EventTweaks.GroupPrefix + "Super drop";
        var ctx = StartedAfresh(game, Record, Group);
        // Stamps added before the hour opens wait on the bar, and the menu says where it stands.
        Click(game, Group, "Add 100 points");
        Assert.Matches(@"^Super drop: 100 / \d+ stamps, counted once the hour opens$", Notice(game));
        Click(game, Group, "Open the hour");
        Settle(game);
        var activity = EventTweaks.Running(ctx, Record)!;
        var part = activity.FindImplementation<Orvane.Game.Activities.SuperDrop.ActivitySuperDrop>()!;
        var time = game.Factory.Get<ITimeProvider>();
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        Assert.Equal(100u, part.Points.Value);
        Assert.True(part.SessionFinishStamp.Value > time.CurrentTimeStamp + 60);

        Click(game, Group, "End");
        game.Host.Step(10);
        Assert.True(part.SessionFinishStamp.Value <= time.CurrentTimeStamp);
        game.Play();
        game.Host.RunUntil(
            () =>
            {
                game.CloseWindows();
                return activity.State is EnumActivityState.COOLDOWN or EnumActivityState.ARCHIVE;
            },
            900
        );
        Assert.True(part.Finished);
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // The fixed group's forced opening opens a waiting hour at once and says so; pressed again, with the hour open, it
    // says that the hour already is, rather than a row that answers nothing either way.
    [Fact]
    public void The_gull_posts_forced_opening_opens_a_waiting_hour_and_says_what_it_did()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        const string Record = "@liveops/super_drop/event";
        var ctx = StartedAfresh(game, Record, EventTweaks.GroupPrefix + "Super drop");
        var activity = EventTweaks.Running(ctx, Record)!;
        Assert.Equal(EnumActivityState.INCOMING, activity.State);

        Click(game, "Super Drop:", "Force Activate");
        Assert.Equal("Super drop: the hour opens now, whatever energy was spent", Notice(game));
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        game.CloseWindows();
        Click(game, "Super Drop:", "Force Activate");
        Assert.Equal("Super drop: the hour is already open", Notice(game));
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // The pack is only for a player who never paid: the menu says on screen why it does not start for one who has,
    // rather than saying it started while the run is put away a frame later; for one who has not, its offer opens.
    [Fact]
    public void The_starter_pack_opens_its_offer_for_a_player_who_never_paid_and_says_why_not_for_one_who_has()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var ctx = new TweaksContext(game.Factory);
        const string Pack = "Live event: Starter pack";
        const string Record = "@liveops/starter_pack/event";
        if (EventTweaks.Running(ctx, Record) is { } running)
            End(game, ctx, Pack, "End", running);
        Click(game, Pack, "Start");
        Assert.Equal("Starter pack started", Notice(game));
        game.Host.RunUntil(() => EventTweaks.Running(ctx, Record)?.State == EnumActivityState.ACTIVE, 300);
        game.CloseWindows();
        Click(game, Pack, "Start");
        Assert.Equal("Starter pack is already running", Notice(game));
        game.CloseWindows();
        game.Restart(toBoard: false);
        ctx = new TweaksContext(game.Factory);
        game.CloseWindows();
        Click(game, Pack, "Start");
        Assert.Equal("Starter pack is already running", Notice(game));
        game.CloseWindows();
        Click(game, Pack, "Show offer");
        game.Host.RunUntil(
            () =>
                game.Window<Orvane.Game.Windows.UIFromConfWindow<Orvane.Game.Activities.StarterPack.StarterPackScreen>>()
                    is not null,
            300
        );
        game.CloseWindows();
        End(game, ctx, Pack, "End", EventTweaks.Running(ctx, Record)!);

        game.BuyOnTestStore("tirra.gems.pouch");
        game.Host.RunUntil(() => StarterPackActivityPartPaid(game), 300);
        // The purchase's reward window loads off the frame loop and may come after the payment is counted; sent away
        // before it stood, it would come over the town and take the tap meant for the menu.
        Assert.True(
            game.RunReal(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 30),
            "the purchase showed no reward window"
        );
        game.CloseWindows();
        Click(game, Pack, "Start");
        Assert.Equal("Starter pack is only for a player who never paid", Notice(game));
        game.Host.Step(30);
        Assert.Null(EventTweaks.Running(ctx, Record));
    }

    // A run lasts as long as the round it opens; its End ends the round and the day's rest after it, so a Start right
    // after opens a new one rather than finding the old one still there. The clock is held: the run's length is read
    // frames after its start, and a second ticking over in between on a slow machine would take one off it.
    [Fact]
    public void Thunder_starts_for_its_round_and_a_start_after_its_end_opens_a_new_round()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper(TestClock.Start, held: true);
        var ctx = new TweaksContext(game.Factory);
        const string Thunder = "Live event: Thunder";
        var round = game.Factory.Get<IConfigs>().Get<ProtoActivityThunderPart>(ThunderTweaks.RoundPath);
        (string Row, string Notice, bool Running)[] steps =
        [
            ("Start", "Thunder started", true),
            ("End round", "", true),
            ("End round", "Thunder: the round is already over", true),
            ("End", "Thunder ends now", false),
            ("Start", "Thunder started", true),
            ("End", "Thunder ends now", false),
        ];
        foreach (var (row, notice, running) in steps)
        {
            Click(game, Thunder, row);
            if (notice.Length > 0)
                Assert.Equal(notice, Notice(game));
            if (row == "Start")
            {
                var finish = EventTweaks.RunningOfKind(ctx, ThunderTweaks.EventPath)!.GetPart<ActivityFinish>()!;
                var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
                Assert.Equal(round.round_lifetime, finish.FinishStamp.Value - now);
            }
            game.Host.Step(60);
            game.CloseWindows();
            Assert.Equal(running, EventTweaks.RunningOfKind(ctx, ThunderTweaks.EventPath) is not null);
        }
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // The menu's smiles come with no order, so none flies to the icon beside the board: the icon reads the count the
    // event's window shows all the same.
    [Fact]
    public void The_menus_smiles_show_at_once_on_the_icon_beside_the_board()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        const string Group = EventTweaks.GroupPrefix + "Main event";
        var ctx = StartedAfresh(game, Orvane.Game.Activities.MainEvent.MainEventTweaks.EventId, Group);
        game.Play();
        Settle(game);
        var icon = game.Board!.Node.FindDeep("MainEvent")!;
        string Shown() => icon.FindDeep("Progress")!.Find("Label")!.GetComponent<Orvane.Engine.Text>()!.Value;
        var part = Orvane.Game.Activities.MainEvent.BoardMainEvent.Running(game.Factory)!;
        var before = Shown();
        Assert.Equal(part.ProgressText.Value, before);

        Click(game, Group, "Add 10 smiles");
        Settle(game);
        Assert.NotEqual(before, part.ProgressText.Value);
        Assert.Equal(part.ProgressText.Value, Shown());
    }

    private static bool StarterPackActivityPartPaid(TestGame game) =>
        Orvane.Game.Activities.StarterPack.StarterPackActivityPart.PlayerHasPaid(game.Factory);

    // A notice replaces the one before it at once, and its pill is loaded in the background: on a busy machine it
    // stands on screen some frames after the tap, so the town is watched until one does.
    private static string? Notice(TestGame game)
    {
        game.Host.Step(10);
        var town = game.Window<Orvane.Game.Lobby.UIMainMenuWindow>()!.Visuals!.Find("Ui")!;
        try
        {
            game.Host.RunUntil(() => Orvane.UIKit.Animators.UIStandaloneFText.At(town) is not null, 300);
        }
        catch (TimeoutException)
        {
            return null;
        }
        return Orvane.UIKit.Animators.UIStandaloneFText.At(town)?.Message;
    }

    [Theory]
    [InlineData("fast derby event", "Reset progress", "Fast derby is not running", null)]
    [InlineData("Super Drop:", "Add 10", "Super drop is not running", "error: Super Drop is not running!")]
    [InlineData("Store Goals:", "Complete All", "Store goals is not running", "error: Store Goals is not running!")]
    public void A_fixed_event_button_says_on_screen_when_its_event_is_not_running(
        string group,
        string child,
        string notice,
        string? line
    )
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        Click(game, group, child);
        Assert.Equal(notice, Notice(game));
        // The events that have always written their own line about it still do.
        Assert.Equal(line is null ? [] : [line], game.Errors);
    }

    // The event started from the menu, after ending a run the game had already started.
    private static TweaksContext StartedAfresh(TestGame game, string record, string group)
    {
        var ctx = new TweaksContext(game.Factory);
        if (EventTweaks.Running(ctx, record) is { } earlier)
            End(game, ctx, group, "End", earlier);
        Click(game, group, "Start");
        Settle(game);
        return ctx;
    }

    // A greeting or a window a button opens may come a moment later, after its loads; the developer closes it.
    private static void Settle(TestGame game)
    {
        for (var look = 0; look < 3; look++)
        {
            game.Host.Step(60);
            game.CloseWindows();
        }
    }

    private static void End(TestGame game, TweaksContext ctx, string group, string end, IActivity activity)
    {
        Click(game, group, end);
        game.Host.RunUntil(
            () =>
            {
                game.CloseWindows();
                return activity.State is not (EnumActivityState.ACTIVE or EnumActivityState.INCOMING);
            },
            900
        );
        Assert.NotEqual(EnumActivityState.ACTIVE, activity.State);
    }

    // Through the menu on screen, as a developer taps a row.
    private static void Click(TestGame game, string group, string child)
    {
        TweakCatalogueTests.TapRow(game, TweakCatalogueTests.OpenMenu(game), group + " " + child);
    }
}
