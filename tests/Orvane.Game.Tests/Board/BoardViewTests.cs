/*
 * Checks the parts that draw the board. Setup builds the field and its marker from named
 * templates, and a chain of providers supplies item views. A reward module is put together by hand
 * over a block and taken through showing, paying out and its closing window. The last two tests
 * cover the inventory box, as a landing place for items and as a spot that glows while it holds
 * one. All start from a running game and use its factory, assets and screen.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.InventoryBox;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Screen;
using Orvane.Game.Rewards;
using Orvane.Game.UIComponents.Rewards;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

/// <summary>The board's views: the field template, the chain of view providers, rewards on blocks and the box.</summary>
public sealed class BoardViewTests
{
    [Fact]
    public void The_field_comes_from_its_template_and_the_board_syncs_cells_through_one_chain()
    {
        using var game = TestGame.OnBoard();
        var view = game.Board!.FieldView!;

        Assert.Equal("field", view.TileGrid.Node.Name);
        Assert.Equal("selection", view.Selection!.Name);
        Assert.NotNull(view.Selection.GetComponent<M2ItemAnimator>());
        Assert.Equal(EnumTileType.TypeChess, view.TileGrid.TilingRule!.CellType);
        Assert.NotNull(view.TileGrid.Tilemap);
        var chain = view.Providers.Providers;
        // The order is part of the check, as well as the three types.
        Assert.Equal(
            [typeof(M2ItemViewBaseStateProvider), typeof(M2ItemViewStateProvider), typeof(M2ItemViewVfxStateProvider)],
            chain.Select(p => p.GetType())
        );
        // Attaching a provider that is already in the chain adds nothing, so the count stays at
        // three.
        view.AttachExternalItemViewProvider(chain[1]);
        Assert.Equal(3, view.Providers.Providers.Count);
    }

    /// <summary>
    /// In turn: a field template that does not exist, one that loads but has no M2TileGrid, and a
    /// missing marker beside a good field. The messages are compared whole, so their wording and
    /// the path in them are fixed here.
    /// </summary>
    [Theory]
    [InlineData("board/no_such_field", "board/selection", "Префаб не загрузился, путь: board/no_such_field")]
    [InlineData(
        "board/animation/merge_pop",
        "board/selection",
        "В префабе board/animation/merge_pop отсутствует компонент M2TileGrid!"
    )]
    [InlineData("board/field", "board/no_such_marker", "Префаб не загрузился, путь: board/no_such_marker")]
    public void A_field_or_marker_template_that_is_missing_or_has_no_tile_grid_stops_the_set_up_naming_it(
        string path,
        string marker,
        string error
    )
    {
        using var game = TestGame.OnBoard();
        var assets = game.Host.World.Assets;
        // A separate view over the same field with the game's own loaders, so the failing set-up
        // does not run on the screen's view.
        var view = new M2FieldView(game.Field, assets.Sprite, assets.Template);

        var failure = Assert.Throws<InvalidOperationException>(() =>
            view.Setup(new ConfM2E { field_prefab = path, selection_prefab = marker }, game.Board!.Node)
        );
        Assert.Equal(error, failure.Message);
    }

    [Fact]
    public void A_reward_on_a_block_shows_over_it_pays_out_on_a_hit_and_pops_away_before_one_window_shows_it()
    {
        using var game = TestGame.OnBoard();
        var screen = game.Board!;
        var board = screen.M2E!;
        var configs = game.Factory.Get<IConfigs>();
        // The coin's id comes from the stock map, so the reward and the inventory check below use
        // the same one.
        var coins = configs.Find<ConfStockMap>("@item/stock_map")!.money;
        var cell = new M2Pos(0, 8);
        var block = (M2Item)
            game.Factory.Get<IM2ItemFactory>().Create(configs.Find<ProtoM2Item>("@m2/items/sand/sand_1")!);
        block.Health = 3;
        board.FieldItem.SetAt(EnumM2FieldLayer.Blocks, cell, block, false);
        // The block's view is made before the module starts, because the reward is shown in a
        // container inside that view.
        var blockView = screen.FieldView!.NewItemView(EnumM2FieldLayer.Blocks, block, cell, false)!;
        var conf = new ConfM2FieldRewardLayer
        {
            enabled = true,
            prefab = "board/reward_above_block",
            title = "Washed ashore",
            items =
            [
                new()
                {
                    reward = new ItemAmount { proto_id = coins, amount = 25 },
                    x = 0,
                    y = 8,
                },
            ],
        };
        var rewards = new M2RewardLayerModule(
            board,
            configs,
            conf,
            new M2BlockViewStateProvider(board, game.Host.World.Assets.Template),
            new BoardRewardLayer(game.Factory, screen, 0.1f)
        );

        rewards.Init();
        var container = blockView.GetComponentInChildren<UIM2RewardContainer>()!.Node;
        var shown = Assert.Single(container.Children);
        var model = (M2ItemViewModel)shown.GetComponent<M2ItemViewModelHolder>()!.Model!;
        // The reward uses the ordinary item model: the icon is the coin's and the amount of 25 is
        // carried in Cost.
        Assert.Equal((configs.Find<ProtoItem>(coins)!.icon, 25), (model.Icon.Value, model.Cost.Value));

        var inventory = game.Factory.Get<Orvane.Game.Economy.IInventory>();
        var before = inventory.Amount(coins);
        // The hit is reported straight to the module. The coins are in the inventory at once,
        // while the shown reward needs some frames to pop away.
        rewards.OnM2Hitted(EnumM2FieldLayer.Blocks, cell);
        Assert.Equal(before + 25, inventory.Amount(coins));
        game.Host.Step(30);
        Assert.Empty(container.Children);

        // This starts the closing show: drags are locked straight away, and the window follows
        // within 120 frames.
        rewards.BeginUpdate(EnumM2FieldLayer.Blocks);
        Assert.True(board.IsDragLock(), "the board holds still while the rewards are shown");
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 120);
        Assert.NotNull(game.Window<RewardsWindow>());
        // Disposed before the errors are read, so that a failure in the clean-up is caught too.
        rewards.Dispose();
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Board_items_land_on_the_inventory_box_when_there_is_no_merge_button_and_the_box_shows_them()
    {
        using var game = TestGame.OnBoard();
        var hud = game.Board!.Node.Find("BoardHud")!;
        var shell = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/shells/shell_3")!;
        var box = game.Factory.Get<IM2ItemInventoryBox>();

        // The target is looked up by item id; on this board, without a merge button, the box takes
        // board items.
        var target = hud.GetComponent<ItemFlyTargetResolver>()!.Resolve(shell.id);
        var landing = Assert.IsType<InventoryBoxFlyTarget>(target);
        // It must be the very icon node, since that is where the flight ends.
        Assert.Same(hud.Find("InventoryBox/Icon"), landing.TargetTransform);

        // The item is put in the box first and the landing reported after, as a finished flight
        // would do; the widget then shows one item with its icon.
        box.Enqueue(shell.id);
        landing.TriggerFlyFinish(shell.id, 1);
        var shown = hud.Find("InventoryBox")!.GetComponent<M2ItemInventoryBoxHolder>()!.Model!;
        Assert.Equal((1, shell.GetIcon()), (shown.Count.Value, shown.Icon.Value));
    }

    [Fact]
    public void The_box_glows_while_an_item_waits_in_it_and_stops_once_it_is_empty()
    {
        using var game = TestGame.OnBoard();
        var spot = game.Board!.Node.Find("BoardHud/InventoryBox/Spot")!;
        var widget = spot.GetComponent<ActivitySpotWidgetHolder>()!.Model!;
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        Assert.False(widget.Active.Value);

        box.Enqueue(game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/shells/shell_3")!.id);
        // The widget's state and the glow are read after two frames, which gives them time to
        // follow the box.
        game.Host.Step(2);
        Assert.True(widget.Active.Value);
        Assert.True(spot.Find("Glow")!.ActiveSelf);

        // The box held a single item, so taking it out empties it, and both the flag and the glow
        // must go.
        box.Dequeue();
        game.Host.Step(2);
        Assert.False(widget.Active.Value);
        Assert.False(spot.Find("Glow")!.ActiveSelf);
    }
}
