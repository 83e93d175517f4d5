/*
 * Checks how offers are priced, indexed and compared. The price tests call the formatter and
 * OffersStore directly, with CurrencyStore as a store that reports a currency but supplies no
 * prices. The catalogue tests pair a one-group table from Table with the shop texts from Ui, and
 * Init builds the offers from both. Titles go to items by group and position, so the two helpers
 * must use the same group.
 */
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.IAP.Tests;

public class OffersTests
{
    /// <summary>
    /// The cases fix several rules: the code may be lower case, a minus stands before the symbol,
    /// and an unknown code follows the amount. Fractions depend on currency and size: XYZ keeps two
    /// decimals at 9999.5 but rounds 12345.678 to 12,346.
    /// </summary>
    [Theory]
    [InlineData("rub", 1234.4, "1,234 ₽")]
    [InlineData("USD", 1234.5, "$1,234.50")]
    [InlineData("USD", -5, "-$5.00")]
    [InlineData("XYZ", 12345.678, "12,346 XYZ")]
    [InlineData("XYZ", 9999.5, "9,999.50 XYZ")]
    [InlineData("PLN", 3, "zł 3.00")]
    [InlineData("SEK", 99, "99 Kr")]
    public void Prices_are_written_in_the_currency_s_own_way(string code, double amount, string expected) =>
        Assert.Equal(expected, CurrencyFormatter.FormatPrice(code, amount));

    [Fact]
    public void A_blank_currency_code_is_refused() =>
        Assert.Throws<ArgumentException>(() => CurrencyFormatter.FormatPrice(" ", 1));

    /// <summary>
    /// Only a comma with exactly two zeros is a fraction. In "1,000 ₽" the comma separates
    /// thousands, and cutting ",00" there would leave "10 ₽". Texts in other currencies pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("149,00 ₽", "149 ₽")]
    [InlineData("1 499,00 ₽", "1 499 ₽")]
    [InlineData("1,000 ₽", "1,000 ₽")]
    [InlineData("149₽", "149 ₽")]
    [InlineData("$1.99", "$1.99")]
    public void Rouble_store_texts_lose_only_a_zero_fraction(string store, string shown) =>
        Assert.Equal(shown, OffersStore.ProcessPrice(store));

    [Fact]
    public void A_store_without_prices_falls_back_to_local_prices_then_roubles()
    {
        var store = new CurrencyStore("EUR");
        List<ConfBillingLocalPrice> local = [new() { currency_code = "EUR", currency_price = 1.99 }];
        // The local price in the store's currency wins over the base price of 149.
        Assert.Equal("€1.99", OffersStore.FmtPrice("sku", 149, store, local));
        // No local price matches UNK, yet the EUR entry is still used before roubles.
        Assert.Equal("€1.99", OffersStore.FmtPrice("sku", 149, new CurrencyStore("UNK"), local));
        // Without local prices the base price is shown in roubles; ProcessPrice drops a zero
        // fraction, should there be one.
        Assert.Equal("149 ₽", OffersStore.ProcessPrice(OffersStore.FmtPrice("sku", 149, store, null)));
    }

    [Fact]
    public void The_table_catalogue_indexes_offers_titles_and_references()
    {
        var catalogue = new OfferStoreTableBased(new SimpleBillingTableResolver(Table("gems_1", "gems_2")), Ui());
        catalogue.Init(new CurrencyStore(""));

        Assert.Equal(["gems_1", "gems_2"], catalogue.AllOffers.Select(o => o.SKU));
        Assert.Equal("Handful", catalogue.OffersBySKU["gems_1"].GetTitle());
        // Ui holds a single spec, so the second item has no text and gets an empty title rather
        // than an error.
        Assert.Equal("", catalogue.OffersBySKU["gems_2"].GetTitle());
        Assert.Equal(1, catalogue.OffersBySKU["gems_2"].Index);
        // Indexes count from zero in table order, so 1 is the second item.
        Assert.Equal("gems_2", catalogue.ResolveRef(new ConfBillingItemRef { index = 1 })!.SKU);
        // An explicit SKU overrides the index: index 1 alone would give gems_2.
        Assert.Equal(
            "gems_1",
            catalogue.ResolveRef(new ConfBillingItemRef { index = 1, explicit_sku = "gems_1" })!.SKU
        );
        // An index past the two offers throws instead of returning null.
        Assert.ThrowsAny<Exception>(() => catalogue.ResolveRef(new ConfBillingItemRef { index = 5 }));
    }

    [Fact]
    public void A_bundle_without_the_shop_texts_still_builds_the_catalogue_with_empty_titles()
    {
        var catalogue = new OfferStoreTableBased(new SimpleBillingTableResolver(Table("gems_1", "gems_2")), null);
        catalogue.Init(new CurrencyStore(""));

        Assert.Equal(["gems_1", "gems_2"], catalogue.AllOffers.Select(o => o.SKU));
        Assert.All(catalogue.AllOffers, o => Assert.Equal("", o.GetTitle()));
    }

    [Fact]
    public void A_table_with_a_sku_twice_stops_the_rebuild()
    {
        var catalogue = new OfferStoreTableBased(new SimpleBillingTableResolver(Table("gems_1", "gems_1")), Ui());
        var error = Assert.ThrowsAny<Exception>(() => catalogue.Init(new CurrencyStore("")));
        Assert.Contains("Failed to add offer for SKU 'gems_1'", error.Message);
    }

    [Fact]
    public void Hard_currency_is_read_from_the_main_reward_and_offers_compare_by_sku_and_proto()
    {
        // The gems stand second on purpose: the amount must be found by proto_id, not by taking
        // the first reward.
        var energy = new ItemAmount { proto_id = 5, amount = 50 };
        var gems = new ItemAmount { proto_id = Offer.HARD_CURRENCY_ID, amount = 30 };
        Assert.Equal(30, new Offer("a", 1, 1, "", [energy, gems], EnumOfferId.None).GetHardCurrencyAmount());
        Assert.Equal(0, new Offer("a", 1, 1, "", [energy], EnumOfferId.None).GetHardCurrencyAmount());
        Assert.ThrowsAny<Exception>(() => new Offer("a", 1, 1, "", [], EnumOfferId.None).GetMainReward());
        // Prices, text and SKU are told apart here: the first two differ and the offers are still
        // equal. Below, a different EnumOfferId alone makes them unequal.
        Assert.True(new Offer("a", 1, 1, "", [], EnumOfferId.None) == new Offer("a", 2, 2, "x", [], EnumOfferId.None));
        Assert.False(
            new Offer("a", 1, 1, "", [], EnumOfferId.None) == new Offer("a", 1, 1, "", [], EnumOfferId.StarterPack1)
        );
    }

    private static ConfBillingTable Table(params string[] skus)
    {
        // Repeated SKUs are kept as given, which the duplicate test relies on.
        var group = new ConfBillingGroup { id = EnumBillingGoodsGroup.BankCoinsOffers };
        foreach (var sku in skus)
            group.items.Add(
                new ConfBillingItem
                {
                    id = sku,
                    price = 149,
                    reward = [new ItemAmount { proto_id = Offer.HARD_CURRENCY_ID, amount = 10 }],
                }
            );
        return new ConfBillingTable
        {
            id = 7,
            strid = "@billing/table/test",
            groups = [group],
        };
    }

    private static ConfBillingUI Ui() =>
        new()
        {
            packs_specs =
            [
                new ConfBankPackUISpecs
                {
                    id = EnumBillingGoodsGroup.BankCoinsOffers,
                    specs = [new ConfBankPackUISpec { pack_title = "Handful" }],
                },
            ],
        };

    private sealed class CurrencyStore(string currency) : PaymentAPI, IAPIWithCurrencyInfo
    {
        public string Currency => currency;

        public override void Init(InitHandler onInitialized) { }

        public override void Purchase(string sku, string payload) { }
    }
}
