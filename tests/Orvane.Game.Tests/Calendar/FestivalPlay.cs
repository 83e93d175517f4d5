using Orvane.Game.Activities;
using Orvane.Game.Activities.Windows;
using Orvane.Game.UIComponents.Milestones;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The festival as a player who read its rules plays it: its bar pays each prize as it runs past the prize's mark, so
/// the player who opens the festival watches the bar run to the coins counted before closing the window. A prize the
/// bar had no time to pay waits for the next visit, which is how a festival that has ended is finished.
/// </summary>
public sealed class FestivalPlay(CalendarPlayer player) : IEventPlay
{
    public bool Wants(IActivity activity) => false;

    public bool Play(IActivity activity) => false;

    public bool Meet(UIWindowBase window)
    {
        if (window is not ActivitySimpleWindow { Screen: UIActivityTrackScreen screen })
            return false;
        if (screen.Node.GetComponentInChildren<ProgressBarWithMilestones>() is not { } bar)
            return false;
        for (var look = 0; look < 150 && (look < 2 || bar.IsAnimating.Value); look++)
            player.Player.Wait(0.1);
        // The window is left to its buttons once the bar stands.
        return false;
    }

    public void AfterSession() { }
}
