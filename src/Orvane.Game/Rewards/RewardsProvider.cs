using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>What the running story quest tells of itself: which story it tells.</summary>
public interface IStoryQuestStory
{
    string StoryId { get; }
}

/// <summary>
/// Resolves configured rewards before they are shown or granted: a story-quest replacement item stands for the
/// reward of the story quest now running, else for its base reward.
/// </summary>
public sealed class RewardsProvider
{
    private readonly IConfigs? _configs;
    private readonly IActivityManager? _activityManager;

    public RewardsProvider(IFactory factory)
        : this(factory.Get<IConfigs>(), factory.Find<IActivityManager>()) { }

    public RewardsProvider(IConfigs? configs, IActivityManager? activityManager)
    {
        _configs = configs;
        _activityManager = activityManager;
    }

    /// <summary>Each reward resolved, in order; those that resolve to nothing are left out.</summary>
    public List<T> GetRewards<T>(IEnumerable<T> configRewards)
        where T : class, IReadOnlyItemAmount
    {
        var result = new List<T>();
        foreach (var reward in configRewards)
            if (GetReward(reward) is { } resolved)
                result.Add(resolved);
        return result;
    }

    /// <summary>The reward a replacement item stands for; any other item is returned as it is.</summary>
    public T? GetReward<T>(T item)
        where T : class, IReadOnlyItemAmount =>
        TryGetReplacementItem(item.ProtoId, out var replacement) ? GetStoryQuestReward<T>(replacement!) : item;

    public T? GetStoryQuestReward<T>(ProtoStoryQuestReplacementItem replacementItem)
        where T : class, IReadOnlyItemAmount
    {
        var reward = TryGetStoryQuestReward(replacementItem, out var running) ? running : replacementItem.baseReward;
        if (reward is null || reward.proto_id == 0)
            return null;
        return reward as T;
    }

    /// <summary>The entry for the running story quest's story, when a story quest runs and lists one.</summary>
    public bool TryGetStoryQuestReward(ProtoStoryQuestReplacementItem replacementItem, out ItemAmount? result)
    {
        result = null;
        var story = _activityManager
            ?.FindRunningActivityByType(EnumActivityType.STORY_QUEST)
            ?.FindImplementation<IStoryQuestStory>();
        if (story?.StoryId is not { Length: > 0 } storyId)
            return false;
        foreach (var entry in replacementItem.questRewards)
            if (string.Equals(entry.quest_id, storyId, StringComparison.Ordinal))
            {
                result = entry.reward;
                return true;
            }
        return false;
    }

    public bool TryGetReplacementItem(uint protoId, out ProtoStoryQuestReplacementItem? result)
    {
        result = null;
        if (_configs is null)
        {
            Log.Error("TryGetReplacementItem::Call RewardsProvider before Init");
            return false;
        }
        result = _configs.Find<ProtoStoryQuestReplacementItem>(protoId);
        return result is not null;
    }
}
