/*
 * Connects the game to the publisher's support widget through a bridge that may become ready long
 * after start-up. Init begins waiting for the bridge and gathers the sources of the player's
 * details; Contact then opens one of the widget's pages, and OnClosed either completes the request
 * or hands it on through an event. CheckForUnread starts a background loop that writes each answer
 * into NewTicketsAmount, whose setter notifies listeners. The wait in Init and the polling share
 * one cancellation source, which every new check replaces and Dispose cancels for good.
 */
using System.Globalization;
using System.Text;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Analytics;
using Orvane.Game.Email;
using Orvane.Game.Levels;
using Orvane.Game.Profile;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Support;

/// <summary>
/// Support through the publisher's support widget: it waits for the publisher platform, opens the widget's pages
/// with the player's details, and, once asked, polls the count of the support team's answers the player has not read.
/// A page the widget cannot show is handed back through <see cref="OnFailedContactSupport"/>.
/// </summary>
public sealed class TechSupportTolv : ITechSupport
{
    /// <summary>
    /// Seconds between polls when no configuration was given; a configured value is used as it
    /// stands, even 0.
    /// </summary>
    public const float DEFAULT_CHECK_UNREAD_DELAY = 3.0f;
    private const string Prefix = "TechSupportTolv :: ";

    private readonly ITOLVBridge _bridge;
    private readonly ConfTechSupport? _techSupportConf;
    private readonly IFactory? _factory;
    private IAnalyticsPlayerProfile? _player;
    private IProfileManager? _profileManager;
    private PaymentAPI? _paymentApi;
    private UserRFM? _rfm;
    private IEmailProvider? _emailProvider;
    private XpLevel? _xpLevel;
    private ITOLVSupportService? _service;
    private bool _disposed;
    private int _newTicketsAmount;
    /// <summary>
    /// Cancelling this ends whichever wait or loop holds its token. A check that starts while Init
    /// still waits for the bridge ends that wait too, and the Service property then finds the
    /// service instead.
    /// </summary>
    private CancellationTokenSource _cancellationTokenSource = new();

    public TechSupportTolv(
        ITOLVBridge bridge,
        ConfTechSupport? techSupportConf,
        IFactory? factory,
        IAnalyticsPlayerProfile? player = null,
        IProfileManager? profileManager = null
    )
    {
        _bridge = bridge;
        _techSupportConf = techSupportConf;
        _factory = factory;
        _player = player;
        _profileManager = profileManager;
    }

    public event Action<int>? OnUpdateUnreadTickets;

    /// <summary>The widget could not show a page; the listener sends the player elsewhere with the same callback.</summary>
    public event Action<TechSupportPlacement, Action?>? OnFailedContactSupport;

    public int NewTicketsAmount
    {
        get => _newTicketsAmount;
        set
        {
            // Polls often bring the same number, so equal values stop here and listeners hear only
            // changes. The field is stored before the event is raised, so a listener that reads
            // the property already sees the new value.
            if (_newTicketsAmount == value)
                return;
            _newTicketsAmount = value;
            OnUpdateUnreadTickets?.Invoke(value);
        }
    }

    /// <summary>The widget service, looked up again while it is missing and the platform is ready.</summary>
    public ITOLVSupportService? Service
    {
        // Tries the lookup at each read until it succeeds, then keeps the result. After disposal
        // no new lookup is made, though a service found earlier is still returned.
        get
        {
            if (
                _service is null
                && !_disposed
                && _bridge.IsReady
                && _bridge.TryGetService(out ITOLVSupportService found)
            )
                _service = found;
            return _service;
        }
    }

    /// <summary>How many polling loops run; a new check ends the earlier loop, so at most one after it settles.</summary>
    public int PollingLoops { get; private set; }

    /// <summary>
    /// A player or profile manager passed to the constructor is kept; only missing ones are looked
    /// up. The details are read when a page opens, so the bridge wait started first does not depend
    /// on these fields.
    /// </summary>
    public void Init()
    {
        InitServiceAfterBridgeReady().Forget();
        _player ??= _factory?.Find<IAnalyticsPlayerProfile>();
        _profileManager ??= _factory?.Find<IProfileManager>();
        _paymentApi = _factory?.Find<PaymentAPI>();
        _rfm = _factory?.Find<UserRFM>();
        _emailProvider = _factory?.Find<IEmailProvider>();
        _xpLevel = _factory?.Find<XpLevel>();
    }

    private async Task InitServiceAfterBridgeReady()
    {
        Info("InitServiceAfterBridgeReady started");
        // The token is copied before the wait because a check may swap and dispose the source
        // meanwhile; the copy still tells whether this wait was cancelled.
        var token = _cancellationTokenSource.Token;
        await Frames.Until(() => _bridge.IsReady, token).SuppressCancellation();
        Info(
            string.Format(
                "{0} bridge is ready. CancellationToken: {1}",
                "InitServiceAfterBridgeReady",
                token.IsCancellationRequested
            )
        );
        // Suppressed cancellation lets the method run on after a cancelled wait, so without this
        // test a missing service would be logged as an error although the bridge may not be ready.
        if (token.IsCancellationRequested)
            return;
        if (_bridge.TryGetService(out ITOLVSupportService found))
            _service = found;
        else
            Error("Can't find TOLVSupportService");
    }

    public void Contact(TechSupportPlacement placement, Action? onClose)
    {
        var service = Service;
        Info(string.Format("{0}; disposed {1} service != null {2})", "Contact", _disposed, service is not null));
        if (_disposed || service is null)
            return;
        var data = new ITOLVSupportService.PageData("ru", GetExtraParamsForConfig(), error =>
            OnClosed(placement, onClose, error)
        );
        // The fatal error screen goes straight to the configured new ticket address, whatever the
        // unread count. From elsewhere, 2 unread answers open the ticket list and 0 opens the home
        // page.
        if (placement == TechSupportPlacement.FatalErrorUI)
            service.ShowCustomPage(_techSupportConf?.new_ticket_url, data);
        else if (_newTicketsAmount > 0)
            service.ShowTicketsListPage(data);
        else
            service.ShowHomePage(data);
    }

    private void OnClosed(TechSupportPlacement placement, Action? onClose, string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            // The callback travels with the event instead of running here, since the player has
            // not been helped yet: the proxy passes it to the web page, which runs it on return.
            // The unread count stays as it was.
            OnFailedContactSupport?.Invoke(placement, onClose);
            var message = "TOLVSupport show widget error: " + error;
            ExceptionHandling.SendRemoteErrorMessage(message, "", silent: false);
            Error(message);
            return;
        }
        onClose?.Invoke();
        NewTicketsAmount = 0;
    }

    public void CheckForUnread() => CheckForUnreadAsync().Forget();

    private async Task CheckForUnreadAsync()
    {
        // Dispose has already disposed the source, and cancelling it again would throw.
        if (_disposed)
            return;
        // A new source ends the wait or the pause of an earlier check, so only one loop polls.
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _cancellationTokenSource = new CancellationTokenSource();
        var source = _cancellationTokenSource;
        // The local source, not the field, is tested after the wait, because a later check may
        // have put its own source in the field by then.
        await Frames.Until(() => Service is not null, source.Token).SuppressCancellation();
        if (!source.IsCancellationRequested)
            CheckForNewTicketsInBackground(source).Forget();
    }

    private async Task CheckForNewTicketsInBackground(CancellationTokenSource source)
    {
        if (_disposed)
            return;
        if (Service is not { } service)
        {
            Error("CheckForNewTicketsInBackground can't find TOLVSupportService");
            return;
        }
        Info("CheckForNewTicketsInBackground started");
        PollingLoops++;
        // A failure that repeats at every poll (no server, a setting missing) is logged once, and again only
        // after a check went through or failed otherwise.
        string? lastError = null;
        try
        {
            while (!source.IsCancellationRequested && !_disposed)
            {
                var (count, error) = await service.CheckTicketsAsync();
                // Errors A, A, B, A are logged three times, as A, B, A; a success between two A's
                // makes the second one logged as well.
                if (string.IsNullOrEmpty(error))
                    lastError = null;
                else if (error != lastError)
                {
                    lastError = error;
                    Error("CheckForNewTicketsInBackground error: " + error);
                }
                NewTicketsAmount = count;
                // Must come before the delay: a later check may have cancelled and disposed this
                // source during the request, and reading Token from a disposed source throws.
                if (source.IsCancellationRequested)
                    break;
                await Frames.Delay(CheckDelay, source.Token);
            }
        }
        // A later check's new source ends this loop's pause: that is the loop's end, not a failure.
        catch (OperationCanceledException) when (source.IsCancellationRequested) { }
        catch (Exception e)
        {
            var message = string.Format("CheckForNewTicketsInBackground finished with error: {0}", e.Message);
            Error(message);
            ExceptionHandling.SendRemoteErrorMessage(message, "", silent: false);
        }
        finally
        {
            // Both early returns lie before the increment, so each counted loop is uncounted
            // exactly once, however it ends.
            PollingLoops--;
            Info("CheckForNewTicketsInBackground finished");
        }
    }

    private double CheckDelay => _techSupportConf?.check_unread_delay_seconds ?? DEFAULT_CHECK_UNREAD_DELAY;

    /// <summary>The player's details for the support team, as a compact JSON object of seven strings.</summary>
    public string GetExtraParamsForConfig()
    {
        // Every source may be missing, and each has a fallback, so all seven members are written
        // even before Init. Numbers use the invariant culture, so a sum of 4.5 gives "4.5" and
        // never "4,5".
        var (source, email) = _emailProvider?.GetAnyEmail() ?? (EnumEmailSource.ManualInput, "");
        var members = new (string Name, string Value)[]
        {
            ("nickname", _profileManager?.MyProfile?.Name.Value ?? ""),
            ("level", (_xpLevel?.CurrentLevel ?? 0).ToString(CultureInfo.InvariantCulture)),
            ("publicId", _player?.PublicID ?? ""),
            ("iapSource", (_paymentApi?.PaymentSourceName() ?? EnumPaymentSource.Unknown).ToString()),
            ("grossLTV", (_rfm?.GetGrossPaymentsSum() ?? 0).ToString("0.##", CultureInfo.InvariantCulture)),
            ("email", email ?? ""),
            ("auth", source.ToString()),
        };
        var text = new StringBuilder("{");
        for (var i = 0; i < members.Length; i++)
        {
            text.Append('"').Append(members[i].Name).Append("\":\"");
            AppendEscaped(text, members[i].Value);
            text.Append('"');
            // A comma follows all members but the last, as JSON allows no trailing one.
            if (i < members.Length - 1)
                text.Append(',');
        }
        return text.Append('}').ToString();
    }

    private static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (var c in value)
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case < ' ':
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(c);
                    break;
            }
    }

    /// <summary>Developer's count changes; the event follows only a real change.</summary>
    public void DevAddUnread() => NewTicketsAmount = _newTicketsAmount + 1;

    /// <summary>
    /// Stops at 0, where the setter sees no change and raises no event.
    /// </summary>
    public void DevRemoveUnread() => NewTicketsAmount = Math.Max(0, _newTicketsAmount - 1);

    public void Dispose()
    {
        if (_disposed)
            return;
        Info("Disposed");
        // Set before cancelling, so that code resumed by the cancellation already sees the object
        // as disposed.
        _disposed = true;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }

    private static void Info(string text) => Log.Info(Prefix + text);

    private static void Error(string text) => Log.Error(Prefix + text);
}
