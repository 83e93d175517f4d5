using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Payments.Shop;

/// <summary>
/// The shop: gem packs for real money and the board's daily specials for gems or free. The gem packs show only once
/// the store is ready; a purchase made here closes the shop when the store has finished with it.
/// </summary>
public sealed class UIBilling : ModelHolder<UIBilling>, IViewModel, IInjectionTarget, IUISelf
{
    public const string WindowPath = "@windows/billing";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUIBillingWindow _conf = null!;

    [Inject, NotCopied]
    private ConfUIBillingLocalization _texts = null!;

    [Inject, NotCopied]
    private BillingGameCallbacks _callbacks = null!;

    [Inject, NotCopied]
    private Orvane.IAP.Billing _billing = null!;

    /// <summary>The column that stacks the pages; laid out again whenever a page comes or goes.</summary>
    public Node? _pages;

    public UIBillingGemsPage? _gemsPage;
    public UIBillingDailySpecialPage? _dailySpecialPage;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private bool _waitingForInit;

    // The SKUs of the purchases started while the shop was open: only their end closes it.
    [NotCopied]
    private readonly HashSet<string> _started = [];

    public Property<string> TextTitle { get; } = new();

    /// <summary>In place of the gem packs while no store takes payments, the shelf says so rather than stand empty.</summary>
    public Property<bool> ShowsNoStore { get; } = new();
    public Property<string> TextNoStore { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        _callbacks.OnPurchaseIntention += OnPurchaseStarted;
        _callbacks.OnPurchaseConsumed += OnPurchaseConsumed;
        self.DelegateOnClose += OnWindowClosed;
    }

    protected override void OnStarted()
    {
        if (!_billing.IsReady())
        {
            _billing.OnInitComplete += OnBillingInit;
            _waitingForInit = true;
        }
        TextTitle.Value = _texts.title;
        TextNoStore.Value = _texts.no_store_text;
        RefreshPages();
        SetViewModel(this, false);
        LayoutPassAsync().Forget();
    }

    /// <summary>Shows the daily specials, then the gem packs while the store is ready.</summary>
    public void RefreshPages()
    {
        RefreshDailySpecialPage();
        RefreshGemsPage();
    }

    private void RefreshDailySpecialPage()
    {
        if (_dailySpecialPage is null)
            return;
        _dailySpecialPage.Node.SetActive(false);
        foreach (var page in _conf.pages)
            if (page is ConfUIBillingDailySpecialPage daily)
            {
                _dailySpecialPage.Node.SetActive(true);
                _dailySpecialPage.Show(daily, _texts, SyncCounters);
            }
    }

    private void RefreshGemsPage()
    {
        if (_gemsPage is null)
            return;
        _gemsPage.Node.SetActive(false);
        foreach (var page in _conf.pages)
            if (page is ConfUIBillingGemsPage gems && _billing.IsReady())
            {
                _gemsPage.Node.SetActive(true);
                _gemsPage.Show(gems);
            }
        ShowsNoStore.Value = !_gemsPage.Node.ActiveSelf && _conf.pages.Any(p => p is ConfUIBillingGemsPage);
    }

    private void SyncCounters() => UIWindowExtensions.UpdateItemAmountWidgets(_factory);

    // Pages come and go with the store's state; the column is laid out once they have all taken their size.
    private async Task LayoutPassAsync()
    {
        if (World is not { } world)
            return;
        try
        {
            await world.Waits.NextFrame(DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (IsDestroyed)
            return;
        (_pages ?? Node).GetComponent<LayoutGroup>()?.LayoutNow();
    }

    private void OnBillingInit(EnumBillingInitResult result)
    {
        if (result != EnumBillingInitResult.OK || IsDestroyed)
            return;
        RefreshGemsPage();
        LayoutPassAsync().Forget();
    }

    private void OnPurchaseStarted(Offer offer) => _started.Add(offer.SKU);

    // Whatever the store made of a purchase started here, the shop has done its part. A payment of an earlier start
    // that the store finishes only now (the game stopped before its transaction was closed) is no business of this
    // shop, and leaves it open. So is a payment the player backed out of: one cancelled at the bank's page comes back
    // cancelled from the server's check and is closed there, but like a cancel at the store's or the card's form,
    // which the store never closes, it leaves the player in the shop to choose again.
    private void OnPurchaseConsumed(PurchaseRequest request, ConsumptionResult result)
    {
        if (_started.Contains(request.SKU) && request.Result != EnumBillingPaymentResult.Cancelled)
            _self?.Close();
    }

    private void OnWindowClosed() => Unsubscribe();

    private void Unsubscribe()
    {
        _callbacks.OnPurchaseIntention -= OnPurchaseStarted;
        _callbacks.OnPurchaseConsumed -= OnPurchaseConsumed;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (_waitingForInit)
            _billing.OnInitComplete -= OnBillingInit;
        base.OnDestroyed();
    }

    /// <summary>
    /// Opens the shop once the store is ready, or at once when forced; <paramref name="onClose"/> runs when it
    /// closes. False, and nothing opens, when the store is not ready and the opening is not forced.
    /// </summary>
    public static async Task<bool> TryShowAsync(IFactory factory, bool forced, Action? onClose)
    {
        var billing = factory.Find<Orvane.IAP.Billing>();
        if (!forced && (billing is null || !billing.IsReady()))
            return false;
        var window = await UIFromConfWindow<UIBilling>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Get<ConfUIBillingWindow>(WindowPath),
            []
        );
        if (window is null)
            return false;
        if (onClose is not null)
            window.DelegateOnClose += onClose;
        return true;
    }
}

/// <summary>The board's and the counters' way to the shop.</summary>
public sealed class BillingWindowOpener(IFactory factory) : Board.Popups.IBillingWindowOpener
{
    public Task<bool> TryShowBillingWindowAsync(bool forced, Action? onClose) =>
        UIBilling.TryShowAsync(factory, forced, onClose);
}
