using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The cauldrons' main window and rules over the board, then a new cauldron's window.
    internal async Task MeetCauldrons()
    {
        await Step("cauldrons", () => CauldronsWindows().ShowAsync(EnumActivityUIKey.MAIN_UI), back: true);
        await Step("cauldrons-rules", () => CauldronsWindows().ShowAsync(EnumActivityUIKey.RULES_UI), back: true);
        // A new cauldron's window waits for the player's tap, which sends its brew to the cards and closes it.
        await Step("cauldrons-unlock", OpenCauldronUnlock, takeDown: true);
    }

    private Activities.Windows.ActivityWindowsByConfigsPart CauldronsWindows() =>
        StartEvent<Activities.CrazyCauldrons.ActivityCrazyCauldronsPart>("@liveops/crazy_cauldrons/event")
            .Activity.FindImplementation<Activities.Windows.ActivityWindowsByConfigsPart>()!;

    // The first cauldron full: the window shows its fill and the opening of the silver cauldron.
    private Task OpenCauldronUnlock()
    {
        var part = CauldronsWindows()
            .Activity.FindImplementation<Activities.CrazyCauldrons.ActivityCrazyCauldronsPart>()!;
        if (part.GetBonusLevel() == EnumBonusLevel.None)
            part.UpdateLevel(1);
        return Windows.UIFromConfWindow<Activities.CrazyCauldrons.UICrazyCauldronsUnlock>.OpenAsync(
            Factory,
            part.Proto.unlock_window,
            [part.Activity, (object)part.ActivationOrderId, .. part.Activity.Parts]
        );
    }
}
