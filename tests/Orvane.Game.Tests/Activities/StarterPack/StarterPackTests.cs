using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.StarterPack;
using Orvane.Game.Levels;
using Orvane.Game.Payments;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.StarterPack;

public sealed class StarterPackTests
{
    private const string Gem = "@item/stocks/gem";
    private const string Level = "@item/progress/level";
    private const string Event = "@liveops/starter_pack/event";

    private static StarterPackActivityPart? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.STARTER_PACK)
            ?.FindImplementation<StarterPackActivityPart>();

    private static void ToLevel(TestGame game, long level) =>
        game.Give(Level, level - game.Factory.Get<XpLevel>().CurrentLevel);

    private static GameTimeBridge Clock(TestGame game) => Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());

    // The developer's local store takes test payments without a server, which is all these rules need.
    private static TestGame AtLevel(long level)
    {
        var game = TestGame.NewDeveloper();
        ToLevel(game, level);
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => Part(game) is { Activity.State: EnumActivityState.ACTIVE }, 300);
        return game;
    }

    [Fact]
    public void The_pack_waits_for_its_opening_level_and_shows_after_a_new_level()
    {
        using var game = TestGame.NewDeveloper();
        game.Host.Step(30);
        Assert.Null(Part(game));

        ToLevel(game, 6);
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => Part(game) is { Activity.State: EnumActivityState.ACTIVE }, 300);
        var part = Part(game)!;
        Assert.Equal("tirra.starter.deckhand", part.CurrentSku);
        Assert.Equal((uint)EnumOfferId.StarterPack1, part.OfferProtoId);
        Assert.True(part.Timer.Value > TimeSpan.FromHours(23));

        // A new level queues the pack's window; that showing does not count, so the board's return may show it again.
        // As a sale it greets like an event: never behind the new level's window, but on one of the next entries.
        game.CloseWindows();
        game.Give("@item/progress/xp", game.Factory.Get<XpLevel>().OpeningPriceXP.Value);
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step(30);
            Assert.Null(game.Window<UIFromConfWindow<StarterPackScreen>>());
            game.CloseWindows();
        }
        Assert.True(
            game.EnterUntil(
                () => game.Window<UIFromConfWindow<StarterPackScreen>>() is not null,
                keep: w => w is UIFromConfWindow<StarterPackScreen>
            )
        );
        var window = game.Window<UIFromConfWindow<StarterPackScreen>>()!;
        game.Host.Step(30);
        var screen = game.Live<StarterPackScreen>().Single();
        Assert.Equal(
            "$0.99",
            window.Visuals!.Find("Sheet/Body/Buy/Caption")!.GetComponent<Orvane.Engine.Text>()!.Value
        );
        Assert.Equal(3, screen.Items.Value.Count);
        // The offer's sticker stands on the chest with its two lines.
        Assert.True(window.Visuals.Find("Sheet/Body/Sticker/Face")!.ActiveInHierarchy);
        string Line(string name) =>
            window.Visuals.Find("Sheet/Body/Sticker/Face/" + name)!.GetComponent<Orvane.Engine.Text>()!.Value;
        Assert.Equal(("Once", "only"), (Line("Line1"), Line("Line2")));
        Assert.False(part.WasOpenedAlready);
        window.Close();
        Assert.Empty(game.Errors);
    }

    // The pack's icon in the town counts down its time on sale and opens the pack on a tap.
    [Fact]
    public void The_pack_s_town_icon_counts_down_its_sale_and_opens_the_pack()
    {
        using var game = AtLevel(6);
        // The town's greetings come first; the player sends each away.
        for (var i = 0; i < 10; i++)
        {
            game.Host.Step(30);
            game.CloseWindows();
        }
        var part = Part(game)!;
        var icon = Assert.Single(game.Live<StarterPackMainMenuIcon>());
        Assert.Same(
            part.Activity.FindImplementation<ActivityFinish>(),
            icon.Node.GetComponent<ActivityFinishHolder>()!.Model
        );
        Assert.Matches(@"^\d\d:\d\d", icon.Node.Find("Pivot/Timer/Label")!.GetComponent<Orvane.Engine.Text>()!.Value);

        game.TapNode(icon.Node.Find("Pivot")!);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<StarterPackScreen>>() is not null, 300);
        Assert.NotNull(game.Window<UIFromConfWindow<StarterPackScreen>>());
        Assert.True(part.WasOpenedAlready);
        Assert.Empty(game.Errors);
    }

    [Theory]
    // The walk keeps a seen pack while the level is within its limit and moves at most one pack past the last one
    // shown; the last pack has no limit.
    [InlineData(7, -1, 0)]
    [InlineData(13, 0, 1)]
    [InlineData(13, -1, 0)]
    [InlineData(25, 1, 2)]
    [InlineData(25, 2, 2)]
    public void The_offer_is_the_first_pack_that_fits_or_that_was_never_shown(long level, int lastSeen, int expected)
    {
        using var game = AtLevel(7);
        var part = Part(game)!;
        ToLevel(game, level);
        var row = new DataGame
        {
            starter_pack = new DataStarterPack { last_seen_offer_index = lastSeen, sku = "" },
        };
        part.Load(row);
        Assert.True(part.TryGetCurrentAvailableOffer(out var item));
        Assert.Equal(expected, part.LastSeenOfferIndex);
        Assert.Same(
            game.Factory.Get<IConfigs>().Get<ProtoStarterPackActivityPart>("@liveops/starter_pack/pack").offers[
                expected
            ],
            item
        );
    }

    [Fact]
    public void With_no_pack_fitting_any_more_the_part_has_no_offer_rather_than_the_last_one()
    {
        using var game = AtLevel(7);
        var part = Part(game)!;
        Assert.NotNull(part.CurrentOffer);
        var last = game.Factory.Get<IConfigs>().Get<ProtoStarterPackActivityPart>("@liveops/starter_pack/pack").offers[
            ^1
        ];
        var limit = last.max_level;
        last.max_level = 20;
        try
        {
            part.Load(
                new DataGame
                {
                    starter_pack = new DataStarterPack { last_seen_offer_index = 2, sku = "" },
                }
            );
            ToLevel(game, 25);
            // The catalogue rebuilt is one of the moments the offer is chosen again.
            EventBus.Fire(new Orvane.IAP.OffersStoreInitedEvent());
            game.Host.Step(5);

            Assert.Null(part.CurrentOffer);
            Assert.Null(part.CurrentItem);
            Assert.Equal("", part.CurrentSku);
            Assert.Equal(0u, part.OfferProtoId);
            Assert.False(part.StarterPack3Active.Value);
        }
        finally
        {
            last.max_level = limit;
        }
    }

    [Fact]
    public void An_unsold_pack_rests_then_comes_back_with_the_next_pack_and_a_purchase_ends_it_for_good()
    {
        using var game = AtLevel(13);
        var part = Part(game)!;
        var activity = part.Activity;
        // Level 13 is past the first pack's limit, but the first pack was never shown: it comes first.
        Assert.Equal("tirra.starter.deckhand", part.CurrentSku);

        Clock(game).DebugAddTime(86400 + 1);
        game.Host.Step(5);
        Assert.Equal(EnumActivityState.FINISH, activity.State);
        Assert.Equal("", part.CurrentSku);
        // A day's rest, then the second pack.
        Clock(game).DebugAddTime(86400 + 1);
        game.Host.Step(5);
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        Assert.Equal("tirra.starter.boatswain", part.CurrentSku);

        // Another offer bought meanwhile does not end the pack; buying the pack does.
        game.BuyOnTestStore("tirra.gems.pouch");
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 300);
        game.CloseWindows();
        game.Host.Step(10);
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        part.OpenWindow();
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<StarterPackScreen>>() is not null, 300);
        game.Host.Step(20);
        var gems = game.Amount(Gem);
        game.TapNode(game.Window<UIFromConfWindow<StarterPackScreen>>()!.Visuals!, "Sheet/Body/Buy");
        Assert.True(game.AnswerTestStore());
        game.Host.RunUntil(() => activity.State != EnumActivityState.ACTIVE, 300);
        // The pack's window goes once the purchase's own windows have come and gone, which load off the frame loop.
        Assert.True(game.RunReal(() => game.Window<UIFromConfWindow<StarterPackScreen>>() is null, 30));
        game.Host.Step(10);
        Assert.Equal(gems + 140, game.Amount(Gem));
        Assert.Equal(EnumActivityState.ARCHIVE, activity.State);
        Assert.Null(Part(game));
        // The local store answers at once, before the purchase spinner has loaded: it warns, and nothing fails.
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));

        // A payer is never offered a pack again.
        game.CloseWindows();
        game.Restart(toBoard: false);
        game.Host.Step(30);
        Assert.Null(Part(game));
    }

    // The game killed as soon as the purchase's goods are written, before the pack has put itself away, or after a
    // save taken as the bought pack finishes or as it is put away a round later (the saved state is still the finished
    // one): the next start finds the goods and the purchase, and the once-only pack is not on sale again.
    [Theory]
    [InlineData(EnumActivityState.NONE)]
    [InlineData(EnumActivityState.FINISH)]
    [InlineData(EnumActivityState.ARCHIVE)]
    public void A_pack_bought_just_before_the_game_is_killed_is_not_sold_again(EnumActivityState savedAsItBecomes)
    {
        using var game = AtLevel(6);
        game.TapAwayWindows();
        var gems = game.Amount(Gem);
        var activity = Part(game)!.Activity;
        // Saved once the state is FINISH: as the pack has just become so, or as it is about to leave it.
        TestGame.FileSnapshot? saved = null;
        void SaveAs(EnumActivityState becomes)
        {
            if (becomes != savedAsItBecomes || saved is not null)
                return;
            Assert.Equal(EnumActivityState.FINISH, activity.State);
            game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
            saved = game.FilesNow();
        }
        activity.OnStateCompletelyChanged += SaveAs;
        activity.OnStateChange += state =>
        {
            if (state == EnumActivityState.ARCHIVE)
                SaveAs(state);
        };
        Part(game)!.OpenWindow();
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<StarterPackScreen>>() is not null, 300);
        game.Host.Step(20);
        game.TapNode(game.Window<UIFromConfWindow<StarterPackScreen>>()!.Visuals!, "Sheet/Body/Buy");
        Assert.True(game.AnswerTestStore());
        game.Host.RunUntil(() => game.Amount(Gem) == gems + 60, 300);
        if (savedAsItBecomes != EnumActivityState.NONE)
        {
            game.Host.RunUntil(() => activity.State == EnumActivityState.ARCHIVE, 300);
            game.KillAndStart(saved ?? throw new Xunit.Sdk.XunitException("the pack never became " + savedAsItBecomes));
        }
        else
            game.KillAndStart();
        // The finished pack is put away on a pass of its own after the start, whose steps may wait on work off the
        // frame loop: it is waited for in frames, and must be gone before any window could sell it again.
        game.Host.Step(60);
        game.Host.RunUntil(() => Part(game) is null || game.Live<StarterPackScreen>().Any(), 600);
        Assert.Equal(gems + 60, game.Amount(Gem));
        Assert.Null(Part(game));
        Assert.Empty(game.Live<StarterPackScreen>());
    }

    // Another offer bought while the pack runs leaves the pack on sale, through a new level and a restart alike: only
    // the pack's own purchase ends it.
    [Fact]
    public void Another_offer_bought_while_the_pack_runs_leaves_it_on_sale_through_a_level_and_a_restart()
    {
        using var game = AtLevel(6);
        game.TapAwayWindows();
        var sku = Part(game)!.CurrentSku;
        game.BuyOnTestStore("tirra.gems.pouch");
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 300);
        game.CloseWindows();

        game.Give("@item/progress/xp", game.Factory.Get<XpLevel>().OpeningPriceXP.Value);
        game.Host.Step(10);
        Assert.Equal((EnumActivityState.ACTIVE, sku), (Part(game)?.Activity.State, Part(game)?.CurrentSku));
        game.CloseWindows();
        game.Restart(toBoard: false);
        game.Host.Step(60);
        Assert.Equal((EnumActivityState.ACTIVE, sku), (Part(game)?.Activity.State, Part(game)?.CurrentSku));
    }

    [Fact]
    public void A_bought_pack_shows_what_it_brought_before_the_greetings_still_waiting_their_turn()
    {
        using var game = AtLevel(6);
        game.TapAwayWindows();
        // An event's greeting still waiting its turn: after the town's first greetings the next ones are spaced out.
        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        var greeted = false;
        scheduler.Add(
            () => true,
            () =>
                new Orvane.UIKit.Popups.Steps.UIStepTaskAction(() =>
                {
                    greeted = true;
                    return Task.CompletedTask;
                }),
            EnumUISchedulerPreset.THUNDER_WELCOME,
            Orvane.UIKit.Popups.UIContextFlags.AnyState
        );
        Assert.NotEmpty(scheduler.Context.Items);
        var part = Part(game)!;
        part.OpenWindow();
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<StarterPackScreen>>() is not null, 300);
        game.Host.Step(20);
        var gems = game.Amount(Gem);

        game.TapNode(game.Window<UIFromConfWindow<StarterPackScreen>>()!.Visuals!, "Sheet/Body/Buy");
        Assert.True(game.AnswerTestStore());
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 600);

        var shown = game.Window<Orvane.Game.Rewards.RewardsWindow>()!;
        Assert.False(greeted);
        var gemId = game.Factory.Get<IConfigs>().Get<ConfBase>(Gem).id;
        Assert.Contains(shown.Rewards.Value, r => r.ProtoId == gemId && r.Amount == 60);
        Assert.Equal(gems + 60, game.Amount(Gem));
        game.TapAwayWindows();
        Assert.Equal(gems + 60, game.Amount(Gem));
    }
}
