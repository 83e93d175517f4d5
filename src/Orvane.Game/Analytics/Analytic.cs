using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>
/// The analytics hub: makes every event, has the data providers fill it and hands fired events to every reporter.
/// Events fired before start-up reaches analytics wait in a queue and are filled and delivered then.
/// </summary>
public sealed class Analytic : IDisposable
{
    private const string DisposedMessage = "Attempt to use Analytic instance after it has been disposed!";

    private readonly TaggedLogger _log = new("Analytic", false);
    private readonly List<IAnalyticsDataProvider> _providers = [];

    // The providers as they stand, made again after a change: a provider added or removed while an event is filled
    // does not disturb the walk over them.
    private IAnalyticsDataProvider[]? _providersNow;
    private readonly List<IAnalyticsReporter> _reporters = [];
    private readonly Queue<AnalyticsEvent> _pending = new();
    private readonly Dictionary<Type, object> _reused = [];
    private int _delivering;
    private bool _initialized;
    private bool _disposed;

    public bool TestMode { get; set; }

    public bool IsInitialized => _initialized;

    public T New<T>()
        where T : AnalyticsEvent, new() => (T)InitEvent(new T());

    /// <summary>
    /// A new economics event whose context is set before the event is filled, so that a forced context is never
    /// taken for a missing default; <see cref="EnumContext.None"/> keeps the class default.
    /// </summary>
    public T NewEconomics<T>(EnumContext forceContext)
        where T : AnalyticsEvent, IEconomicsEvent, new()
    {
        var evt = new T();
        if (forceContext != EnumContext.None)
            evt.economics_context = forceContext;
        return (T)InitEvent(evt);
    }

    /// <summary>
    /// An event for one fired on a timer: the same object each time, blanked and filled anew, when nothing can still
    /// hold the one fired before (no event is waiting, no reporter keeps events, none is being delivered); else a new
    /// one. Its content is that of a new event either way.
    /// </summary>
    public T NewReused<T>()
        where T : AnalyticsEvent, new()
    {
        if (!CanReuse(typeof(T)) || PrepareReused<T>() is not { } kept)
            return New<T>();
        return (T)InitEvent(kept.Blanked());
    }

    /// <summary>
    /// Builds the copier of the event the play clock sends each minute on the calling thread: the start runs it on a
    /// worker once the town is on screen, long before the first minute is sent, so that neither the launch nor the
    /// world's thread compiles it.
    /// </summary>
    public static void PrepareAhead() => ReusedEvent<Catalogue.Dna>.Prepare();

    /// <summary>Makes the kept event of a type ahead of its first use; null for a type that cannot be reused.</summary>
    internal ReusedEvent<T>? PrepareReused<T>()
        where T : AnalyticsEvent, new()
    {
        if (_disposed || !ReusedEvent<T>.Supported)
            return null;
        if (!_reused.TryGetValue(typeof(T), out var kept))
            _reused[typeof(T)] = kept = new ReusedEvent<T>();
        return (ReusedEvent<T>)kept;
    }

    private bool CanReuse(Type type)
    {
        if (!_initialized || _disposed || _delivering > 0)
            return false;
        foreach (var reporter in _reporters)
            if (reporter.KeepsEventsOf(type))
                return false;
        return true;
    }

    public void Fire(AnalyticsEvent e)
    {
        if (_disposed)
        {
            Log.Error(DisposedMessage);
            return;
        }
        if (!_initialized)
        {
            _log.Debug("Event " + e.GetType().Name + " put to pending queue and will await initialization.");
            _pending.Enqueue(e);
            return;
        }
        // By index: a reporter may fire further events, and may add reporters, while this one is delivered.
        _delivering++;
        try
        {
            for (var i = 0; i < _reporters.Count; i++)
                _reporters[i].HandleEvent(e);
        }
        finally
        {
            _delivering--;
        }
    }

    public void Initialize()
    {
        if (_disposed)
        {
            Log.Error(DisposedMessage);
            return;
        }
        foreach (var reporter in _reporters.ToArray())
            reporter.Initialize();
        _initialized = true;
        while (_pending.TryDequeue(out var e))
            Fire(InitEvent(e));
    }

    public void AddReporter(IAnalyticsReporter reporter)
    {
        if (!_reporters.Contains(reporter))
            _reporters.Add(reporter);
    }

    public void AddDataProvider(IAnalyticsDataProvider provider)
    {
        if (!_providers.Contains(provider))
        {
            _providers.Add(provider);
            _providersNow = null;
        }
    }

    public void RemoveDataProvider(IAnalyticsDataProvider provider)
    {
        if (_providers.Remove(provider))
            _providersNow = null;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _reporters.Clear();
            _providers.Clear();
            _providersNow = null;
            _pending.Clear();
            _reused.Clear();
        }
        _disposed = true;
    }

    private AnalyticsEvent InitEvent(AnalyticsEvent e)
    {
        if (_disposed)
        {
            Log.Error(DisposedMessage);
            return e;
        }
        if (!_initialized)
        {
            _log.Debug(
                "Event "
                    + e.GetType().Name
                    + " was skipped during data filling because the system is not yet initialized."
            );
            return e;
        }
        foreach (var provider in _providersNow ??= [.. _providers])
            provider.HandleEvent(e);
        return e;
    }
}
