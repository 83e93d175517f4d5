using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.PaymentChain;
using Orvane.Game.Analytics;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.PaymentChain;

public sealed class PaymentChainTests
{
    private const string Energy = "@item/stocks/energy";
    private const string Gem = "@item/stocks/gem";

    internal static ActivityPaymentChainMilestonePart Start(TestGame game)
    {
        var manager = game.Factory.Get<IActivityManager>();
        if (manager.FindRunningActivityByType(EnumActivityType.PAYMENT_CHAIN) is null)
        {
            var proto = game.Factory.Get<IConfigs>().Get<ProtoActivity>("@offers/payment_chain/event");
            var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
            manager.DebugStartActivity(proto, now, now + 604800, false, 0, false);
        }
        game.Host.RunUntil(
            () =>
                manager.FindRunningActivityByType(EnumActivityType.PAYMENT_CHAIN)
                    is { State: EnumActivityState.ACTIVE },
            300
        );
        return manager
            .FindRunningActivityByType(EnumActivityType.PAYMENT_CHAIN)!
            .FindImplementation<ActivityPaymentChainMilestonePart>()!;
    }

    internal static PaymentChainController OpenChain(TestGame game, ActivityPaymentChainMilestonePart chain)
    {
        game.CloseWindows();
        chain.ShowWindowFromIcon();
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<PaymentChainScreen>>() is not null, 300);
        game.Host.Step(40);
        return game.Live<PaymentChainController>().Single();
    }

    internal static void TapStep(TestGame game, int view) =>
        game.TapNode(
            game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!,
            $"Sheet/Body/Chain/Step{view}/Take"
        );

    // Keeps every event it is handed, which makes the hub fire a new one each time.
    private sealed class Keeper : IAnalyticsReporter
    {
        public readonly List<AnalyticsEvent> Events = [];

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => Events.Add(e);

        public bool KeepsEvents => true;
    }

    // The chain waits for the starter gifts to be behind the player: level nine, or earlier a purchase, which puts the
    // starter pack away for good. A player at level seven who has bought nothing has no chain; once they buy, it opens.
    [Fact]
    public void A_player_who_has_bought_meets_the_chain_before_its_level()
    {
        using var game = TestGame.NewDeveloper();
        game.Give("@item/progress/level", 7 - game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
        game.Restart(toBoard: false);
        game.Host.Step(120);
        var manager = game.Factory.Get<IActivityManager>();
        Assert.Null(manager.FindRunningActivityByType(EnumActivityType.PAYMENT_CHAIN));

        game.BuyOnTestStore("tirra.gems.pouch");
        game.CloseWindows();
        // The town looks at the schedules again as the next minute of its clock begins.
        Assert
            .IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<Orvane.Core.GameTime>())
            .DebugAddTime(ScheduleWatch.CheckSeconds);
        game.Host.RunUntil(
            () =>
                manager.FindRunningActivityByType(EnumActivityType.PAYMENT_CHAIN)
                    is { State: EnumActivityState.ACTIVE },
            600
        );
        Assert.Equal(7, game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
    }

    // The chain's analytics hear its activity's state: once it turns active, an offer start goes out followed by the
    // chain's own start at its first step, each once, and a state it moves on to later sends neither again.
    [Fact]
    public void A_chain_that_starts_reports_its_start_once()
    {
        using var game = TestGame.NewDeveloper();
        var manager = game.Factory.Get<IActivityManager>();
        Assert.Null(manager.FindRunningActivityByType(EnumActivityType.PAYMENT_CHAIN));
        var recorder = new Keeper();
        game.Factory.Get<Analytic>().AddReporter(recorder);

        var chain = Start(game);
        game.Host.Step(10);
        var starts = recorder.Events.OfType<Orvane.Game.Analytics.Catalogue.EventOfferStart>().ToList();
        var steps = recorder.Events.OfType<Orvane.Game.Analytics.Catalogue.PaymentChain>().ToList();
        Assert.Single(starts);
        Assert.Equal(EnumBillingGoodsGroup.PaymentChain, starts[0].offer_type);
        Assert.Equal(chain.UniqId, starts[0].payment_chain_id);
        var start = Assert.Single(steps);
        Assert.Equal((byte)1, start.action);
        Assert.Equal(0u, start.step);
        Assert.True(recorder.Events.IndexOf(starts[0]) < recorder.Events.IndexOf(start));

        chain.Activity.ChangeState(EnumActivityState.FINISH);
        game.Host.Step(10);
        Assert.Single(recorder.Events.OfType<Orvane.Game.Analytics.Catalogue.EventOfferStart>());
        Assert.Empty(game.Errors);
    }

    // The chain's third step holds a gift box: the line under the chain says what it opens as, coins while no event
    // turns it, energy while the seaside fair runs, as the purse then gets.
    [Fact]
    public void The_line_under_the_chain_says_what_its_gift_box_opens_as_now()
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        OpenChain(game, chain);
        var hint = game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!.Find("Sheet/Body/GiftHint")!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(
            "A gift box opens as coins, or as energy while the seaside fair is on.",
            hint.Find("Label")!.GetComponent<Orvane.Engine.Text>()!.Value
        );

        var manager = game.Factory.Get<IActivityManager>();
        var fair = game.Factory.Get<IConfigs>().Get<ProtoActivity>("@liveops/event_board/event");
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        manager.DebugStartActivity(fair, now, now + 86400, false, 0, false);
        game.Host.RunUntil(
            () => manager.FindRunningActivityByType(EnumActivityType.M2_EVENT) is { State: EnumActivityState.ACTIVE },
            300
        );
        OpenChain(game, chain);
        hint = game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!.Find("Sheet/Body/GiftHint")!;
        Assert.Equal(
            "While the seaside fair is on, a gift box opens as energy for its stall.",
            hint.Find("Label")!.GetComponent<Orvane.Engine.Text>()!.Value
        );
        var gift = game.Factory.Get<IConfigs>().Get<ConfBase>("@item/gifts/harbour_gift").id;
        var energy = game.Amount(Energy);
        using (
            var transaction = game
                .Factory.Get<Orvane.Game.Economy.IEconomics>()
                .GetContext(new Orvane.Game.Analytics.Catalogue.EventDebug().ToEconomics())
        )
            transaction.Add(gift, 30);
        Assert.Equal(energy + 30, game.Amount(Energy));
    }

    [Fact]
    public void Fixed_steps_come_first_then_the_cycled_steps_repeat()
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        Assert.Equal(6, chain.GetMainMilestonesCount());
        var kinds = Enumerable.Range(0, 12).Select(i => chain.GetMilestone(i)!.IsPaid ? "P" : "F");
        Assert.Equal("FPFFPF" + "FPF" + "FPF", string.Concat(kinds));
        Assert.Same(chain.GetMilestone(6), chain.GetMilestone(9));
        Assert.Null(chain.GetMilestone(-1));
        Assert.Equal("???", chain.GetMilestone(0)!.PriceText);
        Assert.Equal("$1.99", chain.GetMilestone(1)!.PriceText);
    }

    [Fact]
    public void A_free_step_pays_at_once_a_paid_one_after_its_purchase_and_the_seven_views_move_on()
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        var controller = OpenChain(game, chain);
        var views = controller._elements.ToList();
        Assert.Equal(7, views.Count);
        Assert.True(views[0].IsCurrent.Value);
        Assert.False(views[1].IsCurrent.Value);

        // A step that is not the current one only says so.
        var energy = game.Amount(Energy);
        TapStep(game, 1);
        Assert.Equal(0, chain.CurrentMilestoneIndex);

        // The free step is tapped as TapStep does, watching every frame from the tap on for the taken gift's badge.
        var take = game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!.Find("Sheet/Body/Chain/Step0/Take")!;
        game.Host.TapWhenReady(game.ScreenOfRect(take), take);
        // The taken gift's badge rises over the chain with the gift's picture and count, swinging round to face the
        // player as it comes: edge on at first, its square face full on once it has turned.
        TweenClaimRewardVfx? badge = null;
        for (var i = 0; i < 120 && badge is null; i++)
        {
            game.Host.Step(1);
            badge = game.Live<TweenClaimRewardVfx>().SingleOrDefault(b => b.Node.ActiveInHierarchy);
        }
        Assert.NotNull(badge);
        Assert.InRange(Squareness(badge), 0f, 0.6f);
        Assert.Equal(energy + 20, game.Amount(Energy));
        Assert.Equal(1, chain.CurrentMilestoneIndex);
        Assert.True(controller.AnimationRunning);
        Assert.Equal(("common/icons/energy", "20"), (badge.Icon.Value, badge.CounterText.Value));
        Assert.NotNull(badge.Node.Find("Badge/Icon")!.GetComponent<Orvane.Engine.Image>()!.Sprite);
        game.Host.StepSeconds(0.4);
        Assert.Equal(1f, Squareness(badge), 0.02f);
        game.Host.RunUntil(() => !controller.AnimationRunning, 600);
        game.Host.Step(30);
        // The views turned one place: the second is now current, the taken one shows the step seven places on.
        Assert.Same(views[1], controller._elements[0]);
        Assert.True(views[1].IsCurrent.Value);
        Assert.Same(views[0], controller._elements[6]);
        Assert.Equal(7, views[0].Index);

        // The paid step moves the chain only once its purchase is through; its rewards show in the reward window first.
        var gems = game.Amount(Gem);
        game.TapNode(game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!, "Sheet/Body/Chain/Step1/Take");
        Assert.True(game.AnswerTestStore());
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 600);
        // Titled with the chain's name and with nothing more to say, the window sets its ribbon just over the rewards.
        game.Host.Step(30);
        var shown = game.Window<RewardsWindow>()!.Visuals!;
        var ribbon = shown.Find("Sheet/Panel/Title")!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var row = shown.Find("Sheet/Panel/Rewards")!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        Assert.InRange(ribbon.Y - row.YMax, 0, ribbon.Height / 4);
        Assert.Equal(2, chain.CurrentMilestoneIndex);
        Assert.Equal(gems + 90, game.Amount(Gem));
        Assert.False(controller.AnimationRunning);
        for (var i = 0; i < 10 && game.Window<RewardsWindow>() is not null; i++)
        {
            game.Host.Tap(new Vector2(20, 20));
            game.Host.Step(60);
        }
        game.Host.RunUntil(() => !controller.AnimationRunning && controller._elements[0] == views[2], 600);
        Assert.True(views[2].IsCurrent.Value);
        Assert.NotNull(game.Window<UIFromConfWindow<PaymentChainScreen>>());

        // The index is kept across a restart.
        game.CloseWindows();
        game.Restart(toBoard: false);
        Assert.Equal(2, Start(game).CurrentMilestoneIndex);
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // A step under its lock shows its price on a faded quiet button, which only says why when tapped; the current
    // step alone has the bright button to take it.
    [Fact]
    public void Only_the_current_step_shows_the_button_that_takes_it()
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        OpenChain(game, chain);
        var shown = game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!.Find("Sheet/Body/Chain")!;
        var looks = Enumerable
            .Range(0, 6)
            .Select(i => shown.Find($"Step{i}")!)
            .Select(step =>
            {
                var take = step.Find("Take")!;
                var caption = take.Find(take.Find("Caption")!.ActiveInHierarchy ? "Caption" : "LockedCaption")!;
                return (
                    Locked: step.Find("Lock")!.ActiveInHierarchy,
                    Sprite: take.GetComponent<Orvane.Engine.Image>()!.Sprite?.Path,
                    Caption: caption.Name,
                    Price: caption.GetComponent<Orvane.Engine.Text>()!.Value
                );
            })
            .ToList();
        Assert.Equal([false, true, true, true, true, true], looks.Select(l => l.Locked));
        Assert.All(looks, l => Assert.Equal(l.Locked ? "LockedCaption" : "Caption", l.Caption));
        Assert.All(looks, l => Assert.EndsWith(l.Locked ? "button_quiet" : "button_go", l.Sprite));
        Assert.Equal("$1.99", looks[1].Price);
        TapStep(game, 1);
        Assert.Equal(0, chain.CurrentMilestoneIndex);
    }

    // The words that say a step waits for the ones before it stand over the step tapped, wherever it is in the chain.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_step_tapped_out_of_turn_says_so_beside_itself(int view)
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        OpenChain(game, chain);
        var step = game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!.Find($"Sheet/Body/Chain/Step{view}")!;

        TapStep(game, view);
        game.Host.Step(3);

        var words = Orvane.UIKit.Animators.UIStandaloneFText.At(step);
        Assert.NotNull(words);
        Assert.Equal("Take the steps before this one first!", words.Message);
        var at = words.Node.Position;
        var rect = step.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        Assert.True(rect.Contains(new Vector2(at.X, at.Y)), $"the words at {at} stand off the step at {rect}");
        Assert.Equal(0, chain.CurrentMilestoneIndex);
    }

    [Fact]
    public void A_paid_step_is_reported_with_the_rewards_it_gave()
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        var reported = new List<(EnumContext, uint, List<(uint, long)>)>();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(new Recorder(reported));
        Assert.True(chain.TryClaimReward());
        var gems = game.Amount(Gem);

        Assert.False(chain.TryClaimReward());
        Assert.True(game.AnswerTestStore());
        game.Host.RunUntil(() => chain.CurrentMilestoneIndex == 2, 600);

        Assert.Equal(gems + 90, game.Amount(Gem));
        var gem = game.Factory.Get<IConfigs>().Get<ConfBase>(Gem).id;
        Assert.Equal(
            [(EnumContext.PaymentChainFree, 1u), (EnumContext.PaymentChainPaid, 2u)],
            reported.Select(r => (r.Item1, r.Item2))
        );
        Assert.Contains((gem, 90L), reported[1].Item3);
    }

    // A game killed as a paid step's purchase is granted, its goods not yet written, finds the store's payment
    // again at the next start: the payment is delivered there once and moves the chain on by its one step.
    [Fact]
    public void A_paid_step_bought_as_the_game_is_killed_is_delivered_once_at_the_next_start_and_moves_the_chain()
    {
        using var game = TestGame.NewDeveloper();
        var chain = Start(game);
        Assert.True(chain.TryClaimReward());
        game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        var gems = game.Amount(Gem);
        Assert.False(chain.TryClaimReward());
        TestGame.FileSnapshot? killed = null;
        void Kill(BillingSuccessEvent _) => killed ??= game.FilesNow();
        EventBus.Subscribe<BillingSuccessEvent>(Kill);
        Assert.True(game.AnswerTestStore());
        EventBus.Unsubscribe<BillingSuccessEvent>(Kill);

        game.KillAndStart(killed ?? throw new Xunit.Sdk.XunitException("the purchase was never granted"));
        game.Host.RunUntil(() => game.Amount(Gem) != gems, 600);
        game.Host.Step(120);
        Assert.Equal((gems + 90, 2), (game.Amount(Gem), Start(game).CurrentMilestoneIndex));
    }

    // Events are reused once sent, so what they carried is copied as they come.
    private sealed class Recorder(List<(EnumContext, uint, List<(uint, long)>)> reported)
        : Orvane.Game.Analytics.IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e)
        {
            if (e is Orvane.Game.Analytics.Catalogue.EventPaymentChainReward chain)
                reported.Add(
                    (chain.economics_context, chain.subcontext, [.. chain.res_received.Select(r => (r.id, r.amount))])
                );
        }
    }

    // How wide the badge is drawn against its height, 1 for its square face turned full to the player.
    private static float Squareness(TweenClaimRewardVfx badge)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        badge.Node.Find("Badge")!.GetComponent<Orvane.Engine.RectTransform>()!.GetWorldCorners(c);
        return Vector2.Distance(new(c[0].X, c[0].Y), new(c[3].X, c[3].Y))
            / Vector2.Distance(new(c[0].X, c[0].Y), new(c[1].X, c[1].Y));
    }
}
