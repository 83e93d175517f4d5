using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.LuckyClick;

/// <summary>The lucky click counters as part of the player state.</summary>
public sealed class LuckyClickPersistent(M2LuckyClickPersistent data) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => data.Load(dataGame);

    public void Save(DataGame dataGame) => data.Save(dataGame);
}
