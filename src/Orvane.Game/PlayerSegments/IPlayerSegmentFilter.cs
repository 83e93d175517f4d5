using Orvane.Schema;

namespace Orvane.Game.PlayerSegments;

/// <summary>
/// Sorts the player into one of a feature's configured segments by eight figures of the player; a live event may
/// keep the chosen segment over several launches of its kind.
/// </summary>
public interface IPlayerSegmentFilter
{
    bool IsMatch(ConfPlayerSegment segment);

    /// <summary>The row that applies: of all rows that match, the one that stands last.</summary>
    T? GetSegment<T>(IReadOnlyList<T> segments)
        where T : ConfPlayerSegment;

    /// <summary>The same, with the launch lock of a live event of that type and id.</summary>
    T? GetSegment<T>(IReadOnlyList<T> segments, EnumActivityType activityType, ulong activityId)
        where T : ConfPlayerSegment;

    bool TryGetSegmentId<T>(IReadOnlyList<T> segments, out uint id)
        where T : ConfPlayerSegment;

    bool TryGetSegmentId<T>(IReadOnlyList<T> segments, out uint id, EnumActivityType activityType, ulong activityId)
        where T : ConfPlayerSegment;

    /// <summary>The figures and the example segments' choice, for the developer menu.</summary>
    string DebugInfo();
}
