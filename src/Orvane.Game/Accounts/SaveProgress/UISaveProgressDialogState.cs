/*
 * Holds one immutable sign-in or sign-out outcome and picks what the dialog shows for it. Callers
 * build it through the static factories, and SetState later writes the chosen logo, title,
 * description and button text into the dialog. Each getter depends only on the stored outcome and
 * the record passed in, so it can also be called without a dialog.
 */
using Orvane.Schema;

namespace Orvane.Game.Accounts.SaveProgress;

/// <summary>
/// The outcome a save-progress dialog reports: which provider, sign-in or sign-out, whether it worked, and whether the
/// account was only made up on this device, where no account keeps the harbour.
/// </summary>
public sealed class UISaveProgressDialogState
{
    private readonly EnumAuthProviderType _providerType;
    private readonly bool _isSuccess;
    private readonly bool _isSignIn;
    private readonly bool _onDevice;

    /// <summary>
    /// Private, so instances come from the factories below, which rule out senseless mixes:
    /// onDevice is true only together with a successful sign-in.
    /// </summary>
    private UISaveProgressDialogState(
        EnumAuthProviderType providerType,
        bool isSuccess,
        bool isSignIn,
        bool onDevice = false
    )
    {
        _providerType = providerType;
        _isSuccess = isSuccess;
        _isSignIn = isSignIn;
        _onDevice = onDevice;
    }

    public EnumAuthProviderType ProviderType => _providerType;

    public bool IsSuccess => _isSuccess;

    public bool IsSignIn => _isSignIn;

    public bool OnDevice => _onDevice;

    public static UISaveProgressDialogState SignInSuccess(EnumAuthProviderType provider) => new(provider, true, true);

    /// <summary>A test sign-in of a developer run with no server: the account is made up here and keeps nothing.</summary>
    public static UISaveProgressDialogState SignInOnDevice(EnumAuthProviderType provider) =>
        new(provider, true, true, onDevice: true);

    public static UISaveProgressDialogState SignOutSuccess(EnumAuthProviderType provider) => new(provider, true, false);

    public static UISaveProgressDialogState SignInFailed(EnumAuthProviderType provider) => new(provider, false, true);

    public static UISaveProgressDialogState SignOutFailed(EnumAuthProviderType provider) => new(provider, false, false);

    /// <summary>Fills the dialog's texts and picture; only a signed-in account counts as a success to show.</summary>
    public void SetState(
        UISaveProgressDialog dialog,
        ConfUISaveProgressDialogLocalization localization,
        ConfUISaveProgressDialogIcon confIcon
    )
    {
        // Narrower than the state's own IsSuccess: for SignOutSuccess that one is true, yet the
        // dialog's flag becomes false.
        dialog.IsSuccess.Value = _isSuccess && _isSignIn;
        dialog.Logo.Value = GetLogo(confIcon);
        dialog.TextTitle.Value = GetTitle(localization);
        dialog.TextDescription.Value = GetDescription(localization);
        dialog.TextBtn.Value = GetBtn(localization);
    }

    /// <summary>
    /// A provider without an icon here gives an empty string, not an error. A new provider needs an
    /// arm here and four in GetDescription.
    /// </summary>
    public string GetLogo(ConfUISaveProgressDialogIcon conf) =>
        _providerType switch
        {
            EnumAuthProviderType.Google => conf.google_icon,
            EnumAuthProviderType.Apple => conf.apple_icon,
            EnumAuthProviderType.VK => conf.vk_icon,
            _ => "",
        };

    /// <summary>
    /// The order of the tests matters: failure comes first, so a failed sign-in and a failed
    /// sign-out share one title, and the on-device case must precede the plain sign-in that would
    /// also match it. SignOutSuccess fails the first three tests and takes the last title.
    /// </summary>
    public string GetTitle(ConfUISaveProgressDialogLocalization localization) =>
        !_isSuccess ? localization.title_failed
        : _isSignIn && _onDevice ? localization.title_signin_on_device
        : _isSignIn ? localization.title_signin_success
        : localization.title_signout_success;

    /// <summary>
    /// The on-device case is settled first, because the table below ignores that flag and would
    /// give the ordinary success text. Its text is a format string whose {0} becomes the provider's
    /// enum name, such as Google. Otherwise the key is sign-in, success, provider: SignOutFailed
    /// for Apple gives (false, false, Apple) and so signout_apple_failed. An unlisted provider gets
    /// an empty description, though its title is still shown.
    /// </summary>
    public string GetDescription(ConfUISaveProgressDialogLocalization l) =>
        _isSignIn && _isSuccess && _onDevice
            ? string.Format(l.signin_on_device_success, _providerType)
            : (_isSignIn, _isSuccess, _providerType) switch
            {
                (true, true, EnumAuthProviderType.Google) => l.signin_google_success,
                (true, true, EnumAuthProviderType.Apple) => l.signin_apple_success,
                (true, true, EnumAuthProviderType.VK) => l.signin_vk_success,
                (false, true, EnumAuthProviderType.Google) => l.signout_google_success,
                (false, true, EnumAuthProviderType.Apple) => l.signout_apple_success,
                (false, true, EnumAuthProviderType.VK) => l.signout_vk_success,
                (true, false, EnumAuthProviderType.Google) => l.signin_google_failed,
                (true, false, EnumAuthProviderType.Apple) => l.signin_apple_failed,
                (true, false, EnumAuthProviderType.VK) => l.signin_vk_failed,
                (false, false, EnumAuthProviderType.Google) => l.signout_google_failed,
                (false, false, EnumAuthProviderType.Apple) => l.signout_apple_failed,
                (false, false, EnumAuthProviderType.VK) => l.signout_vk_failed,
                _ => "",
            };

    /// <summary>
    /// Uses the same condition as the dialog's success flag, so a successful sign-out also takes
    /// the btn_failed text.
    /// </summary>
    public string GetBtn(ConfUISaveProgressDialogLocalization localization) =>
        _isSuccess && _isSignIn ? localization.btn_success : localization.btn_failed;
}
