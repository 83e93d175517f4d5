namespace Orvane.Engine;

/// <summary>A named set of root nodes in a world; loading another scene destroys the roots of the active one.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = [];

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }

    public World? World { get; private set; }

    public bool IsLoaded { get; private set; } = true;

    public NodeList Roots => new(RootList);

    /// <summary>Adds a detached node (or moves a node) to this scene as a root.</summary>
    public Node Add(Node node)
    {
        node.SetScene(this, keepWorldPosition: false);
        return node;
    }

    public Node Create(string name) => Add(new Node(name));

    /// <summary>Finds a root by name, or a node under it by a "root/a/b" path.</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
            if (root.Name == rootName)
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in RootList)
            if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    internal int IndexOfRoot(Node node) => RootList.IndexOf(node);

    internal void AddRootInternal(Node node)
    {
        RootList.Add(node);
        node.AttachToScene(this);
    }

    internal void RemoveRootInternal(Node node) => RootList.Remove(node);

    internal void Unload()
    {
        for (var i = RootList.Count - 1; i >= 0; i--)
            RootList[i].DestroyNow();
        IsLoaded = false;
        World = null;
    }
}
