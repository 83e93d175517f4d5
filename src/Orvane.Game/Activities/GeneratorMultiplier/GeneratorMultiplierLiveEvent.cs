/*
 * Forwards two live event hooks, the live developer buttons and the script natives, to this
 * folder's helpers; the optional hooks left out keep their do-nothing defaults from ILiveEvent.
 */
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Tweaks;
using Orvane.Script;

namespace Orvane.Game.Activities.GeneratorMultiplier;

/// <summary>Generator power: its developer buttons and what its lesson sees.</summary>
[LiveEvent]
public sealed class GeneratorMultiplierLiveEvent : ILiveEvent
{
    /// <summary>
    /// SchedulePlace, OrdersPlace and TweaksPlace default to this value too.
    /// </summary>
    public int Order => 210;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => GeneratorMultiplierTweaks.AddLive(ti, ctx);

    public void RegisterScripts(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus) =>
        new GeneratorMultiplierScriptBindings().Register(types, engine, focus);
}
