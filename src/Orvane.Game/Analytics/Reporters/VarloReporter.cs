/*
 * Connects the game to an install-tracking library on phones: registrations and logins go out, and
 * an attribution's deep link comes back to the attribution handler. VarloReporter reaches the
 * library through a bridge it makes in Initialize; until then, and on any other platform, the
 * bridge is null and nothing is sent. VarloBridgeMobile passes calls straight on, adding only the
 * launch settings and an empty string for a missing instance id. Where IsEnabled is false,
 * Initialize does nothing and events are ignored.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Game.Analytics.Attribution;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>
/// The install tracker's library as the game calls it; phones only. A build without it binds a form that says it is
/// not available.
/// </summary>
public interface IVarloSdk
{
    void SetLaunchTimeout(int timeout);

    void SetDebugMode(bool debug);

    void Init(string sdkKey);

    void SetCustomUserId(string id);

    void TrackRegistrationEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters);

    void TrackLoginEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters);

    void TrackEvent(string name, Dictionary<string, string>? parameters);

    string GetInstanceId();

    /// <summary>Calls back with the deep link of the install's attribution, when there is one.</summary>
    void SetAttributionListener(Action<string?> onAttribution);
}

/// <summary>The install tracker reporter's bridge.</summary>
public interface IVarloBridge
{
    string GetInstanceId();

    void SetAttributionListener(Action<string?> callback);

    void Init(string sdkKey);

    void SetCustomUserId(string id);

    void TrackRegistrationEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters);

    void TrackLoginEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters);

    void TrackEvent(string name, Dictionary<string, string>? parameters);
}

/// <summary>The install tracker on a phone: its launch time-out and debug mode set once.</summary>
public sealed class VarloBridgeMobile : IVarloBridge
{
    private readonly IVarloSdk _sdk;

    /// <summary>
    /// The launch settings are applied on construction, so they reach the library before Init,
    /// which can only be called on a finished bridge.
    /// </summary>
    public VarloBridgeMobile(IVarloSdk sdk)
    {
        _sdk = sdk;
        _sdk.SetLaunchTimeout(600);
        _sdk.SetDebugMode(true);
    }

    public string GetInstanceId() => _sdk.GetInstanceId() ?? "";

    public void SetAttributionListener(Action<string?> callback) => _sdk.SetAttributionListener(callback);

    public void Init(string sdkKey) => _sdk.Init(sdkKey);

    public void SetCustomUserId(string id) => _sdk.SetCustomUserId(id);

    public void TrackRegistrationEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters) =>
        _sdk.TrackRegistrationEvent(userId, vkConnectId, parameters);

    public void TrackLoginEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters) =>
        _sdk.TrackLoginEvent(userId, vkConnectId, parameters);

    public void TrackEvent(string name, Dictionary<string, string>? parameters) => _sdk.TrackEvent(name, parameters);
}

/// <summary>Reports registration and login to the install tracker and passes its attribution link on; phones only.</summary>
public sealed class VarloReporter : AnalyticsReporter
{
    private readonly IAttributionHandler _attributionHandler;
    private readonly IVarloSdk _sdk;
    private readonly Func<bool> _onPhone;
    private IVarloBridge? _bridge;

    public VarloReporter(
        IAnalyticsPlayerProfile player,
        IAttributionHandler attributionHandler,
        IVarloSdk sdk,
        Func<bool>? onPhone = null
    )
        : base(player)
    {
        _attributionHandler = attributionHandler;
        _sdk = sdk;
        // A caller can supply its own phone check; without one the platform is asked. Neither
        // overrides IsEnabled, which still refuses the editor and an empty key.
        _onPhone = onPhone ?? (() => Platform.IsAndroid() || Platform.IsiOS());
        // Without a key, or in the editor, Initialize returns at once and the reporter never
        // starts, so early events are not kept for it.
        Accumulate = IsEnabled();
    }

    public static bool IsEnabled() => !Platform.IsEditor() && Settings.VARLO_SDK_KEY.Length > 0;

    /// <summary>
    /// Gives an empty string while there is no bridge, so it can be called before Initialize.
    /// </summary>
    public string GetInstanceId() => _bridge?.GetInstanceId() ?? "";

    public override void Initialize()
    {
        if (!IsEnabled() || IsInitialized())
            return;
        if (!_onPhone())
        {
            Logger.Error("Varlo is not supported on this platform.");
            // It never starts here: events held for it would pile up for the whole session.
            StopKeeping();
            return;
        }
        _bridge = new VarloBridgeMobile(_sdk);
        if (TryGetPlayerId(out var id))
            _bridge.SetCustomUserId(id);
        _bridge.Init(Settings.VARLO_SDK_KEY);
        _bridge.SetAttributionListener(link =>
        {
            if (!string.IsNullOrEmpty(link))
                _attributionHandler.SetAttributionInfo(link, EnumUACampaignInfoSource.Varlo);
        });
        TrackLogin();
        // Comes last, once the bridge is set and started, because OnHandleEvent drops whatever
        // arrives while the bridge is null.
        Initialized();
    }

    protected override void OnHandleEvent(AnalyticsEvent e)
    {
        if (!IsEnabled() || _bridge is null || e is not PlayerRegistered registered)
            return;
        Logger.Debug("Handle registration, id={0}", registered.assigned_player_id);
        // The id comes from the event itself, while the login that follows asks for the player's
        // id again and is left out if there is none yet.
        _bridge.TrackRegistrationEvent(registered.assigned_player_id.ToString(CultureInfo.InvariantCulture), "", null);
        TrackLogin();
    }

    private void TrackLogin()
    {
        if (!TryGetPlayerId(out var id))
            return;
        // Both callers make sure of the bridge: Initialize has just set it, and OnHandleEvent has
        // checked it for null.
        _bridge!.TrackLoginEvent(id, "", null);
        Logger.Debug("Handle login, id=" + id);
    }
}
