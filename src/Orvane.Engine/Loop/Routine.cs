using System.Collections;

namespace Orvane.Engine;

/// <summary>A frame-stepped routine owned by a component; each yielded value says how long to wait.</summary>
/// <remarks>
/// Yield null for the next frame, a <see cref="WaitSeconds"/>, <see cref="WaitFrames"/> or <see cref="WaitUntil"/>,
/// a task, another routine, or a nested enumerator (run in place).
/// </remarks>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly TaskCompletionSource _completion = new();
    private readonly Component? _owner;
    private object? _waitingOn;
    private double _due;
    private int _dueFrame;

    internal Routine(IEnumerator steps, Component? owner)
    {
        _stack.Push(steps);
        _owner = owner;
    }

    public bool IsDone { get; private set; }

    /// <summary>Completes when the routine ends or is stopped.</summary>
    public Task Completion => _completion.Task;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _stack.Clear();
        _owner?.RoutineEnded(this);
        _completion.TrySetResult();
    }

    /// <summary>Runs steps until one asks to wait; returns false once the routine is over.</summary>
    internal bool Step(WorldTime time)
    {
        if (IsDone)
            return false;
        if (!IsReady(time))
            return true;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Failures.Report(e);
                Stop();
                return false;
            }
            // A step may stop its own routine, for instance by destroying the object that owns it.
            if (IsDone)
                return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            BeginWait(top.Current, time);
            return true;
        }
        Stop();
        return false;
    }

    private void BeginWait(object? wait, WorldTime time)
    {
        _waitingOn = wait;
        switch (wait)
        {
            case WaitSeconds seconds:
                _due = (seconds.Unscaled ? time.UnscaledTime : time.Time) + seconds.Seconds;
                break;
            case WaitFrames frames:
                _dueFrame = time.Frame + Math.Max(1, frames.Count);
                break;
            default:
                _dueFrame = time.Frame + 1;
                break;
        }
    }

    private bool IsReady(WorldTime time) =>
        _waitingOn switch
        {
            WaitSeconds s => (s.Unscaled ? time.UnscaledTime : time.Time) >= _due - 1e-9,
            WaitUntil u => u.Condition(),
            Task task => task.IsCompleted,
            Routine routine => routine.IsDone,
            _ => time.Frame >= _dueFrame,
        };
}

/// <summary>Routine wait: scaled (or unscaled) seconds.</summary>
public sealed record WaitSeconds(double Seconds, bool Unscaled = false);

/// <summary>Routine wait: a number of frames.</summary>
public sealed record WaitFrames(int Count);

/// <summary>Routine wait: until the condition holds, checked once a frame.</summary>
public sealed record WaitUntil(Func<bool> Condition);
