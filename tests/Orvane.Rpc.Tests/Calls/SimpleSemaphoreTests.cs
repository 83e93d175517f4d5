using System.Collections.Concurrent;

namespace Orvane.Rpc.Tests.Calls;

public class SimpleSemaphoreTests
{
    // A loop of the test's own: what is posted waits until the test runs it, and each post notes the posting thread.
    private sealed class Loop : SynchronizationContext
    {
        public readonly ConcurrentQueue<(SendOrPostCallback, object?)> Posted = new();
        public readonly ConcurrentBag<int> PostedFrom = [];

        public override void Post(SendOrPostCallback d, object? state)
        {
            PostedFrom.Add(Environment.CurrentManagedThreadId);
            Posted.Enqueue((d, state));
        }

        public void RunPosted()
        {
            while (Posted.TryDequeue(out var work))
                work.Item1(work.Item2);
        }
    }

    // The waiters' turns come, in line, from the thread that releases: a loop that releases resumes the next request
    // in its own order, not whenever a worker gets to it. A waiter that gave up leaves the line.
    [Fact]
    public void Turns_go_in_line_from_the_releasing_thread_and_a_cancelled_waiter_leaves_the_line()
    {
        var loop = new Loop();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(loop);
        try
        {
            var semaphore = new SimpleSemaphore(1);
            var journal = new List<string>();
            using var gaveUp = new CancellationTokenSource();
            async Task Take(string name, CancellationToken token)
            {
                try
                {
                    await semaphore.WaitAsync(token);
                    journal.Add(name);
                }
                catch (OperationCanceledException)
                {
                    journal.Add(name + " gave up");
                }
            }

            Assert.True(semaphore.WaitAsync(default).IsCompletedSuccessfully);
            var first = Take("first", default);
            var quitter = Take("quitter", gaveUp.Token);
            var second = Take("second", default);
            gaveUp.Cancel();
            loop.RunPosted();
            Assert.Equal(["quitter gave up"], journal);

            semaphore.Release();
            loop.RunPosted();
            semaphore.Release();
            loop.RunPosted();
            Assert.Equal(["quitter gave up", "first", "second"], journal);
            Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully && quitter.IsCompleted);
            Assert.All(loop.PostedFrom, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
            semaphore.Release();
            Assert.Throws<SemaphoreFullException>(semaphore.Release);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }
}
