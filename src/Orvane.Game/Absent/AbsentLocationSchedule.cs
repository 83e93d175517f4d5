using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;

namespace Orvane.Game.Absent;

/// <summary>Without a game server there is no location schedule: every fetch fails, and the first says so.</summary>
public sealed class AbsentLocationSchedule : ILocationSchedule
{
    private bool _reported;

    public Task<LocationScheduleReply> Fetch(CancellationToken token)
    {
        if (!_reported)
        {
            _reported = true;
            Log.Info("The location schedule is not available without a game server; chapters open as shipped");
        }
        return Task.FromResult(new LocationScheduleReply(Failed: true, Cancelled: false, []));
    }
}
