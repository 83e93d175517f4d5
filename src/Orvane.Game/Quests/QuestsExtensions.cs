/*
 * Finds a reward's record by its id and chooses the icon by the record's type; a replacement item
 * gives an empty string, while a missing record or a type without a case throws, so a new reward
 * type needs a case here.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>The icon lookup that the quest window and the story-quest event share.</summary>
public static class QuestsExtensions
{
    public static string GetIconForQuestWindow(ItemAmount item, IConfigs configs)
    {
        var record = configs.Find<ConfBase>(item.proto_id)
            ?? throw new KeyNotFoundException("Invalid config: " + item.proto_id);
        return record switch
        {
            ProtoItem proto => proto.icon,
            ProtoM2Item m2 => m2.EnsureIcon(0),
            ProtoStoryQuestReplacementItem => "",
            _ => throw new InvalidOperationException($"unknown reward type {record.strid}"),
        };
    }
}
