/*
 * Carries VK ID calls to a Java class over the Android bridge and brings the answers back as C#
 * callbacks. Init and SignIn put the caller's delegate into a VkIdSignInProxy, whose Java object
 * forwards onSuccess or onFailure with a JSON text. The proxy parses that text and posts the
 * outcome to the ISdkLoop, where the delegate is cleared and then invoked. Init makes a proxy of
 * its own, while sign-ins share one until Shutdown lets it go.
 */
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Absent;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Sdk;

namespace Orvane.Game.Accounts.VkId;

/// <summary>VK ID on Android, through the game's own Java bridge class over the host's bridge to Java.</summary>
public sealed class VkIdPlatformAndroid : IVkIdPlatform
{
    public const string BridgeClass = "com.zembrook.utils.VKIDAuthBridge";
    /// <summary>
    /// Java's binary names join a nested type to its outer class with a dollar sign, not a dot.
    /// </summary>
    public const string ProxyInterface = "com.zembrook.utils.VKIDAuthBridge$IVkIdProxy";

    private static readonly TaggedLogger _log = new("VkIdPlatformAndroid", true);

    private readonly IAndroidBridge _bridge;
    private readonly ISdkLoop _loop;
    private VkIdSignInProxy? _signInProxy;

    public VkIdPlatformAndroid(IAndroidBridge bridge, ISdkLoop loop)
    {
        _bridge = bridge;
        _loop = loop;
    }

    /// <summary>The Android form when the host has a bridge to Java; otherwise VK ID is not available.</summary>
    public static IVkIdPlatform CreateOrAbsent(ISdkLoop loop) =>
        Platform.IsAndroid() && AndroidBridge.Current is { } bridge
            ? new VkIdPlatformAndroid(bridge, loop)
            : new AbsentVkIdPlatform();

    public void Init(string clientId, string clientSecret, VkIdInitOpts opts, VkIdSignInDelegate onLoadedLastKnownUser)
    {
        var logs = opts.HasFlag(VkIdInitOpts.EnableLogs);
        _log.Enable(logs);
        // A separate proxy keeps this callback apart from the sign-in one: a SignIn made before
        // Java answers init does not overwrite it.
        var proxy = new VkIdSignInProxy(_loop) { Delegate = onLoadedLastKnownUser };
        _bridge.CallStatic(BridgeClass, "init", logs, proxy.ToJava(_bridge));
    }

    public void SignIn(string vkIdJsonSpec, VkIdSignInDelegate callback)
    {
        _signInProxy ??= new VkIdSignInProxy(_loop);
        // The shared proxy has room for one callback, so a new sign-in takes the place of one
        // still waiting.
        _signInProxy.Delegate = callback;
        _bridge.CallStatic(BridgeClass, "signIn", vkIdJsonSpec, _signInProxy.ToJava(_bridge));
    }

    public void SignOut() => _bridge.CallStatic(BridgeClass, "signOut", [null]);

    public void Shutdown() => _signInProxy = null;

    /// <summary>
    /// The Java side's callback object: parses what it is handed and delivers it on the loop, once per delegate.
    /// </summary>
    public sealed class VkIdSignInProxy(ISdkLoop loop)
    {
        private IJavaObject? _java;

        public VkIdSignInDelegate? Delegate;

        /// <summary>The Java object that implements the callback interface and forwards to this proxy.</summary>
        public IJavaObject ToJava(IAndroidBridge bridge) => _java ??= bridge.Proxy(ProxyInterface, (method, args) =>
            {
                var json = args.Count > 0 ? args[0] as string : null;
                if (method == "onSuccess")
                    onSuccess(json);
                else if (method == "onFailure")
                    onFailure(json);
                return null;
            });

        public void onSuccess(string? resultJson)
        {
            VkIdToken? token;
            try
            {
                // An empty text is no parse error: it delivers null for both token and error,
                // which VkSignInAuthSDKAdapter turns into its "no VkIdToken returned" failure.
                token = string.IsNullOrEmpty(resultJson)
                    ? null
                    : JsonSerializer.Deserialize<VkIdToken>(resultJson, VkIdData.Json);
            }
            catch (Exception)
            {
                Complete(null, VkIdError.JsonParseError("SignIn", resultJson));
                return;
            }
            Complete(token, null);
        }

        public void onFailure(string? errorJson)
        {
            VkIdError? error;
            try
            {
                error = string.IsNullOrEmpty(errorJson)
                    ? null
                    : JsonSerializer.Deserialize<VkIdError>(errorJson, VkIdData.Json);
            }
            catch (Exception)
            {
                Complete(null, VkIdError.JsonParseError("SignIn", errorJson));
                return;
            }
            Complete(null, error);
        }

        private void Complete(VkIdToken? token, VkIdError? error) =>
            loop.Post(() =>
            {
                var callback = Delegate;
                // Cleared before the call, so a second answer from Java finds null and does
                // nothing, and a callback that starts another sign-in keeps the delegate it has
                // just set.
                Delegate = null;
                callback?.Invoke(token, error);
            });
    }
}
