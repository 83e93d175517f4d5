using Orvane.Engine;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// How scripts see the scene: a scene object stands for itself and for its transform, so any engine value that
/// reaches a component member is taken to its node, and a search by script type finds nodes, rectangles or components.
/// </summary>
public static class SceneLookup
{
    /// <summary>The script classes that stand for a node's own transform rather than one of its components.</summary>
    public const string TransformName = "Transform";

    public const string RectTransformName = "RectTransform";

    /// <summary>The node of a scene value: a node is its own, a component lives on one.</summary>
    public static Node NodeOf(object? value) =>
        value switch
        {
            Node node => node,
            Component component => component.Node,
            null => throw new NullReferenceException("The engine object is null"),
            _ => throw new InvalidCastException($"{value.GetType().Name} is not an engine object"),
        };

    /// <summary>Whether an engine object is gone: none, or destroyed on the engine's side.</summary>
    public static bool IsGone(object? value) =>
        value switch
        {
            null => true,
            Node node => node.IsDestroyed,
            Component component => component.IsDestroyed,
            _ => false,
        };

    /// <summary>Engine equality: the same object, and every gone object equals none.</summary>
    public static bool AreEqual(object? a, object? b)
    {
        var goneA = IsGone(a);
        var goneB = IsGone(b);
        if (goneA || goneB)
            return goneA && goneB && (a is null || b is null || ReferenceEquals(a, b));
        return ReferenceEquals(a, b);
    }

    /// <summary>The host class a script type stands for; asserts that it is a bound class.</summary>
    public static System.Type NativeType(IType? type, string context)
    {
        TRELKComponentUtil.TryNativeType(type, context, out var host);
        return host;
    }

    /// <summary>The first match of the script type on the node, in the way a component search sees it.</summary>
    public static object? Match(Node node, IType? type, string context)
    {
        var host = NativeType(type, context);
        return Named(type) switch
        {
            TransformName => node,
            RectTransformName => node.GetComponent<Orvane.Engine.RectTransform>() is null ? null : node,
            _ when host == typeof(Node) => null,
            _ => node.GetComponent(host),
        };
    }

    private static string? Named(IType? type) => (type as Symbol)?.name;

    public static object? InParent(Node node, IType? type, string context)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (Match(n, type, context) is { } found)
                return found;
        return null;
    }

    public static object? InChildren(Node node, IType? type, bool includeInactive, string context)
    {
        if (!includeInactive && !node.ActiveInHierarchy)
            return null;
        if (Match(node, type, context) is { } own)
            return own;
        foreach (var child in node.Children)
            if (InChildren(child, type, includeInactive, context) is { } found)
                return found;
        return null;
    }

    /// <summary>Depth first from the node itself: a node matches when its parent's path lookup gives it back.</summary>
    public static Node? FindRecursive(Node? root, string? path)
    {
        if (root is null || root.IsDestroyed || string.IsNullOrEmpty(path))
            return null;
        return Walk(root, n => PathMatches(n, path));
    }

    /// <summary>A node's parent's lookup of the path gives the node; a top node matches by its name.</summary>
    public static bool PathMatches(Node node, string path) =>
        node.Parent is { } parent ? ReferenceEquals(parent.Find(path), node) : node.Name == path;

    public static Node? Walk(Node node, Func<Node, bool> match)
    {
        if (match(node))
            return node;
        for (var i = 0; i < node.ChildCount; i++)
            if (Walk(node.GetChild(i), match) is { } found)
                return found;
        return null;
    }
}
