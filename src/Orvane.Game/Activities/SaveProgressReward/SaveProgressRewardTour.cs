using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The save-progress offer's popup, as its icon shows it again.
    internal async Task MeetSaveProgressOffer()
    {
        if (
            Factory
                .Get<Activities.IActivityManager>()
                .FindRunningActivityByType(EnumActivityType.SAVE_PROGRESS_REWARD)
                ?.FindImplementation<Activities.SaveProgressReward.ActivitySaveProgressRewardPart>() is
            { } saveProgress
        )
            await Step("save-progress-offer", () => saveProgress.OpenMainWindowAsync(), back: true);
    }
}
