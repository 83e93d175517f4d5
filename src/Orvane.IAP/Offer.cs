using Orvane.Core;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>One thing the player can buy for real money: its SKU, prices, rewards and goods group.</summary>
public class Offer
{
    /// <summary>The prototype id of the hard currency; the game sets its own before any offer is built.</summary>
    public static uint HARD_CURRENCY_ID = 250952865;

    public string SKU;
    public string LocalPrice;
    public double InternalPrice;
    public double UsualInternalPrice;
    private readonly List<ItemAmount> _rewards;
    public string OriginTable = "none";
    public uint DiscountPercent;
    public EnumOfferId OfferProtoId;
    public int Index;
    public Func<string?>? ProfitAccessor;
    public EnumBillingGoodsGroup Group = EnumBillingGoodsGroup.BankCoinsOffers;

    /// <summary>The two short lines on the offer's corner, if it has them.</summary>
    public OfferSticker? Sticker;

    public Offer(
        string sku,
        double internalPrice,
        double usualInternalPrice,
        string localPrice,
        List<ItemAmount> rewards,
        EnumOfferId offerProtoId
    )
    {
        SKU = sku;
        InternalPrice = internalPrice;
        UsualInternalPrice = usualInternalPrice;
        LocalPrice = localPrice;
        _rewards = [.. rewards];
        OfferProtoId = offerProtoId;
    }

    public IReadOnlyList<ItemAmount> Rewards => _rewards;

    public string Profit => ProfitAccessor?.Invoke() ?? "";

    /// <summary>The hard-currency reward when there is one, else the first reward.</summary>
    public ItemAmount GetMainReward()
    {
        Error.Assert(
            _rewards.Count > 0,
            "Empty rewards list at Billing Offer '{0}' (table '{1}') - can't resolve main reward",
            SKU,
            OriginTable
        );
        foreach (var reward in _rewards)
            if (reward.proto_id == HARD_CURRENCY_ID)
                return reward;
        return _rewards[0];
    }

    public long GetHardCurrencyAmount()
    {
        var main = GetMainReward();
        return main.proto_id == HARD_CURRENCY_ID ? main.amount : 0;
    }

    public virtual string GetTitle() => "";

    public virtual string GetCoinIconPath() => "";

    public override bool Equals(object? obj) =>
        obj is Offer other && other.SKU == SKU && other.OfferProtoId == OfferProtoId;

    public override int GetHashCode() => HashCode.Combine(SKU, OfferProtoId);

    public static bool operator ==(Offer? a, Offer? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(Offer? a, Offer? b) => !(a == b);

    public override string ToString() => string.Format("Offer '{0}' ({1}, {2})", SKU, InternalPrice, Group);
}

/// <summary>An offer with the title the shop shows.</summary>
public class OfferLocalized(
    string sku,
    double internalPrice,
    double usualInternalPrice,
    string localPrice,
    List<ItemAmount> rewards,
    EnumOfferId offerProtoId
) : Offer(sku, internalPrice, usualInternalPrice, localPrice, rewards, offerProtoId)
{
    public string LocalizedTitle = "";
    public string CoinIconPath = "";

    public override string GetTitle() => string.IsNullOrEmpty(LocalizedTitle) ? "" : LocalizedTitle;

    public override string GetCoinIconPath() => CoinIconPath;
}
