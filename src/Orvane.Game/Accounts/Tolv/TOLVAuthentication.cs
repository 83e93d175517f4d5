namespace Orvane.Game.Accounts.Tolv;

/// <summary>How a login through the publisher platform ended.</summary>
public enum TOLVAuthenticationStatus
{
    None = 0,
    Success = 1,
    Failed = 2,
    Cancelled = 3,
    Busy = 4,
}

/// <summary>The general error codes of the publisher platform's sign-in services.</summary>
public enum TOLVServiceErrorCode
{
    Success = 0,
    Cancelled = -1000,
    Busy = -1001,
    ServiceDisposed = -1002,
    GenericError = -1003,
    TimeoutError = -1004,
}

/// <summary>The error codes a sign-in module reports about the account it returned.</summary>
public enum TOLVAuthenticationErrorCode
{
    NoCredentials = -2000,
    NoUser = -2001,
    ProcessingLoginError = -2002,
    ProcessingGetUserError = -2003,
}

/// <summary>The account a publisher sign-in module returned.</summary>
public readonly record struct TOLVAuthenticationUserInfo(string? AccessToken, string? UserId, string? Email)
{
    public static readonly TOLVAuthenticationUserInfo Empty = new(null, null, null);
}

/// <summary>One login's outcome as a publisher sign-in service reports it.</summary>
public readonly record struct TOLVAuthenticationResult(
    TOLVAuthenticationStatus Status,
    TOLVAuthenticationUserInfo UserInfo,
    int ErrorCode,
    string? ErrorMessage
)
{
    public static TOLVAuthenticationResult Success(TOLVAuthenticationUserInfo userInfo) =>
        new(TOLVAuthenticationStatus.Success, userInfo, 0, null);

    public static TOLVAuthenticationResult Fail(int errorCode, string? message) =>
        new(TOLVAuthenticationStatus.Failed, TOLVAuthenticationUserInfo.Empty, errorCode, message);

    public static TOLVAuthenticationResult Fail(TOLVServiceErrorCode errorCode, string? message) =>
        Fail((int)errorCode, message);

    public static TOLVAuthenticationResult Fail(TOLVAuthenticationErrorCode errorCode, string? message) =>
        Fail((int)errorCode, message);

    public static TOLVAuthenticationResult Cancel() =>
        new(TOLVAuthenticationStatus.Cancelled, TOLVAuthenticationUserInfo.Empty, -1000, null);

    public static TOLVAuthenticationResult Busy() =>
        new(TOLVAuthenticationStatus.Busy, TOLVAuthenticationUserInfo.Empty, -1001, null);
}

/// <summary>An awaitable sign-in service of the publisher platform: one login at a time.</summary>
public interface ITOLVAuthenticationService : IDisposable
{
    bool IsLoggedIn();

    void Logout();

    Task<TOLVAuthenticationResult> LoginAsync(List<string> scopes, CancellationToken cancellationToken);
}

/// <summary>The type under which the publisher bridge registers its Google sign-in service.</summary>
public interface ITOLVAuthenticationGoogleSignInService : ITOLVAuthenticationService;
