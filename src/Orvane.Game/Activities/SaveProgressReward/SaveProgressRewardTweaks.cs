using Orvane.Core;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.SaveProgressReward;

/// <summary>
/// The developer menu's harbour save buttons: the offer from now, its window, its end. A started offer waits for its
/// level as a scheduled one does, and the start says which.
/// </summary>
public static class SaveProgressRewardTweaks
{
    public const string EventPath = "@liveops/save_progress/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Harbour save",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 259200)),
                ("Show offer", () =>
                    EventTweaks.Part<ActivitySaveProgressRewardPart>(ctx, EventPath)?.OnClickLobbyIcon()
                ),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ],
            waitsFor: run =>
                "Harbour save is set: "
                + (run.FindImplementation<ActivitySaveProgressRewardPart>()?.WaitsFor() ?? "it waits for its level")
        );
}
