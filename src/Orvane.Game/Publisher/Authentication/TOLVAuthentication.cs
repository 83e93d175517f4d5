using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Publisher.Authentication;

/// <summary>A user of a sign-in network as the publisher platform's authentication module hands it out.</summary>
public sealed class TOLVAuthenticationUser
{
    public string? OriginalAvatarUrl;
    public string? SmallAvatarUrl;
    public string? NormalAvatarUrl;
    public string? BigAvatarUrl;
    public string? UserId;
    public string? NickName;
    public string? FullName;
    public string? FirstName;
    public string? LastName;
    public string? MiddleName;
    public (int Day, int Month, int Year) BirthDate;
    public string? Location;
    public string? Gender;
    public string? Email;
    public string? SocialId;
    public Dictionary<string, string> OptionalParams = [];

    /// <summary>The user as log lines may show it: its network and whether it has an id and an e-mail.</summary>
    public override string ToString() =>
        "TOLVAuthenticationUser(" + SocialId + ", " + Accounts.AccountLog.Account(UserId, Email) + ")";
}

/// <summary>The access token of a sign-in; its text form never shows the token.</summary>
public sealed class TOLVAuthenticationAccessToken
{
    public string? AccessToken;
    public string? TokenSecret;
    public double ExpirationDate;
    public List<string> AuthorizedScopes = [];
    public Dictionary<string, string> OptionalParams = [];
    public string? SocialId;

    public override string ToString() =>
        "TOLVAuthenticationAccessToken(" + SocialId + ", " + AuthorizedScopes.Count + " scopes)";
}

/// <summary>What a login delivers: the user and the access token, each possibly missing.</summary>
public sealed class TOLVAuthenticationCredential
{
    public string? UserIdentifier;
    public TOLVAuthenticationUser? User;
    public TOLVAuthenticationAccessToken? AccessToken;
    public string? SocialId;
}

/// <summary>
/// A sign-in network's module of the publisher platform. Each request calls its handler once, on the frame loop,
/// with a result, an error, or neither.
/// </summary>
public abstract class TOLVAuthentication
{
    public abstract void Login(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler);

    public abstract void Login(
        List<string> requestedScopes,
        Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler
    );

    public abstract void Logout();

    public abstract bool IsLoggedIn();

    public abstract void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> completionHandler);
}

/// <summary>The publisher platform's Google sign-in module, as the game reaches it.</summary>
public static class TOLVAuthenticationGoogleSignIn
{
    /// <summary>The network identifier of the module.</summary>
    public const string SocialID = "google_sign_in";
}

/// <summary>
/// The Google sign-in module over the platform's Android library: the module object is fetched once, and its
/// callbacks come back on the frame loop through the platform's dispatcher.
/// </summary>
public sealed class TOLVAuthenticationGoogleSignInAndroid(IAndroidBridge android) : TOLVAuthentication
{
    private const string ModuleClass = "lanes.dun.tolv.authentication.google.signin.TOLVGoogleSignIn";
    private const string LoginCallback = "lanes.dun.tolv.authentication.TOLVLoginCallback";
    private const string UserCallback = "lanes.dun.tolv.authentication.TOLVGetUserCallback";

    private IJavaObject? _native;

    private IJavaObject Native => _native ??= android.CallStatic<IJavaObject>(ModuleClass, "getInstance");

    public override void Login(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler) =>
        Login([], completionHandler);

    public override void Login(
        List<string> requestedScopes,
        Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler
    )
    {
        using var activity = android.CurrentActivity;
        using var scopes = android.New("java.util.ArrayList");
        foreach (var scope in requestedScopes)
            scopes.Call("add", scope);
        var proxy = android.Proxy(LoginCallback, (method, args) =>
        {
            var (result, error) = Arguments(args);
            var credential = method == "onResult" && result is not null ? Credential(result) : null;
            TOLVDoOnMainThread.Instance.Execute(() => completionHandler(credential, error));
            return null;
        });
        Native.Call("login", activity, scopes, proxy);
    }

    public override void Logout() => Native.Call("logout");

    public override bool IsLoggedIn() => Native.Call<bool>("isLoggedIn");

    public override void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> completionHandler)
    {
        var proxy = android.Proxy(UserCallback, (method, args) =>
        {
            var (result, error) = Arguments(args);
            var user = method == "onResult" && result is not null ? User(result) : null;
            TOLVDoOnMainThread.Instance.Execute(() => completionHandler(user, error));
            return null;
        });
        Native.Call("getCurrentUser", proxy);
    }

    private static (IJavaObject? Result, TOLVError? Error) Arguments(IReadOnlyList<object?> args) =>
        (
            args.Count > 0 ? args[0] as IJavaObject : null,
            TOLVError.FromNative(args.Count > 1 ? args[1] as IJavaObject : null)
        );

    private static TOLVAuthenticationCredential Credential(IJavaObject native)
    {
        using var user = native.Call<IJavaObject>("getUser");
        using var token = native.Call<IJavaObject>("getAccessToken");
        return new TOLVAuthenticationCredential
        {
            UserIdentifier = native.Call<string>("getUserIdentifier"),
            User = user is null ? null : User(user),
            AccessToken = token is null
                ? null
                : new TOLVAuthenticationAccessToken
                {
                    AccessToken = token.Call<string>("getAccessToken"),
                    SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
                },
            SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
        };
    }

    private static TOLVAuthenticationUser User(IJavaObject native) =>
        new()
        {
            UserId = native.Call<string>("getUserId"),
            Email = native.Call<string>("getEmail"),
            NickName = native.Call<string>("getNickName"),
            SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
        };
}
