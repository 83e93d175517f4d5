namespace Orvane.Engine;

/// <summary>The pending frame waits of one world, completed by the frame loop at fixed points of a frame.</summary>
public sealed class FrameWaits
{
    private readonly WorldTime _time;
    private readonly List<Pending> _frameWaits = [];
    private readonly List<Pending> _endOfFrame = [];
    private readonly List<Tick> _ticks = [];
    private readonly Stack<Tick> _freeTicks = new();

    internal FrameWaits(WorldTime time) => _time = time;

    public int PendingCount => _frameWaits.Count + _endOfFrame.Count + _ticks.Count;

    /// <summary>
    /// Waits for the update point of the next frame without allocating, for code that waits every frame (looping
    /// animations): the wait objects are kept and reused, and the continuation runs on the loop itself. The result is
    /// true when <paramref name="token"/> was cancelled; a cancellation is seen at once if it came before the wait,
    /// otherwise at the next frame, where the wait ends with true.
    /// </summary>
    public TickAwaitable NextTick(CancellationToken token = default) => new(this, token, 0);

    /// <summary>
    /// Waits scaled seconds, at least to the next frame, on the same kept wait objects as <see cref="NextTick"/>: for
    /// code that waits now and then for as long as a game's life (a poll every minute), where a task each time would
    /// be garbage. The result is true when <paramref name="token"/> was cancelled, which is seen at the next frame.
    /// </summary>
    public TickAwaitable AfterSeconds(double seconds, CancellationToken token = default) =>
        new(this, token, Math.Max(0, seconds));

    public Task NextFrame(CancellationToken token = default) => Frames(1, token);

    /// <summary>Completes at the update point of the frame <paramref name="count"/> frames after this one.</summary>
    public Task Frames(int count, CancellationToken token = default) =>
        Add(_frameWaits, new Pending(Kind.Frame) { Frame = _time.Frame + Math.Max(1, count) }, token);

    public Task EndOfFrame(CancellationToken token = default) =>
        Add(_endOfFrame, new Pending(Kind.Frame) { Frame = _time.Frame }, token);

    /// <summary>Waits scaled (or unscaled) seconds; zero or less completes at once.</summary>
    public Task Delay(double seconds, CancellationToken token = default, bool unscaled = false)
    {
        if (seconds <= 0)
            return token.IsCancellationRequested ? Task.FromCanceled(token) : Task.CompletedTask;
        var due = (unscaled ? _time.UnscaledTime : _time.Time) + seconds;
        return Add(_frameWaits, new Pending(unscaled ? Kind.Unscaled : Kind.Scaled) { Due = due }, token);
    }

    public Task DelayMilliseconds(int milliseconds, CancellationToken token = default) =>
        Delay(milliseconds / 1000.0, token);

    /// <summary>Completes once the condition holds; checked now and then once a frame.</summary>
    public Task Until(Func<bool> condition, CancellationToken token = default)
    {
        if (token.IsCancellationRequested)
            return Task.FromCanceled(token);
        if (condition())
            return Task.CompletedTask;
        return Add(_frameWaits, new Pending(Kind.Until) { Condition = condition }, token);
    }

    public Task While(Func<bool> condition, CancellationToken token = default) => Until(() => !condition(), token);

    internal void CompleteFrameWaits()
    {
        Complete(_frameWaits);
        CompleteTicks(cancelAll: false);
    }

    internal void CompleteEndOfFrame() => Complete(_endOfFrame);

    /// <summary>
    /// Cancels every wait. A cancelled wait's continuation may run at once and wait again: those waits are cancelled
    /// in the next pass, for a few passes; whatever is still asked after them is dropped with the lists.
    /// </summary>
    internal void CancelAll()
    {
        for (var pass = 0; pass < CancelPasses && PendingCount > 0; pass++)
        {
            Pending[] waits = [.. _frameWaits, .. _endOfFrame];
            _frameWaits.Clear();
            _endOfFrame.Clear();
            foreach (var p in waits)
                p.Cancel();
            CompleteTicks(cancelAll: true);
        }
        _frameWaits.Clear();
        _endOfFrame.Clear();
        _ticks.Clear();
    }

    private const int CancelPasses = 8;

    private Task Add(List<Pending> list, Pending pending, CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return Task.FromCanceled(token);
        if (token.CanBeCanceled)
            pending.Registration = token.Register(static p => ((Pending)p!).Cancel(), pending);
        list.Add(pending);
        return pending.Source.Task;
    }

    private void Complete(List<Pending> list)
    {
        // Waits added while completing (continuations run inline) are left for a later pass.
        var count = list.Count;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (i < count && !p.Done && IsDue(p))
                p.Finish();
            if (!p.Done)
                list[kept++] = p;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // Like the other waits, ticks asked while completing (the continuations run inline) wait for the next frame.
    private void CompleteTicks(bool cancelAll)
    {
        var count = _ticks.Count;
        var kept = 0;
        for (var i = 0; i < _ticks.Count; i++)
        {
            var tick = _ticks[i];
            if (i >= count || (!cancelAll && (_time.Frame < tick.Frame || Waiting(tick))))
                _ticks[kept++] = tick;
            else
                tick.Resume(cancelAll || tick.Token.IsCancellationRequested);
        }
        _ticks.RemoveRange(kept, _ticks.Count - kept);
    }

    // A timed tick waits on past its first frame until its time has come or its token is cancelled.
    private bool Waiting(Tick tick) =>
        tick.Seconds > 0 && _time.Time < tick.Due - 1e-9 && !tick.Token.IsCancellationRequested;

    private Tick Rent(CancellationToken token, double seconds)
    {
        var tick = _freeTicks.Count > 0 ? _freeTicks.Pop() : new Tick();
        tick.Token = token;
        tick.Seconds = seconds;
        tick.Due = _time.Time + seconds;
        return tick;
    }

    private void Park(Tick tick, Action continuation)
    {
        tick.Frame = _time.Frame + 1;
        tick.Continuation = continuation;
        _ticks.Add(tick);
    }

    private bool IsDue(Pending p)
    {
        switch (p.WaitKind)
        {
            case Kind.Frame:
                return _time.Frame >= p.Frame;
            case Kind.Scaled:
                return _time.Time >= p.Due - 1e-9;
            case Kind.Unscaled:
                return _time.UnscaledTime >= p.Due - 1e-9;
            default:
                try
                {
                    return p.Condition!();
                }
                catch (Exception e)
                {
                    p.Fail(e);
                    return false;
                }
        }
    }

    private enum Kind
    {
        Frame,
        Scaled,
        Unscaled,
        Until,
    }

    private sealed class Pending(Kind kind)
    {
        public readonly TaskCompletionSource Source = new();
        public readonly Kind WaitKind = kind;
        public int Frame;
        public double Due;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;

        public bool Done => Source.Task.IsCompleted;

        public void Finish()
        {
            Registration.Dispose();
            Source.TrySetResult();
        }

        public void Cancel()
        {
            Registration.Dispose();
            Source.TrySetCanceled();
        }

        public void Fail(Exception e)
        {
            Registration.Dispose();
            Source.TrySetException(e);
        }
    }

    /// <summary>A kept wait of <see cref="NextTick"/>; back on the free stack once its awaiter has read the result.</summary>
    internal sealed class Tick
    {
        public int Frame;
        public double Seconds;
        public double Due;
        public int Version;
        public bool Cancelled;
        public bool Resumed;
        public CancellationToken Token;
        public Action? Continuation;

        public void Resume(bool cancelled)
        {
            Cancelled = cancelled;
            Resumed = true;
            var continuation = Continuation!;
            Continuation = null;
            Token = default;
            continuation();
        }
    }

    /// <summary>The awaitable of <see cref="NextTick"/> and <see cref="AfterSeconds"/>; await it once.</summary>
    public readonly struct TickAwaitable(FrameWaits waits, CancellationToken token, double seconds)
    {
        // The kept wait is taken here, as an awaiter is copied into its state machine before it is given the
        // continuation: whatever it learns after that copy would be lost.
        public TickAwaiter GetAwaiter() =>
            token.IsCancellationRequested ? default : new(waits, waits.Rent(token, seconds));
    }

    public readonly struct TickAwaiter : System.Runtime.CompilerServices.ICriticalNotifyCompletion
    {
        private readonly FrameWaits? _waits;
        private readonly Tick? _tick;
        private readonly int _version;

        internal TickAwaiter(FrameWaits waits, Tick tick)
        {
            _waits = waits;
            _tick = tick;
            _version = tick.Version;
        }

        /// <summary>Done at once only for a token cancelled before the wait.</summary>
        public bool IsCompleted => _tick is null;

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) => _waits!.Park(_tick!, continuation);

        /// <summary>True when the wait was cancelled.</summary>
        public bool GetResult()
        {
            if (_tick is not { } tick)
                return true;
            if (tick.Version != _version || !tick.Resumed)
                throw new InvalidOperationException("A frame tick was read twice or before it ended.");
            var cancelled = tick.Cancelled;
            tick.Version++;
            tick.Resumed = false;
            _waits!._freeTicks.Push(tick);
            return cancelled;
        }
    }
}
