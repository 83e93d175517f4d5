using Orvane.Core;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>
/// The developer-analytics service's reporter. It is registered so that its place in the order is kept, but the
/// service is switched off for this game: the reporter never becomes ready and, keeping nothing, drops every event.
/// </summary>
public sealed class DevToDevReporter : AnalyticsReporter, IDisposable
{
    private readonly ProgressFunnelController? _progressFunnelController;
    private readonly IFactory? _factory;
    private bool _disposed;

    public DevToDevReporter(
        IAnalyticsPlayerProfile player,
        ProgressFunnelController? progressFunnelController,
        IFactory? factory
    )
        : base(player)
    {
        _progressFunnelController = progressFunnelController;
        _factory = factory;
        Accumulate = false;
    }

    /// <summary>Set by start-up once the agreements are answered; it matters only to a ready reporter.</summary>
    public bool FunnelStepAllowed { get; private set; }

    public bool IsDisposed => _disposed;

    public static bool IsEnabled() => false;

    public override void Initialize() { }

    public void AllowSendFunnelStep() => FunnelStepAllowed = true;

    protected override void OnHandleEvent(AnalyticsEvent e) { }

    public void Dispose() => _disposed = true;
}
