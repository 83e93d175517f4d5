/*
 * Tests how WallClock picks its time source: a server report, an offset saved in the same boot, or
 * the device's clock. The fixture's fields stand for the machine, and every clock from NewClock
 * reads them live, so a test changes a field to let time pass or to simulate a reboot. A restart
 * is played by saving, disposing and building another clock over the same store. Prefs.Store is
 * process-wide, so it is swapped for each test and put back in Dispose, and the class belongs to
 * the shared-state collection.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Time;

using Prefs = Orvane.Core.Prefs;

[Collection(SharedStateCollection.Name)]
public class WallClockTests : IDisposable
{
    /// <summary>
    /// Taken before the constructor body swaps the store, so Dispose can put the earlier one back.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;
    private readonly MemoryPreferences _store = new();
    private readonly FakeGeo _geo = new();
    private readonly DeviceClock _device = new(1_000_000);
    private double _uptime = 500;
    private long _bootId = 7;

    public WallClockTests() => Prefs.Store = _store;

    public void Dispose() => Prefs.Store = _previous;

    private sealed class FakeGeo : IGeoInfoTimeProvider
    {
        public Action? TimeReceived { get; set; }
        public bool IsTimeAvailable { get; set; }
        public double ServerStamp { get; set; }
        public EnumGeoInfoProviderState State => EnumGeoInfoProviderState.Idle;
        public double TimeSinceLastPerform { get; set; }

        public Task Perform(CancellationToken cancellation) => Task.CompletedTask;

        /// <summary>
        /// The flag and the stamp are set before the event is raised, so a handler that reads them
        /// sees the new report.
        /// </summary>
        public void Report(double stamp)
        {
            IsTimeAvailable = true;
            ServerStamp = stamp;
            TimeReceived?.Invoke();
        }
    }

    private sealed class DeviceClock(double stamp) : TimeProvider
    {
        public double Stamp { get; set; } = stamp;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddSeconds(Stamp);
    }

    private sealed class Boot(Func<long> id) : IBootId
    {
        public long BootId => id();
    }

    /// <summary>
    /// The lambdas read the fields on each call, so later changes to _uptime or _bootId reach a
    /// clock that already exists.
    /// </summary>
    private WallClock NewClock() => new(_geo, new Boot(() => _bootId), new UnbiasedTime(() => _uptime), _device);

    [Fact]
    public void A_first_start_trusts_the_device_clock_once_and_then_counts_uptime()
    {
        var clock = NewClock();
        Assert.Equal(EnumWallClockMode.SessionScopedMonotonic, clock.CurrentMode);
        // Time taken from the device is not saved as an offset: the state is all zeros at the
        // start and stays so after StateSave.
        Assert.Equal(
            """{"lastKnownUptime":0,"lastKnownOffset":0,"lastKnownBootId":0}""",
            _store.GetString(WallClock.STATE_PREF_KEY, "")
        );
        _uptime += 30;
        _device.Stamp += 5000;
        // Only the 30 seconds of uptime count: 1,000,000 + 30. The device's jump of 5000 is
        // ignored once the session has begun.
        Assert.Equal(1_000_030, clock.CalcTimeStamp());
        clock.StateSave();
        Assert.Equal(
            """{"lastKnownUptime":0,"lastKnownOffset":0,"lastKnownBootId":0}""",
            _store.GetString(WallClock.STATE_PREF_KEY, "")
        );
    }

    [Fact]
    public void A_restart_in_the_same_boot_reuses_the_server_offset_whatever_the_device_clock_says()
    {
        var first = NewClock();
        _geo.Report(2_000_000);
        Assert.True(first.HasSynchronized());
        first.StateSave();
        first.Dispose();

        // With server time marked unavailable, the second clock has to rely on the saved state.
        _geo.IsTimeAvailable = false;
        _uptime += 100;
        _device.Stamp = 5;
        var second = NewClock();
        Assert.Equal(EnumWallClockMode.LocalCachedMonotonic, second.CurrentMode);
        // The saved offset is 2,000,000 - 500 = 1,999,500; with uptime now 600 that gives
        // 2,000,100, while the device says 5.
        Assert.Equal(2_000_100, second.CalcTimeStamp());

        _geo.Report(3_000_000);
        Assert.Equal(EnumWallClockMode.RemoteSyncedMonotonic, second.CurrentMode);
        Assert.Equal(3_000_000, second.CalcTimeStamp());
    }

    /// <summary>
    /// Each case breaks one condition only: boot 8 has an uptime that moved forward, and boot 7 has
    /// the right ID but an uptime below the 500 at saving.
    /// </summary>
    [Theory]
    [InlineData(8, 600)] // another boot
    [InlineData(7, 100)] // uptime went backwards
    public void A_saved_offset_from_another_boot_is_rejected(long bootId, double uptime)
    {
        var first = NewClock();
        _geo.Report(2_000_000);
        first.StateSave();
        first.Dispose();

        _geo.IsTimeAvailable = false;
        (_bootId, _uptime) = (bootId, uptime);
        Assert.Equal(EnumWallClockMode.SessionScopedMonotonic, NewClock().CurrentMode);
    }

    // The time the developer moved on stays moved: over later server reports, and after a restart whatever source the
    // clock then has, without counting the shift twice.
    [Theory]
    [InlineData(true, true)] // the server answers again after the restart
    [InlineData(false, true)] // the same boot: the saved offset
    [InlineData(false, false)] // another boot: the device's clock
    public void A_debug_shift_survives_server_reports_and_restarts(bool serverAgain, bool sameBoot)
    {
        var clock = NewClock();
        _geo.Report(2_000_000);
        clock.DebugIncNTPOffset(3600);
        clock.DebugIncNTPOffset(1800);
        _geo.Report(2_000_000);
        // The shifts add up to 3600 + 1800 = 5400, and the repeated server report does not wipe
        // them out.
        Assert.Equal(2_005_400, clock.CalcTimeStamp());
        clock.StateSave();
        clock.Dispose();

        _geo.IsTimeAvailable = false;
        _uptime += 100;
        // All three sources now agree on 2,000,100: the device, the coming server report, and the
        // saved offset after 100 more seconds of uptime. One expected value, 2,000,100 + 5400,
        // therefore fits every case.
        _device.Stamp = 2_000_100;
        if (!sameBoot)
            _bootId = 8;
        var restarted = NewClock();
        if (serverAgain)
            _geo.Report(2_000_100);
        Assert.Equal(2_005_500, restarted.CalcTimeStamp());
    }

    [Fact]
    public void An_unreadable_saved_state_counts_as_none()
    {
        _store.SetString(WallClock.STATE_PREF_KEY, "{broken");
        Assert.Equal(EnumWallClockMode.SessionScopedMonotonic, NewClock().CurrentMode);
    }

    [Fact]
    public void The_time_provider_serves_one_stamp_per_frame()
    {
        var clock = NewClock();
        var gameTime = new ClockGameTime(clock);
        var provider = new SharedTimeProvider(gameTime);
        gameTime.Tick();
        _uptime += 10;
        // Uptime has moved by 10, but the provider keeps the stamp of the last Tick, so readers
        // within one frame agree.
        Assert.Equal(1_000_000, provider.CurrentTimeStamp);
        gameTime.Tick();
        Assert.Equal(1_000_010, provider.CurrentTimeStamp);
    }

    private sealed class ClockGameTime(WallClock clock) : GameTime
    {
        public override long CalcTimeStampNow() => (long)clock.CalcTimeStamp();
    }

    [Fact]
    public void A_synced_clock_keeps_its_state_every_minute_in_the_file_without_allocating()
    {
        var folder = Directory.CreateTempSubdirectory("clock").FullName;
        try
        {
            var file = new FilePreferences(Path.Combine(folder, "prefs.json"));
            // Replaces the in-memory store set by the constructor; Dispose still restores the
            // store from before the test.
            Prefs.Store = file;
            var clock = NewClock();
            _geo.Report(2_000_000.25);
            long allocated = 0;
            for (var minute = 0; minute < 8; minute++)
            {
                // Eighths and quarters are exact in binary, so the sums carry no rounding error
                // into the JSON compared below.
                _uptime += 60.125;
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.StateSave();
                // The first three saves are warm-up and are not counted.
                if (minute >= 3)
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The offset is fixed at the report, when uptime was 500; only the saved uptime moves
            // on, to 500 + 8 × 60.125 = 981.
            var expected = new WallClock.State(_uptime, 2_000_000.25 - 500, _bootId).ToJson();
            // A fresh FilePreferences reads the file again, which proves the state reached the
            // disk and not just memory.
            Assert.Equal(
                expected,
                new FilePreferences(Path.Combine(folder, "prefs.json")).GetString(WallClock.STATE_PREF_KEY, "")
            );
            // The file's content is checked everywhere, but zero allocation is required only where
            // ReplacedFile.Native is true.
            if (ReplacedFile.Native)
                Assert.Equal(0, allocated);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
