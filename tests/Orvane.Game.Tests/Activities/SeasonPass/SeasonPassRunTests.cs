using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.SeasonPass;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.SeasonPass;

public sealed class SeasonPassRunTests
{
    private const string Level = "@item/progress/level";
    private const string Coin = "@item/stocks/coin";
    private const string Energy = "@item/stocks/energy";

    // The season opens at level 10; the lobby's schedule check starts it, and the lobby shows its start.
    private static TestGame InSeason()
    {
        var game = TestGame.NewDeveloper();
        game.Give(Level, 10 - game.Amount(Level));
        game.Restart(toBoard: false);
        return game;
    }

    // The season's start from the lobby's queue, its Continue, and the main window it leads to, closed again.
    private static void PastTheStart(TestGame game)
    {
        Wait(game, () => game.Window<SeasonPassStartWindow>() is not null);
        game.Host.Step(60);
        game.TapNode(game.Window<SeasonPassStartWindow>()!.Screen!.Node, "Continue");
        Wait(game, () => game.Window<SeasonPassMainWindow>() is not null);
        CloseMain(game);
    }

    private static ActivitySeasonPass Part(TestGame game) =>
        SeasonPassWindows.Running(game.Factory) ?? throw new InvalidOperationException("no season runs");

    private static void Wait(TestGame game, Func<bool> until, int frames = 900) => game.Host.RunUntil(until, frames);

    // Grants season stars as a won reward would.
    private static void Earn(TestGame game, long stars)
    {
        var info = AnalyticsExtensions.ToEconomics(new EventDebug());
        using var transaction = game.Factory.Get<IEconomics>().GetContext(info);
        transaction.Add(Part(game).Proto.target_item, stars);
    }

    // The points the first stages ask together.
    private static long Through(ActivitySeasonPass part, int stages) =>
        part.Proto.rewards.Take(stages).Sum(r => r.price);

    private static SeasonPassMainScreen OpenMain(TestGame game)
    {
        DismissOtherWindows(game);
        game.Host.Step(60);
        // With many events running the harbour's column may fold the season's icon away; its button's binding then.
        if (LobbyIcon(game) is { } icon)
            game.TapNode(icon.Node, "Pivot");
        game.Host.Step(60);
        if (game.Window<SeasonPassMainWindow>() is null)
            Part(game).OpenMainScreen();
        Wait(game, () => game.Window<SeasonPassMainWindow>() is not null);
        game.Host.Step(60);
        return game.Window<SeasonPassMainWindow>()!.Screen!;
    }

    // The other events of the harbour greet the player too; the player closes their windows first.
    // Brings the season's end to now and plays its end windows through until none of the season's is left.
    private static void EndSeasonNow(TestGame game, ActivitySeasonPass part)
    {
        var time = game.Factory.Get<ITimeProvider>();
        part.Activity.FindImplementation<IActivityFinish>()!.ChangeFinishTimeForced(time.CurrentTimeStamp - 1);
        game.Host.Step(30);
        for (var i = 0; i < 30 && SeasonPassWindows.Running(game.Factory) is not null; i++)
        {
            DismissOtherWindows(game);
            if (game.Window<SeasonPassEndWindow>() is { } end)
            {
                game.Host.Step(60);
                game.TapNode(end.Screen!.Node, "Continue");
            }
            game.Window<RewardsWindow>()?.Close();
            game.Host.Step(120);
        }
        Assert.Null(SeasonPassWindows.Running(game.Factory));
    }

    private static void DismissOtherWindows(TestGame game)
    {
        for (var i = 0; i < 5; i++)
        {
            var others = game
                .Factory.Get<Orvane.UIKit.Windows.UI>()
                .Windows.Select(w => w.Wnd)
                .Where(w =>
                    w.HasVisuals()
                    && w is not Orvane.Game.Lobby.UIMainMenuWindow
                    && w is not Orvane.Game.Board.Screen.UIM2Window
                )
                .ToList();
            others.RemoveAll(w => w is SeasonPassEndWindow);
            if (others.Count == 0)
                return;
            foreach (var window in others)
                window.Close();
            game.Host.Step(90);
        }
    }

    // The season's icon in the lobby's event column.
    private static SeasonPassMainMenuIconHolder? LobbyIcon(TestGame game) =>
        game.Live<SeasonPassMainMenuIconHolder>().FirstOrDefault(h => h.Node.ActiveInHierarchy && h.Model is not null);

    private static void CloseMain(TestGame game)
    {
        game.Window<SeasonPassMainWindow>()?.Close();
        Wait(game, () => game.Window<SeasonPassMainWindow>() is null);
    }

    // A game killed while the season's end shows the gifts it paid, with or without a save written since, has each
    // gift once: the end that comes back pays only what it had not, and the season finishes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_on_the_seasons_end_gifts_has_each_gift_once(bool saveOnTheWay)
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        Earn(game, Through(part, 2));
        game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        var (coins, energy) = (game.Amount(Coin), game.Amount(Energy));
        part.Activity.FindImplementation<IActivityFinish>()!
            .ChangeFinishTimeForced(game.Factory.Get<ITimeProvider>().CurrentTimeStamp - 1);
        game.Host.Step(30);
        game.Restart(toBoard: false);
        part = Part(game);
        for (var i = 0; i < 40 && game.Amount(Coin) == coins; i++)
        {
            DismissOtherWindows(game);
            if (game.Window<SeasonPassEndWindow>() is { } end)
            {
                game.Host.Step(60);
                Assert.Equal("Collect", end.Screen!.ContinueBtnText.Value);
                game.TapNode(end.Screen!.Node, "Continue");
            }
            game.Host.Step(60);
        }
        // The gifts are paid as their window opens, before the season has finished.
        Assert.Equal((coins + 30, energy + 15), (game.Amount(Coin), game.Amount(Energy)));
        Assert.False(part.TryFinalize());
        if (saveOnTheWay)
            game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();

        game.KillAndStart();
        // The end that comes back has nothing left to give, and says so instead of offering to collect.
        for (var i = 0; i < 30 && game.Window<SeasonPassEndWindow>() is null; i++)
        {
            DismissOtherWindows(game);
            game.Host.Step(30);
        }
        var back = game.Window<SeasonPassEndWindow>()!.Screen!;
        Assert.Equal("Continue", back.ContinueBtnText.Value);
        Assert.Contains("already in your harbour", back.DescriptionText.Value);
        if (SeasonPassWindows.Running(game.Factory) is { } again)
            EndSeasonNow(game, again);
        Assert.Equal((coins + 30, energy + 15), (game.Amount(Coin), game.Amount(Energy)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    // The last stage's captain's side holds two gifts: both stand inside its cell, side by side, where a finger sees them.
    // The greeting and the track's window tell how the stars come, in the record's own numbers.
    [Fact]
    public void The_season_s_start_and_its_window_say_what_an_order_earns()
    {
        using var game = InSeason();
        Wait(game, () => game.Window<SeasonPassStartWindow>() is not null);
        game.Host.Step(60);
        var amount = Part(game).Proto.order_progress_amount;
        var start = game.Window<SeasonPassStartWindow>()!.Screen!.Node;
        Assert.Contains($"Every order you deliver earns {amount} season stars", Texts(start));
        game.TapNode(start, "Continue");
        Wait(game, () => game.Window<SeasonPassMainWindow>() is not null);
        game.Host.Step(60);
        Assert.Contains(
            $"Every order you deliver earns {amount} stars, {amount + 1} with the super pass",
            Texts(game.Window<SeasonPassMainWindow>()!.Screen!.Node)
        );
    }

    private static string Texts(Orvane.Engine.Node root) =>
        string.Join(" | ", root.GetComponentsInChildren<Orvane.Engine.Text>().Select(t => t.Value));

    [Fact]
    public void Two_gifts_of_one_side_share_their_cell()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        Earn(game, 60);
        var screen = OpenMain(game);
        Wait(game, () => part.PendingProgress == 0 && !screen.lockInput!.ActiveSelf);
        game.Host.Step(30);
        var cell = Row(screen, part.RewardPairs.Count).Node.Find("Vip")!;
        var gifts = cell.GetComponentInChildren<Orvane.Game.UIComponents.Rewards.RewardsWidgetView>()!.RewardViews;
        Assert.Equal(2, gifts.Count);
        var box = cell.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var rects = gifts.Select(g => g.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect).ToList();
        Assert.All(rects, r =>
            Assert.True(box.Inflate(0.01f, 0.01f, 0.01f, 0.01f) is var b && b.Contains(r.Min) && b.Contains(r.Max))
        );
        Assert.True(rects[0].XMax <= rects[1].X + 0.01f, "the two gifts overlap");
    }

    // A kill a few frames after a claim, before the coin counter has even caught up, finds the gift taken and its
    // coins in the stock; a save written on the way changes nothing.
    [Theory]
    [InlineData(0, false)]
    [InlineData(24, true)]
    public void A_kill_just_after_a_claim_keeps_the_gift_and_its_coins_together(int frames, bool saveOnTheWay)
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        Earn(game, Through(part, 2));
        var screen = OpenMain(game);
        Wait(game, () => part.PendingProgress == 0 && !screen.lockInput!.ActiveSelf);
        var coins = game.Amount(Coin);
        Claim(game, screen, 1, "Free");
        game.Host.Step(frames);
        if (saveOnTheWay)
            game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        game.KillAndStart();
        part = Part(game);
        Assert.Equal(
            (EnumActivityRewardState.CLAIMED, coins + 30),
            (part.RewardPairs[0].Regular.State, game.Amount(Coin))
        );
    }

    [Fact]
    public void The_pass_s_gift_of_a_reached_stage_pays_nothing_without_the_pass_whoever_claims_it()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        Earn(game, Through(part, 1));
        var screen = OpenMain(game);
        Wait(game, () => part.PendingProgress == 0 && !screen.lockInput!.ActiveSelf);
        var vip = part.RewardPairs[0].Vip;
        Assert.False(part.HasVip.Value);
        Assert.Equal(EnumActivityRewardState.UNLOCK, vip.State);
        var inventory = game.Factory.Get<Orvane.Game.Economy.IInventory>();
        var before = vip.GivenItems.Select(i => inventory.Amount(i.ProtoId)).ToList();
        part.ClaimReward(vip, part.StageViewModels[0]);
        Assert.Equal(EnumActivityRewardState.UNLOCK, vip.State);
        Assert.Equal(before, vip.GivenItems.Select(i => inventory.Amount(i.ProtoId)).ToList());
    }

    private static RewardsStageModelHolder Row(SeasonPassMainScreen screen, int stage) =>
        screen
            .Node.GetComponentsInChildren<RewardsStageModelHolder>()
            .First(r => r.Node.ActiveInHierarchy && r.Model?.StageNumber.Value == stage);

    private static void Claim(TestGame game, SeasonPassMainScreen screen, int stage, string side)
    {
        var row = Row(screen, stage);
        // A finger on the cell's claim button.
        game.TapNode(row.Node, side + "/Claim");
    }

    // A season that opened while other windows held the town's turn is met when the player taps its icon first: its
    // start, telling what the open track already shows, does not come up on a later visit, nor after a restart.
    [Fact]
    public void A_season_opened_from_its_icon_before_its_start_greets_no_later_visit()
    {
        using var game = TestGame.NewDeveloper();
        game.Host.Step(60);
        game.CloseWindows();
        game.Give(Level, 9 - game.Amount(Level));
        game.Host.Step(5);
        var levels = game.Factory.Get<Orvane.Game.Levels.XpLevel>();
        game.Give("@item/progress/xp", levels.OpeningPriceXP.Value - game.Amount("@item/progress/xp"));
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step(60);
            game.CloseWindows();
        }
        Assert.Null(game.Window<SeasonPassStartWindow>());
        Wait(game, () => LobbyIcon(game) is not null);
        game.TapNode(LobbyIcon(game)!.Node, "Pivot");
        Wait(game, () => game.Window<SeasonPassMainWindow>() is not null);
        game.Host.Step(60);
        CloseMain(game);

        Assert.False(
            game.EnterUntil(
                () => game.Window<SeasonPassStartWindow>() is not null,
                keep: w => w is SeasonPassStartWindow
            )
        );
        game.Restart(toBoard: false);
        Assert.False(
            game.EnterUntil(
                () => game.Window<SeasonPassStartWindow>() is not null,
                keep: w => w is SeasonPassStartWindow,
                entries: 2
            )
        );
        Assert.NotNull(SeasonPassWindows.Running(game.Factory));
    }

    // A stage that asks for no points would fill for ever: such a season is turned down, shows no icon, and points
    // given to it go nowhere instead of looping.
    [Fact]
    public void The_level_that_opens_the_season_reached_in_the_town_shows_its_start_on_the_next_visit_not_behind_the_new_level_window()
    {
        using var game = TestGame.NewDeveloper();
        game.Host.Step(60);
        game.CloseWindows();
        Assert.Null(SeasonPassWindows.Running(game.Factory));
        // Level 9 as a given amount, then the experience that opens level 10 as play earns it.
        game.Give(Level, 9 - game.Amount(Level));
        game.Host.Step(5);
        var levels = game.Factory.Get<Orvane.Game.Levels.XpLevel>();
        game.Give("@item/progress/xp", levels.OpeningPriceXP.Value - game.Amount("@item/progress/xp"));
        Assert.Equal(10, levels.CurrentLevel);
        Assert.NotNull(SeasonPassWindows.Running(game.Factory));
        var sawLevel = false;
        var sawStart = false;
        // The new-level windows come first; the player closes them, and nothing opens by itself behind them.
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step(60);
            sawLevel |= game.Window<Orvane.Game.Levels.UINewLevelWindow>() is not null;
            sawStart |= game.Window<SeasonPassStartWindow>() is not null;
            game.CloseWindows();
        }
        Assert.True(sawLevel);
        Assert.False(sawStart);

        // The season's start greets one of the player's next visits to the town.
        Assert.True(
            game.EnterUntil(
                () => game.Window<SeasonPassStartWindow>() is not null,
                keep: w => w is SeasonPassStartWindow
            )
        );
        Assert.NotNull(game.Lobby);
    }

    [Fact]
    public void A_season_whose_stage_asks_for_no_points_is_turned_down_and_shows_no_icon()
    {
        using var game = TestGame.NewDeveloper();
        var proto = game.Factory.Get<IConfigs>().Get<ProtoActivitySeasonPass>("@liveops/season_pass/season");
        var price = proto.rewards[1].price;
        proto.rewards[1].price = 0;
        try
        {
            game.Give(Level, 10 - game.Amount(Level));
            game.Factory.Get<IActivityManager>().CheckSchedules();
            game.Host.Step(120);
            var part = game
                .Factory.Get<IActivityManager>()
                .FindRunningActivityByType(EnumActivityType.SEASON_PASS)
                ?.FindImplementation<ActivitySeasonPass>();
            Assert.NotNull(part);
            Assert.True(part.IsRejected);
            Assert.Null(SeasonPassWindows.Running(game.Factory));
            part.AddProgress(50);
            game.Host.Step(30);
            Assert.Null(LobbyIcon(game));
            Assert.Contains(game.Errors, e => e.Contains("stage 2 asks for no points"));
        }
        finally
        {
            proto.rewards[1].price = price;
        }
    }

    // The developer's look at the bank's chest and at the pass's rewards: both windows show, neither pays.
    [Fact]
    public void The_developer_bank_and_pass_reward_windows_show_their_rewards_and_pay_nothing()
    {
        using var game = InSeason();
        DismissOtherWindows(game);
        var part = Part(game);
        var coins = game.Amount(Coin);
        part.DebugShowBank();
        Wait(game, () => game.Window<RewardsWindow>() is not null);
        var bank = game.Window<RewardsWindow>()!;
        Assert.Equal(part.Proto.rewards_title, bank.Title.Value);
        // The test chest opens in the season's own chest, a template of its own that loads and shows.
        Assert.Equal("ui/_reward_widgets/_reward_chest/seasonpass_reward_chest", bank.Chest.Value?.chest_prefab);
        Wait(game, () =>
            game.Live<Orvane.Game.Rewards.Chests.ChestViewModelHolder>()
                .Any(h => h.Node.Name == "SeasonPassRewardChest")
        );
        Assert.DoesNotContain(game.Errors, e => e.Contains("seasonpass_reward_chest"));
        // A tap opens it to the thousand coins it holds, in the game's own coin.
        game.Host.Step(30);
        game.Host.Tap(new(20, 20));
        game.Host.StepSeconds(1.5);
        Assert.True(bank.IsChestOpened.Value);
        var shown = Assert.Single(bank.Screen!.GetRewardsWidgets());
        Assert.Equal((ConfigHash.NumericId(Coin), 1000u), (shown.ProtoId, shown.Amount));
        bank.Close();
        Wait(game, () => game.Window<RewardsWindow>() is null);

        part.DebugShowTicketRewards();
        Wait(game, () => game.Window<RewardsWindow>() is not null);
        var pass = game.Window<RewardsWindow>()!;
        Assert.Equal(
            ("Поздравляем!", "Ваша тестовая награда!", "Нажми, чтобы продолжить!"),
            (pass.Title.Value, pass.Description.Value, pass.TapToContinueText.Value)
        );
        pass.Close();
        Wait(game, () => game.Window<RewardsWindow>() is null);
        game.Host.Step(60);
        Assert.Equal(coins, game.Amount(Coin));
    }

    [Fact]
    public void A_season_runs_from_its_start_window_through_stages_a_pass_and_its_bank_to_its_end_paying_each_reward_once()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        Assert.Equal((0, Through(part, 1)), (part.CurrentStageNumber.Value, (long)part.TargetProgress.Value));

        // Stars wait as pending until the main window plays them in; the first two stages open.
        Earn(game, Through(part, 2));
        Assert.Equal(0, game.Amount("@liveops/season_pass/token"));
        Assert.Equal(2, part.RewardsCount.Value);
        var screen = OpenMain(game);
        Wait(game, () => part.PendingProgress == 0 && !screen.lockInput!.ActiveSelf);
        Assert.Equal((2, 0), (part.CurrentStageNumber.Value, part.CurrentProgress.Value));
        Assert.Equal(EnumActivityRewardState.UNLOCK, part.RewardPairs[0].Regular.State);
        Assert.Equal(EnumActivityRewardState.LOCK, part.RewardPairs[2].Regular.State);

        // The free gift of the first stage pays once; the captain's gift waits for the pass.
        var coins = game.Amount(Coin);
        Claim(game, screen, 1, "Free");
        Assert.Equal(coins + 30, game.Amount(Coin));
        // A ring of light swells from the gift's item as it is taken, over the window. Half a second after the tap
        // its tint has gone from white to blue and it is fading; it is gone once its clip has played.
        var item = Row(screen, 1)
            .Node.Find("Free/Items")!
            .GetComponentsInChildren<Orvane.Game.UIComponents.Rewards.AbstractRewardWidget>()
            .Single();
        var flash = screen
            .Node.GetComponentsInChildren<Orvane.Game.UIComponents.Rewards.TweenClaimRewardVfx>()
            .Single(v =>
                v.Node.ActiveInHierarchy
                && System.Numerics.Vector3.Distance(v.Node.Position, item.Node.Position) < 0.01f
            );
        var ring = flash.Node.Find("Ring")!.GetComponent<Orvane.Engine.SpriteRenderer>()!;
        Assert.InRange(flash.GetDurationSeconds(), 0.55f, 1f);
        // Drawn in the window's units, it stands about as wide as the gift's item, not a speck of a few pixels.
        var width = ring.LocalBounds.Width * ring.Node.LossyScale.X;
        var itemWidth = item.Node.GetComponent<Orvane.Engine.RectTransform>()!.Rect.Width * item.Node.LossyScale.X;
        Assert.InRange(width / itemWidth, 0.5f, 3f);
        Assert.True(ring.Color.R < 0.7f && ring.Color.B > 0.95f, $"the ring turns blue: {ring.Color}");
        Assert.InRange(ring.Color.A, 0.05f, 0.95f);
        game.Host.Step(20);
        Assert.False(flash.Node.ActiveInHierarchy && ring.Color.A > 0.01f, "the ring is gone once its clip has played");
        // A tap on a gift still locked tells how it opens.
        game.TapNode(Row(screen, 3).Node.Find("Free")!);
        Assert.Contains(game.Live<Orvane.Engine.Text>(), t =>
            t.Node.ActiveInHierarchy && t.Value == part.Proto.reward_locked_text
        );
        Assert.DoesNotContain(screen.Node.GetComponentsInChildren<RewardModelHolder>(), h =>
            h.Model?.Reward == part.RewardPairs[0].Vip && h.Model.IsUnlock.Value
        );

        // The captain's pass, bought through the local store, opens the captain's gifts.
        game.TapNode(screen.Node, "Sheet/Buy");
        Wait(game, () => game.Window<SeasonPassBuyWindow>() is not null);
        game.Host.Step(60);
        // Each card shows all its purchase pays: the captain's pass comes with energy, the super pass with stars.
        var buy = game.Window<SeasonPassBuyWindow>()!.Screen!.Node;
        Assert.Equal(
            [(game.IdOf("@liveops/season_pass/ticket"), 1u), (game.IdOf(Energy), 50u)],
            Shown(buy, "Sheet/Vip/Rewards")
        );
        Assert.Equal(3, Shown(buy, "Sheet/Super/Rewards").Count);
        var energy = game.Amount(Energy);
        game.TapNode(buy, "Sheet/Vip/Buy");
        Assert.True(game.AnswerTestStore());
        Wait(game, () => game.Window<SeasonPassTicketRewardWindow>() is not null);
        Assert.True(part.HasVip.Value);
        Assert.Equal(energy + 50, game.Amount(Energy));
        Assert.Equal(0, game.Amount("@liveops/season_pass/ticket"));
        game.Host.Step(60);
        game.TapNode(game.Window<SeasonPassTicketRewardWindow>()!.Screen!.Node, "Backdrop");
        Wait(game, () => game.Window<RewardsWindow>() is not null);
        game.Window<RewardsWindow>()!.Close();
        Wait(game, () => game.Window<RewardsWindow>() is null && !screen.lockInput!.ActiveSelf, 1200);
        // The captain's gifts open one after another once the thanks are over.
        Wait(
            game,
            () => part.StageViewModels[0].VipReward.Value!.IsUnlock.Value && !screen.lockInput!.ActiveSelf,
            1200
        );
        var gems = game.Amount("@item/stocks/gem");
        Claim(game, screen, 1, "Vip");
        Assert.Equal(gems + 5, game.Amount("@item/stocks/gem"));
        // Its gold burst is drawn in the window's units: each spark starts at a good part of the gift cell's width.
        var vip = Row(screen, 1).Node.Find("Vip")!;
        var burst = screen
            .Node.GetComponentsInChildren<Orvane.Engine.ParticleEmitter>()
            .First(e =>
                e.Node.ActiveInHierarchy
                && e.Node.GetComponent<Orvane.Game.UIComponents.Rewards.ParticleClaimRewardVfx>() is not null
            );
        var cell = vip.GetComponent<Orvane.Engine.RectTransform>()!.Rect.Width * vip.LossyScale.X;
        Assert.InRange(burst.StartSize * burst.Node.LossyScale.X / cell, 0.1f, 0.6f);
        CloseMain(game);

        // A restart keeps every state; nothing is paid twice.
        game.Restart(toBoard: false);
        part = Part(game);
        Assert.Equal(
            (EnumActivityRewardState.CLAIMED, EnumActivityRewardState.CLAIMED, EnumActivityRewardState.UNLOCK, true),
            (
                part.RewardPairs[0].Regular.State,
                part.RewardPairs[0].Vip.State,
                part.RewardPairs[1].Regular.State,
                part.HasVip.Value
            )
        );

        // The super pass adds the star boost; past the last stage the stars fill the bank.
        game.BuyOnTestStore("tirra.season.super");
        Wait(game, () => part.HasTokenBoost.Value);
        Wait(game, () => game.Window<SeasonPassTicketRewardWindow>() is not null);
        game.Window<SeasonPassTicketRewardWindow>()!.Close();
        Wait(game, () => game.Window<RewardsWindow>() is not null);
        game.Window<RewardsWindow>()!.Close();
        Wait(game, () => game.Window<RewardsWindow>() is null);
        game.Host.Step(120);
        Earn(game, Through(part, part.Count) - Through(part, 2) + part.Proto.bonus_bank.convert_from_amount + 14);
        screen = OpenMain(game);
        Wait(game, () => part.PendingProgress == 0 && !screen.lockInput!.ActiveSelf, 3000);
        Assert.True(part.AllRewardsUnlocked);
        Assert.True(part.CurrentBankCoins.Value > 0);
        var bank = part.CurrentBankCoins.Value;
        CloseMain(game);

        // The season ends: the end window, the unclaimed gifts, the bank, then the finish; paid once, also after a
        // restart in the middle of it.
        var unclaimed = part.RewardsProcessor.GetUnlockedRewards();
        var expectedCoins =
            game.Amount(Coin)
            + unclaimed.Where(r => r.proto_id == game.Factory.Get<IConfigs>().Get<ConfBase>(Coin).id).Sum(r => r.amount)
            + bank;
        part.Activity.FindImplementation<IActivityFinish>()!
            .ChangeFinishTimeForced(game.Factory.Get<ITimeProvider>().CurrentTimeStamp - 1);
        // The season has finished by the next visit to the harbour, whose queue shows its end after the other greetings.
        game.Host.Step(30);
        game.Restart(toBoard: false);
        for (var i = 0; i < 20 && game.Window<SeasonPassEndWindow>() is null; i++)
        {
            DismissOtherWindows(game);
            game.Host.Step(60);
        }
        Assert.NotNull(game.Window<SeasonPassEndWindow>());
        game.Host.Step(60);
        // Its countdown has run out and says that the season has ended.
        Assert.Equal(
            part.Proto.completed_timer_text,
            game.Window<SeasonPassEndWindow>()!
                .Screen!.Node.Find("Sheet/Time/Label")!
                .GetComponent<Orvane.Engine.Text>()!
                .Value
        );
        // So does the season's icon in the harbour, within its pill.
        var pill = game.Lobby!.Node.FindDeep("SeasonPassIcon")!.Find("Pivot")!.Find("Timer")!;
        Assert.Equal(part.Proto.completed_timer_text, pill.Find("Text")!.GetComponent<Orvane.Engine.Text>()!.PlainText);
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(pill, border: 0));
        game.TapNode(game.Window<SeasonPassEndWindow>()!.Screen!.Node, "Continue");
        Wait(game, () => game.Window<RewardsWindow>() is not null);
        game.Restart(toBoard: false);
        Wait(
            game,
            () => game.Window<SeasonPassEndWindow>() is not null || SeasonPassWindows.Running(game.Factory) is null,
            1200
        );
        for (var i = 0; i < 6 && SeasonPassWindows.Running(game.Factory) is not null; i++)
        {
            if (game.Window<SeasonPassEndWindow>() is { } end)
            {
                game.Host.Step(60);
                game.TapNode(end.Screen!.Node, "Continue");
            }
            game.Window<RewardsWindow>()?.Close();
            game.Host.Step(120);
        }
        Wait(game, () => SeasonPassWindows.Running(game.Factory) is null, 1200);
        Assert.Equal(expectedCoins, game.Amount(Coin));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    // The bar passed the first stage, but its window went before the run's end opened it; the season then ends. The
    // end opens the stage it reached and pays its gift with the rest, once.
    [Fact]
    public void A_season_that_ends_after_its_bar_was_cut_short_pays_the_stage_the_bar_reached()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        part.AddProgress((int)Through(part, 1));
        part.PrepareAnimation();
        part.GetMainProgressTween(1, 0.25f, Orvane.Engine.Ease.Linear, null).Complete();
        Assert.Equal(
            (1, EnumActivityRewardState.LOCK),
            (part.CurrentStageNumber.Value, part.RewardPairs[0].Regular.State)
        );
        var coins = game.Amount(Coin);

        EndSeasonNow(game, part);
        Assert.Equal(
            (coins + 30, EnumActivityRewardState.CLAIMED),
            (game.Amount(Coin), part.RewardPairs[0].Regular.State)
        );
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    // Stars from orders that the badge counted while the season's window stayed shut: the end pays the stages they
    // reached, once, though a restart comes between the stars and the end.
    [Fact]
    public void A_season_that_ends_with_stars_never_shown_on_its_bar_pays_the_stages_they_reached()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        Earn(game, Through(part, 2));
        Assert.Equal((0, Through(part, 2)), (part.CurrentStageNumber.Value, (long)part.PendingProgress));
        Assert.True(part.RewardsCount.Value > 0);
        game.Restart(toBoard: false);
        part = Part(game);
        var (coins, energy) = (game.Amount(Coin), game.Amount("@item/stocks/energy"));

        EndSeasonNow(game, part);
        Assert.Equal((coins + 30, energy + 15), (game.Amount(Coin), game.Amount("@item/stocks/energy")));
        Assert.Equal(0, part.PendingProgress);
        Assert.All(part.RewardPairs.Take(part.CurrentStageNumber.Value), p =>
            Assert.Equal(EnumActivityRewardState.CLAIMED, p.Regular.State)
        );
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    [Fact]
    public void A_pass_bought_for_a_season_cut_short_is_held_over_across_a_restart_for_the_season_that_follows()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        game.BuyOnTestStore("tirra.season.super");
        Wait(game, () => part.HasVip.Value && part.HasTokenBoost.Value);
        Wait(game, () => game.Window<SeasonPassTicketRewardWindow>() is not null);
        game.Window<SeasonPassTicketRewardWindow>()!.Close();
        Wait(game, () => game.Window<RewardsWindow>() is not null);
        game.Window<RewardsWindow>()!.Close();
        Wait(game, () => game.Window<RewardsWindow>() is null);

        // The game server's season takes the place of the one the device ran: its end is brought to now.
        EndSeasonNow(game, part);

        // Held over through a restart before the next season starts, then handed to it once.
        game.Restart(toBoard: false);
        var proto = part.Activity.Proto;
        var manager = game.Factory.Get<IActivityManager>();
        var time = game.Factory.Get<ITimeProvider>();
        manager.DebugStartActivity(proto, time.CurrentTimeStamp, time.CurrentTimeStamp + 86400, true, 77, false);
        var next = Part(game);
        Assert.NotSame(part, next);
        Assert.Equal((true, true), (next.HasVip.Value, next.HasTokenBoost.Value));
        var held = game.Factory.Get<SeasonPassHeldOver>();
        Assert.Equal((false, false), (held.HasVip, held.HasTokenBoost));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    // A season that ends before the player reached its first gift has paid nothing: its end says it closed before
    // that gift, or, for a pass bought and cut short, that the pass goes on into the next season; neither says that
    // every gift is already in the harbour.
    [Theory]
    [InlineData(false, "closed before its first gift")]
    [InlineData(true, "your pass sails on into the next one")]
    public void A_season_ended_before_its_first_gift_says_so_at_its_end(bool withPass, string said)
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        if (withPass)
        {
            game.BuyOnTestStore("tirra.season.captain");
            Wait(game, () => part.HasVip.Value);
            Wait(game, () => game.Window<SeasonPassTicketRewardWindow>() is not null);
            game.Window<SeasonPassTicketRewardWindow>()!.Close();
            game.Host.Step(120);
            game.Window<RewardsWindow>()?.Close();
        }
        var coins = game.Amount(Coin);
        part.Activity.FindImplementation<IActivityFinish>()!
            .ChangeFinishTimeForced(game.Factory.Get<ITimeProvider>().CurrentTimeStamp - 1);
        for (var i = 0; i < 30 && game.Window<SeasonPassEndWindow>() is null; i++)
        {
            DismissOtherWindows(game);
            game.Host.Step(30);
        }
        var end = game.Window<SeasonPassEndWindow>()!.Screen!;
        game.Host.Step(60);
        Assert.Equal("Continue", end.ContinueBtnText.Value);
        Assert.Contains(said, end.DescriptionText.Value);
        Assert.DoesNotContain("already in your harbour", end.DescriptionText.Value);

        EndSeasonNow(game, part);
        Assert.Equal(coins, game.Amount(Coin));
        Assert.Equal(withPass, game.Factory.Get<SeasonPassHeldOver>().HasVip);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    [Fact]
    public void The_bank_is_told_as_the_players_own_only_with_the_star_boost_that_it_pays_out_to()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        var texts = (ConfSeasonPassMainScreenLocalization)
            game.Factory.Get<IConfigs>().Get<ConfUIWindow>(SeasonPassMainWindow.WindowId).localization;

        // The captain's pass alone opens the captain's gifts, not the bank.
        using (
            var transaction = game
                .Factory.Get<IEconomics>()
                .GetContext(AnalyticsExtensions.ToEconomics(new EventDebug()))
        )
            transaction.Add(game.Factory.Get<IConfigs>().Get<ConfBase>("@liveops/season_pass/ticket").id, 1);
        Assert.True(part.HasVip.Value);
        var screen = OpenMain(game);
        Assert.Equal(texts.bank_description_locked, screen.BankDescriptionText.Value);

        // The star boost makes it the player's, at once in the open window; past the last stage it is filling.
        part.HasTokenBoost.Value = true;
        Assert.Equal(texts.bank_description_unlocked, screen.BankDescriptionText.Value);
        part.DebugOpenAllStages();
        Assert.Equal(texts.bank_description_in_process, screen.BankDescriptionText.Value);
    }

    [Fact]
    public void A_delivered_order_sends_a_star_from_its_card_into_the_seasons_board_widget()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);
        DismissOtherWindows(game);
        game.Play();
        DismissOtherWindows(game);
        var widget = game.Board!.Node.GetComponentsInChildren<SeasonPassM2Widget>().Single();
        Assert.Same(part, widget.Model);

        // The star boost rides on the star.
        game.BuyOnTestStore("tirra.season.super");
        Wait(game, () => part.HasTokenBoost.Value);
        for (var i = 0; i < 4; i++)
        {
            game.Host.Step(90);
            DismissOtherWindows(game);
        }
        var order = game.Factory.Get<Orvane.Game.Orders.OrdersPersistent>().Generator!.POZ.First(o => o.IsActive());
        var pending = part.PendingProgress;
        Deliver(game, order, until: () => Star(widget) is not null);
        Assert.True(Star(widget)!.boostCounter!.ActiveSelf);
        Assert.Equal(pending + (int)part.Proto.order_progress_amount + 1, part.PendingProgress);
        Wait(game, () => Star(widget) is null, 300);

        // The wheel's count takes the star at once, while the track's bar waits for its window to run over it.
        Assert.Equal(0, part.CurrentStageNumber.Value);
        var count = widget.Node.Find("Pivot/Progress/Count")!.GetComponent<Orvane.Engine.Text>()!;
        Assert.Equal($"{part.CurrentProgress.Value + part.PendingProgress}/{part.TargetProgress.Value}", count.Value);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    [Fact]
    public void The_energy_shop_offers_the_captains_pass_with_its_energy_until_the_player_holds_it()
    {
        using var game = InSeason();
        PastTheStart(game);
        DismissOtherWindows(game);
        game.Play();
        for (var i = 0; i < 3; i++)
        {
            game.Host.Step(90);
            DismissOtherWindows(game);
        }

        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        Wait(game, () => game.Popup<SeasonPassOfferWidget>() is not null);
        var widget = game.Popup<SeasonPassOfferWidget>()!;
        game.Host.Step(30);
        Assert.Equal("$3.99", widget.Node.Find("Buy/Price")!.GetComponent<Orvane.Engine.Text>()!.Value);
        Assert.Equal("+50", widget.Node.Find("Energy/Cell/Amount")!.GetComponent<Orvane.Engine.Text>()!.Value);

        // Its button closes the shop and opens the passes.
        game.TapNode(widget.Node, "Buy");
        Wait(game, () => game.Window<SeasonPassBuyWindow>() is not null);
        Assert.Null(game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>());
        game.Host.Step(60);
        game.TapNode(game.Window<SeasonPassBuyWindow>()!.Screen!.Node, "Sheet/Vip/Buy");
        Assert.True(game.AnswerTestStore());
        Wait(game, () => Part(game).HasVip.Value);
        for (var i = 0; i < 3; i++)
        {
            game.Host.Step(90);
            DismissOtherWindows(game);
        }

        // A holder of the pass is offered nothing there.
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        Wait(game, () => game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>() is not null);
        game.Host.Step(60);
        Assert.Null(game.Popup<SeasonPassOfferWidget>());
    }

    // The rewards a card of the buy window shows, as the player reads them: each item and its count.
    private static List<(uint, uint)> Shown(Orvane.Engine.Node window, string path) =>
        [
            .. window
                .Find(path)!
                .GetComponentsInChildren<Orvane.Game.UIComponents.Rewards.AbstractRewardWidget>()
                .Where(w => w.Node.ActiveInHierarchy)
                .Select(w => (w.ProtoId, w.Amount)),
        ];

    private static SeasonPassResourceVfx? Star(SeasonPassM2Widget widget) =>
        widget.Node.GetComponentsInChildren<SeasonPassResourceVfx>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    // Puts the order's items on the board through the board's spawn and taps its card once it is ready.
    private static void Deliver(TestGame game, Orvane.Game.Orders.Order order, Func<bool> until)
    {
        var board = game.Board!.M2E!;
        var factory = game.Factory.Get<Orvane.M2.IM2ItemFactory>();
        foreach (var task in order.Tasks)
            Assert.True(Orvane.M2.M2Extensions.ExecuteSpawnItemBhv(board, factory.Create(task.Proto), false, out _));
        game.Host.Step(10);
        var card = game.Board!.Orders!.FindCard(order) ?? throw new InvalidOperationException("no card");
        Wait(game, () => card.ShowsReady, 120);
        var rect = card.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        game.Host.Tap(game.Host.World.Camera.WorldToScreen(new System.Numerics.Vector3(rect.Center, 0)));
        Wait(game, until, 120);
    }

    [Fact]
    public void A_main_window_closed_while_the_bar_fills_keeps_the_stages_it_reached_and_the_points_it_did_not_use()
    {
        using var game = InSeason();
        PastTheStart(game);
        var part = Part(game);

        Earn(game, Through(part, 3));
        OpenMain(game);
        // A stage or two have filled; the window goes before the third one does.
        Wait(game, () => part.CurrentStageNumber.Value >= 1);
        CloseMain(game);
        var reached = part.CurrentStageNumber.Value;
        Assert.InRange(reached, 1, 2);
        Assert.Equal(Through(part, 3) - Through(part, reached), part.PendingProgress);

        // The next showing goes on from there: the points of the first three stages make three stages, none twice.
        OpenMain(game);
        Wait(
            game,
            () => part.PendingProgress == 0 && part.RewardPairs[2].Regular.State == EnumActivityRewardState.UNLOCK,
            1500
        );
        Assert.Equal((3, 0), (part.CurrentStageNumber.Value, part.CurrentProgress.Value));
        Assert.Equal(EnumActivityRewardState.LOCK, part.RewardPairs[3].Regular.State);
    }
}
