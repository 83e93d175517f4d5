/*
 * Plays the board's bubbles, choice chests, ice and boosters in a running game and checks what
 * their windows do to the field and the stock. Each test starts a game of its own, has an item
 * placed by Put or PutBubble, and uses the cell they return, since the spawn picks it. Most then
 * tap that cell, fetch the open window with Popup, press its nodes and compare the cell's strid
 * and the gems left. Some go past the windows and call behaviours, screens or presenters directly,
 * with Recorder taking the place of the real windows in one of them.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Popups;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Popups;

/// <summary>The board's special items ask the player through their popups, and only an answer changes the board.</summary>
public sealed class BoardPopupTests
{
    private const string Bubble = "@m2/items/specials/bubble";
    private const string ChoiceChest = "@m2/items/specials/choice_chest";
    /// <summary>
    /// The find inside the bubbles and the ice here. A kept bubble must leave it on the cell, while
    /// thawed ice must show shell_4, the next of its kind.
    /// </summary>
    private const string Shell3 = "@m2/items/shells/shell_3";
    private const string Gem = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    /// <summary>
    /// Creates the item without placing it, which is enough for tests that only read its components
    /// or ask for its window; Put is what brings it onto the field.
    /// </summary>
    private static IM2Item Make(TestGame game, string id) =>
        game.Factory.Get<IM2ItemFactory>().Create(game.Factory.Get<IConfigs>().Get<ProtoM2Item>(id));

    /// <summary>
    /// Fails at once when the spawn finds no success, so that a later tap never lands on a cell
    /// that holds something else.
    /// </summary>
    private static (int x, int y) Put(TestGame game, IM2Item item)
    {
        Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board!.M2E!, item, true, out var pos));
        game.Host.Step(30);
        return (pos.x, pos.y);
    }

    /// <summary>
    /// Children, price and cooldown are set while the item is still off the board, so the bubble is
    /// complete by the time the steps in Put run.
    /// </summary>
    private static (int x, int y) PutBubble(TestGame game, long price)
    {
        var configs = game.Factory.Get<IConfigs>();
        var item = Make(game, Bubble);
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(item)!;
        // The first child is what a paid burst keeps, the second what is left when the bubble is
        // popped without paying: shell_3 for the gems, coin_1 for nothing.
        bubble.SetChildren(configs.Get<ProtoM2Item>(Shell3), configs.Get<ProtoM2Item>("@m2/items/stocks/coin_1"));
        bubble.SetPrice(new ItemAmount { proto_id = configs.Get<ConfBase>(Gem).id, amount = price });
        // A bubble whose time is up pops by itself; this one has its two minutes ahead.
        M2ItemCooldown.TrySetCooldown(item, game.Board!.M2E!);
        return Put(game, item);
    }

    /// <summary>
    /// Looks only for entries that begin with "error" or "exception"; other log lines pass. It
    /// belongs at the end of a test, where it covers all that was logged before it.
    /// </summary>
    private static void AssertClean(TestGame game) =>
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));

    /// <summary>
    /// The cell's view draws from two items: its icon is the child's and its cover is the bubble's
    /// own.
    /// </summary>
    [Fact]
    public void A_bubble_on_the_board_shows_its_find_with_the_bubble_drawn_over_it()
    {
        using var game = TestGame.OnBoard();
        var cell = PutBubble(game, price: 7);

        var view = (M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!;
        // The expected icon is asked of the shell's config, so the test holds whichever sprite the
        // config names.
        var shell = game.Factory.Get<IConfigs>().Get<ProtoM2Item>(Shell3).EnsureIcon(0);
        Assert.Equal(shell, view.Icon.Value);
        Assert.Equal("items/specials/bubble", view.Cover.Value);
        AssertClean(game);
    }

    /// <summary>
    /// Covers three answers in turn: Take with nothing marked, marks moved between cells, and Take
    /// with a mark.
    /// </summary>
    [Fact]
    public void The_chest_offers_three_different_finds_the_mark_moves_and_the_taken_one_stays_after_a_restart()
    {
        using var game = TestGame.OnBoard();
        var cell = Put(game, Make(game, ChoiceChest));
        game.Tap(cell);

        var holder = game.Popup<UIM2PendingChoiceChestScreenHolder>()!;
        var screen = holder.Screen!;
        Assert.Equal(3, screen.Slots.Select(s => s.Item.id).Distinct().Count());
        // Filling the slots as they should be filled is no news for the player's log.
        Assert.DoesNotContain(game.Errors, e => e.Contains("ChoiceChest"));
        // No cell has been tapped yet, so Take closes the window and the chest stays to be opened
        // again.
        game.TapNode(holder.Node, "Take");
        Assert.Null(game.Popup<UIM2PendingChoiceChestScreenHolder>());
        Assert.Equal(ChoiceChest, game.At(cell)!.strid);

        game.Tap(cell);
        // The second tap opens the window anew, so the holder and the screen are fetched again
        // rather than kept from the first.
        holder = game.Popup<UIM2PendingChoiceChestScreenHolder>()!;
        screen = holder.Screen!;
        game.TapNode(holder.Node.FindDeep("ChildTwo")!, "Cell");
        // A repeated tap on the marked cell must leave it marked: the mark is no toggle, and only
        // another cell's tap moves it.
        game.TapNode(holder.Node.FindDeep("ChildTwo")!, "Cell");
        Assert.Equal([false, true, false], screen.Slots.Select(s => s.Selected.Value));
        game.TapNode(holder.Node.FindDeep("ChildOne")!, "Cell");
        Assert.Equal([true, false, false], screen.Slots.Select(s => s.Selected.Value));
        // The expected find is read from the slot, as the test fixes no particular one.
        var chosen = screen.Slots[0].Item.strid;
        game.TapNode(holder.Node, "Take");
        Assert.Equal(chosen, game.At(cell)!.strid);

        game.Restart();
        // The cell is read from the restarted game, so the exchange of chest for find must have
        // been saved, not just shown.
        Assert.Equal(chosen, game.At(cell)!.strid);
        AssertClean(game);
    }

    // The trunk comes as a player meets it: level twelve brings it into the box, a tap on the box sets it on the board,
    // and a tap on it offers its three finds, of which the one taken stays in its place.
    [Fact]
    public void Level_twelve_brings_the_chest_which_the_box_sets_on_the_board_to_choose_from()
    {
        using var game = TestGame.OnBoard();
        var levels = game.Factory.Get<IConfigs>().Find<ConfXPLevels>(Orvane.Game.Levels.LevelsBindings.XpLevelsPath)!;
        var inventory = game.Factory.Get<Orvane.Game.Economy.IInventory>();
        // Brings the level to exactly 11 whatever it was: from level 1, for example, this adds 10.
        inventory.Add(levels.level_id, 11 - inventory.Amount(levels.level_id));
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        // Counted after the level is set, so anything level eleven itself put into the box is not
        // taken for the chest.
        var before = box.Items.Count;
        // Adds the full experience price of level twelve. Single throws if the config has no such
        // level or has it twice.
        inventory.Add(levels.xp_id, levels.items.Single(l => l.level == 12).opening_price_xp);
        game.Host.Step(10);
        var chest = game.Factory.Get<IConfigs>().Get<ProtoM2Item>(ChoiceChest).id;
        Assert.Equal(before + 1, box.Items.Count);
        // The box holds item ids, and the new one is expected at its end.
        Assert.Equal(chest, box.Items[^1]);

        // An open window could take the tap meant for the box button.
        game.CloseWindows();
        game.TapBoardNode("BoardHud/InventoryBox");
        // The box chooses the cell, so the whole field is searched; Single fails when the chest is
        // missing and also when two were placed.
        var cell = Assert.Single(
            from x in Enumerable.Range(0, game.Field.Width)
            from y in Enumerable.Range(0, game.Field.Height)
            where game.At((x, y))?.id == chest
            select (x, y)
        );
        // The events level eleven opened greet the player meanwhile, one window after another.
        for (var i = 0; i < 8; i++)
        {
            game.Host.Step(60);
            game.CloseWindows();
        }
        game.Tap(cell);
        var holder = game.Popup<UIM2PendingChoiceChestScreenHolder>();
        Assert.NotNull(holder);
        game.TapNode(holder.Node.FindDeep("ChildThree")!, "Cell");
        // ChildThree is the slot at index 2, so this take covers the last slot where the test
        // before takes the first.
        var chosen = holder.Screen!.Slots[2].Item.strid;
        game.TapNode(holder.Node, "Take");
        Assert.Equal(chosen, game.At(cell)!.strid);
        AssertClean(game);
    }

    /// <summary>
    /// An unanswered choice counts as no answer: after the restart the window is gone, and the
    /// chest still stands on its cell and can be asked again.
    /// </summary>
    [Fact]
    public void Leaving_the_board_with_the_choice_open_closes_it_and_keeps_the_chest()
    {
        using var game = TestGame.OnBoard();
        var cell = Put(game, Make(game, ChoiceChest));
        game.Tap(cell);
        Assert.NotNull(game.Popup<UIM2PendingChoiceChestScreenHolder>());
        game.Restart();
        Assert.Null(game.Popup<UIM2PendingChoiceChestScreenHolder>());
        Assert.Equal(ChoiceChest, game.At(cell)!.strid);
        AssertClean(game);
    }

    /// <summary>
    /// Walks one bubble through a refused burst, a cancel and a paid burst, checking at the first
    /// two that the bubble is still there or free again.
    /// </summary>
    [Fact]
    public void A_paid_burst_keeps_the_find_for_its_gems_and_a_short_purse_changes_nothing()
    {
        using var game = TestGame.OnBoard();
        // A negative gift takes gems away, here all of them. The sea glass is left alone and must
        // not reach the price of 7 either, or the burst would go through.
        game.Give(Gem, -game.Amount(Gem));
        var cell = PutBubble(game, price: 7);
        // Taken from the field, so that the lock read below is that of the very item the window
        // asks about.
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(
            game.Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!
        )!;

        game.Tap(cell);
        var holder = game.Popup<UIBurstBubbleScreenHolder>()!;
        Assert.Equal("Burst the bubble?", holder.Screen!.TextTitle.Value);
        // The lock lasts as long as the question: set when the window opens, released by Cancel.
        Assert.True(bubble.IsLockedBurst);
        game.TapNode(holder.Node, "Burst");
        // A refused burst leaves the window open and the bubble in place, so the player can still
        // cancel.
        Assert.NotNull(game.Popup<UIBurstBubbleScreenHolder>());
        Assert.Equal(Bubble, game.At(cell)!.strid);
        // No store is ready here, so no shop opens: the button says why instead of doing nothing.
        Assert.Equal(
            "Not enough gems or sea glass",
            Orvane.UIKit.Animators.UIStandaloneFText.At(holder.Node.FindDeep("Burst")!)?.Message
        );
        game.TapNode(holder.Node, "Cancel");
        Assert.Null(game.Popup<UIBurstBubbleScreenHolder>());
        Assert.False(bubble.IsLockedBurst);

        game.Give(Gem, 10);
        game.Tap(cell);
        game.TapNode(game.Popup<UIBurstBubbleScreenHolder>()!.Node, "Burst");
        Assert.Null(game.Popup<UIBurstBubbleScreenHolder>());
        Assert.Equal(Shell3, game.At(cell)!.strid);
        // The purse was empty, so 10 given less the price of 7 leaves 3; the refused burst took
        // nothing.
        Assert.Equal(3, game.Amount(Gem));
        AssertClean(game);
    }

    // A second quick tap on Burst or Take, while the window is still closing, lands on its button: the find the first
    // one left stays on the cell and the price is taken once.
    [Fact]
    public void A_double_tap_on_burst_or_take_answers_once_and_keeps_what_the_first_tap_left()
    {
        using var game = TestGame.OnBoard();
        // Sets the gems to exactly 20, so one burst leaves 13 and a second would show as 6.
        game.Give(Gem, 20 - game.Amount(Gem));
        var cell = PutBubble(game, price: 7);
        game.Tap(cell);
        var burst = game.Popup<UIBurstBubbleScreenHolder>()!.Node.FindDeep("Burst")!;
        // The point is worked out while the window is up and reused, so the second tap goes to the
        // same place on the screen even if the button is on its way out.
        var at = game.ScreenOfRect(burst);
        // Without this wait the first tap might come before the button can take it, and the test
        // would no longer try two answers.
        game.Host.WaitUntilPressable(at, burst);
        game.Host.Tap(at);
        game.Host.Tap(at);
        game.Host.Step(30);
        Assert.Equal((Shell3, 13L), (game.At(cell)?.strid, game.Amount(Gem)));

        var chest = Put(game, Make(game, ChoiceChest));
        game.Tap(chest);
        var holder = game.Popup<UIM2PendingChoiceChestScreenHolder>()!;
        var screen = holder.Screen!;
        game.TapNode(holder.Node.FindDeep("ChildOne")!, "Cell");
        var take = holder.Node.FindDeep("Take")!;
        at = game.ScreenOfRect(take);
        // Taken before the first Take, like the button's own point. The tap between the two Takes
        // tries to move the mark to the second find, so a second answer that was heard would
        // change the cell.
        var other = game.ScreenOfRect(holder.Node.FindDeep("ChildTwo")!.FindDeep("Cell")!);
        game.Host.Tap(at);
        game.Host.Tap(other);
        game.Host.Tap(at);
        game.Host.Step(30);
        // The screen object is kept from before the taps, so its first slot still tells what
        // should lie on the cell.
        Assert.Equal(screen.Slots[0].Item.strid, game.At(chest)?.strid);
        AssertClean(game);
    }

    // A burst or a take that arrives after the first one changed the cell, by whatever road, leaves the find there:
    // a burst bubble's find is neither deleted nor bought again, a chest gives only one of its finds.
    [Fact]
    public void A_late_second_burst_or_take_on_the_changed_cell_leaves_its_find_be()
    {
        using var game = TestGame.OnBoard();
        game.Give(Gem, 20 - game.Amount(Gem));
        var cell = PutBubble(game, price: 7);
        var pos = new M2Pos(cell.x, cell.y);
        var m2e = game.Board!.M2E!;
        // The behaviour is fetched while the bubble still stands; after the first burst the cell
        // holds the shell, which has no bubble to ask.
        var useBubble = M2Extensions
            .GetComponent<IM2ItemBubble>(m2e.FieldItem.At(EnumM2FieldLayer.Items, pos)!)!
            .Proto.use_bhv;
        // The last argument says whether the burst is free. This one is paid and takes the gems
        // from 20 to 13.
        M2Extensions.ExecuteBhv(m2e, useBubble, pos, false);
        game.Host.Step(30);
        // Both kinds are repeated on the shell: a paid one that worked would take 7 more, and a
        // free one could remove the find, so cell and gems are checked together after each.
        foreach (var free in new[] { false, true })
        {
            M2Extensions.ExecuteBhv(m2e, useBubble, pos, free);
            game.Host.Step(30);
            Assert.Equal((Shell3, 13L), (game.At(cell)?.strid, game.Amount(Gem)));
        }

        var chest = Put(game, Make(game, ChoiceChest));
        game.Tap(chest);
        var screen = game.Popup<UIM2PendingChoiceChestScreenHolder>()!.Screen!;
        // Calls the screen directly instead of pressing its nodes, so the second choice below
        // arrives even though the window has been answered.
        screen.OnSelectSlot(screen.Slots[0]);
        screen.Action_Select();
        game.Host.Step(30);
        // Marks a different slot than before; if this late choice counted, the cell would change
        // from the first find to the second.
        screen.OnSelectSlot(screen.Slots[1]);
        screen.Action_Select();
        game.Host.Step(30);
        Assert.Equal(screen.Slots[0].Item.strid, game.At(chest)?.strid);
        AssertClean(game);
    }

    // Sea glass makes up the gems a burst lacks: the button shows both parts, and the burst takes both.
    [Fact]
    public void A_paid_burst_short_of_gems_is_made_up_with_sea_glass_shown_on_its_button()
    {
        using var game = TestGame.OnBoard();
        game.Give(Gem, 3 - game.Amount(Gem));
        // Of the price of 7, gems cover 3 and sea glass the other 4. With 5 given, 1 must be left,
        // which also means the game starts with none.
        game.Give(SeaGlass, 5);
        var cell = PutBubble(game, price: 7);

        game.Tap(cell);
        var holder = game.Popup<UIBurstBubbleScreenHolder>()!;
        var screen = holder.Screen!;
        // Compared as one tuple, so that a failure shows both amounts and both icons side by side.
        Assert.Equal(
            (true, "3", "common/icons/gem", "4", "common/icons/sea_glass"),
            (
                screen.PaysSplit.Value,
                screen.PartFirstText.Value,
                screen.CostIcon.Value,
                screen.PartSecondText.Value,
                screen.PartSecondIcon.Value
            )
        );
        // The model is already right above; these steps let the nodes follow it before their
        // visibility and text widths are read.
        game.Host.Step(5);
        var row = holder.Node.FindDeep("PaysSplit")!;
        // Exactly one of the two price rows may be visible, or the button would show two prices at
        // once.
        Assert.True(row.ActiveInHierarchy && !holder.Node.FindDeep("PaysWhole")!.ActiveInHierarchy);
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(row));
        game.TapNode(holder.Node, "Burst");
        Assert.Null(game.Popup<UIBurstBubbleScreenHolder>());
        Assert.Equal(Shell3, game.At(cell)!.strid);
        Assert.Equal((0, 1), (game.Amount(Gem), game.Amount(SeaGlass)));
        AssertClean(game);
    }

    /// <summary>
    /// Both buttons start from 10 gems and a bubble priced 7. Popping leaves the second child and
    /// all 10 gems; keeping leaves the first child and 10 - 7 = 3.
    /// </summary>
    [Theory]
    [InlineData("ShowPinAction", "@m2/items/stocks/coin_1", 10)]
    [InlineData("ShowSkipTimerAction", Shell3, 3)]
    public void The_panel_pops_or_keeps_the_selected_bubble_and_then_shows_what_it_left(
        string button,
        string left,
        long gemsAfter
    )
    {
        using var game = TestGame.OnBoard();
        game.Give(Gem, 10 - game.Amount(Gem));
        var cell = PutBubble(game, price: 7);
        game.Tap(cell);
        // Cancelling closes the question but leaves the bubble selected, which is what puts the
        // panel into its bubble state.
        game.TapNode(game.Popup<UIBurstBubbleScreenHolder>()!.Node, "Cancel");
        var widget = game.Board!.ItemWidget!;
        Assert.Equal("BubbleState", widget.StateName);
        var keep = game.Board.Node.FindDeep(button)!;
        if (button == "ShowSkipTimerAction")
            Assert.Equal("Keep", keep.FindDeep("ShowPinState")!.GetComponent<Orvane.Engine.Text>()!.Value);

        game.TapNode(keep);

        Assert.Equal(left, game.At(cell)!.strid);
        Assert.Equal(gemsAfter, game.Amount(Gem));
        // The panel must move on to the item now in the cell; staying in the bubble state would
        // offer buttons for a bubble that is gone.
        Assert.NotEqual("BubbleState", widget.StateName);
        Assert.False(widget.ShowPinAction.Value);
        // Compared by its start only, since the title may go on after the item's name.
        Assert.StartsWith(game.At(cell)!.name, widget.TextItemTitle.Value);
        AssertClean(game);
    }

    /// <summary>
    /// Recorder notes which window was asked for, so the choice by kind of item is tested without
    /// opening any.
    /// </summary>
    [Fact]
    public void Each_kind_of_item_is_explained_by_its_own_window()
    {
        using var game = TestGame.OnBoard();
        var presenter = new Recorder();
        var info = new ItemInfoPresenter(game.Factory, presenter);
        var cases = new (string Id, string Window)[]
        {
            (Bubble, "bubble"),
            ("@m2/items/specials/frozen", "ice"),
            ("@m2/items/boosters/split", "booster"),
            (ChoiceChest, "choice"),
            ("@m2/items/chests/chest_1", "chest"),
            (Shell3, "default"),
        };
        foreach (var (id, window) in cases)
        {
            info.ShowItemInfoWindow(Make(game, id));
            // Neighbouring cases expect different words, so a call that opened nothing would leave
            // the previous word and fail.
            Assert.Equal(window, presenter.Opened);
        }
        // A bubble or ice is held while its window is up and let go when it closes.
        var bubbleItem = Make(game, Bubble);
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(bubbleItem)!;
        // The bubble and ice cases above have already filled this; clearing it makes sure the
        // callback used below comes from this bubble.
        presenter.Unlock = null;
        new BubbleHandler(game.Factory).TryHandle(bubbleItem, presenter);
        Assert.True(bubble.IsLockedBurst);
        presenter.Unlock!();
        Assert.False(bubble.IsLockedBurst);
    }

    /// <summary>
    /// A lock is let go by the window's closing callback, so a request made while another info
    /// window is up must not leave the bubble held for good.
    /// </summary>
    [Fact]
    public void A_bubble_asked_about_while_an_item_info_is_open_is_not_left_locked()
    {
        using var game = TestGame.OnBoard();
        game.Tap((2, 5));
        game.TapBoardNode("ShowTextItemTitle");
        Assert.NotNull(game.Popup<UIM2ItemInfoScreenHolder>());
        var cell = PutBubble(game, price: 5);
        var item = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!;

        var board = game.Board!;
        // Uses the real presenter rather than Recorder, because the outcome depends on the window
        // already open.
        new ItemInfoPresenter(
            game.Factory,
            new M2ItemInfoPresenter(board.M2E!.MergeRule, game.Factory, board.GetFieldItemValueProvider())
        ).ShowItemInfoWindow(item);
        game.Host.Step(30);
        Assert.False(M2Extensions.GetComponent<IM2ItemBubble>(item)!.IsLockedBurst);
    }

    [Fact]
    public void A_booster_in_a_chests_drops_opens_its_own_window_and_ice_shows_what_it_thaws_into()
    {
        using var game = TestGame.OnBoard();
        var chest = Put(game, Make(game, "@m2/items/chests/chest_1"));
        game.Tap(chest);
        game.TapBoardNode("ShowTextItemTitle");
        var itemInfo = game.Popup<UIM2ItemInfoScreenHolder>()!.Screen!;
        // Picks the chest's split booster by its type; First throws if the chest's drops no longer
        // list one.
        itemInfo
            .Generated.First(v => v.Proto is ProtoM2ItemBooster { type: EnumM2BoosterType.Split })
            .Action_ShowInfo();
        game.Host.Step(30);
        Assert.Null(game.Popup<UIM2ItemInfoScreenHolder>());
        var booster = game.Popup<UIM2BoosterInfoScreenHolder>()!.Screen!;
        Assert.Equal("Mending shears", booster.TextTitle.Value);
        Assert.Equal("1", booster.UseAmount.Value);
        Assert.True(booster.ShowUseCounterPlate.Value);
        Assert.IsType<UIM2BoosterSplitInfoWidget>(booster.WidgetModel!.Value.Model);
        Assert.Equal(0, ((UIM2BoosterInfoWidget)booster.WidgetModel!.Value.Model).Price.Value);
        game.TapNode(game.Popup<UIM2BoosterInfoScreenHolder>()!.Node, "Close");

        var configs = game.Factory.Get<IConfigs>();
        var ice = M2Extensions.GetComponent<IM2ItemIce>(Make(game, "@m2/items/specials/frozen"))!;
        // Only the first child is given. The widget is then expected to show the step after it, so
        // shell_3 in the ice means the icon of shell_4.
        ice.SetChildren(configs.Get<ProtoM2Item>(Shell3), null);
        // A counter instead of a flag, so that a callback run twice on closing fails as surely as
        // one never run.
        var unlocked = 0;
        UIM2BoosterInfoScreen.OpenIce(game.Factory, game.Board!.M2E!.MergeRule, ice, () => unlocked++);
        game.Host.Step(30);
        var holder = game.Popup<UIM2BoosterInfoScreenHolder>()!;
        var widget = (UIM2IceInfoWidget)holder.Screen!.WidgetModel!.Value.Model;
        Assert.Equal(configs.Get<ProtoM2Item>("@m2/items/shells/shell_4").EnsureIcon(0), widget.ResultIcon.Value);
        Assert.False(holder.Screen.ShowUseCounterPlate.Value);
        game.TapNode(holder.Node, "Close");
        Assert.Equal(1, unlocked);
        AssertClean(game);
    }

    [Fact]
    public void A_dragged_booster_fades_what_it_cannot_act_on_and_everything_comes_back_at_the_drop()
    {
        using var game = TestGame.OnBoard();
        var wand = Put(game, Make(game, "@m2/items/boosters/timer_skip"));
        var highlight = game.Board!.BoosterTargetHighlight!;
        // Keeps the pointer down, so the dimming can be read in mid-drag; the PointerUp further
        // down makes the drop.
        game.HoldDrag(wand, (3, 6));
        Assert.NotEmpty(highlight.DimmedSprites);
        // Copied, because the highlight's own list is empty after the drop and these sprites are
        // checked once more then.
        var dimmed = highlight.DimmedSprites.ToList();
        // What lies under whole driftwood stays out of sight; the driftwood itself fades like any other item.
        var covered = new HashSet<SpriteRenderer>(
            from x in Enumerable.Range(0, game.Field.Width)
            from y in Enumerable.Range(0, game.Field.Height)
            let cell = new M2Pos(x, y)
            where game.Field.At(EnumM2FieldLayer.Blocks, cell) is { IsEmpty: false, Health: >= 3 }
            let node = (game.Board.FieldView!.At(EnumM2FieldLayer.Items, cell) as M2ItemViewModel)?.ViewObject
            where node is not null
            from sprite in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            select sprite
        );
        // Makes sure at least one covered sprite is among the dimmed, or the check for alpha 0
        // below would never be put to use.
        Assert.Contains(dimmed, covered.Contains);
        Assert.All(dimmed, s =>
            Assert.Equal(covered.Contains(s) ? 0f : M2BoosterTargetHighlightController.DimAlpha, s.Color.A)
        );
        game.Host.PointerUp(default);
        game.Host.Step(30);
        Assert.Empty(highlight.DimmedSprites);
        // Sprites destroyed by the drop are passed over; the others must be fully opaque again,
        // those taken down to 0 included.
        Assert.All(dimmed.Where(s => !s.IsDestroyed), s => Assert.Equal(1f, s.Color.A));
    }

    /// <summary>
    /// Keeps only the latest call. Opened is overwritten by every method, but Unlock only by those
    /// for bubble and ice, so a callback stays until it is replaced or cleared.
    /// </summary>
    private sealed class Recorder : IItemInfoWindowPresenter
    {
        public string Opened = "";
        public Action? Unlock;

        public void OpenBubble(IM2ItemBubble bubble, Action unlockCallback) =>
            (Opened, Unlock) = ("bubble", unlockCallback);

        public void OpenIce(IM2ItemIce ice, Action unlockCallback) => (Opened, Unlock) = ("ice", unlockCallback);

        public void OpenBooster(IM2Item item) => Opened = "booster";

        public void OpenUltraModeModifier(M2UltraModeModifier modifier) => Opened = "ultra";

        public void OpenChest(IM2Item item) => Opened = "chest";

        public void OpenPendingChoiceChest(IM2Item item) => Opened = "choice";

        public void OpenDefault(IM2Item item) => Opened = "default";
    }
}
