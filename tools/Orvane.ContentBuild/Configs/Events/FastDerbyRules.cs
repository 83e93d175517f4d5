/*
 * Checks two kinds of record: the event, which must list at least one entry in rewards, and a
 * reward's track, whose milestones are counted and priced. Records of other types pass through
 * untouched, and faults go to the build log without stopping the check.
 */
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>The race needs a track, a track three milestones or more, and each milestone a price above 0.</summary>
public sealed class FastDerbyRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (EventRecord.Is<ProtoActivityFastDerbyPart>(type))
        {
            if (record.List("rewards").Count == 0)
                record.Error(record.At("rewards"), "the race has no track to run", "list the race's tracks in rewards");
        }
        else if (EventRecord.Is<ConfActivityFastDerbyReward>(type))
            Track(record);
    }

    private static void Track(EventRecord record)
    {
        var milestones = record.List("milestones");
        if (milestones.Count < 3)
            record.Error(
                record.At("milestones"),
                $"the track has {milestones.Count} milestone(s); a race needs at least three",
                "the bar of the whole race runs up to the milestone before the last"
            );
        // A missing or non-integer price reads as null, which fails the test just as 0 or -5 does.
        // Entries that are not mappings still count towards the three.
        foreach (var milestone in milestones.OfType<YamlMappingNode>())
            if (EventRecord.Number(EventRecord.Field(milestone, "price")) is not > 0)
                record.Error(milestone, "a milestone whose price is not above 0 is never reached", "give it a price");
    }
}
