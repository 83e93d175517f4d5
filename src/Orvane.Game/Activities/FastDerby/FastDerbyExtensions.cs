using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>The derby's configuration lookups: the track for the player's level, and a milestone's mood and words.</summary>
public static class FastDerbyExtensions
{
    /// <summary>A kept track first; else the one of the highest level not above the player's, later ones winning ties.</summary>
    public static ConfActivityFastDerbyReward? GetMilestonesByLevel(
        ProtoActivityFastDerbyPart proto,
        uint confId,
        long level,
        IConfigs configs
    )
    {
        if (confId != 0 && configs.Find<ConfActivityFastDerbyReward>(confId) is { } kept)
            return kept;
        ConfActivityFastDerbyReward? best = null;
        foreach (var id in proto.rewards)
        {
            if (configs.Find<ConfActivityFastDerbyReward>(id) is not { } track || track.from_xp_level > level)
                continue;
            if (best is null || track.from_xp_level >= best.from_xp_level)
                best = track;
        }
        if (best is not null)
            return best;
        return proto.rewards.Count > 0 ? configs.Find<ConfActivityFastDerbyReward>(proto.rewards[0]) : null;
    }

    public static string GetEmotion(ProtoActivityFastDerbyPart proto, uint id) =>
        proto.emotions.Find(e => e.id == id)?.emotion ?? "";

    public static string GetSpeech(ProtoActivityFastDerbyPart proto, uint id) =>
        proto.speeches.Find(s => s.id == id)?.text ?? "";
}
