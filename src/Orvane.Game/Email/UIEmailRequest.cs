using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Email;

/// <summary>
/// The e-mail window's content: the address field with a confirm button shown only for a valid address, a warning
/// for an invalid one, the sign-in alternatives with their reward badges and the legal note as a tooltip. Only the
/// providers this run can sign in with get a button; with none, the sign-in row and its captions are not shown. A
/// sign-in whose account carries an address answers the window with it.
/// </summary>
public sealed class UIEmailRequest : ModelHolder<UIEmailRequest>, IViewModel, IUISelf, IInjectionTarget
{
    /// <summary>Shown when the account signed in with gave no address.</summary>
    public const string NoAddressFromSignIn = "This account gave no e-mail address: type your address instead.";

    [NotCopied]
    private UIWindowBase? _self;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [NotCopied]
    private IAuthService? _auth;

    [NotCopied]
    private CancellationTokenSource? _lifetime;

    [NotCopied]
    private bool _signingIn;

    [Inject, NotCopied]
    private ConfUIEmailRequestLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private SettingsViewModel _settingsViewModel = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextActDescription { get; } = new();
    public Property<string> TextInput { get; } = new();
    public Property<string> TextBtnConfirm { get; } = new();
    public Property<bool> ShowBtnConfirm { get; } = new();
    public Property<bool> ShowBtnWarning { get; } = new();
    public Property<string> TextAuth { get; } = new();
    public Property<string> TextOr { get; } = new();
    public Property<bool> IsGoogleNotification { get; } = new();
    public Property<bool> IsAppleNotification { get; } = new();
    public Property<bool> IsVKNotification { get; } = new();
    public Property<bool> ShowSignIn { get; } = new();
    public Property<bool> ShowGoogle { get; } = new();
    public Property<bool> ShowApple { get; } = new();
    public Property<bool> ShowVK { get; } = new();
    public Property<INewTooltipContent?> Tooltip { get; } = new();
    public Property<bool> ShowLaw { get; } = new();

    /// <summary>Where the address field stands: under the sign-in row, or up at the row's caption without it.</summary>
    public Property<Vector2> EmailFieldPosition { get; } = new();

    public UIEmailInputWidget? _manualInputWidget;

    [NotCopied]
    private Action<EnumEmailSource, string>? _onSuccess;

    public UIEmailInputWidget? ManualInputWidget => _manualInputWidget;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        self.DelegateOnClose += OnClose;
    }

    public void SetCallbacks(Action<EnumEmailSource, string> onSuccess) => _onSuccess = onSuccess;

    protected override void OnStarted()
    {
        var texts = _confLocalization;
        TextTitle.Value = texts.title;
        TextDescription.Value = texts.description;
        TextActDescription.Value = texts.act_description;
        TextInput.Value = texts.input_text;
        TextBtnConfirm.Value = texts.btn_confirm;
        TextAuth.Value = texts.auth;
        TextOr.Value = texts.or;
        if (_manualInputWidget is { } widget)
        {
            widget.SetLocalization(
                new UIEmailInputWidgetLocalization(texts.popup_invalid_email, texts.popup_symbol_warning)
            );
            widget.OnChangeEmail += OnChangeEmail;
        }
        _lifetime = new CancellationTokenSource();
        _auth = _factory.GetIfBound<IAuthService>();
        ShowGoogle.Value = _auth?.IsAvailable(EnumAuthProviderType.Google) == true;
        ShowApple.Value = _auth?.IsAvailable(EnumAuthProviderType.Apple) == true;
        ShowVK.Value = _auth?.IsAvailable(EnumAuthProviderType.VK) == true;
        ShowSignIn.Value = ShowGoogle.Value || ShowApple.Value || ShowVK.Value;
        if (Node.Find("Body/Email")?.GetComponent<RectTransform>() is { } field)
            EmailFieldPosition.Value = field.AnchoredPosition;
        if (!ShowSignIn.Value)
            CloseUpSignInBand();
        ShowLaw.Value = true;
        Tooltip.Value = new TextTooltipContent { Text = texts.law };
        UpdateRewardState();
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged += UpdateRewardState;
        OnChangeEmail();
        SetViewModel(this, false);
    }

    /// <summary>
    /// Without the sign-in row the address field moves up to where the row's caption starts, and the sheet loses the
    /// same height, so the buttons at its foot stay right below the field instead of under an empty band.
    /// </summary>
    private void CloseUpSignInBand()
    {
        if (
            Node.GetComponent<RectTransform>() is not { } sheet
            || Node.Find("Body/AuthLabel")?.GetComponent<RectTransform>() is not { } caption
            || Node.Find("Body/Email")?.GetComponent<RectTransform>() is not { } field
        )
            return;
        var band = caption.AnchoredPosition.Y - field.AnchoredPosition.Y;
        if (band <= 0)
            return;
        EmailFieldPosition.Value = new Vector2(field.AnchoredPosition.X, caption.AnchoredPosition.Y);
        sheet.SizeDelta = new Vector2(sheet.SizeDelta.X, sheet.SizeDelta.Y - band);
    }

    protected override void OnDestroyed()
    {
        OnClose();
        _lifetime?.Dispose();
        _lifetime = null;
    }

    public void OnClose()
    {
        _lifetime?.Cancel();
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged -= UpdateRewardState;
        if (_manualInputWidget is { IsDestroyed: false } widget)
            widget.OnChangeEmail -= OnChangeEmail;
    }

    public void UpdateRewardState()
    {
        var available = _settingsViewModel.IsSaveProgressRewardAvailable.Value;
        IsGoogleNotification.Value = available;
        IsAppleNotification.Value = available;
        IsVKNotification.Value = available;
    }

    public void OnChangeEmail()
    {
        if (_manualInputWidget is not { } widget)
            return;
        var valid = widget.Email.IsValidEmail();
        ShowBtnConfirm.Value = valid;
        ShowBtnWarning.Value = !valid;
    }

    [BindableMethod]
    public void OnConfirm()
    {
        if (_manualInputWidget is { } widget && widget.TryGetEmail(out var email, out var source))
            _onSuccess?.Invoke(source, email);
    }

    /// <summary>The warning button: only tells why the address cannot be taken.</summary>
    [BindableMethod]
    public void OnFail() => _manualInputWidget?.TryGetEmail(out _, out _);

    [BindableMethod]
    public void OnSignInGoogle() => SignInAsync(EnumAuthProviderType.Google).Forget();

    [BindableMethod]
    public void OnSignInApple() => SignInAsync(EnumAuthProviderType.Apple).Forget();

    [BindableMethod]
    public void OnSignInVK() => SignInAsync(EnumAuthProviderType.VK).Forget();

    /// <summary>
    /// Signs in with the provider, one sign-in at a time; the account's address answers the window. A failed sign-in
    /// is told by the game's own sign-in dialog, and the window stays for another try or a typed address.
    /// </summary>
    public async Task SignInAsync(EnumAuthProviderType provider)
    {
        if (_signingIn || _auth is not { } auth || !auth.IsAvailable(provider) || _lifetime is not { } lifetime)
            return;
        var token = lifetime.Token;
        _signingIn = true;
        try
        {
            var result = await auth.SignIn(provider, token);
            if (token.IsCancellationRequested || result.Status != EnumAuthResultStatus.Success)
                return;
            var email = auth.GetUserInfo(provider).Email ?? "";
            if (email.IsValidEmail())
                _onSuccess?.Invoke(AuthEventHandler.ProviderToEmailSource(provider), email);
            else if (Node.FindDeep("SignIn") is { } row)
                row.ShowInfoFText(NoAddressFromSignIn, rewriteOld: true);
        }
        finally
        {
            _signingIn = false;
        }
    }

    [BindableMethod]
    public void OnClickClose() => _self?.Close();
}
