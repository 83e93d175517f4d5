using Orvane.Engine;

namespace Orvane.Game.Publisher;

/// <summary>
/// Runs on the frame loop what the publisher platform's native threads hand over: actions queue under a lock and run
/// once per frame, in the order they came, outside the lock.
/// </summary>
public sealed class TOLVDoOnMainThread
{
    public const string NodeName = "(singleton) TOLVDoOnMainThread";

    private static readonly object LockSelf = new();
    private static TOLVDoOnMainThread? _self;

    private readonly object _lock = new();
    private readonly List<Action> _queue = [];
    private readonly List<Action> _running = [];

    /// <summary>The one dispatcher; in a running world it is pumped by a hidden object that survives scene loads.</summary>
    public static TOLVDoOnMainThread Instance
    {
        get
        {
            if (_self is null)
                lock (LockSelf)
                    _self ??= new TOLVDoOnMainThread();
            _self.EnsurePump();
            return _self;
        }
    }

    public void Execute(Action action)
    {
        lock (_lock)
            _queue.Add(action);
    }

    /// <summary>One frame's share: everything queued so far runs; what those actions queue waits for the next frame.
    /// A failing action does not keep the others from running.</summary>
    public void RunQueued()
    {
        lock (_lock)
        {
            _running.AddRange(_queue);
            _queue.Clear();
        }
        // Each action is some caller's answer: one that fails is reported, and the ones behind it still run.
        foreach (var action in _running)
            try
            {
                action();
            }
            catch (Exception e)
            {
                Failures.Report(e);
            }
        _running.Clear();
    }

    private Pump? _pump;

    private void EnsurePump()
    {
        // Native threads reach the dispatcher too; only the frame loop may build the object that pumps it.
        if (World.Current is not { Context.IsOnLoop: true } world)
            return;
        if (_pump is { Node.IsDestroyed: false } && _pump.Node.World == world)
            return;
        var node = new Node(NodeName);
        node.SetScene(world.PersistentScene);
        _pump = node.AddComponent<Pump>();
        _pump.Dispatcher = this;
    }

    private sealed class Pump : Component
    {
        public TOLVDoOnMainThread? Dispatcher;

        protected override void OnUpdate() => Dispatcher?.RunQueued();
    }
}

/// <summary>Turns a platform call that answers through a callback into a task that completes on the frame loop.</summary>
public static class TOLVAsyncable
{
    public static Task<(T Result, TOLVError? Error)> RunAsync<T>(Action<Action<T, TOLVError?>> function)
    {
        var done = new TaskCompletionSource<(T, TOLVError?)>();
        TOLVDoOnMainThread.Instance.Execute(() =>
        {
            try
            {
                function((result, error) => done.TrySetResult((result, error)));
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        });
        return done.Task;
    }
}
