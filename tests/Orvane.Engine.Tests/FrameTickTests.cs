/*
 * Shows how Frames.Tick drives a loop: a wait gives false at each Host.Step, and true once its
 * token is cancelled or the world has ended. Each test starts a local async method without
 * awaiting it, so it runs up to its first unfinished tick and then moves only as the host does.
 */
namespace Orvane.Engine.Tests;

public class FrameTickTests : EngineTest
{
    [Fact]
    public void A_loop_waiting_on_ticks_resumes_once_a_frame_stops_on_cancel_and_allocates_nothing()
    {
        using var cts = new CancellationTokenSource();
        // Room for 512 covers the 203 entries made here, so the list never grows during the
        // measured steps and adds no allocation of its own.
        var frames = new List<int>(512);
        var stopped = false;
        async Task Loop()
        {
            while (!await Frames.Tick(cts.Token))
                frames.Add(World.Time.Frame);
            stopped = true;
        }

        var run = Loop();
        Host.Step(3);
        Assert.Equal([1, 2, 3], frames);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(203, frames.Count);

        // The cancellation is seen at the next frame's update point, where the wait ends with true.
        cts.Cancel();
        Assert.False(stopped);
        Host.Step();
        Assert.True(stopped);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(203, frames.Count);
        Assert.Equal(0, World.Waits.PendingCount);
    }

    [Fact]
    public void A_tick_on_a_cancelled_token_ends_at_once_and_ending_the_world_ends_the_ticks_still_waiting()
    {
        var journal = new List<string>();
        async Task Waiter(string name, CancellationToken token)
        {
            journal.Add($"{name}:{await Frames.Tick(token)}");
            // This tick takes no token, so after a cancelled first tick it waits for the next step
            // and gives false. After the world is disposed it gives true at once, and the method
            // can finish.
            journal.Add($"{name} again:{await Frames.Tick()}");
        }

        Waiter("cancelled", new CancellationToken(true)).Forget();
        Assert.Equal(["cancelled:True"], journal);
        Host.Step();
        Assert.Equal(["cancelled:True", "cancelled again:False"], journal);

        journal.Clear();
        Waiter("waiting", default).Forget();
        World.Dispose();
        Assert.Equal(["waiting:True", "waiting again:True"], journal);
    }
}
