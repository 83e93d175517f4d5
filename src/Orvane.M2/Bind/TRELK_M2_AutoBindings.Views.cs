/*
 * Gives scripts access to scene transforms, an item queue and the list fields of item prototypes.
 * RegisterTransform defines the transform type on top of a vector codec, and the codec it keeps in
 * Transform is of the kind RegisterViewTransforms needs for its arguments. Work on scene objects
 * is passed on to the host's IM2TransformAccess, which is looked up when a script makes the call.
 * RegisterHealthAndFeatures defines two list types through DefineList and then attaches them to
 * the prototype through ListField, whose setter copies with CopyInto.
 */
using System.Collections;
using System.Numerics;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>
/// What the board's scripts may do with the transform of a scene object. The board library knows no scene objects, so
/// the host that draws the board supplies this before the bindings are registered; without it transforms stay none.
/// </summary>
public interface IM2TransformAccess
{
    /// <summary>The host's transform type, which script values of <c>M2UETransform</c> carry.</summary>
    Type NativeType { get; }

    /// <summary>
    /// The position fields call this and its three siblings with a non-null transform, because
    /// TransformOf throws on null beforehand.
    /// </summary>
    Vector3 GetLocalPosition(object transform);

    void SetLocalPosition(object transform, Vector3 value);

    Vector3 GetPosition(object transform);

    void SetPosition(object transform, Vector3 value);

    /// <summary>The transform of the view model's scene object, or none while it has none.</summary>
    object? TransformOf(IM2ItemViewModel view);

    /// <summary>Binds the view model to the item-view holder on the transform's scene object.</summary>
    void Capture(IM2ItemViewModel view, object? transform);

    /// <summary>Flies a view lifted off the field to the transform; the seconds until it lands.</summary>
    float MoveFromField(IM2Animator animator, IM2ItemViewModel view, object? transform, float delay);
}

public sealed partial class TRELK_M2_AutoBindings
{
    /// <summary>The host's transforms; set by the game before registration.</summary>
    public IM2TransformAccess? Transforms { get; set; }

    /// <summary>Reads and writes <c>M2UETransform</c> values; the game's order cards hand their slots out as these.</summary>
    public ScriptCodec<object?> Transform { get; private set; } = null!;

    /// <summary>The first-in-first-out queue of items a script may be handed.</summary>
    public ScriptCodec<Queue<IM2Item>?> Queue { get; private set; } = null!;

    private ClassSymbolNative RegisterTransform(NativeTable table, ScriptCodec<Vector3> vector)
    {
        // The host is captured here for the native type and the codec's type check, whereas the
        // position fields read Transforms again on each access. A host set after registration
        // therefore moves objects, but this symbol keeps typeof(object) and its codec checks
        // nothing.
        var access = Transforms;
        var symbol = new ClassSymbolNative(
            _rows.Next(),
            "M2UETransform",
            default,
            null,
            null,
            access?.NativeType ?? typeof(object),
            null,
            null
        );
        table.Namespace.Define(symbol);
        // Reading lets null through, and lets any object through when there was no host at
        // registration. Otherwise an object that is not of the host's type throws
        // InvalidCastException here, before it can reach the host.
        var codec = new ScriptCodec<object?>(
            () => new ProxyType(symbol),
            (in Val v) =>
                v.obj is null || access is null || access.NativeType.IsInstanceOfType(v.obj)
                    ? v.obj
                    : throw new InvalidCastException($"{v.obj.GetType().Name} is not a transform"),
            (ref Val v, object? x) => v = new Val { type = symbol, obj = x }
        );
        DefinePosition(
            symbol,
            codec,
            vector,
            "localPosition",
            (a, t) => a.GetLocalPosition(t),
            (a, t, p) => a.SetLocalPosition(t, p)
        );
        DefinePosition(symbol, codec, vector, "position", (a, t) => a.GetPosition(t), (a, t, p) => a.SetPosition(t, p));
        Transform = codec;
        return symbol;
    }

    /// <summary>
    /// Defines one vector field whose get and set both go to the host. The host is fetched before
    /// the transform is read, so without a host the error is InvalidOperationException even when
    /// the transform is null.
    /// </summary>
    private void DefinePosition(
        ClassSymbolNative cls,
        ScriptCodec<object?> self,
        ScriptCodec<Vector3> vector,
        string name,
        Func<IM2TransformAccess, object, Vector3> get,
        Action<IM2TransformAccess, object, Vector3> set
    ) =>
        cls.Define(
            new FieldSymbol(
                _rows.Next(),
                name,
                vector.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                    vector.Write(ref res, get(AccessOrThrow(), TransformOf(self, in v))),
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) =>
                    set(AccessOrThrow(), TransformOf(self, in v), vector.Read(in nv))
            )
        );

    /// <summary>
    /// Unwraps the transform for a field access: a wrong type fails inside the codec, and null
    /// fails here.
    /// </summary>
    private static object TransformOf(ScriptCodec<object?> codec, in Val v) =>
        codec.Read(in v) ?? throw new NullReferenceException("The transform is null");

    private IM2TransformAccess AccessOrThrow() =>
        Transforms ?? throw new InvalidOperationException("This board has no scene objects to move");

    /// <summary>The view model's transform and the two operations that hand scene objects between views.</summary>
    private void RegisterViewTransforms(BoardClasses c, ScriptCodec<object?> transform)
    {
        // Without a host this gives null instead of throwing, so a script can test for a
        // transform; Capture and MoveFromField throw in that case.
        c.ItemView.Getter("tr", transform, view => Transforms?.TransformOf(view));
        c.ItemView.Symbol.Define(
            _rows.Fn(
                "Capture",
                BindRows.Void,
                0,
                (exec, info) =>
                {
                    // ReadArgs takes the view and the transform before AccessOrThrow runs, so a
                    // missing host is reported only after the arguments have been read.
                    var args = Script_IM2ItemView.Method_Capture.ReadArgs(exec, info, c.ItemView.Codec, transform);
                    Script_IM2ItemView.Method_Capture.Exec(exec, args, AccessOrThrow());
                    return null;
                },
                BindRows.Arg("tr", transform)
            )
        );
        c.Animator.Symbol.Define(
            _rows.Fn(
                "MoveFromField",
                Codecs.Float.ScriptType,
                0,
                (exec, info) =>
                {
                    // Codecs are passed in the order of the call: the animator itself, the item's
                    // view, then the target transform. It must agree with the arguments declared
                    // below.
                    var args = Script_IM2Animator.Method_MoveFromField.ReadArgs(
                        exec,
                        info,
                        c.Animator.Codec,
                        c.ItemView.Codec,
                        transform
                    );
                    // The host starts the flight and gives the seconds until landing, which
                    // ReturnValue hands back to the script as a float.
                    Script_IM2Animator.Method_MoveFromField.Exec(exec, args, AccessOrThrow(), out var seconds);
                    Script_IM2Animator.Method_MoveFromField.ReturnValue(exec, seconds);
                    return null;
                },
                BindRows.Arg("item", c.ItemView.Codec),
                BindRows.Arg("to", transform),
                BindRows.Arg("delay", Codecs.Float)
            )
        );
    }

    private ClassSymbolNative RegisterQueue(NativeTable table, BoardClasses c)
    {
        var queue = table.Class<Queue<IM2Item>>("M2QueueItems");
        // Dequeue and Peek test the count first, so an empty queue fails with the message from
        // EmptyQueue. After enqueuing A and B, Dequeue gives A and a following Peek gives B
        // without removing it.
        queue
            .Method("Enqueue", c.M2Item.Codec.Arg("item"), (q, item) => q.Enqueue(item!))
            .Method("Dequeue", c.M2Item.Codec, q => q.Count > 0 ? q.Dequeue() : throw EmptyQueue())
            .Method("Peek", c.M2Item.Codec, q => q.Count > 0 ? q.Peek() : throw EmptyQueue());
        Queue = queue.Codec;
        return queue.Symbol;
    }

    private static InvalidOperationException EmptyQueue() => new("The item queue is empty");

    /// <summary>
    /// The health steps and feature flags of an item prototype. Reading gives the record's own list, typed by its list
    /// type; assigning an array copies its elements into that list, which stays the same object.
    /// </summary>
    private IEnumerable<IType> RegisterHealthAndFeatures(Types types, BoardClasses c, BoardEnums e)
    {
        var health = c.Health;
        health
            .Field("selectable", Codecs.Bool, h => h.selectable, (h, v) => h.selectable = v)
            .Field("movable", Codecs.Bool, h => h.movable, (h, v) => h.movable = v)
            .Field("mergeable", Codecs.Bool, h => h.mergeable, (h, v) => h.mergeable = v)
            .Field("interactable", Codecs.Bool, h => h.interactable, (h, v) => h.interactable = v)
            .Field("hittable", Codecs.Bool, h => h.hittable, (h, v) => h.hittable = v)
            .Field("hide_editor", Codecs.Bool, h => h.hide_editor, (h, v) => h.hide_editor = v);
        var healthItem = new ProxyType(health.Symbol);
        // An element that is null or of another class throws InvalidCastException, so a script
        // array cannot put such a value into the health list.
        var healthList = DefineList<ConfM2ItemHealth>(
            types,
            "List_ConfM2ItemHealth",
            healthItem,
            v => v.obj as ConfM2ItemHealth ?? throw new InvalidCastException("Not a ConfM2ItemHealth"),
            (_, x) => Val.NewObj(x, health.Symbol)
        );
        var featureItem = e.Features.ScriptType;
        // Flags travel as plain integers, so the converters cast between the enumeration and its
        // number instead of using an object.
        var featureList = DefineList<EnumM2ItemFeatures>(
            types,
            "List_EnumM2ItemFeatures",
            featureItem,
            v => (EnumM2ItemFeatures)ScriptNumbers.ToInt32(v.num),
            (_, x) => Val.NewInt((int)x)
        );
        ListField(c.ProtoM2Item, "health", healthItem, healthList.Type, healthList.ToNative, p => p.health);
        ListField(c.ProtoM2Item, "features", featureItem, featureList.Type, featureList.ToNative, p => p.features);
        // Only types newly defined here are returned: Defined is null for a list type that already
        // existed, and OfType drops nulls.
        return new[] { healthList.Defined, featureList.Defined }.OfType<IType>();
    }

    /// <summary>
    /// Type is what list values are tagged with, ToNative converts one element, and Defined is null
    /// when the type was found rather than made.
    /// </summary>
    private sealed record BoardList<T>(IType Type, Func<Val, T> ToNative, IType? Defined);

    /// <summary>Defines a list type unless a library registered before this one already did.</summary>
    private BoardList<T> DefineList<T>(
        Types types,
        string name,
        ProxyType item,
        Func<Val, T> toNative,
        Func<ProxyType, T, Val> toVal
    )
    {
        NativeListTypeSymbol<T>? defined = null;
        if (types.ns.Resolve(name) is null)
        {
            defined = new NativeListTypeSymbol<T>(_rows.Next(), name, toNative, toVal, item);
            types.ns.Define(defined);
        }
        // Resolving again gives both cases one path, whether the type was just defined or already
        // there. A name that resolves to something other than a type throws.
        var type =
            types.ns.Resolve(name) as IType ?? throw new InvalidOperationException($"Type '{name}' not resolved");
        // An existing list type of the same element brings its own converter, which is preferred;
        // for any other kind of type the caller's converter is used.
        var convert = type is NativeListTypeSymbol<T> list ? list.Val2Native : toNative;
        return new BoardList<T>(type, convert, defined);
    }

    private void ListField<T, TItem>(
        NativeClass<T> cls,
        string name,
        ProxyType item,
        IType listType,
        Func<Val, TItem> toNative,
        Func<T, List<TItem>> list
    )
        where T : class
    {
        // The field is declared as an array of the item type, while values read from it are tagged
        // with listType and carry the record's own list.
        var declared = new ProxyType(new GenericArrayTypeSymbol(_rows.Next(), item));
        var codec = new ScriptCodec<IList?>(
            () => declared,
            (in Val v) => NativeListTypeSymbol.AsIList(v),
            (ref Val v, IList? x) => v = new Val { type = listType, obj = x }
        );
        // Reading exposes the live list, so changes made through it show in the record. Assigning
        // goes through CopyInto and never replaces the list object.
        cls.Field(name, codec, r => list(r), (r, source) => CopyInto(list(r), source, toNative));
    }

    private static void CopyInto<TItem>(List<TItem> target, IList? source, Func<Val, TItem> toNative)
    {
        if (source is null)
            throw new NullReferenceException("The list to assign is null");
        // Assigning a record's list to itself changes nothing, so the copy is skipped.
        if (ReferenceEquals(source, target))
            return;
        var n = source.Count;
        for (var i = 0; i < n; i++)
        {
            // Script arrays hold Val elements, which need converting, while native lists hold the
            // items themselves and need only a cast. A failed conversion throws at that index,
            // with the earlier elements already replaced.
            var value = source[i] is Val v ? toNative(v) : (TItem)source[i]!;
            if (i < target.Count)
                target[i] = value;
            else
                target.Add(value);
        }
        // Cuts off what the shorter source did not overwrite: copying [X, Y] into [A, B, C] first
        // gives [X, Y, C], then removes one element from index 2.
        if (target.Count > n)
            target.RemoveRange(n, target.Count - n);
    }
}
