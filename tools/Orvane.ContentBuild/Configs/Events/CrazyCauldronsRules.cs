/*
 * Checks the segments of a cauldrons event before the game can meet figures it cannot work with.
 * Check passes over records of other types, reports an empty option list, and hands each segment
 * to Thresholds, which tests first the number of milestones and then their values. Faults are
 * reported on the record and do not stop the check, so several segments can be reported in one
 * run.
 */
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>The cauldrons stay shut without a segment, and a segment needs three rising thresholds.</summary>
public sealed class CrazyCauldronsRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (!EventRecord.Is<ProtoActivityCrazyCauldrons>(type))
            return;
        var options = record.List("options");
        if (options.Count == 0)
            record.Error(
                record.At("options"),
                "the cauldrons have no segment, so no player's score opens one",
                "add options"
            );
        foreach (var option in options.OfType<YamlMappingNode>())
            Thresholds(record, option);
    }

    // Silver, gold and ruby: three thresholds, each above the one before, or a bar between two would divide by 0.
    private static void Thresholds(EventRecord record, YamlMappingNode option)
    {
        // Used only in the messages, so a segment without an id is still checked.
        var id = EventRecord.Scalar(EventRecord.Field(option, "id")) ?? "with no id";
        var node = EventRecord.Field(option, "milestones");
        // Missing milestones, or ones that are not a list, count as zero thresholds and meet the
        // error below.
        var values = (node as YamlSequenceNode)?.Children.Select(n => EventRecord.Number(n)).ToList() ?? [];
        if (values.Count != 3)
        {
            // Without a milestones node the error points at the segment itself.
            record.Error(
                node ?? option,
                $"the segment {id} has {values.Count} threshold(s); the cauldrons need three, for silver, gold and ruby",
                "give it milestones: [100, 300, 600]"
            );
            // The test below reads indexes 0 to 2, so any other count must leave here.
            return;
        }
        // The null test is needed because comparing with null gives false: [100, null, 600] would
        // otherwise pass. Equal neighbours fail too, as in [100, 100, 600].
        if (values.Any(v => v is null) || values[0] <= 0 || values[1] <= values[0] || values[2] <= values[1])
            record.Error(
                node!,
                $"the thresholds of the segment {id} must be above 0 and rise, each above the one before",
                "such as milestones: [100, 300, 600]"
            );
    }
}
