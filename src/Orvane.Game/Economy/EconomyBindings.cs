using Orvane.Core;
using Orvane.Game.Economy;

namespace Orvane.Game.Economy;

/// <summary>The economy's share of the container: the player's inventory and its change fan-out.</summary>
public static class EconomyBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IGameInventoryNotifier>(() => new GameInventoryNotifier());
        factory.BindCreator<IInventory>(() => new GameInventory(factory.Get<IGameInventoryNotifier>()));
    }
}
