namespace Orvane.Game.Analytics;

/// <summary>Takes every fired analytics event somewhere: a pipeline, a tracker, a log.</summary>
public interface IAnalyticsReporter
{
    void Initialize();

    void HandleEvent(AnalyticsEvent e);
}

/// <summary>Writes its share of the common fields into every new analytics event.</summary>
public interface IAnalyticsDataProvider
{
    void HandleEvent(AnalyticsEvent e);
}
