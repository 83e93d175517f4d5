using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>An event that can describe a resource change: it carries the reason of the change.</summary>
/// <remarks>These faces are kept in the event's fields of the same names; the generator writes their members.</remarks>
[FieldBacked]
public interface IEconomicsEvent
{
    EnumContext economics_context { get; set; }
}

/// <summary>An economics event paid or taken by a live event.</summary>
[FieldBacked]
public interface IActivityIdEconomicsEvent : IEconomicsEvent
{
    ulong event_proto_id { get; set; }
}

/// <summary>An economics event of a live event, with the step or stage inside it.</summary>
[FieldBacked]
public interface IActivityEconomicsEvent : IActivityIdEconomicsEvent
{
    uint subcontext { get; set; }
}

/// <summary>An economics event of the board, with the sub-reason of the change.</summary>
[FieldBacked]
public interface ISubcontextEconomicsEvent : IEconomicsEvent
{
    uint subcontext { get; set; }
}

/// <summary>An economics event that names the configuration record of its reward.</summary>
[FieldBacked]
public interface IConfRewardEvent : IEconomicsEvent
{
    uint conf_proto_id { get; set; }
}
