/*
 * Opens the quest window in a running game and compares what it shows with the mission's data and
 * the player's coins. The tests cover rewards that stand in for others, the bar with its label and
 * bubble, and the row of marks for a chapter's missions. Most of the setup is done before the tap
 * that opens the window: coins are booked in the inventory, then SettleQuestCoins is called so
 * that the display is compared with a settled amount.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Quests;
using Orvane.Game.Rewards;
using Orvane.Game.Tests.Orders;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestWindowTests
{
    [Fact]
    public void A_story_quest_stand_in_among_a_mission_s_rewards_shows_what_the_player_will_get()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var xp = quests.Conf.xp_id;
        var gem = ConfigHash.NumericId("@item/stocks/gem");
        // Makes sure that there is something to replace; without it the check that experience is
        // absent from the window would prove nothing.
        Assert.Contains(quests.CurMission!.Rewards, r => r.proto_id == xp);
        // The mission's experience stands in for a story quest's prize; with none running, its base is three gems.
        var standIns = new MemoryConfigs();
        // The record is filed under the id of the item it replaces, here the experience, and its
        // base reward names what is shown instead.
        standIns.Add(
            new ProtoStoryQuestReplacementItem
            {
                id = xp,
                baseReward = new ItemAmount { proto_id = gem, amount = 3 },
            }
        );
        game.Factory.Bind<RewardsProvider>(new RewardsProvider(standIns, null));

        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);

        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        Assert.DoesNotContain(window.Rewards, r => r.Item.proto_id == xp);
        var shown = Assert.Single(window.Rewards, r => r.Item.proto_id == gem);
        Assert.Equal(3, shown.Amount.Value);
        // Replacement goes one for one: the window neither drops nor adds a reward.
        Assert.Equal(quests.CurMission.Rewards.Count, window.Rewards.Count);
        // Each reward stands as a reward widget built in its cell from the reward's own record and template.
        game.Host.Step(10);
        // Hidden children are left out, so only the cells in use are compared with the rewards.
        var widgets = window
            .Node.Find("Sheet/Body/Rewards")!
            .Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<RewardWidgetView>()!.RewardView as RewardWidget)
            .ToList();
        // The cast above gives null for any other kind of view, and the pattern fails on null as
        // well, so this catches both a wrong view and a wrong parent.
        Assert.All(widgets, w => Assert.True(w is { Node.Parent.Name: "Cell" }));
        Assert.Equal(window.Rewards.Count, widgets.Count);
        var gemCell = Assert.Single(widgets, w => w!.ProtoId == gem)!;
        Assert.Equal("3", gemCell.Count.Value);
        Assert.Equal(game.Factory.Get<IConfigs>().Find<ProtoItem>(gem)!.icon, gemCell.Icon.Value);
    }

    // The lantern mission pays a lantern gift, which with no tale told is forty coins: the window shows them, and when
    // the mission is built they fly to the coin counter as any mission's coins do. A counter held for its flights
    // shows only coins that flew.
    [Fact]
    public void The_lantern_gift_flies_to_the_counter_as_the_coins_it_pays()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var lagoon = quests.Groups[^1];
        // Single throws if no mission, or more than one, carries this title.
        quests.DebugSetCurrentMission(lagoon.Id, lagoon.Missions.Single(m => m.Title == "String up the lanterns"));
        game.Restart(toBoard: false);
        // The restart calls for the manager to be fetched again, so that the mission and price
        // below are those of the running game.
        quests = game.Factory.Get<QuestsManager>();
        var coin = ConfigHash.NumericId("@item/stocks/coin");
        game.Factory.Get<IInventory>().Add(quests.Conf.money_id, quests.CurMission!.PriceMoney);
        game.TapAwayWindows();
        game.SettleQuestCoins();
        // The balance once the price is paid but before the gift: with 130 coins and a price of
        // 100 it is 30, and the gift should bring it to 70.
        var left = game.Amount("@item/stocks/coin") - quests.CurMission.PriceMoney;

        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        Assert.Equal(40, Assert.Single(window.Rewards, r => r.Item.proto_id == coin).Amount.Value);
        var counters = game.Factory.Get<ItemAmountWidgetRegistry>();
        counters.HoldAdds(() => true);
        game.TapNode(window.Node.Find("Sheet/Body/Build")!);
        game.PlayCutscene();

        // The hold is never lifted, so the counter can reach this sum only through the flight. The
        // inventory is compared afterwards to show that the booked amount agrees.
        game.Host.RunUntil(() => counters.ShownAmount(coin) == left + 40, 600);
        Assert.Equal(left + 40, game.Amount("@item/stocks/coin"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    /// <summary>
    /// With a price of 100, a share of 0.4 gives 40 coins, a bar at 0.4 and "40/100". A share of 3
    /// gives 300 coins, but the bar stops at 1 and the label at "100/100".
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void The_bar_fills_as_far_as_its_label_counts_the_coins(float priceShare)
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var price = quests.CurMission!.PriceMoney;
        var held = (long)(priceShare * price);
        var inventory = game.Factory.Get<IInventory>();
        // Brings the balance to exactly the wanted sum whatever the game starts with. Add and
        // Spend are each given a positive amount, and no change calls neither.
        var change = held - quests.MoneyBalance;
        if (change > 0)
            inventory.Add(quests.Conf.money_id, change);
        else if (change < 0)
            inventory.Spend(quests.Conf.money_id, -change);
        quests.UpdateStatus();

        game.SettleQuestCoins();
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);

        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        var bar = window._progressBar ?? throw new Xunit.Sdk.XunitException("the window has no progress bar");
        // Worked out from the coins held, not from the share, because the cast to long may have
        // cut off a fraction.
        var expected = Math.Min(1f, (float)held / price);
        Assert.Equal(expected, bar.CurrentProgress, 3);
        // The fill's right anchor is what draws the bar, so the picture is checked as well as the
        // number.
        Assert.Equal(expected, bar.Fill!.AnchorMax.X, 3);
        Assert.Equal($"{Math.Min(price, held)}/{price}", window.ProgressText.Value);
        // The asker's bubble wears the hammer once the coins pay for the mission, the coins before.
        var bubble = window.Node.Find("Sheet/Body/Bubble/Picture")!.GetComponent<Orvane.Engine.Image>()!.Sprite!.Name;
        Assert.Equal(held >= price ? "bubble_quest" : "bubble_coins", bubble);
    }

    // A mark stands for each mission of the chapter: the built ones green with a tick, the one at hand larger, and the
    // row spaced evenly around it.
    [Fact]
    public void The_chapter_s_missions_stand_as_marks_the_built_ones_ticked_and_the_one_at_hand_larger()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        game.Factory.Get<IInventory>().Add(quests.Conf.money_id, quests.CurMission!.PriceMoney);
        quests.UpdateStatus();
        game.SettleQuestCoins();
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.TapNode(game.QuestWindow!.Node.Find("Sheet/Body/Build")!);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 120);
        // Index counts from 0, so 1 is the chapter's second mission.
        Assert.Equal(1, quests.CurMission!.Index);
        // Completing a mission can bring up further windows, such as the new level; they are given
        // time to appear and then closed so that the quest button can be tapped again.
        game.Host.Step(120);
        game.CloseWindows();

        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.Host.RunUntil(() => game.QuestWindow is not null, 120);
        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        game.Host.Step(10);
        // Active children without a quest model are not marks and would upset the count.
        var marks = window
            .Node.Find("Sheet/Body/Missions")!
            .Children.Where(m => m.ActiveSelf && m.GetComponent<QuestModelHolder>()?.Model is not null)
            .ToList();
        Assert.Equal(window.Items.Count, marks.Count);
        // An empty path reads the mark's own picture, any other path that of a child.
        string Picture(Orvane.Engine.Node mark, string path = "") =>
            (path.Length == 0 ? mark : mark.Find(path)!).GetComponent<Orvane.Engine.Image>()!.Sprite!.Name;
        Assert.Equal(("button_go", "check"), (Picture(marks[0]), Picture(marks[0], "Icon")));
        Assert.Equal(("reward_cell", "star"), (Picture(marks[1]), Picture(marks[1], "Icon")));
        // Edges in the row's own units: each mark's centre less and plus half its width.
        var spans = marks
            .Select(m => (Centre: m.LocalPosition.X, Width: m.GetComponent<Orvane.Engine.RectTransform>()!.Size.X))
            .ToList();
        // The mark at hand is the second, hence the wider middle value. Taking three needs a
        // chapter of at least three missions.
        Assert.Equal([52f, 64f, 52f], spans.Take(3).Select(s => MathF.Round(s.Width)));
        // The gap is measured between edges, not centres. A mark 52 wide at 0 ends at 26; the
        // next, 64 wide, at 70 starts at 38, which leaves 12. Two marks of 52 would stand only 64
        // apart for the same gap.
        for (var i = 1; i < spans.Count; i++)
            Assert.Equal(12f, spans[i].Centre - spans[i].Width / 2 - (spans[i - 1].Centre + spans[i - 1].Width / 2), 1);
    }
}
