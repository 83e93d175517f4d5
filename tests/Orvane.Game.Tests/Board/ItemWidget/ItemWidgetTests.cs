/*
 * Plays the board through TestGame and checks the panel's view model, game.Board.ItemWidget, whose
 * StateName tells which buttons the selected cell gets. Items are either those of the starting
 * board, named by fixed cells, or are made by IM2ItemFactory and then placed, directly with SetAt
 * or through ExecuteSpawnItemBhv, which reports the cell it used. The selling tests compare the
 * balance with the amount read before the sale. The tests of layout go past the view model to the
 * nodes, stepping the host first and asking TextFit.Overflows for text that does not fit.
 */
using Orvane.Core;
using Orvane.Game.Board.ItemWidget;
using Orvane.Game.Tests.UIComponents;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.ItemWidget;

/// <summary>The panel under the board: it describes the tapped item and its buttons sell, remove and undo.</summary>
public sealed class ItemWidgetTests
{
    /// <summary>
    /// TestGame takes these paths as they are, but a price needs a numeric id, which the tests get
    /// from ConfigHash.NumericId or from the config's own id.
    /// </summary>
    private const string Coins = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    [Fact]
    public void Selling_a_shell_pays_its_price_and_undo_buys_it_back_onto_its_cell()
    {
        using var game = TestGame.OnBoard();
        var coins = game.Amount(Coins);

        game.Tap((2, 5));
        var widget = game.Board!.ItemWidget!;
        Assert.Equal("SellActionState", widget.StateName);
        Assert.Equal("Scallop · level 2", widget.TextItemTitle.Value);
        Assert.Equal("2", widget.TextCostSellAction.Value);

        game.TapBoardNode("ShowSellAction");
        Assert.Null(game.At((2, 5)));
        Assert.Equal(coins + 2, game.Amount(Coins));
        Assert.Equal("RollbackSellActionState", widget.StateName);
        // The cell is empty by now, yet the panel keeps the sold shell's icon for as long as it
        // offers the undo.
        Assert.Equal("items/shell/shell_2", widget.Icon.Value);

        game.TapBoardNode("ShowSellRollbackAction");
        // Row gives a row's cells as text parted by spaces, so index 2 of row 5 is the cell (2,5).
        Assert.Equal("shell_2", game.Row(5).Split(' ')[2]);
        Assert.Equal(coins, game.Amount(Coins));
        Assert.Equal("SellActionState", widget.StateName);

        // The restart shows that the undone sale is also what was saved, not only what the board
        // displayed.
        game.Restart();
        Assert.Equal("shell_2", game.Row(5).Split(' ')[2]);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_drag_that_ends_without_selecting_empties_the_panel_instead_of_leaving_its_buttons_dead()
    {
        using var game = TestGame.OnBoard();
        game.Tap((2, 5));
        var widget = game.Board!.ItemWidget!;
        Assert.Equal("SellActionState", widget.StateName);

        // A shell swaps places with a scallop: nothing is selected afterwards.
        game.Drag(from: (1, 3), to: (4, 5));
        // The selection is gone along with the state, so the sell button must go too.
        Assert.Equal("EmptyState", widget.StateName);
        Assert.False(widget.ShowSellAction.Value);

        // A merge selects what it made, and the panel shows that.
        game.Drag(from: (4, 5), to: (5, 3));
        // The swap left the shell from (1,3) on (4,5), so the second drag took that same shell on
        // to its match at (5,3).
        Assert.Equal("SellActionState", widget.StateName);
        Assert.StartsWith("Scallop", widget.TextItemTitle.Value);
        Assert.Equal(5, widget.SelectedPos.x);
    }

    [Fact]
    public void A_generator_shows_its_name_and_what_it_does_and_nothing_selected_shows_the_hint()
    {
        using var game = TestGame.OnBoard();
        var widget = game.Board!.ItemWidget!;
        // Nothing has been tapped yet, so this is the state the panel starts in.
        Assert.Equal("EmptyState", widget.StateName);
        Assert.True(widget.ShowDescriptionWithoutInfo.Value);

        game.Tap((3, 1));

        Assert.Equal("SelectedNoActionSpawnerState", widget.StateName);
        Assert.StartsWith("Tide pool", widget.TextItemTitle.Value);
        Assert.Contains("energy", widget.TextItemDescription.Value);
        Assert.False(widget.ShowSellAction.Value);
    }

    [Fact]
    public void A_closed_chest_with_a_price_offers_open_and_sell_and_its_sell_button_sells_it()
    {
        using var game = TestGame.OnBoard();
        // The chest is built by hand, so the test fixes its price at 4 coins and its Opening
        // feature itself, whatever the configs hold.
        var chest = new Orvane.Schema.ProtoM2ItemChest
        {
            id = 0x0ABC123,
            name = "Sea chest",
            features = [Orvane.Schema.EnumM2ItemFeatures.Opening],
            sell_cost = new() { proto_id = Orvane.Records.ConfigHash.NumericId(Coins), amount = 4 },
            cooldown = new() { nodes = [new() { after_usages = 0, seconds = 60 }] },
        };
        var board = game.Board!.M2E!;
        var pos = new Orvane.M2.M2Pos(0, 8);
        var item = game.Factory.Get<Orvane.M2.IM2ItemFactory>().Create(chest);
        board.FieldItem.SetAt(Orvane.Schema.EnumM2FieldLayer.Items, pos, item, false);
        // SetAt above put the chest into the field's items; this call brings the cell's view in
        // line with it.
        board.FieldView.SyncItemViewModel(board.FieldView.At(Orvane.Schema.EnumM2FieldLayer.Items, pos)!, item, pos);
        var coins = game.Amount(Coins);

        var widget = game.Board.ItemWidget!;
        // The selection is handed straight to the panel, without a tap on the board.
        widget.OnM2Selected(pos);
        Assert.Equal("OpenActionState", widget.StateName);
        Assert.True(widget.ShowSellAction.Value && widget.ShowOpenAction.Value);

        widget.Action_SellItem();

        // The cell is read from the field itself, where a sold item leaves an entry that answers
        // IsEmpty, not a null.
        Assert.True(board.FieldItem.At(Orvane.Schema.EnumM2FieldLayer.Items, pos)!.IsEmpty);
        Assert.Equal(coins + 4, game.Amount(Coins));
        Assert.Equal("RollbackSellActionState", widget.StateName);
    }

    // A booster's description stands where it would beside two buttons; its uses left stand in their place, so the
    // panel never shows a narrow description beside nothing.
    [Fact]
    public void A_tapped_booster_shows_its_uses_left_beside_its_description()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var board = game.Board!.M2E!;
        var shears = game.Factory.Get<IM2ItemFactory>().Create(configs.Get<ProtoM2Item>("@m2/items/boosters/split"));
        // The spawn picks the cell, so pos is known only afterwards; if it fails there is nothing
        // to tap.
        Assert.True(M2Extensions.ExecuteSpawnItemBhv(board, shears, false, out var pos));
        game.Host.Step(2);
        game.Tap((pos.x, pos.y));

        var widget = game.Board.ItemWidget!;
        Assert.Equal("BoosterState", widget.StateName);
        // From here the nodes are read, as the view model alone would not tell whether two parts
        // of the panel overlap.
        var panel = game.Board.Node.GetComponentInChildren<M2ItemInfoWidgetViewModelHolder>()!.Node;
        var uses = panel.Find("ShowUseInfo")!;
        var description = panel.Find("ShowDescriptionDoubleButton")!;
        Assert.True(uses.ActiveInHierarchy);
        Assert.True(description.ActiveInHierarchy);
        Assert.Equal("Uses left:", uses.Find("TextUseInfo")!.GetComponent<Orvane.Engine.Text>()!.Value);
        Assert.Equal("1", uses.Find("TextUseAmount")!.GetComponent<Orvane.Engine.Text>()!.Value);
        Assert.StartsWith(
            "Drop them on an item",
            description.Find("TextItemDescription")!.GetComponent<Orvane.Engine.Text>()!.Value
        );
        var usesRect = uses.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var descriptionRect = description.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        // The description stands to the left: its right edge may touch the left edge of the uses
        // but not pass it.
        Assert.True(descriptionRect.XMax <= usesRect.X, $"{descriptionRect} runs under {usesRect}");
        Assert.Empty(TextFit.Overflows(panel));
    }

    // Every item the board can hold, tapped as a player taps it: the panel's name, description and buttons stay
    // inside it, whatever buttons stand beside the description. A bubble is tried with its price and what it holds,
    // as the board makes it.
    [Fact]
    public void Every_items_name_description_and_buttons_fit_the_panel_under_the_board()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var board = game.Board!.M2E!;
        var panel = game.Board.Node.GetComponentInChildren<M2ItemInfoWidgetViewModelHolder>()!.Node;
        var cut = new List<string>();
        var tried = 0;
        // Sorting by id keeps the order of the run, and so the list of failures, the same each
        // time.
        foreach (var proto in configs.FindAll<ProtoM2Item>(null).Where(p => p.id != 0).OrderBy(p => p.id))
        {
            var item = game.Factory.Get<IM2ItemFactory>().Create(proto);
            // A bubble from the factory gets its content, price and timer here, before it is
            // spawned, so that the panel has all of them to show.
            if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
            {
                bubble.SetChildren(configs.Get<ProtoM2Item>("@m2/items/shells/shell_3"), null);
                bubble.SetPrice(new ItemAmount { proto_id = configs.Get<ConfBase>("@item/stocks/gem").id, amount = 7 });
                M2ItemCooldown.TrySetCooldown(item, board);
            }
            // An item the board will not take is passed over and not counted; the count at the end
            // keeps such cases from emptying the test.
            if (!M2Extensions.ExecuteSpawnItemBhv(board, item, false, out var pos))
                continue;
            game.Host.Step(2);
            game.Tap((pos.x, pos.y));
            tried++;
            // A tap need not leave the item selected. The panel is measured only when it is on
            // this very cell, or the overflow would be blamed on the wrong item.
            if (game.Board.ItemWidget!.SelectedPos.x == pos.x && game.Board.ItemWidget.SelectedPos.y == pos.y)
                cut.AddRange(TextFit.Overflows(panel).Select(o => $"{proto.strid}: {o}"));
            // The tap may have opened a window, which would cover the next tap. The item is then
            // deleted so that the board does not fill up over the loop.
            game.CloseWindows();
            M2Extensions.ExecuteDeleteItemBhv(board, pos);
            game.Host.Step(2);
        }
        Assert.True(tried > 50, $"only {tried} items were tried");
        // Overflows are gathered through the whole loop, so one run names every item that does not
        // fit.
        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }

    // The panel's Keep button shows the price as it would be paid, and keeping takes exactly that: gems first, the
    // sea glass paired with them for what they lack; short of both, the button shows the whole price and takes nothing.
    [Theory]
    [InlineData(10, 5, "7", "", "common/icons/gem", 3, 5)]
    [InlineData(3, 5, "3", "4", "common/icons/gem", 0, 1)]
    [InlineData(0, 9, "7", "", "common/icons/sea_glass", 0, 2)]
    [InlineData(2, 2, "7", "", "common/icons/gem", 2, 2)]
    public void The_keep_button_shows_the_gems_and_sea_glass_keeping_a_bubble_takes(
        long gems,
        long glass,
        string first,
        string second,
        string icon,
        long gemsAfter,
        long glassAfter
    )
    {
        using var game = TestGame.OnBoard();
        // Give gets the difference, negative when the player has too much, so the balances end
        // exactly at the numbers of the test row.
        game.Give(Gem, gems - game.Amount(Gem));
        game.Give(SeaGlass, glass - game.Amount(SeaGlass));
        var configs = game.Factory.Get<IConfigs>();
        var item = game.Factory.Get<IM2ItemFactory>().Create(configs.Get<ProtoM2Item>("@m2/items/specials/bubble"));
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(item)!;
        bubble.SetChildren(
            configs.Get<ProtoM2Item>("@m2/items/shells/shell_3"),
            configs.Get<ProtoM2Item>("@m2/items/stocks/coin_1")
        );
        // The price is 7 gems in every case. With 3 gems and 5 glass, 3 gems and 4 glass are paid,
        // leaving 0 and 1; with no gems and 9 glass, 7 glass go and 2 stay. With 2 and 2 there are
        // only 4 of the 7, so nothing is taken.
        bubble.SetPrice(new ItemAmount { proto_id = configs.Get<ConfBase>(Gem).id, amount = 7 });
        M2ItemCooldown.TrySetCooldown(item, game.Board!.M2E!);
        Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board.M2E!, item, true, out var pos));
        game.Host.Step(30);
        game.Tap((pos.x, pos.y));
        // The tap can bring up the burst offer over the board; Cancel sends it away and keeps the
        // bubble, so the panel can be used.
        if (game.Popup<Orvane.Game.Board.Popups.UIBurstBubbleScreenHolder>() is { } popup)
            game.TapNode(popup.Node, "Cancel");
        var widget = game.Board.ItemWidget!;
        Assert.Equal("BubbleState", widget.StateName);

        // An empty second amount means one currency pays or nothing can be paid, and then the
        // price is in a different field of the view model.
        var split = second.Length > 0;
        var shown = split
            ? (widget.SkipPartFirstText.Value, widget.SkipPartSecondText.Value)
            : (widget.TextCostSkipTimerAction.Value, "");
        // Comparing split with its opposite makes sure that exactly one of the two price rows is
        // on.
        Assert.Equal(
            (split, !split, first, second, icon),
            (
                widget.SkipPaysSplit.Value,
                widget.SkipPaysWhole.Value,
                shown.Item1,
                shown.Item2,
                widget.SkipCostIcon.Value
            )
        );
        // The button's nodes are measured after a few frames, once the price is in them.
        game.Host.Step(5);
        var button = game.Board.Node.FindDeep("ShowSkipTimerAction")!;
        var row = button.FindDeep(split ? "SkipPaysSplit" : "SkipPaysWhole")!;
        Assert.True(row.ActiveInHierarchy);
        Assert.Empty(TextFit.Overflows(button));

        game.TapNode(button);
        // Both balances are checked together, so taking too much of either currency, or anything
        // when both fall short, fails here.
        Assert.Equal((gemsAfter, glassAfter), (game.Amount(Gem), game.Amount(SeaGlass)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
