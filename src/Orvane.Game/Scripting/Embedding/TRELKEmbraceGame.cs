using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Script;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>
/// The game's scene runner: it runs on the game's VM, stops when the window it sits in closes, and can keep ticking
/// while its scene object is inactive.
/// </summary>
public sealed class TRELKEmbraceGame : TRELKEmbrace, IUISelf
{
    /// <summary>When set, the runner ticks itself every frame, also while its scene object is inactive.</summary>
    public bool UpdateInactive;

    public override VM GetVM() => TRELKIntegration.VM;

    public override void ReloadModule(string module) => TRELKIntegration.TryHotReload();

    protected override void OnStarted() => Restart();

    public void Restart()
    {
        if (UpdateInactive)
            DoUpdateInactive().Forget();
    }

    protected override void OnUpdate()
    {
        if (!UpdateInactive && Enabled)
            Update();
    }

    public void BaseUpdate()
    {
        if (Enabled)
            Update();
    }

    public void BindSelf(UIWindowBase window) => window.DelegateOnClose += TRELKStop;

    // The first pass runs at once, inside the start callback; then one pass a frame until the switch is cleared.
    private async Task DoUpdateInactive()
    {
        var token = DestroyToken;
        while (!token.IsCancellationRequested && UpdateInactive)
        {
            if (Enabled)
                Update();
            await World!.Waits.NextFrame(token);
        }
    }
}
