/*
 * Builds the scene classes that scripts work with and publishes their codecs and symbols as
 * properties, which stay null until Register has filled them. Register's order matters: vectors
 * and rotations come first because transform fields use their codecs, the base object precedes the
 * classes derived from it, and effects come last because they take Transform. Native accessors get
 * from a script value to its engine node through SceneLookup, so a component and its node can
 * serve as the same receiver. All declarations draw their origins from one running counter.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Script;
using Orvane.UIKit.Effects;
using Button = Orvane.Engine.Button;
using RectTransform = Orvane.Engine.RectTransform;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// Scene objects, vectors, rotations, routines and effects as scripts see them. A node is both the script's
/// scene object and its transform; vectors and rotations travel inline in a value's number slots.
/// </summary>
public sealed partial class EngineScriptBindings
{
    private const string File = "game/engine";

    /// <summary>
    /// Shared by the vector, rotation, object and effect registration, so symbols declared through
    /// Next do not collide on an origin.
    /// </summary>
    private int _line;

    public ScriptCodec<Vector3> Vector { get; private set; } = null!;

    public ScriptCodec<Quaternion> Rotation { get; private set; } = null!;

    public ScriptCodec<Node?> GameObject { get; private set; } = null!;

    public ScriptCodec<Node?> Transform { get; private set; } = null!;

    /// <summary>A component, or a node standing for its own transform.</summary>
    public ScriptCodec<object?> Component { get; private set; } = null!;

    public ClassSymbolNative MonoBehaviour { get; private set; } = null!;

    public ClassSymbolNative Button { get; private set; } = null!;

    public ScriptCodec<VFX?> Effect { get; private set; } = null!;

    private Origin Next() => new(File, ++_line);

    public void Register(Types types)
    {
        var t = new NativeTable(types.ns, File);
        RegisterVector(types, t);
        RegisterRotation(types, t);
        var engineObject = t.Class<object>("EngineObject");
        RegisterOperators(engineObject);
        engineObject.End();
        var routine = t.Class<Routine>("Coroutine");
        routine.Symbol.Define(
            new FuncSymbolNative(Next(), "WaitCoroutine", FuncAttrib.Coro, new ProxyType(Types.Void), 0, (exec, info) =>
            {
                // The method declares no arguments, so the value RoutineWait.Init pops is the
                // receiver, the routine itself. Returning the wait, where ordinary natives return
                // null, hands it over to be ticked.
                var wait = CoroutinePool.New<RoutineWait>(exec.vm);
                wait.Init(exec, info);
                return wait;
            })
        );
        routine.End();
        RegisterObjects(t, engineObject.Symbol, routine.Codec);
        RegisterEffects(t);
    }

    private void RegisterObjects(NativeTable t, ClassSymbolNative engineObject, ScriptCodec<Routine?> routine)
    {
        // Every class exists before any member names it; each is set up after its parent.
        var component = t.Class<object>("Component", engineObject);
        // Component, Transform and RectTransform are typed as object because a Node may stand
        // behind them. MonoBehaviour and Button need a real component, so they name its type.
        var mono = t.Class<Orvane.Engine.Component>("MonoBehaviour", component.Symbol);
        var go = t.Class<Node>("GameObject", engineObject);
        var tr = t.Class<object>(SceneLookup.TransformName, component.Symbol);
        var rect = t.Class<object>(SceneLookup.RectTransformName, tr.Symbol, NewRect);
        var button = t.Class<Button>("Button", mono.Symbol);
        // GameObject and Transform read the same objects and differ only in the symbol they write,
        // which decides the members a script sees.
        GameObject = NodeCodec(go.Symbol);
        Transform = NodeCodec(tr.Symbol);
        // Reading lets null, nodes and components through and throws on any other object. Writing
        // tags the value as Component whatever the object's own class is, so a Button found by
        // GetComponent is written with the Component symbol.
        Component = new ScriptCodec<object?>(
            () => new ProxyType(component.Symbol),
            (in Val v) => v.obj is null or Node or Orvane.Engine.Component ? v.obj : throw BadCast(v.obj),
            (ref Val v, object? x) => v = new Val { type = component.Symbol, obj = x }
        );
        var type = Codecs.Type;
        // Both getters return the node that NodeOf finds for the receiver; only the codec makes
        // one a GameObject and the other a Transform.
        component
            .Getter("gameObject", GameObject, c => SceneLookup.NodeOf(c))
            .Getter("transform", Transform, c => SceneLookup.NodeOf(c))
            .Method("GetComponent", type.Arg("type"), Component, (c, ty) =>
                SceneLookup.Match(SceneLookup.NodeOf(c), ty, "Method_GetComponent")
            )
            .Method("GetComponentInParent", type.Arg("type"), Component, (c, ty) =>
                SceneLookup.InParent(SceneLookup.NodeOf(c), ty, "Method_GetComponentInParent")
            )
            .Method(
                "GetComponentInChildren",
                type.Arg("type"),
                Codecs.Bool.Arg("includeInactive", true),
                Component,
                (c, ty, all) => SceneLookup.InChildren(SceneLookup.NodeOf(c), ty, all, "Method_GetComponentInChildren")
            )
            .End();
        mono.Method("StopCoroutine", routine.Arg("coroutine"), (m, r) => m.StopRoutine(r)).End();
        MonoBehaviour = mono.Symbol;
        // The transform of a node is the node itself, written again under the Transform symbol; no
        // second object is involved.
        go.Getter("transform", Transform, n => n)
            .Getter("activeSelf", Codecs.Bool, n => n.ActiveSelf)
            .Getter("activeInHierarchy", Codecs.Bool, n => n.ActiveInHierarchy)
            .Getter("name", Codecs.String, n => n.Name)
            .Method("SetActive", Codecs.Bool.Arg("value"), (n, on) => n.SetActive(on))
            .Method("GetComponent", type.Arg("type"), Component, (n, ty) =>
                SceneLookup.Match(n, ty, "Method_GetComponent")
            )
            .Method("GetComponentInParent", type.Arg("type"), Component, (n, ty) =>
                SceneLookup.InParent(n, ty, "Method_GetComponentInParent")
            )
            .Method(
                "GetComponentInChildren",
                type.Arg("type"),
                Codecs.Bool.Arg("includeInactive", true),
                Component,
                (n, ty, all) => SceneLookup.InChildren(n, ty, all, "Method_GetComponentInChildren")
            )
            .End();
        RegisterTransform(tr);
        // Rectangle fields are two-dimensional but travel as Vector3. Writing drops Z and reading
        // gives 0 for it, so (10, 20, 5) reads back as (10, 20, 0).
        rect.Field(
                "anchoredPosition",
                Vector,
                r => Flat(Rect(r).AnchoredPosition),
                (r, v) => Rect(r).AnchoredPosition = new Vector2(v.X, v.Y)
            )
            .Field(
                "sizeDelta",
                Vector,
                r => Flat(Rect(r).SizeDelta),
                (r, v) => Rect(r).SizeDelta = new Vector2(v.X, v.Y)
            )
            .End();
        button.Field("interactable", Codecs.Bool, b => b.Interactable, (b, on) => b.Interactable = on).End();
        Button = button.Symbol;
    }

    /// <summary>
    /// Receivers arrive as object and may be a node or a component. FindChildRecursive resolves its
    /// receiver by itself, not through At, and hands SceneLookup a null node when the object is
    /// neither.
    /// </summary>
    private void RegisterTransform(NativeClass<object> tr)
    {
        // Assigning parent keeps the node where it is in the world, while the SetParent method
        // leaves that choice to the script. A null path given to FindChild is searched as empty
        // text.
        tr.Field("position", Vector, n => At(n).Position, (n, v) => At(n).Position = v)
            .Field("localPosition", Vector, n => At(n).LocalPosition, (n, v) => At(n).LocalPosition = v)
            .Field("localScale", Vector, n => At(n).LocalScale, (n, v) => At(n).LocalScale = v)
            .Field("forward", Vector, n => At(n).Forward, (n, v) => At(n).Forward = v)
            .Field("right", Vector, n => At(n).Right, (n, v) => At(n).Right = v)
            .Field("up", Vector, n => At(n).Up, (n, v) => At(n).Up = v)
            .Field("rotation", Rotation, n => At(n).Rotation, (n, q) => At(n).Rotation = q)
            .Field("parent", Transform, n => At(n).Parent, (n, p) => At(n).SetParent(p, keepWorldPosition: true))
            .Getter("child_count", Codecs.Int, n => At(n).ChildCount)
            .Method("FindChild", Codecs.String.Arg("path"), Transform, (n, path) => At(n).Find(path ?? ""))
            .Method("ChildAt", Codecs.Int.Arg("index"), Transform, (n, i) => At(n).GetChild(i))
            .Method("FindChildRecursive", Codecs.String.Arg("path"), Transform, (n, path) =>
                SceneLookup.FindRecursive(n as Node ?? (n as Orvane.Engine.Component)?.Node, path)
            )
            .Method("SetParent", Transform.Arg("parent"), Codecs.Bool.Arg("world_position_stays"), (n, p, keep) =>
                At(n).SetParent(p, keep)
            )
            .End();
    }

    private static Node At(object n) => SceneLookup.NodeOf(n);

    /// <summary>
    /// The rectangle is looked up on every access, so a node without one fails when a field is
    /// used, with a message that says why.
    /// </summary>
    private static RectTransform Rect(object n) =>
        At(n).GetComponent<RectTransform>() ?? throw new NullReferenceException("The object has no rectangle");

    /// <summary>
    /// Z is fixed at 0 because a rectangle has no depth to report.
    /// </summary>
    private static Vector3 Flat(Vector2 v) => new(v.X, v.Y, 0);

    /// <summary>A rectangle of its own, on a node that belongs to no scene.</summary>
    private static object NewRect()
    {
        // The node is returned, not the rectangle, to match how transforms are represented; Rect
        // finds the component on it later.
        var node = new Node("RectTransform");
        node.AddComponent<RectTransform>();
        return node;
    }

    /// <summary>
    /// Reading turns a component into its node, so a native that takes a Transform also accepts a
    /// component of that object. Writing stores the node, or null, and still sets the type.
    /// </summary>
    private static ScriptCodec<Node?> NodeCodec(ClassSymbolNative symbol) =>
        new(
            () => new ProxyType(symbol),
            (in Val v) => v.obj is null ? null : SceneLookup.NodeOf(v.obj),
            (ref Val v, Node? x) => v = new Val { type = symbol, obj = x }
        );

    private static InvalidCastException BadCast(object? value) => new($"{value?.GetType().Name} is not a component");

    private void RegisterOperators(NativeClass<object> engineObject)
    {
        // Two spellings each of equality and inequality share one body. The loop variables are new
        // in each pass, so every lambda keeps its own value of equal.
        foreach (var (name, equal) in new[] { ("Equals", true), ("==", true), ("NotEquals", false), ("!=", false) })
            engineObject.Symbol.Define(
                new FuncSymbolNative(
                    Next(),
                    name,
                    FuncAttrib.Static,
                    new ProxyType(Types.Bool),
                    0,
                    (exec, _) =>
                    {
                        // The second operand was pushed last and so comes off first. Both are
                        // compared before either is released, because releasing may let go of the
                        // objects.
                        var b = exec.stack.Pop();
                        var a = exec.stack.Pop();
                        var same = SceneLookup.AreEqual(a.obj, b.obj);
                        b.ReleaseData();
                        a.ReleaseData();
                        // One test serves both senses: for two references to the same object same
                        // is true, so "==" gives true == true, which is true, and "!=" gives true
                        // == false, which is false.
                        exec.stack.Push(Val.NewBool(same == equal));
                        return null;
                    },
                    new FuncArgSymbol("self", new ProxyType(engineObject.Symbol)),
                    new FuncArgSymbol("v", new ProxyType(engineObject.Symbol))
                )
            );
    }
}
