using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Script;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// A lesson's wait for a configuration-driven window whose screen is <typeparamref name="T"/>: it ends once the
/// window is open and shown, with its screen. The screen's script class sets <see cref="Codec"/> when it registers.
/// </summary>
public sealed class ConfWindowScreenWait<T> : Coroutine, INativeWait
    where T : Component
{
    internal static ScriptCodec<T?>? Codec;

    public void Init(ExecState exec, FuncArgsInfo args) { }

    public override void Tick(ExecState exec)
    {
        var window = TRELKIntegration.Factory?.Find<IUIWindowManager>()?.Find<UIFromConfWindow<T>>();
        if (window?.Visuals?.GetComponent<T>() is not { } screen)
        {
            exec.status = ExecStatus.RUNNING;
            return;
        }
        var v = new Val();
        (Codec ?? throw new InvalidOperationException($"The script class of {typeof(T).Name} is not registered")).Write(
            ref v,
            screen
        );
        exec.stack.Push(v);
    }
}
