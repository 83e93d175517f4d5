using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.M2.Bind;
using Orvane.Script;

namespace Orvane.Game.Scripting;

/// <summary>The scripts' share of the container: the game layer's VM over the current script bundle, and the board's host.</summary>
public static class ScriptBindings
{
    public const string BundleFile = "trelk.bytes";

    private static Task<VMCreator>? _ahead;

    /// <summary>
    /// Starts registering the natives for the next game layer on a worker thread. The table needs nothing of the game,
    /// its window or its content, and building it held the game's own thread for tens of milliseconds of a launch; the
    /// next <see cref="Bind"/> takes it, and a game layer started after that builds its own.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Volatile.Read(ref _ahead) is null)
            Interlocked.CompareExchange(ref _ahead, Task.Run(BindAhead), null);
    }

    private static VMCreator BindAhead()
    {
        var creator = Creator(new GameBindings());
        StartupSteps.Mark("script natives bound");
        return creator;
    }

    // The bundle is opened through the content files current when a VM is made, not when the natives are registered.
    private static VMCreator Creator(GameBindings bindings) =>
        new(
            BundleFile,
            path => Orvane.Content.ExtFiles.Shared.GetStream(path),
            bindings,
            path => DownloadedBundleChecksum.Of(Orvane.Content.ExtFiles.Shared.GetTrackByPath(path), path)
        );

    public static void Bind(IFactory factory)
    {
        var ahead = Interlocked.Exchange(ref _ahead, null);
        factory.BindCreator<GameBindings>(() =>
            ahead is null ? new GameBindings() : (GameBindings)ahead.GetAwaiter().GetResult().Bundle.Bindings
        );
        // One provider under its three names, made first under the one the frame loop looks for.
        factory.BindCreator<ITryVMProvider>(() =>
        {
            var bindings = factory.Get<GameBindings>();
            // The debug adapter listens on loopback only when the developer switch is on, and admits a client only
            // with the token it writes to the data folder.
            var debug = Settings.DEVELOPER
                ? new ScriptDebugOptions(Settings.SCRIPT_DEBUG_PORT)
                {
                    Log = Log.Info,
                    TokenFile = Path.Combine(Platform.PersistentDataPath, TRELKDebugServer.TokenFileName),
                }
                : null;
            return new SharedVMProvider(
                () =>
                    new WorldClockVMCreator(
                        ahead?.GetAwaiter().GetResult() is { } prepared
                        && ReferenceEquals(prepared.Bundle.Bindings, bindings)
                            ? prepared
                            : Creator(bindings)
                    ),
                debug
            );
        });
        factory.BindCreator<SharedVMProvider>(() => (SharedVMProvider)factory.Get<ITryVMProvider>());
        factory.BindCreator<IVMProvider>(() => factory.Get<ITryVMProvider>());
        factory.BindCreator<IM2ScriptHost>(() =>
        {
            var host = factory.Get<SharedVMProvider>();
            // The board's values are written with the codecs its natives made when they were registered.
            _ = host.VM;
            return new M2VMScriptHost(() => host.VM, factory.Get<GameBindings>().Board);
        });
    }
}
