using Orvane.Core;
using Orvane.Game.Shell;

namespace Orvane.Game.Accounts;

/// <summary>
/// Whether the game may offer to save progress to an account: some provider is registered and its sign-in can work on
/// this device. A desktop without a developer run has only the sign-in that answers "not available".
/// </summary>
public static class SignInOffer
{
    public static bool CanOffer(IFactory factory) =>
        factory.GetIfBound<IAuthService>() is { } auth
        && Enum.GetValues<EnumAuthProviderType>().Any(p => auth.IsAvailable(p) && Works(factory, p));

    private static bool Works(IFactory factory, EnumAuthProviderType provider) =>
        provider switch
        {
            EnumAuthProviderType.Google => factory.GetIfBound<IGoogleAuthSDK>() is not (null or LocalAuthSDK),
            EnumAuthProviderType.VK => factory.GetIfBound<IVKAuthSDK>() is not (null or LocalAuthSDK),
            EnumAuthProviderType.Apple => factory.GetIfBound<IAppleAuthSDK>() is not (null or LocalAuthSDK),
            _ => false,
        };
}
