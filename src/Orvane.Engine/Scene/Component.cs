using System.Collections;

namespace Orvane.Engine;

/// <summary>A behaviour attached to a node; the world calls its lifecycle methods in a fixed order.</summary>
/// <remarks>
/// Order: created (once, when first live), enabled, started (on the next frame, before the first update, so after
/// anything done right after instantiation), then update and late update each frame; disabled when it stops being
/// live; destroyed at the end of the frame in which it was destroyed.
/// </remarks>
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;
    private CancellationTokenSource? _destroySource;
    private List<Routine>? _routines;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public World? World => _node?.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _node?.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsReceiving;

    public bool IsDestroyed { get; private set; }

    public bool IsCreated { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>True while enabled on a live node: between the enabled and disabled callbacks.</summary>
    internal bool IsReceiving { get; private set; }

    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    /// <summary>Cancelled when this component is destroyed.</summary>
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

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnStarted() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnPause(bool paused) { }

    protected internal virtual void OnFocus(bool focused) { }

    protected internal virtual void OnQuit() { }

    protected internal virtual void OnParentChanged() { }

    protected internal virtual void OnChildrenChanged() { }

    /// <summary>Called (at drawing time) when the node's rectangle changed size since the last frame.</summary>
    protected internal virtual void OnRectChanged() { }

    /// <summary>Destroys this component (not its node) at the end of the frame.</summary>
    public void Destroy() => Node.DestroyComponent(this);

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a frame-stepped routine; its first step runs at once. It stops when this component stops being live.</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var routine = new Routine(steps, this);
        if (!IsReceiving || World is not { } world)
        {
            EngineLog.Warning($"Routine not started: {GetType().Name} on '{_node?.Name}' is not active.");
            routine.Stop();
            return routine;
        }
        (_routines ??= []).Add(routine);
        world.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is null)
            return;
        for (var i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count)
                _routines[i].Stop();
        _routines.Clear();
    }

    internal void RoutineEnded(Routine routine) => _routines?.Remove(routine);

    internal void Attach(Node node) => _node = node;

    internal void Create()
    {
        IsCreated = true;
        RunCallback(static c => c.OnCreated());
    }

    internal void Enable(World world)
    {
        IsReceiving = true;
        world.Register(this);
        RunCallback(static c => c.OnEnabled());
    }

    internal void Disable(World? world)
    {
        IsReceiving = false;
        world?.Unregister(this);
        StopAllRoutines();
        RunCallback(static c => c.OnDisabled());
    }

    internal void Start()
    {
        IsStarted = true;
        RunCallback(static c => c.OnStarted());
    }

    internal void MarkDestroyed()
    {
        if (IsCreated)
            RunCallback(static c => c.OnDestroyed());
        IsDestroyed = true;
        _destroySource?.Cancel();
        _destroySource?.Dispose();
        _destroySource = null;
    }

    /// <summary>Runs one callback; a failure is reported and does not stop the frame.</summary>
    internal void RunCallback(Action<Component> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            Failures.Report(e);
        }
    }
}
