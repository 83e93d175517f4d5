using Orvane.Engine;

namespace Orvane.Game.Payments.Card;

/// <summary>
/// Runs on the frame loop what the card-payment form's threads hand over: actions queue under a lock and run once
/// per frame, in the order they came, outside the lock.
/// </summary>
public sealed class DoOnMainThread
{
    public const string NodeName = "(singleton)DoOnMainThread";

    private static readonly object _lockSelf = new();
    private static DoOnMainThread? _self;

    private readonly List<Action> _executionQueue = [];
    private readonly List<Action> _tmpActionsToCall = [];
    private Pump? _pump;

    public static DoOnMainThread Instance
    {
        get
        {
            if (_self is null)
                lock (_lockSelf)
                    _self ??= new DoOnMainThread();
            _self.EnsurePump();
            return _self;
        }
    }

    /// <summary>Queues an action for the next frame; any thread may call it.</summary>
    public void Execute(Action action)
    {
        lock (_executionQueue)
            _executionQueue.Add(action);
    }

    public void RunQueued()
    {
        lock (_executionQueue)
        {
            _tmpActionsToCall.Clear();
            _tmpActionsToCall.AddRange(_executionQueue);
            _executionQueue.Clear();
        }
        // Each action is some payment's answer: one that fails is reported, and the ones behind it still run.
        foreach (var action in _tmpActionsToCall)
            try
            {
                action();
            }
            catch (Exception e)
            {
                Failures.Report(e);
            }
        _tmpActionsToCall.Clear();
    }

    private void EnsurePump()
    {
        // The form's own threads reach the dispatcher too; only the frame loop may build the object that pumps it.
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
        public DoOnMainThread? Dispatcher;

        protected override void OnUpdate() => Dispatcher?.RunQueued();
    }
}
