/*
 * Covers the whole exchange between a booster, its question popup and the player's purse. Most
 * tests drag a spawned booster onto a shell and read the popup's view models, price row and
 * messages, then tap Use or Cancel and compare items and balances. The priced test instead calls
 * the booster module directly with a wrapper that names its own price, and so has to collect the
 * answer and carry out the use itself. Balances are set by giving the difference to the wanted
 * amount, and must be set before the popup opens.
 */
using Orvane.Core;
using Orvane.Game.Board.Boosters;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Boosters;

/// <summary>A booster dropped on an item asks first; only a yes lets it act, and it is used up then.</summary>
public sealed class BoosterConfirmationTests
{
    private const string Wand = "@m2/items/boosters/level_up";
    private const string Shell2 = "@m2/items/shells/shell_2";
    private const string Shell3 = "@m2/items/shells/shell_3";
    private const string Gem = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";
    private const string Coin = "@item/stocks/coin";

    /// <summary>
    /// Works for shells as well as boosters. The board picks the cell, so the returned position is
    /// the one place the test can rely on for later drags, and a failed spawn stops the test here.
    /// </summary>
    private static (int x, int y) PutBooster(TestGame game, string id)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id)!;
        var item = game.Factory.Get<IM2ItemFactory>().Create(proto);
        Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board!.M2E!, item, true, out var pos));
        return (pos.x, pos.y);
    }

    [Fact]
    public void A_level_up_asks_first_does_nothing_on_not_now_or_short_of_its_coins_and_lifts_the_shell_on_use()
    {
        using var game = TestGame.OnBoard();
        // Merges the two shell_1 items of row 3 into a shell_2 at (5, 3), the target for the rest
        // of the test.
        game.Drag(from: (1, 3), to: (5, 3));
        var wand = PutBooster(game, Wand);
        game.Drag(wand, (5, 3));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        var widget = ask.Screen!.WidgetModel!.Value.Model;
        Assert.Equal(game.At(wand)!.EnsureIcon(0), widget.BoosterViewModel.Icon.Value);
        Assert.Equal("items/shell/shell_3", widget.ResultViewModel.Icon.Value);
        // The template's item views show the widget's views: booster, target and result.
        var shown = ask.Node.GetComponentInChildren<UIM2BoosterWidgetHolder>()!;
        // Same instance, not equal content: the views have to be bound to the widget's own models
        // to follow their changes.
        Assert.Same(widget.BoosterViewModel, shown._booster!.Model);
        Assert.Same(widget.TargetViewModel, shown._target!.Model);
        Assert.Same(widget.ResultViewModel, shown._resultOne!.Model);
        game.TapNode(ask.Node, "Cancel");
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(Shell2, game.At((5, 3))!.strid);
        Assert.Equal(Wand, game.At(wand)?.strid);

        // The wand takes half of what an order pays for the shell, five coins, rounded up: two coins fall short.
        game.Give(Coin, 2 - game.Amount(Coin));
        game.Drag(wand, (5, 3));
        ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        var use = ask.Node.FindDeep("Use")!;
        // Five halved and rounded up is 3. The price is paid in one currency, so there is no split
        // and the second part is empty.
        Orvane.Game.Tests.UIComponents.PriceRows.AssertShows(use, false, "3", "", "common/icons/coin");
        game.TapNode(ask.Node, "Use");
        // The message hangs on the Use button itself, and the popup stays open, which is why
        // Cancel can still be tapped next.
        Assert.Equal("Not enough coins", Orvane.UIKit.Animators.UIStandaloneFText.At(use)?.Message);
        game.TapNode(ask.Node, "Cancel");
        // Neither the refused use nor the cancel may touch the shell or the two coins.
        Assert.Equal((Shell2, 2L), (game.At((5, 3))!.strid, game.Amount(Coin)));

        // Brings the balance from 2 to 10; the use then takes 3 and leaves 7.
        game.Give(Coin, 8);
        game.Drag(wand, (5, 3));
        ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        game.TapNode(ask.Node, "Use");
        Assert.Equal(Shell3, game.At((5, 3))!.strid);
        Assert.Equal(7, game.Amount(Coin));
        Assert.Null(game.At(wand));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Theory]
    [InlineData("level_up", "shell_3", false)]
    [InlineData("split", "shell_1", true)]
    [InlineData("copy", "shell_2", true)]
    public void The_question_pictures_the_booster_the_scallop_and_what_comes_of_it(
        string booster,
        string result,
        bool pair
    )
    {
        // The target at (2, 5) is a shell_2, so level_up shows shell_3, split shows shell_1 and
        // copy shows shell_2.
        using var game = TestGame.OnBoard();
        var at = PutBooster(game, "@m2/items/boosters/" + booster);
        game.Drag(at, (2, 5));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        var widget = ask.Screen!.WidgetModel!.Value.Model;
        var shown = ask.Node.GetComponentInChildren<UIM2BoosterWidgetHolder>()!;

        var configs = game.Factory.Get<IConfigs>();
        Assert.Equal(configs.Get<ProtoM2Item>(Shell2).EnsureIcon(0), widget.TargetViewModel.Icon.Value);
        Assert.Equal(
            configs.Get<ProtoM2Item>("@m2/items/shells/" + result).EnsureIcon(0),
            widget.ResultViewModel.Icon.Value
        );
        // None of the three results is the last level of the shells, which is shell_6.
        Assert.False(widget.ResultViewModel.ShowMax.Value);
        // When two items come out, the second result view is bound to the same model as the first.
        // For level_up it is not, whether the view is missing or holds another model.
        Assert.Equal(pair, shown._resultTwo?.Model == widget.ResultViewModel);
        game.TapNode(ask.Node, "Cancel");
        Assert.Equal(Shell2, game.At((2, 5))!.strid);
    }

    // A booster that cannot act on a find says why in words that tell the player what to do, and asks nothing.
    [Theory]
    [InlineData("level_up", "shell_1", "Worth no coins yet, so merge two first")]
    [InlineData("copy", "shell_1", "Worth no coins yet, so merge two first")]
    [InlineData("split", "shell_1", "Already the smallest of its kind")]
    [InlineData("level_up", "shell_6", "Already the finest of its kind")]
    public void A_booster_dropped_on_a_shell_it_cannot_act_on_says_why_and_both_stay_where_they_were(
        string booster,
        string shell,
        string why
    )
    {
        using var game = TestGame.OnBoard();
        // Both cells come from the spawn, target first, so the drag below uses returned positions
        // and no fixed ones.
        var target = PutBooster(game, "@m2/items/shells/" + shell);
        var tool = PutBooster(game, "@m2/items/boosters/" + booster);
        game.Drag(tool, target);
        // Gives the message a few frames to appear on the board's HUD before it is read.
        game.Host.Step(3);
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        // Compares both cells at once; a missing item would show up as null in the tuple.
        Assert.Equal(
            ("@m2/items/boosters/" + booster, "@m2/items/shells/" + shell),
            (game.At(tool)?.strid, game.At(target)?.strid)
        );
        var told = Orvane.UIKit.Animators.UIStandaloneFText.At(game.Board!.Node.Find("BoardHud")!);
        Assert.Equal(why, told?.Message);

        // The same booster on a scallop it can act on still asks first.
        game.Drag(tool, (2, 5));
        // Shows that the refusal depended on the target and did not disable the booster.
        Assert.NotNull(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
    }

    // A priced use shows its price as it would be paid and the use takes exactly that: the gems first, the sea glass
    // paired with them for the rest; short of both (or of a price's one item), the window says which and takes nothing.
    [Theory]
    [InlineData("@item/stocks/gem", 10, 0, 0, false, "7", "", "common/icons/gem", 3, 0, 0)]
    [InlineData("@item/stocks/gem", 3, 5, 0, true, "3", "4", "common/icons/gem", 0, 1, 0)]
    [InlineData("@item/stocks/gem", 0, 9, 0, false, "7", "", "common/icons/sea_glass", 0, 2, 0)]
    [InlineData("@item/stocks/gem", 3, 3, 0, false, "7", "", "common/icons/gem", 3, 3, 0)]
    [InlineData("@item/stocks/coin", 9, 9, 2, false, "7", "", "common/icons/coin", 9, 9, 2)]
    public void A_priced_use_shows_what_it_takes_and_takes_that(
        string priceItem,
        long gems,
        long glass,
        long coins,
        bool split,
        string first,
        string second,
        string icon,
        long gemsAfter,
        long glassAfter,
        long coinsAfter
    )
    {
        using var game = TestGame.OnBoard();
        // Giving the difference sets an exact balance whatever the game starts with; the
        // difference may be negative.
        game.Give(Gem, gems - game.Amount(Gem));
        game.Give(SeaGlass, glass - game.Amount(SeaGlass));
        game.Give(Coin, coins - game.Amount(Coin));
        game.Drag(from: (1, 3), to: (5, 3));
        var at = PutBooster(game, Wand);
        // The real wand is taken from the item just spawned, so the wrapper below keeps its
        // targeting rules.
        var wand = M2Extensions.GetComponent<IM2Booster>(
            game.Board!.M2E!.FieldItem.At(EnumM2FieldLayer.Items, new M2Pos(at.x, at.y))!
        )!;
        // The price is 7 in each case. With 3 gems and 5 sea glass, the gems pay 3 and the glass
        // 4, leaving 0 and 1. With 3 and 3 the sum is 6, one short, so nothing is taken.
        var price = new ItemAmount { proto_id = game.Factory.Get<IConfigs>().Get<ProtoItem>(priceItem).id, amount = 7 };
        var priced = new PricedBooster(wand, price);
        var module = game.Board!.M2E!.ModuleManager.Find<M2BoosterModule>()!;
        var cell = new M2Pos(5, 3);
        // Starts as null so that a popup that never answers fails the check on the answer below.
        EnumStatusConfirmation? answer = null;
        // Asks the module directly, because a drag would bring in the wand's own price and not the
        // one set here. The answer arrives later through the callback, once a button is tapped.
        module.GetConfirmation(priced, cell, status => answer = status);
        game.Host.Step(5);
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        var use = ask.Node.FindDeep("Use")!;
        Orvane.Game.Tests.UIComponents.PriceRows.AssertShows(use, split, first, second, icon);
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(use, border: 4));

        game.TapNode(ask.Node, "Use");
        // A row whose expected balances equal the starting ones is a row where the player cannot
        // pay, so no separate flag is needed in the data.
        var short_ = (gemsAfter, glassAfter, coinsAfter) == (gems, glass, coins);
        if (short_)
        {
            // A refused payment leaves the question open and unanswered; the Cancel below is what
            // produces the Canceled status.
            Assert.NotNull(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
            var told = Orvane.UIKit.Animators.UIStandaloneFText.At(use)?.Message;
            // A gem price may be topped up with sea glass, so its message names both. Coins have
            // no such partner: in the coin row 9 gems and 9 glass do not help.
            Assert.Equal(priceItem.EndsWith("gem") ? "Not enough gems or sea glass" : "Not enough coins", told);
            game.TapNode(ask.Node, "Cancel");
        }
        Assert.Equal(short_ ? EnumStatusConfirmation.Canceled : EnumStatusConfirmation.Confirmed, answer);
        // Asking through GetConfirmation only yields an answer, so the test has to make the use
        // itself after a yes.
        if (answer == EnumStatusConfirmation.Confirmed)
            Assert.True(module.Use(priced, cell));
        Assert.Equal((gemsAfter, glassAfter, coinsAfter), (game.Amount(Gem), game.Amount(SeaGlass), game.Amount(Coin)));
        Assert.Equal(short_ ? Shell2 : Shell3, game.At((5, 3))!.strid);
    }

    // The content's wand with a price of its own, as a booster valued in gems would ask for.
    private sealed class PricedBooster(IM2Booster inner, ItemAmount price) : IM2Booster
    {
        public ProtoM2ItemBooster Proto => inner.Proto;

        public bool CanUse(M2E board, M2Pos pos) => inner.CanUse(board, pos);

        public IM2Item? GetTarget(M2E board, M2Pos pos) => inner.GetTarget(board, pos);

        public ItemAmount GetPrice(M2E board, M2Pos pos) => price;
    }

    [Fact]
    public void Quitting_with_the_question_open_leaves_target_and_booster_as_they_were()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        var wand = PutBooster(game, Wand);
        game.Drag(wand, (5, 3));
        Assert.NotNull(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        // Restarts with the popup unanswered; the merged shell and the wand must both come back in
        // their cells.
        game.Restart();
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(Shell2, game.At((5, 3))!.strid);
        Assert.Equal(Wand, game.At(wand)?.strid);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
