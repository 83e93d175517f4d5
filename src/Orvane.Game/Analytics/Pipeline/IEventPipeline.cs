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
    bool WebFiles,
    ITimeSource Time
)
{
    /// <summary>The pipeline's own configuration for these settings.</summary>
    public Config ToConfig() =>
        new()
        {
            mode = QuillonMode.manual,
            directory = new Config.Directory
            {
                path = CacheDirectory,
                size = Size.Kb((uint)(DirectorySizeLimit / 1024)),
            },
            file = new Config.File
            {
                size = Size.Kb((uint)(FileSizeLimit / 1024)),
                implementation = WebFiles ? FileImplementation.WebGL : FileImplementation.Default,
            },
            log = new Config.Log { types = [LoggerType.editor_console, LoggerType.runtime_console] },
            serializer = new Config.Serializer { codec = Codec },
            sender = new Config.Sender
            {
                url = Endpoint,
                token = Token,
                retries = (uint)SendRetries,
                timeout = SendTimeout.TotalSeconds,
                type = UseEngineWebRequest ? SendMethod.webrequest : SendMethod.http,
            },
            time = Time,
        };
}

/// <summary>The game's own event pipeline as the reporter sees it.</summary>
public interface IEventPipeline
{
    /// <summary>
    /// Keeps the event until it is made into a record, a few frames later: until then it must not change. After that
    /// the pipeline holds nothing of it.
    /// </summary>
    void Send(EventBase e);

    /// <summary>Whether an event sent may not yet be made into a record, and so must not change yet.</summary>
    bool HoldsEvents => true;

    /// <summary>Closes the current record file and starts its upload.</summary>
    void Flush();

    /// <summary>The game ends: what was sent is still written, but nothing more is uploaded.</summary>
    void Close();
}

/// <summary>The reporter's pipeline: records in the cache folder, uploaded to the configured endpoint.</summary>
public sealed class QuillonPipeline : IEventPipeline
{
    public QuillonPipeline(EventPipelineSettings settings)
    {
        // The pipeline's waits are frames of the game's loop that made it, and stop with it.
        var world = Orvane.Engine.World.Current;
        Facade = new Quillon.Quillon(
            settings.ToConfig(),
            world is null
                ? null
                : () =>
                    world.IsRunning
                        ? world.Waits.NextFrame()
                        : Task.FromException(new InvalidOperationException("The game's loop has stopped."))
        );
    }

    public Quillon.Quillon Facade { get; }

    public void Send(EventBase e) => Facade.Send(e);

    public bool HoldsEvents => Facade.Unrecorded > 0;

    public void Flush() => Facade.Flush();

    public void Close() => Facade.Close();
}
