using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>The starter gifts: its developer buttons.</summary>
[LiveEvent]
public sealed class StarterBonusLiveEvent : ILiveEvent
{
    public int Order => 170;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => StarterBonusTweaks.AddLive(ti, ctx);
}
