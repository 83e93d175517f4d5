/*
 * Shows one offer and sells it through billing. StarterPackActivityPart hands the activity, the
 * offer and the activity's parts over as it opens the window, so the offer shown stays the one
 * chosen then. BindSelf fills the properties from these injected objects, and OnStarted then binds
 * them to the template. A successful purchase is not handled here: the part hears of it and closes
 * the window.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterPack;

/// <summary>The starter pack's window: what the pack holds, what it saves, its countdown and the buy button.</summary>
public sealed class StarterPackScreen : ModelHolder<StarterPackScreen>, IViewModel, IUISelf, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [InjectOptional, NotCopied]
    private Offer? _offer = null;

    [InjectOptional, NotCopied]
    private StarterPackActivityPart? _pack = null;

    [InjectOptional, NotCopied]
    private StarterPackStatisticPart? _statistic = null;

    [Inject, NotCopied]
    private ConfUIStarterPackLocalization _localization = null!;

    [Inject, NotCopied]
    private ConfUIRewardsWidgetWindow _window = null!;

    [Inject, NotCopied]
    private Orvane.IAP.Billing _billing = null!;

    [Inject, NotCopied]
    private IConfigs _configs = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    public RewardsWidgetView? _rewardsWidgetView;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TitleText { get; } = new();
    public Property<string> Bonus { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Items { get; } = new() { Value = [] };

    /// <summary>The offer's own countdown, while the part is there.</summary>
    public Property<TimeSpan> Timer { get; private set; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        TitleText.Value = _localization.title;
        Bonus.Value = _localization.profit_text;
        if (_offer is not null)
            Node.GetComponent<Payments.Shop.OfferViewModelHolder>()
                ?.SetViewModel(new Payments.Shop.OfferViewModel(_factory, _offer), false);
        // The rewards are copied into a new list; without an offer the list is empty.
        Items.Value = _offer is { } offer ? [.. offer.Rewards] : [];
        // Takes over the part's own property object, which its Tick keeps counting down, so this
        // must happen before OnStarted binds the view model.
        if (_pack is not null)
            Timer = _pack.Timer;
    }

    protected override void OnStarted()
    {
        // The prefab source and the tooltip hook are set before the view model is bound, so they
        // are in place for widgets created from Items.
        if (_rewardsWidgetView is { } rewards)
        {
            rewards.SetCustomRewardPrefabSource(new UIWindowItemsPrefabSource(_window.items_prefab_map_window));
            rewards.OnCreateWidget += SetUpChestTooltip;
        }
        SetViewModel(this, false);
        // A missing activity fails this pattern too, so the window also closes when none was
        // injected.
        if (_activity is not { State: EnumActivityState.ACTIVE })
            _self?.CloseImmediately();
    }

    // A chest in the pack explains what it holds from the reward's info button, when its template has one.
    private void SetUpChestTooltip(AbstractRewardWidget widget)
    {
        if (
            _configs.Find<ProtoM2ItemChest>(widget.ProtoId) is { } chest
            && widget.Node.GetComponentInChildren<ItemInfoTooltipWidget>(includeInactive: true) is { } info
        )
            info.Setup(chest);
    }

    [BindableMethod]
    public void OnButton_Click()
    {
        // A tap does nothing without an offer, with an empty SKU, or while billing is unready or
        // busy with another request. The click event therefore counts accepted taps, not completed
        // purchases.
        if (_offer is not { SKU.Length: > 0 } offer || !_billing.IsReady() || _billing.IsBusy())
            return;
        _billing.Purchase(offer.SKU);
        _statistic?.OfferClickEvent(EnumOfferClickType.ButtonBuy);
    }
}
