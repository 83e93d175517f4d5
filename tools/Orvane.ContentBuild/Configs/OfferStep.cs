using System.Globalization;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the offers of the billing tables: an offer the player can buy must give something, so one with no reward,
/// or only rewards of no amount, fails with its file and line instead of taking money for nothing.
/// </summary>
public sealed class OfferStep : IContentStep
{
    public string Name => "offers";

    public void Run(BuildContext context)
    {
        foreach (var source in ScheduleStep.Records(context))
        {
            if (ScheduleStep.TypeOf(source) is not { } type || !typeof(ConfBillingTable).IsAssignableFrom(type))
                continue;
            foreach (var group in Sequence(source.Body, "groups").OfType<YamlMappingNode>())
            foreach (var offer in Sequence(group, "items").OfType<YamlMappingNode>())
                if (!Sequence(offer, "reward").OfType<YamlMappingNode>().Any(Gives))
                    context.Log.Error(
                        source.File,
                        (int)offer.Start.Line,
                        $"the offer {Scalar(offer, "id") ?? "with no id"} gives no reward",
                        "give it reward: [{ proto_id: \"@item/stocks/gem\", amount: 80 }]"
                    );
        }
    }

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
