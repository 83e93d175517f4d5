using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// Queues the lesson overlay in the popup queue and gives the script its overlay once the queue has shown it. A
/// lesson's own start condition gates the entry; a refused entry leaves the call waiting until its fiber stops.
/// </summary>
public sealed class UITutorialScheduledWait : Coroutine, INativeWait
{
    private int _use;
    private UIFromConfWindow? _ui;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var d = 0;
        var tutorial = Codecs.UInt.Arg("tutor_config", 0u).Pop(exec, args, ref d);
        var flags = Codecs.Int.Arg("ui_context_flag").Pop(exec, args, ref d);
        var v = exec.stack.Pop();
        var preset = (EnumUISchedulerPreset)(int)v.num;
        v.ReleaseData();
        _ui = null;
        var use = ++_use;
        var factory = TRELKIntegration.Factory;
        if (factory?.Find<UIScheduler>() is not { } scheduler || scheduler.IsAdded(preset))
            return;
        var condition = StartCondition(factory, tutorial);
        scheduler.Add(
            () => condition is null || condition.IsEmpty() || condition.CheckCondition(exec.vm, new StackList<Val>()),
            () => new UIStepTaskAction(() => Open(factory, use)),
            preset,
            flags
        );
    }

    public override void Tick(ExecState exec)
    {
        if (_ui?.Visuals?.GetComponent<UITutorial>() is not { } tutorial)
        {
            exec.status = ExecStatus.RUNNING;
            return;
        }
        var v = new Val();
        (
            UITutorialOpenWait.Codec ?? throw new InvalidOperationException("The tutorial natives are not registered")
        ).Write(ref v, tutorial);
        exec.stack.Push(v);
    }

    public override void Destruct(ExecState exec)
    {
        _use++;
        _ui = null;
    }

    private static ConfTRELK? StartCondition(IFactory factory, uint tutorial)
    {
        if (tutorial == 0)
            return null;
        if (factory.Find<IConfigs>()?.Find<ProtoTutorial>(tutorial) is { } proto)
            return proto.start_condition;
        Log.Warn($"Can't find tutorial with id {tutorial}");
        return null;
    }

    private async Task Open(IFactory factory, int use)
    {
        if (factory.Find<IConfigs>()?.Find<ConfUIWindow>(UITutorialOpenWait.WindowId) is not { } conf)
            return;
        var window = await UIFromConfWindow<UITutorial>.OpenAsync(factory, conf, []);
        if (window is null)
            return;
        if (use == _use)
            _ui = window;
        // The queue's step lasts until the overlay is on screen, so nothing else opens over it meanwhile.
        if (World.Current is { } world)
            await world.Waits.Until(() => window.Visuals is not null);
    }
}
