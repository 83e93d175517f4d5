using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Screen;

/// <summary>The counters of the spawners that several generators share, as part of the player state.</summary>
public sealed class SpawnersPersistent(M2SpawnerRepository spawners) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => spawners.Load(dataGame);

    public void Save(DataGame dataGame) => spawners.Save(dataGame);
}
