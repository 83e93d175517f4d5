/*
 * Removes the first "event01" order and the first STORY_QUEST welcome row from the loaded state,
 * then clears story_started even when neither was found.
 */
using Orvane.Schema;

namespace Orvane.Game.Migrations;

/// <summary>Restarts the story quest event whose generator an earlier release lost.</summary>
public sealed class StoryQuestRestart() : DataGameClientMigrationBase("Fix story quest without generator")
{
    public override void DataGameApply(DataGame dataGame)
    {
        var order = dataGame.orders.FindIndex(o => o.identifier == "event01");
        // FindIndex gives -1 when nothing matches, and RemoveAt would throw on it.
        if (order >= 0)
            dataGame.orders.RemoveAt(order);
        var welcome = dataGame.activity_one_time_welcome.FindIndex(w =>
            w.activity_type == EnumActivityType.STORY_QUEST
        );
        if (welcome >= 0)
            dataGame.activity_one_time_welcome.RemoveAt(welcome);
        dataGame.activity_story_quest.story_started = false;
    }
}
