using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.EnergyShop;

/// <summary>The energy shop's price step and last purchase as part of the player state.</summary>
public sealed class EnergyShopPersistent(M2EnergyShop shop) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => shop.Load(dataGame);

    public void Save(DataGame dataGame) => shop.Save(dataGame);
}
