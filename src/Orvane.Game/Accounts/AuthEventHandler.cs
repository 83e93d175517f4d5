using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts.SaveProgress;
using Orvane.Game.Activities;
using Orvane.Game.Lobby;
using Orvane.Game.Payments;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Accounts;

/// <summary>What the game does after a sign-in or sign-out outcome.</summary>
public interface IAuthEventHandler
{
    void OnSignInSuccess(EnumAuthProviderType providerType, AuthUserInfo userInfo);

    void OnSignInError(EnumAuthProviderType providerType, string errorCode, string errorMessage);

    void OnSignOutSuccess(EnumAuthProviderType providerType);

    void OnSignOutError(EnumAuthProviderType providerType, string errorCode, string errorMessage);

    /// <summary>Raised when a sign-in's account was not linked to this game by the server.</summary>
    event Action<EnumAuthProviderType>? OnLinkRefused
    {
        add { }
        remove { }
    }

    /// <summary>Raised when a sign-in's account is linked to this game, or needs no server to be kept here.</summary>
    event Action<EnumAuthProviderType>? OnLinkMade
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Links again an account whose sign-in a stopped game left unlinked, with no dialog: made, it brings what a
    /// sign-in's link brings; kept apart, its session goes; unanswered, it stays to be linked later.
    /// </summary>
    Task FinishLink(EnumAuthProviderType providerType, AuthUserInfo userInfo) => Task.CompletedTask;
}

/// <summary>
/// After a sign-in or sign-out: shows the outcome dialog, registers the account's e-mail, links the account to the
/// server identity, claims the sign-in reward and tells live activities; failures are reported.
/// </summary>
public sealed class AuthEventHandler : IAuthEventHandler
{
    private readonly IFactory _factory;
    private readonly IAccountEmails _emailProvider;
    private readonly IIdentityProvider _identityProvider;
    private readonly AuthRewardService _authRewardService;
    private readonly IActivityManager? _activityManager;
    private readonly IUIWindowManager? _windowManager;
    private readonly bool _accountsOnDevice;

    /// <param name="accountsOnDevice">Sign-ins make up a test account of this device, which no server keeps.</param>
    public AuthEventHandler(
        IFactory factory,
        IAccountEmails emailProvider,
        IIdentityProvider identityProvider,
        AuthRewardService authRewardService,
        IActivityManager? activityManager,
        bool accountsOnDevice = false
    )
    {
        _accountsOnDevice = accountsOnDevice;
        _factory = factory;
        _emailProvider = emailProvider;
        _identityProvider = identityProvider;
        _authRewardService = authRewardService;
        _activityManager = activityManager;
        _windowManager = factory.GetIfBound<IUIWindowManager>();
    }

    public event Action<EnumAuthProviderType>? OnLinkRefused;

    public event Action<EnumAuthProviderType>? OnLinkMade;

    public void OnSignInSuccess(EnumAuthProviderType providerType, AuthUserInfo userInfo)
    {
        Log.Info(string.Format("SignIn {0} Success", providerType));
        var source = ProviderToEmailSource(providerType);
        var identity = ProviderToIdentity(providerType);
        if (!string.IsNullOrWhiteSpace(userInfo.Email) && EmailAddress.IsValid(userInfo.Email))
            _emailProvider.RegisterNewEmail(source, userInfo.Email);
        ShowLinkOutcome(providerType, _identityProvider.RegisterIdentity(identity, userInfo.UserId)).Forget();
        _authRewardService.PendingLoginAsync().Forget();
        TellLoggedIn();
    }

    private void TellLoggedIn()
    {
        try
        {
            var parts = new List<IActivityLoggedIn>();
            _activityManager?.FillAllImplementations(parts);
            foreach (var part in parts)
                part.OnLoggedIn();
            EventBus.Fire(new NeedUpdateIconsEvent());
        }
        catch
        {
            // A part that fails here must not undo the sign-in; the parts after it and the icon refresh are skipped.
        }
    }

    public async Task FinishLink(EnumAuthProviderType providerType, AuthUserInfo userInfo)
    {
        Log.Info(string.Format("SignIn {0}: finishing the link a stopped game left", providerType));
        try
        {
            await _identityProvider.RegisterIdentity(ProviderToIdentity(providerType), userInfo.UserId);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return;
        }
        if (_identityProvider.LinkKeptApart)
            OnLinkRefused?.Invoke(providerType);
        else if (!_identityProvider.LinkRefused)
        {
            OnLinkMade?.Invoke(providerType);
            await _authRewardService.PendingLoginAsync();
            TellLoggedIn();
        }
    }

    // The dialog says what the server link came to, once it has: an account the server kept apart from this game
    // (another game of it, or no answer) is not linked, whatever the provider said. A link that asks no server ends at
    // once, and its dialog comes as the sign-in's; either way it opens before the gift's window is queued.
    private async Task ShowLinkOutcome(EnumAuthProviderType providerType, Task link)
    {
        try
        {
            await link;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        if (_identityProvider.LinkRefused)
            OnLinkRefused?.Invoke(providerType);
        else
            OnLinkMade?.Invoke(providerType);
        ShowSaveProgressDialogWindow(
            _identityProvider.LinkRefused ? UISaveProgressDialogState.SignInFailed(providerType)
            : _accountsOnDevice ? UISaveProgressDialogState.SignInOnDevice(providerType)
            : UISaveProgressDialogState.SignInSuccess(providerType)
        );
    }

    public void OnSignInError(EnumAuthProviderType providerType, string errorCode, string errorMessage)
    {
        ShowSaveProgressDialogWindow(UISaveProgressDialogState.SignInFailed(providerType));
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
        Log.Info(string.Format("SignOut {0} Success", providerType));
        ShowSaveProgressDialogWindow(UISaveProgressDialogState.SignOutSuccess(providerType));
        _identityProvider.OnLogout(ProviderToIdentity(providerType));
    }

    public void OnSignOutError(EnumAuthProviderType providerType, string errorCode, string errorMessage)
    {
        Log.Error(string.Format("SignOut {0} Error", providerType));
        Log.Error("Code:" + errorCode + ", Error:" + errorMessage);
        ShowSaveProgressDialogWindow(UISaveProgressDialogState.SignOutFailed(providerType));
    }

    /// <summary>
    /// Opens the outcome dialog without waiting for it; after a success the save-progress window closes, and after the
    /// first rewarded sign-in the settings window too.
    /// </summary>
    public void ShowSaveProgressDialogWindow(UISaveProgressDialogState state)
    {
        var rewardClaimed = _authRewardService.RewardClaimed;
        ShowDialogAsync(state, rewardClaimed).Forget();
    }

    private async Task ShowDialogAsync(UISaveProgressDialogState state, bool rewardClaimed)
    {
        try
        {
            await UISaveProgressDialog.OpenAsync(_factory, state);
            if (!state.IsSuccess || _windowManager is null)
                return;
            _windowManager.Close(typeof(UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>));
            if (state.IsSignIn && !rewardClaimed)
                _windowManager.Close<SettingsWindow>();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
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
