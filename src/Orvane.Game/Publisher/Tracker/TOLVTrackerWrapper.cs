using Orvane.Core;

namespace Orvane.Game.Publisher.Tracker;

/// <summary>The publisher's data warehouse as the game reports to it: converters first, then events.</summary>
public interface ITOLVDWHService
{
    void RegisterConverter(IDWHEventConverter converter);

    /// <summary>Converts and tracks one game event; <paramref name="expedite"/> asks for the queue to go now.</summary>
    void TrackEvent(object? evt, bool expedite);
}

/// <summary>
/// Finds the first registered converter that takes an event, and hands the flat events it makes to the platform's
/// tracker. Tracker failures are logged per event or per batch, never thrown to the reporter.
/// </summary>
public class TOLVTrackerWrapper(TOLVConfig config, TaggedLogger log, ITOLVTracker tracker)
    : ITOLVDWHService,
        IDisposable
{
    private readonly List<IDWHEventConverter> _converters = [];

    public TOLVConfig Config { get; } = config;

    public virtual void RegisterConverter(IDWHEventConverter converter) => _converters.Add(converter);

    public virtual void TrackEvent(object? evt, bool expedite)
    {
        if (evt is null)
        {
            log.Warn("Invalid DWH event: null");
            return;
        }
        var converter = _converters.FirstOrDefault(c => c.CanConvert(evt));
        if (converter is null)
        {
            log.Debug("Skipping event without converter: {0}", evt);
            return;
        }
        TrackEvents(converter.Convert(evt, null), expedite);
    }

    public virtual void Dispose() { }

    public virtual void TrackEvent(DWHEvent? dwhEvent, bool expedite)
    {
        if (dwhEvent?.Args is null)
        {
            log.Warn("Invalid DWH event: " + (dwhEvent?.Name ?? "null"));
            return;
        }
        try
        {
            log.Debug(
                "Tracking DWH event: {0} with {1} fields\n{2}",
                dwhEvent.Name,
                dwhEvent.Args.Count,
                dwhEvent.Args
            );
            Log.Debug("TOLVTracker.TrackEvent ...");
            tracker.TrackEvent(dwhEvent.Name, dwhEvent.Args.ToDictionary());
            if (expedite)
                tracker.Flush();
        }
        catch (Exception e)
        {
            log.Error("Failed to track DWH event {0}: {1}", dwhEvent.Name, e.Message);
        }
    }

    /// <summary>Tracks a batch; an expedited batch is flushed once, after its last event.</summary>
    public virtual void TrackEvents(IEnumerable<DWHEvent> dwhEvents, bool expedite)
    {
        try
        {
            foreach (var dwhEvent in dwhEvents)
                TrackEvent(dwhEvent, false);
            if (expedite)
                tracker.Flush();
        }
        catch (Exception e)
        {
            log.Error("Failed to track DWH events batch: {0}", e.Message);
        }
    }
}
