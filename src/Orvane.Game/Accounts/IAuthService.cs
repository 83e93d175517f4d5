namespace Orvane.Game.Accounts;

/// <summary>Signs the player in and out of the account providers and tells who is signed in.</summary>
public interface IAuthService : IDisposable
{
    Task<AuthResult> SignIn(EnumAuthProviderType providerType, CancellationToken cancellationToken);

    Task<AuthResult> SignOut(EnumAuthProviderType providerType, CancellationToken cancellationToken);

    Task SignOutFromAll(CancellationToken cancellationToken);

    AuthUserInfo GetUserInfo(EnumAuthProviderType providerType);

    bool IsAuthenticated(EnumAuthProviderType providerType);

    bool IsAnyAuthenticated();

    bool IsAvailable(EnumAuthProviderType providerType);

    /// <summary>Signed in, but the server has not yet linked the account to this game.</summary>
    bool IsLinkPending(EnumAuthProviderType providerType) => false;

    /// <summary>The server has linked the signed-in account, or there is no server to link it with.</summary>
    void SettleLink(EnumAuthProviderType providerType) { }

    /// <summary>Raised when a provider's sign-in or link has changed, for whatever shows it.</summary>
    event Action? Changed
    {
        add { }
        remove { }
    }
}

/// <summary>One provider: one operation at a time, the signed-in state kept as a stored session.</summary>
public interface IAuthProvider : IDisposable
{
    EnumAuthProviderType ProviderType { get; }

    bool IsAuthenticated { get; }

    Task<AuthResult> SignIn(CancellationToken cancellationToken);

    Task<AuthResult> SignOut(CancellationToken cancellationToken);

    AuthUserInfo GetUserInfo();

    /// <summary>Signed in, and the stored session says its server link is still to be made.</summary>
    bool IsLinkPending => false;

    /// <summary>Marks the stored session's server link as made.</summary>
    void SettleLink() { }
}

/// <summary>The contract of a sign-in SDK adapter; both operations complete on the main thread.</summary>
public interface IAuthSDK : IDisposable
{
    Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken cancellationToken);

    Task<AuthSDKResult> SignOut(CancellationToken cancellationToken);
}

/// <summary>The Google sign-in adapter.</summary>
public interface IGoogleAuthSDK : IAuthSDK;

/// <summary>The VK sign-in adapter.</summary>
public interface IVKAuthSDK : IAuthSDK;

/// <summary>The Apple sign-in adapter.</summary>
public interface IAppleAuthSDK : IAuthSDK;

/// <summary>Keeps one signed-in session per provider.</summary>
public interface IAuthSessionStorage
{
    /// <summary>Stores the session; false when it could not be written.</summary>
    bool Save(AuthUserSession session);

    AuthUserSession Load(EnumAuthProviderType providerType);

    bool Exists(EnumAuthProviderType providerType);

    void Delete(EnumAuthProviderType providerType);
}
