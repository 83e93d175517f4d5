namespace Orvane.Game.Analytics;

/// <summary>Takes every fired analytics event somewhere: a pipeline, a tracker, a log.</summary>
public interface IAnalyticsReporter
{
    void Initialize();

    void HandleEvent(AnalyticsEvent e);

    /// <summary>
    /// Whether an event handed to this reporter may still be held by it after <see cref="HandleEvent"/> returns: held
    /// for later, queued or read on another thread. While any reporter may, every event fired is a new one.
    /// </summary>
    bool KeepsEvents => true;

    /// <summary>
    /// Whether an event of <paramref name="type"/> handed to this reporter may still be read by it after
    /// <see cref="HandleEvent"/> returns; a reporter that holds only some classes of event answers per class.
    /// </summary>
    bool KeepsEventsOf(Type type) => KeepsEvents;
}

/// <summary>Writes its share of the common fields into every new analytics event.</summary>
public interface IAnalyticsDataProvider
{
    void HandleEvent(AnalyticsEvent e);
}
