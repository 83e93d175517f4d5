using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The town's smiles: its developer buttons.</summary>
[LiveEvent]
public sealed class MainEventLiveEvent : ILiveEvent
{
    public int Order => 10;

    public int TweaksPlace => 3;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => MainEventTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => MainEventTweaks.AddLive(ti, ctx);
}
