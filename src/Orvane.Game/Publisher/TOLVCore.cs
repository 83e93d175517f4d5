using Orvane.Core;

namespace Orvane.Game.Publisher;

/// <summary>The platform the publisher's services run for.</summary>
public enum TOLVPlatformAndroid
{
    Amazon = 0,
    Android = 1,
    Huawei = 2,
    Samsung = 3,
    FacebookCloud = 4,
    RStore = 5,
    Onestore = 6,
    Catappult = 7,
}

/// <summary>Android-only options of the publisher platform's start.</summary>
public sealed class AndroidExtraOptions
{
    public string PushIcon = "";
    public string PushLargeIcon = "";
    public bool DeferredPushStart;
    public bool ShouldClearNotificationsTray = true;
    public TOLVPlatformAndroid? Platform;
}

/// <summary>The parameters of the publisher platform's start.</summary>
public sealed class TOLVServiceParams(string appId, string appSecret)
{
    public string AppId = appId;
    public string AppSecret = appSecret;
    public bool Debug;
    public bool TestDevice;
    public bool CrashReportEnabled;
    public bool LocationTrackingEnabled;
    public bool UserAnonymization;
    public string BankSubstitution = "";
    public bool AutomaticPaymentTracking = true;
    public int BankVersionAtFirstRun = 1;
    public AndroidExtraOptions AndroidExtraOptions = new();
}

/// <summary>The settings of an optional module of the publisher platform.</summary>
public abstract class TOLVExternalSDKSettings
{
    public abstract Dictionary<string, object> ToDictionary();
}

/// <summary>Google sign-in module settings.</summary>
public sealed class TOLVGoogleSignInParams(string clientId) : TOLVExternalSDKSettings
{
    public string ClientId { get; } = clientId;

    public string SignInOptions { get; } = "AUTHORIZE_CLIENT";

    public override Dictionary<string, object> ToDictionary() =>
        new() { ["clientIdentifier"] = ClientId, ["signInOptions"] = SignInOptions };
}

/// <summary>Support widget module settings.</summary>
public sealed class TOLVDunmereSupportParams(string host) : TOLVExternalSDKSettings
{
    public string Host { get; } = host;

    public override Dictionary<string, object> ToDictionary() => new() { ["host"] = Host };
}

/// <summary>Hears the server data the publisher platform loads at its start.</summary>
public interface ITOLVServerDataDelegate
{
    void OnServerDataLoaded(string jsonString);
}

/// <summary>The publisher platform itself, as the bridge starts it.</summary>
public interface ITOLVCore
{
    void SetHost(string host);

    void Initialize(
        TOLVServiceParams parameters,
        IReadOnlyList<TOLVExternalSDKSettings> external,
        ITOLVServerDataDelegate listener
    );

    bool IsInitialized();

    void SetUserId(string userId);
}

/// <summary>
/// The publisher platform on the desktop, where its phone library does not exist: it starts at once, loads no
/// server data and sends nothing anywhere.
/// </summary>
public sealed class LocalTOLVCore : ITOLVCore
{
    private static readonly TaggedLogger _log = new("TOLVBridge", true);
    private bool _initialized;

    public void SetHost(string host) => _log.Debug("Local publisher platform: host '" + host + "' is not contacted");

    public void Initialize(
        TOLVServiceParams parameters,
        IReadOnlyList<TOLVExternalSDKSettings> external,
        ITOLVServerDataDelegate listener
    )
    {
        _log.Info(
            "The publisher platform is local on this device: " + external.Count + " modules configured, nothing is sent"
        );
        _initialized = true;
    }

    public bool IsInitialized() => _initialized;

    public void SetUserId(string userId) { }
}
