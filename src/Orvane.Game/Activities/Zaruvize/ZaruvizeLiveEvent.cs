/*
 * Plugs the event into the game's shared live-event hooks: developer tweaks, the board, lesson
 * scripts and the window tour. It keeps no state and hands each call on to the class that does the
 * work.
 */
using Orvane.Game.Activities.Board;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tour;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Tweaks;
using Orvane.Script;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>Full Steam: its developer buttons.</summary>
[LiveEvent]
public sealed class ZaruvizeLiveEvent : ILiveEvent
{
    public int Order => 30;

    public int TweaksPlace => 1;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => ZaruvizeTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => ZaruvizeTweaks.AddLive(ti, ctx);

    /// <summary>
    /// The board widget is looked up in the HUD at attach time, and the caller owns the returned
    /// handle.
    /// </summary>
    public IDisposable? AttachToBoard(BoardEventContext board) =>
        BoardZaruvize.Attach(board.Factory, board.Board, board.InHud<ZaruvizeM2Widget>(), board.Orders);

    public void RegisterScripts(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus) =>
        new ZaruvizeScriptBindings().Register(types, engine, focus);

    public IEnumerable<TourStop> TourStops => [new("full-steam", TourLeg.Town, 450, tour => tour.MeetFullSteam())];
}
