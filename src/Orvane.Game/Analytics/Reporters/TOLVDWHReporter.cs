using System.Reflection;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Tracker;
using Orvane.Quillon;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>
/// Forwards the session and purchase events to the publisher's data warehouse: only what the pipeline reporter
/// sends, flattened by one converter per class, with the pipeline's expedite decision. Events wait until the
/// publisher platform is up.
/// </summary>
public sealed class TOLVDWHReporter(IAnalyticsPlayerProfile player, ITOLVBridge bridge, QuillonReporter quillonReporter)
    : AnalyticsReporter(player),
        IDisposable
{
    private readonly CancellationTokenSource _shutdown = new();
    private ITOLVDWHService? _trackService;
    private bool _disposed;

    /// <summary>The fields a warehouse event leaves out: the state snapshot and the device block of the event bases.</summary>
    public static HashSet<string> SliceExclusions() =>
        [
            .. new[] { typeof(AnalyticsRichEvent), typeof(AnalyticsExtendedEvent) }
                .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                .Where(f => f.FieldType != typeof(UUID) && !f.IsDefined(typeof(NonSerializedAttribute), false))
                .Select(f => f.Name),
        ];

    /// <summary>The fields every warehouse event is built with.</summary>
    public static DWHConverterConfig ConverterConfig()
    {
        var config = new DWHConverterConfig();
        config.SkipFields.UnionWith(["event_name", "public_id", "time", "tx_id", "external_tx_id", "payload"]);
        config.ForceStringifyFields.UnionWith([
            "player_id",
            "table_id",
            "sessions_count",
            "save_progress_type",
            "is_email_filled",
            "last_payment_time",
        ]);
        config.MustHaveFields.UnionWith([
            "first_session_time",
            "ltv",
            "payments_count",
            "table_id",
            "balance_coins",
            "balance_gems_paid",
            "balance_gems_bonus",
            "first_client_version",
            "sessions_count",
            "save_progress_type",
            "is_email_filled",
            "last_payment_time",
            "country_region",
        ]);
        config.PrimaryKeyFields.UnionWith([
            "current_platform",
            "country",
            "currency",
            "player_id",
            "install_id",
            "device_id",
            "id",
        ]);
        return config;
    }

    // Only the classes a converter is registered for reach the warehouse; any other event would be skipped once the
    // service is up, so none of them waits for it.
    protected override bool HoldsEarly(Type type) =>
        type == typeof(SessionsStart) || type == typeof(SessionsStop) || type == typeof(Billing);

    public override void Initialize()
    {
        if (_disposed || IsInitialized() || _shutdown.IsCancellationRequested)
            return;
        if (bridge.IsReady)
            CompleteInitialization();
        else
            WaitForBridge().Forget();
    }

    private async Task WaitForBridge()
    {
        try
        {
            await Frames.Until(() => bridge.IsReady, _shutdown.Token);
            if (!_disposed && !_shutdown.IsCancellationRequested)
                CompleteInitialization();
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Logger.Error(e.ToString());
        }
    }

    private void CompleteInitialization()
    {
        if (_disposed || _shutdown.IsCancellationRequested)
            return;
        try
        {
            if (!bridge.TryGetService(out ITOLVDWHService service))
            {
                Logger.Warn("TOLV DWH service not available");
                return;
            }
            _trackService = service;
            var config = ConverterConfig();
            var exclusions = SliceExclusions();
            service.RegisterConverter(new AnalyticsEventConverter<SessionsStart>(config, exclusions));
            service.RegisterConverter(new AnalyticsEventConverter<SessionsStop>(config, exclusions));
            service.RegisterConverter(new AnalyticsEventConverter<Billing>(config, exclusions));
            Initialized();
        }
        catch (Exception e)
        {
            Logger.Error("Failed to initialize reporter: {0}", e);
        }
    }

    protected override void OnHandleEvent(AnalyticsEvent e)
    {
        if (
            _disposed
            || _shutdown.IsCancellationRequested
            || Platform.IsEditor()
            || !quillonReporter.CheckShouldSend(e)
        )
            return;
        if (_trackService is null)
        {
            Logger.Warn("TOLV DWH service not available.");
            return;
        }
        try
        {
            _trackService.TrackEvent(e, quillonReporter.CheckShouldExpedite(e));
        }
        catch (Exception ex)
        {
            Logger.Error("Failed to report an event {0} to TOLV DWH: {1}", e, ex);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _shutdown.Cancel();
        _shutdown.Dispose();
    }
}

/// <summary>The warehouse form of one class of game events: one flat event per game event.</summary>
public sealed class AnalyticsEventConverter<T>(DWHConverterConfig config, HashSet<string> excludeSliceFields)
    : DWHEventConverter<T>(config)
    where T : class
{
    public override IEnumerable<DWHEvent> Convert(T evt, TaggedLogger? log) =>
        [new DWHEvent(ResolveEventName(evt), ResolveArgs(evt, excludeSliceFields), log)];
}
