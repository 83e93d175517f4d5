namespace Orvane.Engine;

public sealed partial class Node
{
    /// <summary>Deep-copies this node's subtree; references inside it point at the copies. The copy goes under <paramref name="parent"/>, or stays detached.</summary>
    /// <remarks>The copy is attached only when complete, so its components are created with all data and references in place.</remarks>
    public Node Clone(Node? parent = null, bool keepWorldPosition = false)
    {
        var remap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(remap);
        var copier = new ObjectCopier(remap);
        CopyComponentData(copier, remap);
        if (parent is not null)
            copy.SetParent(parent, keepWorldPosition);
        return copy;
    }

    /// <summary>Clones into a scene as a new root.</summary>
    public Node Clone(Scene scene)
    {
        var copy = Clone();
        scene.Add(copy);
        return copy;
    }

    private Node CopyStructure(Dictionary<object, object> remap)
    {
        var copy = new Node(_name)
        {
            _activeSelf = _activeSelf,
            Layer = Layer,
            _localPosition = _localPosition,
            _localRotation = _localRotation,
            _localScale = _localScale,
        };
        remap[this] = copy;
        foreach (var c in _components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            copy.AddComponent(cc);
            remap[c] = cc;
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed)
                continue;
            var childCopy = child.CopyStructure(remap);
            childCopy._parent = copy;
            copy._children.Add(childCopy);
        }
        return copy;
    }

    private void CopyComponentData(ObjectCopier copier, Dictionary<object, object> remap)
    {
        foreach (var c in _components)
            if (remap.TryGetValue(c, out var target))
                copier.CopyFields(c, target, typeof(Component));
        foreach (var child in _children)
            child.CopyComponentData(copier, remap);
    }
}
