using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Schema;

namespace Orvane.Game.Support;

/// <summary>
/// The single support service: it picks the support widget when one is configured and present, and the support web
/// page otherwise, relays the widget's unread count, and holds requests until it is initialised.
/// </summary>
public sealed class TechSupportProxy : ITechSupport, ISupportContact
{
    private readonly ConfTechSupport _supportConf;
    private readonly TechSupportLandingPage _landingPage;
    private readonly ITechSupport? _widget;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private bool _inited;
    private bool _disposed;
    private bool _devTolvEnabled = true;

    /// <summary>The widget channel is optional: this build has no publisher widget, so it passes none.</summary>
    public TechSupportProxy(ConfTechSupport? supportConf, TechSupportLandingPage landingPage, ITechSupport? widget)
    {
        _supportConf = supportConf ?? new ConfTechSupport();
        _landingPage = landingPage;
        _widget = widget;
    }

    public event Action<int>? OnUpdateUnreadTickets;

    public int NewTicketsAmount { get; private set; }

    public bool IsInitialized => _inited;

    public void Init()
    {
        _inited = true;
        if (!_supportConf.enabled || _widget is null)
            return;
        _widget.Init();
        _widget.OnUpdateUnreadTickets += OnUpdateUnreadTicketsHandler;
    }

    private void OnUpdateUnreadTicketsHandler(int newAmount)
    {
        NewTicketsAmount = newAmount;
        OnUpdateUnreadTickets?.Invoke(newAmount);
    }

    /// <summary>The widget only when allowed, configured and present; without it the web page always answers.</summary>
    private ITechSupport PickImpl() =>
        _devTolvEnabled && _supportConf.enabled && _widget is not null ? _widget : _landingPage;

    public void Contact(TechSupportPlacement placement, Action? onClose)
    {
        Log.Info(
            string.Format(
                "Tech support button clicked at '{0}', TOLV support enabled {1}",
                placement,
                _supportConf.enabled ? "True" : "False"
            )
        );
        CallbackAfterInit(impl => impl.Contact(placement, onClose)).Forget();
    }

    void ISupportContact.Contact(SupportPlacement placement, Action? onClose) =>
        Contact((TechSupportPlacement)(int)placement, onClose);

    public void CheckForUnread() => CallbackAfterInit(impl => impl.CheckForUnread()).Forget();

    private async Task CallbackAfterInit(Action<ITechSupport> action)
    {
        if (_disposed)
            return;
        if (!_inited)
            await Frames.Until(() => _inited, _cancellationTokenSource.Token).SuppressCancellation();
        if (!_cancellationTokenSource.IsCancellationRequested)
            action(PickImpl());
    }

    public void DevChangeTolvEnabled() => _devTolvEnabled = !_devTolvEnabled;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        if (_widget is not null)
        {
            _widget.OnUpdateUnreadTickets -= OnUpdateUnreadTicketsHandler;
            _widget.Dispose();
        }
        _landingPage.Dispose();
    }
}
