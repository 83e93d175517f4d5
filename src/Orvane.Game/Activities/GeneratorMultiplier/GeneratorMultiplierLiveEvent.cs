using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.GeneratorMultiplier;

/// <summary>Generator power: its developer buttons.</summary>
[LiveEvent]
public sealed class GeneratorMultiplierLiveEvent : ILiveEvent
{
    public int Order => 210;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => GeneratorMultiplierTweaks.AddLive(ti, ctx);
}
