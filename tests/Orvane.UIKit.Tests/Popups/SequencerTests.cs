/*
 * Plays sequences, parallel groups and single steps, then reads the logs and counters filled by
 * their completion callbacks. Manual holds a sequence or group open until a test completes or
 * stops it, so a test can act while a step is still running. Where completion depends on frames or
 * tasks, the test advances the headless host with Step and checks the results afterwards. The
 * constructor clears process-wide state before it builds the host, and Dispose releases that host
 * after the test.
 */
using Orvane.Engine;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.UIKit.Tests.Popups;

public sealed class SequencerTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SequencerTests()
    {
        // Must stay ahead of the host's construction, or the reset would hit a world the new host
        // has already begun to use.
        World.ResetProcessState();
        _host = new HeadlessHost();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A step that completes only when told, and counts its stops.</summary>
    private sealed class Manual : IUISequenceStep
    {
        private Action? _complete;
        /// <summary>
        /// A count rather than a flag, so a second stop reaching the same step shows as 2.
        /// </summary>
        public int Stops;

        /// <summary>
        /// Only stores the callback, so the step stays running until Complete; another start
        /// replaces the stored callback.
        /// </summary>
        public void StartPlayback(Action? onComplete) => _complete = onComplete;

        /// <summary>
        /// The stored callback is kept, so Complete would still invoke it after a stop.
        /// </summary>
        public void StopPlayback() => Stops++;

        public void Complete() => _complete?.Invoke();
    }

    [Fact]
    public void A_stopped_sequence_runs_its_pending_stop_actions_and_ends_once()
    {
        var log = new List<string>();
        var wait = new Manual();
        // Play runs A at once and halts at the Manual, leaving B and C pending. The stop then runs
        // C because of executeOnStop and skips B, which gives the log A, C.
        var sequencer = new UISequencer()
            .Submit(new UIStepAction(() => log.Add("A"), executeOnStop: true))
            .Submit(wait)
            .Submit(new UIStepAction(() => log.Add("B")))
            .Submit(new UIStepAction(() => log.Add("C"), executeOnStop: true));
        var ends = 0;
        var events = 0;
        sequencer.OnComplete += () => events++;
        sequencer.Play(() => ends++);
        Assert.True(sequencer.IsPlay());

        sequencer.StopPlayback();
        // The repeat must change nothing: with it, the wait's stop count and both end counts still
        // read 1.
        sequencer.StopPlayback();

        Assert.Equal(["A", "C"], log);
        Assert.Equal(1, wait.Stops);
        Assert.Equal((1, 1), (ends, events));
        Assert.Equal(0, sequencer.GetStepCount());
        Assert.True(sequencer.IsStop());
    }

    [Fact]
    public void An_empty_sequence_and_the_shared_empty_step_complete_as_they_start()
    {
        var ends = 0;
        new UISequencer().Play(() => ends++);
        // Shares the counter with the empty sequencer, so the 2 below needs one completion from
        // both. No frame is stepped, so both must complete inside the starting call.
        UIWaitSequencer.EMPTY.StartPlayback(() => ends++);
        Assert.Equal(2, ends);
        Assert.True(new UISequencer().PlayAsync().IsCompleted);
    }

    [Fact]
    public void A_parallel_group_completes_once_whether_its_steps_end_or_it_is_stopped()
    {
        var first = new Manual();
        var second = new Manual();
        // The empty step completes as it starts, so the group is left waiting on the two Manual
        // steps and must not end after the first.
        var group = new UIParall().Submit(first).Submit(new UIStepEmpty()).Submit(second);
        var ends = 0;
        group.Play(() => ends++);
        first.Complete();
        Assert.Equal(0, ends);
        second.Complete();
        Assert.Equal(1, ends);

        var running = new Manual();
        var stopped = new UIParall().Submit(running).Submit(new Manual());
        // The Manual after the group holds the sequence when the stopped group completes. A second
        // completion that pushed the sequence on would reach the counting action and make
        // stepsAfter 1.
        var sequencer = new UISequencer().Submit(stopped).Submit(new Manual());
        var stepsAfter = 0;
        sequencer.Submit(new UIStepAction(() => stepsAfter++));
        sequencer.Play();
        stopped.StopPlayback();
        Assert.Equal(1, running.Stops);
        Assert.Equal(0, stepsAfter);

        var empty = 0;
        new UIParall().Play(() => empty++);
        Assert.Equal(1, empty);
    }

    [Fact]
    public void Waiting_steps_complete_on_the_frame_and_a_stopped_one_never_does()
    {
        var done = new List<string>();
        new UIStepTaskWaitNextFrame(0).StartPlayback(() => done.Add("zero frames"));
        Assert.Equal(["zero frames"], done);

        new UIStepTaskWaitNextFrame(2).StartPlayback(() => done.Add("two frames"));
        var flag = false;
        new UIStepWaitUntil(() => flag).StartPlayback(() => done.Add("until"));
        // Stopped before a frame passes; the steps below give a leftover timer the chance to add
        // its entry wrongly.
        var stopped = new UIStepTaskWait(0.1f);
        stopped.StartPlayback(() => done.Add("stopped"));
        stopped.StopPlayback();
        var released = new TaskCompletionSource();
        var action = new UIStepTaskAction(() => released.Task);
        action.StartPlayback(() => done.Add("task"));
        action.StopPlayback();

        _host.Step(2);
        // Raised only after the two-frame wait has ended, which fixes the order of the last two
        // entries.
        flag = true;
        _host.Step(20);
        // The task ends after its step was stopped, and one more frame lets a late callback show
        // itself in the list.
        released.SetResult();
        _host.Step();

        Assert.Equal(["zero frames", "two frames", "until"], done);
    }

    [Fact]
    public void Steps_whose_work_fails_are_reported_and_the_sequence_goes_on()
    {
        var failures = new List<Exception>();
        Failures.Unobserved += failures.Add;
        try
        {
            var log = new List<string>();
            var failing = new TaskCompletionSource();
            // Two kinds of failure in a row: a task that faults later and an action that throws as
            // it is called. Only a sequence that passes both reaches the logging step.
            var sequencer = new UISequencer()
                .Submit(new UIStepTaskAction(() => failing.Task))
                .Submit(new UIStepAction(() => throw new InvalidOperationException("the accept broke")))
                .Submit(new UIStepAction(() => log.Add("after")));
            var ends = 0;
            sequencer.Play(() => ends++);

            // A step stopped while its task runs lets the task run on: a failure the task meets after the stop is
            // still reported when it comes, not only once the task is collected, and the step stays uncompleted.
            var left = new TaskCompletionSource();
            var stopped = new UIStepTaskAction(() => left.Task);
            stopped.StartPlayback(() => log.Add("stopped"));
            stopped.StopPlayback();

            failing.SetException(new InvalidOperationException("the window could not open"));
            _host.Step(2);
            // Faulted after the first two failures have been stepped through, because the
            // assertion below compares the messages in order.
            left.SetException(new InvalidOperationException("the late load broke"));
            _host.Step(2);

            Assert.Equal(["after"], log);
            Assert.Equal(1, ends);
            Assert.Equal(
                ["the window could not open", "the accept broke", "the late load broke"],
                failures.Select(f => f.Message)
            );
        }
        finally
        {
            // The event is static and outlives the test. The method group makes an equal delegate
            // here, so this removes the handler added above.
            Failures.Unobserved -= failures.Add;
        }
    }
}
