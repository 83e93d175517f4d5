namespace Orvane.Game.Accounts;

/// <summary>VK ID on a device that does not have it: the start and every sign-in answer with an error saying so.</summary>
public sealed class UnavailableVkIdPlatform : IVkIdPlatform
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
