/*
 * Checks that AsyncQueueExecutor runs asynchronous jobs one after another in call order, also when
 * jobs are cancelled, fail or the executor is disposed. Job builds a delegate that logs a start,
 * waits on a gate and then logs an end, so a test steers progress by opening gates and reads the
 * outcome from _events. ManualLoop.RunUntilIdle lets pending continuations run, so a gate opened
 * with SetResult shows its effect in the log after the next run.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Async;

public class AsyncQueueExecutorTests
{
    private readonly List<string> _events = [];

    /// <summary>
    /// The end entry appears only when the gate opens. If the token is cancelled first, WaitAsync
    /// throws and the log keeps a start without an end.
    /// </summary>
    private Func<CancellationToken, Task> Job(string name, TaskCompletionSource gate) =>
        async token =>
        {
            _events.Add(name + " start");
            await gate.Task.WaitAsync(token);
            _events.Add(name + " end");
        };

    [Fact]
    public void Jobs_run_one_at_a_time_in_call_order_and_tickets_restart()
    {
        using var loop = new ManualLoop();
        using var executor = new AsyncQueueExecutor();
        var gates = Enumerable.Range(0, 3).Select(_ => new TaskCompletionSource()).ToArray();
        var calls = gates.Select((g, i) => executor.Execute(Job("j" + i, g), default)).ToArray();
        loop.RunUntilIdle();
        Assert.Equal(["j0 start"], _events);

        // Gate 1 opens before gate 0 on purpose: j1 is still queued, so its open gate must not let
        // it overtake j0. One drain then finishes j0 and j1, and j2 stops at its own gate.
        gates[1].SetResult();
        gates[0].SetResult();
        loop.RunUntilIdle();
        gates[2].SetResult();
        loop.RunUntilIdle();

        Assert.Equal(["j0 start", "j0 end", "j1 start", "j1 end", "j2 start", "j2 end"], _events);
        Assert.All(calls, c => Assert.True(c.IsCompletedSuccessfully));
        Assert.Equal(0, executor.NextTicket);
    }

    [Fact]
    public void A_call_cancelled_while_waiting_skips_its_job_and_keeps_the_order()
    {
        using var loop = new ManualLoop();
        using var executor = new AsyncQueueExecutor();
        var first = new TaskCompletionSource();
        var cancel = new CancellationTokenSource();
        // Jobs a and c share one gate, so a single SetResult finishes both. The gate of b is never
        // opened, so running b by mistake would block c.
        executor.Execute(Job("a", first), default);
        var skipped = executor.Execute(Job("b", new TaskCompletionSource()), cancel.Token);
        var last = executor.Execute(Job("c", first), default);

        cancel.Cancel();
        loop.RunUntilIdle();
        // A call cancelled while waiting ends as a success, not as a cancelled task, even though a
        // still holds the queue.
        Assert.True(skipped.IsCompletedSuccessfully);
        first.SetResult();
        loop.RunUntilIdle();

        Assert.Equal(["a start", "a end", "c start", "c end"], _events);
        Assert.True(last.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failed_job_reaches_its_caller_and_the_next_job_still_runs()
    {
        using var loop = new ManualLoop();
        using var executor = new AsyncQueueExecutor();
        // The first two jobs return finished tasks: the fault is passed on to the caller, while
        // the cancellation ends as a plain success. The third gate never opens, so only its start
        // is logged.
        var failing = executor.Execute(_ => Task.FromException(new InvalidOperationException("boom")), default);
        var cancelled = executor.Execute(_ => Task.FromCanceled(new CancellationToken(true)), default);
        var next = executor.Execute(Job("next", new TaskCompletionSource(TaskCreationOptions.None)), default);
        loop.RunUntilIdle();

        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
        Assert.True(cancelled.IsCompletedSuccessfully);
        Assert.Equal(["next start"], _events);
    }

    [Fact]
    public void Dispose_cancels_the_running_job_and_stops_the_executor()
    {
        using var loop = new ManualLoop();
        var executor = new AsyncQueueExecutor();
        var running = executor.Execute(Job("a", new TaskCompletionSource()), default);
        var waiting = executor.Execute(Job("b", new TaskCompletionSource()), default);
        executor.Dispose();
        loop.RunUntilIdle();
        var after = executor.Execute(Job("c", new TaskCompletionSource()), default);

        // The interrupted job, the one that never began and the one handed in after disposal all
        // complete without an exception, so awaiting callers are released.
        Assert.All([running, waiting, after], t => Assert.True(t.IsCompletedSuccessfully));
        Assert.Equal(["a start"], _events);
    }
}
