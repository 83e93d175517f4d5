using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Story.Clips;
using Orvane.Game.Story.Cutscenes;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Location;

/// <summary>
/// A developer's look at every chapter's location as the story leaves it: untouched, half mended and whole. It only
/// shows the places; the player's progress stays as it is. One moment inside a clip shows its effects at work.
/// </summary>
public static class LocationGallery
{
    /// <summary>For each chapter, a name and a step that shows its location in one of the three states.</summary>
    public static IEnumerable<(string Name, Func<Task> Show)> Views(IFactory factory)
    {
        var quests = factory.Get<QuestsManager>();
        var configs = factory.Get<IConfigs>();
        var cutscenes = factory.Get<CutscenePlayer>();
        foreach (var group in quests.Groups)
        {
            var missions = group.Missions;
            var first = configs.Get<ProtoCutscene>(missions[0].CutsceneId);
            var middle = configs.Get<ProtoCutscene>(missions[missions.Count / 2 - 1].CutsceneId);
            var last = configs.Get<ProtoCutscene>(missions[^1].CutsceneId);
            var name = configs.Get<ProtoLocation>(first.location).prefab.Split('/')[^2];
            yield return (name + "-first", () => Before(cutscenes, first));
            yield return (name + "-middle", () => After(cutscenes, middle));
            yield return (name + "-last", () => After(cutscenes, last));
        }
        if (configs.Find<ProtoCutscene>(LitLighthouse) is { } lit)
            yield return ("harbour-lighthouse-lit", () => Moment(factory, lit, LitFrame));
    }

    private const string LitLighthouse = "@story/cutscenes/harbour_4";

    // The frame where the lighthouse has just been mended and its sparks are flying.
    private const float LitFrame = 42;

    private static async Task Moment(IFactory factory, ProtoCutscene cutscene, float frame)
    {
        var cutscenes = factory.Get<CutscenePlayer>();
        cutscenes.SetCutscene(cutscene);
        await cutscenes.ShowLocation(CancellationToken.None);
        if (cutscene.sequence.OfType<ProtoCutsceneStoryClip>().FirstOrDefault() is { } clip)
            await factory
                .Get<StoryClipPlayer>()
                .ApplyAt(clip, factory.Get<LocationManager>().CurrentLocationPrefab, frame, CancellationToken.None);
    }

    private static Task Before(CutscenePlayer cutscenes, ProtoCutscene cutscene)
    {
        cutscenes.SetCutscene(cutscene);
        return cutscenes.ShowLocation(CancellationToken.None);
    }

    private static Task After(CutscenePlayer cutscenes, ProtoCutscene cutscene)
    {
        cutscenes.SetCutscene(cutscene);
        return cutscenes.ShowLocationAfter(CancellationToken.None);
    }
}
