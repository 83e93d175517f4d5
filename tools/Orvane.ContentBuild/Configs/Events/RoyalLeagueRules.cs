using System.Globalization;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>A league's place ranges run forwards, its points are never free and its standings refresh on a period.</summary>
public sealed class RoyalLeagueRules : IEventRules
{
    public void Check(EventRecord record, Type type)
    {
        if (EventRecord.Is<ProtoActivityRoyalLeague>(type))
            League(record);
    }

    // A league pays each place from the ranges that hold it, sells points at a price that grows by its ratio up to its
    // cap, and refreshes its standings on a period: a range running backwards pays nobody, a price that is or falls to
    // 0 gives points away, and a period of 0 asks the server for the standings every frame.
    private static void League(EventRecord c)
    {
        foreach (var entry in c.List("rewards").OfType<YamlMappingNode>())
            if (EventRecord.Field(entry, "place") is YamlMappingNode place)
            {
                var (from, to) = (
                    EventRecord.Number(EventRecord.Field(place, "from")),
                    EventRecord.Number(EventRecord.Field(place, "to"))
                );
                if (from is { } f && to is { } t && f > t)
                    c.Error(
                        place,
                        $"the places {f} to {t} run backwards, so no place is paid them",
                        "put from before to"
                    );
            }
        var convert = EventRecord.Field(c.Body, "convert") as YamlMappingNode;
        var sale = convert ?? c.Body;
        c.Positive(sale, "convert_coins_to_crowns", "a purchase would bring no points");
        c.Positive(sale, "convert_first_term", "the points would be given away");
        c.Positive(sale, "convert_max_cost", "the points would be given away");
        var ratioNode = EventRecord.Field(sale, "convert_common_ratio");
        if (
            !double.TryParse(
                EventRecord.Scalar(ratioNode),
                NumberStyles.Float,
                CultureInfo.InvariantCulture,
                out var ratio
            )
            || ratio < 1
        )
            c.Error(
                ratioNode ?? sale,
                "convert_common_ratio is below 1: the price would fall with each purchase until the points cost nothing",
                "give convert_common_ratio a value of 1 or more, such as 1.5"
            );
        c.Positive(c.Body, "update_timeout_in_sec", "the standings would be asked of the server every frame");
        if (EventRecord.Number(EventRecord.Field(c.Body, "reactivate_threshold_sec")) is < 0)
            c.Error(
                c.At("reactivate_threshold_sec"),
                "reactivate_threshold_sec is below 0: every answer of a running tour would re-open a finished one",
                "give reactivate_threshold_sec a value of 0 or more"
            );
    }
}
