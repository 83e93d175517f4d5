/*
 * Turns a compiled template into a tree of nodes in three passes with one private builder:
 * CreateNode walks the written tree and queues its components, SetFields fills the queued ones,
 * and last come the components' own checks. The queue and the map from scopes to nodes are the
 * state the passes share; the first pass completes both, and the later ones only read them. Field
 * values and transforms go through Convert, which picks a reader by the Target cached for the
 * member's type; records, lists and event arguments call Convert again for their parts. A fault is
 * thrown at once and ends the build, so a caller gets a whole tree or none.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Builds the prototype node tree of a compiled template: components by class name, then every field value.</summary>
/// <remarks>
/// All nodes exist before any field is set, so references may point forwards. Node and component references are
/// paths from the root of the template (or nested use) the value was written in: "" or "." is that root,
/// "a/b" a node below it, and "a/b:Class" one component there; "@other/template" is another template's prototype root. Faults carry the file and line of the value.
/// </remarks>
public sealed class TemplateBuilder
{
    private readonly IAssetResolver _assets;
    /// <summary>
    /// Filled by CreateNode and read by NodeAt: a value carries the number of the scope it was
    /// written in, and its paths start at the node kept here under that number. One node may stand
    /// for several scopes.
    /// </summary>
    private readonly Dictionary<int, Node> _scopes = [];
    /// <summary>
    /// Kept in creation order: a node's components as written, then those of its children, depth
    /// first. Fields are set and checks are run in this same order.
    /// </summary>
    private readonly List<(Component Component, TemplateComponent Source)> _pending = [];

    private TemplateBuilder(IAssetResolver assets) => _assets = assets;

    /// <summary>
    /// Each call makes its own builder, because scope numbers and the queue belong to one tree. A
    /// reference to another template may start a further build in the middle of this one, and that
    /// build must not mix its entries with these.
    /// </summary>
    public static Node Build(CompiledTemplate template, IAssetResolver assets)
    {
        var builder = new TemplateBuilder(assets);
        var root = builder.CreateNode(template.Root, null);
        // Nothing may be queued while this loop runs, as a List that changes during its
        // enumeration throws.
        foreach (var (component, written) in builder._pending)
            builder.SetFields(component, written);
        // This cannot be joined to the loop above: a check may read other components, and with two
        // queued, the first would be checked while the second still had its defaults.
        foreach (var (component, written) in builder._pending)
            if (component is ITemplateChecked checkedComponent)
                checkedComponent.CheckTemplate(new TemplateCheck(component, written));
        return root;
    }

    /// <summary>
    /// Makes one node with its components and transform, then calls itself for the children. It
    /// sets no component fields, only queues them, since a field may name a node that a later call
    /// makes.
    /// </summary>
    private Node CreateNode(TemplateNode written, Node? parent)
    {
        var node = new Node(written.Name, parent);
        foreach (var scope in written.ScopeRoots)
            _scopes[scope] = node;
        // IndexOf answers -1 for a name no layer has, so layers must be defined before the build;
        // 0 is a valid result and passes the test.
        if (written.Layer is { } layer)
            node.Layer = NodeLayers.IndexOf(layer) is var index and >= 0
                ? index
                : throw new TemplateException(written.File, written.Line, $"Unknown layer '{layer}'.");
        foreach (var c in written.Components)
        {
            // Find may load the class here, when it is first named. Its lookup is case-sensitive,
            // which is why the hint from Suggest compares names without regard to case.
            var type = ComponentRegistry.Find(c.Type)
                ?? throw new TemplateException(c.File, c.Line, $"Unknown component '{c.Type}'.", Suggest(c.Type));
            // A RectTransform already on the node is reused, so the written fields land on that
            // one. For another class AddComponent is called for each entry, even when the node has
            // one of that class.
            var component =
                node.GetComponent(type) is { } existing && type == typeof(RectTransform)
                    ? existing
                    : node.AddComponent(type);
            _pending.Add((component, c));
        }
        // The usual vector forms apply: [1, 2] gives (1, 2, 0), and a single 2 gives (2, 2, 2). A
        // written null is refused by Convert, as Vector3 is a value type, so the cast never meets
        // one.
        if (written.Position is { } position)
            node.LocalPosition = (Vector3)Convert(position, typeof(Vector3), null, node)!;
        if (written.Rotation is { } rotation)
            node.LocalRotation = (Quaternion)Convert(rotation, typeof(Quaternion), null, node)!;
        // Two numbers need their own case, because the general reader fills a missing third with 0
        // and would flatten the node: [2, 3] must become (2, 3, 1), not (2, 3, 0). A single number
        // still scales all three axes.
        if (written.Scale is { } scale)
            node.LocalScale = scale is { Kind: TemplateValueKind.Sequence, Items.Count: 2 }
                ? new Vector3((Vector2)Convert(scale, typeof(Vector2), null, node)!, 1)
                : (Vector3)Convert(scale, typeof(Vector3), null, node)!;
        node.SetActive(written.Active);
        foreach (var child in written.Children)
            CreateNode(child, node);
        return node;
    }

    /// <summary>
    /// Sets the fields in the order they were written, which matters when a property's setter
    /// depends on another. Members that the template leaves out are not touched and keep what the
    /// component gave them.
    /// </summary>
    private void SetFields(Component component, TemplateComponent written)
    {
        foreach (var (name, value) in written.Fields)
        {
            var member = MemberAccess.Find(component.GetType(), name)
                ?? throw value.Error($"{written.Type} has no field '{name}'.");
            var to = Target.Of(member.Type);
            // The current value is read only when the new one builds on it. A record holding A = 1
            // and B = 2, written with B: 3 alone, keeps A = 1; a list or a number replaces what
            // was there, so its getter is not called.
            var held = member.CanRead && to.Extends(value) ? member.Get(component) : null;
            // Setting is needed even when the held record was changed in place: for a struct,
            // reading the member gave a boxed copy, and without this step the changes would be
            // lost with it.
            member.Set(component, Convert(value, to, held, component.Node));
        }
    }

    /// <summary>What a value written for a member of a type becomes; worked out once per type and kept.</summary>
    private enum Kind
    {
        Text,
        Bool,
        Enum,
        Number,
        Colour,
        Vector2,
        Vector3,
        Vector4,
        Rotation,
        Rect,
        Curve,
        Actions,
        Node,
        Component,
        Array,
        List,
        Dictionary,
        Record,
    }

    /// <summary>
    /// What Convert needs to know of a declared type, found by reflection once. The fields are
    /// read-only, so one instance can serve every builder.
    /// </summary>
    private sealed class Target
    {
        private static readonly ConcurrentDictionary<Type, Target> Cache = new();

        /// <summary>The type itself, or the type inside a nullable.</summary>
        public readonly Type Type;

        /// <summary>Whether a null value may be written.</summary>
        public readonly bool Nullable;

        public readonly Kind Kind;

        /// <summary>An asset, looked up by name when the value is a single name.</summary>
        public readonly bool Asset;

        /// <summary>The element of an array or list, the value of a dictionary.</summary>
        public readonly Type? Element;

        /// <summary>A record written as one value, read by the record itself.</summary>
        public readonly bool Scalar;

        /// <summary>A record a template may make when the member has none yet.</summary>
        public readonly bool Creatable;

        /// <summary>
        /// The order of the tests decides the kind. Exact types come first, then components and
        /// interfaces, and what is left is a collection or a record; a new special type must be
        /// tested before the last branch, or it is read as a record by its members.
        /// </summary>
        private Target(Type declared)
        {
            // A reference type takes null whatever its annotation says, as this test sees only the
            // runtime type; a value type takes it only when declared as int? or the like.
            Nullable = !declared.IsValueType || System.Nullable.GetUnderlyingType(declared) is not null;
            var type = Type = System.Nullable.GetUnderlyingType(declared) ?? declared;
            // A value of no declared type, such as the argument of a step whose method takes any value, is its text.
            if (type == typeof(string) || type == typeof(object))
                Kind = Kind.Text;
            else if (type == typeof(bool))
                Kind = Kind.Bool;
            else if (type.IsEnum)
                Kind = Kind.Enum;
            else if (type.IsPrimitive || type == typeof(decimal))
                Kind = Kind.Number;
            else if (type == typeof(Color))
                Kind = Kind.Colour;
            else if (type == typeof(Vector2))
                Kind = Kind.Vector2;
            else if (type == typeof(Vector3))
                Kind = Kind.Vector3;
            else if (type == typeof(Vector4))
                Kind = Kind.Vector4;
            else if (type == typeof(Quaternion))
                Kind = Kind.Rotation;
            else if (type == typeof(Rect))
                Kind = Kind.Rect;
            else if (type == typeof(Curve))
                Kind = Kind.Curve;
            else if (type == typeof(ActionList))
                Kind = Kind.Actions;
            else if (type == typeof(Node))
                Kind = Kind.Node;
            else if (
                typeof(Component).IsAssignableFrom(type)
                || type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type)
            )
                Kind = Kind.Component;
            else
            {
                // Kept apart from the kind, because an asset class can be written in two ways: a
                // single name is looked up, while a mapping is read as a record.
                Asset = typeof(IAsset).IsAssignableFrom(type);
                if (type.IsArray)
                {
                    Kind = Kind.Array;
                    Element = type.GetElementType()!;
                }
                else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    Kind = Kind.List;
                    Element = type.GetGenericArguments()[0];
                }
                else if (
                    type.IsGenericType
                    && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
                    && type.GetGenericArguments()[0] == typeof(string)
                )
                {
                    // Only string keys are taken, since a mapping's keys are text. A dictionary
                    // with other keys falls through to the record branch, where its entries would
                    // be looked up as member names.
                    Kind = Kind.Dictionary;
                    Element = type.GetGenericArguments()[1];
                }
                else
                {
                    Kind = Kind.Record;
                    Scalar = typeof(ITemplateScalar).IsAssignableFrom(type);
                    // A struct passes without a constructor test, because reflection lists no
                    // parameterless constructor for a struct that declares none, yet it can still
                    // be created. A class may keep its constructor private.
                    Creatable =
                        !type.IsAbstract
                        && !type.IsInterface
                        && (
                            type.IsValueType
                            || type.GetConstructor(
                                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                                Type.EmptyTypes
                            )
                                is not null
                        );
                }
            }
        }

        public static Target Of(Type type) => Cache.GetOrAdd(type, static t => new Target(t));

        /// <summary>Whether converting this value starts from what the member holds already.</summary>
        public bool Extends(TemplateValue v) =>
            Kind == Kind.Record && v.Kind != TemplateValueKind.Null && !(Asset && v.Kind == TemplateValueKind.Scalar);
    }

    private object? Convert(TemplateValue v, Type declared, object? existing, Node owner) =>
        Convert(v, Target.Of(declared), existing, owner);

    /// <summary>
    /// Converts one value to the target type. The existing object is used by records alone, and the
    /// owner is the node from which event steps look for their method. Null and asset names are
    /// settled before the switch, so the readers below meet neither at their top level.
    /// </summary>
    private object? Convert(TemplateValue v, Target target, object? existing, Node owner)
    {
        var type = target.Type;
        if (v.Kind == TemplateValueKind.Null)
            return target.Nullable ? null : throw v.Error($"A {type.Name} cannot be null.");
        if (target.Asset && v.Kind == TemplateValueKind.Scalar)
            return _assets.Resolve(type, Scalar(v)) ?? throw v.Error($"Unknown {AssetKind(type)} '{v.Text}'.");
        switch (target.Kind)
        {
            case Kind.Text:
                return Scalar(v);
            case Kind.Bool:
                return Bool(v);
            case Kind.Enum:
                // TryParse also accepts numbers, so "99" would parse for an enum with three
                // members; IsDefined refuses it. It refuses a combination of flags too, unless the
                // enum has a member with that value.
                return Enum.TryParse(type, Scalar(v), ignoreCase: true, out var e) && Enum.IsDefined(type, e!)
                    ? e
                    : throw v.Error(
                        $"'{v.Text}' is not a {type.Name}.",
                        "one of " + string.Join(", ", Enum.GetNames(type))
                    );
            case Kind.Number:
                return Number(v, type);
            case Kind.Colour:
                return Colour(v);
            case Kind.Vector2:
                // The pattern always matches; it only gives the array a name inside the
                // expression, so the default is never taken. The same holds for the other uses of
                // Floats here.
                return Floats(v, 2) is var f2 ? new Vector2(f2[0], f2[1]) : default;
            case Kind.Vector3:
                return Floats(v, 3) is var f3 ? new Vector3(f3[0], f3[1], f3[2]) : default;
            case Kind.Vector4:
                return Floats(v, 4) is var f4 ? new Vector4(f4[0], f4[1], f4[2], f4[3]) : default;
            case Kind.Rotation:
                // A single number turns about z only. Read as a vector it would be spread over all
                // three axes, 90 becoming (90, 90, 90).
                return v.Kind == TemplateValueKind.Scalar
                    ? Rotations.FromEuler(new Vector3(0, 0, Float(v)))
                    : Rotations.FromEuler((Vector3)Convert(v, typeof(Vector3), null, owner)!);
            case Kind.Rect:
                return Floats(v, 4) is var r ? new Rect(r[0], r[1], r[2], r[3]) : default;
            case Kind.Curve:
                return CurveOf(v);
            case Kind.Actions:
                return Actions(v, owner);
            case Kind.Node:
                return NodeAt(v);
            case Kind.Component:
                return ComponentAt(v, type);
            case Kind.Array:
                return ArrayOf(v, target.Element!, owner);
            case Kind.List:
                return ListOf(v, type, target.Element!, owner);
            case Kind.Dictionary:
                return DictionaryOf(v, type, target.Element!, owner);
            default:
                return Record(v, target, existing, owner);
        }
    }

    /// <summary>
    /// Fills a record from a mapping, or lets it read its own single value. The work is done on an
    /// object reference throughout: a struct stays in one box while its members are set, where a
    /// typed local would be a copy. The caller must store the result.
    /// </summary>
    private object Record(TemplateValue v, Target record, object? existing, Node owner)
    {
        var type = record.Type;
        if (v.Kind == TemplateValueKind.Scalar && record.Scalar)
        {
            var scalar = existing ?? Create(record, v);
            ((ITemplateScalar)scalar).ReadScalar(v.Text);
            return scalar;
        }
        if (v.Kind != TemplateValueKind.Mapping)
            throw v.Error($"A {type.Name} is written as a mapping of its fields.");
        // With no held value the record starts from what its constructor sets, so an empty mapping
        // gives a record of defaults.
        var target = existing ?? Create(record, v);
        foreach (var (name, value) in v.Entries)
        {
            var member = MemberAccess.Find(type, name) ?? throw value.Error($"{type.Name} has no field '{name}'.");
            var to = Target.Of(member.Type);
            var held = member.CanRead && to.Extends(value) ? member.Get(target) : null;
            member.Set(target, Convert(value, to, held, owner));
        }
        return target;
    }

    private static object Create(Target record, TemplateValue v) =>
        record.Creatable
            ? Activator.CreateInstance(record.Type, nonPublic: true)!
            : throw v.Error($"A {record.Type.Name} cannot be written in a template.");

    /// <summary>
    /// Builds a new array and ignores the one the member held. Items treats a value that is not a
    /// list as a list of one, so a lone name fills an array of length 1.
    /// </summary>
    private Array ArrayOf(TemplateValue v, Type element, Node owner)
    {
        var items = Items(v);
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.SetValue(Convert(items[i], element, null, owner), i);
        return array;
    }

    private IList ListOf(TemplateValue v, Type type, Type element, Node owner)
    {
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in Items(v))
            list.Add(Convert(item, element, null, owner));
        return list;
    }

    private IDictionary DictionaryOf(TemplateValue v, Type type, Type valueType, Node owner)
    {
        if (v.Kind != TemplateValueKind.Mapping)
            throw v.Error("A dictionary is written as a mapping.");
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        // The indexer lets a later entry replace an earlier one with the same key, where Add would
        // throw.
        foreach (var (key, value) in v.Entries)
            dict[key] = Convert(value, valueType, null, owner);
        return dict;
    }

    /// <summary>
    /// Finds the node part of a reference. ComponentAt passes its text here whole, so a class after
    /// the colon is cut off: "a/b:Door" looks for "a/b", and ":Door" means the root itself.
    /// </summary>
    private Node NodeAt(TemplateValue v)
    {
        var path = Scalar(v);
        if (path.StartsWith('@'))
            return PrototypeOf(v, path);
        var colon = path.IndexOf(':');
        if (colon >= 0)
            path = path[..colon];
        // The scope is that of the value, not of the component being filled, so a path written
        // inside a nested use and one passed in from outside it each start at their own root.
        var root = _scopes.GetValueOrDefault(v.Scope) ?? throw v.Error("A reference is outside any template.");
        return path is "" or "."
            ? root
            : root.Find(path) ?? throw v.Error($"No node '{path}' in template '{root.Name}'.");
    }

    /// <summary>"@other/template": the prototype root of another template, to make copies from later.</summary>
    private Node PrototypeOf(TemplateValue v, string text)
    {
        var colon = text.IndexOf(':');
        var path = colon < 0 ? text[1..] : text[1..colon];
        var template =
            _assets.Resolve(typeof(Template), path) as Template ?? throw v.Error($"Unknown template '{path}'.");
        // Asking for the prototype builds it if this is its first use, so the other template's
        // faults can surface here, under its own file and line.
        return template.Prototype;
    }

    /// <summary>
    /// With a class after the colon, that class is looked for on the node; without one, the
    /// member's own type is, which may be an interface.
    /// </summary>
    private Component ComponentAt(TemplateValue v, Type type)
    {
        var text = Scalar(v);
        var colon = text.IndexOf(':');
        var node = NodeAt(v);
        Component? found;
        if (colon >= 0)
        {
            var name = text[(colon + 1)..];
            var named = ComponentRegistry.Find(name) ?? throw v.Error($"Unknown component '{name}'.");
            found = node.GetComponent(named);
            // The named class exists but may not fit the member. Tested here, the fault gets the
            // template's line; later it would be a reflection error from the setter.
            if (found is not null && !type.IsInstanceOfType(found))
                throw v.Error($"{name} is not a {type.Name}.");
        }
        else
            found = node.GetComponent(type);
        return found ?? throw v.Error($"Node '{node.Name}' has no {(colon >= 0 ? text[(colon + 1)..] : type.Name)}.");
    }

    private ActionList Actions(TemplateValue v, Node owner)
    {
        var list = new ActionList();
        foreach (var item in Items(v))
            list.Calls.Add(
                item.Kind == TemplateValueKind.Mapping ? ExplicitCall(item, owner) : NearestCall(item, owner)
            );
        return list;
    }

    /// <summary>
    /// The mapping form of a step. Its argument keeps the form it was written in, so it can be a
    /// list or a mapping, while the short form can pass only text.
    /// </summary>
    private ActionCall ExplicitCall(TemplateValue item, Node owner)
    {
        var method = item.Get("method") ?? throw item.Error("An event step needs a method.");
        var target = item.Get("target") is { } t
            ? ComponentAt(t, typeof(Component))
            : FindHolder(owner, method.Text, method);
        return Call(target, method, item.Get("arg"), owner);
    }

    /// <summary>"Method" or "Method(argument)", run on the nearest component at or above the node that has it.</summary>
    private ActionCall NearestCall(TemplateValue item, Node owner)
    {
        var text = Scalar(item);
        var open = text.IndexOf('(');
        var name = open < 0 ? text : text[..open].Trim();
        TemplateValue? arg = null;
        if (open >= 0)
        {
            if (!text.EndsWith(')'))
                throw item.Error($"'{text}' has no closing parenthesis.");
            // The argument runs from the first opening parenthesis to the last character, so
            // "Say(a (b))" passes "a (b)". "Close()" passes empty text, which still counts as an
            // argument. The item's line and scope go with it, so that faults and node paths work
            // as if written in place.
            arg = TemplateValue.Scalar(text[(open + 1)..^1].Trim(), item.File, item.Line, item.Scope);
        }
        var method = TemplateValue.Scalar(name, item.File, item.Line, item.Scope);
        return Call(FindHolder(owner, name, item), method, arg, owner);
    }

    private ActionCall Call(Component target, TemplateValue method, TemplateValue? arg, Node owner)
    {
        // The method is found before the argument is converted, because its parameter gives the
        // type to convert to; the lookup is told only whether there is an argument.
        var info = ActionCall.Find(target.GetType(), method.Text, arg is null ? null : "")
            ?? throw method.Error($"{target.GetType().Name} has no public method '{method.Text}'.");
        var parameters = info.GetParameters();
        object? argument = null;
        if (parameters.Length == 1)
            argument = arg is null
                ? throw method.Error($"{method.Text} takes an argument.")
                : Convert(arg, parameters[0].ParameterType, null, owner);
        return new ActionCall
        {
            Target = target,
            Method = method.Text,
            Argument = argument,
        };
    }

    /// <summary>
    /// Tries the owner's components first, then each parent's. The walk stops at the root of the
    /// tree being built, so a method on a node that a copy is later placed under is not found; such
    /// a step fails the build.
    /// </summary>
    private static Component FindHolder(Node owner, string method, TemplateValue at)
    {
        for (var node = owner; node is not null; node = node.Parent)
            foreach (var c in node.Components)
                if (ActionCall.Find(c.GetType(), method, null) is not null)
                    return c;
        throw at.Error($"No component on '{owner.Name}' or above it has a public method '{method}'.");
    }

    /// <summary>
    /// Reads a curve from a name, a list of keys, or a mapping with the list under "keys". One key
    /// still needs the outer list, [[0, 1]], as the items of [0, 1] would each be taken for a key.
    /// </summary>
    private static Curve CurveOf(TemplateValue v)
    {
        if (v.Kind == TemplateValueKind.Scalar)
            return v.Text switch
            {
                "linear" => Curve.Linear(),
                "smooth" => Curve.SmoothStep(),
                _ => throw v.Error(
                    $"Unknown curve '{v.Text}'.",
                    "linear, smooth, or a list of [time, value, in, out] keys"
                ),
            };
        var keys = v.Kind == TemplateValueKind.Mapping ? v.Get("keys") ?? throw v.Error("A curve needs keys.") : v;
        var curve = new Curve();
        foreach (var key in Items(keys))
        {
            var f = FloatsOf(key.Items);
            if (key.Kind != TemplateValueKind.Sequence || f.Length is not (2 or 4))
                throw key.Error("A curve key is [time, value] or [time, value, in tangent, out tangent].");
            // A key of two numbers gets flat tangents: [0.5, 1] becomes (0.5, 1, 0, 0).
            curve.Keys.Add(new CurveKey(f[0], f[1], f.Length == 4 ? f[2] : 0, f.Length == 4 ? f[3] : 0));
        }
        return curve;
    }

    private static Color Colour(TemplateValue v)
    {
        if (v.Kind == TemplateValueKind.Scalar)
            return Color.TryParseHex(v.Text, out var c)
                ? c
                : throw v.Error($"'{v.Text}' is not a colour.", "#RRGGBB or #RRGGBBAA");
        // Floats is not used here because it fills missing numbers with 0, which would make a
        // colour of three numbers transparent; [1, 0.5, 0] gets an alpha of 1.
        var f = FloatsOf(v.Items);
        return f.Length is 3 or 4
            ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1)
            : throw v.Error("A colour list has 3 or 4 numbers.");
    }

    /// <summary>
    /// Always answers exactly count numbers. For a count of 4, a single 3 gives 3, 3, 3, 3 and [1,
    /// 2] gives 1, 2, 0, 0, while [1] and a list of five are refused.
    /// </summary>
    private static float[] Floats(TemplateValue v, int count)
    {
        if (v.Kind == TemplateValueKind.Scalar)
        {
            var all = new float[count];
            Array.Fill(all, Float(v));
            return all;
        }
        var written = FloatsOf(Items(v));
        if (written.Length < 2 || written.Length > count)
            throw v.Error($"Expected up to {count} numbers.");
        if (written.Length == count)
            return written;
        var f = new float[count];
        written.CopyTo(f, 0);
        return f;
    }

    private static float[] FloatsOf(List<TemplateValue> items)
    {
        var f = new float[items.Count];
        for (var i = 0; i < f.Length; i++)
            f[i] = Float(items[i]);
        return f;
    }

    /// <summary>A number read as a float, as <see cref="Number"/> would give it, without boxing it on the way.</summary>
    private static float Float(TemplateValue v) =>
        double.TryParse(Scalar(v), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? (float)d
            : throw v.Error($"'{v.Text}' is not a {nameof(Single)}.");

    /// <summary>
    /// Parses as a double first, then converts, so a whole-number type accepts "2.5" and rounds
    /// halves to even: 2.5 gives 2 and 3.5 gives 4. A value out of range, such as 300 for a byte,
    /// becomes a template fault, and whole numbers beyond 2^53 may lose their last digits.
    /// </summary>
    private static object Number(TemplateValue v, Type type)
    {
        try
        {
            return System.Convert.ChangeType(
                double.Parse(Scalar(v), NumberStyles.Float, CultureInfo.InvariantCulture),
                type,
                CultureInfo.InvariantCulture
            );
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw v.Error($"'{v.Text}' is not a {type.Name}.");
        }
    }

    /// <summary>
    /// Letter case does not matter, but the words are a closed set: "1" and "0" are refused.
    /// </summary>
    private static bool Bool(TemplateValue v) =>
        Scalar(v).ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw v.Error($"'{v.Text}' is not true or false."),
        };

    private static string Scalar(TemplateValue v) =>
        v.Kind == TemplateValueKind.Scalar ? v.Text : throw v.Error("Expected a single value here.");

    /// <summary>
    /// Lets a list of one be written without brackets; a lone mapping is wrapped in the same way.
    /// </summary>
    private static List<TemplateValue> Items(TemplateValue v) => v.Kind == TemplateValueKind.Sequence ? v.Items : [v];

    private static string AssetKind(Type type) =>
        type == typeof(Sprite) ? "sprite"
        : type == typeof(Template) ? "template"
        : type.Name.ToLowerInvariant();

    /// <summary>
    /// Offers up to three registered names that contain the written one: "button" finds
    /// "IconButton", but a written name longer than the real one finds nothing and gets the hint
    /// about registration.
    /// </summary>
    private static string? Suggest(string name)
    {
        var close = ComponentRegistry
            .Names.Where(n =>
                string.Equals(n, name, StringComparison.OrdinalIgnoreCase)
                || n.Contains(name, StringComparison.OrdinalIgnoreCase)
            )
            .Take(3)
            .ToList();
        return close.Count > 0
            ? "did you mean " + string.Join(", ", close) + "?"
            : "is its assembly registered with ComponentRegistry?";
    }
}
