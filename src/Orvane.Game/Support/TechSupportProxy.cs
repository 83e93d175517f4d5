using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.Schema;

namespace Orvane.Game.Support;

/// <summary>
/// The single support service: it picks the publisher's support widget when the configuration allows it and the
/// support web page otherwise, sends the player to the web page when the widget fails, relays the widget's unread
/// count, and holds requests until it is initialised.
/// </summary>
public sealed class TechSupportProxy : ITechSupport, ISupportContact
{
    private readonly ConfTechSupport _supportConf;
    private readonly TechSupportLandingPage _landingPage;
    private readonly TechSupportTolv? _tolvSupport;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private bool _inited;
    private bool _disposed;
    private bool _devTolvEnabled = true;

    public TechSupportProxy(
        ConfTechSupport? supportConf,
        TechSupportLandingPage landingPage,
        TechSupportTolv? tolvSupport
    )
    {
        _supportConf = supportConf ?? new ConfTechSupport();
        _landingPage = landingPage;
        _tolvSupport = tolvSupport;
    }

    public event Action<int>? OnUpdateUnreadTickets;

    public int NewTicketsAmount { get; private set; }

    public bool IsInitialized => _inited;

    public bool TolvEnabled => _devTolvEnabled;

    /// <summary>A tap on support reaches someone: the widget is configured, or this build names a support page.</summary>
    public bool CanContact => (_supportConf.enabled && _tolvSupport is not null) || _landingPage.HasPage;

    public void Init()
    {
        _inited = true;
        if (!_supportConf.enabled || _tolvSupport is null)
            return;
        _tolvSupport.Init();
        _tolvSupport.OnFailedContactSupport += OnFailedContactTOLVHandler;
        _tolvSupport.OnUpdateUnreadTickets += OnUpdateUnreadTicketsHandler;
    }

    private void OnUpdateUnreadTicketsHandler(int newAmount)
    {
        NewTicketsAmount = newAmount;
        OnUpdateUnreadTickets?.Invoke(newAmount);
    }

    private void OnFailedContactTOLVHandler(TechSupportPlacement placement, Action? onClose) =>
        _landingPage.Contact(placement, onClose);

    /// <summary>The widget while the developer switch and the configuration allow it; the web page otherwise.</summary>
    private ITechSupport PickImpl() =>
        _devTolvEnabled && _supportConf.enabled && _tolvSupport is not null ? _tolvSupport : _landingPage;

    public void Contact(TechSupportPlacement placement, Action? onClose)
    {
        SendInfo(placement);
        CallbackAfterInit(impl => impl.Contact(placement, onClose)).Forget();
    }

    void ISupportContact.Contact(SupportPlacement placement, Action? onClose) =>
        Contact((TechSupportPlacement)(int)placement, onClose);

    public void CheckForUnread() => CallbackAfterInit(impl => impl.CheckForUnread()).Forget();

    private void SendInfo(TechSupportPlacement placement)
    {
        var message = string.Format(
            "Tech support button clicked at '{0}', TOLV support enabled {1}",
            placement,
            _supportConf.enabled ? "True" : "False"
        );
        Log.Info(message);
        RemoteErrorLog
            .Message(
                RemoteErrorLog.Severity.TECH_SUPPORT_INFO,
                message,
                "",
                ExceptionHandling.RemoteErrorLogBuildExtras()
            )
            .ContinueWith(
                static t => Log.Warn("Remote report not sent: " + t.Exception?.GetBaseException().Message),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default
            );
    }

    private async Task CallbackAfterInit(Action<ITechSupport> action)
    {
        if (_disposed)
            return;
        if (!_inited)
            await Frames.Until(() => _inited, _cancellationTokenSource.Token).SuppressCancellation();
        if (!_cancellationTokenSource.IsCancellationRequested)
            action(PickImpl());
    }

    public void DevAddUnread() => _tolvSupport?.DevAddUnread();

    public void DevRemoveUnread() => _tolvSupport?.DevRemoveUnread();

    public void DevChangeTolvEnabled() => _devTolvEnabled = !_devTolvEnabled;

    // The developer menu keeps this button, but a widget failing on purpose is no longer offered.
    public void DevBreakTolv() { }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        if (_tolvSupport is not null)
        {
            _tolvSupport.OnFailedContactSupport -= OnFailedContactTOLVHandler;
            _tolvSupport.OnUpdateUnreadTickets -= OnUpdateUnreadTicketsHandler;
            _tolvSupport.Dispose();
        }
        _landingPage.Dispose();
    }
}
