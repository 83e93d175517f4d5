using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The local caches of the activities, kept apart from the player state.</summary>
[Record]
public partial class DataActivityLocal
{
    public ulong cache_key;
    public List<DataActivityRoyalLeagueLocal> royal_league = [];
}
