/*
 * Drives the publisher's Android service through calls on the Java bridge, and owns the tracker
 * and support objects built over that same bridge. Initialize turns the managed parameters and
 * external SDK settings into Java objects, then passes them to the service with a proxy for its
 * server data callback. That answer comes back as JSON text through the main-thread dispatcher to
 * the listener. SetHost and SetUserId fetch their Java singleton anew on each call, while the
 * device object is kept after its first use.
 */
using Orvane.Engine;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Publisher.Tracker;

namespace Orvane.Game.Publisher.Android;

/// <summary>The publisher platform over its Android library, reached through the engine's Java bridge.</summary>
public sealed class AndroidTOLVCore : ITOLVCore
{
    private const string ServiceClass = "lanes.dun.tolv.TOLVService";
    private const string ParamsClass = "lanes.dun.tolv.TOLVServiceParams";
    private const string UsersClass = "lanes.dun.tolv.TOLVUsers";
    private const string DeviceClass = "lanes.dun.tolv.TOLVDevice";
    /// <summary>
    /// The dollar sign is Java's binary name form for a nested type, here TOLVServerDataDelegate
    /// inside TOLVServerData; a dot there would not resolve by class name.
    /// </summary>
    private const string ServerDataDelegate = "lanes.dun.tolv.TOLVServerData$TOLVServerDataDelegate";

    private readonly IAndroidBridge _android;
    /// <summary>
    /// Set only after the native service call returns, so an exception in Initialize leaves it
    /// false; it does not mean that server data has arrived.
    /// </summary>
    private bool _initialized;
    private IJavaObject? _device;

    public AndroidTOLVCore(IAndroidBridge android)
    {
        _android = android;
        Tracker = new AndroidTOLVTracker(android);
        Support = new TOLVDunmereSupportAndroid(android);
        // Creating the service readies the dispatcher its callbacks come back through.
        TOLVDoOnMainThread.Instance.Execute(() => { });
    }

    public ITOLVTracker Tracker { get; }

    public TOLVDunmereSupport Support { get; }

    public void SetHost(string host)
    {
        using var service = _android.CallStatic<IJavaObject>(ServiceClass, "getInstance");
        service.Call("setHost", host);
    }

    public void Initialize(
        TOLVServiceParams parameters,
        IReadOnlyList<TOLVExternalSDKSettings> external,
        ITOLVServerDataDelegate listener
    )
    {
        // Checked before any Java object is made, so a missing platform throws with nothing to
        // release.
        if (parameters.AndroidExtraOptions.Platform is not { } platform)
            throw new ArgumentException("AndroidExtraOptions.Platform cannot be null");
        using var nativeParams = NativeParams(parameters, platform);
        using var externalList = _android.New("java.util.ArrayList");
        foreach (var setting in external)
        {
            // Disposing the wrapper after each pass is possible because the Java list holds its
            // own reference to the element.
            using var native = setting.ToAndroidNative(_android);
            externalList.Call("add", native);
        }
        var proxy = _android.Proxy(ServerDataDelegate, (method, args) =>
        {
            // Any other callback method, or a first argument that is not a Java object, is ignored
            // and the listener hears nothing.
            if (method == "loadServerDataDidFinished" && args.Count > 0 && args[0] is IJavaObject data)
            {
                // The text is read inside the callback, so only a managed string, not the Java
                // object, crosses to the dispatcher.
                var json = data.Call<string>("asJsonString");
                TOLVDoOnMainThread.Instance.Execute(() => listener.OnServerDataLoaded(json));
            }
            return null;
        });
        using var activity = _android.CurrentActivity;
        _android.CallStatic(ServiceClass, "service", activity, nativeParams, externalList, proxy);
        _initialized = true;
    }

    public bool IsInitialized() => _initialized;

    public void SetUserId(string userId)
    {
        using var users = _android.CallStatic<IJavaObject>(UsersClass, "getInstance");
        users.Call("setUserId", userId);
    }

    public Authentication.TOLVAuthentication? GoogleSignIn =>
        Authentication.TOLVAuthenticationGoogleSignInImpl.getInstance(_android);

    public object? Device => _device ??= _android.CallStatic<IJavaObject>(DeviceClass, "getInstance");

    public IAndroidBridge? Android => _android;

    /// <summary>
    /// The caller owns the returned object; Initialize releases it with its using declaration.
    /// </summary>
    private IJavaObject NativeParams(TOLVServiceParams p, TOLVPlatformAndroid platform)
    {
        var options = p.AndroidExtraOptions;
        var native = _android.CallStatic<IJavaObject>(ParamsClass, "init", p.AppId, p.AppSecret, (int)platform);
        native.Call("setDebuggable", p.Debug);
        native.Call("setTestDevice", p.TestDevice);
        native.Call("setCrashReportEnabled", p.CrashReportEnabled);
        native.Call("setPushIcon", options.PushIcon);
        native.Call("setPushIconLarge", options.PushLargeIcon);
        native.Call("setDeferredPushStart", options.DeferredPushStart);
        native.Call("setClearNotificationTrayEnabled", options.ShouldClearNotificationsTray);
        native.Call("setBillingSubstitution", p.BankSubstitution);
        native.Call("setUserAnonymizationEnabled", p.UserAnonymization);
        native.Call("setAutomaticPaymentTracking", p.AutomaticPaymentTracking);
        native.Call("setBillingVersionAtFirstRun", p.BankVersionAtFirstRun);
        return native;
    }
}
