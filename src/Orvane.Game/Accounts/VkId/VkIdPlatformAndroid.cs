using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Absent;
using Orvane.Game.Sdk;

namespace Orvane.Game.Accounts;

/// <summary>A Java class of the game's Android library, reached through the host's bridge to Java.</summary>
public interface IVkIdJavaClass : IDisposable
{
    void CallStatic(string method, params object?[] args);
}

/// <summary>
/// VK ID on Android, through the game's own Java bridge class. A phone host hands in the way to open Java classes;
/// without one (every desktop run) VK ID is reported as not available.
/// </summary>
public sealed class VkIdPlatformAndroid : IVkIdPlatform
{
    public const string BridgeClass = "com.zembrook.utils.VKIDAuthBridge";
    public const string ProxyInterface = "com.zembrook.utils.VKIDAuthBridge$IVkIdProxy";

    private static readonly TaggedLogger _log = new("VkIdPlatformAndroid", true);

    private readonly Func<string, IVkIdJavaClass> _openClass;
    private readonly ISdkLoop _loop;
    private IVkIdJavaClass? _vkIdClass;
    private VkIdSignInProxy? _signInProxy;

    public VkIdPlatformAndroid(Func<string, IVkIdJavaClass> openClass, ISdkLoop loop)
    {
        _openClass = openClass;
        _loop = loop;
    }

    /// <summary>Set by a phone host that can open Java classes; none in a desktop build.</summary>
    public static Func<string, IVkIdJavaClass>? JavaClasses { get; set; }

    public static IVkIdPlatform CreateOrUnavailable(ISdkLoop loop) =>
        Platform.IsAndroid() && JavaClasses is { } open
            ? new VkIdPlatformAndroid(open, loop)
            : new AbsentVkIdPlatform();

    public void Init(string clientId, string clientSecret, VkIdInitOpts opts, VkIdSignInDelegate onLoadedLastKnownUser)
    {
        _vkIdClass = _openClass(BridgeClass);
        var logs = opts.HasFlag(VkIdInitOpts.EnableLogs);
        _log.Enable(logs);
        _vkIdClass.CallStatic("init", logs, new VkIdSignInProxy(_loop) { Delegate = onLoadedLastKnownUser });
    }

    public void SignIn(string vkIdJsonSpec, VkIdSignInDelegate callback)
    {
        _signInProxy ??= new VkIdSignInProxy(_loop);
        _signInProxy.Delegate = callback;
        Class().CallStatic("signIn", vkIdJsonSpec, _signInProxy);
    }

    public void SignOut() => Class().CallStatic("signOut", [null]);

    public void Shutdown()
    {
        _vkIdClass?.Dispose();
        _vkIdClass = null;
        _signInProxy = null;
    }

    private IVkIdJavaClass Class() => _vkIdClass ??= _openClass(BridgeClass);

    /// <summary>
    /// The Java side's callback object: parses what it is handed and delivers it on the loop, once per delegate.
    /// </summary>
    public sealed class VkIdSignInProxy(ISdkLoop loop)
    {
        public VkIdSignInDelegate? Delegate;

        public string JavaInterface => ProxyInterface;

        public void onSuccess(string? resultJson)
        {
            VkIdToken? token;
            try
            {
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
                Delegate = null;
                callback?.Invoke(token, error);
            });
    }
}
