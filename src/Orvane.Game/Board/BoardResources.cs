using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>The board spends and earns straight from the player's inventory.</summary>
public sealed class BoardResources(IInventory inventory) : IM2ResourceProvider
{
    public bool Spend(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext) =>
        inventory.Spend(protoId, amount);

    public void Add(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext) =>
        inventory.Add(protoId, amount);
}
