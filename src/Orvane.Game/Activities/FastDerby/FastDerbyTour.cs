using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The regatta, started as the developer menu starts it, with a buoy's worth of order coins on its course.
    internal async Task MeetFastDerby()
    {
        var ctx = new Tweaks.TweaksContext(Factory);
        Activities.FastDerby.FastDerbyTweaks.Start(ctx);
        if (
            Factory
                .Get<Activities.IActivityManager>()
                .FindRunningActivityByType(EnumActivityType.FAST_DERBY)
                ?.FindImplementation<Activities.FastDerby.ActivityFastDerby>()
            is not { } derby
        )
        {
            Fail("fast derby: it did not start");
            return;
        }
        Factory.Get<Activities.IActivityManager>().SetOneTimeWelcomeState(EnumActivityType.FAST_DERBY, true);
        derby.AddProgress(45);
        await Step(
            "fast-derby",
            () => Activities.FastDerby.UIFastDerbyMainScreen.Open(Factory, derby),
            back: true,
            settle: 2 * Settle
        );
        // Its icon pays the buoy reached, and the course shows once the prizes are taken: one buoy passed of the
        // course, and the coins beyond its price towards the next.
        await Step(
            "fast-derby-course",
            async () =>
            {
                const string course = "liveops/fast_derby/main";
                derby.Action_ClickMainScreen();
                await Until(() => OpenWindows().Any());
                await World.Waits.Frames(Settle);
                if (OpenWindows().LastOrDefault() is { } prizes && prizes.Meta.Prefab != course)
                    await CloseAsAPlayer(prizes, prizes.Meta.Prefab ?? prizes.GetType().Name);
                await Until(() => OpenWindows().Any(w => w.Meta.Prefab == course));
            },
            back: true
        );
    }
}
