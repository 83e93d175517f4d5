using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Email;

/// <summary>
/// The e-mail window's content: the address field with a confirm button shown only for a valid address, a warning
/// for an invalid one, the sign-in alternatives with their reward badges and the legal note as a tooltip.
/// </summary>
public sealed class UIEmailRequest : ModelHolder<UIEmailRequest>, IViewModel, IUISelf, IInjectionTarget
{
    /// <summary>Shown by a sign-in button while this build has no sign-in to offer.</summary>
    public const string SignInNotOffered = "Sign-in is not offered by this version yet: type your address instead.";

    [NotCopied]
    private UIWindowBase? _self;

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
    public Property<INewTooltipContent?> Tooltip { get; } = new();
    public Property<bool> ShowLaw { get; } = new();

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
        ShowLaw.Value = true;
        Tooltip.Value = new TextTooltipContent { Text = texts.law };
        UpdateRewardState();
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged += UpdateRewardState;
        OnChangeEmail();
        SetViewModel(this, false);
    }

    protected override void OnDestroyed() => OnClose();

    public void OnClose()
    {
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
    public void OnSignIn()
    {
        if (Node.FindDeep("SignIn") is { } row)
            row.ShowInfoFText(SignInNotOffered, rewriteOld: true);
    }

    [BindableMethod]
    public void OnClickClose() => _self?.Close();
}
