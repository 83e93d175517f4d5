using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.RoyalLeague;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.RoyalLeague;

public sealed class OfflineLeagueTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";

    private static IActivity? League(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE);

    private static ActivityRoyalLeague Part(TestGame game) =>
        League(game)?.FindImplementation<ActivityRoyalLeague>() ?? throw new InvalidOperationException("no league");

    private static void EarnCoins(TestGame game, long amount)
    {
        var info = new Orvane.Game.Analytics.Catalogue.EventOrderCompleted().ToEconomics();
        using var transaction = game.Factory.Get<IEconomics>().GetContext(info);
        transaction.Add(ConfigHash.NumericId(Coin), amount);
    }

    // The league opens at the third level; the schedule offers it at its next check.
    private static TestGame AtLevelThree()
    {
        var game = TestGame.New();
        game.Give("@item/progress/level", 2);
        game.Factory.Get<IActivityManager>().CheckSchedules();
        game.Host.Step(30);
        return game;
    }

    private static bool Until(TestGame game, Func<bool> condition, int frames)
    {
        game.Host.RunUntil(condition, frames);
        return condition();
    }

    private static void Join(TestGame game)
    {
        var start = Assert.Single(game.Live<RoyalLeagueStartScreen>());
        game.Host.Step(90);
        game.TapNode(start.Node, "Start");
        Assert.True(
            Until(game, () => Part(game).GroupId != 0 && League(game)!.State == EnumActivityState.ACTIVE, 3000),
            string.Join("; ", game.Errors)
        );
    }

    [Fact]
    public void A_new_player_sees_no_league_until_the_third_level()
    {
        using var game = TestGame.New();
        game.Factory.Get<IActivityManager>().CheckSchedules();
        Assert.Null(League(game));
        game.Give("@item/progress/level", 2);
        game.Factory.Get<IActivityManager>().CheckSchedules();
        Assert.NotNull(League(game));
        Assert.IsType<DebugRoyalLeagueAPI>(Part(game).Api);
    }

    // Coins count from the join, not from the offer: the invitation has to say so, as the points would otherwise seem
    // lost to a player who earned coins before opening it.
    [Fact]
    public void Coins_before_the_join_are_not_points_and_the_invitation_says_points_count_from_the_join()
    {
        using var game = AtLevelThree();
        Assert.True(Until(game, () => game.Live<RoyalLeagueStartScreen>().Any(), 600));
        Assert.Contains(
            "Points count from when you join",
            game.Live<RoyalLeagueStartScreen>().Single().Description.Value
        );

        EarnCoins(game, 224);
        Assert.Equal(0L, Part(game).Score);
        Join(game);
        EarnCoins(game, 30);
        Assert.True(Until(game, () => Part(game).ServerScore == 30, 600));
        Assert.Equal(30L, Part(game).Score);
    }

    [Fact]
    public void The_offline_league_is_joined_from_its_start_window_counts_coins_and_pays_first_place_once()
    {
        using var game = AtLevelThree();
        var league = League(game)!;
        Assert.Equal(EnumActivityState.INCOMING, league.State);
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        // Alone in the offline group: the empty list says so.
        var alone = game.Live<RoyalLeagueLeaderboardScreen>().Single().Node.Find("Sheet/Alone/Label")!;
        Assert.True(Until(game, () => alone.ActiveSelf, 600));
        Assert.Contains("Points count from when you joined", alone.GetComponent<Orvane.Engine.Text>()!.Value);

        EarnCoins(game, 120);
        var part = Part(game);
        Assert.Equal((120L, 120L, 0), (part.Score, part.ServerScore, part.Api.CurrentYourIndex));
        Assert.Equal(120, game.Factory.Get<Orvane.Game.Profile.IProfileManager>().MyProfile.RLPointsValue.Value);

        // The tour ends: the finish is synchronised and, once the standings are closed, first place is paid.
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        var gems = game.Amount(Gem);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        league.FindImplementation<ActivityFinish>()!.SetFinishStamp(now - 1);
        Assert.True(Until(game, () => part.ReadyToFinish, 3000), string.Join("; ", game.Errors));
        Assert.True(Until(game, () => game.Live<RoyalLeagueWinnersScreen>().Any(), 600));
        Assert.Equal(gems + 25, game.Amount(Gem));

        // The player's page shows the league's figures: the points counted, the best season and the win.
        for (var i = 0; i < 6; i++)
        {
            game.Host.Step(90);
            game.Host.Tap(new System.Numerics.Vector2(20, 20));
        }
        game.Host.Step(90);
        var page = Orvane.Game.Windows.UIWindowExtensions.ShowPlayerProfileWindowAsync(
            game.Factory,
            game.Factory.Get<Orvane.Game.Profile.IProfileManager>().MyProfile
        );
        Assert.True(Until(game, () => page.IsCompleted && game.Live<Orvane.Game.Profile.UIProfileScreen>().Any(), 600));
        game.Host.Step(30);
        var profile = game.Live<Orvane.Game.Profile.UIProfileScreen>().Single();
        Assert.Equal(
            (120L, 120L, 1L),
            (profile.RlPointsValue.Value, profile.RlPointsMaxValue.Value, profile.RlWinsValue.Value)
        );

        game.Restart(toBoard: false);
        game.Host.Step(120);
        Assert.Equal(gems + 25, game.Amount(Gem));
        Assert.Empty(game.Live<RoyalLeagueWinnersScreen>());
    }

    // The standings' rows are made as the list scrolls: each must still be able to open its player's page. The three
    // on their pedestals open theirs too: a portrait that looks like a row's does what a row's does.
    [Theory]
    [InlineData("/Sheet/List/Rows/")]
    [InlineData("/Sheet/Pedestals/")]
    public void A_tap_on_a_portrait_in_the_standings_opens_that_player_s_page(string where)
    {
        using var game = AtLevelThree();
        Join(game);
        var api = (DebugRoyalLeagueAPI)Part(game).Api;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        for (var i = 0; i < 5; i++)
            api.AddRandomParticipant(now);
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Close");
        game.Host.Step(120);
        Part(game).OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        game.Host.Step(600);
        var portrait = game.Live<UIProfileScreenOpener>()
            .First(o => o.Node.ActiveInHierarchy && o.Node.GetFullPath().Contains(where));
        var shown = portrait.Node.Parent!.GetComponent<Orvane.Game.Profile.PlayerProfileHolder>()!.Model!;
        game.TapNode(portrait.Node);
        Assert.True(Until(game, () => game.Live<Orvane.Game.Profile.UIProfileScreen>().Any(), 300));
        game.Host.Step(30);
        Assert.Equal(
            shown.Name.Value,
            game.Live<Orvane.Game.Profile.UIProfileScreen>().Single().PlayerProfile.Value!.Name.Value
        );
    }

    // Closing the sale without buying leaves the standings following the score again, and a purchase refreshes them.
    [Fact]
    public void The_standings_follow_the_score_again_once_the_sale_closes_with_or_without_a_purchase()
    {
        using var game = AtLevelThree();
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        game.Host.Step(120);
        game.TapNode(board.Node, "Exchange");
        Assert.True(Until(game, () => game.Live<RoyalLeagueExchangeScreen>().Any(), 600));
        Assert.True(board.ExchangeWindowOpened);
        game.Host.Step(60);
        // Alone in the group, the sale says that points lift the player past nobody, and what a pack still gives.
        Assert.False(board.HasRivals.Value);
        Assert.StartsWith(
            "You sail alone this season",
            game.Live<RoyalLeagueExchangeScreen>().Single().DescriptionText.Value
        );
        game.TapNode(game.Live<RoyalLeagueExchangeScreen>().Single().Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueExchangeScreen>().Any(), 600));
        Assert.False(board.ExchangeWindowOpened);

        EarnCoins(game, 40);
        game.Host.Step(30);
        Assert.Equal("40", board.PlayerInfo.Value!.Points.Value);
    }

    // A quick second tap lands while the first pack's points still fly: it buys nothing, and the next tap buys again.
    [Fact]
    public void A_double_tap_on_the_sales_button_buys_one_pack()
    {
        using var game = AtLevelThree();
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        game.Host.Step(120);
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Exchange");
        Assert.True(Until(game, () => game.Live<RoyalLeagueExchangeScreen>().Any(), 600));
        game.Host.Step(60);
        var sale = game.Live<RoyalLeagueExchangeScreen>().Single();
        var part = Part(game);
        game.Give(Gem, 20 - game.Amount(Gem));
        var score = part.Score;

        var buy = game.ScreenOfRect(sale.Node.Find("Sheet/Body/Buy")!);
        game.Host.Tap(buy);
        game.Host.Step(3);
        game.Host.Tap(buy);
        game.Host.Step(3);
        Assert.Equal((15L, score + 50), (game.Amount(Gem), part.Score));

        // A deliberate second tap while the first pack's points still fly buys the next pack.
        game.Host.StepSeconds(0.5f);
        game.Host.Tap(buy);
        game.Host.Step(3);
        Assert.Equal((8L, score + 100), (game.Amount(Gem), part.Score));
    }

    // A pack's price shows as it would be paid and buying it takes exactly that: the gems first, the sea glass paired
    // with them for the rest; short of both, nothing is taken.
    [Theory]
    [InlineData(20, 0, false, "5", "", "common/icons/gem", 15, 0)]
    [InlineData(2, 10, true, "2", "3", "common/icons/gem", 0, 7)]
    [InlineData(0, 10, false, "5", "", "common/icons/sea_glass", 0, 5)]
    [InlineData(2, 2, false, "5", "", "common/icons/gem", 2, 2)]
    public void A_pack_shows_the_gems_and_sea_glass_it_takes(
        long gems,
        long glass,
        bool split,
        string first,
        string second,
        string icon,
        long gemsAfter,
        long glassAfter
    )
    {
        const string SeaGlass = "@item/stocks/sea_glass";
        using var game = AtLevelThree();
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        game.Host.Step(120);
        game.Give(Gem, gems - game.Amount(Gem));
        game.Give(SeaGlass, glass - game.Amount(SeaGlass));
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Exchange");
        Assert.True(Until(game, () => game.Live<RoyalLeagueExchangeScreen>().Any(), 600));
        game.Host.Step(60);
        var buy = game.Live<RoyalLeagueExchangeScreen>().Single().Node.Find("Sheet/Body/Buy")!;

        Orvane.Game.Tests.UIComponents.PriceRows.AssertShows(buy, split, first, second, icon);
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(buy, border: 4));

        game.Host.Tap(game.ScreenOfRect(buy));
        game.Host.Step(3);
        Assert.Equal((gemsAfter, glassAfter), (game.Amount(Gem), game.Amount(SeaGlass)));
    }

    [Fact]
    public void Points_are_bought_with_the_item_the_sale_names_at_a_growing_price_and_only_while_active()
    {
        using var game = AtLevelThree();
        Join(game);
        var part = Part(game);
        game.Give(Gem, -game.Amount(Gem));
        game.Give(Coin, 1000);
        // Coins do not pay for points: the sale is priced in gems.
        Assert.False(part.IsMoneyEnough());
        Assert.False(part.TryExchangePoints());
        var score = part.Score;

        game.Give(Gem, 12);
        Assert.Equal(5, part.GetPrice());
        Assert.True(part.TryExchangePoints());
        Assert.Equal((7L, score + 50), (game.Amount(Gem), part.Score));
        Assert.Equal(7, part.GetPrice());
        Assert.True(part.TryExchangePoints());
        Assert.Equal((0L, score + 100), (game.Amount(Gem), part.Score));
        Assert.False(part.TryExchangePoints());

        // A save whose count of purchases fell below none sells at the first price, not for nothing.
        var saved = new DataGame();
        part.Save(saved);
        var row = saved.activity_royal_league[0];
        row.exchange_count = -20;
        saved.activity_royal_league[0] = row;
        part.Load(saved);
        Assert.Equal(5, part.GetPrice());
    }

    [Fact]
    public void A_tap_beside_the_rules_closes_them_and_reaches_no_button_of_the_standings_beneath()
    {
        using var game = AtLevelThree();
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        var standings = game.Live<RoyalLeagueLeaderboardScreen>().Single().Node;
        game.TapNode(standings, "Info");
        Assert.True(Until(game, () => game.Live<RoyalLeagueRulesScreen>().Any(), 600));
        game.Host.Step(60);

        // The standings' Points button lies below the rules' sheet: the tap lands on the tint, not on the button.
        game.TapNode(standings, "Exchange");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueRulesScreen>().Any(), 600));
        game.Host.Step(60);
        Assert.Empty(game.Live<RoyalLeagueExchangeScreen>());
        Assert.Single(game.Live<RoyalLeagueLeaderboardScreen>());
    }

    // Each change of the score is saved, but only once the transaction that made it has finished: a kill straight
    // after an earning or a purchase finds the points together with the coins, the gems and the price they go with,
    // or none of them; a kill one frame later finds them all.
    [Fact]
    public void A_kill_straight_after_an_earning_or_a_purchase_keeps_the_points_with_what_paid_for_them()
    {
        using var game = AtLevelThree();
        Join(game);
        game.CloseWindows();
        game.Give(Gem, 20 - game.Amount(Gem));
        game.Host.Step(30);
        game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        (long Coins, long Gems, long Score, long Price) Figures()
        {
            game.Host.RunUntil(() => League(game)?.State == EnumActivityState.ACTIVE, 600);
            var part = Part(game);
            return (game.Amount(Coin), game.Amount(Gem), part.Score, part.GetPrice());
        }
        var start = Figures();
        Assert.Equal(5, start.Price);

        EarnCoins(game, 120);
        game.KillAndStart();
        var afterEarning = Figures();
        Assert.Equal(afterEarning.Coins - start.Coins, afterEarning.Score - start.Score);

        Assert.True(Part(game).TryExchangePoints());
        game.KillAndStart();
        var afterPurchase = Figures();
        Assert.Contains(
            (afterPurchase.Gems, afterPurchase.Score - afterEarning.Score, afterPurchase.Price),
            new[] { (20L, 0L, 5L), (15L, 50L, 7L) }
        );

        EarnCoins(game, 80);
        Assert.True(Part(game).TryExchangePoints());
        game.Host.Step(1);
        game.KillAndStart();
        var settled = Figures();
        Assert.Equal(
            (afterPurchase.Coins + 130, afterPurchase.Gems - afterPurchase.Price, afterPurchase.Score + 130),
            (settled.Coins, settled.Gems, settled.Score)
        );
    }

    // A game killed while the finish shows the place it paid, with or without a save written since, pays that place
    // once: the tour either comes back finished and paid, or comes back before its finish and pays at it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_on_the_finish_s_windows_pays_the_place_once(bool saveOnTheWay)
    {
        using var game = AtLevelThree();
        Join(game);
        game.CloseWindows();
        EarnCoins(game, 120);
        var gems = game.Amount(Gem);
        var tour = League(game)!.Id;
        game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        void FinishNow() =>
            League(game)!
                .FindImplementation<ActivityFinish>()!
                .SetFinishStamp(game.Factory.Get<ITimeProvider>().CurrentTimeStamp - 1);
        FinishNow();
        Assert.True(
            Until(game, () => game.Live<RoyalLeagueWinnersScreen>().Any(), 3000),
            string.Join("; ", game.Errors)
        );
        Assert.Equal(gems + 25, game.Amount(Gem));
        if (saveOnTheWay)
            game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();

        game.KillAndStart();
        if (League(game) is { } again && again.Id == tour && again.State != EnumActivityState.FINISH)
        {
            game.CloseWindows();
            FinishNow();
        }
        Assert.True(Until(game, () => League(game)?.Id != tour, 3000), string.Join("; ", game.Errors));
        for (var i = 0; i < 12; i++)
        {
            game.Host.Step(90);
            game.Host.Tap(new System.Numerics.Vector2(20, 20));
        }
        Assert.Empty(game.Live<RoyalLeagueWinnersScreen>());
        Assert.Equal(gems + 25, game.Amount(Gem));
    }

    // The server may re-open a tour whose finish was already synchronised while its finish popup still waits its turn:
    // the tour runs on, and its next finish is synchronised afresh before the place is paid, once.
    [Fact]
    public void A_tour_reopened_after_its_finish_was_synchronised_synchronises_again_at_its_next_finish()
    {
        using var game = AtLevelThree();
        var (part, now) = JoinedSixthBehindFiveRivals(game);
        var finish = League(game)!.FindImplementation<ActivityFinish>()!;
        // The rules window holds the popups back, the finish popup among them.
        var rules = RoyalLeagueRulesScreen.OpenAsync(game.Factory.Get<IConfigs>(), game.Factory);
        Assert.True(Until(game, () => rules.IsCompleted && game.Live<RoyalLeagueRulesScreen>().Any(), 600));
        finish.SetFinishStamp(now - 1);
        Assert.True(Until(game, () => part.FinishSynced, 3000), string.Join("; ", game.Errors));
        Assert.False(part.ReadyToFinish);

        part.UpdateStateFromServer(Orvane.Schema.RoyalLeagueService.RoyalLeagueTourState.Active, now + 86400);
        Assert.Equal(EnumActivityState.ACTIVE, League(game)!.State);
        Assert.False(part.FinishSynced);

        game.CloseWindows();
        game.Host.Step(60);
        game.CloseWindows();
        var energy = game.Amount("@item/stocks/energy");
        finish.SetFinishStamp(game.Factory.Get<ITimeProvider>().CurrentTimeStamp - 1);
        Assert.True(Until(game, () => part.ReadyToFinish, 3000), string.Join("; ", game.Errors));
        Assert.True(part.FinishSynced);
        Assert.Equal(energy + 40, game.Amount("@item/stocks/energy"));
    }

    // A finish synchronised before a quit whose finish popup had not yet shown, started again without the device's
    // cache of the standings (lost, or written for another device): the place is read from standings fetched again,
    // so first place is still paid, once, and its window shows.
    [Fact]
    public void A_finish_synchronised_before_a_restart_that_lost_the_standings_still_pays_the_place()
    {
        using var game = AtLevelThree();
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        game.Host.Step(60);
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        EarnCoins(game, 120);
        var rules = RoyalLeagueRulesScreen.OpenAsync(game.Factory.Get<IConfigs>(), game.Factory);
        Assert.True(Until(game, () => rules.IsCompleted && game.Live<RoyalLeagueRulesScreen>().Any(), 600));
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        League(game)!.FindImplementation<ActivityFinish>()!.SetFinishStamp(now - 1);
        Assert.True(Until(game, () => Part(game).FinishSynced, 3000), string.Join("; ", game.Errors));
        Assert.False(Part(game).ReadyToFinish);
        var gems = game.Amount(Gem);

        game.Quit();
        foreach (
            var cache in Directory.EnumerateFiles(game.DataFolder, "data_activity_local*", SearchOption.AllDirectories)
        )
            File.Delete(cache);
        game.Start();
        Assert.True(
            Until(game, () => game.Live<RoyalLeagueWinnersScreen>().Any(), 3000),
            string.Join("; ", game.Errors)
        );
        Assert.Equal(gems + 25, game.Amount(Gem));
    }

    // Standings that name the player twice, as a stored copy of a doubled answer would, hold the player once, with the
    // first join time, and store the player once again.
    [Fact]
    public void Standings_that_name_the_player_twice_hold_the_player_once()
    {
        using var game = AtLevelThree();
        var api = Assert.IsType<DebugRoyalLeagueAPI>(Part(game).Api);
        var me = api.Me.PlayerId;
        api.LoadCache(
            [
                new DataActivityRoyalLeagueCache { player_id = me, joined_at = 50 },
                new DataActivityRoyalLeagueCache
                {
                    player_id = me + 1,
                    points = 1_000_000,
                    joined_at = 10,
                },
                new DataActivityRoyalLeagueCache { player_id = me, joined_at = 90 },
            ],
            true
        );
        Assert.Equal((2, 1, 50L), (api.GetCachedParticipants().Count, api.CurrentYourIndex, api.Me.JoinedAt));
        Assert.Equal([me + 1, me], api.GetCacheForSave().Select(r => r.player_id));
    }

    // Joins the league from its start window, closes the standings it opens, and puts five rivals with points ahead of
    // the player, who has none and so stands sixth.
    private static (ActivityRoyalLeague Part, long Now) JoinedSixthBehindFiveRivals(TestGame game)
    {
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        game.Host.Step(60);
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        var part = Part(game);
        var api = Assert.IsType<DebugRoyalLeagueAPI>(part.Api);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        for (var i = 0; i < 5; i++)
        {
            api.AddRandomParticipant(now);
            api.Participants[^1].Points = 500 - 100 * i;
        }
        return (part, now);
    }

    // Every row pictures what its place pays first: gems on the winners' rows, energy on the rows below them, both in
    // the list and on the player's own row apart.
    [Fact]
    public void Each_row_of_the_standings_pictures_what_its_place_pays()
    {
        using var game = AtLevelThree();
        var (part, now) = JoinedSixthBehindFiveRivals(game);
        part.OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        Assert.True(
            Until(game, () => Pictured(board).Any(row => row.Place == 6), 3000),
            string.Join("; ", game.Errors)
        );
        game.Host.Step(120);

        var rows = Pictured(board);
        Assert.Equal([4, 5, 6], rows.Select(r => r.Place).Order());
        Assert.All(rows, r => Assert.Equal("common/icons/energy", r.Icon));
        var own = board.Node.Find("Sheet/List/Own/Row")!;
        Assert.Equal("common/icons/energy", Icon(own));

        // The league ends with the player sixth: the final row shows the energy the place pays.
        game.TapNode(board.Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        League(game)!.FindImplementation<ActivityFinish>()!.SetFinishStamp(now - 1);
        Assert.True(Until(game, () => game.Live<RoyalLeagueEndScreen>().Any(), 3000), string.Join("; ", game.Errors));
        var end = game.Live<RoyalLeagueEndScreen>().Single();
        game.Host.Step(90);
        Assert.Equal("common/icons/energy", Icon(end.Node.Find("Sheet/Body/Own/Row")!));
    }

    // A name wider than its row's frame runs through the frame, where it would stand over the points; a name that
    // fits stays still.
    [Fact]
    public void A_long_name_in_the_standings_runs_through_its_frame_and_a_short_one_stands_still()
    {
        using var game = AtLevelThree();
        var (part, _) = JoinedSixthBehindFiveRivals(game);
        var api = Assert.IsType<DebugRoyalLeagueAPI>(part.Api);
        const string longName = "Wilhelmina Bartholomew";
        // The fourth and fifth of the rivals, whose rows stand in the list below the pedestals.
        var rivals = api.Participants.Where(p => p.PlayerId != api.Me.PlayerId).ToList();
        rivals[3].Profile.Name.Value = longName;
        rivals[4].Profile.Name.Value = "Ann";
        part.OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(b => b.IsSettled), 3000));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        Orvane.Engine.Node NameOf(string name) =>
            board
                .Node.GetComponentsInChildren<Orvane.Engine.Text>()
                .First(t => t.Value == name && t.Node.ActiveInHierarchy && t.Node.Name == "Text")
                .Node;
        float Shift(string name) => NameOf(name).GetComponent<Orvane.Engine.RectTransform>()!.AnchoredPosition.X;

        game.Host.Step(240);
        Assert.True(Shift(longName) < 0, $"the long name stands at {Shift(longName)}");
        Assert.Equal(0, Shift("Ann"));
    }

    // With no server there is nothing to wait for: the standings stand filled within a few frames of the window, the
    // player alone on the first pedestal, and the waiting badge never shows.
    [Fact]
    public void The_offline_standings_show_within_a_few_frames_of_opening()
    {
        using var game = AtLevelThree();
        Join(game);
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        game.Host.Step(60);
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));

        Part(game).OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 600));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        var waiting = board.Node.Find("Sheet/Waiting")!;
        var alone = board.Node.Find("Sheet/Alone/Label")!;
        for (var frame = 0; frame < 5 && !(board.IsSettled && alone.ActiveInHierarchy); frame++)
            game.Host.Step(1);
        Assert.True(board.IsSettled && alone.ActiveInHierarchy, string.Join("; ", game.Errors));
        Assert.Equal(1, board.PlayerInfo.Value!.Place.Value);
        Assert.False(waiting.ActiveInHierarchy);
    }

    // While the standings are on their way the sheet shows the turning badge alone: no empty pedestal and no blank
    // row of the player's. Once they are in, the pedestals and the player's sixth place stand there.
    [Fact]
    public void While_the_standings_load_only_the_waiting_badge_shows()
    {
        using var game = AtLevelThree();
        var (part, now) = JoinedSixthBehindFiveRivals(game);
        // Answers that wait as a server's would.
        Assert.IsType<DebugRoyalLeagueAPI>(part.Api).SimulatesNetwork = true;

        part.OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(b => b.WaitForServer.Value), 600));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        bool Shown(string path) => board.Node.Find(path)!.ActiveInHierarchy;
        string[] standings = ["Sheet/List/Own/Row", "Sheet/Pedestals/First/Block", "Sheet/Pedestals/Third/Block"];
        Assert.True(Shown("Sheet/Waiting"));
        Assert.All(standings, path => Assert.False(Shown(path), path + " shows while the standings load"));

        Assert.True(Until(game, () => board.IsSettled, 3000), string.Join("; ", game.Errors));
        Assert.False(Shown("Sheet/Waiting"));
        Assert.All(standings, path => Assert.True(Shown(path), path + " is missing once the standings are in"));
        Assert.Equal(6, board.PlayerInfo.Value!.Place.Value);
    }

    // Far below the list's top the player's own row stands at the list's foot, past the mask's usual edge, which opens
    // there for it; scrolled down to its place it rides over its own row in the list and the mask closes again.
    [Fact]
    public void The_players_own_row_stands_at_the_lists_foot_until_the_list_scrolls_to_its_place()
    {
        using var game = AtLevelThree();
        var (part, now) = JoinedSixthBehindFiveRivals(game);
        var api = Assert.IsType<DebugRoyalLeagueAPI>(part.Api);
        for (var i = 0; i < 9; i++)
        {
            api.AddRandomParticipant(now);
            api.Participants[^1].Points = 50 - i;
        }
        part.OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(b => b.IsSettled), 3000));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        // The player's row has come down from the pedestals and the list followed it: back to the list's top.
        board.Node.Find("Sheet/List")!.GetComponent<Orvane.Engine.ScrollView>()!.VerticalNormalizedPosition = 1;
        game.Host.Step(30);
        var own = board
            .Node.Find("Sheet/List/Own")!
            .GetComponent<Orvane.UIKit.Lists.PositionByVirtualVerticalListIndex>()!;
        var list = board.Node.Find("Sheet/List")!;
        var mask = list.GetComponent<Orvane.Engine.Mask>()!;
        Assert.Equal(board.PlayerIndex.Value, own.Index);
        Assert.True(own.IsBottomLocked);
        Assert.True(Bounds(own.Node).Y < Bounds(list).Y, "the pinned row stands inside the list");
        Assert.True(mask.Padding.Y == -140, $"mask {mask.Padding}; " + string.Join("; ", game.Errors));

        var scroll = list.GetComponent<Orvane.Engine.ScrollView>()!;
        scroll.VerticalNormalizedPosition = 0;
        game.Host.Step(30);
        var yours = board
            .Node.GetComponentsInChildren<RoyalLeaguePlayerInfoModelHolder>()
            .Single(h => h.Node.ActiveInHierarchy && h.Model?.IsYours.Value == true && h.Node.Parent?.Name != "Own");
        Assert.False(own.IsBottomLocked || own.IsTopLocked);
        Assert.Equal(Bounds(yours.Node).Y, Bounds(own.Node).Y, 1);
        Assert.Equal(0, mask.Padding.Y);
    }

    private static Orvane.Engine.Rect Bounds(Orvane.Engine.Node node) =>
        Orvane.UIKit.Lists.PositionByVirtualVerticalListIndex.GetScreenRect(
            node.GetComponent<Orvane.Engine.RectTransform>()!
        );

    // The list's rows, without the pedestals' figures and the player's own row apart.
    private static List<(int Place, string Icon)> Pictured(RoyalLeagueLeaderboardScreen board) =>
        [
            .. board
                .Node.GetComponentsInChildren<RoyalLeaguePlayerInfoModelHolder>()
                .Where(h =>
                    h.Node.ActiveInHierarchy
                    && h.Model?.Player is not null
                    && h.Node.Find("Prize") is not null
                    && h.Node.Parent?.Name != "Own"
                )
                .Select(h => (h.Model!.Place.Value, Icon(h.Node))),
        ];

    // The path of the prize picture a row draws; empty while it draws none.
    private static string Icon(Orvane.Engine.Node row) =>
        row.Find("Prize/First/Icon") is { ActiveInHierarchy: true } icon
        && icon.GetComponent<Orvane.Engine.Image>()?.Sprite is not null
            ? icon.GetComponent<Orvane.UIKit.Views.Images.SpriteRefImageView>()?.Path ?? ""
            : "";
}
