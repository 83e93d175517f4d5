/*
 * Keeps a node's component list and ties changes in it to the component lifecycle. Adding attaches
 * a component and, on a live node, creates and enables it at once; on other nodes those steps wait
 * until the node goes live. Lookups scan the list in the order of adding, passing over destroyed
 * entries, and the tree searches build on the single-node ones. Removal is queued while the world
 * runs and otherwise done on the spot, with DestroyComponentNow doing the actual work.
 */
namespace Orvane.Engine;

public sealed partial class Node
{
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a parameterless constructor, which may be non-public; a type that is not a
    /// Component fails at the cast.
    /// </summary>
    public Component AddComponent(Type type) =>
        AddComponent(
            (Component)(
                Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create {type.Name}.")
            )
        );

    /// <summary>Attaches a new component; on a live node it is created and enabled at once.</summary>
    public Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        // Required components go in first, each through this same method, so their own
        // requirements are met too and they are already attached when this component's OnCreated
        // runs.
        foreach (var required in RequiresAttribute.Of(component.GetType()))
            if (GetComponent(required) is null)
                AddComponent(required);
        component.Attach(this);
        _components.Add(component);
        TransformChanged();
        // The first RectTransform takes over the node's position: LocalPosition is read from it
        // from now on, so it is given the stored position to keep the node in place.
        if (component is RectTransform rect && RectTransform is null)
        {
            RectTransform = rect;
            rect.SetLocalPosition(_localPosition);
            TransformChanged();
        }
        if (IsLive && World is { } world)
        {
            component.Create();
            // OnCreated may have disabled or destroyed the component or deactivated the node, so
            // everything is checked again before enabling.
            if (component.Enabled && IsLive && !component.IsDestroyed)
                component.Enable(world);
        }
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // The destroyed check matters because a destroyed node keeps its components in the list,
        // only marked.
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed)
                return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>Searches this node, then its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        // Inactive nodes are skipped, not a stop: from an inactive node under an active parent,
        // the search still reaches the parent.
        for (var node = this; node is not null; node = node._parent)
            if ((includeInactive || node.ActiveInHierarchy) && node.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>Searches this node and its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in _children)
            child.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    internal void ComponentEnabledChanged(Component component)
    {
        // Before creation or off a live node only the flag changes; AddComponent or the node's
        // activation reads it later.
        if (!component.IsCreated || World is not { } world || !IsLive)
            return;
        if (component.Enabled && !component.IsReceiving)
            component.Enable(world);
        else if (!component.Enabled && component.IsReceiving)
            component.Disable(world);
    }

    internal void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (World is { } world && world.IsRunning)
            world.QueueDestroy(component);
        else
            DestroyComponentNow(component);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        // Disabling comes first, so the component leaves the world's lists and its routines stop
        // before OnDestroyed. It stays in the node's list until that callback has run.
        if (component.IsReceiving)
            component.Disable(World);
        component.MarkDestroyed();
        _components.Remove(component);
        if (RectTransform == component)
            RectTransform = null;
    }
}
