using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The starter pack is met as a player past its opening level meets it, once its run has become active.
    internal async Task MeetStarterPack()
    {
        var pack = StartEvent<Activities.StarterPack.StarterPackActivityPart>("@liveops/starter_pack/event");
        await Until(() => pack.Activity.State == EnumActivityState.ACTIVE && pack.CurrentOffer is not null);
        await Step(
            "starter-pack",
            async () =>
            {
                pack.OpenWindow();
                await Until(() =>
                    Shown<Orvane.Game.Windows.UIFromConfWindow<Activities.StarterPack.StarterPackScreen>>()
                );
            },
            back: true
        );
    }
}
