using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Accounts.SaveProgress;

/// <summary>
/// The save-progress window: one sign-in widget for each provider, and while the sign-in reward is still to be had,
/// the reward and a mark on every provider.
/// </summary>
public sealed class UISaveProgress : ModelHolder<UISaveProgress>, IViewModel, IUISelf, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUISaveProgressLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private SettingsViewModel _settingsViewModel = null!;

    [Inject, NotCopied]
    private ConfAuthReward _confReward = null!;

    [Inject, NotCopied]
    private ConfUIWindow _confWindow = null!;

    /// <summary>The gift's reward list, whose templates the window record's item map chooses.</summary>
    public RewardsWidgetView? _rewardsWidgetView;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private bool _subscribed;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextSignInGoogle { get; } = new();
    public Property<string> TextSignInApple { get; } = new();
    public Property<string> TextSignInVK { get; } = new();
    public Property<string> TextAuthenticated { get; } = new();
    public Property<bool> IsRewardAvailable { get; } = new();
    public Property<bool> IsGoogleNotification { get; } = new();
    public Property<bool> IsAppleNotification { get; } = new();
    public Property<bool> IsVKNotification { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new();

    public IFactory Factory => _factory;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        self.DelegateOnClose += OnClose;
    }

    protected override void OnStarted()
    {
        var texts = _confLocalization;
        TextTitle.Value = texts.title;
        TextSignInGoogle.Value = texts.signin_google;
        TextSignInApple.Value = texts.signin_apple;
        TextSignInVK.Value = texts.signin_vk;
        TextAuthenticated.Value = texts.authenticated;
        if (_confWindow is ConfUIRewardsWidgetWindow { items_prefab_map_window: var map })
            _rewardsWidgetView?.SetCustomRewardPrefabSource(new UIWindowItemsPrefabSource(map));
        Rewards.Value = [.. _confReward.rewards];
        UpdateRewardState();
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged += UpdateRewardState;
        _subscribed = true;
        SetViewModel(this, false);
    }

    protected override void OnDestroyed() => OnClose();

    /// <summary>All three providers carry the same reward mark.</summary>
    public void UpdateRewardState()
    {
        UpdateTextDescription();
        IsRewardAvailable.Value = _settingsViewModel.IsSaveProgressRewardAvailable.Value;
        IsGoogleNotification.Value = IsRewardAvailable.Value;
        IsAppleNotification.Value = IsRewardAvailable.Value;
        IsVKNotification.Value = IsRewardAvailable.Value;
    }

    public void UpdateTextDescription() =>
        TextDescription.Value = _settingsViewModel.IsSaveProgressRewardAvailable.Value
            ? _confLocalization.description_gift
            : _confLocalization.description;

    public void OnClose()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged -= UpdateRewardState;
    }

    [BindableMethod]
    public void OnClickClose() => _self?.Close();
}
