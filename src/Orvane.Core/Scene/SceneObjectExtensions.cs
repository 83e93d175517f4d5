/*
 * Looks up, copies and names nodes of the scene tree. Name paths are walked by FindChild, one
 * direct child per part, while FindRecursive searches a whole subtree depth first. Both return
 * null on a miss; GetChild and AsComponent hand a miss to Error.Verify, with the node's full path
 * for the message. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text;
using Orvane.Engine;

namespace Orvane.Core;

/// <summary>Find, clone, require components and name paths in the scene tree.</summary>
public static class SceneObjectExtensions
{
    public static Node CloneTpl(this Node tpl)
    {
        // The copy becomes a sibling of the template; its local transform is then assigned from
        // the template, so the two match under the shared parent.
        var copy = tpl.Clone(tpl.Parent);
        copy.LocalPosition = tpl.LocalPosition;
        copy.LocalRotation = tpl.LocalRotation;
        copy.LocalScale = tpl.LocalScale;
        return copy;
    }

    /// <summary>The child with this name; a name with "/" walks a path of direct children.</summary>
    public static Node GetChild(this Node o, string name)
    {
        var child = o.FindChild(name);
        Error.Verify(child is not null, "Child not found {0} in {1}", name, o.GetFullPath());
        return child!;
    }

    public static T GetChild<T>(this Node o, string name)
        where T : class => o.GetChild(name).AsComponent<T>();

    public static Node? FindChild(this Node o, string name)
    {
        var current = o;
        // For "a/b" this takes the first child "a", then its first child "b". It does not go back:
        // if that "a" has no "b", a second sibling named "a" is not tried.
        foreach (var part in name.Split('/'))
        {
            current = FirstDirectChild(current, part);
            if (current is null)
                return null;
        }
        return current;
    }

    public static string GetFullPath(this Node o) => o.GetPathWhile(_ => true);

    public static string GetPathWhile(this Node t, Func<Node, bool> condition)
    {
        var names = new List<string>();
        // Climbs from the node towards the root and stops at the first node that fails the
        // condition, leaving out that node and all above it. For root/menu/ok, a condition that
        // fails on root gives "menu/ok".
        for (var node = t; node is not null && condition(node); node = node.Parent)
            names.Add(node.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public static Node? FindRecursive(this Node current, string name, bool onlyActive)
    {
        // An inactive node ends the search of its whole branch, so its descendants are not
        // visited.
        if (onlyActive && !current.ActiveInHierarchy)
            return null;
        // The node is tested before its children, so a match nearer the top of a branch wins over
        // a deeper one.
        if (IsFirstNamed(current, name))
            return current;
        foreach (var child in current.Children)
        {
            if (child.FindRecursive(name, onlyActive) is { } found)
                return found;
        }
        return null;
    }

    public static void RestoreLocalSettingsToDefault(this Node transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    public static T AddComponentOnce<T>(this Node o)
        where T : Component, new() => o.GetOrAddComponent<T>();

    public static T AddComponentOnce<T>(this Component c)
        where T : Component, new() => c.Node.GetOrAddComponent<T>();

    public static T AsComponent<T>(this Node o)
        where T : class => VerifyComponent(o, o.GetComponent<T>());

    public static T VerifyComponent<T>(this Node o, T? res)
        where T : class
    {
        Error.Verify(res is not null, "Object {0} must have component {1}\n", o.GetFullPath(), typeof(T).Name);
        return res!;
    }

    /// <summary>All components <typeparamref name="T"/> of the object and its descendants, inactive ones too; dispose the list.</summary>
    public static TempBufferList<T> GetComponentsRecursive<T>(this Node o)
        where T : class
    {
        var list = TempBufferList<T>.Get();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public static TempBufferList<T> GetComponentsRecursive<T>(this Component c)
        where T : class => c.Node.GetComponentsRecursive<T>();

    private static Node? FirstDirectChild(Node parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>
    /// Among siblings of the same name only the first counts as a match, in agreement with
    /// FindChild; a later one is passed over, though its children are still searched. A node
    /// without a parent needs only the name.
    /// </summary>
    private static bool IsFirstNamed(Node node, string name) =>
        node.Name == name && (node.Parent is null || FirstDirectChild(node.Parent, name) == node);
}
