using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Payments.Shop;

/// <summary>The shop's page of gem packs: binds the page's gem offer to its holder and floats its messages.</summary>
public sealed class UIBillingGemsPage : Component, IInjectionTarget
{
    public const string PaymentsInDevelopment = "Платежи в разработке";

    /// <summary>Where the page's messages float from.</summary>
    public Node? _messageContainer;

    public UIBillingOfferGemsModelHolder? _offersHolder;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    /// <summary>Shows the gem offers of a page record; the page has one holder, so the last offer record stays bound.</summary>
    public void Show(ConfUIBillingGemsPage page)
    {
        if (_offersHolder is null)
        {
            Node.SetActive(false);
            return;
        }
        _offersHolder.Node.SetActive(false);
        foreach (var offer in page.offers)
        {
            var model = new UIBillingOfferGems(offer, _factory.Get<Orvane.IAP.Billing>());
            model.SetPurchaseErrorMessageCallback(ShowPaymentsInDevelopment);
            _offersHolder.SetViewModel(model, false);
            _offersHolder.Node.SetActive(true);
        }
    }

    private void ShowPaymentsInDevelopment()
    {
        if (_messageContainer is { } messages)
            messages.ShowInfoFText(PaymentsInDevelopment, 1.2f, offset: System.Numerics.Vector3.Zero);
    }
}
