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
        foreach (var source in all)
            if (TypeOf(source) is { } type)
                types.TryAdd(source.Strid, type);
        foreach (var source in all)
            if (TypeOf(source) is { } type)
                Check(context, source, type, types);
    }

    /// <summary>Every record the configuration files describe; a file that does not read is the config step's to report.</summary>
    public static List<ConfigSource> Records(BuildContext context)
    {
        var all = new List<ConfigSource>();
        var sources = context.Source("configs");
        if (!Directory.Exists(sources))
            return all;
        foreach (
            var file in Directory.GetFiles(sources, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        )
        {
            var id = Path.GetRelativePath(sources, file).Replace('\\', '/')[..^".yaml".Length];
            try
            {
                all.AddRange(ConfigSources.Read(file, context.Display(file), id));
            }
            catch (Exception error) when (error is ContentException or YamlDotNet.Core.YamlException or IOException) { }
        }
        return all;
    }

    public static Type? TypeOf(ConfigSource source) =>
        source.Body.Children.TryGetValue(new YamlScalarNode("type"), out var node)
        && node is YamlScalarNode { Value: { } name }
            ? RecordTypes.Find(name)
            : null;

    private static void Check(BuildContext context, ConfigSource source, Type type, Dictionary<string, Type> types)
    {
        if (typeof(ProtoActivityRemoteSchedule).IsAssignableFrom(type))
        {
            foreach (var entry in Entries(source, "remote_schedules").OfType<YamlMappingNode>())
                NamesAnEvent(context, source, entry, Field(entry, "default_config"), "default_config", types);
            return;
        }
        if (typeof(ProtoActivityAlwaysSchedule).IsAssignableFrom(type))
        {
            foreach (var entry in Entries(source, "list"))
                NamesAnEvent(context, source, entry, entry, "the always schedule", types);
            return;
        }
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
                if (Number(Field(entry, "duration")) is not > 0)
                    context.Log.Error(
                        source.File,
                        (int)entry.Start.Line,
                        "this one-time run never runs: its duration is not above 0",
                        "give it 'duration' in seconds"
                    );
                continue;
            }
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

    private static void NamesAnEvent(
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
            return;
        }
        if (types.TryGetValue(strid, out var type) && !typeof(ProtoActivity).IsAssignableFrom(type))
            context.Log.Error(
                source.File,
                (int)node.Start.Line,
                $"{what} names '{strid}', a {type.Name}, which is not an event",
                Suggestions.Hint(
                    strid,
                    types.Where(t => typeof(ProtoActivity).IsAssignableFrom(t.Value)).Select(t => t.Key)
                )
            );
    }

    private static IEnumerable<YamlNode> Entries(ConfigSource source, string key) =>
        source.Body.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlSequenceNode list
            ? list.Children
            : [];

    private static YamlNode? Field(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    private static long? Number(YamlNode? node) =>
        node is YamlScalarNode { Value: { } text }
        && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;
}
