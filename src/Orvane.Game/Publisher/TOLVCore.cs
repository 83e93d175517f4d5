using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Publisher.Tracker;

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

/// <summary>The settings of an optional module of the publisher platform, in its Java form and as a dictionary for logs.</summary>
public abstract class TOLVExternalSDKSettings
{
    public abstract Dictionary<string, object> ToDictionary();

    public abstract IJavaObject ToAndroidNative(IAndroidBridge android);

    /// <summary>The class name and the dictionary as indented JSON, as the logs show a module.</summary>
    public override string ToString() => TOLVJson.TextForm(GetType().Name, ToDictionary());
}

/// <summary>How the Google sign-in module hands back a login.</summary>
public enum LoginType
{
    TOKEN = 0,
    SERVER_AUTH_CODE = 1,
}

/// <summary>Which Google sign-in flow the module runs.</summary>
public enum SignInOptions
{
    GAMES_SIGN_IN = 0,
    SIGN_IN = 1,
    Credentials = 2,
    AuthorizeClient = 3,
}

/// <summary>Google sign-in module settings: the game's OAuth client id and the sign-in flow.</summary>
public sealed class TOLVGoogleSignInParams(string clientId) : TOLVExternalSDKSettings
{
    private const string ParamsClass = "lanes.dun.tolv.authentication.google.signin.TOLVGoogleSignInParams";

    public string ClientIdentifier { get; } = clientId;

    public LoginType TypeOfLogin => LoginType.TOKEN;

    public SignInOptions OptionsOfSignIn { get; set; } = SignInOptions.GAMES_SIGN_IN;

    public override Dictionary<string, object> ToDictionary() =>
        new()
        {
            ["clientIdentifier"] = ClientIdentifier,
            ["loginType"] = TypeOfLogin.ToString(),
            ["signInOptions"] = OptionsOfSignIn.ToString(),
        };

    public override IJavaObject ToAndroidNative(IAndroidBridge android)
    {
        var native = android.CallStatic<IJavaObject>(ParamsClass, "init", ClientIdentifier);
        using var loginType = android.GetStaticObject(
            ParamsClass + "$LoginType",
            TypeOfLogin == LoginType.TOKEN ? "TOKEN" : "SERVER_AUTH_CODE"
        );
        using var options = android.GetStaticObject(ParamsClass + "$SignInOptions", NativeOptionsName(OptionsOfSignIn));
        native.Call("setLoginType", loginType);
        native.Call("setSignInOptions", options);
        return native;
    }

    public static string NativeOptionsName(SignInOptions options) =>
        options switch
        {
            SignInOptions.GAMES_SIGN_IN => "GAMES_SIGN_IN",
            SignInOptions.SIGN_IN => "SIGN_IN",
            SignInOptions.AuthorizeClient => "AUTHORIZE_CLIENT",
            _ => "CREDENTIALS",
        };
}

/// <summary>Support widget module settings: the host of the support system.</summary>
public sealed class TOLVDunmereSupportParams(string host) : TOLVExternalSDKSettings
{
    public string Host { get; } = host;

    public override Dictionary<string, object> ToDictionary() => new() { ["host"] = Host ?? "" };

    public override IJavaObject ToAndroidNative(IAndroidBridge android)
    {
        var native = android.New("lanes.dun.tolv.support.TOLVDunmereSupportParams");
        native.Call("setHost", Host);
        return native;
    }
}

/// <summary>Hears the server data the publisher platform loads at its start.</summary>
public interface ITOLVServerDataDelegate
{
    void OnServerDataLoaded(string jsonString);
}

/// <summary>The publisher platform itself, as the bridge starts it: its service, users and device singletons.</summary>
public interface ITOLVCore
{
    void SetHost(string host);

    /// <summary>Starts the platform; an argument error when no distribution platform is set.</summary>
    void Initialize(
        TOLVServiceParams parameters,
        IReadOnlyList<TOLVExternalSDKSettings> external,
        ITOLVServerDataDelegate listener
    );

    bool IsInitialized();

    void SetUserId(string userId);

    /// <summary>The platform's data-warehouse tracker.</summary>
    ITOLVTracker Tracker { get; }

    /// <summary>The platform's support widget module.</summary>
    TOLVDunmereSupport Support { get; }

    /// <summary>The platform's device singleton, null where there is none; the game calls nothing on it.</summary>
    object? Device { get; }

    /// <summary>The platform's Google sign-in module, null where it has none.</summary>
    Authentication.TOLVAuthentication? GoogleSignIn { get; }

    /// <summary>The Java side, for the modules that prepare it themselves; null off Android.</summary>
    IAndroidBridge? Android { get; }
}

/// <summary>
/// The publisher platform on a device without its phone library. It starts, so that the game's consumers find their
/// services, but it loads no server data: its tracker hands its events to the game's analytics pipeline, and its support widget
/// answers every page with a "not available" error unless a test form stands in for it, as the Google sign-in
/// module is there only as a test form.
/// </summary>
public sealed class LocalTOLVCore(
    TOLVDunmereSupport? support = null,
    Authentication.TOLVAuthentication? googleSignIn = null,
    IRecordPipeline? records = null
) : ITOLVCore
{
    private static readonly TaggedLogger _log = new("TOLVBridge", true);
    private bool _initialized;

    public ITOLVTracker Tracker { get; } = new PipelineTOLVTracker(records ?? new NoRecordPipeline());

    /// <summary>The support module: a test form where one is given, else one that answers "not available".</summary>
    public TOLVDunmereSupport Support { get; } = support ?? new LocalDunmereSupport();

    /// <summary>A test form of the Google sign-in module where one is given; none otherwise.</summary>
    public Authentication.TOLVAuthentication? GoogleSignIn { get; } = googleSignIn;

    public object? Device => null;

    public IAndroidBridge? Android => null;

    public void SetHost(string host) => _log.Debug("Local publisher platform: host '" + host + "' is not contacted");

    public void Initialize(
        TOLVServiceParams parameters,
        IReadOnlyList<TOLVExternalSDKSettings> external,
        ITOLVServerDataDelegate listener
    )
    {
        _log.Info(
            "The publisher platform is not available on this device: "
                + external.Count
                + " modules configured, nothing is sent"
        );
        _initialized = true;
    }

    public bool IsInitialized() => _initialized;

    public void SetUserId(string userId) => _log.Debug("Local publisher platform: the player id stays on this device");
}

/// <summary>The JSON forms the publisher platform's records write for logs and error texts.</summary>
public static class TOLVJson
{
    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true };

    /// <summary>"Name: \n {json}" with the dictionary as JSON indented by two spaces.</summary>
    public static string TextForm(string name, IReadOnlyDictionary<string, object> dictionary) =>
        string.Format("{0}: \n {1}", name, JsonSerializer.Serialize(dictionary, Pretty));
}
