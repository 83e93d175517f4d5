using System.Reflection;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics.Reporters;
using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Pipeline;

/// <summary>
/// Sends the game's analytics events to its own event pipeline: per event class it decides whether the event is sent
/// and whether the pipeline is flushed at once, honours the classes switched off by configuration, and flushes every
/// 30 s.
/// </summary>
public sealed class QuillonReporter : AnalyticsReporter, IDisposable
{
    public const long CacheDirectorySizeLimit = 1024 * 1024;
    public const long CacheFileSizeLimit = 32 * 1024;
    public const int FlushPeriodMilliseconds = 30000;
    public const int SendRetries = 5;
    public const string CacheDirectoryName = "quillon";
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly Dictionary<Type, bool> _sendCache = new();
    private readonly Dictionary<Type, bool> _expediteCache = new();
    private readonly List<(IEventPipeline Pipeline, string Tag)> _allPipelines = [];
    private readonly bool _testMode;
    private readonly ITimeProvider _time;
    private readonly ConfQuillon _conf;
    private readonly Func<EventPipelineSettings, IEventPipeline> _makePipeline;
    private readonly string _baseFolder;
    private readonly CancellationTokenSource _shutdown = new();
    private HashSet<string> _disabledEvents = [];
    private (IEventPipeline Pipeline, string Tag)? _main;

    public QuillonReporter(
        bool testMode,
        IAnalyticsPlayerProfile player,
        ITimeProvider time,
        ConfQuillon conf,
        Func<EventPipelineSettings, IEventPipeline>? makePipeline = null,
        string? baseFolder = null
    )
        : base(player)
    {
        _testMode = testMode;
        _time = time;
        _conf = conf;
        _makePipeline = makePipeline ?? (settings => new QuillonPipeline(settings));
        _baseFolder = baseFolder ?? (Platform.IsWebGL() ? Platform.PersistentDataPath : Platform.TemporaryCachePath);
    }

    public override void Initialize()
    {
        if (IsInitialized())
            return;
        var settings = _conf.quillon_settings.Find(s => s.quillon_type == EnumQuillonType.MAIN);
        if (settings is null)
        {
            // Left collecting: the events wait until a configuration with a main target arrives with a restart.
            Orvane.Core.Log.Error("QuillonReporter: no MAIN entry in quillon_settings, the reporter stays idle");
            return;
        }
        var token = Settings.QUILLON_TOKEN is { Length: > 0 } set ? set : settings.quillon_token;
        var endpoint = Endpoint(settings.quillon_endpoint, token);
        if (endpoint.Length == 0)
            Orvane.Core.Log.Error(
                DeveloperServerEndpoint() is not null && token.Length == 0
                    ? "QuillonReporter: the game server's analytics route takes records only with its token"
                        + " (QUILLON_TOKEN): records wait in the cache folder"
                    : "QuillonReporter: no analytics endpoint (QUILLON_ENDPOINT): records wait in the cache folder"
            );
        CreatePipeline(endpoint, token, settings.quillon_codec, CacheDirectoryName);
        _disabledEvents = [.. _conf.quillon_disabled_events_cs_types];
        FlushLoop().Forget();
        Initialized();
    }

    /// <summary>
    /// The upload address: the setting, else the content's target, else, in a developer run against a game server
    /// with the token of its analytics route, that route. The route refuses every upload without its token, so
    /// without one nothing is sent there: each flush would only earn a refusal and a line in the server's log.
    /// </summary>
    public static string Endpoint(string fromContent, string token)
    {
        if (Settings.QUILLON_ENDPOINT.Length > 0)
            return Settings.QUILLON_ENDPOINT;
        if (fromContent.Length > 0)
            return fromContent;
        return token.Length > 0 ? DeveloperServerEndpoint() ?? "" : "";
    }

    /// <summary>In a developer run against a game server: that server's analytics route.</summary>
    public static string? DeveloperServerEndpoint() =>
        Settings.DEVELOPER
        && Settings.SERVER_USE
        && Uri.TryCreate(Settings.SERVER_GATEWAY, UriKind.Absolute, out var gateway)
            ? gateway.GetLeftPart(UriPartial.Authority) + "/analytics"
            : null;

    /// <summary>The pipeline runs when switched on, and in a developer run against a game server.</summary>
    public static bool Enabled => Settings.QUILLON_ENABLE || DeveloperServerEndpoint() is not null;

    public bool CheckShouldSend(AnalyticsEvent e)
    {
        var name = e.GetType().Name;
        if (_disabledEvents.Contains(name))
        {
            Logger.Debug("Event '" + name + "' explicitly disabled by tech settings config");
            return false;
        }
        return Marked<QuillonSendAttribute>(_sendCache, e.GetType());
    }

    /// <summary>Sends a record that is no game event, such as a warehouse event or a crash report; false without a pipeline.</summary>
    public bool SendRecord(EventBase record, bool expedite)
    {
        if (_main is not { } main)
            return false;
        main.Pipeline.Send(record);
        if (expedite)
            main.Pipeline.Flush();
        return true;
    }

    public bool CheckShouldExpedite(AnalyticsEvent e) => Marked<QuillonExpediteAttribute>(_expediteCache, e.GetType());

    // The records written stay in the cache folder for the pipeline of the next start, which uploads them.
    public void Dispose()
    {
        _shutdown.Cancel();
        foreach (var (pipeline, _) in _allPipelines)
            pipeline.Close();
    }

    // A pipeline queues an event and makes its record a few frames later; once every event sent is recorded, nothing
    // of them is held.
    public override bool KeepsEvents
    {
        get
        {
            if (base.KeepsEvents)
                return true;
            foreach (var (pipeline, _) in _allPipelines)
                if (pipeline.HoldsEvents)
                    return true;
            return false;
        }
    }

    protected override void OnHandleEvent(AnalyticsEvent e)
    {
        var name = e.GetType().Name;
        if (!CheckShouldSend(e) || _main is not { } main)
        {
            Logger.Debug("Should NOT send event " + name);
            return;
        }
        Logger.Debug("Should send event " + name + " with impl '" + main.Tag + "'");
        main.Pipeline.Send(e);
        var expedite = CheckShouldExpedite(e);
        Logger.Debug("Should expedite event {0}: {1}", name, expedite);
        if (expedite)
            main.Pipeline.Flush();
    }

    private void CreatePipeline(string endpoint, string token, string codec, string directoryName)
    {
        var path = Path.Combine(_baseFolder, directoryName);
        Logger.Debug("QuillonReporter '" + directoryName + "' will use cache dir: '" + path + "'");
        var settings = new EventPipelineSettings(
            endpoint,
            token,
            CodecNamed(codec),
            path,
            CacheDirectorySizeLimit,
            CacheFileSizeLimit,
            SendRetries,
            SendTimeout,
            Platform.IsWebGL() || OperatingSystem.IsWindows(),
            Platform.IsWebGL(),
            new QuillonTimeSource(_time)
        );
        Logger.Debug(
            "Created reporter with endpoint '{0}' (cache dir: '{1}', test mode: {2}, token: {3})",
            endpoint,
            directoryName,
            _testMode,
            token.Length > 0 ? "(set)" : "(not set)"
        );
        var entry = (_makePipeline(settings), directoryName);
        _allPipelines.Add(entry);
        _main = entry;
    }

    // The loop runs on the frames of the game that started it and ends with that game.
    private async Task FlushLoop()
    {
        if (World.Current is not { } world)
            return;
        while (world.IsRunning && !_shutdown.IsCancellationRequested)
        {
            await world.Waits.DelayMilliseconds(FlushPeriodMilliseconds).SuppressCancellation();
            if (_shutdown.IsCancellationRequested || !world.IsRunning)
                return;
            Logger.Debug("Flush timeout reached ({0} ms)", FlushPeriodMilliseconds);
            foreach (var (pipeline, _) in _allPipelines)
                pipeline.Flush();
        }
    }

    // Only a codec's name picks it: a number, which the enumeration would also read, names no codec, so a "0" in the
    // content cannot switch the records off.
    private static SerializerCodec CodecNamed(string codec) =>
        Enum.GetNames<SerializerCodec>().Contains(codec, StringComparer.Ordinal)
            ? Enum.Parse<SerializerCodec>(codec)
            : SerializerCodec.NIMBRA;

    private static bool Marked<T>(Dictionary<Type, bool> cache, Type type)
        where T : Attribute
    {
        if (!cache.TryGetValue(type, out var marked))
            cache[type] = marked = type.GetCustomAttribute<T>(inherit: false) is not null;
        return marked;
    }
}
