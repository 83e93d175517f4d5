using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>The reward a story-quest replacement item turns into.</summary>
public interface IStoryQuestRewards
{
    /// <summary>The running story quest's reward for the item, else its base reward; none when that names no item.</summary>
    ItemAmount? GetStoryQuestReward(ProtoStoryQuestReplacementItem item);
}

/// <summary>Picks the reward listed for the running story quest's story id, if a story quest runs.</summary>
public sealed class StoryQuestRewards(Func<string?> runningStoryId) : IStoryQuestRewards
{
    public ItemAmount? GetStoryQuestReward(ProtoStoryQuestReplacementItem item)
    {
        var reward = RunningQuestReward(item) ?? item.baseReward;
        return reward is { proto_id: not 0 } ? reward : null;
    }

    private ItemAmount? RunningQuestReward(ProtoStoryQuestReplacementItem item)
    {
        if (runningStoryId() is not { Length: > 0 } storyId)
            return null;
        foreach (var entry in item.questRewards)
            if (string.Equals(entry.quest_id, storyId, StringComparison.Ordinal))
                return entry.reward;
        return null;
    }
}
