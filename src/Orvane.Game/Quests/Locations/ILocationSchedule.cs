using Orvane.Schema.GameService;

namespace Orvane.Game.Quests.Locations;

/// <summary>Where the server's schedule of opening locations comes from.</summary>
public interface ILocationSchedule
{
    /// <summary>Asks the server once; a failure or a cancellation is a flag, never an exception.</summary>
    Task<LocationScheduleReply> Fetch(CancellationToken token);
}

/// <summary>One answer of the location schedule: the entries, or why there are none.</summary>
public sealed record LocationScheduleReply(bool Failed, bool Cancelled, IReadOnlyList<LocationAvailability> Locations);
