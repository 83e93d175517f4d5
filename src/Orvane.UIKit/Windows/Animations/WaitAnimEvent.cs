/*
 * Init subscribes to the event listener on the animator's node, a matching event sets a flag, and
 * Execute only reads that flag, so an event raised between two ticks still counts.
 */
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.UIKit.Windows.Animations;

/// <summary>A behaviour-tree leaf that runs until its animator raises the named animation event.</summary>
public sealed class WaitAnimEvent(Animator? animator, string desiredEvent) : BehaviorTreeTerminalNode
{
    private Animator? _animator = animator;
    private AnimationEventListener? _listener;
    private string? _desired = desiredEvent;
    private bool _reached;

    public override void Init()
    {
        _reached = false;
        if (_animator is null)
            return;
        _listener = _animator.Node.GetOrAddComponent<AnimationEventListener>();
        _listener.OnEvent += OnAnimEvent;
    }

    public override ExecStatus Execute() => _reached ? ExecStatus.SUCCESS : ExecStatus.RUNNING;

    /// <summary>
    /// Unsubscribes so the listener keeps no reference to this leaf; with the animator cleared too,
    /// a later Init subscribes to nothing.
    /// </summary>
    public override void Deinit()
    {
        if (_listener is not null)
            _listener.OnEvent -= OnAnimEvent;
        _listener = null;
        _animator = null;
        _desired = null;
    }

    public void OnAnimEvent(string receivedEvent)
    {
        if (receivedEvent == _desired)
            _reached = true;
    }
}
