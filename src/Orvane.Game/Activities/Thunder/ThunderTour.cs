using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // Thunder, started as the developer menu starts it, and its welcome, start and end windows as its event opens them.
    internal async Task MeetThunder()
    {
        var thunder = StartEvent<Activities.Thunder.ActivityThunder>("@liveops/thunder/event");
        await Step(
            "thunder-welcome",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Activities.Thunder.ThunderWelcomeScreen>.OpenAsync(
                    Factory,
                    thunder.Proto.welcome_window,
                    [thunder]
                ),
            back: true
        );
        await Step(
            "thunder-start",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Activities.Thunder.ThunderStartScreen>.OpenAsync(
                    Factory,
                    thunder.Proto.start_window,
                    [thunder]
                ),
            back: true
        );
        await Step(
            "thunder-end",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Activities.Thunder.ActivityThunder>.OpenAsync(
                    Factory,
                    thunder.Proto.end_window,
                    [thunder]
                ),
            back: true
        );
    }
}
