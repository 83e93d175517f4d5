using Orvane.Game.Accounts;
using Orvane.Game.Accounts.VkId;

namespace Orvane.Game.Absent;

/// <summary>VK ID is not part of this build: it contacts no one, and the start and every sign-in answer with an error saying so.</summary>
public sealed class AbsentVkIdPlatform : IVkIdPlatform
{
    public const string NotAvailable = "VK ID is not available on this device";

    public void Init(
        string clientId,
        string clientSecret,
        VkIdInitOpts opts,
        VkIdSignInDelegate onLoadedLastKnownUser
    ) => onLoadedLastKnownUser(null, Error(VkIdErrorCode.InitErrorNative));

    public void Shutdown() { }

    public void SignIn(string vkIdJsonSpec, VkIdSignInDelegate callback) =>
        callback(null, Error(VkIdErrorCode.SignInErrorNativeNotReady));

    public void SignOut() { }

    private static VkIdError Error(VkIdErrorCode code) => VkIdError.JsonError((long)code, NotAvailable);
}
