using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Puts an item taken out of the cupboard back on the field; true only when it was placed.</summary>
public interface IM2CupboardItemReleaseProvider
{
    bool TryM2CupboardReleaseItem(IM2Item item, EnumM2FieldLayer layer);
}

/// <summary>Told how a slot purchase went.</summary>
public interface IM2CupboardSlotPurchaseNotifier
{
    void OnM2CupboardSlotPurchased(ItemAmount price);

    void OnM2CupboardSlotPurchaseFailed(ItemAmount price, bool canSpend);
}

/// <summary>Pays for cupboard slots, each payment one economics transaction reported as a slot unlock.</summary>
public interface IM2CupboardPayment
{
    bool CanSpend(ItemAmount price);

    /// <summary>Takes the price; false when it could not be taken, and then the slot stays shut.</summary>
    bool Spend(ItemAmount price);
}
