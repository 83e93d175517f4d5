/*
 * Checks bubbles, choice chests and wrappers by driving their modules on a small TestBoard, with
 * C# delegates registered through Scripts.Define in place of compiled scripts. A merge, a use
 * notification or a board tick reaches the module, which either asks a presenter for a window or
 * calls a named function whose delegate changes the field. Modules are initialised before they are
 * expected to react. Presenter turns each window request into a line of text for the test to
 * compare.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class SpecialItemTests
{
    private const uint Bubble = 400,
        Coin = 5;

    /// <summary>
    /// Builds a board where shell_2 can produce a bubble once the experience reaches past level 5;
    /// the default of 10 qualifies. The returned list is the one the presenter writes to, and the
    /// module is returned so a test can ask for a guaranteed bubble.
    /// </summary>
    private static (TestBoard Board, M2BubbleGeneratorModule Module, List<string> Windows) BubbleBoard(
        uint chance,
        long xp = 10
    )
    {
        var configs = new TestConfigs();
        configs.Add(
            new ProtoM2ItemBubble
            {
                id = Bubble,
                strid = "bubble",
                use_bhv = new ConfTRELK { fn = "pop" },
                cooldown = new ConfM2ItemCooldown
                {
                    nodes = [new ConfM2ItemCooldownNode { after_usages = 0, seconds = 30 }],
                },
            }
        );
        var t = new TestBoard(4, 1, configs);
        // Shell2 is listed for bubble levels 1 and 9, but only level 1 has a price and chance row.
        // The tests still expect a bubble at chance 100, so the unmatched entry must not prevent
        // one.
        var conf = new ConfM2Bubbles
        {
            bubble = Bubble,
            free_reward = TestBoard.Shell1,
            currency = Coin,
            bubbles_after_xp_level = 5,
            bubble_levels =
            [
                new ConfM2BubbleLevel
                {
                    bubble_level = 1,
                    p = chance,
                    base_price = 100,
                    price_delta_minus = 10,
                    price_delta_plus = 10,
                },
            ],
            item_levels =
            [
                new ConfM2BubbleItem { item = TestBoard.Shell2, bubble_level = 1 },
                new ConfM2BubbleItem { item = TestBoard.Shell2, bubble_level = 9 },
            ],
        };
        var windows = new List<string>();
        var module = new M2BubbleGeneratorModule(t.Board, conf, () => xp, t.Random, configs, new Presenter(windows));
        t.Board.ModuleManager.Add(module);
        module.Init();
        t.Board.Conf.spawn_item_bhv.fn = "spawn_item";
        // Of the script arguments this delegate needs two: index 1 is the item and index 3 the
        // cell to put it on.
        t.Scripts.Define("spawn_item", a => t.Field.SetAt(EnumM2FieldLayer.Items, (M2Pos)a[3]!, (IM2Item)a[1]!, false));
        // The bubble is read from its cell before NewItem replaces it. The flag at index 2 picks
        // the child: false gives the item that was merged, true the free reward that an expired
        // bubble leaves.
        t.Scripts.Define("pop", a =>
        {
            var pos = (M2Pos)a[1]!;
            var bubble = M2Extensions.GetComponent<IM2ItemBubble>(t.Field.At(EnumM2FieldLayer.Items, pos)!)!;
            t.Field.NewItem(EnumM2FieldLayer.Items, bubble.GetChild((bool)a[2]!), pos);
        });
        return (t, module, windows);
    }

    [Fact]
    public void A_merge_makes_a_priced_bubble_beside_it_that_pops_into_the_free_item_when_it_expires()
    {
        var (t, _, _) = BubbleBoard(100);
        using var _t = t;
        t.Put(0, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Shell1);
        // The merge leaves shell_2 at (1,0), and the bubble takes (0,0), the cell the dragged
        // shell has just left.
        t.DragItem(0, 0, 1, 0);
        Assert.Equal("bubble shell_2 . .", t.Row(0));
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(t.At(0, 0))!;
        Assert.Equal(TestBoard.Shell2, bubble.GetChild(false)!.id);
        // The base price is 100 with 10 either way. The accepted range ends at 109, not 110, so
        // the upper end of the roll counts as excluded.
        Assert.InRange(bubble.GetPrice().amount, 90, 109);
        Assert.Equal(Coin, bubble.GetPrice().proto_id);

        t.Board.Tick();
        Assert.Equal("bubble shell_2 . .", t.Row(0));
        // The 30 seconds are now over, yet a locked bubble or one whose view is moving must not
        // pop. Each condition is tried alone, and expiry stays pending until a tick finds neither.
        t.Clock.Now += 30;
        bubble.SetIsLocked(true);
        t.Board.Tick();
        Assert.Equal("bubble shell_2 . .", t.Row(0));
        bubble.SetIsLocked(false);
        t.View.ViewAt(0, 0).IsMoving = true;
        t.Board.Tick();
        Assert.Equal("bubble shell_2 . .", t.Row(0));
        t.View.ViewAt(0, 0).IsMoving = false;
        t.Board.Tick();
        Assert.Equal("shell_1 shell_2 . .", t.Row(0));
    }

    [Fact]
    public void No_random_bubble_below_the_level_or_at_zero_chance_but_the_guaranteed_one_ignores_the_level()
    {
        // An experience of 4 is below the threshold of 5, so the merge makes no bubble even at a
        // chance of 100. The explicit request skips that check and fills the free cell at (0,0).
        var (t, module, windows) = BubbleBoard(100, xp: 4);
        using var _t = t;
        t.Put(0, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Shell1);
        t.DragItem(0, 0, 1, 0);
        Assert.Equal(". shell_2 . .", t.Row(0));
        module.GuaranteedGenerateBubble(new M2Pos(1, 0));
        Assert.Equal("bubble shell_2 . .", t.Row(0));
        // Using a live bubble asks for the burst window and leaves the bubble in place. The False
        // is the isFree flag, as its time has not run out.
        t.Board.Notifications.OnWantUse(EnumM2FieldLayer.Items, M2Pos.Zero);
        Assert.Equal(["burst (0,0) False"], windows);

        // A chance of zero rules out the guaranteed bubble too, unlike the experience threshold.
        var (zero, zeroModule, _) = BubbleBoard(0);
        using var _z = zero;
        zero.Put(1, 0, TestBoard.Shell2);
        zeroModule.GuaranteedGenerateBubble(new M2Pos(1, 0));
        Assert.Equal(". shell_2 . .", zero.Row(0));
    }

    [Fact]
    public void A_choice_chest_draws_three_different_items_once_and_warns_into_duplicates()
    {
        using var t = new TestBoard(2, 1);
        var chestProto = new ProtoM2ItemPendingChoiceChest
        {
            id = 410,
            strid = "choice",
            spawns =
            [
                Group(TestBoard.Shell1, TestBoard.Shell2),
                Group(TestBoard.Shell1, TestBoard.Shell2),
                Group(TestBoard.Shell1, TestBoard.Shell2),
            ],
        };
        t.AddItem(chestProto);
        t.Put(0, 0, chestProto.id);
        var shown = new List<string>();
        var module = new M2PendingChoiceChestModule(t.Board, new Presenter(shown));
        module.Init();
        t.Board.Notifications.OnWantUse(EnumM2FieldLayer.Items, M2Pos.Zero);
        var chest = M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(t.At(0, 0))!;
        var children = new[] { chest.ChildOne!.id, chest.ChildTwo!.id, chest.ChildThree!.id };
        // Each of the three groups offers the same two shells, so the first two draws can differ
        // but the third has to repeat one. That is why only the first two are compared.
        Assert.Equal(2, children.Take(2).Distinct().Count());
        Assert.Equal(["chest (0,0)"], shown);

        // A second use must show the same three children; drawing again would let a player reroll
        // the chest by reopening it.
        t.Board.Notifications.OnWantUse(EnumM2FieldLayer.Items, M2Pos.Zero);
        Assert.Equal(children, new[] { chest.ChildOne!.id, chest.ChildTwo!.id, chest.ChildThree!.id });
    }

    [Fact]
    public void A_wrapper_opens_once_its_blocker_is_gone_and_at_once_after_a_load()
    {
        using var t = new TestBoard(2, 1);
        t.AddItem(
            new ProtoM2ItemWrapper
            {
                id = 420,
                strid = "gift",
                use_bhv = new ConfTRELK { fn = "unwrap" },
            }
        );
        // The child is fetched while the wrapper still stands on the cell, since NewItem then puts
        // the child in its place.
        t.Scripts.Define("unwrap", a =>
        {
            var pos = (M2Pos)a[1]!;
            var child = M2Extensions.GetComponent<IM2ItemWrapper>(t.Field.At(EnumM2FieldLayer.Items, pos)!)!.Child;
            t.Field.NewItem(EnumM2FieldLayer.Items, child, pos);
        });
        var gift = t.Put(0, 0, 420);
        // The content is set on the component by hand, because the proto does not say what the
        // wrapper holds.
        M2Extensions.GetComponent<IM2ItemWrapper>(gift)!.Child = t.Configs.Find<ProtoM2Item>(TestBoard.Shell3);
        var module = new M2ItemWrapperModule(t.Board);
        t.Board.ModuleManager.Add(module);
        t.Board.Tick();
        Assert.Equal("gift .", t.Row(0));
        // The tick before Init passes over the gift. Init picks up wrappers already on the field,
        // as after a load, and the next tick opens them.
        module.Init();
        t.Board.Tick();
        Assert.Equal("shell_3 .", t.Row(0));
    }

    /// <summary>
    /// Builds a nested option: the outer one carries only the choices, and each inner one names a
    /// single proto.
    /// </summary>
    private static ConfM2RandomOption Group(params uint[] ids) =>
        new() { one_of = ids.Select(id => new ConfM2RandomOption { proto_id = id }).ToList() };

    /// <summary>
    /// Writes into the list supplied by the caller, so the test reads requests in the order they
    /// came. The tutorial flag is left out of the text.
    /// </summary>
    private sealed class Presenter(List<string> shown) : IBurstBubblePresenter, IPendingChoiceChestPresenter
    {
        public void ShowBurstBubbleWindow(M2Pos pos, bool isFree, bool isTutorialMode) =>
            shown.Add($"burst {pos} {isFree}");

        public void ShowPendingChoiceChestWindow(IM2ItemPendingChoiceChest chest, M2Pos pos) =>
            shown.Add($"chest {pos}");
    }
}
