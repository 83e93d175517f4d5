using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.StarterBonus;
using Orvane.Game.Board.Screen;
using Orvane.Game.Levels;
using Orvane.Game.Lobby;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities.StarterBonus;

public sealed class StarterBonusTests
{
    private const string Gem = "@item/stocks/gem";
    private const string Energy = "@item/stocks/energy";
    private const string Level = "@item/progress/level";

    private static ActivityStarterBonus? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.STARTER_BONUS)
            ?.FindImplementation<ActivityStarterBonus>();

    private static void ToLevel(TestGame game, long level) =>
        game.Give(Level, level - game.Factory.Get<XpLevel>().CurrentLevel);

    private static string Statuses(ActivityStarterBonus part) =>
        string.Join(" ", part.Bonuses.Select(b => b.CurLevel + ":" + b.Status));

    [Fact]
    public void A_reached_gift_shows_in_the_lobby_opens_on_the_third_tap_pays_once_and_names_the_next_level()
    {
        using var game = TestGame.New();
        var part = Part(game)!;
        // Below the first gift's level the event runs without an icon or a gift.
        Assert.False(part.CanShowIcon());
        Assert.Null(part.CurrentBonus);
        Assert.Equal(5u, part.NextLevel);

        ToLevel(game, 5);
        game.Restart(toBoard: false);
        part = Part(game)!;
        Assert.True(part.CanShowIcon());
        // The gift greets the town on an entry of its own, the events' greetings being closed on theirs.
        Assert.True(
            game.EnterUntil(
                () => game.Window<UIFromConfWindow<UIStarterBonusRewardScreen>>() is not null,
                keep: w => w is UIFromConfWindow<UIStarterBonusRewardScreen>,
                inTown: true
            )
        );
        var window = game.Window<UIFromConfWindow<UIStarterBonusRewardScreen>>()!;
        game.Host.Step(40);
        var (gems, energy) = (game.Amount(Gem), game.Amount(Energy));
        // The window's opening plays on the gift.
        Assert.DoesNotContain(game.Errors, e => e.Contains("nothing to drive"));

        // The hint under the gift counts down the taps it still wants.
        string Hint() => window.Visuals!.Find("Sheet/Hint/Label")!.GetComponent<Orvane.Engine.Text>()!.Value;
        Assert.Equal("Tap the gift 3 times to open it", Hint());
        game.TapNode(window.Visuals!, "Sheet/Claim");
        Assert.Equal("Tap the gift 2 times to open it", Hint());
        game.TapNode(window.Visuals!, "Sheet/Claim");
        Assert.Equal("One more tap opens the gift!", Hint());
        Assert.Equal(gems, game.Amount(Gem));
        game.TapNode(window.Visuals!, "Sheet/Claim");
        game.TapNode(window.Visuals!, "Sheet/Claim");
        Assert.Equal(gems + 5, game.Amount(Gem));
        Assert.Equal(energy + 50, game.Amount(Energy));
        Assert.Equal("5:Taken 7:Closed 10:Closed", Statuses(part));

        // The reward window shows the gift; once it closes, the information window names the next gift's level.
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 300);
        game.Host.Step(60);
        // The gift's own heading stands above it: the reward window shows no empty ribbon of its own.
        Assert.False(game.Window<RewardsWindow>()!.Visuals!.Find("Sheet/Panel/Title")!.ActiveSelf);
        for (var i = 0; i < 10 && game.Window<RewardsWindow>() is not null; i++)
        {
            game.Host.Tap(new Vector2(20, 20));
            game.Host.Step(60);
        }
        Assert.Null(game.Window<RewardsWindow>());
        game.Host.RunUntil(
            () => game.Window<UIFromConfWindow<UIStarterBonusMainScreen>>() is { Visuals: not null },
            300
        );
        var main = game.Live<UIStarterBonusMainScreen>().Single();
        Assert.Contains("level 7", main.TextDescription.Value);
        Assert.Null(game.Window<UIFromConfWindow<UIStarterBonusRewardScreen>>());
        Assert.Equal(gems + 5, game.Amount(Gem));

        // A taken gift stays taken across a restart and shows no more.
        game.Restart(toBoard: false);
        Assert.Equal("5:Taken 7:Closed 10:Closed", Statuses(Part(game)!));
        Assert.Empty(Part(game)!.ClaimReward());
        Assert.Empty(game.Errors);
    }

    // A gift is a greeting: it never opens by itself after another window of the entry, waits behind its icon, opens at
    // once from it, and sent away unopened by a tap beside it comes back on a later entry, unpaid until it is opened.
    [Fact]
    public void A_gift_waits_behind_its_icon_for_a_tap_or_a_later_entry_and_follows_no_other_window()
    {
        using var game = TestGame.New();
        ToLevel(game, 5);
        var opened = new List<string>();
        static bool SentAway(UIWindowBase w) =>
            w is not (UIMainMenuWindow or UIM2Window or Orvane.Game.Activities.MainEvent.MainEventRewardWindow);
        UIFromConfWindow<UIStarterBonusRewardScreen>? Gift() =>
            game.Window<UIFromConfWindow<UIStarterBonusRewardScreen>>();
        var gems = game.Amount(Gem);

        // The town's entry greets once, whether with the gift or an event's greeting; once that is closed, nothing
        // follows it by itself.
        game.Restart(toBoard: false);
        var ui = game.Factory.Get<UI>();
        opened.AddRange(
            ui.Windows.Select(w => w.Wnd).Where(w => w.HasVisuals() && SentAway(w)).Select(w => w.Meta.Prefab ?? "")
        );
        ui.OnShowWindow += w =>
        {
            if (SentAway(w))
                opened.Add(w.Meta.Prefab ?? "");
        };
        for (var look = 0; look < 20; look++)
        {
            game.Host.Step(30);
            game.CloseWindows();
        }
        Assert.True(opened.Count == 1, string.Join(", ", opened));

        // Its icon opens it at once; a tap beside it sends it away unopened and unpaid.
        var icon = game.Lobby!.Node.GetComponentsInChildren<StarterBonusMainMenuIcon>().Single();
        game.TapNode(icon.Node.Find("Pivot")!);
        game.Host.RunUntil(() => Gift() is not null, 120);
        game.Host.Step(30);
        game.TapAwayWindows();
        Assert.Null(Gift());
        Assert.Equal(gems, game.Amount(Gem));
        Assert.NotNull(Part(game)!.CurrentBonus);

        // The next entries bring it back as their greeting, after the board's.
        Assert.True(
            game.EnterUntil(() => Gift() is not null, keep: w => w is UIFromConfWindow<UIStarterBonusRewardScreen>)
        );
        Assert.NotNull(game.Lobby);
        Assert.Equal(gems, game.Amount(Gem));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A player who sent the level 5 gift away until level 7 has two waiting: once the first is opened and its rewards
    // are closed, the second gift opens, each paid once, and only after the last the window names the next gift's level;
    // it never says the next gift waits at level 10 while one waits now.
    [Fact]
    public void A_second_waiting_gift_opens_after_the_first_rather_than_a_window_naming_a_later_level()
    {
        using var game = TestGame.New();
        ToLevel(game, 7);
        game.Restart(toBoard: false);
        Assert.Equal("5:Opened 7:Opened 10:Closed", Statuses(Part(game)!));
        UIFromConfWindow<UIStarterBonusRewardScreen>? Gift() =>
            game.Window<UIFromConfWindow<UIStarterBonusRewardScreen>>();
        UIFromConfWindow<UIStarterBonusMainScreen>? Info() => game.Window<UIFromConfWindow<UIStarterBonusMainScreen>>();
        Assert.True(
            game.EnterUntil(
                () => Gift() is not null,
                keep: w => w is UIFromConfWindow<UIStarterBonusRewardScreen>,
                inTown: true
            )
        );
        var (gems, energy) = (game.Amount(Gem), game.Amount(Energy));
        // Each gift says what it is for: the level whose gift it is, the fifth's too though the player is at the seventh.
        void OpenTheGift(int level)
        {
            game.Host.RunUntil(() => Gift() is { Visuals: not null }, 300);
            game.Host.Step(40);
            var reason = Gift()!.Visuals!.Find("Sheet/Reason/Label")!;
            Assert.True(reason.ActiveInHierarchy);
            Assert.Equal(
                $"For reaching level {level}, from the harbour folk",
                reason.GetComponent<Orvane.Engine.Text>()!.Value
            );
            for (var tap = 0; tap < 3; tap++)
                game.TapNode(Gift()!.Visuals!, "Sheet/Claim");
            game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 300);
            game.Host.Step(60);
            for (var i = 0; i < 10 && game.Window<RewardsWindow>() is not null; i++)
            {
                game.Host.Tap(new Vector2(20, 20));
                game.Host.Step(60);
            }
            Assert.Null(game.Window<RewardsWindow>());
        }

        OpenTheGift(5);
        Assert.Equal((gems + 5, energy + 50), (game.Amount(Gem), game.Amount(Energy)));
        game.Host.RunUntil(() => Gift() is not null || Info() is not null, 300);
        Assert.Null(Info());
        OpenTheGift(7);
        Assert.Equal((gems + 5, energy + 110), (game.Amount(Gem), game.Amount(Energy)));
        Assert.Equal("5:Taken 7:Taken 10:Closed", Statuses(Part(game)!));
        game.Host.RunUntil(() => Info() is { Visuals: not null }, 300);
        Assert.Null(Gift());
        Assert.Contains("level 10", game.Live<UIStarterBonusMainScreen>().Single().TextDescription.Value);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_rung_a_level_up_reaches_opens_and_the_top_rung_is_paid_before_the_event_ends()
    {
        using var game = TestGame.New();
        var part = Part(game)!;
        var activity = part.Activity;

        // Level 7 is reached while the gift of level 5 still waits: both open, the older is claimed first.
        ToLevel(game, 7);
        part.OnNewLevel(7, []);
        Assert.Equal("5:Opened 7:Opened 10:Closed", Statuses(part));
        Assert.Equal(5u, part.CurrentBonus!.CurLevel);
        Assert.Equal(10u, part.NextLevel);
        Assert.Equal([5, 50], part.ClaimReward().Select(r => r.amount));
        Assert.Equal(7u, part.CurrentBonus!.CurLevel);

        // At the top level the last gift is still there to claim; the event ends only once it is taken.
        ToLevel(game, 10);
        part.OnNewLevel(10, []);
        game.Host.Step(5);
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        Assert.Equal([200, 60], part.ClaimReward().Select(r => r.amount));
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        var gems = game.Amount(Gem);
        Assert.Equal([15, 100], part.ClaimReward().Select(r => r.amount));
        Assert.Equal(gems + 15, game.Amount(Gem));
        Assert.Equal(0u, part.NextLevel);
        game.Host.Step(5);
        Assert.Equal(EnumActivityState.ARCHIVE, activity.State);
        Assert.Empty(part.ClaimReward());

        // Once over, the one-time event never starts again.
        game.Restart(toBoard: false);
        Assert.Null(Part(game));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_player_who_starts_above_some_rungs_gets_them_open_and_the_icon_follows_the_ladder()
    {
        using var game = TestGame.New();
        ToLevel(game, 8);
        game.Restart(toBoard: false);
        var part = Part(game)!;
        Assert.Equal("5:Opened 7:Opened 10:Closed", Statuses(part));
        Assert.Equal(5u, part.CurrentBonus!.CurLevel);
        Assert.True(part.CanShowIcon());
        ToLevel(game, 11);
        part.OnNewLevel(11, []);
        Assert.False(part.CanShowIcon());
        Assert.Equal("5:Opened 7:Opened 10:Opened", Statuses(part));
    }

    // Two rungs may share a level: each keeps the status saved for it, so a taken one does not take its twin along.
    [Fact]
    public void Two_rungs_of_one_level_each_come_back_from_the_save_as_they_were()
    {
        using var game = TestGame.New();
        ToLevel(game, 5);
        ConfActivityStarterBonusReward Rung(uint level, long gems) =>
            new()
            {
                xp_level = level,
                rewards = [new ItemAmount { proto_id = ConfigHash.NumericId(Gem), amount = gems }],
            };
        var proto = new ProtoActivityStarterBonusPart { rewards = [Rung(5, 1), Rung(5, 2), Rung(7, 3)] };
        var activity = Part(game)!.Activity;
        ActivityStarterBonus Make() =>
            new(
                proto,
                activity,
                game.Factory,
                game.Factory.Get<XpLevel>(),
                game.Factory.Get<Orvane.Game.Analytics.Analytic>(),
                game.Factory.Get<Orvane.Game.Economy.IEconomics>()
            );

        var part = Make();
        part.Setup();
        Assert.Equal([1], part.ClaimReward().Select(r => r.amount));
        Assert.Equal("5:Taken 5:Opened 7:Closed", Statuses(part));
        var data = new DataGame();
        part.Save(data);
        part.Dispose();

        var loaded = Make();
        loaded.Load(data);
        loaded.Setup();
        Assert.Equal("5:Taken 5:Opened 7:Closed", Statuses(loaded));
        Assert.Equal([2], loaded.ClaimReward().Select(r => r.amount));
        Assert.Empty(loaded.ClaimReward());
        loaded.Dispose();
    }
}
