using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

// Alone, as it counts what every thread of the process allocates.
[CollectionDefinition(nameof(LaterDecodesTests), DisableParallelization = true)]
[Collection(nameof(LaterDecodesTests))]
public sealed class LaterDecodesTests
{
    private static void Await(LaterDecode<int> job)
    {
        var until = Environment.TickCount64 + 10_000;
        while (!job.IsCompleted)
        {
            if (Environment.TickCount64 > until)
                Assert.Fail("the decode never ended");
            Thread.Yield();
        }
    }

    [Fact]
    public void A_page_decoded_again_and_again_through_its_kept_request_makes_no_garbage()
    {
        // The "decode" gives the level asked for, from the page's file name. It is held until the warm-up has
        // posted twice, so that both threads are started then and not by some later round that finds none waiting.
        using var held = new ManualResetEventSlim(false);
        using var decodes = new LaterDecodes<int>(
            job =>
            {
                held.Wait();
                return job.Path.Length * 100 + job.Level;
            },
            threads: 2
        );
        var pages = Enumerable.Range(0, 3).Select(i => new LaterDecode<int>("page" + i) { Path = "p" + i }).ToArray();

        long Round(int level)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            foreach (var page in pages)
                decodes.Post(page, level);
            var wrong = 0;
            foreach (var page in pages)
            {
                Await(page);
                wrong += page.Take() == 200 + level ? 0 : 1;
            }
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.Equal(0, wrong);
            return bytes;
        }

        // The first rounds start the threads and grow the queue.
        decodes.Post(pages[0], 0);
        decodes.Post(pages[1], 0);
        held.Set();
        Await(pages[0]);
        Await(pages[1]);
        pages[0].Take();
        pages[1].Take();
        Round(1);
        Round(2);
        // The count is the whole process's, so the runtime's own one-off work on its threads (a method it recompiles
        // after so many calls, say), or the test runner still reporting the tests before this one on a busy machine,
        // can land in a round. The count starts once three rounds in a row were quiet, or after a few hundred: garbage
        // the decodes make would come back every round, and never let the rounds be quiet.
        var level = 3;
        for (var quiet = 0; quiet < 3 && level < 300; level++)
            quiet = Round(level) == 0 ? quiet + 1 : 0;
        // On a machine loaded many times over, the runtime's own threads still land in a round now and then; garbage
        // of the decodes lands in every one.
        var rounds = Enumerable.Range(level, 40).Select(Round).ToArray();
        var allocating = rounds.Where(bytes => bytes != 0).ToArray();
        Assert.True(
            allocating.Length < rounds.Length / 2,
            $"{allocating.Length} of 40 rounds allocated: {string.Join(", ", allocating)} B"
        );
    }

    [Fact]
    public void A_failed_decode_is_raised_where_it_is_taken_and_the_request_serves_again()
    {
        using var decodes = new LaterDecodes<int>(
            job => job.Level < 0 ? throw new InvalidDataException("not a page") : job.Level,
            threads: 1
        );
        var page = new LaterDecode<int>("page");
        decodes.Post(page, -1);
        Await(page);
        Assert.Throws<InvalidDataException>(() => page.Take());
        decodes.Post(page, 3);
        Await(page);
        Assert.Equal(3, page.Take());
    }
}
