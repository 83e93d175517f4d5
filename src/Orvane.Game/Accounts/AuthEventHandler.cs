using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Payments;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Accounts;

/// <summary>What the game does after a sign-in or sign-out outcome.</summary>
public interface IAuthEventHandler
{
    void OnSignInSuccess(EnumAuthProviderType providerType, AuthUserInfo userInfo);

    void OnSignInError(EnumAuthProviderType providerType, string errorCode, string errorMessage);

    void OnSignOutSuccess(EnumAuthProviderType providerType);

    void OnSignOutError(EnumAuthProviderType providerType, string errorCode, string errorMessage);
}

/// <summary>
/// After a sign-in: registers the account's e-mail, links the account to the server identity and claims the sign-in
/// reward; failures are reported.
/// </summary>
public sealed class AuthEventHandler(
    IAccountEmails emails,
    IIdentityProvider identityProvider,
    AuthRewardService authReward
) : IAuthEventHandler
{
    public void OnSignInSuccess(EnumAuthProviderType providerType, AuthUserInfo userInfo)
    {
        Log.Error(string.Format("SignIn {0} Success", providerType));
        var source = ProviderToEmailSource(providerType);
        var identity = ProviderToIdentity(providerType);
        if (!string.IsNullOrWhiteSpace(userInfo.Email) && EmailAddress.IsValid(userInfo.Email))
            emails.RegisterNewEmail(source, userInfo.Email);
        identityProvider.RegisterIdentity(identity, userInfo.UserId).Forget();
        authReward.PendingLoginAsync().Forget();
    }

    public void OnSignInError(EnumAuthProviderType providerType, string errorCode, string errorMessage)
    {
        try
        {
            Log.Error(string.Format("SignIn {0} Error", providerType));
            CommerceRemoteErrors.Send("SignInError, Code=" + errorCode + ", Error=" + errorMessage);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void OnSignOutSuccess(EnumAuthProviderType providerType)
    {
        Log.Error(string.Format("SignOut {0} Success", providerType));
        identityProvider.OnLogout(ProviderToIdentity(providerType));
    }

    public void OnSignOutError(EnumAuthProviderType providerType, string errorCode, string errorMessage)
    {
        Log.Error(string.Format("SignOut {0} Error", providerType));
        Log.Error("Code:" + errorCode + ", Error:" + errorMessage);
    }

    public static EnumEmailSource ProviderToEmailSource(EnumAuthProviderType type) =>
        type switch
        {
            EnumAuthProviderType.Google => EnumEmailSource.Google,
            EnumAuthProviderType.Apple => EnumEmailSource.Apple,
            EnumAuthProviderType.VK => EnumEmailSource.VK,
            _ => throw Unhandled(type),
        };

    public static EnumClientIdentifier ProviderToIdentity(EnumAuthProviderType type) =>
        type switch
        {
            EnumAuthProviderType.Google => EnumClientIdentifier.GPLAY,
            EnumAuthProviderType.Apple => EnumClientIdentifier.APPLE,
            EnumAuthProviderType.VK => EnumClientIdentifier.VK,
            _ => throw Unhandled(type),
        };

    private static Exception Unhandled(EnumAuthProviderType type) =>
        new InvalidOperationException(
            string.Format("Unhandled auth provider type: {0}. Supported types: Google, Apple, VK.", type)
        );
}

/// <summary>Where the addresses of signed-in accounts are kept.</summary>
public interface IAccountEmails
{
    void RegisterNewEmail(EnumEmailSource source, string email);
}

/// <summary>The plausibility test of an e-mail address, the same one the e-mail store applies.</summary>
public static class EmailAddress
{
    public static bool IsValid(string? email) => Email.EmailExtensions.IsValidEmail(email);
}
