/*
 * Describes a leaderboard entry that lives inside a list and so has no row key.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>One participant of a cached leaderboard.</summary>
[Record]
public partial class DataActivityRoyalLeagueCache
{
    /// <summary>
    /// Names the participant, not the owner of a row, hence no `PlayerId` mark.
    /// </summary>
    [WireKey("plr")]
    public ulong player_id;

    [WireKey("p")]
    public DataProfileCache profile = new();

    [WireKey("ps")]
    public long points;

    [WireKey("ja")]
    public long joined_at;
}
