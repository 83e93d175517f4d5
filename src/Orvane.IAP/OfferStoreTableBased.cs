/*
 * Turns the groups of a billing table into shop offers, one per item, and finds an offer again
 * from a configured reference. The inherited Init calls BuildOffersList, which refreshes the
 * resolver, reads its table and joins each item with the UI spec at the same position in the same
 * group. ResolveRef and BillingTableId read the resolver's table at the time of the call, while
 * the offers stay those of the last Init.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>The catalogue built from one billing table, with the pack titles of the shop's UI specs.</summary>
public sealed class OfferStoreTableBased(IBillingTableResolver tableResolver, ConfBillingUI? uiSpecs)
    : OffersStore,
        IBillingTableInfo
{
    private IBillingTableResolver _resolver = tableResolver;

    public ConfBillingTable CurrentTable => _resolver.GetTable();

    public uint BillingTableId => CurrentTable.id;

    /// <summary>
    /// Takes effect on CurrentTable at once, but the offers are rebuilt only by the next Init, so
    /// call that after a swap.
    /// </summary>
    public void SetBillingTableResolver(IBillingTableResolver resolver) => _resolver = resolver;

    protected override IEnumerable<Offer> BuildOffersList(PaymentAPI api)
    {
        // Refresh comes before GetTable so that the build reads the table the resolver settles on
        // now.
        _resolver.Refresh();
        var table = _resolver.GetTable();
        var specs = IndexSpecs();
        var offers = new List<Offer>();
        foreach (var group in table.groups)
            for (var i = 0; i < group.items.Count; i++)
                offers.Add(MakeOffer(api, group, i, specs));
        return offers;
    }

    /// <summary>
    /// An explicit SKU wins over the group and index. Otherwise the index is a zero-based position
    /// in the group, so a group of 3 items accepts 0 to 2. The result is null when the item's SKU
    /// is not in the built catalogue.
    /// </summary>
    public override Offer? ResolveRef(ConfBillingItemRef biRef)
    {
        if (!string.IsNullOrEmpty(biRef.explicit_sku))
            return base.ResolveRef(biRef);
        var group = CurrentTable.groups.FirstOrDefault(g => g.id == biRef.group_id);
        Error.Assert(group is not null, "No such group: " + biRef.group_id);
        Error.Assert(
            biRef.index >= 0 && biRef.index < group!.items.Count,
            "No element {0} in group {1} (A/B-test: {2}, regular index: {3}",
            biRef.index,
            biRef.group_id,
            biRef.index_based_on_ab_test,
            biRef.index
        );
        return OffersBySKU.GetValueOrDefault(group!.items[biRef.index].id);
    }

    public override string ToString() => nameof(OfferStoreTableBased) + "(" + CurrentTable.strid + ")";

    private Dictionary<EnumBillingGoodsGroup, ConfBankPackUISpecs> IndexSpecs()
    {
        var specs = new Dictionary<EnumBillingGoodsGroup, ConfBankPackUISpecs>();
        // A bundle without the shop's texts builds the catalogue all the same; every title then reports itself missing.
        if (uiSpecs is null)
            return specs;
        // When a group id occurs twice, TryAdd keeps the first spec.
        foreach (var spec in uiSpecs.packs_specs)
            specs.TryAdd(spec.id, spec);
        return specs;
    }

    /// <summary>
    /// Gives a sticker only when the spec is of the kind that has one and at least one of its lines
    /// has text.
    /// </summary>
    private static OfferSticker? StickerOf(ConfBankPackUISpec spec) =>
        spec is ConfBankPackUISpecWithSticker { sticker: var sticker }
        && (sticker.line1.ToString().Length > 0 || sticker.line2.ToString().Length > 0)
            ? sticker
            : null;

    private static OfferLocalized MakeOffer(
        PaymentAPI api,
        ConfBillingGroup group,
        int index,
        Dictionary<EnumBillingGoodsGroup, ConfBankPackUISpecs> specs
    )
    {
        var item = group.items[index];
        // With null for the local prices, only the store's text or the internal price in roubles
        // can result: a price of 149 without a store text reads "149 ₽".
        var localPrice = ProcessPrice(FmtPrice(item.id, item.price, api, null));
        // The profit text is formatted at each read of Offer.Profit, not while the catalogue is
        // built.
        var offer = new OfferLocalized(item.id, item.price, item.usual_price, localPrice, item.reward, item.proto_id)
        {
            DiscountPercent = item.discount_percent,
            Index = index,
            Group = group.id,
            ProfitAccessor = () => string.Format(item.profit_str.ToString(), item.profit_str_mult),
        };
        // Specs pair with items by position, so with 6 items and 4 specs the items at 4 and 5 get
        // no title or sticker.
        if (specs.TryGetValue(group.id, out var spec) && index < spec.specs.Count)
        {
            offer.LocalizedTitle = spec.specs[index].pack_title;
            offer.Sticker = StickerOf(spec.specs[index]);
        }
        // A missing title is only logged; the offer still enters the catalogue.
        if (string.IsNullOrEmpty(offer.LocalizedTitle))
        {
            Log.Error(
                "Для sku="
                    + offer.SKU
                    + " не заполнена локализация LocalizedTitle="
                    + offer.LocalizedTitle
                    + ", полуйста убедись, что в `@billing/ui` есть необходимые настройик для этого SKU!"
            );
            offer.LocalizedTitle = "";
        }
        return offer;
    }
}
