using Orvane.Game.Activities;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// What a player of many days does in an event beyond pressing its windows' buttons: a fair with a board of its own is
/// played there, a round that runs for hours is stayed for. The calendar player asks each play in turn.
/// </summary>
public interface IEventPlay
{
    /// <summary>Whether the player goes into the event at this sitting, however lately it was looked at.</summary>
    bool Wants(IActivity activity);

    /// <summary>
    /// Plays the event whose icon was just tapped, from the window the tap opened; the windows it leaves are pressed
    /// through after. False when the event is not this play's.
    /// </summary>
    bool Play(IActivity activity);

    /// <summary>
    /// A window of the event that comes up by itself on the player's way (a greeting, a parcel landing): true when the
    /// play took it as a player would, false to leave it to the usual buttons.
    /// </summary>
    bool Meet(Orvane.UIKit.Windows.UIWindowBase window) => false;

    /// <summary>At the end of a sitting: what the event still asks of the player before the next one.</summary>
    void AfterSession();

    /// <summary>What the play did over the whole run, for the play's output; empty when it says nothing.</summary>
    string Figures => "";
}
