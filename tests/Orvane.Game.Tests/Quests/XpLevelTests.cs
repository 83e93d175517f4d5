/*
 * Checks how XpLevel turns experience held in the inventory into levels, using small price tables
 * built by Make. Each test subscribes to OnNewLevel before calling Load, so openings during the
 * load are recorded too. Level, experience and gem rewards are amounts in one fixture inventory,
 * where the asserts read what was spent and granted.
 */
using Orvane.Game.Levels;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class XpLevelTests
{
    private const uint Level = 7;
    private const uint Gem = 8;

    [Fact]
    public void Enough_experience_opens_several_levels_one_at_a_time()
    {
        var story = new QuestFixture([10]);
        var levels = Make(story, (4, 100), (5, 100), (6, 100));
        story.Give(Level, 3);
        var opened = new List<long>();
        levels.OnNewLevel += (level, _) => opened.Add(level);
        levels.Load(new DataGame());

        story.Give(QuestFixture.Xp, 250);

        // From level 3, the 250 experience pays 100 for level 4 and 100 for level 5. The 50 left
        // is half of level 6's price, hence 0.5 below, and the two openings grant one gem each.
        Assert.Equal([4L, 5L], opened);
        Assert.Equal(5, levels.CurrentLevel);
        Assert.Equal(50, story.Inventory.Amount(QuestFixture.Xp));
        Assert.Equal(100, levels.OpeningPriceXP.Value);
        Assert.Equal(2, story.Inventory.Amount(Gem));
        levels.SyncVisibleXPPercent();
        Assert.Equal(0.5f, levels.VisibleXPPercent.Value);
    }

    [Fact]
    public void A_free_first_level_opens_on_load_without_a_new_level_event_and_the_last_level_has_no_price()
    {
        var story = new QuestFixture([10]);
        // The entries are listed out of order on purpose: level 1 must still open before level 2.
        var levels = Make(story, (2, 30), (1, 0));
        var opened = new List<long>();
        levels.OnNewLevel += (level, _) => opened.Add(level);

        // Experience given before Load opens nothing. Load then takes level 1 for free and spends
        // 30 of the 40 on level 2.
        story.Give(QuestFixture.Xp, 40);
        Assert.Equal(0, levels.CurrentLevel);
        levels.Load(new DataGame());

        Assert.Equal([2L], opened);
        Assert.Equal(2, levels.CurrentLevel);
        // After the last level a price of 0 means there is nothing left to open, unlike level 1's
        // 0, which means free. The remaining 10 experience must survive a later inventory change.
        Assert.Equal(0, levels.OpeningPriceXP.Value);
        Assert.Null(levels.GetRewardsForNextLevel());
        story.Give(QuestFixture.Energy, 5);
        Assert.Equal(10, story.Inventory.Amount(QuestFixture.Xp));
    }

    private static XpLevel Make(QuestFixture story, params (uint Level, uint Price)[] entries)
    {
        story.Configs.Add(new ProtoInventoryItem { id = Level });
        story.Configs.Add(new ProtoInventoryItem { id = Gem });
        var conf = new ConfXPLevels { level_id = Level, xp_id = QuestFixture.Xp };
        foreach (var (level, price) in entries)
            conf.items.Add(
                new ConfXPLevel
                {
                    level = level,
                    opening_price_xp = price,
                    opening_rewards = [new ItemAmount { proto_id = Gem, amount = 1 }],
                }
            );
        return new XpLevel(conf, story.Notifier, story.Economics, story.Analytic);
    }
}
