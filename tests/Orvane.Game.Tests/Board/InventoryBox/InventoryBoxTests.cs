/*
 * Checks the box that holds rewards until the player puts them on the board: how they get in,
 * survive a restart, come out on a tap and stay when there is no room. Items enter either by
 * earning a level through EarnNextLevel or by being queued directly. Cells lists every position,
 * which lets the tests find where an item landed without knowing the cell in advance. The last
 * test covers the messages that the empty box shows.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tests.Board.InventoryBox;

public sealed class InventoryBoxTests
{
    /// <summary>Earns the experience the next level costs, so the level opens with its rewards.</summary>
    private static void EarnNextLevel(TestGame game)
    {
        var conf = game.Factory.Get<IConfigs>().Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!;
        var inventory = game.Factory.Get<Orvane.Game.Economy.IInventory>();
        // Looks up the entry one above the current level, so at level 1 it pays the price of level
        // 2. First throws if there is no higher level.
        var next = conf.items.First(l => l.level == inventory.Amount(conf.level_id) + 1);
        inventory.Add(conf.xp_id, next.opening_price_xp);
        game.Host.Step(10);
    }

    /// <summary>
    /// Asks the factory on each call, so a test that restarts the game reads the box of the new
    /// run.
    /// </summary>
    private static IM2ItemInventoryBox Box(TestGame game) => game.Factory.Get<IM2ItemInventoryBox>();

    [Fact]
    public void A_level_reward_waits_in_the_box_through_a_restart_and_a_tap_puts_it_on_the_board()
    {
        using var game = TestGame.OnBoard();
        var chest = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/chests/chest_1")!.id;

        EarnNextLevel(game);
        Assert.Equal([chest], Box(game).Items);
        Assert.DoesNotContain(game.Errors, e => e.Contains("inventory box"));

        game.Restart();
        Assert.Equal([chest], Box(game).Items);

        game.TapBoardNode("BoardHud/InventoryBox");

        Assert.Empty(Box(game).Items);
        Assert.Single(Cells(game), c => game.At(c)?.id == chest);
        game.Restart();
        // After the second restart the chest must be on the board exactly once and no longer in
        // the box: neither lost nor doubled by the save.
        Assert.Single(Cells(game), c => game.At(c)?.id == chest);
        Assert.Empty(Box(game).Items);
    }

    [Fact]
    public void A_taken_out_item_flies_from_the_box_onto_its_cell()
    {
        using var game = TestGame.OnBoard();
        EarnNextLevel(game);
        var boxNode = game.Board!.Node.Find("BoardHud/InventoryBox") ?? game.Board.Node.FindDeep("InventoryBox")!;
        var box = new Vector3(boxNode.GetComponent<RectTransform>()!.WorldRect.Center, 0);
        // The taken cells are remembered before the tap, so the one that is new afterwards is
        // where the item landed.
        var before = Cells(game).Where(c => game.At(c) is not null).ToHashSet();

        game.Host.Tap(game.Host.World.Camera.WorldToScreen(box));
        var (x, y) = Assert.Single(Cells(game), c => game.At(c) is not null && !before.Contains(c));
        var pos = new M2Pos(x, y);
        var cell = game.Board.FieldView!.TileGrid.GridPosToUIPos(pos);
        var view = (
            (Orvane.Game.Board.Items.M2ItemViewModel)game.Board.M2E!.FieldView.At(EnumM2FieldLayer.Items, pos)!
        ).ViewObject!;
        // Read before any further step, while the item is still near the box; 60 steps later it
        // must have arrived.
        var start = view.Position;
        game.Host.Step(60);

        // The board stands deeper than the screen's canvas: only the plane position counts.
        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
        // The start need not match the box exactly, it only has to be nearer to the box than to
        // the cell. An item that simply appeared on its cell would fail.
        Assert.True(
            Vector2.Distance(Flat(start), Flat(box)) < Vector2.Distance(Flat(start), Flat(cell)),
            $"it set out from {start}"
        );
        Assert.True(Vector2.Distance(Flat(view.Position), Flat(cell)) < 0.01f, $"it came to rest at {view.Position}");
    }

    [Fact]
    public void A_full_board_keeps_the_item_in_the_box()
    {
        using var game = TestGame.OnBoard();
        EarnNextLevel(game);
        var board = game.Board!.M2E!;
        var shell = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/shells/shell_6")!;
        // The free cells are listed before the loop fills them, so placing shells does not change
        // the list being walked.
        foreach (var (x, y) in Cells(game).Where(c => game.At(c) is null).ToList())
            board.FieldItem.SetAt(
                EnumM2FieldLayer.Items,
                new M2Pos(x, y),
                game.Factory.Get<IM2ItemFactory>().Create(shell),
                false
            );

        game.TapBoardNode("BoardHud/InventoryBox");

        Assert.Single(Box(game).Items);
    }

    [Fact]
    public void An_item_the_game_no_longer_has_does_not_hold_back_the_items_under_it()
    {
        using var game = TestGame.OnBoard();
        var chest = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/chests/chest_1")!.id;
        Box(game).Enqueue(chest);
        // Queued last and so taken first, since the newest item comes out first. One tap must drop
        // this unknown id and still bring out the chest under it.
        Box(game).Enqueue(4_000_000_017);
        Box(game).SyncProperty();

        game.TapBoardNode("BoardHud/InventoryBox");

        Assert.Empty(Box(game).Items);
        Assert.Single(Cells(game), c => game.At(c)?.id == chest);
    }

    [Fact]
    public void A_tap_on_the_empty_box_says_what_it_is_for_or_that_the_mission_glowing_on_Home_can_be_built()
    {
        using var game = TestGame.OnBoard();
        var boxNode = game.Board!.Node.Find("BoardHud/InventoryBox")!;
        var glow = boxNode.FindDeep("Glow")!;
        var homeGlow = game.Board.Node.Find("BoardHud/Home/Spot/Glow")!;
        // Looks the message up anew on each call and gives null when none is shown over the box.
        string? Said() => UIStandaloneFText.At(boxNode)?.Message;
        Assert.Empty(Box(game).Items);
        Assert.False(glow.ActiveInHierarchy);

        game.TapBoardNode("BoardHud/InventoryBox");
        Assert.Equal("Finds with no room on the board wait in here", Said());
        game.Host.StepSeconds(2.5);

        // A mission ready to build glows on Home, the way to it, and the empty box says so when tapped.
        game.Give("@item/stocks/coin", 100_000);
        game.Host.Step(10);
        Assert.True(homeGlow.ActiveInHierarchy);
        // The box's own glow stays off, as it holds nothing: only Home glows for the mission,
        // though the box speaks of it.
        Assert.False(glow.ActiveInHierarchy);
        game.TapBoardNode("BoardHud/InventoryBox");
        Assert.Equal("You have the coins to build! Go Home to build it", Said());
        Assert.Empty(Box(game).Items);
    }

    /// <summary>
    /// Lists all positions, taken or free, column by column; callers filter them by what stands
    /// there.
    /// </summary>
    private static IEnumerable<(int, int)> Cells(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        select (x, y);
}
