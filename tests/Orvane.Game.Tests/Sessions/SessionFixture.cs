/*
 * Builds a GameSessionManager whose time, frames and balances are all in the test's hands. The
 * hub, its recorder and the clocks live as long as the fixture, while the manager and its record
 * are replaced by Remake and Restart, so events from before a restart stay in the list. Changing a
 * clock triggers nothing by itself: the test must then call the manager or step frames.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Sessions;

namespace Orvane.Game.Tests.Sessions;

/// <summary>A session service over a settable trusted clock, device clock and frame clock, recording every event.</summary>
public sealed class SessionFixture : IDisposable
{
    public sealed class Clock : ITimeProvider
    {
        /// <summary>
        /// Fixed as an instant in UTC and then turned local, so it is the same moment in any zone:
        /// 15:00 in Moscow, well away from midnight.
        /// </summary>
        public DateTime CurrentTime { get; set; } = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).ToLocalTime();

        public long CurrentTimeStamp => SessionTime.ToUnix(CurrentTime);
    }

    /// <summary>Frames advance only when a test steps them.</summary>
    public sealed class StepClock : IPlayClock
    {
        /// <summary>
        /// Holds one wait at a time: a new call to NextFrame takes the place of the last.
        /// </summary>
        private TaskCompletionSource<bool>? _next;

        public float FrameTime { get; set; } = 1f / 60;

        public Task<bool> NextFrame(CancellationToken token)
        {
            _next = new TaskCompletionSource<bool>();
            // A cancelled wait ends with false rather than an exception; a token already cancelled
            // ends it at once.
            token.Register(() => _next.TrySetResult(false));
            return _next.Task;
        }

        public async Task<bool> Until(Func<bool> condition, CancellationToken token)
        {
            // The condition is tried first, so one that already holds takes no frame.
            while (!condition())
                if (!await NextFrame(token))
                    return false;
            return true;
        }

        public void Step(int frames = 1)
        {
            // The field is read afresh on each turn, so a waiter that has asked again gets the
            // next frame. With nobody waiting, the step does nothing.
            for (var i = 0; i < frames; i++)
                _next?.TrySetResult(true);
        }
    }

    private sealed class Recorder : IAnalyticsReporter
    {
        public readonly List<AnalyticsEvent> Events = [];

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => Events.Add(e);
    }

    private sealed class Wealth(Dictionary<uint, long> stats) : IResourceBalanceStats
    {
        public IReadOnlyDictionary<uint, long> GetResourceStats() => stats;
    }

    private readonly Recorder _recorder = new();

    public Analytic Hub { get; } = new();
    public Clock Time { get; } = new();
    public DateTime Device { get; set; } = new(2026, 3, 1, 12, 0, 0);
    public StepClock Frames { get; } = new();
    public GameSessionDataProvider Data { get; private set; } = new();
    public GameSessionManager Manager { get; private set; } = null!;
    /// <summary>
    /// Null means no figures at all; a change takes effect at the next Remake.
    /// </summary>
    public Dictionary<uint, long>? Balances { get; set; }

    public SessionFixture()
    {
        Hub.AddReporter(_recorder);
        Hub.Initialize();
        Remake(Data);
    }

    public IReadOnlyList<AnalyticsEvent> Events => _recorder.Events;

    public IEnumerable<T> Of<T>() => _recorder.Events.OfType<T>();

    /// <summary>A new service over the given record, as a new game layer would make it.</summary>
    public void Remake(GameSessionDataProvider data)
    {
        // The old manager goes first, since both would wait on the same frame clock. It is null
        // only during construction.
        Manager?.Dispose();
        Data = data;
        Manager = new GameSessionManager(
            Hub,
            Time,
            Data,
            null,
            null,
            null,
            Balances is null ? null : new Wealth(Balances),
            () => Device,
            Frames
        );
    }

    /// <summary>Saves the record and loads it into a fresh one, as a restart does.</summary>
    public void Restart()
    {
        var state = new Orvane.Schema.DataGame();
        Data.Save(state);
        var loaded = new GameSessionDataProvider();
        loaded.Load(state);
        Remake(loaded);
    }

    /// <summary>
    /// Moves both clocks together, so they keep their distance; fractions of a day work too.
    /// </summary>
    public void AdvanceDays(double days)
    {
        Time.CurrentTime = Time.CurrentTime.AddDays(days);
        Device = Device.AddDays(days);
    }

    public void Dispose() => Manager.Dispose();
}
