/*
 * Groups what the client needs around a server-run league: rewards, conversion settings, a window
 * id for each stage or outcome, timing values and tutorial settings.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The league run by the game server.</summary>
[Record]
public partial class ProtoActivityRoyalLeague : ProtoActivityPart
{
    public List<ConfRoyalLeagueRewards> rewards = [];
    public ConfRoyalLeagueConvert convert = new();
    public uint start_window;
    public uint leaderboard_window;
    public uint end_window;
    public uint missed_window;
    public uint lost_window;
    public uint winners_window;
    public uint continue_window;
    public uint winners_count;
    public uint update_timeout_in_sec;
    public ConfRoyalLeagueLocalization localization = new();
    public long reactivate_threshold_sec;
    /// <summary>
    /// Counted in milliseconds, unlike the two fields above named in seconds, so five seconds is
    /// 5000 here.
    /// </summary>
    public int offline_pause_ms;
    public uint tutorial;
    public int tutorial_free_convert_step;
}
