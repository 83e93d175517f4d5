using System.Collections;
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
    private readonly Dictionary<int, Node> _scopes = [];
    private readonly List<(Component Component, TemplateComponent Source)> _pending = [];

    private TemplateBuilder(IAssetResolver assets) => _assets = assets;

    public static Node Build(CompiledTemplate template, IAssetResolver assets)
    {
        var builder = new TemplateBuilder(assets);
        var root = builder.CreateNode(template.Root, null);
        foreach (var (component, written) in builder._pending)
            builder.SetFields(component, written);
        foreach (var (component, written) in builder._pending)
            if (component is ITemplateChecked checkedComponent)
                checkedComponent.CheckTemplate(new TemplateCheck(component, written));
        return root;
    }

    private Node CreateNode(TemplateNode written, Node? parent)
    {
        var node = new Node(written.Name, parent);
        foreach (var scope in written.ScopeRoots)
            _scopes[scope] = node;
        if (written.Layer is { } layer)
            node.Layer = NodeLayers.IndexOf(layer) is var index and >= 0
                ? index
                : throw new TemplateException(written.File, written.Line, $"Unknown layer '{layer}'.");
        foreach (var c in written.Components)
        {
            var type = ComponentRegistry.Find(c.Type)
                ?? throw new TemplateException(c.File, c.Line, $"Unknown component '{c.Type}'.", Suggest(c.Type));
            var component =
                node.GetComponent(type) is { } existing && type == typeof(RectTransform)
                    ? existing
                    : node.AddComponent(type);
            _pending.Add((component, c));
        }
        if (written.Position is { } position)
            node.LocalPosition = (Vector3)Convert(position, typeof(Vector3), null, node)!;
        if (written.Rotation is { } rotation)
            node.LocalRotation = (Quaternion)Convert(rotation, typeof(Quaternion), null, node)!;
        if (written.Scale is { } scale)
            node.LocalScale = scale is { Kind: TemplateValueKind.Sequence, Items.Count: 2 }
                ? new Vector3((Vector2)Convert(scale, typeof(Vector2), null, node)!, 1)
                : (Vector3)Convert(scale, typeof(Vector3), null, node)!;
        node.SetActive(written.Active);
        foreach (var child in written.Children)
            CreateNode(child, node);
        return node;
    }

    private void SetFields(Component component, TemplateComponent written)
    {
        foreach (var (name, value) in written.Fields)
        {
            var member = MemberAccess.Find(component.GetType(), name)
                ?? throw value.Error($"{written.Type} has no field '{name}'.");
            member.Set(
                component,
                Convert(value, member.Type, member.CanRead ? member.Get(component) : null, component.Node)
            );
        }
    }

    private object? Convert(TemplateValue v, Type type, object? existing, Node owner)
    {
        if (v.Kind == TemplateValueKind.Null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null
                ? throw v.Error($"A {type.Name} cannot be null.")
                : null;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
            return Scalar(v);
        if (type == typeof(bool))
            return Bool(v);
        if (type.IsEnum)
            return Enum.TryParse(type, Scalar(v), ignoreCase: true, out var e) && Enum.IsDefined(type, e!)
                ? e
                : throw v.Error(
                    $"'{v.Text}' is not a {type.Name}.",
                    "one of " + string.Join(", ", Enum.GetNames(type))
                );
        if (type.IsPrimitive || type == typeof(decimal))
            return Number(v, type);
        if (type == typeof(Color))
            return Colour(v);
        if (type == typeof(Vector2))
            return Floats(v, 2) is var f2 ? new Vector2(f2[0], f2[1]) : default;
        if (type == typeof(Vector3))
            return Floats(v, 3) is var f3 ? new Vector3(f3[0], f3[1], f3[2]) : default;
        if (type == typeof(Vector4))
            return Floats(v, 4) is var f4 ? new Vector4(f4[0], f4[1], f4[2], f4[3]) : default;
        if (type == typeof(Quaternion))
            return v.Kind == TemplateValueKind.Scalar
                ? Rotations.FromEuler(new Vector3(0, 0, (float)Number(v, typeof(float))))
                : Rotations.FromEuler((Vector3)Convert(v, typeof(Vector3), null, owner)!);
        if (type == typeof(Rect))
            return Floats(v, 4) is var r ? new Rect(r[0], r[1], r[2], r[3]) : default;
        if (type == typeof(Curve))
            return CurveOf(v);
        if (type == typeof(ActionList))
            return Actions(v, owner);
        if (type == typeof(Node))
            return NodeAt(v);
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type))
            return ComponentAt(v, type);
        if (typeof(IAsset).IsAssignableFrom(type) && v.Kind == TemplateValueKind.Scalar)
            return _assets.Resolve(type, Scalar(v)) ?? throw v.Error($"Unknown {AssetKind(type)} '{v.Text}'.");
        if (type.IsArray)
            return ArrayOf(v, type.GetElementType()!, owner);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListOf(v, type, owner);
        if (
            type.IsGenericType
            && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            && type.GetGenericArguments()[0] == typeof(string)
        )
            return DictionaryOf(v, type, owner);
        return Record(v, type, existing, owner);
    }

    private object Record(TemplateValue v, Type type, object? existing, Node owner)
    {
        if (v.Kind == TemplateValueKind.Scalar && typeof(ITemplateScalar).IsAssignableFrom(type))
        {
            var scalar = existing ?? Create(type, v);
            ((ITemplateScalar)scalar).ReadScalar(v.Text);
            return scalar;
        }
        if (v.Kind != TemplateValueKind.Mapping)
            throw v.Error($"A {type.Name} is written as a mapping of its fields.");
        var target = existing ?? Create(type, v);
        foreach (var (name, value) in v.Entries)
        {
            var member = MemberAccess.Find(type, name) ?? throw value.Error($"{type.Name} has no field '{name}'.");
            member.Set(target, Convert(value, member.Type, member.CanRead ? member.Get(target) : null, owner));
        }
        return target;
    }

    private static object Create(Type type, TemplateValue v)
    {
        if (
            type.IsAbstract
            || type.IsInterface
            || !type.IsValueType
                && type.GetConstructor(
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    Type.EmptyTypes
                )
                    is null
        )
            throw v.Error($"A {type.Name} cannot be written in a template.");
        return Activator.CreateInstance(type, nonPublic: true)!;
    }

    private Array ArrayOf(TemplateValue v, Type element, Node owner)
    {
        var items = Items(v);
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.SetValue(Convert(items[i], element, null, owner), i);
        return array;
    }

    private IList ListOf(TemplateValue v, Type type, Node owner)
    {
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in Items(v))
            list.Add(Convert(item, element, null, owner));
        return list;
    }

    private IDictionary DictionaryOf(TemplateValue v, Type type, Node owner)
    {
        if (v.Kind != TemplateValueKind.Mapping)
            throw v.Error("A dictionary is written as a mapping.");
        var valueType = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, value) in v.Entries)
            dict[key] = Convert(value, valueType, null, owner);
        return dict;
    }

    private Node NodeAt(TemplateValue v)
    {
        var path = Scalar(v);
        if (path.StartsWith('@'))
            return PrototypeOf(v, path);
        var colon = path.IndexOf(':');
        if (colon >= 0)
            path = path[..colon];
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
        return template.Prototype;
    }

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
            arg = TemplateValue.Scalar(text[(open + 1)..^1].Trim(), item.File, item.Line, item.Scope);
        }
        var method = TemplateValue.Scalar(name, item.File, item.Line, item.Scope);
        return Call(FindHolder(owner, name, item), method, arg, owner);
    }

    private ActionCall Call(Component target, TemplateValue method, TemplateValue? arg, Node owner)
    {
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

    private static Component FindHolder(Node owner, string method, TemplateValue at)
    {
        for (var node = owner; node is not null; node = node.Parent)
            foreach (var c in node.Components)
                if (ActionCall.Find(c.GetType(), method, null) is not null)
                    return c;
        throw at.Error($"No component on '{owner.Name}' or above it has a public method '{method}'.");
    }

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
            var f = key.Items.Select(i => (float)Number(i, typeof(float))).ToArray();
            if (key.Kind != TemplateValueKind.Sequence || f.Length is not (2 or 4))
                throw key.Error("A curve key is [time, value] or [time, value, in tangent, out tangent].");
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
        var f = v.Items.Select(i => (float)Number(i, typeof(float))).ToArray();
        return f.Length is 3 or 4
            ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1)
            : throw v.Error("A colour list has 3 or 4 numbers.");
    }

    private static float[] Floats(TemplateValue v, int count)
    {
        if (v.Kind == TemplateValueKind.Scalar)
            return Enumerable.Repeat((float)Number(v, typeof(float)), count).ToArray();
        var f = Items(v).Select(i => (float)Number(i, typeof(float))).ToList();
        if (f.Count < 2 || f.Count > count)
            throw v.Error($"Expected up to {count} numbers.");
        while (f.Count < count)
            f.Add(0);
        return [.. f];
    }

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

    private static bool Bool(TemplateValue v) =>
        Scalar(v).ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw v.Error($"'{v.Text}' is not true or false."),
        };

    private static string Scalar(TemplateValue v) =>
        v.Kind == TemplateValueKind.Scalar ? v.Text : throw v.Error("Expected a single value here.");

    private static List<TemplateValue> Items(TemplateValue v) => v.Kind == TemplateValueKind.Sequence ? v.Items : [v];

    private static string AssetKind(Type type) =>
        type == typeof(Sprite) ? "sprite"
        : type == typeof(Template) ? "template"
        : type.Name.ToLowerInvariant();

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
