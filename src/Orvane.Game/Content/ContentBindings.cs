using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Content;

/// <summary>Content delivery's share of the container: the location load manager, its record of loaded templates, and their texts.</summary>
public static class ContentBindings
{
    public const string LoadText = "@load_text";

    /// <summary>The loaders: the location load manager, its checker and texts, and the game's load manager over it.</summary>
    public static void BindLoader(IFactory factory)
    {
        factory.BindCreator<ConfLoadText>(() =>
            factory.Get<Configs<ConfBase>>().FindByStrID<ConfLoadText>(LoadText)
            ?? throw new InvalidDataException($"the configuration has no {LoadText}")
        );
        factory.BindCreator<LoaderChecker>(() => new LoaderChecker());
        factory.BindCreator<LocationLoadManager>(() =>
        {
            var world = World.Current!;
            return new LocationLoadManager(
                () => factory.Find<QuestsManager>(),
                factory.Get<ConfLoadText>(),
                factory.Get<LoaderChecker>(),
                path => world.Assets.Template(path) is not null
            );
        });
        factory.BindCreator<ILocationLoader>(() => factory.Get<LocationLoadManager>());
        factory.BindCreator<GameLoadManager>(() => new GameLoadManager());
    }

    /// <summary>
    /// Start-up's step "Init addressables": the game's load manager takes the location loader, once. The asset
    /// system of this build reads its catalogue when the content is opened, so there is nothing more to wait for.
    /// </summary>
    public static GameLoadManager InitAddressables(IFactory factory)
    {
        var manager = factory.Get<GameLoadManager>();
        using (new ProfilingTimer("Init addressables"))
        {
            if (manager.Get<LocationLoadManager>() is null)
                manager.AddLoadManager(factory.Get<LocationLoadManager>());
        }
        return manager;
    }

    /// <summary>The process-wide content store under its own key, and the poller that syncs it while the game runs.</summary>
    public static void BindExtFiles(IFactory factory)
    {
        // The container makes no store of its own: every game layer reads the one the process set up.
        factory.BindCreator<Orvane.Content.ExtFiles>(() => Orvane.Content.ExtFiles.Shared);
        factory.BindCreator<ExtFilesUpdateDelegate>(() =>
            new ExtFilesUpdateDelegate(factory.Get<Orvane.Content.ExtFiles>())
        );
    }

    /// <summary>
    /// Loads the current quest group's remote locations before the game goes on, trying again until they arrive or
    /// the start-up is cancelled; with every location built in there is nothing to wait for.
    /// </summary>
    /// <summary>Starts the next quest group's background load; a failure is logged, never raised.</summary>
    public static void LoadNextLocationsInBackground(IFactory factory) => Background(factory).Forget();

    private static async Task Background(IFactory factory)
    {
        try
        {
            if (factory.Find<GameLoadManager>() is { } loads)
                await loads.LoadInBackground<LocationLoadManager>();
        }
        catch (Exception e)
        {
            Log.Error("The background location load failed: " + e.Message);
        }
    }
}
