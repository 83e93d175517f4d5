using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>
/// A timeline authored for a location: clips that animate objects below the location's root by path. The template
/// holding it is shared, never instantiated; the location's own timeline player plays it.
/// </summary>
public sealed class StoryTimeline : Component
{
    public Engine.Timeline? Timeline;

    private static readonly Assets.Params LoadParams = new(true, null, CanBeNull: true);

    /// <summary>The timeline of the named template from the asset pool; none (logged) when there is no such timeline.</summary>
    public static async Task<Engine.Timeline?> Request(string name, CancellationTokenSource? tokenSource)
    {
        var template = await Assets.RequestAsync<Template>(name, LoadParams, tokenSource);
        var timeline = template?.Prototype.GetComponent<StoryTimeline>()?.Timeline;
        if (timeline is null)
            Log.Error("Story timeline '" + name + "' not found");
        return timeline;
    }
}
