/*
 * Lets scripts create and remove engine effects, and supplies two waits that hold a calling script
 * until engine work ends. Registration keeps the effect codec in Effect and hands the bindings to
 * VfxCreateWait through a static field, so it must run before a creation can start. Each wait
 * takes its arguments from the script stack in Init, sets RUNNING in Tick while work is pending,
 * and drops its references in Destruct. A creation ends by pushing the placed effect; a routine
 * wait pushes nothing.
 */
using Orvane.Engine;
using Orvane.Script;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Scripting.Natives;

public sealed partial class EngineScriptBindings
{
    private void RegisterEffects(NativeTable t)
    {
        var vfx = t.Class<VFX>("VFX");
        vfx.Field("pos", Vector, e => e.pos, (e, p) => e.pos = p)
            .Field("ttl", Codecs.Float, e => e.ttl, (e, s) => e.ttl = s)
            .Field("manual", Codecs.Bool, e => e.manual, (e, on) => e.manual = on)
            .Field("dead", Codecs.Bool, e => e.dead, (e, on) => e.dead = on)
            .Getter("transform", Transform, e => e.Node)
            .End();
        Effect = vfx.Codec;
        VfxCreateWait.Bindings = this;
        // The declared order, prefab, parent, manual, layer, is the reverse of the order in which
        // VfxCreateWait.Init pops them; change both together.
        WaitRows.Define<VfxCreateWait>(
            t.Namespace,
            Next(),
            "VFXCreateAsync",
            new ProxyType(vfx.Symbol),
            3,
            Codecs.String.Arg("prefab").Symbol(),
            Transform.Arg("parent", null).Symbol(),
            Codecs.Bool.Arg("manual", true).Symbol(),
            Codecs.String.Arg("layer", "").Symbol()
        );
        t.Func("VFXRemove", vfx.Codec.Arg("vfx"), VFX.Remove);
    }
}

/// <summary>Waits for a routine of the engine to end, stopped or done.</summary>
public sealed class RoutineWait : Coroutine, INativeWait
{
    private Routine? _routine;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var self = exec.stack.Pop();
        _routine = (Routine?)self.obj ?? throw new NullReferenceException("The routine to wait for is null");
        self.ReleaseData();
    }

    public override void Tick(ExecState exec)
    {
        // A finished routine leaves the status untouched, and that is what ends the wait.
        if (_routine is { IsDone: false })
            exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec) => _routine = null;
}

/// <summary>
/// Makes an effect from its template through the effect pool, then places it under the parent, sets its manual
/// flag and its layer, and gives it to the script; a failed creation fails the calling script.
/// </summary>
public sealed class VfxCreateWait : Coroutine, INativeWait
{
    internal static EngineScriptBindings? Bindings;

    private Task<VFX>? _creating;
    private Node? _parent;
    private bool _manual;
    private string _layer = "";

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var b = Bindings ?? throw new InvalidOperationException("The engine natives are not registered");
        var d = 2;
        // The last declared argument is popped first. The four pops share d by reference, so their
        // order matters for it too.
        _layer = Codecs.String.Arg("layer", "").Pop(exec, args, ref d) ?? "";
        _manual = Codecs.Bool.Arg("manual", true).Pop(exec, args, ref d);
        _parent = b.Transform.Arg("parent", null).Pop(exec, args, ref d);
        var prefab = Codecs.String.Arg("prefab").Pop(exec, args, ref d);
        _creating = VFX.CreateAsync(prefab ?? throw new ArgumentNullException(nameof(prefab), "No effect template"));
    }

    public override void Tick(ExecState exec)
    {
        if (_creating is not { IsCompleted: true } creating)
        {
            exec.status = ExecStatus.RUNNING;
            return;
        }
        // The task is complete, so this does not block; it rethrows a failed creation's own
        // exception, not an AggregateException.
        var vfx = creating.GetAwaiter().GetResult();
        Place(vfx);
        var v = new Val();
        Bindings!.Effect.Write(ref v, vfx);
        exec.stack.Push(v);
    }

    private void Place(VFX vfx)
    {
        var node = vfx.Node;
        // A parent destroyed while the effect was being made is skipped, and the effect keeps the
        // parent it has.
        if (_parent is { IsDestroyed: false } parent)
            node.SetParent(parent, keepWorldPosition: true);
        node.LocalScale = System.Numerics.Vector3.One;
        // This must follow SetParent, which keeps the world position: zeroing the local position
        // afterwards moves the effect onto the parent's origin.
        node.LocalPosition = System.Numerics.Vector3.Zero;
        vfx.manual = _manual;
        if (_layer.Length > 0)
            node.Layer = LayerOf(_layer);
    }

    private static int LayerOf(string name)
    {
        var layer = NodeLayers.IndexOf(name);
        return layer >= 0 ? layer : throw new ArgumentException($"No layer named '{name}'");
    }

    /// <summary>
    /// The manual flag can stay, because Init overwrites it before Tick reads it.
    /// </summary>
    public override void Destruct(ExecState exec)
    {
        _creating = null;
        _parent = null;
        _layer = "";
    }
}
