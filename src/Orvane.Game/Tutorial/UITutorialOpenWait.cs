using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Tutorial;

/// <summary>
/// Opens the tutorial window and gives the script its overlay once shown. The wait is pooled, so each use has its
/// own number; a window that opens after its use has ended is closed again, never handed to a later call nor left
/// over the screen with no script to close it.
/// </summary>
public sealed class UITutorialOpenWait : Coroutine, INativeWait
{
    public const string WindowId = "@windows/tutorial";

    internal static ScriptCodec<UITutorial?>? Codec;

    private int _use;
    private UIFromConfWindow? _ui;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        _ui = null;
        var use = ++_use;
        Open(use).Forget();
    }

    public override void Tick(ExecState exec)
    {
        if (_ui?.Visuals?.GetComponent<UITutorial>() is not { } tutorial)
        {
            exec.status = ExecStatus.RUNNING;
            return;
        }
        var v = new Val();
        (Codec ?? throw new InvalidOperationException("The tutorial natives are not registered")).Write(
            ref v,
            tutorial
        );
        exec.stack.Push(v);
    }

    public override void Destruct(ExecState exec)
    {
        _use++;
        _ui = null;
    }

    private async Task Open(int use)
    {
        if (Orvane.Game.Scripting.TRELKIntegration.Factory?.Find<IConfigs>() is not { } configs)
            return;
        if (configs.Find<ConfUIWindow>(WindowId) is not { } conf)
            return;
        var window = await UIFromConfWindow<UITutorial>.OpenAsync(
            Orvane.Game.Scripting.TRELKIntegration.Factory,
            conf,
            []
        );
        if (use == _use)
            _ui = window;
        else
            window?.Close();
    }
}
