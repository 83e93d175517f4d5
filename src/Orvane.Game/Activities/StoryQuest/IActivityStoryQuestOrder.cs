using Orvane.Schema;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>What the story order source asks of the story quest: whether its order may start, and which.</summary>
public interface IActivityStoryQuestOrder
{
    ConfOrder OrderConf { get; }

    bool CanCreateOrder();
}
