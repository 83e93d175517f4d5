using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tutorial.Overlay;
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
        ConfWindowScreenWait<UIZaruvizeMainScreen>.Codec = screen.Codec;
        t.Wait<ConfWindowScreenWait<UIZaruvizeMainScreen>>("WaitUIZaruvizeMainScreen", new ProxyType(screen.Symbol));
        t.Func("ScrollToZaruvizeM2Widget", widget.Codec.Arg("widget"), w =>
        {
            if (w is { IsDestroyed: false } && TRELKIntegration.Factory?.Find<IUIWindowManager>() is { } ui)
                ui.Find<UIM2Window>()?.Screen?.Orders?.ScrollToObject(w.Node);
        });
    }
}
