/*
 * Checks how RewardsProvider resolves a replacement item, which stands for a different reward
 * depending on the running story quest. Configs supplies a record with a base reward and one for
 * the "harbour" story, and StoryQuest, wrapped in a one-event source, plays the running activity.
 * Other items, and lookups without records, must give back the very instance passed in.
 */
using Orvane.Game.Activities;
using Orvane.Game.Rewards;
using Orvane.Game.Tests.Activities;
using Orvane.Game.Tests.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Rewards;

public sealed class RewardsProviderTests
{
    private const uint Replacement = 900;
    private const uint Coins = 1;
    private const uint Energy = 2;

    /// <summary>
    /// With no event running the base reward of 50 coins applies. "harbour" matches a quest reward
    /// and gives 5 energy, while "lagoon" runs but has no entry, so it falls back to the base.
    /// </summary>
    [Theory]
    [InlineData(null, Coins, 50)]
    [InlineData("harbour", Energy, 5)]
    [InlineData("lagoon", Coins, 50)]
    public void A_replacement_item_becomes_the_running_story_quests_reward_else_its_base(
        string? story,
        uint proto,
        long amount
    )
    {
        var running = story is null
            ? null
            : new LiveEventSourcesTests.OneEvent(EnumActivityType.STORY_QUEST, new StoryQuest(story));
        var provider = new RewardsProvider(Configs(), running);

        var reward = provider.GetReward(new ItemAmount { proto_id = Replacement, amount = 1 });

        Assert.Equal((proto, amount), (reward!.proto_id, reward.amount));
    }

    [Fact]
    public void Other_items_pass_unchanged_and_a_base_reward_of_nothing_is_left_out()
    {
        var configs = Configs();
        // A base reward with proto_id 0 stands for nothing: GetRewards must drop the item, so two
        // items go in below and just the coins come out.
        configs.Add(
            new ProtoStoryQuestReplacementItem
            {
                id = Replacement + 1,
                baseReward = new() { proto_id = 0 },
            }
        );
        var provider = new RewardsProvider(configs, null);
        var coins = new ItemAmount { proto_id = Coins, amount = 3 };

        Assert.Same(coins, provider.GetReward(coins));
        var rewards = provider.GetRewards([coins, new ItemAmount { proto_id = Replacement + 1, amount = 1 }]);
        Assert.Equal([coins], rewards);
    }

    [Fact]
    public void Without_records_the_item_is_left_as_it_is()
    {
        // Despite the variable's name this is the replacement item: with null configs there is no
        // record to resolve it by, so it comes back untouched.
        var coins = new ItemAmount { proto_id = Replacement, amount = 3 };

        Assert.Same(coins, new RewardsProvider(null, null).GetReward(coins));
    }

    private static MemoryConfigs Configs()
    {
        var configs = new MemoryConfigs();
        configs.Add(
            new ProtoStoryQuestReplacementItem
            {
                id = Replacement,
                baseReward = new ItemAmount { proto_id = Coins, amount = 50 },
                questRewards =
                [
                    new()
                    {
                        quest_id = "harbour",
                        reward = new() { proto_id = Energy, amount = 5 },
                    },
                ],
            }
        );
        return configs;
    }

    /// <summary>
    /// StoryId is the value matched against quest_id in the record. Activity returns null, so these
    /// tests hold as long as the provider doesn't dereference it.
    /// </summary>
    private sealed class StoryQuest(string storyId) : IActivityPart, IStoryQuestStory
    {
        public string StoryId => storyId;

        public IActivity Activity => null!;

        public void Setup() { }

        public void Tick() { }
    }
}
