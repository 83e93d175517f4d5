using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Script;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>
/// Full Steam as lesson scripts see it: its main window with the focus target on the rules button, its board widget,
/// a wait for the main window and the strip's scroll to the widget.
/// </summary>
public sealed class ZaruvizeScriptBindings
{
    private const string File = "game/zaruvize";

    public void Register(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus)
    {
        var t = new NativeTable(types.ns, File);
        var screen = t.Class<UIZaruvizeMainScreen>("UIZaruvizeMainScreen", engine.MonoBehaviour);
        var widget = t.Class<ZaruvizeM2Widget>("ZaruvizeM2Widget", engine.MonoBehaviour);
        screen.Getter("InfoFocus", focus, s => s.InfoFocus).End();
        widget
            .Method("IsShowed", Codecs.Bool, w => w.IsShowed())
            .Method("IsActiveUltraMode", Codecs.Bool, w => w.IsActiveUltraMode())
            .Method("SetTutorialMode", Codecs.Bool.Arg("is_active"), (w, v) => w.SetTutorialMode(v))
            .End();
        MainScreenWait.Codec = screen.Codec;
        t.Wait<MainScreenWait>("WaitUIZaruvizeMainScreen", new ProxyType(screen.Symbol));
        t.Func("ScrollToZaruvizeM2Widget", widget.Codec.Arg("widget"), w =>
        {
            if (w is { IsDestroyed: false } && TRELKIntegration.Factory?.Find<IUIWindowManager>() is { } ui)
                ui.Find<UIM2Window>()?.Screen?.Orders?.ScrollToObject(w.Node);
        });
    }

    /// <summary>Ends once the event's main window is open and shown, with its screen.</summary>
    public sealed class MainScreenWait : Coroutine, INativeWait
    {
        internal static ScriptCodec<UIZaruvizeMainScreen?>? Codec;

        public void Init(ExecState exec, FuncArgsInfo args) { }

        public override void Tick(ExecState exec)
        {
            var window = TRELKIntegration
                .Factory?.Find<IUIWindowManager>()
                ?.Find<UIFromConfWindow<UIZaruvizeMainScreen>>();
            if (window?.Visuals?.GetComponent<UIZaruvizeMainScreen>() is not { } screen)
            {
                exec.status = ExecStatus.RUNNING;
                return;
            }
            var v = new Val();
            (Codec ?? throw new InvalidOperationException("The zaruvize natives are not registered")).Write(
                ref v,
                screen
            );
            exec.stack.Push(v);
        }
    }
}
