using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>Full Steam's ultra mode needs orders to start it and a length, and its rounds a length.</summary>
public sealed class ZaruvizeRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (!EventRecord.Is<ProtoActivityZaruvizePart>(type))
            return;
        record.Positive(
            record.Body,
            "orders_to_activate_ultra_mode",
            "the ultra mode would start with no order delivered"
        );
        record.Positive(record.Body, "ultra_mode_duration", "the ultra mode would end as it starts");
        var schedule = EventRecord.Field(record.Body, "schedule") as YamlMappingNode;
        record.Positive(schedule ?? record.Body, "round_duration", "each round would start over at once", schedule);
    }
}
