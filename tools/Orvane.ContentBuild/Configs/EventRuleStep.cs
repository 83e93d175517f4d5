using System.Globalization;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the figures the live events count on. An event whose figures cannot work does not fail in the game: the
/// cauldrons stay shut, the race never reaches its next buoy, the rounds start over at once. So each such figure fails
/// here with its file and line: three rising thresholds per cauldron segment, a race track of three milestones or
/// more whose prices are above 0, round and ultra-mode lengths and an order count above 0, a gift ladder and offer
/// levels in rising order, a story quest with stories to tell, and a league whose place ranges run forwards, whose
/// points are never free and whose standings refresh on a period.
/// </summary>
public sealed class EventRuleStep : IContentStep
{
    public string Name => "event rules";

    public void Run(BuildContext context)
    {
        foreach (var source in ScheduleStep.Records(context))
            if (ScheduleStep.TypeOf(source) is { } type)
                Check(new Checker(context, source), type);
    }

    private static void Check(Checker c, Type type)
    {
        if (Is<ProtoActivityCrazyCauldrons>(type))
        {
            var options = c.List("options");
            if (options.Count == 0)
                c.Error(
                    c.At("options"),
                    "the cauldrons have no segment, so no player's score opens one",
                    "add options"
                );
            foreach (var option in options.OfType<YamlMappingNode>())
                CauldronThresholds(c, option);
        }
        else if (Is<ProtoActivityFastDerbyPart>(type))
        {
            if (c.List("rewards").Count == 0)
                c.Error(c.At("rewards"), "the race has no track to run", "list the race's tracks in rewards");
        }
        else if (Is<ConfActivityFastDerbyReward>(type))
        {
            var milestones = c.List("milestones");
            if (milestones.Count < 3)
                c.Error(
                    c.At("milestones"),
                    $"the track has {milestones.Count} milestone(s); a race needs at least three",
                    "the bar of the whole race runs up to the milestone before the last"
                );
            foreach (var milestone in milestones.OfType<YamlMappingNode>())
                if (Checker.Number(Checker.Field(milestone, "price")) is not > 0)
                    c.Error(milestone, "a milestone whose price is not above 0 is never reached", "give it a price");
        }
        else if (Is<ProtoActivityZaruvizePart>(type))
        {
            c.Positive(c.Body, "orders_to_activate_ultra_mode", "the ultra mode would start with no order delivered");
            c.Positive(c.Body, "ultra_mode_duration", "the ultra mode would end as it starts");
            var schedule = Checker.Field(c.Body, "schedule") as YamlMappingNode;
            c.Positive(schedule ?? c.Body, "round_duration", "each round would start over at once", schedule);
        }
        else if (Is<ProtoActivityThunderPart>(type))
            c.Positive(c.Body, "round_lifetime", "the round would be over as it starts");
        else if (Is<ProtoActivityStarterBonusPart>(type))
        {
            var rows = c.List("rewards").OfType<YamlMappingNode>().ToList();
            if (rows.Count == 0)
                c.Error(c.At("rewards"), "the starter bonus has no gift", "list its gifts in rewards");
            // The event ends once the player reaches the last row's level: a higher row above it would never be paid.
            Rising(
                c,
                rows.Select(r => (Checker.Field(r, "xp_level"), (YamlNode)r)),
                "a gift of xp_level {0} comes after one of xp_level {1}"
            );
        }
        else if (Is<ProtoActivitySaveProgressRewardPart>(type))
            // The repeats count from the last listed level, which must be the highest.
            Rising(c, c.List("level_for_activate").Select(n => ((YamlNode?)n, n)), "level {0} comes after level {1}");
        else if (Is<ProtoActivityStoryQuestPart>(type))
        {
            if (c.List("quests").Count == 0)
                c.Error(c.At("quests"), "the story quest has no story to tell", "list its stories in quests");
        }
        else if (Is<ProtoActivityRoyalLeague>(type))
            League(c);
    }

    // A league pays each place from the ranges that hold it, sells points at a price that grows by its ratio up to its
    // cap, and refreshes its standings on a period: a range running backwards pays nobody, a price that is or falls to
    // 0 gives points away, and a period of 0 asks the server for the standings every frame.
    private static void League(Checker c)
    {
        foreach (var entry in c.List("rewards").OfType<YamlMappingNode>())
            if (Checker.Field(entry, "place") is YamlMappingNode place)
            {
                var (from, to) = (
                    Checker.Number(Checker.Field(place, "from")),
                    Checker.Number(Checker.Field(place, "to"))
                );
                if (from is { } f && to is { } t && f > t)
                    c.Error(
                        place,
                        $"the places {f} to {t} run backwards, so no place is paid them",
                        "put from before to"
                    );
            }
        var convert = Checker.Field(c.Body, "convert") as YamlMappingNode;
        var sale = convert ?? c.Body;
        c.Positive(sale, "convert_coins_to_crowns", "a purchase would bring no points");
        c.Positive(sale, "convert_first_term", "the points would be given away");
        c.Positive(sale, "convert_max_cost", "the points would be given away");
        var ratioNode = Checker.Field(sale, "convert_common_ratio");
        if (
            !double.TryParse(Checker.Scalar(ratioNode), NumberStyles.Float, CultureInfo.InvariantCulture, out var ratio)
            || ratio < 1
        )
            c.Error(
                ratioNode ?? sale,
                "convert_common_ratio is below 1: the price would fall with each purchase until the points cost nothing",
                "give convert_common_ratio a value of 1 or more, such as 1.5"
            );
        c.Positive(c.Body, "update_timeout_in_sec", "the standings would be asked of the server every frame");
        if (Checker.Number(Checker.Field(c.Body, "reactivate_threshold_sec")) is < 0)
            c.Error(
                c.At("reactivate_threshold_sec"),
                "reactivate_threshold_sec is below 0: every answer of a running tour would re-open a finished one",
                "give reactivate_threshold_sec a value of 0 or more"
            );
    }

    // Silver, gold and ruby: three thresholds, each above the one before, or a bar between two would divide by 0.
    private static void CauldronThresholds(Checker c, YamlMappingNode option)
    {
        var id = Checker.Scalar(Checker.Field(option, "id")) ?? "with no id";
        var node = Checker.Field(option, "milestones");
        var values = (node as YamlSequenceNode)?.Children.Select(n => Checker.Number(n)).ToList() ?? [];
        if (values.Count != 3)
        {
            c.Error(
                node ?? option,
                $"the segment {id} has {values.Count} threshold(s); the cauldrons need three, for silver, gold and ruby",
                "give it milestones: [100, 300, 600]"
            );
            return;
        }
        if (values.Any(v => v is null) || values[0] <= 0 || values[1] <= values[0] || values[2] <= values[1])
            c.Error(
                node!,
                $"the thresholds of the segment {id} must be above 0 and rise, each above the one before",
                "such as milestones: [100, 300, 600]"
            );
    }

    private static void Rising(Checker c, IEnumerable<(YamlNode? Value, YamlNode At)> entries, string format)
    {
        long? before = null;
        foreach (var (value, at) in entries)
        {
            var number = Checker.Number(value);
            if (number is { } n && before is { } b && n < b)
                c.Error(at, string.Format(CultureInfo.InvariantCulture, format, n, b), "list them in rising order");
            if (number is not null)
                before = number;
        }
    }

    private static bool Is<T>(Type type) => typeof(T).IsAssignableFrom(type);

    private sealed class Checker(BuildContext context, ConfigSource source)
    {
        public YamlMappingNode Body => source.Body;

        public IReadOnlyList<YamlNode> List(string key) =>
            Field(Body, key) is YamlSequenceNode list ? list.Children.ToList() : [];

        /// <summary>The field's own node, or the record when it has no such field.</summary>
        public YamlNode At(string key) => Field(Body, key) ?? Body;

        public void Error(YamlNode at, string message, string hint) =>
            context.Log.Error(
                source.File,
                ReferenceEquals(at, Body) ? source.Line : (int)at.Start.Line,
                $"{source.Strid}: {message}",
                hint
            );

        public void Positive(YamlMappingNode map, string key, string otherwise, YamlNode? at = null)
        {
            var node = Field(map, key);
            if (Number(node) is not > 0)
                Error(node ?? at ?? map, $"{key} is not above 0: {otherwise}", $"give {key} a value above 0");
        }

        public static YamlNode? Field(YamlMappingNode map, string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

        public static string? Scalar(YamlNode? node) => (node as YamlScalarNode)?.Value;

        public static long? Number(YamlNode? node) =>
            long.TryParse(Scalar(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
                ? value
                : null;
    }
}
