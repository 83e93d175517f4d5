using System.Reflection;
using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>
/// The part of loading the shipped content that needs no window and no world: the component classes found and the
/// scripts' natives registered on worker threads, the asset files read on the thread that starts it. A host starts it
/// on a thread of its own before it opens its window and hands it to the start in <see cref="GameStart.ReadAhead"/>,
/// which then finds the work done or under way.
/// </summary>
public sealed class ContentReadAhead
{
    private static readonly Assembly[] ComponentAssemblies =
    [
        typeof(Orvane.UIKit.Mvvm.ViewModelService).Assembly,
        typeof(Orvane.M2.M2E).Assembly,
        typeof(GameEntry).Assembly,
    ];

    private readonly Task<AssetFiles>? _assets;
    private readonly Task<ComponentNames[]> _components;

    private ContentReadAhead(string root, string? cacheFolder)
    {
        Root = root;
        _components = Task.Run(() =>
        {
            var found = ComponentAssemblies.Select(ComponentNames.Of).ToArray();
            StartupSteps.Mark("component classes found");
            return found;
        });
        Scripting.ScriptBindings.PrepareAhead();
        // The view-model and activity tables name every such class of the game, each loaded as its row is made: a
        // worker builds them while the window opens, and the start finds them made.
        Task.Run(() =>
        {
            RuntimeHelpers.RunClassConstructor(typeof(ReflectionBakery).TypeHandle);
            StartupSteps.Mark("view-model tables built");
        });
        // The asset tables are read on the thread that starts the reading, once the workers have the rest: queued on
        // the pool behind the others, on a busy machine they came in long after the start had begun to wait for them.
        // A missing folder is left for the start to report, and so is a failure, on the game's own thread.
        _assets = Directory.Exists(root) ? ReadTables(root, cacheFolder) : null;
    }

    private static Task<AssetFiles> ReadTables(string root, string? cacheFolder)
    {
        try
        {
            var files = AssetFiles.Read(root, cacheFolder);
            StartupSteps.Mark("asset tables read");
            return Task.FromResult(files);
        }
        catch (Exception error)
        {
            return Task.FromException<AssetFiles>(error);
        }
    }

    public string Root { get; }

    /// <summary>
    /// Starts reading the content; given the player's folder, the asset tables come from the cache kept there when it
    /// was made from these very files.
    /// </summary>
    public static ContentReadAhead Start(string contentRoot, string? cacheFolder = null) =>
        new(contentRoot, cacheFolder);

    /// <summary>Adds the asset files to a world's store, reading them now if the folder appeared since the start.</summary>
    internal void AddAssets(AssetStore store)
    {
        if (_assets is null)
            store.LoadDirectory(Root);
        else
            store.Add(_assets.GetAwaiter().GetResult());
    }

    /// <summary>Registers the component classes, an assembly at a time in a fixed order, so a later name wins as ever.</summary>
    internal void RegisterComponents()
    {
        foreach (var components in _components.GetAwaiter().GetResult())
            ComponentRegistry.Register(components);
    }
}
