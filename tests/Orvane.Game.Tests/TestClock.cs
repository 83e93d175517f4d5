using System.Diagnostics;
using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Game.Geo;

namespace Orvane.Game.Tests;

/// <summary>
/// The device clock of every game the tests start, and of every dev server they start: it begins at the tests' own
/// date when the test run begins and runs on from there, so which events run, which day of the week it is and what a
/// timer shows never depend on when the tests are run. The device's uptime, which the game's trusted clock runs on
/// once it has taken its offset, stands still while this clock is held, so a held game's time moves only as the test
/// moves it.
/// </summary>
public sealed class TestClock : TimeProvider
{
    /// <summary>
    /// The tests' own date: a Wednesday noon, UTC, far from any midnight. The weekly races sail from Monday and from
    /// Thursday, so none runs here; a test that plays one starts its player in the slot (<see cref="Next"/>).
    /// </summary>
    public static readonly DateTimeOffset Start = new(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);

    public static TestClock Device { get; } = new();

    // The run's start is the clock's own: a static beside the instance above would still be unset while the instance
    // was made, and a clock that began at the machine's boot read hours past the tests' date until the first test that
    // moved it set it back.
    private readonly long _runStarted = Stopwatch.GetTimestamp();

    private DateTimeOffset _origin = Start;
    private long _since;
    private bool _held;

    // The uptime the run began with, and the real time it has run since, less the spans the clock stood held.
    private readonly double _bootUptime = UnbiasedTime.SystemUptime();
    private TimeSpan _upBeforeHold;
    private long _upSince;

    private TestClock()
    {
        _since = _runStarted;
        _upSince = _runStarted;
    }

    [ModuleInitializer]
    internal static void Pin()
    {
        GeoBindings.DeviceClock = Device;
        UnbiasedTime.Instance = new UnbiasedTime(Device.Uptime);
    }

    /// <summary>
    /// Whole seconds of the device's uptime: they run with real time while the clock runs, stand while it is held,
    /// and never go back or jump when the clock is set to another date, as a real device's uptime does not.
    /// </summary>
    public double Uptime()
    {
        var up = _held ? _upBeforeHold : _upBeforeHold + Stopwatch.GetElapsedTime(_upSince);
        return Math.Floor(_bootUptime + up.TotalSeconds);
    }

    public override DateTimeOffset GetUtcNow() => _held ? _origin : _origin + Stopwatch.GetElapsedTime(_since);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>Sets the clock to <paramref name="at"/>, from where it runs on until <see cref="Resume"/>.</summary>
    public void StartAt(DateTimeOffset at)
    {
        _origin = at;
        _since = Stopwatch.GetTimestamp();
        Run();
    }

    /// <summary>
    /// Stops the clock at <paramref name="at"/> until <see cref="StartAt"/> or <see cref="Resume"/>: for a test whose
    /// outcome turns on two stamps falling in the same second, however slowly its frames run.
    /// </summary>
    public void HoldAt(DateTimeOffset at)
    {
        StartAt(at);
        _upBeforeHold += Stopwatch.GetElapsedTime(_upSince);
        _held = true;
    }

    /// <summary>Back to the run's own time: the tests' date plus the time the run has taken.</summary>
    public void Resume()
    {
        _origin = Start;
        _since = _runStarted;
        Run();
    }

    // The uptime runs on from where a hold stopped it.
    private void Run()
    {
        if (_held)
            _upSince = Stopwatch.GetTimestamp();
        _held = false;
    }

    /// <summary>
    /// The first instant at or after the tests' date that falls on <paramref name="day"/> at
    /// <paramref name="hour"/>:<paramref name="minute"/> UTC: where a test starts a player to meet a weekly slot.
    /// </summary>
    public static DateTimeOffset Next(DayOfWeek day, int hour = 0, int minute = 0)
    {
        var at = new DateTimeOffset(Start.Date, TimeSpan.Zero).AddHours(hour).AddMinutes(minute);
        while (at.DayOfWeek != day || at < Start)
            at = at.AddDays(1);
        return at;
    }
}
