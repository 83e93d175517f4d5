using Orvane.Core;
using Orvane.Game.Economy;

namespace Orvane.Game.Economy;

/// <summary>The economy's share of the container: the player's inventory, its change fan-out and the stocks that refill over time.</summary>
public static class EconomyBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IGameInventoryNotifier>(() => new GameInventoryNotifier());
        factory.BindCreator<IInventory>(() => new GameInventory(factory.Get<IGameInventoryNotifier>()));
        factory.BindCreator<StockRegenators>(() => new StockRegenators(factory));
    }
}
