/*
 * Plugs the main event into the game's live-event hooks: tweaks, the board, scripts, order sources
 * and the tour. The methods hand the work on to other main event classes, and no state is kept
 * here between calls.
 */
using Orvane.Game.Activities.Board;
using Orvane.Game.Orders;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tour;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Tweaks;
using Orvane.Script;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The town's smiles: its developer buttons, its board icon and what its lesson sees.</summary>
[LiveEvent]
public sealed class MainEventLiveEvent : ILiveEvent
{
    public int Order => 10;

    public int TweaksPlace => 3;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => MainEventTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => MainEventTweaks.AddLive(ti, ctx);

    /// <summary>
    /// Gives null when no main event is running; otherwise the result must be disposed to
    /// unsubscribe the board from the event.
    /// </summary>
    public IDisposable? AttachToBoard(BoardEventContext board) =>
        BoardMainEvent.Attach(board.Factory, board.InHud<MainEventIconHolder>(), board.Orders, board.Rewards);

    public void RegisterScripts(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus) =>
        new MainEventScriptBindings().Register(types, engine);

    /// <summary>
    /// Builds a new source on each call, and each source holds its own candidate.
    /// </summary>
    public IEnumerable<IOrdersSource> OrderSources(LiveEventOrders orders) =>
        [new ActivityMainEventOrder(orders.Activities, orders.Generator, orders.Blanks)];

    public IEnumerable<TourStop> TourStops => [new("main-event", TourLeg.Town, 400, tour => tour.MeetMainEvent())];
}
