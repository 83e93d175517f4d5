using Orvane.Game.Sdk;

namespace Orvane.Game.Publisher;

/// <summary>Runs on the frame loop what the publisher platform's native threads hand over.</summary>
public sealed class TOLVDoOnMainThread : FrameLoopDispatcher
{
    public const string NodeName = "(singleton) TOLVDoOnMainThread";

    private static readonly object LockSelf = new();
    private static TOLVDoOnMainThread? _self;

    private TOLVDoOnMainThread()
        : base(NodeName) { }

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
