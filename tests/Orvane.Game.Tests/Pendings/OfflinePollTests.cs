/*
 * Measures that a poll for pendings without a server, once warmed up, allocates no managed memory
 * and writes no log line. The test replaces the global log writer with one that counts lines, and
 * Polls then drives the service with a manual clock and world frames. Each measured poll runs
 * until the service raises OnSync and must come out at zero bytes and zero lines.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Pendings;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Pendings;

public sealed class OfflinePollTests
{
    // Without a server there is no network to fail: every poll brings nothing, makes no garbage and logs nothing.
    [Fact]
    public void A_steady_poll_without_a_server_allocates_and_logs_nothing()
    {
        // The writer is static, so it is put back in the finally block even when an assert fails,
        // or later tests would log into this counter.
        var previous = Log.LogWriter;
        var console = new Counting();
        Log.LogWriter = new ConsoleLogWriter(console);
        try
        {
            Polls(console);
        }
        finally
        {
            Log.LogWriter = previous;
        }
    }

    private static void Polls(Counting console)
    {
        using var world = new World(7);
        var factory = new Factory();
        factory.Bind<IConfigs>(new NoConfigs());
        var clock = new ManualClock(1_800_000_000);
        var logger = PendingsIntegration.Logger;
        var store = new PendingsStorage(clock, logger);
        using var api = new MockPendingsServerAPI(factory, logger, fakePendings: false);
        using var service = new PendingsService(store, api, clock, new NoSave(), logger);
        var syncs = 0;
        service.OnSync += () => syncs++;

        (long Bytes, int Lines) Poll()
        {
            var lines = console.Lines;
            // Counts the current thread only, so it covers the work done in the Update and Step
            // calls below.
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A new pass is due only when more than 63 seconds have gone by, so 64 makes one due
            // in each poll.
            clock.Now += 64;
            var target = syncs + 1;
            service.Update();
            // As the game's frame loop runs it: the world's frame, then the services' updates.
            for (var frame = 0; frame < 400 && syncs < target; frame++)
            {
                world.Step(1 / 60.0);
                service.Update();
            }
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // The loop gives up after 400 frames; a pass that never ended must fail here and not
            // count as a cheap poll.
            Assert.Equal(target, syncs);
            return (spent, console.Lines - lines);
        }

        // Warm-up: one-time costs such as first-use initialization fall into these unmeasured
        // polls.
        for (var i = 0; i < 3; i++)
            Poll();
        // Allocated outside Poll, and checked only after the last one, so the bookkeeping does not
        // enter the figures.
        var polls = new (long Bytes, int Lines)[40];
        for (var i = 0; i < polls.Length; i++)
            polls[i] = Poll();
        Assert.All(polls, p => Assert.Equal((0L, 0), p));
    }

    private sealed class Counting : ILogConsole
    {
        public int Lines;

        public void Write(LogLevel level, string line) => Lines++;
    }

    private sealed class NoSave : IPeriodicSave
    {
        public Task SaveFull() => Task.CompletedTask;

        public bool TrySaveLocal() => true;
    }

    private sealed class NoConfigs : IConfigs
    {
        public bool EntryExists(uint id) => false;

        public T? Find<T>(uint id)
            where T : class => null;

        public T? Find<T>(string strid)
            where T : class => null;

        public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
            where T : class => [];
    }
}
