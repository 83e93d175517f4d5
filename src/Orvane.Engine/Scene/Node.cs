namespace Orvane.Engine;

/// <summary>A scene object: a named node in a tree, with a transform and components.</summary>
public sealed partial class Node
{
    private static int _nextId;

    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private Scene? _scene;
    private Scene? _inScene;
    private string _name;

    public Node(string name = "Node", Node? parent = null)
    {
        _name = name;
        InstanceId = Interlocked.Increment(ref _nextId);
        if (parent is not null)
            SetParent(parent);
    }

    /// <summary>A stable id, unique in this process.</summary>
    public int InstanceId { get; }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Named layer number (0 is "Default"); used by hit tests that filter by layer.</summary>
    public int Layer { get; set; }

    public Node? Parent => _parent;

    public NodeList Children => new(_children);

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    /// <summary>The scene whose root this node is under, or null for a detached tree.</summary>
    /// <remarks>
    /// Kept on every node of the tree as it is attached, moved or taken out, so that the many reads of a frame (each
    /// component asks for its world) do not walk up to the root.
    /// </remarks>
    public Scene? Scene => _inScene;

    public World? World => _inScene?.World;

    public Node Root
    {
        get
        {
            var node = this;
            while (node._parent is not null)
                node = node._parent;
            return node;
        }
    }

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : _scene?.IndexOfRoot(this) ?? 0;
        set => MoveToSiblingIndex(value);
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a "a/b" path of child names; a single name finds a direct child.</summary>
    public Node? Find(string path)
    {
        // Walked segment by segment over the path itself: callers look up paths every frame.
        var node = this;
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (part.Length == 0)
                continue;
            node = node.FindChild(part);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>Finds a descendant with this name anywhere below, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child._name == name)
                return child;
            if (child.FindDeep(name) is { } found)
                return found;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var node = this; node is not null; node = node._parent)
            if (node == ancestor)
                return true;
        return false;
    }

    /// <summary>The names from the root down to this node, joined by '/'.</summary>
    public string Path => _parent is null ? _name : _parent.Path + "/" + _name;

    public override string ToString() => _name;

    private Node? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
            if (name.SequenceEqual(child._name))
                return child;
        return null;
    }

    private void MoveToSiblingIndex(int index)
    {
        var siblings = _parent?._children ?? _scene?.RootList;
        if (siblings is null)
            return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        TransformChanged();
        _parent?.NotifyChildrenChanged();
    }

    internal void AttachToScene(Scene? scene) => _scene = scene;

    /// <summary>Gives this subtree the scene it now stands in, after it was attached, moved or taken out.</summary>
    private void SetSceneOfTree(Scene? scene)
    {
        _inScene = scene;
        for (var i = 0; i < _children.Count; i++)
            _children[i].SetSceneOfTree(scene);
    }
}
