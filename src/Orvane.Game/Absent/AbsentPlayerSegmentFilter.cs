using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Schema;

namespace Orvane.Game.Absent;

/// <summary>The player's segment figures are not kept in this build: no segment matches, and the first use says so.</summary>
public sealed class AbsentPlayerSegmentFilter : IPlayerSegmentFilter
{
    private bool _reported;

    public bool IsMatch(ConfPlayerSegment segment)
    {
        if (!_reported)
        {
            _reported = true;
            Log.Info("Player segments are not available; no ad segment matches the player");
        }
        return false;
    }
}
