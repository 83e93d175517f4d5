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

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<GameBindings>(() => new GameBindings());
        factory.BindCreator<SharedVMProvider>(() =>
        {
            var bindings = factory.Get<GameBindings>();
            // The debug adapter listens on loopback only when the developer switch is on.
            var debug = Settings.DEVELOPER
                ? new ScriptDebugOptions(Settings.SCRIPT_DEBUG_PORT) { Log = Log.Info }
                : null;
            return new SharedVMProvider(
                () =>
                    new WorldClockVMCreator(
                        new VMCreator(BundleFile, Orvane.Content.ExtFiles.Shared.GetStream, bindings, path =>
                            DownloadedBundleChecksum.Of(Orvane.Content.ExtFiles.Shared.GetTrackByPath(path), path)
                        )
                    ),
                debug
            );
        });
        factory.BindCreator<IVMProvider>(() => factory.Get<SharedVMProvider>());
        factory.BindCreator<IM2ScriptHost>(() =>
        {
            var host = factory.Get<SharedVMProvider>();
            // The board's values are written with the codecs its natives made when they were registered.
            _ = host.VM;
            return new M2VMScriptHost(() => host.VM, factory.Get<GameBindings>().Board);
        });
    }
}
