using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The harbour rush, started as the developer menu starts it, and its start window as the rush opens it.
    internal async Task MeetHarbourRush()
    {
        var rush = StartEvent<Activities.SpecialOrder.ActivitySpecialOrder>("@liveops/harbour_rush/event");
        // The start window shows the time of the rush's order: the walk has the order made first, as the strip does.
        if (Factory.Get<Orders.OrdersPersistent>().Generator is { } orders && rush.OrderFinishTime == 0)
        {
            rush.NeedCreateOrder = true;
            orders.Tick();
        }
        await Step(
            "special-order-start",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Activities.SpecialOrder.SpecialOrderStartScreen>.OpenAsync(
                    Factory,
                    Factory
                        .Get<IConfigs>()
                        .Find<ConfUIWindow>(Activities.SpecialOrder.ActivitySpecialOrder.StartWindowId),
                    [rush]
                ),
            back: true
        );
    }
}
