/*
 * Moves nodes between parents and scenes while keeping the tree links, the scene stored on each
 * node, the cached matrices and the component lifecycle in step. Both public moves record the old
 * state, detach, link to the new place, pass the scene down the subtree, and only then update
 * liveness and notify components.
 */
using System.Numerics;

namespace Orvane.Engine;

public sealed partial class Node
{
    /// <summary>Moves this node under a new parent (null makes it a detached root); optionally keeps its world placement.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent)
            return;
        // IsChildOf counts the node itself, so making a node its own parent is refused too.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot be put under its own descendant '{parent.Name}'.");
        // These are read before Detach, since the world matrix, liveness and world all depend on
        // the links about to change.
        var world = keepWorldPosition ? WorldMatrix : default;
        var wasLive = IsLive;
        var wasIn = World;
        var oldParent = _parent;
        Detach();
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        SetSceneOfTree(parent?._inScene);
        if (keepWorldPosition)
            SetWorldMatrix(world);
        TransformChanged();
        // A node live both before and after gets no disable and enable callbacks.
        UpdateLiveness(wasLive, wasIn);
        NotifyParentChanged();
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
    }

    /// <summary>Makes this node a root of a scene.</summary>
    public void SetScene(Scene scene, bool keepWorldPosition = true)
    {
        var world = WorldMatrix;
        var wasLive = IsLive;
        var wasIn = World;
        var oldParent = _parent;
        Detach();
        scene.AddRootInternal(this);
        SetSceneOfTree(scene);
        if (keepWorldPosition)
            SetWorldMatrix(world);
        TransformChanged();
        UpdateLiveness(wasLive, wasIn);
        oldParent?.NotifyChildrenChanged();
    }

    /// <summary>
    /// Only unlinks the node; callers must follow with SetSceneOfTree, as the subtree still holds
    /// its old scene.
    /// </summary>
    private void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            _scene?.RemoveRootInternal(this);
            _scene = null;
        }
    }

    private void SetWorldMatrix(Matrix4x4 world)
    {
        // With the parent at x = 10 and a world x of 13, the local x becomes 3, if the parent is
        // neither rotated nor scaled.
        var parentInverse = _parent is null ? Matrix4x4.Identity : _parent.WorldToLocalMatrix;
        // A matrix that cannot be split, such as a sheared one, leaves the local values as they
        // were.
        if (!Matrix4x4.Decompose(world * parentInverse, out var scale, out var rotation, out var translation))
            return;
        _localScale = scale;
        _localRotation = rotation;
        // Set through the property so that a RectTransform follows and cached matrices expire.
        LocalPosition = translation;
    }

    private void NotifyParentChanged()
    {
        foreach (var c in _components)
            if (c.IsCreated)
                c.RunCallback(static c => c.OnParentChanged());
    }

    private void NotifyChildrenChanged()
    {
        foreach (var c in _components)
            if (c.IsCreated)
                c.RunCallback(static c => c.OnChildrenChanged());
    }
}
