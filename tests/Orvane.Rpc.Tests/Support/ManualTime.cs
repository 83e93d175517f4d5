/*
 * Gives tests a clock that stands still until Advance moves it, so waits take no real time. Code
 * under test arms timers through CreateTimer; Advance takes the due ones off the list and runs
 * their callbacks, and RunUntilDone repeats that until a task ends.
 */
namespace Orvane.Rpc.Tests.Support;

/// <summary>A clock whose timers fire only when the test moves it on.</summary>
public sealed class ManualTime : TimeProvider
{
    private readonly List<Timer> _timers = [];
    private readonly Lock _lock = new();
    private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
            return _now;
    }

    /// <summary>
    /// The period is not used: a timer fires once and has to be armed again with Change.
    /// </summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan step)
    {
        List<Timer> due;
        lock (_lock)
        {
            _now += step;
            due = _timers.Where(t => t.Due <= _now).ToList();
            // Timers leave the list before they fire, so a callback can arm its own timer again.
            // ToList above fixes the set first, as the list changes here.
            foreach (var timer in due)
                _timers.Remove(timer);
        }
        // Runs outside the lock, so callbacks may wait on threads that use this clock. Timers due
        // in one step fire in the order they were armed, not by due time.
        foreach (var timer in due)
            timer.Fire();
    }

    /// <summary>Jumps from timer to timer until the task ends, waiting for each continuation to arm the next.</summary>
    public async Task RunUntilDone(Task task, int maxSpins = 1_000_000)
    {
        for (var spin = 0; spin < maxSpins && !task.IsCompleted; spin++)
        {
            // With no timer armed, a continuation may still be on its way to arm one, so it yields
            // and looks again.
            if (NextDue() is { } due)
                Advance(due - GetUtcNow());
            else
                await Task.Yield();
        }
        await task;
    }

    private DateTimeOffset? NextDue()
    {
        lock (_lock)
            return _timers.Count == 0 ? null : _timers.Min(t => t.Due);
    }

    private sealed class Timer(ManualTime owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._lock)
            {
                // Removed first, so that arming again never lists a timer twice; an infinite due
                // time leaves it disarmed.
                owner._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = owner._now + dueTime;
                owner._timers.Add(this);
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (owner._lock)
                owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
