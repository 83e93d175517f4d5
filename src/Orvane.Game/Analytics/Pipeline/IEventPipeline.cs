using Orvane.Quillon;

namespace Orvane.Game.Analytics.Pipeline;

/// <summary>Where the pipeline reporter's events go: a cache folder of records that are uploaded later.</summary>
public sealed record EventPipelineSettings(
    string Endpoint,
    string Token,
    SerializerCodec Codec,
    string CacheDirectory,
    long DirectorySizeLimit,
    long FileSizeLimit,
    int SendRetries,
    TimeSpan SendTimeout,
    bool UseEngineWebRequest,
    ITimeSource Time
);

/// <summary>The game's own event pipeline as the reporter sees it.</summary>
public interface IEventPipeline
{
    /// <summary>Keeps the event; it is written later, so it must not change after it is sent.</summary>
    void Send(EventBase e);

    /// <summary>Closes the current record file and starts its upload.</summary>
    void Flush();
}
