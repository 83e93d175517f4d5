using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Modes;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Script;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.GeneratorMultiplier;

/// <summary>
/// Generator power as lesson scripts see it: the selection panel with the focus target on its button, a wait for the
/// panel, and the introduction, opened and waited out.
/// </summary>
public sealed class GeneratorMultiplierScriptBindings
{
    private const string File = "game/generator_multiplier";

    public void Register(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus)
    {
        var t = new NativeTable(types.ns, File);
        var main = t.Class<UIM2GeneratorMultiplierMain>("UIM2GeneratorMultiplierMain", engine.MonoBehaviour);
        main.Getter("ButtonFocus", focus, m => m.ButtonFocus).End();
        ConfWindowScreenWait<UIM2GeneratorMultiplierMain>.Codec = main.Codec;
        t.Wait<ConfWindowScreenWait<UIM2GeneratorMultiplierMain>>(
            "WaitUIM2GeneratorMultiplierMain",
            new ProxyType(main.Symbol)
        );
        t.Wait<WelcomeWait>("UIM2GeneratorMultiplierWelcomeOpenAndWaitClose", new ProxyType(Types.Void));
    }

    /// <summary>
    /// Opens the introduction of the running event and ends once it has been shown and closed. Without the event, or
    /// when the window cannot open, it keeps waiting: the lesson that asked for it never goes on by itself.
    /// </summary>
    public sealed class WelcomeWait : Coroutine, INativeWait
    {
        private bool _opened;
        private UIWindowBase? _ui;

        public void Init(ExecState exec, FuncArgsInfo args)
        {
            _opened = false;
            _ui = null;
            OpenAsync().Forget();
        }

        private async Task OpenAsync()
        {
            if (
                TRELKIntegration.Factory is not { } factory
                || IM2GeneratorMultiplierPart.Running(factory) is not { } part
                || factory.Find<Records.IConfigs>()?.Find<Schema.ConfUIWindow>(UIM2GeneratorMultiplierWelcome.WindowId)
                    is not { } conf
            )
                return;
            _ui = await UIFromConfWindow<UIM2GeneratorMultiplierWelcome>.OpenAsync(factory, conf, [part]);
        }

        public override void Tick(ExecState exec)
        {
            if (!_opened)
            {
                _opened = _ui?.HasVisuals() == true;
                exec.status = ExecStatus.RUNNING;
                return;
            }
            if (_ui is { } ui && ui.HasVisuals())
                exec.status = ExecStatus.RUNNING;
        }

        public override void Destruct(ExecState exec) => _ui = null;
    }
}
