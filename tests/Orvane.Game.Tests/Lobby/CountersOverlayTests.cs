/*
 * Covers the overlay of item counters that comes up while rewards fly: who opens it, where it
 * stands, what it counts and when it closes. Most tests start a flight through Fly and step the
 * host while its task runs. Others open the overlay through Open and act as its holders with
 * SetHolderState. Each flight counts as a holder, and the overlay leaves some time after the last
 * one is gone.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Game.Lobby;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Lobby;

public sealed class CountersOverlayTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";

    /// <summary>
    /// Only shows the coins flying and books nothing: a test that wants the stock to grow calls
    /// Give first. The task needs frames to finish, so the caller has to step the host.
    /// </summary>
    private static Task Fly(TestGame game, long coins, CancellationToken token = default) =>
        RewardsVFX.FlyRewardsToOverlayCounters(
            game.Factory,
            [new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = coins }],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.CompleteQuest,
            token
        );

    /// <summary>
    /// A screen can still be listed after its node is destroyed, so those are filtered out and an
    /// empty list means no overlay is left.
    /// </summary>
    private static List<UILobbyCountersOverlayScreen> Overlays(TestGame game) =>
        game.Live<UILobbyCountersOverlayScreen>().Where(s => !s.IsDestroyed).ToList();

    [Fact]
    public void Coins_fly_to_an_overlay_that_slides_in_counts_them_and_closes_itself_after_the_last_flight()
    {
        using var game = TestGame.New();
        // With gems in the purse, counting it twice would double the figure checked below.
        game.Give(Gem, 1005);
        // Read before the grant, so that before + 10 is the stock expected both while the coins
        // fly and after they land.
        var before = game.Amount(Coin);
        game.Give(Coin, 10);
        var flight = Fly(game, 10);
        game.Host.Step(4);
        var overlay = Assert.Single(Overlays(game));
        Assert.Equal(1, overlay.Holders);
        Assert.True(overlay.IsShown);
        Assert.False(overlay.IsM2Field);
        // Board items aim at the way to the board, the merge button that shows here.
        Assert.True(overlay.Node.Find("Ui/Bottom/Content/Play")!.ActiveInHierarchy);
        Assert.Same(
            overlay.Node.Find("Ui/Bottom/Content/Play")!.GetComponent<MergeButtonWidget>(),
            overlay.ItemFlyTargetResolver!.Resolve(ConfigHash.NumericId(Orvane.Game.Tweaks.Tweaks.TestRewardItemPath))
        );
        // The overlay shows the stock it found when it opened, the grant already booked.
        var counter = overlay.Node.GetComponentsInChildren<MoneyItemAmountWidget>().Single();
        Assert.Equal(before + 10, counter.Model!.Amount.Value);
        // Free and bought gems are one item here, so the gems counter shows the purse once, not twice.
        var gems = overlay.Node.GetComponentsInChildren<CrystalItemAmountWidget>().Single();
        Assert.Equal(game.Amount(Gem), gems.Model!.Amount.Value);

        game.Host.RunUntil(() => flight.IsCompleted, 600);
        Assert.True(flight.IsCompletedSuccessfully);
        // Still before + 10: landing coins must not be added on top of a grant the counter already
        // shows.
        Assert.Equal(before + 10, counter.Model.Amount.Value);
        Assert.Equal(0, overlay.Holders);
        Assert.True(overlay.IsShown);

        // It waits out its hide delay, slides out and only then closes its window.
        game.Host.StepSeconds(0.9);
        Assert.True(overlay.IsShown);
        // Counted from the end of the flight, the panels are still in at 0.9 s, on their way out
        // at 1.2 s, and the window is closed by 1.7 s.
        game.Host.StepSeconds(0.3);
        Assert.False(overlay.IsShown);
        Assert.False(overlay.IsClosed);
        game.Host.StepSeconds(0.5);
        Assert.True(overlay.IsClosed);
        // Closing and destroying are separate steps, so some frames pass before the overlay is
        // expected to be gone.
        game.Host.Step(60);
        Assert.Empty(Overlays(game));
        Assert.Empty(game.Errors);
    }

    // An event's window pays its prizes as it opens; the overlay that comes up for their flight is no window of the
    // player's, so the back key goes past it to the window it flies over, as soon as the overlay comes and while it stays.
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_back_press_while_prizes_fly_closes_the_window_they_fly_from(int framesIntoTheFlight)
    {
        using var game = TestGame.New();
        var conf = new ConfUIWindow { prefab = "common/dialog", hardware_back_close = true };
        // The test class serves as the type argument because nothing here asks the window for a
        // screen component.
        var window = game.Host.Run(
            Orvane.Game.Windows.UIFromConfWindow<CountersOverlayTests>.OpenAsync(game.Factory, conf, []),
            120
        )!;
        game.Host.Step(40);
        var flight = Fly(game, 10);
        // One frame catches the overlay just as it comes up, twenty frames when it has been there
        // for a while.
        game.Host.Step(framesIntoTheFlight);
        Assert.Single(Overlays(game));

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.RunUntil(() => flight.IsCompleted, 600);
        game.Host.Step(60);
        // The visuals being gone shows that the back press reached the dialog and did not stop at
        // the overlay above it.
        Assert.Null(window.Visuals);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Fly_outs_started_together_share_one_overlay_even_when_a_waiting_one_gives_up()
    {
        using var game = TestGame.New();
        using var giveUp = new CancellationTokenSource();
        var first = Fly(game, 5);
        var waiting = Fly(game, 5, giveUp.Token);
        // Cancelled before any frame has run, so the second flight gives up while the shared
        // overlay is still on its way.
        giveUp.Cancel();
        var third = Fly(game, 5);
        // The cancelled flight only has to end, in whatever state; the other two must also
        // succeed.
        game.Host.RunUntil(() => first.IsCompleted && third.IsCompleted && waiting.IsCompleted, 900);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(third.IsCompletedSuccessfully);
        var overlay = Assert.Single(game.Live<UILobbyCountersOverlayScreen>());
        // A hold left behind by the cancelled flight would show here and would keep the overlay
        // open for good.
        Assert.Equal(0, overlay.Holders);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Rewards_a_window_claims_for_itself_open_no_overlay()
    {
        using var game = TestGame.New();
        var home = RewardsVFX.GetFlyTargetResolver(game.Factory)!;
        // The registration is made through a static call that takes no game, so the finally block
        // undoes it even when an assertion fails, before another test could meet it.
        RewardsVFX.RegisterRewardsCustomResolver(home, [ConfigHash.NumericId(Coin)]);
        try
        {
            var flight = Fly(game, 3);
            game.Host.RunUntil(() => flight.IsCompleted, 600);
            Assert.True(flight.IsCompletedSuccessfully);
            Assert.Empty(game.Live<UILobbyCountersOverlayScreen>());
        }
        finally
        {
            RewardsVFX.UnRegisterRewardsCustomResolver(home);
        }
    }

    [Fact]
    public void An_overlay_without_holders_closes_at_once_and_holders_keep_it_until_the_last_leaves()
    {
        using var game = TestGame.New();
        var registry = game.Factory.Get<ItemAmountWidgetRegistry>();
        // Nobody takes hold of this overlay, so it closes within two frames without waiting out
        // the hide delay.
        var idle = Open(game);
        game.Host.Step(2);
        Assert.True(idle.IsClosed);

        var overlay = Open(game);
        overlay.SetHolderState(true);
        // Holders are counted, not flagged: after two calls with true, one with false leaves one
        // holder, and the overlay outlasts the 2 s that follow.
        overlay.SetHolderState(true);
        game.Host.Step(2);
        Assert.True(overlay.IsShown);
        overlay.SetHolderState(false);
        game.Host.StepSeconds(2);
        Assert.True(overlay.IsShown);
        overlay.SetHolderState(false);
        // The delay starts when the last holder leaves; the overlay is still shown at 0.9 s and
        // hidden at 1.1 s.
        game.Host.StepSeconds(0.9);
        Assert.True(overlay.IsShown);
        game.Host.StepSeconds(0.2);
        Assert.False(overlay.IsShown);

        // A holder that comes while the panels slide out brings them back instead of a new window.
        overlay.SetHolderState(true);
        game.Host.Step(2);
        Assert.True(overlay.IsShown);
        Assert.False(overlay.IsClosed);
        Assert.True(registry.Count > 0);
    }

    [Fact]
    public void On_the_board_only_the_top_panel_comes_and_board_items_aim_at_the_board_box()
    {
        using var game = TestGame.OnBoard();
        // No flight is needed for the overlay to tell where it is: it opens over the board and
        // sets up its panels for that.
        var overlay = Open(game);
        overlay.SetHolderState(true);
        game.Host.Step(2);
        Assert.True(overlay.IsM2Field);
        Assert.True(overlay.Node.Find("Ui/Top")!.ActiveSelf);
        Assert.False(overlay.Node.Find("Ui/Bottom")!.ActiveSelf);
        var board = overlay.Node.Find("Ui/BoardBox")!.GetComponent<MergeButtonWidget>();
        // On the board the target is the widget on BoardBox, where in the lobby it is the one on
        // the Play button.
        Assert.Same(
            board,
            overlay.ItemFlyTargetResolver!.Resolve(ConfigHash.NumericId(Orvane.Game.Tweaks.Tweaks.TestRewardItemPath))
        );
        Assert.True(board!.Node.ActiveSelf);
    }

    // In their place and at their size, in a tall window as beside a wide board, where the counters are smaller and
    // stand left of it.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Over_the_board_the_overlay_stands_in_for_the_board_counters_and_both_count_what_flew(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height);
        game.Play();
        var hud = Assert.Single(game.Live<Orvane.Game.Board.Screen.UIM2Hud>());
        var boardCoins = hud.Counters!.GetComponentsInChildren<MoneyItemAmountWidget>().Single();
        // Measured now, because the overlay switches the board's own counters off while it stands
        // in for them.
        var place = RectOf(boardCoins.Node);
        var before = game.Amount(Coin);
        // A window that waits for its Collect tap keeps its grants off the counters until they fly.
        var held = true;
        // The hold is not lifted in this test, so the ten coins can reach the board's counter only
        // by way of the flight.
        game.Factory.Get<ItemAmountWidgetRegistry>().HoldAdds(() => held);
        game.Give(Coin, 10);
        var flight = Fly(game, 10);
        game.Host.Step(4);
        var overlay = Assert.Single(Overlays(game));
        Assert.True(overlay.IsShown);
        Assert.False(hud.Counters.ActiveSelf);
        // Gives the panels time to slide in, since a rectangle measured on the way would be off
        // its final place.
        game.Host.StepSeconds(0.4);
        var coins = RectOf(overlay.Node.GetComponentsInChildren<MoneyItemAmountWidget>().Single().Node);
        // Centre and height may each differ by less than a tenth of the counter's height, which
        // scales the tolerance with the window size.
        Assert.True(
            Vector2.Distance(coins.Center, place.Center) < place.Height / 10
                && MathF.Abs(coins.Height - place.Height) < place.Height / 10,
            $"the overlay's coins stand at {coins}, the board's at {place}"
        );
        // Board items land on the board's own box, wherever the board has put it.
        var box = RectOf(overlay.Node.Find("Ui/BoardBox")!);
        var boardBox = RectOf(hud.InventoryBox!);
        Assert.True(
            Vector2.Distance(box.Center, boardBox.Center) < boardBox.Height / 10,
            $"board items land at {box}, the board's box stands at {boardBox}"
        );

        game.Host.RunUntil(() => flight.IsCompleted, 600);
        // Two seconds cover the hide delay and the slide, after which the board has its own
        // counters back with the flown coins in them.
        game.Host.StepSeconds(2);
        Assert.True(overlay.IsClosed);
        Assert.True(hud.Counters.ActiveSelf);
        Assert.Equal(before + 10, boardCoins.Model!.Amount.Value);
        Assert.Empty(game.Errors);
    }

    private static Orvane.Engine.Rect RectOf(Orvane.Engine.Node node) =>
        node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;

    /// <summary>
    /// Opens the overlay from the same config entry that reward flights use. It comes back without
    /// a holder, so a test that wants to keep it must call SetHolderState(true) before stepping
    /// further.
    /// </summary>
    private static UILobbyCountersOverlayScreen Open(TestGame game)
    {
        var conf = game.Factory.Get<IConfigs>().Get<ConfUIWindow>(RewardsVFX.LobbyCountersScreenConfig);
        var window = game.Host.Run(
            Orvane.Game.Windows.UIFromConfWindow<UILobbyCountersOverlayScreen>.OpenAsync(game.Factory, conf, []),
            300
        )!;
        return window.Visuals!.GetComponent<UILobbyCountersOverlayScreen>()!;
    }
}
