using System.Text.Json;

namespace Orvane.Game.Accounts.VkId;

/// <summary>A record that crosses the VK ID bridge as JSON: its public fields, in declaration order.</summary>
public abstract class VkIdData
{
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The JSON text, or an empty text when it cannot be written.</summary>
    public string ToJson()
    {
        try
        {
            return JsonSerializer.Serialize(this, GetType(), Json);
        }
        catch (Exception)
        {
            return "";
        }
    }

    public override string ToString() => ToJson();
}

/// <summary>A sign-in request: the scopes asked for.</summary>
public sealed class VkIdSpec : VkIdData
{
    public List<string> scopes = [];
}

/// <summary>A VK user: the access token lives in memory only, never in the stored copy.</summary>
public sealed class VkIdToken : VkIdData
{
    public string? accessToken;
    public string? userId;
    public string? email;
}

/// <summary>An error from either side of the VK ID bridge.</summary>
public sealed class VkIdError : VkIdData
{
    /// <summary>Marks errors raised on this side of the bridge.</summary>
    public const string LocalDomain = "tirra.vkid.local";

    public long code;
    public string? domain;
    public string? description;

    public static VkIdError JsonError(long code, string description) =>
        new()
        {
            code = code,
            domain = LocalDomain,
            description = description,
        };

    public static VkIdError JsonParseError(string tag, string? json) =>
        JsonError((long)VkIdErrorCode.JsonErrorFailedToParseLocal, "Failed to parse " + tag + " JSON: " + json);

    public static VkIdError JsonSerializeError(string tag) =>
        JsonError((long)VkIdErrorCode.JsonErrorFailedToSerializeLocal, "Failed to serialize " + tag + " to JSON");
}

/// <summary>The codes of <see cref="VkIdError"/>: up to 421 from the Java side, 422 and 423 from this side.</summary>
public enum VkIdErrorCode : long
{
    SignInErrorNative = 1,
    SignOutErrorNative = 2,
    SignInErrorBusy = 3,
    SignInErrorNativeCancelled = 4,
    SignInErrorNativeFetchUser = 5,
    SignInErrorNativeNotReady = 6,
    InitErrorNative = 101,
    JsonErrorFailedToSerializeNative = 420,
    JsonErrorFailedToParseNative = 421,
    JsonErrorFailedToSerializeLocal = 422,
    JsonErrorFailedToParseLocal = 423,
}

/// <summary>Options of the VK ID start.</summary>
[Flags]
public enum VkIdInitOpts
{
    None = 0,
    EnableLogs = 1,
}

/// <summary>A VK ID answer: a user, an error, or neither when no user came back.</summary>
public delegate void VkIdSignInDelegate(VkIdToken? result, VkIdError? error);

/// <summary>The settings of the VK sign-in: the application's id and secret, and whether VK ID logs.</summary>
public sealed record VkAuthSDKConfig(string AppId, string ClientSecret, bool EnableLogs);

/// <summary>The VK ID calls the sign-in needs from the device.</summary>
public interface IVkIdPlatform
{
    /// <summary>Starts VK ID; the callback comes once, with the user VK ID restored (or none) or an error.</summary>
    void Init(string clientId, string clientSecret, VkIdInitOpts opts, VkIdSignInDelegate onLoadedLastKnownUser);

    void Shutdown();

    /// <summary>Opens the VK ID sign-in; the callback comes once, with the user or an error.</summary>
    void SignIn(string vkIdJsonSpec, VkIdSignInDelegate callback);

    void SignOut();
}
