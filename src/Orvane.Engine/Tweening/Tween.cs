namespace Orvane.Engine;

/// <summary>How a tween with several cycles runs each pass.</summary>
public enum CycleMode
{
    Restart,
    Yoyo,
}

/// <summary>A timed animation step; a handle stays safe to use after the tween has ended or was killed.</summary>
/// <remarks>
/// Timing: start delay, then the cycles (0 or 1 = once, -1 = endless), then an end delay. Forced completion
/// (<see cref="Complete"/>) runs every remaining step and callback, then the completion action.
/// </remarks>
public abstract class Tween
{
    private double _elapsed;
    private bool _started;
    private Action? _onComplete;
    private Action? _onStart;
    private Node? _link;
    private TaskCompletionSource? _completion;

    public float Delay { get; set; }

    public float EndDelay { get; set; }

    /// <summary>0 or 1 = once, -1 = endless, n = n passes.</summary>
    public int Cycles { get; set; }

    public CycleMode CycleMode { get; set; }

    public bool Unscaled { get; set; }

    public int CyclesDone { get; private set; }

    /// <summary>False once completed or killed.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool IsCompleted { get; private set; }

    public bool IsPaused { get; set; }

    /// <summary>Length of one cycle, in seconds.</summary>
    public abstract float Duration { get; }

    public int CycleCount => Cycles < 0 ? int.MaxValue : Math.Max(1, Cycles);

    /// <summary>Delay, all cycles and end delay; infinite for endless tweens.</summary>
    public double TotalDuration =>
        Cycles < 0 ? double.PositiveInfinity : Delay + (double)Duration * CycleCount + EndDelay;

    public double Elapsed => _elapsed;

    internal bool IsOwned { get; set; }

    public Tween SetDelay(float delay, float endDelay = 0)
    {
        Delay = delay;
        EndDelay = endDelay;
        return this;
    }

    public Tween SetCycles(int cycles, CycleMode mode = CycleMode.Restart)
    {
        Cycles = cycles;
        CycleMode = mode;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween OnStart(Action action)
    {
        _onStart += action;
        return this;
    }

    /// <summary>Kills the tween quietly when the node is destroyed.</summary>
    public Tween SetLink(Node node)
    {
        _link = node;
        return this;
    }

    /// <summary>Stops without running anything more; an awaited completion ends as cancelled.</summary>
    public void Kill()
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        _completion?.TrySetCanceled();
    }

    /// <summary>Completes when the tween does; cancelled when it is killed or the token fires (which kills it).</summary>
    public Task AwaitCompletion(CancellationToken token = default)
    {
        if (IsCompleted)
            return Task.CompletedTask;
        if (!IsAlive)
            return Task.FromCanceled(new CancellationToken(true));
        _completion ??= new TaskCompletionSource();
        if (token.CanBeCanceled)
            token.Register(static t => ((Tween)t!).Kill(), this);
        return _completion.Task;
    }

    /// <summary>Jumps to the end: remaining steps and callbacks run in order, then the completion action.</summary>
    public void Complete()
    {
        if (!IsAlive)
            return;
        var end = Cycles < 0 ? Delay + (double)Duration * (CyclesDone + 1) + EndDelay : TotalDuration;
        Goto(end, forceFinish: true);
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsAlive || IsPaused)
            return;
        if (_link is { IsDestroyed: true })
        {
            Kill();
            return;
        }
        Goto(_elapsed + (Unscaled ? unscaledDeltaTime : deltaTime), forceFinish: false);
    }

    /// <summary>Moves the tween to a time since its start, running what lies between.</summary>
    internal void Goto(double time, bool forceFinish)
    {
        if (!IsAlive)
            return;
        _elapsed = time;
        var t = time - Delay;
        if (t < 0)
            return;
        if (!_started)
        {
            _started = true;
            Invoke(_onStart);
        }
        ApplyCycles(t, forceFinish && Cycles < 0 ? CyclesDone + 1 : CycleCount);
        if (forceFinish || time >= TotalDuration - 1e-9)
            Finish();
    }

    /// <summary>Puts the tween back to its start so that it can run again inside a sequence's next pass.</summary>
    internal virtual void Rewind()
    {
        _elapsed = 0;
        _started = false;
        CyclesDone = 0;
        IsAlive = true;
        IsCompleted = false;
    }

    /// <summary>Shows the state at a time inside one cycle (0..Duration).</summary>
    protected abstract void Evaluate(float cycleTime, bool reversed);

    /// <summary>Called between passes; a sequence rewinds its steps here.</summary>
    protected virtual void BeginCycle() { }

    private void ApplyCycles(double t, int count)
    {
        var duration = Duration;
        var cycle = duration <= 0 ? count - 1 : (int)Math.Min(count - 1, Math.Floor(t / duration));
        while (CyclesDone < cycle)
        {
            Evaluate(duration, IsReversed(CyclesDone));
            CyclesDone++;
            BeginCycle();
        }
        var local = duration <= 0 ? 0 : Math.Min(duration, t - (double)cycle * duration);
        Evaluate((float)local, IsReversed(cycle));
    }

    private bool IsReversed(int cycle) => CycleMode == CycleMode.Yoyo && cycle % 2 == 1;

    private void Finish()
    {
        if (!IsAlive)
            return;
        CyclesDone = Cycles < 0 ? CyclesDone + 1 : CycleCount;
        IsAlive = false;
        IsCompleted = true;
        Invoke(_onComplete);
        _completion?.TrySetResult();
    }

    private static void Invoke(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Failures.Report(e);
        }
    }
}
