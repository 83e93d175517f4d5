namespace Orvane.Engine;

public sealed partial class Node
{
    private bool _activeSelf = true;
    private CancellationTokenSource? _destroySource;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node is not null; node = node._parent)
                if (!node._activeSelf)
                    return false;
            return true;
        }
    }

    /// <summary>True once destroyed; a destroyed node keeps its data but takes no part in the world.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True if the reference is null or the object is destroyed; the "does it still exist" test.</summary>
    public static bool IsGone(Node? node) => node is null || node.IsDestroyed;

    /// <summary>Cancelled when this node is destroyed.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (IsDestroyed)
                return new CancellationToken(true);
            _destroySource ??= new CancellationTokenSource();
            return _destroySource.Token;
        }
    }

    /// <summary>Active in hierarchy, under a scene of a world: its components receive callbacks.</summary>
    public bool IsLive => !IsDestroyed && ActiveInHierarchy && Scene is { World: not null, IsLoaded: true };

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasLive = IsLive;
        _activeSelf = active;
        TransformChanged();
        UpdateLiveness(wasLive);
    }

    /// <summary>Destroys this node and its subtree at the end of the frame (at once if no world is running).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        if (World is { IsRunning: true } world)
            world.QueueDestroy(this);
        else
            DestroyNow();
    }

    /// <summary>Destroys this node and its subtree at once: disabled, then destroyed callbacks, then detached.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed)
            return;
        var world = World;
        if (IsLive)
            Deactivate(world);
        var parent = _parent;
        Detach();
        SetSceneOfTree(null);
        MarkDestroyedTree();
        parent?.NotifyChildrenChanged();
    }

    /// <summary>Moves this root to the world's scene that survives scene loads.</summary>
    public void SurviveSceneLoad()
    {
        var world = World ?? throw new InvalidOperationException($"'{Name}' is not in a world.");
        Root.SetScene(world.PersistentScene);
    }

    /// <summary>
    /// Enables or disables the subtree after a change that may have made it live or not. A subtree taken out of its
    /// scene is disabled in the world it was live in (<paramref name="wasIn"/>), which it no longer reaches: its
    /// components leave that world's update lists instead of being called there, destroyed, frame after frame.
    /// </summary>
    internal void UpdateLiveness(bool wasLive, World? wasIn = null)
    {
        var live = IsLive;
        if (live == wasLive)
            return;
        if (live)
            Activate(World!);
        else
            Deactivate(wasIn ?? World);
    }

    /// <summary>Creates every component of the newly live subtree first, then enables them, in tree order.</summary>
    private void Activate(World world)
    {
        CreateTree();
        if (IsLive)
            EnableTree(world);
    }

    private void CreateTree()
    {
        if (!_activeSelf || IsDestroyed)
            return;
        for (var i = 0; i < _components.Count; i++)
            if (!_components[i].IsCreated && !_components[i].IsDestroyed)
                _components[i].Create();
        for (var i = 0; i < _children.Count; i++)
            _children[i].CreateTree();
    }

    private void EnableTree(World world)
    {
        if (!_activeSelf || IsDestroyed)
            return;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Enabled && c.IsCreated && !c.IsReceiving && !c.IsDestroyed && IsLive)
                c.Enable(world);
        }
        for (var i = 0; i < _children.Count; i++)
            _children[i].EnableTree(world);
    }

    private void Deactivate(World? world)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i].IsReceiving)
                _components[i].Disable(world);
        for (var i = 0; i < _children.Count; i++)
            if (_children[i]._activeSelf)
                _children[i].Deactivate(world);
    }

    private void MarkDestroyedTree()
    {
        // A destroyed callback or a cancelled token may take a child out meanwhile (an effect going back to its
        // pool): the walk goes over the children as they were and leaves those that have left.
        foreach (var child in _children.ToArray())
            if (child._parent == this)
                child.MarkDestroyedTree();
        foreach (var c in _components)
            c.MarkDestroyed();
        IsDestroyed = true;
        _destroySource?.Cancel();
        _destroySource?.Dispose();
        _destroySource = null;
    }
}
