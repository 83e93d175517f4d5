using Orvane.Core;
using Orvane.Game.Story.Chapters;
using Orvane.Game.Story.Clips;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Story.Location;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Story;

/// <summary>The story's share of the container: the location, story clips and the cutscene player.</summary>
public static class StoryBindings
{
    public const string GlobalSettings = "@cutscenes/global";

    /// <summary>The cutscene player, with its settings, story clips and dialogs.</summary>
    public static void BindCutscene(IFactory factory)
    {
        factory.BindCreator<ConfCutsceneGlovalSettings>(() =>
            factory.Get<IConfigs>().Get<ConfCutsceneGlovalSettings>(GlobalSettings)
        );
        factory.BindCreator<StoryClipPlayer>(() => new StoryClipPlayer());
        factory.BindCreator<CutscenePlayer>(() =>
            new CutscenePlayer(
                factory,
                factory.Get<IConfigs>(),
                factory.Get<LocationManager>(),
                factory.Get<UIScheduler>(),
                factory.Get<StoryClipPlayer>()
            )
        );
        factory.BindCreator<ICutscenePlayer>(() => factory.Get<CutscenePlayer>());
        factory.BindCreator<ICutscenePlayerInfo>(() => factory.Get<CutscenePlayer>());
        factory.BindCreator<ICutsceneDialogs>(() => new CutsceneDialogs(factory));
        factory.BindCreator<Quests.View.ILocationDevelopmentWindow>(() => new LocationDevelopmentWindow());
    }

    /// <summary>The town's location: which place shows, and its replacement when the story moves on.</summary>
    public static void BindLocation(IFactory factory) =>
        factory.BindCreator<LocationManager>(() => new LocationManager(factory));
}
