using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Pays for energy packs: one economics transaction per purchase, reported as an energy purchase.</summary>
public interface IM2EnergyShopPayment
{
    bool CanSpend(ItemAmount price);

    /// <summary>
    /// Spends the price and adds the pack in one transaction; the first purchase ever counts as the tutorial's. False
    /// when the price could not be taken, and then nothing is granted.
    /// </summary>
    bool Buy(ConfM2EnergyShopItem item, int index, bool tutorial);
}
