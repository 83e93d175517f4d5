using Orvane.Core;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // Full Steam's gauge while a round builds steam, its rules, and the banner that opens full steam.
    internal async Task MeetFullSteam()
    {
        var zaruvize = StartEvent<Activities.Zaruvize.ActivityZaruvize>("@liveops/zaruvize/event");
        zaruvize.AddProgress();
        await Step("zaruvize-main", () => Activities.Zaruvize.UIZaruvizeMainScreen.Open(Factory));
        await Step("zaruvize-rules", () => TapNamed(TopWindow(), "Info"), back: true);
        foreach (var window in OpenWindows().ToList())
            window.Close();
        await Step(
            "zaruvize-mode-activation",
            () => Activities.Zaruvize.UIZaruvizeModeActivationScreen.Open(Factory),
            settle: 20
        );
        foreach (var window in OpenWindows().ToList())
            window.Close();
        // The gauge beside the board and the puffs on the order cards; the popup queue waits meanwhile, so the
        // greetings the board brings stay queued for the board's next opening.
        var scheduler = Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        scheduler.Hold = true;
        try
        {
            await Step("zaruvize-board", () => TapNode(Lobby, "Ui/Play"), settle: 2 * Settle);
            await TapNode(BoardHud, "Home");
            await World.Waits.Frames(2 * Settle);
        }
        finally
        {
            scheduler.Hold = false;
        }
        foreach (var window in OpenWindows().ToList())
            window.Close();
    }
}
