using Orvane.Engine;

namespace Orvane.Game.Sdk;

/// <summary>
/// Runs on the frame loop what a device service's own threads hand over: actions queue under a lock and run once per
/// frame, in the order they came, outside the lock. In a running world a hidden object that survives scene loads
/// pumps it.
/// </summary>
public abstract class FrameLoopDispatcher(string nodeName)
{
    private readonly object _lock = new();
    private readonly List<Action> _queue = [];
    private readonly List<Action> _running = [];
    private Pump? _pump;

    /// <summary>Queues an action for the next frame; any thread may call it.</summary>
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

    protected void EnsurePump()
    {
        // The service's own threads reach the dispatcher too; only the frame loop may build the object that pumps it.
        if (World.Current is not { Context.IsOnLoop: true } world)
            return;
        if (_pump is { Node.IsDestroyed: false } && _pump.Node.World == world)
            return;
        var node = new Node(nodeName);
        node.SetScene(world.PersistentScene);
        _pump = node.AddComponent<Pump>();
        _pump.Dispatcher = this;
    }

    private sealed class Pump : Component
    {
        public FrameLoopDispatcher? Dispatcher;

        protected override void OnUpdate() => Dispatcher?.RunQueued();
    }
}
