using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy.Shop;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Payments.Shop;

/// <summary>The shop's page of daily specials: binds the day's offers and answers each purchase of one.</summary>
public sealed class UIBillingDailySpecialPage : Component, IInjectionTarget
{
    /// <summary>Where the page's messages float from.</summary>
    public Node? _messageContainer;

    public UIBillingOfferM2ModelHolder? _offersHolder;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ShopDailySpecialManager _manager = null!;

    [NotCopied]
    private UIBillingDailySpecial? _model;

    [NotCopied]
    private ConfUIBillingLocalization? _texts;

    [NotCopied]
    private Action? _onBuy;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public UIBillingDailySpecial? Model => _model;

    public void Show(ConfUIBillingDailySpecialPage page, ConfUIBillingLocalization texts, Action onBuy)
    {
        if (_offersHolder is null)
        {
            Node.SetActive(false);
            return;
        }
        _onBuy = onBuy;
        _texts = texts;
        _offersHolder.Node.SetActive(false);
        ReleaseModel();
        _model = new UIBillingDailySpecial(
            page,
            texts,
            _manager,
            _factory.Find<Economy.PairsItemHandler>(),
            _factory.Get<IConfigs>()
        );
        _model.OnBuyItem += OnBuyItem;
        _offersHolder.SetViewModel(_model, false);
        _offersHolder.Node.SetActive(true);
    }

    // A refusal rises from the card tapped, as wide as the card so that a card at the shelf's edge keeps it inside
    // the window, or from the page's own place for one that names no card.
    private void OnBuyItem(bool success, Node? card)
    {
        if (success)
        {
            _model?.ShowPrices();
            UIWindowExtensions.UpdateItemAmountWidgets(_factory);
            _onBuy?.Invoke();
        }
        else if ((card ?? _messageContainer) is { IsDestroyed: false } messages && _texts is not null)
            messages.ShowInfoFText(
                _texts.can_buy_text,
                1.2f,
                offset: System.Numerics.Vector3.Zero,
                popupWidth: card?.GetComponent<RectTransform>() is { } rect ? (int)rect.Rect.Width : -1
            );
    }

    private void ReleaseModel()
    {
        if (_model is null)
            return;
        _model.OnBuyItem -= OnBuyItem;
        _model.Dispose();
        _model = null;
    }

    protected override void OnDestroyed() => ReleaseModel();
}
