using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // Harbour Tales' five windows over its first story; the offer is marked seen so it does not come up again later.
    internal async Task MeetHarbourTales()
    {
        StartEvent<Activities.StoryQuest.ActivityStoryQuest>("@liveops/story_quest/event");
        Factory.Get<Activities.IActivityManager>().SetOneTimeWelcomeState(EnumActivityType.STORY_QUEST, true);
        await Step(
            "story-quest-start",
            () => Activities.StoryQuest.StoryQuestStartWindow.OpenAsync(Factory),
            back: true
        );
        await Step(
            "story-quest-rewards",
            () => Activities.StoryQuest.StoryQuestRewardsWindow.OpenAsync(Factory),
            back: true
        );
        await Step("story-quest-info", () => Activities.StoryQuest.StoryQuestInfoWindow.OpenAsync(Factory), back: true);
        await Step(
            "story-quest-complete",
            () => Activities.StoryQuest.StoryQuestCompleteWindow.OpenAsync(Factory),
            back: true
        );
        await Step("story-quest-end", () => Activities.StoryQuest.StoryQuestEndWindow.OpenAsync(Factory), back: true);
    }
}
