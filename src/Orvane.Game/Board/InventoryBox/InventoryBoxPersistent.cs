using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.InventoryBox;

/// <summary>Loads and saves the board's inventory box with the player state.</summary>
public sealed class InventoryBoxPersistent(M2ItemInventoryBox box) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame data) => box.Load(data);

    public void Save(DataGame data) => box.Save(data);
}
