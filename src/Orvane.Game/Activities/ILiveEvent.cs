using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Orders;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tour;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Tweaks;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Activities;

/// <summary>
/// A live event's hooks into the rest of the game, declared in the event's own folder and marked with
/// <see cref="LiveEventAttribute"/>: what the container makes for it, its calendar, its developer buttons, what it
/// brings to the board and the orders, and its stops on the window tour. Beside its parts, these are the only ways
/// the rest of the game reaches an event, so a new event touches nothing outside its folder and its content.
/// </summary>
public interface ILiveEvent
{
    /// <summary>Its place among the events, smallest first: in the developer menu, on the calendar, on the board.</summary>
    int Order { get; }

    /// <summary>What the container makes for the event: services that outlive a run.</summary>
    void Bind(IFactory factory) { }

    /// <summary>What the event keeps in the save apart from its runs; it loads before the manager re-creates them.</summary>
    IEnumerable<IPersistent<DataGame>> Saved(IFactory factory) => [];

    /// <summary>Where the event's own calendar joins the schedule source, smallest first.</summary>
    int SchedulePlace => Order;

    /// <summary>The event's own calendar, joined to the schedule source at start-up, if it has one.</summary>
    IActivitySchedule? Schedule(LiveEventCalendar calendar) => null;

    /// <summary>
    /// What the event brings to the open main board (its icon, its widget, what it hears there), let go of with the
    /// board; null when it brings nothing now.
    /// </summary>
    IDisposable? AttachToBoard(BoardEventContext board) => null;

    /// <summary>Where the event's order sources stand among the events', smallest first; all come before the generated.</summary>
    int OrdersPlace => Order;

    /// <summary>The event's own order sources, made with each generator.</summary>
    IEnumerable<IOrdersSource> OrderSources(LiveEventOrders orders) => [];

    /// <summary>The event's stops on the developer's window tour.</summary>
    IEnumerable<TourStop> TourStops => [];

    /// <summary>What the lesson scripts see of the event, registered with the game's other natives.</summary>
    void RegisterScripts(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus) { }

    /// <summary>Where the event's fixed group stands among the developer menu's fixed entries, smallest first.</summary>
    int TweaksPlace => Order;

    /// <summary>The event's fixed group of the developer menu, at its place among the menu's fixed entries.</summary>
    void AddTweaks(TweakerInterface ti, TweaksContext ctx) { }

    /// <summary>The event's own groups, listed after the menu's fixed entries: start it now, move it on, end it.</summary>
    void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) { }
}
