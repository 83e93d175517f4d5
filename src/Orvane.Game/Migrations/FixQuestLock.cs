/*
 * Repairs the loaded story rows in one pass: if the configs hold the group with at least one quest
 * and IsStuck confirms the state, DataGameApply swaps the group's rows for a single active one.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Migrations;

/// <summary>Reopens quest group 0004 when an earlier release left it with done and untouched quests but none active.</summary>
public sealed class FixQuestLock(IFactory factory)
    : DataGameClientMigrationBase("Fix quest lock after open quest group 0004")
{
    public const uint QUEST_GROUP_0004 = 214247653;

    public override void DataGameApply(DataGame dataGame)
    {
        // Leaving early still counts as done, since ClientMigrations records the id after this
        // call either way.
        if (factory.Get<IConfigs>().Find<ProtoQuestsGroup>(QUEST_GROUP_0004) is not { quests.Count: > 0 } group)
            return;
        if (!IsStuck(dataGame.story))
            return;
        // Completed rows go too, so the group starts over from its first quest.
        dataGame.story.RemoveAll(s => s.proto_id == QUEST_GROUP_0004);
        dataGame.story.Add(
            new DataStory
            {
                proto_id = QUEST_GROUP_0004,
                quest_id = group.quests[0].id,
                status = EnumQuestStatus.Active,
            }
        );
    }

    private static bool IsStuck(List<DataStory> story)
    {
        bool completed = false,
            untouched = false;
        foreach (var row in story.Where(s => s.proto_id == QUEST_GROUP_0004))
        {
            if (row.status == EnumQuestStatus.Active)
                return false;
            completed |= row.status == EnumQuestStatus.Completed;
            untouched |= row.status == EnumQuestStatus.None;
        }
        // Completed plus None gives true; Completed alone, or no rows, gives false.
        return completed && untouched;
    }
}
