using System.Globalization;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the offers of the billing tables: an offer the player can buy must give something, so one with no reward,
/// or only rewards of no amount, fails with its file and line instead of taking money for nothing. An event's
/// reference to an offer must name one that every table holds, since any of them may be the player's, and a step of a
/// payment chain must give items or sell one.
/// </summary>
public sealed class OfferStep : IContentStep
{
    public string Name => "offers";

    public void Run(BuildContext context)
    {
        var sources = ScheduleStep.Records(context);
        var tables = new List<PriceTable>();
        foreach (var source in sources)
        {
            if (ScheduleStep.TypeOf(source) is not { } type || !typeof(ConfBillingTable).IsAssignableFrom(type))
                continue;
            tables.Add(Table(context, source, source.Strid, Sequence(source.Body, "groups")));
            // A group of an A/B test may sell from groups of its own in place of the table's.
            foreach (var entry in Sequence(source.Body, "__ab_test").OfType<YamlMappingNode>())
                if (entry.Children.TryGetValue(new YamlScalarNode("overrides"), out var o) && o is YamlMappingNode over)
                    if (Has(over, "groups"))
                        tables.Add(
                            Table(
                                context,
                                source,
                                $"{source.Strid} (group {Scalar(entry, "group") ?? "0"} of its A/B test)",
                                Sequence(over, "groups")
                            )
                        );
        }
        foreach (var source in sources)
        {
            if (ScheduleStep.TypeOf(source) is { } type && typeof(ConfBillingTable).IsAssignableFrom(type))
                continue;
            CheckRefs(context, source, source.Body, tables);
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

    /// <summary>One list of goods a player may be sold from: a price table, or an A/B group's groups in its place.</summary>
    private sealed record PriceTable(string Name, Dictionary<string, int> Groups, HashSet<string> Skus);

    private static PriceTable Table(BuildContext context, ConfigSource source, string name, IEnumerable<YamlNode> list)
    {
        var table = new PriceTable(name, new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        // The shop finds its offers by id, so a table that sells one id twice cannot be loaded.
        var firstLines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var group in list.OfType<YamlMappingNode>())
        {
            var offers = Sequence(group, "items").OfType<YamlMappingNode>().ToList();
            // The shop sells from the first group of an id.
            if (Scalar(group, "id") is { } id)
                table.Groups.TryAdd(id, offers.Count);
            foreach (var offer in offers)
            {
                if (Scalar(offer, "id") is { } sku)
                {
                    table.Skus.Add(sku);
                    if (!firstLines.TryAdd(sku, (int)offer.Start.Line))
                        context.Log.Error(
                            source.File,
                            (int)offer.Start.Line,
                            $"the offer {sku} is sold twice in the table {name}",
                            $"give it an id of its own; the first {sku} is at line {firstLines[sku]}"
                        );
                }
                if (!Sequence(offer, "reward").OfType<YamlMappingNode>().Any(Gives))
                    context.Log.Error(
                        source.File,
                        (int)offer.Start.Line,
                        $"the offer {Scalar(offer, "id") ?? "with no id"} gives no reward",
                        "give it reward: [{ proto_id: \"@item/stocks/gem\", amount: 80 }]"
                    );
            }
        }
        return table;
    }

    // An event sells an offer of the billing tables through a reference by group and place, or by its id.
    private static void CheckRefs(BuildContext context, ConfigSource source, YamlNode node, List<PriceTable> tables)
    {
        switch (node)
        {
            case YamlMappingNode map:
                foreach (var (key, value) in map.Children)
                {
                    if (key is YamlScalarNode { Value: "offer_ref" } && value is YamlMappingNode reference)
                        CheckRef(context, source, reference, tables);
                    else
                        CheckRefs(context, source, value, tables);
                }
                break;
            case YamlSequenceNode list:
                foreach (var item in list.Children)
                    CheckRefs(context, source, item, tables);
                break;
        }
    }

    /// <summary>
    /// A reference is resolved in whichever table the player is given (the one of their platform or the one an A/B
    /// test chooses), so it must name an offer of every table. One that says an A/B test chose its place still sells
    /// the offer at its index: the test is only named when the offer cannot be found.
    /// </summary>
    private static void CheckRef(
        BuildContext context,
        ConfigSource source,
        YamlMappingNode reference,
        List<PriceTable> tables
    )
    {
        var line = (int)reference.Start.Line;
        if (Scalar(reference, "explicit_sku") is { Length: > 0 } sku)
        {
            if (tables.FirstOrDefault(t => !t.Skus.Contains(sku)) is { } lacking)
                context.Log.Error(
                    source.File,
                    line,
                    tables.Any(t => t.Skus.Contains(sku))
                        ? $"the offer_ref names the offer {sku}, which the table {lacking.Name} does not hold"
                        : $"the offer_ref names the offer {sku}, which no billing table holds",
                    Diagnostics.Suggestions.Hint(sku, tables.SelectMany(t => t.Skus).Distinct())
                );
            return;
        }
        var group = Scalar(reference, "group_id") ?? nameof(EnumBillingGoodsGroup.BankCoinsOffers);
        var index = int.TryParse(
            Scalar(reference, "index") ?? "0",
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var at
        )
            ? at
            : 0;
        if (!tables.Any(t => t.Groups.ContainsKey(group)))
        {
            context.Log.Error(
                source.File,
                line,
                $"the offer_ref names the group {group}, which no billing table holds",
                Diagnostics.Suggestions.Hint(group, tables.SelectMany(t => t.Groups.Keys).Distinct())
            );
            return;
        }
        foreach (var table in tables)
        {
            var count = table.Groups.GetValueOrDefault(group);
            if (index >= 0 && index < count)
                continue;
            context.Log.Error(
                source.File,
                line,
                count == 0
                    ? $"the offer_ref names the group {group}, which the table {table.Name} does not hold"
                    : $"the offer_ref names offer {index} of the group {group}, which holds {count} in the table {table.Name}",
                Has(reference, "index_based_on_ab_test")
                    ? "an A/B test's reference still sells the offer at its index; offers of a group count from 0"
                    : "offers of a group count from 0"
            );
            return;
        }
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
