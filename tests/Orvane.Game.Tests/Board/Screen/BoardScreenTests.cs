/*
 * Drives the board screen through a running test game and checks its texts, its debug panel, the
 * empty-strip bubble, the popups over it and the energy purchase. Each test builds its own game,
 * acts through taps, screen actions or the order strip, then steps the host so that animations and
 * asynchronous window changes can finish before anything is asserted. The small helpers turn nodes
 * and grid cells into world rectangles or read the expected text from the configs.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Board.Popups;
using Orvane.Game.Board.Screen;
using Orvane.Game.Shell;
using Orvane.Game.Shell.States;
using Orvane.Game.UIComponents.Rewards;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Screen;

/// <summary>The board screen's own texts and overlays, and what it leaves behind when the player goes home.</summary>
public sealed class BoardScreenTests
{
    /// <summary>
    /// Reads the expected text from the window's config, so rewording the bubble there does not
    /// break the tests.
    /// </summary>
    private static string OrdersEndText(TestGame game) =>
        (
            (ConfUIM2MainLocalization)game.Factory.Get<IConfigs>().Find<ConfUIWindow>(BoardTexts.WindowId)!.localization
        ).bubble_orders_end;

    /// <summary>
    /// The grid gives each cell's centre, so half a cell is taken off both ways to reach the corner
    /// that Rect starts from.
    /// </summary>
    private static IEnumerable<Rect> Cells(UIM2Screen board)
    {
        var grid = board.FieldView!.TileGrid;
        var size = grid.GetCellSize();
        for (var x = 0; x < grid.Width; x++)
        for (var y = 0; y < grid.Height; y++)
        {
            var centre = grid.GridPosToUIPos(new M2Pos(x, y));
            yield return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// spanning 0 to 10 and the other 10 to 20, 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect WorldRect(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    [Fact]
    public void A_player_sees_the_screens_texts_bound_but_no_music_line_and_rewards_fly_to_the_overlays_targets()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!;

        Assert.Same(board, board.Node.GetComponent<UIM2ScreenHolder>()!.Model);
        Assert.Equal(OrdersEndText(game), board.BubbleOrdersEnd.Value);
        Assert.False(board.Debug_BgMusicVisible.Value);
        Assert.Null(board.Node.Find("BoardHud/BoardDebugPanel"));

        // The node's component, the board's property and the factory lookup must all give this
        // same instance; a second resolver would send rewards to other targets.
        var hud = board.Node.Find("BoardHud")!.GetComponent<ItemFlyTargetResolver>();
        Assert.NotNull(hud);
        Assert.Same(hud, board.FlyTargetResolver);
        Assert.Same(hud, RewardsVFX.GetFlyTargetResolver(game.Factory));
    }

    [Fact]
    public void A_developer_sees_the_music_line_and_the_dev_tab_and_neither_covers_a_cell()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        var board = game.Board!;
        var dev = board.Node.Find("BoardHud/BoardDebugPanel/Toggle")!;
        // The track's name is written small on the tab itself, not loose over the town or the board.
        var music = dev.Find("Music")!;

        Assert.True(board.Debug_BgMusicVisible.Value);
        Assert.True(music.ActiveInHierarchy);
        Assert.Equal(music.GetComponent<Text>()!.Value, board.Debug_BgMusicText.Value);
        // A slash would mean the track's path is shown instead of its bare name.
        Assert.DoesNotContain('/', board.Debug_BgMusicText.Value);
        Assert.True(dev.ActiveInHierarchy);
        // Cells is a lazy iterator; the list computes the rectangles once for both checks.
        var cells = Cells(board).ToList();
        Assert.DoesNotContain(cells, c => Overlap(c, WorldRect(music)));
        Assert.DoesNotContain(cells, c => Overlap(c, WorldRect(dev)));
    }

    [Fact]
    public void The_bubble_shows_while_the_strip_stands_empty_and_goes_when_a_card_comes()
    {
        using var game = TestGame.OnBoard();
        var bubble = game.Board!.Node.Find("Texts/OrdersEnd")!;
        var strip = game.Board.Orders!;
        // Gives the strip time to fill, so the test starts from cards on show and a hidden bubble.
        game.Host.Step(60);
        Assert.NotEmpty(strip.ActiveOrderPool);
        Assert.False(bubble.ActiveSelf);

        // Copied first because the loop removes views from the strip; the copy also keeps an order
        // to put back later.
        var shown = strip.SortedOrders.ToList();
        foreach (var order in shown)
            strip.RemoveItemView(order);
        // The bubble waits before showing: it is still hidden 10 steps after the last removal and
        // up by 70. When a card returns, 2 steps are enough to hide it.
        game.Host.Step(10);
        Assert.False(bubble.ActiveSelf);
        game.Host.Step(60);
        Assert.Empty(strip.ActiveOrderPool);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal(OrdersEndText(game), bubble.Find("Label")!.GetComponent<Text>()!.Value);

        strip.NewItemView(shown[0]);
        game.Host.Step(2);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void Popups_still_open_over_the_board_close_with_it_and_none_is_left_over_the_town()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!;
        board.Action_ClickEnergyShop();
        board.Action_ClickCupboard();
        game.Host.Step(60);
        Assert.NotNull(game.Window<UIM2EnergyShopWindow>());
        Assert.NotNull(game.Window<UIM2ItemCupboardWindow>());

        // The state change is not awaited, so it only advances as the host steps; the next line
        // runs until the lobby is live and the board is gone, within a limit of 600.
        game.Factory.Get<GameplayStateMachine>().EnterAsync<LobbyState>(waitOpenSplash: true).Forget();
        game.Host.RunUntil(() => game.Lobby is { IsDestroyed: false } && game.Board is null, 600);
        game.Host.Step(30);

        Assert.Null(game.Window<UIM2EnergyShopWindow>());
        Assert.Null(game.Window<UIM2ItemCupboardWindow>());
        // Besides the two popups opened here, no window of any type in the sweep's list may
        // remain, subclasses included.
        Assert.DoesNotContain(game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows, w =>
            BoardPopupSweep.Windows.Any(t => t.IsAssignableFrom(w.Wnd.Type))
        );
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_plus_on_the_board_s_energy_opens_the_energy_shop_and_a_purchase_there_shows_on_the_counters()
    {
        using var game = TestGame.OnBoard();
        var counters = game.Board!.Node.FindDeep("Counters")!;
        game.TapNode(counters.Find("Energy/Plus")!);
        game.Host.RunUntil(() => game.Window<UIM2EnergyShopWindow>() is not null, 120);
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        game.Host.Step(30);
        // Taken once the shop is open and before the purchase, so the later rise can only be
        // measured across the buying.
        var before = game.Amount("@item/stocks/energy");

        game.TapNode(shop.Node, "Buy");
        game.Host.RunUntil(() => game.Window<UIM2EnergyShopWindow>() is null, 120);
        // Gives the counter time to catch up with the stock before the two are compared.
        game.Host.Step(180);

        var energy = counters.Find("Energy")!.GetComponent<Orvane.Game.UIComponents.Counters.EnergyItemAmountWidget>()!;
        // Only a rise is required, so the test does not depend on how much energy the offer holds.
        Assert.True(game.Amount("@item/stocks/energy") > before);
        Assert.Equal(game.Amount("@item/stocks/energy"), energy.Model!.Amount.Value);
        Assert.Empty(game.Errors);
    }
}
