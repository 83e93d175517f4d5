/*
 * Fills the save-progress window with its texts and rewards, then shrinks the sheet to what this
 * device and player can use. OnStarted first hides the rows of unavailable providers and records
 * the sheet height that leaves; each reward update then works from that height to give up or
 * restore the gift's place. The settings view model's reward flag drives the description, the
 * marks and the gift's place until the window closes or is destroyed.
 */
using System.Numerics;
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

    /// <summary>
    /// Without the service no provider can be checked, so all rows stay and the sheet keeps its
    /// size.
    /// </summary>
    [InjectOptional, NotCopied]
    private IAuthService? _authService = null;

    /// <summary>The gift's reward list, whose templates the window record's item map chooses.</summary>
    public RewardsWidgetView? _rewardsWidgetView;

    [NotCopied]
    private UIWindowBase? _self;

    /// <summary>
    /// True only between subscribing in OnStarted and the first OnClose, so the handler is removed
    /// once.
    /// </summary>
    [NotCopied]
    private bool _subscribed;

    /// <summary>
    /// Sheet height with the hidden provider rows taken off but the gift still counted. It stays
    /// null when FitToProviders could not measure, and FitToGift then leaves the sheet alone.
    /// </summary>
    [NotCopied]
    private float? _sheetHeight;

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
        // Closing ends the subscription at once, without waiting for the component to be
        // destroyed.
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
        // Spread into a new list, so the property does not share the config's own collection.
        Rewards.Value = [.. _confReward.rewards];
        // Must come before UpdateRewardState, whose FitToGift needs the height recorded here.
        FitToProviders();
        UpdateRewardState();
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged += UpdateRewardState;
        _subscribed = true;
        // Bound last, when the properties already hold their first values.
        SetViewModel(this, false);
    }

    protected override void OnDestroyed() => OnClose();

    // The sheet holds a row for every account there is and the first link's gift; a row this device does not offer
    // goes, and so does the gift once it is had: the sheet gives up their place, so no empty band is left in it.
    private void FitToProviders()
    {
        if (
            _authService is null
            || Node.Find("Sheet")?.GetComponent<RectTransform>() is not { } sheet
            || Node.Find("Sheet/Body/Providers") is not { } list
            || list.GetComponent<RectTransform>() is not { } listRect
        )
            return;
        var spacing = list.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
        var freed = 0f;
        foreach (var row in list.Children)
            if (
                row.ActiveSelf
                && row.GetComponent<UIAuthProviderWidget>() is { } widget
                && !_authService.IsAvailable(widget._providerType)
                && row.GetComponent<RectTransform>() is { } rowRect
            )
            {
                // Each hidden row frees its height and one spacing: two rows of 100 with a spacing
                // of 10 free 220. Rows that were already inactive are not counted.
                row.SetActive(false);
                freed += rowRect.SizeDelta.Y + spacing;
            }
        listRect.SizeDelta -= new Vector2(0, freed);
        _sheetHeight = sheet.SizeDelta.Y - freed;
    }

    private void FitToGift()
    {
        // Works from the recorded height and not the current one, so repeated updates do not
        // shrink the sheet further, and the full height returns if the reward does.
        if (_sheetHeight is not { } height || Node.Find("Sheet")?.GetComponent<RectTransform>() is not { } sheet)
            return;
        var gift = Node.Find("Sheet/Body/Gift")?.GetComponent<RectTransform>();
        var description = Node.Find("Sheet/Body/Description")?.GetComponent<RectTransform>();
        // The place given up runs from the description's bottom edge to the gift's, so it includes
        // the gap between them. Y is negative downwards: a gift at -200 and 120 high ends at 320,
        // a description at -100 and 60 high ends at 160, so the sheet loses 160. Nothing is taken
        // off while the reward is available or either element is missing.
        var giftPlace =
            IsRewardAvailable.Value || gift is null || description is null
                ? 0
                : -gift.AnchoredPosition.Y
                    + gift.SizeDelta.Y
                    - (-description.AnchoredPosition.Y + description.SizeDelta.Y);
        sheet.SizeDelta = new Vector2(sheet.SizeDelta.X, height - giftPlace);
    }

    /// <summary>All three providers carry the same reward mark.</summary>
    public void UpdateRewardState()
    {
        // The description reads the settings flag directly, but FitToGift reads IsRewardAvailable,
        // so that property must be set before the call below.
        UpdateTextDescription();
        IsRewardAvailable.Value = _settingsViewModel.IsSaveProgressRewardAvailable.Value;
        IsGoogleNotification.Value = IsRewardAvailable.Value;
        IsAppleNotification.Value = IsRewardAvailable.Value;
        IsVKNotification.Value = IsRewardAvailable.Value;
        FitToGift();
    }

    public void UpdateTextDescription() =>
        TextDescription.Value = _settingsViewModel.IsSaveProgressRewardAvailable.Value
            ? _confLocalization.description_gift
            : _confLocalization.description;

    public void OnClose()
    {
        // Both the window's close and OnDestroyed come here; the second call, or one before
        // OnStarted has subscribed, does nothing.
        if (!_subscribed)
            return;
        _subscribed = false;
        _settingsViewModel.IsSaveProgressRewardAvailable.OnValueChanged -= UpdateRewardState;
    }

    /// <summary>
    /// Does nothing until BindSelf has supplied the window.
    /// </summary>
    [BindableMethod]
    public void OnClickClose() => _self?.Close();
}
