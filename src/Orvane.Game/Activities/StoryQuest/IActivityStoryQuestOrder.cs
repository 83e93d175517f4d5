using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>What the story order source asks of the story quest: whether its order may start, and which.</summary>
public interface IActivityStoryQuestOrder
{
    ConfOrder OrderConf { get; }

    bool CanCreateOrder();

    /// <summary>Whether this run pays the story order when it is delivered: the order of the story it has taken on.</summary>
    bool PaysFor(Order order);
}
