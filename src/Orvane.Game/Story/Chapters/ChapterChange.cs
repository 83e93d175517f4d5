using Orvane.Core;
using Orvane.Game.Story.Cutscenes;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Chapters;

/// <summary>
/// The story moving on to a new chapter in the lobby: the town fades over to the new chapter's location as its first
/// mission finds it, then the location unlock window names the new place.
/// </summary>
public static class ChapterChange
{
    public static async Task Show(IFactory factory, int millisecondsDelay, CancellationToken token)
    {
        var cutscenes = factory.Get<CutscenePlayer>();
        if (cutscenes.CurrentProtoCutscene is not { location: not 0 } next)
            return;
        await cutscenes.DoFade(next, hideFadeAfterChangeLocation: true, token);
        if (token.IsCancellationRequested)
            return;
        var location = factory.Get<IConfigs>().Get<ProtoLocation>(next.location);
        await UILocationUnlock.Execute(factory, location, millisecondsDelay);
    }
}
