using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The league's local cache for one league activity, an element of `DataActivityLocal.royal_league`.</summary>
[Record]
public partial class DataActivityRoyalLeagueLocal
{
    public ulong activity_id;
    public bool have_cache;
    public List<DataActivityRoyalLeagueCache> leaderboard_cache = [];
    public List<ulong> last_participants_orders = [];
}
