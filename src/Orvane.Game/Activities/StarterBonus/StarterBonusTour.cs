using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The starter bonus's first gift waits at its first level: the walk earns that level, opens the gift as it comes
    // up in the town, then taps the event's icon for the next gift's level.
    internal async Task MeetStarterBonus()
    {
        var levels = Factory.Get<Levels.XpLevel>();
        if (
            Factory
                .Get<Activities.IActivityManager>()
                .FindRunningActivityByType(EnumActivityType.STARTER_BONUS)
                ?.FindImplementation<Activities.StarterBonus.ActivityStarterBonus>()
            is not { } bonus
        )
            return;
        var target = bonus.Bonuses.Count > 0 ? bonus.Bonuses[0].CurLevel : 0u;
        long price = 0;
        for (var level = levels.CurrentLevel + 1; level <= target; level++)
            price += levels.Conf.items.FirstOrDefault(l => l.level == level)?.opening_price_xp ?? 0;
        Factory.Get<Economy.IInventory>().Add(levels.Conf.xp_id, Math.Max(0, price - levels.CurXP.Value));
        await FollowPopups();
        await Step("starter-bonus-icon", TapStarterBonusIcon, back: true);
    }

    private Task TapStarterBonusIcon()
    {
        var icon = Lobby.GetComponentsInChildren<Activities.StarterBonus.StarterBonusMainMenuIcon>().FirstOrDefault()
            ?? throw new InvalidOperationException("no starter bonus icon in the town");
        return TapNode(icon.Node, "Pivot");
    }
}
