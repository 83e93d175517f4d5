/*
 * Plays the coin-counting festival through a whole simulated game, from coins earned to prizes
 * paid and the next festival's start. Coins enter by an economics transaction, the festival's
 * score follows them, and marks the score passes leave prizes waiting. Those prizes are paid
 * either by the bar of the open window as it runs, or by a direct claim on the milestones. Tests
 * that read the bar therefore step the host's time first, while score and state can be read
 * straight after the transaction. A restart replaces the game's objects, so the festival, the
 * manager and the icon are fetched again after one.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities;

public sealed class FestivalRoadTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Energy = "@item/stocks/energy";
    private const string Gem = "@item/stocks/gem";

    /// <summary>
    /// The transaction is disposed when the method returns, so a caller can check the purse, the
    /// score and the marks on its next line without stepping time.
    /// </summary>
    private static void EarnCoins(TestGame game, long amount)
    {
        var context = new EventDebug().ToEconomics();
        using var transaction = game.Factory.Get<IEconomics>().GetContext(context);
        transaction.Add(ConfigHash.NumericId(Coin), amount);
    }

    // Until the open window's bar stands at the coins counted.
    private static void RunBar(TestGame game, UIActivityTrackScreen main)
    {
        var bar = main.Node.GetComponentInChildren<Orvane.Game.UIComponents.Milestones.ProgressBarWithMilestones>()!;
        // The first two steps are taken whatever the bar says, since it may not have begun to move
        // yet; after that the loop stops as soon as it rests. The limit of 120 steps of 0.1 gives
        // it twelve seconds.
        for (var i = 0; i < 120 && (i < 2 || bar.IsAnimating.Value); i++)
            game.Host.StepSeconds(0.1);
        // Tells a bar that came to rest from a loop that merely ran out of steps.
        Assert.False(bar.IsAnimating.Value);
    }

    /// <summary>
    /// The festival is looked up by the type NONE. The throw makes a missing festival fail by name,
    /// so a test that calls this also proves that one is running.
    /// </summary>
    private static IActivity Festival(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.NONE)
        ?? throw new InvalidOperationException("the festival is not running");

    // The lobby's column holds every event's icon, shown or not; the festival's is the one a new player sees.
    private static UIActivityLobbyIconVisibility FestivalIcon(TestGame game) =>
        Assert.Single(game.Live<UIActivityLobbyIconVisibility>(), v => v.Node.Name == "FestivalIcon");

    // The festival counts every coin that reaches the purse while it runs, whatever brought it: an order's, the
    // board's, a prize's, the developer's, one bought in the shop or with the league's points.
    [Fact]
    public void The_festival_counts_every_coin_the_purse_gets()
    {
        using var game = TestGame.New();
        var score = Festival(game).FindImplementation<ActivityScore>()!;
        // Each event stands for one way coins can arrive; its economics context is the only thing
        // that differs between the rounds.
        AnalyticsEvent[] sources =
        [
            new EventOrderCompleted(),
            new EventM2ResourceFlow(),
            new EventRoyalLeagueReward(),
            new EventDebug(),
            new Billing(),
            new ShopDailySpecial(),
            new EventRoyalLeagueExchange(),
        ];
        foreach (var source in sources)
        {
            // The purse amount comes from a call and so gets no tuple name, which is why it is
            // read below as Item2.
            var before = (score.Score, game.Amount(Coin));
            // The braces end the transaction before the comparison reads the score and the purse.
            using (var transaction = game.Factory.Get<IEconomics>().GetContext(source.ToEconomics()))
                transaction.Add(ConfigHash.NumericId(Coin), 10);
            Assert.Equal((before.Score + 10, before.Item2 + 10), (score.Score, game.Amount(Coin)));
        }
    }

    [Fact]
    public void The_festival_starts_with_the_game_shows_its_icon_and_pays_its_track_once()
    {
        using var game = TestGame.New();
        var festival = Festival(game);
        Assert.Equal(EnumActivityState.ACTIVE, festival.State);
        var icon = FestivalIcon(game);
        // The icon's node exists whether or not the event is shown, so it is the active Pivot that
        // proves the player sees it.
        Assert.True(icon.Node.Find("Pivot")!.ActiveInHierarchy);

        game.TapNode(icon.Node.Find("Pivot")!);
        // A missing window and a window with another screen both give null here, and the next
        // assertion catches either.
        var screen = game.Window<ActivitySimpleWindow>()?.Screen as UIActivityTrackScreen;
        Assert.NotNull(screen);

        // 65 coins pass the first two marks and fall short of the third, so two prizes wait.
        EarnCoins(game, 65);
        Assert.Equal(65, Assert.IsType<ActivityScore>(festival.FindImplementation<ActivityScore>()).Score);
        Assert.Equal(65, game.Amount(Coin));
        var track = festival.FindImplementation<ActivityMilestones>()!;
        // Counts prizes reached but not yet paid: two here, and none once the bar has run.
        Assert.Equal(2, track.GetUnlockCount());

        // The open window's bar runs up to the coins and pays each mark it passes; no button offers them.
        var (energy, gems) = (game.Amount(Energy), game.Amount(Gem));
        Assert.Null(screen!.Node.FindDeep("Claim"));
        RunBar(game, screen);
        // The first mark pays 20 energy and the second 2 gems.
        Assert.Equal((energy + 20, gems + 2), (game.Amount(Energy), game.Amount(Gem)));
        Assert.Equal(0, track.GetUnlockCount());

        // From here on the score and the claimed marks can only come from what the game saved.
        game.Restart(toBoard: false);
        festival = Festival(game);
        Assert.Equal(65, festival.FindImplementation<ActivityScore>()!.Score);
        // The states are read when the assertion below walks the sequence; two claimed and two
        // locked show that payment survives the restart.
        var states = festival.FindImplementation<ActivityMilestones>()!.Milestones.Select(m => m.State);
        Assert.Equal(
            [
                EnumActivityRewardState.CLAIMED,
                EnumActivityRewardState.CLAIMED,
                EnumActivityRewardState.LOCK,
                EnumActivityRewardState.LOCK,
            ],
            states
        );
        // The milestone event takes its context from the milestone, which the analytics start-up notes each time.
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: EventActivityMilestoneReward"));
    }

    [Fact]
    public void A_festival_that_ends_with_a_prize_waiting_keeps_it_until_collected_then_the_next_one_starts()
    {
        using var game = TestGame.New();
        var manager = game.Factory.Get<IActivityManager>();
        var festival = Festival(game);
        // 25 coins pass the first mark only, and as the window is never opened no bar pays it.
        EarnCoins(game, 25);
        var time = game.Factory.Get<ITimeProvider>();
        // One second behind the clock is enough for the following ticks to find the festival's
        // time over.
        festival.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        manager.Tick();
        manager.Tick();
        // Restarting with the prize unpaid checks that the wait itself is saved, not just held in
        // memory.
        game.Restart(toBoard: false);
        festival = Festival(game);
        manager = game.Factory.Get<IActivityManager>();
        manager.Tick();
        // The unpaid prize holds the festival in FINISH; were it archived here, the player would
        // lose the icon and the prize with it.
        Assert.Equal(EnumActivityState.FINISH, festival.State);
        Assert.True(FestivalIcon(game).Node.Find("Pivot")!.ActiveInHierarchy);

        var energy = game.Amount(Energy);
        // Exactly one claim must come back, the 20 energy of the first mark.
        Assert.Single(festival.FindImplementation<ActivityMilestones>()!.ClaimAll());
        Assert.Equal(energy + 20, game.Amount(Energy));
        // With nothing left to collect, the same ticks that left the festival in FINISH before now
        // archive it.
        manager.Tick();
        manager.Tick();
        Assert.Equal(EnumActivityState.ARCHIVE, festival.State);
        manager.CheckSchedules();
        // The lookup throws unless a festival runs, so this needs both a running one and one that
        // is not the archived object.
        Assert.NotSame(festival, Festival(game));
    }

    [Fact]
    public void The_festival_badge_breathes_while_a_prize_waits_and_settles_once_it_is_taken()
    {
        using var game = TestGame.New();
        var badge = FestivalIcon(game).Node.Find("Pivot")!;
        var animator = badge.GetComponent<Orvane.UIKit.Animators.ButtonAnimator>()!;
        // With no prize waiting the badge must be at rest after this time, which gives the later
        // growth something to be measured against.
        game.Host.StepSeconds(0.6);
        Assert.False(animator.IsPlaying(animator._animHighlight));
        Assert.Equal(1f, badge.LocalScale.X, 3);

        EarnCoins(game, 25);
        // Checked before any time passes: the highlight starts with the coins, not with a later
        // look at the track.
        Assert.True(animator.IsPlaying(animator._animHighlight));
        game.Host.StepSeconds(0.6);
        // The scale is sampled partway through the animation, so only a clear growth above 1 is
        // asked for, not an exact size.
        Assert.True(badge.LocalScale.X > 1.02f, $"the badge stands at {badge.LocalScale.X}");

        Assert.Single(Festival(game).FindImplementation<ActivityMilestones>()!.ClaimAll());
        Assert.False(animator.IsPlaying(animator._animHighlight));
        // The highlight stops at once, but the scale is given 0.4 seconds to return to 1.
        game.Host.StepSeconds(0.4);
        Assert.Equal(1f, badge.LocalScale.X, 3);

        // A prize still waiting after a restart calls for attention again.
        EarnCoins(game, 40);
        game.Restart(toBoard: false);
        badge = FestivalIcon(game).Node.Find("Pivot")!;
        animator = badge.GetComponent<Orvane.UIKit.Animators.ButtonAnimator>()!;
        Assert.True(animator.IsPlaying(animator._animHighlight));
    }

    [Fact]
    public void Opened_with_every_mark_passed_the_window_counts_each_prize_as_the_bar_pays_it()
    {
        using var game = TestGame.New();
        // Earned while the window is closed, so the amounts read next hold none of the four
        // prizes.
        EarnCoins(game, 452);
        var (energy, gems) = (game.Amount(Energy), game.Amount(Gem));
        game.TapNode(FestivalIcon(game).Node.Find("Pivot")!);
        var main = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);

        // Each prize the bar ticks is in the inventory, and the text counts what the bar shows, to the bar's next mark.
        int[] energyPrizes = [20, 0, 50, 0];
        // Both arrays are indexed by mark, and their first entries are summed up to the number of
        // ticks: three ticks give 20 + 0 + 50 = 70 energy and 0 + 2 + 0 = 2 gems.
        int[] gemPrizes = [0, 2, 0, 5];
        var ticks = 0;
        // Stops at the fourth tick or after 80 steps of 0.25, twenty seconds in all; the count of
        // ticks is asserted after the loop.
        for (var i = 0; ticks < 4 && i < 80; i++)
        {
            game.Host.StepSeconds(0.25);
            // The sums below take the first entries of the arrays, so this count also relies on
            // the marks being ticked in order.
            ticks = main.TrackParams.Value!.Rewards.Count(r => r.IsRewardReceived.Value);
            Assert.Equal(
                (energy + energyPrizes[..ticks].Sum(), gems + gemPrizes[..ticks].Sum()),
                (game.Amount(Energy), game.Amount(Gem))
            );
            var bar = main.TrackParams.Value!;
            // The first reward above the bar's current score is the mark the text names. Past the
            // last mark there is none, and the closing text is checked after the loop instead.
            if (bar.Rewards.FirstOrDefault(r => r.ScoresValue > bar.CurrentScores) is { } next)
                Assert.Equal($"Coins counted: {bar.CurrentScores} of {next.ScoresValue}", main.ScoreText!.Value);
        }
        Assert.Equal(4, ticks);
        RunBar(game, main);
        Assert.Equal((energy + 70, gems + 7), (game.Amount(Energy), game.Amount(Gem)));
        Assert.Equal("Coins counted: 452, every prize won", main.ScoreText!.Value);
        // The bar stops at the track's maximum although the text goes on to show all 452 coins.
        Assert.Equal(main.TrackParams.Value!.MaxScores, main.TrackParams.Value.CurrentScores);
        // Paid once: the window standing on pays nothing more.
        game.Host.StepSeconds(8);
        Assert.Equal((energy + 70, gems + 7), (game.Amount(Energy), game.Amount(Gem)));
    }

    // The line counts coins as the game's counters do, their digits grouped in threes.
    [Fact]
    public void The_coins_counted_are_grouped_as_the_game_s_counters_group_them()
    {
        using var game = TestGame.New();
        EarnCoins(game, 1_000_057);
        game.TapNode(FestivalIcon(game).Node.Find("Pivot")!);
        var main = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);
        RunBar(game, main);
        // The groups are parted by no-break spaces, so an expected text with ordinary spaces would
        // not match.
        Assert.Equal("Coins counted: 1\u00a0000\u00a0057, every prize won", main.ScoreText!.Value);
    }

    // The bar pays each mark as it ticks it, and the line ends at the coins counted, to the next mark.
    [Fact]
    public void Opened_mid_track_the_bar_pays_what_it_ticks_and_its_line_ends_at_the_coins_counted()
    {
        using var game = TestGame.New();
        EarnCoins(game, 170);
        var (energy, gems) = (game.Amount(Energy), game.Amount(Gem));
        game.TapNode(FestivalIcon(game).Node.Find("Pivot")!);
        var main = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);
        // The bar is held directly because this test checks the purse at each step of its run,
        // which RunBar would skip over.
        var bar = main.Node.GetComponentInChildren<Orvane.Game.UIComponents.Milestones.ProgressBarWithMilestones>()!;

        int[] energyPrizes = [20, 0, 50, 0];
        int[] gemPrizes = [0, 2, 0, 5];
        // The first step is taken before the bar is asked whether it moves; the limit is eight
        // seconds.
        for (var i = 0; i < 80 && (i == 0 || bar.IsAnimating.Value); i++)
        {
            game.Host.StepSeconds(0.1);
            var track = main.TrackParams.Value!;
            var ticks = track.Rewards.Count(r => r.IsRewardReceived.Value);
            Assert.Equal(
                (energy + energyPrizes[..ticks].Sum(), gems + gemPrizes[..ticks].Sum()),
                (game.Amount(Energy), game.Amount(Gem))
            );
            // On its way the bar may stand anywhere up to the coins counted, but must not
            // overshoot them.
            Assert.InRange(track.CurrentScores, 0u, 170u);
        }

        Assert.False(bar.IsAnimating.Value);
        // 170 coins pass three marks, worth 70 energy and 2 gems, and leave the fourth, at 200, as
        // the next.
        Assert.Equal("Coins counted: 170 of 200", main.ScoreText!.Value);
        Assert.Equal((energy + 70, gems + 2), (game.Amount(Energy), game.Amount(Gem)));
    }

    [Fact]
    public void When_the_open_window_says_every_prize_is_won_every_prize_on_the_track_is_ticked()
    {
        using var game = TestGame.New();
        // The window is opened before any coin is earned, so the track has to follow the score
        // while it is on screen.
        game.TapNode(FestivalIcon(game).Node.Find("Pivot")!);
        var main = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);

        EarnCoins(game, 100_000);
        // Waits on the text alone, for up to twenty seconds, so that the ticks are then judged at
        // the moment the window claims every prize is won.
        for (var i = 0; i < 40 && !main.ScoreText!.Value.Contains("every prize won"); i++)
            game.Host.StepSeconds(0.5);

        Assert.Contains("every prize won", main.ScoreText!.Value);
        game.Host.Step(3);
        Assert.All(main.TrackParams.Value!.Rewards, r => Assert.True(r.IsRewardReceived.Value));
        var milestones = main.Node.FindDeep("Milestones")!.Children.Where(m => m.ActiveInHierarchy).ToList();
        // An assertion over an empty list would pass, so the count of visible marks is pinned
        // before each one's tick is checked.
        Assert.Equal(4, milestones.Count);
        Assert.All(milestones, m => Assert.True(m.Find("Done")!.ActiveInHierarchy, m.Name + " is not ticked"));
    }

    [Fact]
    public void The_prize_list_follows_each_prize_from_locked_to_ready_to_collected()
    {
        using var game = TestGame.New();
        var icon = FestivalIcon(game);
        game.TapNode(icon.Node.Find("Pivot")!);
        var main = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);
        game.TapNode(main.Node, "Prizes");
        var prizes = Assert.Single(game.Live<UIActivityRewardsListScreen>());
        // The list says what counts as the main window does: a bought coin moves the track too.
        Assert.Contains("bought ones too", prizes.Node.FindDeep("Intro")!.GetComponent<Orvane.Engine.Text>()!.Value);

        // Reads the rows anew at each call. The names of all active state nodes are joined, so a
        // row showing two states at once would read "Prize 1 LockedReady" and fail.
        string[] Shown() =>
            [
                .. prizes
                    .Node.GetComponentsInChildren<ActivityRewardMilestoneHolder>()
                    .Where(row => row.Node.ActiveInHierarchy)
                    .Select(row =>
                        row.Node.Find("Number")!.GetComponent<Orvane.Engine.Text>()!.Value
                        + " "
                        + string.Join(
                            "",
                            new[] { "Locked", "Ready", "Collected" }.Where(s =>
                                row.Node.Find("State/" + s)!.ActiveInHierarchy
                            )
                        )
                    ),
            ];

        Assert.Equal(["Prize 1 Locked", "Prize 2 Locked", "Prize 3 Locked", "Prize 4 Locked"], Shown());
        EarnCoins(game, 25);
        // No time has passed since the coins came, so the bar has not paid yet and the row can be
        // seen as Ready.
        Assert.Equal(["Prize 1 Ready", "Prize 2 Locked", "Prize 3 Locked", "Prize 4 Locked"], Shown());
        // The list stands over the main screen, whose bar pays the prize as it reaches the mark.
        RunBar(game, main);
        Assert.Equal(["Prize 1 Collected", "Prize 2 Locked", "Prize 3 Locked", "Prize 4 Locked"], Shown());
    }

    // The festival's window has no Collect button: its rules, opened from the window, tell of none either, and say
    // when the bar pays.
    [Fact]
    public void The_rules_tell_of_the_bar_that_pays_and_of_no_collect_button()
    {
        using var game = TestGame.New();
        game.TapNode(FestivalIcon(game).Node.Find("Pivot")!);
        var main = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);
        // Only visible texts count here, as a hidden node may hold a label the player does not
        // see.
        Assert.DoesNotContain(main.Node.GetComponentsInChildren<Orvane.Engine.Text>(), t =>
            t.Node.ActiveInHierarchy && t.Value.Contains("Collect")
        );
        game.TapNode(main.Node, "HowItWorks");
        // Told from other live screens of the same type by its Ending node.
        var rules = Assert.Single(game.Live<ActivitySimpleScreen>(), s => s.Node.FindDeep("Ending") is not null);
        var lines = rules.Node.GetComponentsInChildren<Orvane.Engine.Text>().Select(t => t.Value).ToList();
        Assert.Contains(lines, l => l.Contains("paid as the bar passes its mark"));
        // Leaving out the first letter catches the word with a capital or without, and its longer
        // forms.
        Assert.DoesNotContain(lines, l => l.Contains("ollect"));
    }
}
