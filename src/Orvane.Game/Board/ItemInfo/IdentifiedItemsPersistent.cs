using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>The items the player has discovered, as part of the player state.</summary>
public sealed class IdentifiedItemsPersistent(M2IdentifiedItems items) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => items.Load(dataGame);

    public void Save(DataGame dataGame) => items.Save(dataGame);
}
