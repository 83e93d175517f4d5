/*
 * Resolves the river's milestone track and its points sources, each as a config paired with a
 * segment id. Both lookups try the caller's config id first and consult the segment filter only
 * when that fails. A null config means nothing was resolved.
 */
using Orvane.Game.PlayerSegments;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>How the river picks its track and its token sources: a kept choice first, else by the player's segment.</summary>
public static class LuckyRiverExtensions
{
    public static (ConfMilestoneRewardList? Conf, uint SegmentId) GetMilestonesConf(
        ProtoActivityLuckyRiver proto,
        uint confId,
        uint segmentId,
        IPlayerSegmentFilter segmentFilter,
        IConfigs configs
    )
    {
        // An id of zero or one missing from the configs falls through to the segment; a hit hands
        // the caller's segment id back unchanged.
        if (confId != 0 && configs.Find<ConfMilestoneRewardList>(confId) is { } kept)
            return (kept, segmentId);
        if (segmentFilter.GetSegment(proto.milestones) is not { } row)
            return (null, segmentId);
        var id = GetMilestonesConfId(row);
        return (id == 0 ? null : configs.Find<ConfMilestoneRewardList>(id), row.id);
    }

    /// <summary>The row's own list, else one of its candidates drawn at random.</summary>
    public static uint GetMilestonesConfId(ConfMilestoneRewardSegment row)
    {
        if (row.milestones != 0)
            return row.milestones;
        if (row.one_of.Count == 0)
            return 0;
        // Repeated calls can draw different lists, so a stable track depends on passing the chosen
        // id back as confId.
        return row.one_of[
            Orvane.Engine.World.Current?.Random.Range(0, row.one_of.Count) ?? Random.Shared.Next(row.one_of.Count)
        ];
    }

    public static (ConfLuckyRiverPointsSources? Conf, uint SegmentId) GetPointsSourcesConf(
        ProtoActivityLuckyRiver proto,
        uint confId,
        uint segmentId,
        IPlayerSegmentFilter segmentFilter,
        IConfigs configs
    )
    {
        if (confId != 0 && configs.Find<ConfLuckyRiverPointsSources>(confId) is { } kept)
            return (kept, segmentId);
        if (segmentFilter.GetSegment(proto.points_sources) is not { } row)
            return (null, segmentId);
        // The row's id is returned even when its config is zero or not found.
        return (row.config == 0 ? null : configs.Find<ConfLuckyRiverPointsSources>(row.config), row.id);
    }
}
