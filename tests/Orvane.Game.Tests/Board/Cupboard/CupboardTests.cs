/*
 * Follows items into and out of the cupboard, and the buying of its slots with gems and sea glass.
 * Tests drag from the board to the cupboard button, open the popup by tapping that button, and tap
 * slot nodes, whose order matches the slots of the M2ItemCupboard model. Where a payment may fall
 * short, a fake gem shop is bound before the cupboard opens; it counts its openings and lets the
 * test decide when it closes.
 */
using Orvane.Core;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Popups;

namespace Orvane.Game.Tests.Board.Cupboard;

/// <summary>A find dropped on the cupboard button is kept on a shelf, survives a restart and comes back on a tap.</summary>
public sealed class CupboardTests
{
    private const string Gems = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    [Fact]
    public void A_stored_find_survives_a_restart_and_a_tap_in_the_cupboard_puts_it_back()
    {
        using var game = TestGame.OnBoard();
        // Taken before the drag as the baseline: one less while the item is stored, the same
        // number again once it is back.
        var shells = Count(game, "shell_1");
        game.DragToBoardNode((1, 3), "BoardHud/Cupboard");
        // A row reads as seven cells parted by spaces, with a dot for an empty one; the shell at x
        // = 1 has gone and the one at x = 5 remains.
        Assert.Equal(". . . . . shell_1 .", game.Row(3));
        Assert.Equal(shells - 1, Count(game, "shell_1"));

        game.Restart();
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        Assert.Equal(2, cupboard.Screen!.Shelves.Count);
        var slots = cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>();
        // The stored item took the first slot, and the cupboard it is taken from was loaded after
        // the restart.
        game.TapNode(slots[0].Node);
        Assert.Equal(shells, Count(game, "shell_1"));
        Assert.True(game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[0].Source.IsEmpty);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void While_a_guided_move_holds_the_board_its_item_cannot_be_put_away()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!.M2E!;
        // Locks dragging to the one move from (1, 3) to (5, 3), so a drop on the cupboard is not
        // the allowed move.
        board.LockDrag(new Orvane.M2.M2Pos(1, 3), new Orvane.M2.M2Pos(5, 3));

        game.DragToBoardNode((1, 3), "BoardHud/Cupboard");

        Assert.Equal(". shell_1 . . . shell_1 .", game.Row(3));
        Assert.True(game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[0].Source.IsEmpty);
        board.ResetLockDrag();
        // The same drag goes through once the lock is lifted, which shows that the lock alone held
        // it back.
        game.DragToBoardNode((1, 3), "BoardHud/Cupboard");
        Assert.Equal(". . . . . shell_1 .", game.Row(3));
    }

    [Fact]
    public void The_next_slot_is_bought_with_gems_once_and_stays_bought()
    {
        using var game = TestGame.OnBoard();
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        var slots = cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>();
        // Index 2 is the third slot, the first one that has to be bought.
        var third = game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[2];
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Buy, third.State);

        // Exactly the slot's price of 10, so buying it leaves zero.
        game.Give(Gems, 10 - game.Amount(Gems));
        game.TapNode(slots[2].Node);
        Assert.Equal(0, game.Amount(Gems));
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Empty, third.State);
        // Buying a slot puts the next one up for sale.
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Buy, game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[3].State);
        // With no gems left the tap must not open the slot.
        game.TapNode(slots[3].Node);
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Buy, game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[3].State);
        cupboard.Close();
        game.Restart();
        // The cupboard is fetched again, because the check is on the state loaded after the
        // restart.
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Empty, game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[2].State);
    }

    // The slot's price shows as it would be paid and opening the slot takes exactly that: the gems first, the sea
    // glass paired with them for the rest; short of both, the gem shop is offered and nothing is taken.
    [Theory]
    [InlineData(12, 0, false, "10", "", "common/icons/gem", 2, 0, 0)]
    [InlineData(4, 9, true, "4", "6", "common/icons/gem", 0, 3, 0)]
    [InlineData(0, 10, false, "10", "", "common/icons/sea_glass", 0, 0, 0)]
    [InlineData(4, 5, false, "10", "", "common/icons/gem", 4, 5, 1)]
    public void A_slot_shows_the_gems_and_sea_glass_opening_it_takes(
        long gems,
        long glass,
        bool split,
        string first,
        string second,
        string icon,
        long gemsAfter,
        long glassAfter,
        int shopOpened
    )
    {
        using var game = TestGame.OnBoard();
        var gemShop = new GemShop();
        // Bound before the cupboard is opened, so that the screen gets the fake shop and not the
        // real one.
        game.Factory.Bind<IBillingWindowOpener>(gemShop);
        game.Give(Gems, gems - game.Amount(Gems));
        game.Give(SeaGlass, glass - game.Amount(SeaGlass));
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        game.Host.Step(5);
        var slot = cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>()[2].Node;

        // A price paid from both currencies uses the PaysSplit row, any other the PaysWhole row,
        // and the two are never shown together.
        var row = slot.FindDeep(split ? "PaysSplit" : "PaysWhole")!;
        Assert.True(row.ActiveInHierarchy);
        Assert.False(slot.FindDeep(split ? "PaysWhole" : "PaysSplit")!.ActiveInHierarchy);
        string Shown(string name) => row.FindDeep(name)!.GetComponent<Orvane.Engine.Text>()!.Value;
        // The split row has two texts and the whole row has one, so the second value counts as
        // empty there.
        Assert.Equal((first, second), (Shown(split ? "PartFirstText" : "Cost"), split ? Shown("PartSecondText") : ""));
        Assert.EndsWith(icon, row.FindDeep("CostIcon")!.GetComponent<Orvane.Engine.Image>()!.Sprite!.Path);
        // Every part stays on the slot's price plate.
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(slot.FindDeep("Price")!, border: 4));

        game.TapNode(slot);
        // The slot costs 10. With 4 gems and 9 glass, the gems pay 4 and the glass 6, leaving 0
        // and 3. With 4 and 5 the sum is 9, so both stay and the shop opens once.
        Assert.Equal((gemsAfter, glassAfter, shopOpened), (game.Amount(Gems), game.Amount(SeaGlass), gemShop.Opened));
    }

    [Fact]
    public void A_slot_the_player_cannot_pay_for_offers_the_gem_shop_and_the_cupboard_closes_if_still_short()
    {
        using var game = TestGame.OnBoard();
        var gemShop = new GemShop();
        game.Factory.Bind<IBillingWindowOpener>(gemShop);
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        var slots = cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>();

        // Giving the negated balance brings the gems to zero.
        game.Give(Gems, -game.Amount(Gems));
        game.TapNode(slots[2].Node);
        Assert.Equal(1, gemShop.Opened);
        // Runs the callback the cupboard passed to the shop. No gems were added meanwhile, so the
        // player is still short and the cupboard is expected to close.
        gemShop.Close();
        game.Host.Step(30);

        Assert.Null(game.Popup<UIM2ItemCupboardScreenHolder>());
    }

    [Fact]
    public void A_find_taken_out_of_the_cupboard_lands_again_as_the_cupboard_closes()
    {
        using var game = TestGame.OnBoard();
        game.DragToBoardNode((1, 3), "BoardHud/Cupboard");
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        game.TapNode(cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>()[0].Node);
        game.Host.Step(60);
        // Finds where the shell landed by turning a running index into a cell: on a board 7 wide,
        // index 26 is x = 26 % 7 = 5, y = 26 / 7 = 3. That cell is excluded because it holds the
        // shell that was never stored.
        var cell = Enumerable
            .Range(0, game.Field.Width * game.Field.Height)
            .Select(i => new Orvane.M2.M2Pos(i % game.Field.Width, i / game.Field.Width))
            .First(p => game.Row(p.y).Split(' ')[p.x] == "shell_1" && p != new Orvane.M2.M2Pos(5, 3));
        var visual = ((M2ItemViewModel)game.Board!.FieldView!.At(Orvane.Schema.EnumM2FieldLayer.Items, cell)!)
            .ViewObject!.GetComponent<M2ItemView>()!
            .Visual;
        // The shell must be at rest at full size first, or a dip measured below could belong to
        // its first landing.
        Assert.Equal(1f, visual.LocalScale.X, 2);

        cupboard.Close();
        // The landing is seen as a brief shrink, so the smallest scale over 20 frames is kept; a
        // single look at the end could miss it.
        var smallest = 1f;
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step();
            smallest = MathF.Min(smallest, visual.LocalScale.X);
        }
        Assert.True(smallest < 0.9f, $"the shell lands again ({smallest})");
    }

    /// <summary>
    /// Stands in for the gem shop: opening it shows nothing and reports success at once, and the
    /// close callback is held until the test calls Close. Before any opening, Close does nothing.
    /// </summary>
    private sealed class GemShop : IBillingWindowOpener
    {
        private Action? _onClose;

        public int Opened { get; private set; }

        public Task<bool> TryShowBillingWindowAsync(bool forced, Action? onClose)
        {
            Opened++;
            _onClose = onClose;
            return Task.FromResult(true);
        }

        public void Close() => _onClose?.Invoke();
    }

    /// <summary>
    /// Splits each row into its cells and counts exact names, so "shell_1" does not match a longer
    /// name.
    /// </summary>
    private static int Count(TestGame game, string name) =>
        Enumerable.Range(0, game.Field.Height).Sum(y => game.Row(y).Split(' ').Count(n => n == name));
}
