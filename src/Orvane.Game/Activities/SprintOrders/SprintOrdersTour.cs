/*
 * Walks the sprint's windows one after another, each as a named step. One started event feeds them
 * all: its activity and parts go to the windows, and its Proto names the window each step opens.
 * The rules step taps a button inside the main window, so those two steps must stay in this order.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The sprint orders, started as the developer menu starts them: the start, the stage, the rules, the prize of a
    // won sprint and the end.
    internal async Task MeetSprintOrders()
    {
        var sprint = StartEvent<Activities.SprintOrders.ActivitySprintOrders>("@liveops/sprint_orders/event");
        object[] parts = [sprint.Activity, .. sprint.Activity.Parts];
        await Step(
            "sprint-start",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Activities.SprintOrders.SprintOrdersStartScreen>.OpenAsync(
                    Factory,
                    sprint.Proto.start_window,
                    parts
                ),
            back: true
        );
        // Unlike the other steps this one asks for no back, because the next step taps "Rules" in
        // the window on top. The two stage indexes differ, so a sprint that isn't lost plays its
        // move along the path instead of resting on one spot.
        await Step("sprint-main", () =>
            Orvane.Game.Windows.UIFromConfWindow<Activities.SprintOrders.UISprintOrdersMainScreen>.OpenAsync(
                Factory,
                sprint.Proto.main_window,
                [
                    sprint.Activity,
                    new Activities.SprintOrders.ActivitySprintOrders.StageState(0, 1),
                    .. sprint.Activity.Parts,
                ]
            )
        );
        await Step("sprint-rules", () => TapNamed(TopWindow(), "Rules"), back: true);
        // The list is copied first, so closing a window can't disturb the loop that walks it.
        foreach (var window in OpenWindows().ToList())
            window.Close();
        await Step("sprint-prize", () => sprint.PrizeWindow(Factory).TryShow(null), back: true);
        await Step(
            "sprint-end",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Activities.SprintOrders.UISprintOrdersEndScreenModelHolder>.OpenAsync(
                    Factory,
                    sprint.Proto.end_window,
                    parts
                ),
            back: true
        );
    }
}
