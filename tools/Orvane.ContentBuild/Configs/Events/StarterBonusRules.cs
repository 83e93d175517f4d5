using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>The starter bonus needs gifts, listed by rising level.</summary>
public sealed class StarterBonusRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (!EventRecord.Is<ProtoActivityStarterBonusPart>(type))
            return;
        var rows = record.List("rewards").OfType<YamlMappingNode>().ToList();
        if (rows.Count == 0)
            record.Error(record.At("rewards"), "the starter bonus has no gift", "list its gifts in rewards");
        // The event ends once the player reaches the last row's level: a higher row above it would never be paid.
        record.Rising(
            rows.Select(r => (EventRecord.Field(r, "xp_level"), (YamlNode)r)),
            "a gift of xp_level {0} comes after one of xp_level {1}"
        );
    }
}
