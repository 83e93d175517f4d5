/*
 * Reports a thunder record whose round_lifetime is missing, not a whole number, or not above 0,
 * through Positive.
 */
using Orvane.Schema;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>A thunder round needs a length.</summary>
public sealed class ThunderRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (EventRecord.Is<ProtoActivityThunderPart>(type))
            record.Positive(record.Body, "round_lifetime", "the round would be over as it starts");
    }
}
