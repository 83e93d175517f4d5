/*
 * Runs one scenario in four places that show a price: split at 3 gems, whole once 20 more arrive,
 * split again when they are taken away. Open brings up the place asked for and returns the node
 * that holds its price, and that same node is read to the end, so the change has to happen in a
 * screen that stays open. AssertSplit and AssertWhole both read it through Shown, which checks
 * that just the right row is visible and returns its texts.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.ItemWidget;
using Orvane.Game.Board.Popups;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

/// <summary>
/// A price split into gems and the sea glass that makes them up is read again while it is shown, when the gems come
/// from outside it (a purchase, a reward landing): in the booster question, the bubble's question, the panel's Keep
/// button and a cupboard slot.
/// </summary>
public sealed class PriceRefreshTests
{
    private const string Gem = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    /// <summary>
    /// The last number is the price less the 3 gems at hand: 7 - 3 = 4, and 10 - 3 = 7 in the
    /// cupboard.
    /// </summary>
    [Theory]
    [InlineData("booster", "7", "4")]
    [InlineData("bubble", "7", "4")]
    [InlineData("panel", "7", "4")]
    [InlineData("cupboard", "10", "7")]
    public void A_split_price_shown_turns_whole_when_gems_arrive_and_splits_again_when_they_go(
        string where,
        string whole,
        string glassPart
    )
    {
        using var game = TestGame.OnBoard();
        game.Give(Gem, 3 - game.Amount(Gem));
        // Enough sea glass for the largest missing part, 7, so the split can be paid in all four
        // cases.
        game.Give(SeaGlass, 20 - game.Amount(SeaGlass));
        var price = Open(game, where);
        AssertSplit(price, "3", glassPart);

        // Makes 23 gems, more than either price, so no sea glass is needed.
        game.Give(Gem, 20);
        // Nothing is tapped or reopened in between; the screen has to notice the new amount by
        // itself within these steps.
        game.Host.Step(2);
        AssertWhole(price, whole);

        game.Give(Gem, 3 - game.Amount(Gem));
        game.Host.Step(2);
        AssertSplit(price, "3", glassPart);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The node that holds the price, once the screen is open.
    private static Node Open(TestGame game, string where)
    {
        var configs = game.Factory.Get<IConfigs>();
        // The price for the booster, the bubble and the panel; the cupboard slot shows its own.
        var gem = new ItemAmount { proto_id = configs.Get<ConfBase>(Gem).id, amount = 7 };
        switch (where)
        {
            case "booster":
            {
                var wand = game
                    .Factory.Get<IM2ItemFactory>()
                    .Create(configs.Get<ProtoM2Item>("@m2/items/boosters/level_up"));
                Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board!.M2E!, wand, true, out _));
                var priced = new PricedBooster(M2Extensions.GetComponent<IM2Booster>(wand)!, gem);
                // Asks for the confirmation directly, without a drag. The callback does nothing,
                // as only the price is read and the question is never answered.
                game.Board.M2E!.ModuleManager.Find<M2BoosterModule>()!
                    .GetConfirmation(priced, new M2Pos(5, 3), _ => { });
                game.Host.Step(5);
                return game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!.Node.FindDeep("Use")!;
            }
            case "cupboard":
            {
                game.TapBoardNode("BoardHud/Cupboard");
                game.Host.Step(5);
                var holder = game.Popup<UIM2ItemCupboardScreenHolder>()!;
                // Index 2 is the third slot, the one the case expects to cost 10.
                return holder.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>()[2].Node.FindDeep("Price")!;
            }
            // Serves both the bubble's question and the panel, since the panel's button is reached
            // by cancelling that question first.
            default:
            {
                var item = game
                    .Factory.Get<IM2ItemFactory>()
                    .Create(configs.Get<ProtoM2Item>("@m2/items/specials/bubble"));
                var bubble = M2Extensions.GetComponent<IM2ItemBubble>(item)!;
                bubble.SetChildren(configs.Get<ProtoM2Item>("@m2/items/shells/shell_3"), null);
                bubble.SetPrice(gem);
                // Set before the spawn, so the bubble does not pop by itself while the price is
                // being watched.
                M2ItemCooldown.TrySetCooldown(item, game.Board!.M2E!);
                Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board.M2E!, item, true, out var pos));
                game.Host.Step(30);
                game.Tap((pos.x, pos.y));
                var question = game.Popup<UIBurstBubbleScreenHolder>()!;
                if (where == "bubble")
                {
                    game.Host.Step(5);
                    return question.Node.FindDeep("Burst")!;
                }
                game.TapNode(question.Node, "Cancel");
                game.Host.Step(5);
                var panel = game.Board.Node.GetComponentInChildren<M2ItemInfoWidgetViewModelHolder>()!.Node;
                return panel.FindDeep("ShowSkipTimerAction")!;
            }
        }
    }

    // Each screen names its price's texts its own way: the row shown is read for its amounts; its first icon is the gem.
    private static void AssertSplit(Node price, string gems, string glass) =>
        Assert.Equal([gems, glass], Shown(price, split: true).Where(t => t != "+"));

    private static void AssertWhole(Node price, string amount) => Assert.Equal([amount], Shown(price, split: false));

    /// <summary>
    /// Checks that the other row is hidden before reading this one. Hidden and empty texts are left
    /// out, so a whole price gives one entry; a split one may also give a "+", which AssertSplit
    /// drops.
    /// </summary>
    private static List<string> Shown(Node price, bool split)
    {
        Assert.False(price.FindDeep(split ? Whole(price) : Split(price))!.ActiveInHierarchy);
        var row = price.FindDeep(split ? Split(price) : Whole(price))!;
        Assert.True(row.ActiveInHierarchy);
        Assert.EndsWith(
            "common/icons/gem",
            row.GetComponentsInChildren<Image>().First(i => i.Node.ActiveInHierarchy).Sprite!.Path
        );
        return row.GetComponentsInChildren<Text>()
            .Where(t => t.Node.ActiveInHierarchy && t.Value.Length > 0)
            .Select(t => t.Value)
            .ToList();
    }

    /// <summary>
    /// Tells the naming by looking: where a SkipPaysSplit node exists below the price it is used,
    /// otherwise PaysSplit. Whole does the same for its row.
    /// </summary>
    private static string Split(Node price) => price.FindDeep("SkipPaysSplit") is null ? "PaysSplit" : "SkipPaysSplit";

    private static string Whole(Node price) => price.FindDeep("SkipPaysWhole") is null ? "PaysWhole" : "SkipPaysWhole";

    /// <summary>
    /// Replaces only the price, the same for any cell, and passes the rest to the real booster, so
    /// its target and usability stay true.
    /// </summary>
    private sealed class PricedBooster(IM2Booster inner, ItemAmount price) : IM2Booster
    {
        public ProtoM2ItemBooster Proto => inner.Proto;

        public bool CanUse(M2E board, M2Pos pos) => inner.CanUse(board, pos);

        public IM2Item? GetTarget(M2E board, M2Pos pos) => inner.GetTarget(board, pos);

        public ItemAmount GetPrice(M2E board, M2Pos pos) => price;
    }
}
