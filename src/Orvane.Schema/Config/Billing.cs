using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The group of goods to which a billing item belongs; purchase reward handling and the purchase analytics event report it as the offer type.</summary>
public enum EnumBillingGoodsGroup
{
    Unknown = 0,
    BankCoinsOffers = 1,
    BankPacks = 2,
    BankSeasonPassTicket = 3,
    StarterPack = 4,
    PaymentChain = 5,
}

/// <summary>The price grade of a billing table.</summary>
public enum EnumBillingTableGrade
{
    Unknown = 0,
    Poor = 1,
    Middle = 2,
    Rich = 3,
}

/// <summary>Fetched by numeric id, the `table` of a `ConfBillingForGeo`.</summary>
[Record]
[AbTestable]
public partial class ConfBillingTable : ConfBase
{
    public EnumBillingTableGrade generic_grade;
    public EnumBillingTableGrade offerwall_grade;

    [AbOverride]
    public List<ConfBillingGroup> groups = [];
}

/// <summary>An entry of `ConfBillingTable__ABOverrides.groups`.</summary>
[Record]
public partial class ConfBillingGroup
{
    public EnumBillingGoodsGroup id;
    public List<ConfBillingItem> items = [];
}

/// <summary>One purchasable item.</summary>
[Record]
public partial class ConfBillingItem
{
    public string id = "";
    public double price;
    public List<ItemAmount> reward = [];
    public int team_reward = -1;
    public uint discount_percent;
    public MetaI18NString profit_str = new();
    public uint profit_str_mult;
    public double usual_price;
    public uint cooldown;
    public uint lifetime;
    public uint start_level;
    public uint finish_level;
    public EnumOfferId proto_id;
    public List<ConfBillingLocalPrice> local_prices = [];
}

/// <summary>An entry of `ConfBillingItem.local_prices`.</summary>
[Record]
public partial class ConfBillingLocalPrice
{
    public string currency_code = "";
    public double currency_price;
    public double currency_usual_price;
}

/// <summary>Maps the player's country to a billing table, with a fallback.</summary>
[Record]
public partial class ConfBillingMapping : ConfBase
{
    public List<ConfBillingForGeo> mapping = [];
    public ConfBillingForGeo fallback = new();
}

/// <summary>An entry of `ConfBillingMapping.mapping`.</summary>
[Record]
public partial class ConfBillingForGeo
{
    public string currency_code = "";
    public string country = "";
    public uint table;
}

/// <summary>The A/B tests that choose the billing tables.</summary>
[Record]
public partial class ConfBillingABTests : ConfBase
{
    public List<ConfBillingPlatformWithABTests> ab_tests = [];
}

/// <summary>An entry of `ConfBillingABTests.ab_tests`.</summary>
[Record]
public partial class ConfBillingPlatformWithABTests
{
    public EnumPlatform platform;
    public List<uint> active_ab_tests = [];
}

/// <summary>Names one offer of the billing table, by group and index or by store product id.</summary>
[Record]
public partial struct ConfBillingItemRef
{
    public EnumBillingGoodsGroup group_id = EnumBillingGoodsGroup.BankCoinsOffers;
    public int index;
    public string explicit_sku = "";
    public uint index_based_on_ab_test;

    public ConfBillingItemRef() { }
}

/// <summary>The shop reads it once, when its offer store is made.</summary>
[Record]
public partial class ConfBillingUI : ConfBase
{
    public List<ConfBankPackUISpecs> packs_specs = [];
    public string reward_window_title = "";

    /// <summary>Under the title when purchases paid in a game that a restore replaced are delivered in the one it brought.</summary>
    public string kept_purchases_description = "";
}

/// <summary>An entry of `ConfBillingUI.packs_specs`.</summary>
[Record]
public partial class ConfBankPackUISpecs
{
    public EnumBillingGoodsGroup id;

    [Any]
    public List<ConfBankPackUISpec> specs = [];
}

/// <summary>An entry of `ConfBankPackUISpecs.specs`.</summary>
[Record]
public partial class ConfBankPackUISpec
{
    public string pack_title = "";
    public string coin_icon_path = "";
}

/// <summary>
/// A pack's texts with the sticker it carries on its corner: the specs list is polymorphic, so a pack with a sticker
/// stands in it as this kind and the plain spec keeps its stored fields.
/// </summary>
[Record]
public partial class ConfBankPackUISpecWithSticker : ConfBankPackUISpec
{
    /// <summary>Both lines empty is none.</summary>
    public OfferSticker sticker = new();
}

/// <summary>The sticker of an offer.</summary>
[Record]
public partial class OfferSticker
{
    public MetaI18NString line1 = new();
    public MetaI18NString line2 = new();
}

/// <summary>A list of store product ids.</summary>
[Record]
public partial class ConfSKUList
{
    public List<string> skus = [];
}

/// <summary>Maps store product ids between platforms.</summary>
[Record]
public partial class ConfSKUMapping : ConfBase
{
    public List<ConfSKUMap> mapping = [];
}

/// <summary>An entry of `ConfSKUMapping.mapping`.</summary>
[Record]
public partial class ConfSKUMap
{
    public string source = "";
    public string target = "";
}
