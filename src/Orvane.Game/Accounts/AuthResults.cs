namespace Orvane.Game.Accounts;

/// <summary>The sign-in providers.</summary>
public enum EnumAuthProviderType
{
    None = 0,
    Google = 1,
    Apple = 2,
    VK = 3,
}

/// <summary>The signed-in providers as analytics receives them: one bit for each provider.</summary>
[Flags]
public enum EnumStatsLoginProvider : ushort
{
    None = 0,
    Google = 1,
    Apple = 2,
    VK = 4,
}

/// <summary>How a sign-in or sign-out ended.</summary>
public enum EnumAuthResultStatus
{
    Success = 0,
    Failed = 1,
    Cancelled = 2,
    Busy = 3,
}

/// <summary>The outcome of a sign-in or sign-out for callers.</summary>
public readonly record struct AuthResult(EnumAuthResultStatus Status, string? ErrorCode, string? ErrorMessage)
{
    public static AuthResult Success() => new(EnumAuthResultStatus.Success, null, null);

    public static AuthResult Fail(string errorCode, string message) =>
        new(EnumAuthResultStatus.Failed, errorCode, message);

    public static AuthResult Cancel() => new(EnumAuthResultStatus.Cancelled, null, null);

    public static AuthResult Busy() => new(EnumAuthResultStatus.Busy, null, null);
}

/// <summary>The outcome a sign-in SDK reports.</summary>
public readonly record struct AuthSDKResult(
    bool IsSuccess,
    int ErrorCode,
    string? ErrorMessage,
    string? UserId,
    string? Email
)
{
    public static AuthSDKResult Success(string? userId, string? email) => new(true, 0, null, userId, email);

    public static AuthSDKResult Fail(int errorCode, string message) => new(false, errorCode, message, null, null);
}

/// <summary>The signed-in account as callers see it.</summary>
public readonly record struct AuthUserInfo(string? UserId, string? Email)
{
    public static readonly AuthUserInfo Empty = new(null, null);
}

/// <summary>The stored form of a signed-in account.</summary>
public sealed class AuthUserSession
{
    public static AuthUserSession Empty => new();

    public EnumAuthProviderType Provider { get; set; }

    public string? UserId { get; set; }

    public string? Email { get; set; }

    /// <summary>
    /// The account is signed in here, but the server's link of it to this game is not yet known to be made: a game
    /// stopped in between finds it so at its next start and links it then. A session stored without it was linked.
    /// </summary>
    public bool LinkPending { get; set; }
}
