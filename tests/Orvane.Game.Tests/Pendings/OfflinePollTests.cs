using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Pendings;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Pendings;

public sealed class OfflinePollTests
{
    [Fact]
    public void A_steady_poll_without_a_server_allocates_next_to_nothing()
    {
        using var world = new World(7);
        var factory = new Factory();
        factory.Bind<IConfigs>(new NoConfigs());
        var clock = new SteppedClock();
        var logger = PendingsIntegration.Logger;
        var store = new PendingsStorage(clock, logger);
        using var api = new MockPendingsServerAPI(factory, logger, fakePendings: false);
        using var service = new PendingsService(store, api, clock, new NoSave(), logger);
        var syncs = 0;
        service.OnSync += () => syncs++;

        long Poll()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Stamp += 64;
            var target = syncs + 1;
            service.Update();
            for (var frame = 0; frame < 400 && syncs < target; frame++)
                world.Step(1 / 60.0);
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(target, syncs);
            return spent;
        }

        for (var i = 0; i < 3; i++)
            Poll();
        var polls = new long[20];
        for (var i = 0; i < polls.Length; i++)
            polls[i] = Poll();
        Console.Error.WriteLine("poll bytes: " + string.Join(",", polls));
        // A steady poll costs its few log lines, the wait and the answer, and nothing that grows with the frames.
        Assert.All(polls, bytes => Assert.InRange(bytes, 0, 2400));
    }

    private sealed class SteppedClock : ITimeProvider
    {
        public long Stamp = 1_800_000_000;

        public DateTime CurrentTime => DateTimeOffset.FromUnixTimeSeconds(Stamp).UtcDateTime;

        public long CurrentTimeStamp => Stamp;
    }

    private sealed class NoSave : IPeriodicSave
    {
        public Task SaveFull() => Task.CompletedTask;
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
