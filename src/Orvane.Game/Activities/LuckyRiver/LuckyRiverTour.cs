using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    private const int RiverLevel = 10;

    // The river opens at its level, greeting the player as it starts: tokens pass its first two stones, and its window replays
    // them; its end is shown as time running out would show it. On a day the calendar gives to another race, the walk
    // starts it as the developer menu does.
    internal async Task MeetLuckyRiver()
    {
        var levels = Factory.Get<Levels.XpLevel>();
        long price = 0;
        for (var level = levels.CurrentLevel + 1; level <= RiverLevel; level++)
            price += levels.Conf.items.FirstOrDefault(l => l.level == level)?.opening_price_xp ?? 0;
        Factory.Get<Economy.IInventory>().Add(levels.Conf.xp_id, Math.Max(0, price - levels.CurXP.Value));
        await FollowPopups();
        if (Factory.Get<Activities.IActivityManager>().FindRunningActivityByType(EnumActivityType.LUCKY_RIVER) is null)
        {
            Activities.LuckyRiver.LuckyRiverTweaks.Start(new Tweaks.TweaksContext(Factory));
            await FollowPopups();
        }
        if (
            Factory
                .Get<Activities.IActivityManager>()
                .FindRunningActivityByType(EnumActivityType.LUCKY_RIVER)
                ?.FindImplementation<Activities.LuckyRiver.ActivityLuckyRiver>()
            is not { } river
        )
        {
            Fail("lucky river: not running at the walk's level");
            return;
        }
        river.AddProgress(26, EnumContext.LuckyRiverMergeItem);
        await Step("lucky-river", () => TapNode(Lobby, "Ui/Events/LuckyRiverIcon/Pivot"), settle: 3 * Settle);
        await FollowPopups();
        await Step(
            "lucky-river-finish",
            () => Activities.LuckyRiver.UILuckyRiverFinishScreen.Open(Factory, river),
            back: true
        );
    }
}
