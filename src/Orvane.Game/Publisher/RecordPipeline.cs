using Orvane.Core;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Quillon;

namespace Orvane.Game.Publisher;

/// <summary>
/// Where the desktop forms of the publisher's services hand their records: the game's own analytics pipeline, which
/// keeps them in its cache folder until the server has taken them.
/// </summary>
public interface IRecordPipeline
{
    /// <summary>Keeps the record for upload, and with <paramref name="expedite"/> starts the upload; false while no pipeline runs.</summary>
    bool TrySend(EventBase record, bool expedite);
}

/// <summary>The analytics pipeline of the running game layer, once its reporter has started.</summary>
public sealed class AnalyticsRecordPipeline(IFactory factory) : IRecordPipeline
{
    public bool TrySend(EventBase record, bool expedite) =>
        factory.Find<QuillonReporter>() is { } reporter
        && reporter.IsInitialized()
        && reporter.SendRecord(record, expedite);
}

/// <summary>No pipeline: nothing is taken.</summary>
public sealed class NoRecordPipeline : IRecordPipeline
{
    public bool TrySend(EventBase record, bool expedite) => false;
}
