/*
 * Registers window natives for tutorial scripts and implements the wait for a click on a lesson's
 * buttons. Register must run first, since it stores the focus codec in a static field that the
 * wait's Init reads. A wait subscribes in Init, has its flag set by an event handler, is polled by
 * Tick and unsubscribes in Destruct.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Script;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// Windows as tutorial scripts see them: find an open one, wait for a click on a lesson's buttons, queue the lesson
/// overlay behind other popups, and tell whether the comic is still up.
/// </summary>
public sealed class UIFunctionBindings
{
    private const string File = "game/ui";

    private static IFactory? Factory => TRELKIntegration.Factory;

    public ScriptCodec<UIWindowBase?> Window { get; private set; } = null!;

    public void Register(
        Types types,
        EngineScriptBindings engine,
        GameEnumBindings enums,
        ScriptCodec<TutorialFocusTarget?> focus
    )
    {
        var t = new NativeTable(types.ns, File);
        var window = t.Class<UIWindowBase>("UIWindowBase");
        window.Getter("Visuals", engine.GameObject, w => w.Visuals).Getter("Tfm", engine.Transform, w => w.Tfm).End();
        Window = window.Codec;
        // Without a factory or window manager the result is null and the type goes unchecked,
        // because ?. skips its arguments; otherwise an unbound type throws.
        t.Func("UIFind", Codecs.Type.Arg("ui_type"), window.Codec, type =>
            Find<IUIWindowManager>()?.Find(SceneLookup.NativeType(type, "UIFind"))
        );
        ButtonsClickWait.Focus = focus;
        t.Wait<ButtonsClickWait>("UIWaitButtonsClick", new ProxyType(Types.Void), focus.Arg("focus").Symbol());
        // UITutorialScheduledWait.Init pops these in reverse, tutor_config first, so a change of
        // order or type must be made there too.
        WaitRows.Define<UITutorialScheduledWait>(
            types.ns,
            new Origin(File, 1),
            "UITutorialOpenWithSchedule",
            types.ns.T("UITutorial"),
            1,
            enums.SchedulerPreset.Arg("preset").Symbol(),
            Codecs.Int.Arg("ui_context_flag").Symbol(),
            Codecs.UInt.Arg("tutor_config", 0u).Symbol()
        );
        // With no window manager the lookup yields null, so the comic counts as closed.
        t.Func("ComixIsClose", Codecs.Bool, () =>
            Find<IUIWindowManager>()?.Find(typeof(Comic.UIComixWindow), UIWindowState.Any) is null
        );
    }

    private static T? Find<T>()
        where T : class => Factory?.Find<T>();
}

/// <summary>Ends at the first click of any button, or change of any toggle, under a lesson's focus target.</summary>
public sealed class ButtonsClickWait : Coroutine, INativeWait
{
    internal static ScriptCodec<TutorialFocusTarget?>? Focus;

    private readonly List<Action> _unsubscribe = [];
    private bool _done;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var d = -1;
        var target = Focus!.Arg("focus").Pop(exec, args, ref d)
            ?? throw new NullReferenceException("The focus target to wait on is null");
        _done = false;
        foreach (var node in target.Buttons)
        {
            if (Node.IsGone(node))
                continue;
            // Takes the first button found under the node, inactive ones included, so one shown
            // later still counts.
            if (node.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            {
                // Kept in a local so that -= removes the very delegate += added.
                Action clicked = () => _done = true;
                button.Clicked += clicked;
                _unsubscribe.Add(() => button.Clicked -= clicked);
            }
            if (node.GetComponentInChildren<Toggle>(includeInactive: true) is { } toggle)
            {
                Action<bool> changed = _ => _done = true;
                toggle.Changed += changed;
                _unsubscribe.Add(() => toggle.Changed -= changed);
            }
        }
    }

    public override void Tick(ExecState exec)
    {
        // Once the flag is set the status is left alone and the wait ends; a click before the
        // first Tick counts too.
        if (!_done)
            exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec)
    {
        // Otherwise the buttons' events would keep holding this wait after it ended.
        foreach (var off in _unsubscribe)
            off();
        _unsubscribe.Clear();
        _done = false;
    }
}
