using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>The client's copy of the pendings, kept inside the player state; every read is a copy.</summary>
public interface IPendingsRepository : IPersistent<DataGame>
{
    IReadOnlyList<DataPending> Get(EnumPendingPurpose purpose, Func<DataPending, bool>? filter);

    void Add(DataPending pending);

    void Update(DataPending pending);
}
