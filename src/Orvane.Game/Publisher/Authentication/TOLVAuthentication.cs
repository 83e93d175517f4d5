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

/// <summary>The authentication interface of one sign-in network of the publisher platform.</summary>
public interface ITOLVAuthenticationGoogleSignIn
{
    void Login(Action<TOLVAuthenticationCredential?, TOLVError?> handler);

    void Login(List<string> requestedScopes, Action<TOLVAuthenticationCredential?, TOLVError?> handler);

    void Logout();

    void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> handler);

    bool IsLoggedIn();
}

/// <summary>The publisher platform's Google sign-in module, as the game reaches it.</summary>
public static class TOLVAuthenticationGoogleSignIn
{
    /// <summary>The network identifier of the module.</summary>
    public const string SocialID = "google_sign_in";

    /// <summary>The module over the platform's Android library.</summary>
    public static ITOLVAuthenticationGoogleSignIn Instance(IAndroidBridge android) =>
        TOLVAuthenticationGoogleSignInImpl.getInstance(android);
}

/// <summary>
/// The Google sign-in module on Android: the native module object, fetched once, behind the platform's sign-in
/// adapter, to which every call is forwarded unchanged; its games-services adapter is held, and the game calls none
/// of its operations.
/// </summary>
public sealed class TOLVAuthenticationGoogleSignInImpl : TOLVAuthentication, ITOLVAuthenticationGoogleSignIn
{
    public const string ModuleClass = "lanes.dun.tolv.authentication.google.signin.TOLVGoogleSignIn";

    private static readonly Lock LockSelf = new();
    private static TOLVAuthenticationGoogleSignInImpl? _self;

    private readonly TOLVAuthenticationBaseClassAndroid _baseAuthClass;
    private readonly TOLVAuthenticationGamesBaseAndroid _gamesProtocolClass;

    public TOLVAuthenticationGoogleSignInImpl(IAndroidBridge android)
    {
        var native = android.CallStatic<IJavaObject>(ModuleClass, "getInstance");
        _baseAuthClass = new TOLVAuthenticationBaseClassAndroid(android, native, SocialIdentifier);
        _gamesProtocolClass = new TOLVAuthenticationGamesBaseAndroid(native, SocialIdentifier);
    }

    public string SocialIdentifier => TOLVAuthenticationGoogleSignIn.SocialID;

    /// <summary>The one module of the process, made on first use.</summary>
    public static TOLVAuthenticationGoogleSignInImpl getInstance(IAndroidBridge android)
    {
        if (_self is { } made)
            return made;
        lock (LockSelf)
            return _self ??= new TOLVAuthenticationGoogleSignInImpl(android);
    }

    public override void Login(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler) =>
        _baseAuthClass.Login(completionHandler);

    public override void Login(
        List<string> requestedScopes,
        Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler
    ) => _baseAuthClass.Login(requestedScopes, completionHandler);

    public override void Logout() => _baseAuthClass.Logout();

    public override bool IsLoggedIn() => _baseAuthClass.IsLoggedIn();

    public override void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> completionHandler) =>
        _baseAuthClass.GetCurrentUser(completionHandler);
}

/// <summary>The games-services side of a sign-in module; held for the module, no operation of it is called.</summary>
public sealed class TOLVAuthenticationGamesBaseAndroid(IJavaObject nativeObject, string network)
{
    public IJavaObject nativeObject { get; } = nativeObject;

    public string network { get; } = network;
}

/// <summary>
/// A sign-in module's Android adapter: it calls the native module and brings every callback back to the frame loop
/// through the platform's dispatcher, a native error turned into a <see cref="TOLVError"/> there.
/// </summary>
public sealed class TOLVAuthenticationBaseClassAndroid(IAndroidBridge android, IJavaObject nativeObject, string network)
{
    public const string LoginCallback = "lanes.dun.tolv.authentication.TOLVLoginCallback";
    public const string UserCallback = "lanes.dun.tolv.authentication.TOLVGetUserCallback";

    public IJavaObject nativeObject { get; } = nativeObject;

    public string network { get; } = network;

    public void Login(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler)
    {
        using var activity = android.CurrentActivity;
        nativeObject.Call("login", activity, LoginProxy(completionHandler));
    }

    public void Login(List<string> requestedScopes, Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler)
    {
        using var activity = android.CurrentActivity;
        using var scopes = android.New("java.util.ArrayList");
        foreach (var scope in requestedScopes)
            scopes.Call("add", scope);
        nativeObject.Call("login", activity, scopes, LoginProxy(completionHandler));
    }

    public void Logout() => nativeObject.Call("logout");

    public bool IsLoggedIn() => nativeObject.Call<bool>("isLoggedIn");

    public void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> completionHandler) =>
        nativeObject.Call("getCurrentUser", android.Proxy(UserCallback, (method, args) =>
            {
                var (user, error) = Converted(args, User);
                TOLVDoOnMainThread.Instance.Execute(() => completionHandler(user, error));
                return null;
            }));

    private IJavaObject LoginProxy(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler) =>
        android.Proxy(LoginCallback, (method, args) =>
        {
            var (credential, error) = Converted(args, Credential);
            TOLVDoOnMainThread.Instance.Execute(() => completionHandler(credential, error));
            return null;
        });

    // The callback's (result, error) pair, read on the native thread; an answer that cannot be read becomes an error
    // for the handler instead of a failure on a thread nobody watches.
    private static (T? Result, TOLVError? Error) Converted<T>(IReadOnlyList<object?> args, Func<IJavaObject, T> read)
        where T : class
    {
        try
        {
            var result = args.Count > 0 && args[0] is IJavaObject native ? read(native) : null;
            return (result, TOLVError.FromNative(args.Count > 1 ? args[1] as IJavaObject : null));
        }
        catch (Exception e)
        {
            return (
                null,
                new TOLVError(UnreadableCode, "Unreadable answer of the sign-in module: " + e.Message, "local")
            );
        }
    }

    public const int UnreadableCode = -1;

    private TOLVAuthenticationCredential Credential(IJavaObject native)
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
                    SocialId = network,
                },
            SocialId = network,
        };
    }

    private TOLVAuthenticationUser User(IJavaObject native) =>
        new()
        {
            UserId = native.Call<string>("getUserId"),
            Email = native.Call<string>("getEmail"),
            NickName = native.Call<string>("getNickName"),
            SocialId = network,
        };
}
