/*
 * Stands in for the SDK's loop with two separate clocks, both starting at zero. Until is checked
 * when called and then once per Frame, Delay ends through AdvanceGame, and AfterRealTime fires
 * through AdvanceReal. AdvanceGame finishes with a Frame, but AdvanceReal does not, so polls that
 * depend on a timer need a Frame of their own.
 */
using Orvane.Game.Sdk;

namespace Orvane.Game.Tests.Sdk;

/// <summary>A loop the test turns by hand: frames, game time and wall-clock time move only when it says so.</summary>
internal sealed class ManualSdkLoop : ISdkLoop
{
    /// <summary>
    /// Finished entries stay in these lists; the task's completion, or a timer's Stopped flag,
    /// marks them as spent.
    /// </summary>
    private readonly List<(Func<bool> Condition, TaskCompletionSource Done)> _polls = [];
    private readonly List<(long Due, TaskCompletionSource Done)> _delays = [];
    private readonly List<Timer> _timers = [];

    public long GameMs { get; private set; }

    public long RealMs { get; private set; }

    public int PendingDelays => _delays.Count(d => !d.Done.Task.IsCompleted);

    public Task Until(Func<bool> condition, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        // A condition that already holds returns a completed task and is never registered.
        if (condition())
            return Task.CompletedTask;
        var done = Watch(token);
        lock (_polls)
            _polls.Add((condition, done));
        return done.Task;
    }

    public Task Delay(int milliseconds, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var done = Watch(token);
        // Due is an absolute game time: a delay of 500 asked for at 200 ends when GameMs reaches
        // 700. Even a delay of 0 stays pending until the next AdvanceGame.
        _delays.Add((GameMs + milliseconds, done));
        return done.Task;
    }

    public IDisposable AfterRealTime(int milliseconds, Action action)
    {
        var timer = new Timer(RealMs + milliseconds, action);
        _timers.Add(timer);
        return timer;
    }

    /// <summary>
    /// The action runs inline, before Post returns.
    /// </summary>
    public void Post(Action action) => action();

    /// <summary>One frame: polls are checked.</summary>
    public void Frame()
    {
        (Func<bool> Condition, TaskCompletionSource Done)[] polls;
        // Conditions run on a copy outside the lock, so one of them, or code resumed by a finished
        // poll, may call Until; the new poll is first checked again in the next frame.
        lock (_polls)
            polls = [.. _polls];
        foreach (var (condition, done) in polls)
            if (!done.Task.IsCompleted && condition())
                done.TrySetResult();
    }

    /// <summary>Moves game time, ending the pauses that are due.</summary>
    public void AdvanceGame(int milliseconds)
    {
        GameMs += milliseconds;
        // Ending a delay can resume code that asks for another, hence the copy. The new one counts
        // from the already advanced GameMs and waits for a later call.
        foreach (var (due, done) in _delays.ToArray())
            if (due <= GameMs)
                done.TrySetResult();
        Frame();
    }

    /// <summary>Moves wall-clock time, firing the timers that are due.</summary>
    public void AdvanceReal(int milliseconds)
    {
        RealMs += milliseconds;
        // Due timers fire in the order they were registered, not by due time, and all see the
        // final RealMs.
        foreach (var timer in _timers.ToArray())
            if (!timer.Stopped && timer.Due <= RealMs)
            {
                // Set before the action runs, so an action that advances real time again cannot
                // fire the same timer twice.
                timer.Stopped = true;
                timer.Action();
            }
    }

    private static TaskCompletionSource Watch(CancellationToken token)
    {
        // Continuations may run synchronously inside TrySetResult, so awaiting code can resume
        // before Frame or AdvanceGame returns.
        var done = new TaskCompletionSource();
        // Cancellation and completion may come in either order; the Try calls let the first one
        // win.
        if (token.CanBeCanceled)
            token.Register(() => done.TrySetCanceled(token));
        return done;
    }

    private sealed class Timer(long due, Action action) : IDisposable
    {
        public long Due { get; } = due;

        public Action Action { get; } = action;

        public bool Stopped { get; set; }

        /// <summary>
        /// Disposing only raises the flag; AdvanceReal then passes over the timer.
        /// </summary>
        public void Dispose() => Stopped = true;
    }
}
