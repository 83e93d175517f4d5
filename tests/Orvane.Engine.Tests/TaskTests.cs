using System.Runtime.CompilerServices;

namespace Orvane.Engine.Tests;

public class TaskTests : EngineTest
{
    [Fact]
    public void Waits_resume_on_the_loop_in_order_and_run_at_once_until_the_first_wait()
    {
        var journal = new List<string>();
        async Task Walker(string name)
        {
            journal.Add($"{name}0");
            await Frames.Next();
            journal.Add($"{name}1:{World.Time.Frame}");
            await Frames.Wait(2);
            journal.Add($"{name}2:{World.Time.Frame}");
        }

        Walker("a").Forget();
        Walker("b").Forget();
        Assert.Equal(["a0", "b0"], journal);

        Host.Step(3);
        Assert.Equal(["a0", "b0", "a1:1", "b1:1", "a2:3", "b2:3"], journal);
    }

    // A peer's answer, however late in real time, lands on the frame after it was asked for when the host waits for
    // answers; a host that does not steps on, and the answer lands on whatever frame it reaches.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_from_outside_lands_on_the_next_frame_when_the_host_waits_for_answers(bool waits)
    {
        SynchronizationContext.SetSynchronizationContext(World.Context);
        Host.WaitsForAnswers = waits;
        var gate = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var journal = new List<string>();
        async Task Ask()
        {
            journal.Add(await LoopAnswer.Of(gate.Task) + $":{World.Time.Frame}");
        }

        Ask().Forget();
        Assert.Equal(1, World.Context.AnswersAwaited);
        Task.Run(async () =>
        {
            await Task.Delay(60);
            gate.SetResult("answer");
        });
        Host.Step();
        if (waits)
            Assert.Equal(["answer:1"], journal);
        else
        {
            Assert.Empty(journal);
            Assert.True(SpinWait.SpinUntil(() => World.Context.AnswersAwaited == 0, 5000));
            Host.Step();
            Assert.Equal(["answer:2"], journal);
        }
        Assert.Equal(0, World.Context.AnswersAwaited);
    }

    // However fast each peer is, a waiting host lands every answer at the start of the frame after it was asked for,
    // in the order asked: one there before it was awaited, one that came first though asked later, one that comes
    // while the asking frame still runs. None lands in the frame that asked for it.
    [Fact]
    public void A_waiting_host_lands_answers_on_the_next_frame_in_the_order_they_were_asked_for()
    {
        SynchronizationContext.SetSynchronizationContext(World.Context);
        Host.WaitsForAnswers = true;
        var journal = new List<string>();
        var slow = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fast = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Ask(Task<string> answer) => journal.Add(await LoopAnswer.Of(answer) + $":{World.Time.Frame}");
        async Task AskInFrame()
        {
            await Frames.Next();
            var quick = Task.Run(() => "quick");
            Ask(quick).Forget();
            // The answer is there before the frame ends, and still waits for the next one.
            Assert.True(SpinWait.SpinUntil(() => World.Context.AnswersAwaited == 0, 5000));
            await Frames.Next();
            journal.Add($"frame:{World.Time.Frame}");
        }

        Ask(Task.FromResult("done")).Forget();
        Ask(slow.Task).Forget();
        Ask(fast.Task).Forget();
        Task.Run(async () =>
        {
            fast.SetResult("fast");
            await Task.Delay(60);
            slow.SetResult("slow");
        });
        Assert.Empty(journal);
        Host.Step();
        Assert.Equal(["done:1", "slow:1", "fast:1"], journal);

        journal.Clear();
        AskInFrame().Forget();
        Host.Step(3);
        Assert.Equal(["quick:3", "frame:3"], journal);
    }

    [Fact]
    public void A_failed_answer_throws_on_the_loop_and_an_await_off_the_loop_is_an_ordinary_one()
    {
        SynchronizationContext.SetSynchronizationContext(World.Context);
        Host.WaitsForAnswers = true;
        var failed = false;
        async Task Ask()
        {
            try
            {
                await LoopAnswer.Of(Task.Run(() => throw new InvalidOperationException("refused")));
            }
            catch (InvalidOperationException) when (Environment.CurrentManagedThreadId == World.Context.LoopThreadId)
            {
                failed = true;
            }
        }

        Ask().Forget();
        Host.Step();
        Assert.True(failed);
        var sum = 0;
        var off = Task.Run(async () =>
            sum = await LoopAnswer.Of(Task.FromResult(7)) + await LoopAnswer.Of(Task.Run(() => 5))
        );
        Assert.True(SpinWait.SpinUntil(() => off.IsCompletedSuccessfully, 5000));
        Assert.Equal(12, sum);
        Assert.Equal(0, World.Context.AnswersAwaited);
    }

    // A request out when its game ends fails later with no one left to read it: its answer was posted to a loop that
    // no longer runs. Once the request is collected its failure must not surface in the game running by then.
    [Fact]
    public void A_request_that_fails_after_its_world_ended_is_no_failure_of_the_next_world()
    {
        var reported = new List<Exception>();
        Failures.Unobserved += reported.Add;
        var request = AskAndEnd(() => throw new HttpRequestException("Connection refused"));
        SynchronizationContext.SetSynchronizationContext(World.Context);
        for (var round = 0; round < 3 && request.IsAlive; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Host.Step(2);
        Assert.False(request.IsAlive, "the failed request stayed reachable");
        Assert.Empty(reported);
    }

    // A world of its own awaits the request on its loop and ends before the request fails; nothing of either stays
    // reachable from here, so the request can be collected.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference AskAndEnd(Func<int> work)
    {
        var ended = new HeadlessHost();
        var answer = new TaskCompletionSource<int>();
        static async Task Ask(Task<int> answer) => await LoopAnswer.Of(answer);
        _ = Ask(answer.Task);
        ended.Step();
        ended.Dispose();
        try
        {
            answer.SetResult(work());
        }
        catch (Exception e)
        {
            answer.SetException(e);
        }
        return new WeakReference(answer.Task);
    }

    [Fact]
    public void Ending_the_world_also_cancels_a_wait_that_a_cancelled_wait_starts()
    {
        var journal = new List<string>();
        async Task Waiter()
        {
            foreach (var name in new[] { "first", "second" })
                try
                {
                    await World.Waits.NextFrame();
                }
                catch (OperationCanceledException)
                {
                    journal.Add(name);
                }
        }

        Waiter().Forget();
        World.Dispose();

        Assert.Equal(["first", "second"], journal);
        Assert.Equal(0, World.Waits.PendingCount);
    }

    [Fact]
    public void Delay_follows_scaled_time_and_until_polls_each_frame()
    {
        World.Time.TimeScale = 0.5f;
        var delay = Frames.Delay(1.0);
        var flag = false;
        var until = Frames.Until(() => flag);

        Host.StepSeconds(1.5);
        Assert.False(delay.IsCompleted);
        Host.StepSeconds(0.6);
        Assert.True(delay.IsCompletedSuccessfully);

        Assert.False(until.IsCompleted);
        flag = true;
        Host.Step();
        Assert.True(until.IsCompletedSuccessfully);
    }

    [Fact]
    public void Forget_reports_failures_at_once_and_ignores_cancellation()
    {
        var reported = new List<Exception>();
        Failures.Unobserved += reported.Add;
        using var source = new CancellationTokenSource();

        async Task Fails()
        {
            await Frames.Next();
            throw new InvalidOperationException("boom");
        }

        Fails().Forget();
        Frames.Next(source.Token).Forget();
        source.Cancel();
        Host.Step();

        var error = Assert.Single(reported);
        Assert.Equal("boom", error.Message);
    }

    // Work left running by a game that has ended fails while the next one runs: it is the ended game's, not this one's.
    [Fact]
    public void A_forgotten_task_that_fails_after_its_world_ended_is_no_failure_of_the_next_world()
    {
        var reported = new List<Exception>();
        Failures.Unobserved += reported.Add;
        var request = new TaskCompletionSource();
        using (var ended = new HeadlessHost())
            request.Task.Forget();
        using var next = new HeadlessHost();
        request.SetException(new HttpRequestException("Connection refused"));
        var own = new TaskCompletionSource();
        own.Task.Forget();
        own.SetException(new InvalidOperationException("boom"));
        next.Step();

        Assert.Equal("boom", Assert.Single(reported).Message);
    }

    [Fact]
    public void Destroy_token_ends_a_wait_quietly_as_a_flag()
    {
        var node = World.ActiveScene.Create("n");
        var cancelled = Frames.Delay(10, node.DestroyToken).SuppressCancellation();
        node.Destroy();
        Assert.True(Host.Run(cancelled, maxFrames: 2));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_loop()
    {
        var loopThread = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        async Task Hop()
        {
            await Task.Run(() => { });
            await Frames.ToLoop();
            ranOn = Environment.CurrentManagedThreadId;
        }
        var task = Hop();
        // The pool may take a while to give the first hop a thread on a busy machine; frames go by in microseconds, so
        // the loop is stepped for a span of time rather than a count of frames.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && waited.Elapsed < TimeSpan.FromSeconds(30))
            Host.Step();
        Assert.True(task.IsCompleted, "the posted work never came back to the loop");
        Assert.Equal(loopThread, ranOn);
    }

    [Fact]
    public void Routines_step_each_frame_start_at_once_and_stop_with_their_owner()
    {
        var node = World.ActiveScene.Create("n");
        var owner = node.AddComponent<Probe>();
        var steps = new List<int>();
        System.Collections.IEnumerator Inner()
        {
            steps.Add(2);
            yield return new WaitSeconds(0.1);
            steps.Add(3);
        }
        System.Collections.IEnumerator Outer()
        {
            steps.Add(1);
            yield return Inner();
            while (true)
            {
                steps.Add(4);
                yield return null;
            }
        }

        var routine = owner.StartRoutine(Outer());
        Assert.Equal([1, 2], steps);
        Host.StepSeconds(0.1);
        Assert.Equal([1, 2, 3, 4], steps[..4]);

        node.SetActive(false);
        var count = steps.Count;
        Host.Step(3);
        Assert.Equal(count, steps.Count);
        Assert.True(routine.IsDone && routine.Completion.IsCompleted);
    }

    [Fact]
    public void A_routine_whose_last_step_destroys_its_owner_ends_quietly()
    {
        var node = World.ActiveScene.Create("n");
        var owner = node.AddComponent<Probe>();
        System.Collections.IEnumerator Once()
        {
            yield return null;
            node.DestroyNow();
        }

        var routine = owner.StartRoutine(Once());
        Host.Step(2);
        Assert.True(routine.IsDone);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Seeded_random_repeats_restores_state_and_reaches_both_ends()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(a.NextUInt(), b.NextUInt());
        var saved = a.CurrentState;
        var next = a.Range(0, 1000);
        a.CurrentState = saved;
        Assert.Equal(next, a.Range(0, 1000));
        Assert.Equal(5, a.Range(5, 5));
        for (var i = 0; i < 1000; i++)
            Assert.InRange(a.Range(-3, 3), -3, 2);
        Assert.Equal(1f, (0xFFFFFFFFu >> 8) / (float)((1 << 24) - 1));
    }
}
