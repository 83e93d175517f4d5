using System.Globalization;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the offers of the billing tables: an offer the player can buy must give something, so one with no reward,
/// or only rewards of no amount, fails with its file and line instead of taking money for nothing. An event's
/// reference to an offer must name one the tables hold, and a step of a payment chain must give items or sell one.
/// </summary>
public sealed class OfferStep : IContentStep
{
    public string Name => "offers";

    public void Run(BuildContext context)
    {
        var sources = ScheduleStep.Records(context);
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        var skus = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            if (ScheduleStep.TypeOf(source) is not { } type || !typeof(ConfBillingTable).IsAssignableFrom(type))
                continue;
            foreach (var group in Sequence(source.Body, "groups").OfType<YamlMappingNode>())
            {
                var offers = Sequence(group, "items").OfType<YamlMappingNode>().ToList();
                if (Scalar(group, "id") is { } id)
                    groups[id] = Math.Max(groups.GetValueOrDefault(id), offers.Count);
                foreach (var offer in offers)
                {
                    if (Scalar(offer, "id") is { } sku)
                        skus.Add(sku);
                    if (!Sequence(offer, "reward").OfType<YamlMappingNode>().Any(Gives))
                        context.Log.Error(
                            source.File,
                            (int)offer.Start.Line,
                            $"the offer {Scalar(offer, "id") ?? "with no id"} gives no reward",
                            "give it reward: [{ proto_id: \"@item/stocks/gem\", amount: 80 }]"
                        );
                }
            }
        }
        foreach (var source in sources)
        {
            if (ScheduleStep.TypeOf(source) is { } type && typeof(ConfBillingTable).IsAssignableFrom(type))
                continue;
            CheckRefs(context, source, source.Body, groups, skus);
            if (ScheduleStep.TypeOf(source) == typeof(ProtoActivityPaymentChainTable))
                foreach (var step in Sequence(source.Body, "list").Concat(Sequence(source.Body, "cycled")))
                    if (
                        step is YamlMappingNode map
                        && !Has(map, "offer_ref")
                        && !Sequence(map, "items").OfType<YamlMappingNode>().Any(Gives)
                    )
                        context.Log.Error(
                            source.File,
                            (int)map.Start.Line,
                            $"a step of {source.Strid} gives no reward",
                            "give it items to give, or an offer_ref to the offer it sells"
                        );
        }
    }

    // An event sells an offer of the billing tables through a reference by group and place, or by its id.
    private static void CheckRefs(
        BuildContext context,
        ConfigSource source,
        YamlNode node,
        Dictionary<string, int> groups,
        HashSet<string> skus
    )
    {
        switch (node)
        {
            case YamlMappingNode map:
                foreach (var (key, value) in map.Children)
                {
                    if (key is YamlScalarNode { Value: "offer_ref" } && value is YamlMappingNode reference)
                        CheckRef(context, source, reference, groups, skus);
                    else
                        CheckRefs(context, source, value, groups, skus);
                }
                break;
            case YamlSequenceNode list:
                foreach (var item in list.Children)
                    CheckRefs(context, source, item, groups, skus);
                break;
        }
    }

    private static void CheckRef(
        BuildContext context,
        ConfigSource source,
        YamlMappingNode reference,
        Dictionary<string, int> groups,
        HashSet<string> skus
    )
    {
        var line = (int)reference.Start.Line;
        if (Scalar(reference, "explicit_sku") is { Length: > 0 } sku)
        {
            if (!skus.Contains(sku))
                context.Log.Error(
                    source.File,
                    line,
                    $"the offer_ref names the offer {sku}, which no billing table holds",
                    Diagnostics.Suggestions.Hint(sku, skus)
                );
            return;
        }
        // A place chosen by an A/B test is the test's to give.
        if (Has(reference, "index_based_on_ab_test"))
            return;
        var group = Scalar(reference, "group_id") ?? nameof(EnumBillingGoodsGroup.BankCoinsOffers);
        var index = int.TryParse(
            Scalar(reference, "index") ?? "0",
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var at
        )
            ? at
            : 0;
        if (!groups.TryGetValue(group, out var count))
            context.Log.Error(
                source.File,
                line,
                $"the offer_ref names the group {group}, which no billing table holds",
                Diagnostics.Suggestions.Hint(group, groups.Keys)
            );
        else if (index < 0 || index >= count)
            context.Log.Error(
                source.File,
                line,
                $"the offer_ref names offer {index} of the group {group}, which holds {count}",
                "offers of a group count from 0"
            );
    }

    private static bool Has(YamlMappingNode map, string key) => map.Children.ContainsKey(new YamlScalarNode(key));

    // A reward's amount is one when it is not given, as a record's default is.
    private static bool Gives(YamlMappingNode reward) =>
        Scalar(reward, "proto_id") is { Length: > 0 }
        && (
            Scalar(reward, "amount") is not { } amount
            || !long.TryParse(amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            || value > 0
        );

    private static IEnumerable<YamlNode> Sequence(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlSequenceNode list
            ? list.Children
            : [];

    private static string? Scalar(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlScalarNode scalar
            ? scalar.Value
            : null;
}
