/*
 * Holds the offers as a list in build order and as an index by SKU, and makes the price texts for
 * them. Init fills both from BuildOffersList, which a subclass supplies, so lookups find nothing
 * before it has run. FmtPrice picks the price text from the sources in order of preference, and
 * ProcessPrice then tidies rouble amounts. The price helpers are static and do not touch the
 * catalogue.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>The catalogue of offers by SKU, rebuilt whole at every refresh, and the price texts they show.</summary>
public abstract partial class OffersStore
{
    /// <summary>
    /// RoublePrice spells the same sign out in its pattern, so the two must change together.
    /// </summary>
    private const string RoubleSign = "₽";

    // Only a zero fraction of two digits is dropped, so "149,00 ₽" reads "149 ₽" while "1,000 ₽" keeps its thousands.
    [GeneratedRegex(@"(\d+)(?:,00)?[  ]?₽", RegexOptions.CultureInvariant)]
    private static partial Regex RoublePrice();

    private readonly List<Offer> _offers = [];
    private readonly Dictionary<string, Offer> _offersBySku = [];

    public IReadOnlyDictionary<string, Offer> OffersBySKU => _offersBySku;

    public IReadOnlyList<Offer> AllOffers => _offers;

    public virtual bool IsReady() => _offers.Count > 0;

    protected abstract IEnumerable<Offer> BuildOffersList(PaymentAPI api);

    /// <summary>
    /// The indexer throws KeyNotFoundException for an SKU outside the catalogue; an override may
    /// return null instead.
    /// </summary>
    public virtual Offer? ResolveRef(ConfBillingItemRef biRef) => _offersBySku[biRef.explicit_sku];

    public void Init(PaymentAPI api)
    {
        // Both collections are emptied before the build, so BuildOffersList must not rely on the
        // previous offers.
        _offers.Clear();
        _offersBySku.Clear();
        _offers.AddRange(BuildOffersList(api));
        foreach (var offer in _offers)
        {
            // SKUs must be unique across the whole catalogue. The assertion reports both offers in
            // detail ahead of Add, which would itself throw on the repeated key.
            if (_offersBySku.TryGetValue(offer.SKU, out var existing))
                Error.Assert(
                    false,
                    "Failed to add offer for SKU '{0}' (table '{1}', {2}x coins) - already exists (table '{3}', {4}x coins)!",
                    offer.SKU,
                    offer.OriginTable,
                    MainAmount(offer),
                    existing.OriginTable,
                    MainAmount(existing)
                );
            _offersBySku.Add(offer.SKU, offer);
        }
    }

    /// <summary>The store's own price text, else a configured local price, else the internal price in roubles.</summary>
    public static string FmtPrice(
        string sku,
        double internalPrice,
        PaymentAPI api,
        IList<ConfBillingLocalPrice>? internalLocalPrices
    )
    {
        // LOCAL_PRICE_UNAVAILABLE is the marker for "no store price"; any other text is returned
        // unchanged.
        var storePrice = api.GetLocalizedPrice(sku);
        if (storePrice != PaymentAPI.LOCAL_PRICE_UNAVAILABLE)
            return storePrice;
        if (TryFmtInternalLocalPrice(api, internalLocalPrices, out var local))
            return local;
        // The number follows the current culture, so its decimal separator varies with the locale.
        return string.Format(CultureInfo.CurrentCulture, "{0} {1}", internalPrice, RoubleSign);
    }

    public static bool TryFmtInternalLocalPrice(
        PaymentAPI api,
        IList<ConfBillingLocalPrice>? internalLocalPrices,
        out string formattedLocalPrice
    )
    {
        formattedLocalPrice = "";
        // Needs both configured prices and a back end that reports a currency; on false the out
        // text stays empty.
        if (internalLocalPrices is null || api is not IAPIWithCurrencyInfo withCurrency)
            return false;
        var currency = withCurrency.Currency;
        if (string.IsNullOrEmpty(currency))
            return false;
        // With an unknown currency the first configured price decides: a list of USD, EUR gives
        // the USD price.
        if (currency == UserCurrency.UNKNOWN_CURRENCY && internalLocalPrices.Count > 0)
            currency = internalLocalPrices[0].currency_code;
        foreach (var price in internalLocalPrices)
        {
            // This comparison is case-sensitive, unlike the formatter's lookup.
            if (price.currency_code != currency)
                continue;
            try
            {
                // FormatPrice throws ArgumentException for a blank code; the catch moves on to the
                // next row, and false is returned if none formats.
                formattedLocalPrice = CurrencyFormatter.FormatPrice(price.currency_code, price.currency_price);
                return true;
            }
            catch (ArgumentException) { }
        }
        return false;
    }

    /// <summary>Rewrites "149,00 ₽" as "149 ₽"; other texts stay as they are.</summary>
    public static string ProcessPrice(string price) => RoublePrice().Replace(price, "$1 " + RoubleSign);

    /// <summary>
    /// GetMainReward asserts on an empty reward list, so the count is checked first and the
    /// duplicate-SKU message shows 0.
    /// </summary>
    private static long MainAmount(Offer offer) => offer.Rewards.Count > 0 ? offer.GetMainReward().amount : 0;
}
