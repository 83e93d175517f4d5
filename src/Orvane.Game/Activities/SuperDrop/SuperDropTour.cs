using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The gull post as played from the board: its session, a parcel, the drop, the victory and the defeat.
    internal async Task MeetSuperDrop()
    {
        await Step("super-drop", OpenSuperDropAsPlayed, back: true);
        await Step("super-drop-parcel", () => SuperDrop().ShowAsync(0), back: true);
        // The drop's window goes by itself once its parcel has fallen, in real time: its picture is taken early.
        await Step(
            "super-drop-drop",
            () => SuperDropWindows().ShowAsync(EnumActivityUIKey.REWARD_UI),
            takeDown: true,
            settle: 20
        );
        await Step("super-drop-victory", () => SuperDropWindows().ShowAsync(EnumActivityUIKey.WIN_UI), back: true);
        await Step("super-drop-defeat", () => SuperDropWindows().ShowAsync(EnumActivityUIKey.DEFEAT_UI), back: true);
    }

    // The gull post and the cauldrons have their days on the calendar; the walk starts them when the day is another.
    private Activities.SuperDrop.ActivitySuperDrop SuperDrop() =>
        StartEvent<Activities.SuperDrop.ActivitySuperDrop>("@liveops/super_drop/event");

    // A generator's tap spends one energy.
    private const int EnergyPerTap = 1;

    // The post's session, and its clock, start once the player has spent the run's energy on the board; the walk
    // spends it a tap's worth a frame, as play does, and the session's greeting opens the main window. A greeting
    // already seen leaves the window to the board widget's tap.
    private async Task OpenSuperDropAsPlayed()
    {
        var drop = SuperDrop();
        var energy = ConfigHash.NumericId("@item/stocks/energy");
        var inventory = Factory.Get<Economy.IInventory>();
        var spending = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        for (var spent = 0; drop.Activity.State == EnumActivityState.INCOMING && spent < 500; spent += EnergyPerTap)
        {
            if (inventory.Amount(energy) < EnergyPerTap)
                inventory.Add(energy, EnergyPerTap);
            using (var context = Factory.Get<Economy.IEconomics>().GetContext(spending))
                context.Spend(energy, EnergyPerTap);
            await World.Waits.Frames(1);
        }
        await Until(() => drop.Activity.State == EnumActivityState.ACTIVE);
        await Until(() => ShownPrefab("liveops/super_drop/main"));
        if (!ShownPrefab("liveops/super_drop/main"))
            drop.OnWidgetIconClick();
        await Until(() => ShownPrefab("liveops/super_drop/main"));
    }

    private Activities.Windows.ActivityWindowsByConfigsPart SuperDropWindows() =>
        SuperDrop().Activity.FindImplementation<Activities.Windows.ActivityWindowsByConfigsPart>()!;
}
