/*
 * Reads every configuration record, indexes those of a known type by id, then checks each schedule
 * among them against that index. Check picks the rules by the schedule's class: remote schedules
 * go to CheckRemote, an always schedule only has its references checked, and weekly, dated and
 * one-time runs also have their times checked. Faults are logged and the pass goes on, so one
 * build reports as many as it can. Records and TypeOf are public because other steps read the same
 * records.
 */
using System.Globalization;
using Orvane.ContentBuild.Diagnostics;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the calendar: every run a schedule lists must name an event (a <c>ProtoActivity</c> record) and must have
/// time to run, so a slot whose end is not after its start, or a one-time run of no length, fails with its file and
/// line instead of silently never showing. An id that names no record at all is the config step's to report.
/// </summary>
public sealed class ScheduleStep : IContentStep
{
    public string Name => "schedules";

    public void Run(BuildContext context)
    {
        var all = Records(context);
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        var bodies = new Dictionary<string, YamlMappingNode>(StringComparer.Ordinal);
        // The index is filled before anything is checked, since a schedule may name a record that
        // is read after it. When an id occurs twice the first record wins in both dictionaries, so
        // they hold the same keys and describe the same record.
        foreach (var source in all)
            if (TypeOf(source) is { } type)
            {
                types.TryAdd(source.Strid, type);
                bodies.TryAdd(source.Strid, source.Body);
            }
        foreach (var source in all)
            if (TypeOf(source) is { } type)
                Check(context, source, type, types, bodies);
    }

    /// <summary>Every record the configuration files describe; a file that does not read is the config step's to report.</summary>
    public static List<ConfigSource> Records(BuildContext context)
    {
        var all = new List<ConfigSource>();
        var sources = context.Source("configs");
        if (!Directory.Exists(sources))
            return all;
        // Ordinal path order keeps the order of the records, and so of the errors, the same on
        // every machine.
        foreach (
            var file in Directory.GetFiles(sources, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        )
        {
            // The id is the path below configs without its extension, with forward slashes on any
            // system: configs/liveops/thunder/event.yaml gives liveops/thunder/event.
            var id = Path.GetRelativePath(sources, file).Replace('\\', '/')[..^".yaml".Length];
            try
            {
                all.AddRange(ConfigSources.Read(file, context.Display(file), id));
            }
            catch (Exception error) when (error is ContentException or YamlDotNet.Core.YamlException or IOException) { }
        }
        return all;
    }

    /// <summary>
    /// Null when type is missing, is not a scalar or names no known record class; callers skip such
    /// a record.
    /// </summary>
    public static Type? TypeOf(ConfigSource source) =>
        source.Body.Children.TryGetValue(new YamlScalarNode("type"), out var node)
        && node is YamlScalarNode { Value: { } name }
            ? RecordTypes.Find(name)
            : null;

    private static void Check(
        BuildContext context,
        ConfigSource source,
        Type type,
        Dictionary<string, Type> types,
        Dictionary<string, YamlMappingNode> bodies
    )
    {
        if (typeof(ProtoActivityRemoteSchedule).IsAssignableFrom(type))
        {
            CheckRemote(context, source, types, bodies);
            return;
        }
        if (typeof(ProtoActivityAlwaysSchedule).IsAssignableFrom(type))
        {
            // Entries here are the ids themselves, not mappings with a proto_id, so the entry is
            // passed both as the place to report and as the reference.
            foreach (var entry in Entries(source, "list"))
                NamesAnEvent(context, source, entry, entry, "the always schedule", types);
            return;
        }
        // A start that stays null marks a one-time run, which is measured by duration; finish is
        // set whenever start is. A kind that stays null means the record is no schedule.
        string? start = null,
            finish = null,
            kind = null;
        if (typeof(ProtoActivityWeeklySchedule).IsAssignableFrom(type))
            (start, finish, kind) = ("start_offset", "finish_offset", "weekly");
        else if (typeof(ProtoActivitySchedule).IsAssignableFrom(type))
            (start, finish, kind) = ("start_stamp", "finish_stamp", "dated");
        else if (typeof(ProtoActivityOneTimeSchedule).IsAssignableFrom(type))
            kind = "one-time";
        if (kind == null)
            return;
        foreach (var entry in Entries(source, "list").OfType<YamlMappingNode>())
        {
            NamesAnEvent(context, source, entry, Field(entry, "proto_id"), "proto_id", types);
            if (start == null)
            {
                // A missing or unreadable duration is null and fails here too, not only 0 or less.
                if (Number(Field(entry, "duration")) is not > 0)
                    context.Log.Error(
                        source.File,
                        (int)entry.Start.Line,
                        "this one-time run never runs: its duration is not above 0",
                        "give it 'duration' in seconds"
                    );
                continue;
            }
            // A missing or unreadable bound counts as 0. An entry with only a finish of 3600 runs
            // from 0 to 3600 and passes, while one with only a start of 3600 fails, as 0 is not
            // after it. Equal bounds fail as well.
            var from = Number(Field(entry, start)) ?? 0;
            var to = Number(Field(entry, finish!)) ?? 0;
            if (to <= from)
                context.Log.Error(
                    source.File,
                    (int)entry.Start.Line,
                    $"this {kind} run never runs: its {finish} {to} is not after its {start} {from}",
                    kind == "weekly"
                        ? "offsets are seconds from Monday 00:00 UTC; the finish must come after the start"
                        : "stamps are seconds since 1970 UTC; the finish must come after the start"
                );
        }
    }

    /// <summary>
    /// The game drops every server run whose event is of another kind than the server says, and the game keeps only
    /// the first entry of a kind, so an entry whose default event is of another kind, or a kind listed twice, would
    /// leave that kind's server runs unseen.
    /// </summary>
    private static void CheckRemote(
        BuildContext context,
        ConfigSource source,
        Dictionary<string, Type> types,
        Dictionary<string, YamlMappingNode> bodies
    )
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in Entries(source, "remote_schedules").OfType<YamlMappingNode>())
        {
            // A missing activity_type counts as NONE, as a missing type_ does on the event below,
            // so two absent values match.
            var kind = (Field(entry, "activity_type") as YamlScalarNode)?.Value ?? "NONE";
            if (!seen.Add(kind))
                context.Log.Error(
                    source.File,
                    (int)entry.Start.Line,
                    $"the server's {kind} runs are listed twice; only the first entry counts",
                    "keep one entry for each activity_type"
                );
            var named = Field(entry, "default_config");
            // True guarantees that named is a non-empty scalar, which the null-forgiving casts
            // below rely on.
            if (!NamesAnEvent(context, source, entry, named, "default_config", types))
                continue;
            var strid = ((YamlScalarNode)named!).Value!;
            // An id that names no indexed record also gets this far, and has no body whose kind
            // could be compared.
            if (!bodies.TryGetValue(strid, out var body))
                continue;
            var eventKind = (Field(body, "type_") as YamlScalarNode)?.Value ?? "NONE";
            if (eventKind != kind)
                context.Log.Error(
                    source.File,
                    (int)named.Start.Line,
                    $"default_config names '{strid}', a {eventKind} event, for the server's {kind} runs",
                    $"name a {kind} event, or give '{strid}' type_: {kind}"
                );
        }
    }

    /// <summary>
    /// Returns false, after logging, when the reference is empty or names a record that is not an
    /// event. The first fault is reported at the entry, because there may be no node to point at;
    /// the second at the reference itself.
    /// </summary>
    private static bool NamesAnEvent(
        BuildContext context,
        ConfigSource source,
        YamlNode entry,
        YamlNode? node,
        string what,
        Dictionary<string, Type> types
    )
    {
        if (node is not YamlScalarNode { Value: { Length: > 0 } strid })
        {
            context.Log.Error(
                source.File,
                (int)entry.Start.Line,
                $"a run in {source.Strid} names no event",
                $"set {what} to an event's id, such as \"@liveops/thunder/event\""
            );
            return false;
        }
        // An unknown id counts as true: it is left for the config step, so that it is not reported
        // twice.
        if (!types.TryGetValue(strid, out var type) || typeof(ProtoActivity).IsAssignableFrom(type))
            return true;
        context.Log.Error(
            source.File,
            (int)node.Start.Line,
            $"{what} names '{strid}', a {type.Name}, which is not an event",
            Suggestions.Hint(
                strid,
                types.Where(t => typeof(ProtoActivity).IsAssignableFrom(t.Value)).Select(t => t.Key)
            )
        );
        return false;
    }

    /// <summary>
    /// A missing key or a value that is not a list gives no entries, so the schedule passes
    /// unchecked.
    /// </summary>
    private static IEnumerable<YamlNode> Entries(ConfigSource source, string key) =>
        source.Body.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlSequenceNode list
            ? list.Children
            : [];

    private static YamlNode? Field(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    /// <summary>
    /// Null for a missing node, a mapping or list, and text that is no whole number within the
    /// range of long, such as 1.5; each caller decides what null means.
    /// </summary>
    private static long? Number(YamlNode? node) =>
        node is YamlScalarNode { Value: { } text }
        && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;
}
