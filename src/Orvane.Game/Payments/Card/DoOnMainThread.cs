/*
 * Hands out one dispatcher per process, created on first use of Instance, which also calls
 * EnsurePump on each access.
 */
using Orvane.Game.Sdk;

namespace Orvane.Game.Payments.Card;

/// <summary>Runs on the frame loop what the card-payment form's threads hand over.</summary>
public sealed class DoOnMainThread : FrameLoopDispatcher
{
    public const string NodeName = "(singleton)DoOnMainThread";

    private static readonly object LockSelf = new();
    private static DoOnMainThread? _self;

    private DoOnMainThread()
        : base(NodeName) { }

    public static DoOnMainThread Instance
    {
        get
        {
            // The ??= checks again inside the lock, so two threads arriving together share one
            // instance.
            if (_self is null)
                lock (LockSelf)
                    _self ??= new DoOnMainThread();
            _self.EnsurePump();
            return _self;
        }
    }
}
