using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>The sprint orders: its developer buttons.</summary>
[LiveEvent]
public sealed class SprintOrdersLiveEvent : ILiveEvent
{
    public int Order => 110;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SprintOrdersTweaks.AddLive(ti, ctx);
}
