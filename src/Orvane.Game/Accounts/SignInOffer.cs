using Orvane.Core;
using Orvane.Game.Shell;

namespace Orvane.Game.Accounts;

/// <summary>
/// Whether the game may offer to save progress to an account: some provider is registered, which happens only where
/// its sign-in can work on this device.
/// </summary>
public static class SignInOffer
{
    public static bool CanOffer(IFactory factory) =>
        factory.GetIfBound<IAuthService>() is { } auth && Enum.GetValues<EnumAuthProviderType>().Any(auth.IsAvailable);
}
