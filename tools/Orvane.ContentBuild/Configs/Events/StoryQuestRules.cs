/*
 * Reports a story quest record whose quests field is missing, empty or not a list, since List
 * returns nothing for all three.
 */
using Orvane.Schema;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>A story quest needs stories to tell.</summary>
public sealed class StoryQuestRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (EventRecord.Is<ProtoActivityStoryQuestPart>(type) && record.List("quests").Count == 0)
            record.Error(record.At("quests"), "the story quest has no story to tell", "list its stories in quests");
    }
}
