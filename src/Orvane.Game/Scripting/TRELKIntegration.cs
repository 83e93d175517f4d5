using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Script;

namespace Orvane.Game.Scripting;

/// <summary>
/// The scripts' way to the current game layer from code that is not given a container: scene runners and their
/// natives find the layer's VM here. The play state points it at each layer it builds and clears it at teardown.
/// </summary>
public static class TRELKIntegration
{
    public const string BundlePath = ScriptBindings.BundleFile;

    public static IFactory? Factory { get; private set; }

    public static void InitFactory(IFactory factory) => Factory = factory;

    public static void ResetFactory() => Factory = null;

    /// <summary>The layer's VM, made on first use; without a game layer there is none to give.</summary>
    public static VM VM =>
        (Factory ?? throw new InvalidOperationException("No game layer is running, so scripts have no VM"))
            .Get<IVMProvider>()
            .VM;

    /// <summary>The layer's VM if one was made; never makes one.</summary>
    public static VM? TryVM => Factory?.Find<ITryVMProvider>()?.TryVM;

    /// <summary>Drops the VM when the bundle file is newer than it, so the next use loads the new scripts.</summary>
    public static bool TryHotReload()
    {
        if (
            Factory?.Find<ITryVMProvider>() is not SharedVMProvider provider
            || Factory.Find<ShippedContent>() is not { } content
        )
            return false;
        var path = content.Resolve(BundlePath);
        return File.Exists(path) && provider.TryHotReload(path, File.GetLastWriteTimeUtc(path));
    }
}
