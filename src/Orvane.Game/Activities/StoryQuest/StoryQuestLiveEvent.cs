using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>Harbour Tales: its developer buttons.</summary>
[LiveEvent]
public sealed class StoryQuestLiveEvent : ILiveEvent
{
    public int Order => 40;

    public int TweaksPlace => 4;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => StoryQuestTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => StoryQuestTweaks.AddLive(ti, ctx);
}
