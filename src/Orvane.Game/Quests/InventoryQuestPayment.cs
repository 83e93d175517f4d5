/*
 * Pays for a mission directly against the inventory: the spend comes first and a refusal ends the
 * payment, so rewards are added only once the price is taken.
 */
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>A mission paid from the player's inventory.</summary>
public sealed class InventoryQuestPayment(IInventory inventory) : IQuestPayment
{
    public long Balance(uint protoId) => inventory.Amount(protoId);

    public bool Pay(uint moneyId, long price, IReadOnlyList<ItemAmount> rewards)
    {
        if (!inventory.Spend(moneyId, price))
            return false;
        foreach (var reward in rewards)
            inventory.Add(reward.proto_id, reward.amount);
        return true;
    }
}
