using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>Full Steam: its developer buttons.</summary>
[LiveEvent]
public sealed class ZaruvizeLiveEvent : ILiveEvent
{
    public int Order => 30;

    public int TweaksPlace => 1;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => ZaruvizeTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => ZaruvizeTweaks.AddLive(ti, ctx);
}
