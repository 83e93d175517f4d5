using System.Globalization;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Orvane.DevServer;

/// <summary>
/// One event of the calendar: a run between two moments, the same run again every <see cref="Every"/> seconds from
/// there, or a run every week between two moments of it.
/// </summary>
public sealed record CalendarEntry(
    EnumActivityType Type,
    uint ProtoId,
    long Start,
    long Finish,
    ulong Id,
    bool Weekly,
    int Line,
    long Every = 0
)
{
    public const long Week = 7 * 86400;

    /// <summary>
    /// The runs that have not ended at <paramref name="now"/>, earliest first: a dated entry's one run, or this
    /// week's and the next week's of a weekly one, and last week's when it reaches into this week; of a repeating one,
    /// the run going on and the next. A weekly or a repeated run's server id is the moment it opens.
    /// </summary>
    public IEnumerable<GameEvent> RunsAfter(long now)
    {
        if (!Weekly && Every > 0)
        {
            // The first repeat that has not ended, and the one after it.
            var first = now < Finish ? 0 : (now - Finish) / Every + 1;
            for (var k = first; k < first + 2; k++)
                yield return Run(Start + k * Every, Finish + k * Every, (ulong)(Start + k * Every));
            yield break;
        }
        if (!Weekly)
        {
            if (Finish > now)
                yield return Run(Start, Finish, Id);
            yield break;
        }
        var monday = MondayOf(now);
        for (var week = monday - Week; week <= monday + Week; week += Week)
            if (week + Finish > now)
                yield return Run(week + Start, week + Finish, (ulong)(week + Start));
    }

    /// <summary>00:00 UTC of the Monday on or before the moment.</summary>
    public static long MondayOf(long stamp)
    {
        var day = Math.DivRem(stamp, 86400, out var rest) - (rest < 0 ? 1 : 0);
        // 1 January 1970 was a Thursday, three days after a Monday.
        var sinceMonday = ((day + 3) % 7 + 7) % 7;
        return (day - sinceMonday) * 86400;
    }

    private GameEvent Run(long start, long finish, ulong id) =>
        new()
        {
            id = id,
            type = Type,
            proto_id = ProtoId,
            start_time = start,
            finish_time = finish,
        };
}

/// <summary>A calendar file that cannot be read: what is wrong and on which line.</summary>
public sealed class CalendarException(string path, int line, string text)
    : Exception(line > 0 ? $"{path}:{line}: {text}" : $"{path}: {text}")
{
    public int Line { get; } = line;
}

/// <summary>
/// The events the server's schedule serves besides the league's seasons, read from a YAML file beside the server's
/// database, so that a developer moves, adds or ends an event without a build. The file is read again at every
/// schedule request whose file differs from the last one read; a file that cannot be read is reported in the log
/// once, with a warning, and the last calendar read keeps serving. The first start writes the game's own calendar
/// there; a file that cannot be read when the server starts fails the start with a <see cref="CalendarException"/>,
/// as there is no calendar yet to serve in its place.
/// </summary>
public sealed class EventCalendar : ILeagueSeasons
{
    /// <summary>How far ahead upcoming runs are announced without an id.</summary>
    public const long AnnounceSeconds = CalendarEntry.Week;

    /// <summary>The most runs of one type the schedule lists: the one running or next, and the one after it.</summary>
    public const int RunsPerType = 2;

    private readonly ILogger _log;
    private string? _lastText;
    private string? _lastError;

    public EventCalendar(string path, ILogger log)
    {
        Path = path;
        _log = log;
        if (!File.Exists(path))
            File.WriteAllText(path, DefaultText());
        if (Read() is { } error)
            throw error;
    }

    /// <summary>The calendar file that belongs to a database: "devserver.db" keeps "devserver.calendar.yaml".</summary>
    public static string PathFor(string databasePath) => System.IO.Path.ChangeExtension(databasePath, ".calendar.yaml");

    public string Path { get; }

    /// <summary>The last calendar read without an error.</summary>
    public IReadOnlyList<CalendarEntry> Entries { get; private set; } = [];

    /// <summary>The game's own calendar, as the first start writes it.</summary>
    public static string DefaultText()
    {
        using var stream = typeof(EventCalendar).Assembly.GetManifestResourceStream("Orvane.DevServer.calendar.yaml")
            ?? throw new InvalidOperationException("the dev server was built without its calendar");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads the file again when it changed; a file that cannot be read leaves the last calendar serving.</summary>
    public void Refresh()
    {
        if (Read() is { } error)
            Report(error.Message);
    }

    // The file read afresh when it changed, or what kept it from being read.
    private CalendarException? Read()
    {
        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CalendarException(Path, 0, "cannot be read (" + e.Message + ")");
        }
        if (text == _lastText)
            return null;
        try
        {
            Entries = Parse(Path, text);
        }
        catch (CalendarException e)
        {
            return e;
        }
        _lastText = text;
        _lastError = null;
        _log.LogInformation("Calendar {Path}: {Count} events", Path, Entries.Count);
        return null;
    }

    /// <summary>
    /// Adds to a schedule answer every run not ended at <paramref name="now"/> and the runs to come, but those of
    /// <paramref name="servedElsewhere"/>, whose service lists them itself.
    /// </summary>
    public void Fill(GET_EVENTS_SCHEDULE.Response response, long now, EnumActivityType? servedElsewhere = null)
    {
        Refresh();
        foreach (var type in Entries.Select(e => e.Type).Distinct())
        {
            if (type == servedElsewhere)
                continue;
            var runs = Entries
                .Where(e => e.Type == type)
                .SelectMany(e => e.RunsAfter(now))
                .OrderBy(r => r.start_time)
                .ToList();
            response.schedule.AddRange(runs.Take(RunsPerType));
            foreach (var run in runs.Where(r => r.start_time > now && r.start_time <= now + AnnounceSeconds))
                response.future_events.Add(
                    new FutureGameEvent
                    {
                        type = run.type,
                        start_time = run.start_time,
                        finish_time = run.finish_time,
                    }
                );
        }
    }

    public bool HasSeasons
    {
        get
        {
            Refresh();
            return Entries.Any(e => e.Type == EnumActivityType.ROYAL_LEAGUE);
        }
    }

    /// <summary>The league's season running at <paramref name="now"/>, or else the next one.</summary>
    public GameEvent? SeasonAt(long now) =>
        Entries
            .Where(e => e.Type == EnumActivityType.ROYAL_LEAGUE)
            .SelectMany(e => e.RunsAfter(now))
            .OrderBy(r => r.start_time)
            .FirstOrDefault();

    /// <summary>A league season's span by its server id: a dated run's id, or the moment a weekly run opens.</summary>
    public (long Start, long Finish)? Season(ulong eventId)
    {
        foreach (var e in Entries.Where(e => e.Type == EnumActivityType.ROYAL_LEAGUE))
            if (!e.Weekly && e.Every > 0)
            {
                if (eventId <= long.MaxValue && (long)eventId >= e.Start && ((long)eventId - e.Start) % e.Every == 0)
                    return ((long)eventId, (long)eventId + e.Finish - e.Start);
            }
            else if (!e.Weekly && e.Id == eventId)
                return (e.Start, e.Finish);
            else if (
                e.Weekly
                && eventId <= long.MaxValue
                && (long)eventId - CalendarEntry.MondayOf((long)eventId) == e.Start
            )
                return ((long)eventId, (long)eventId + e.Finish - e.Start);
        return null;
    }

    // The same mistake is told once, not at every request.
    private void Report(string error)
    {
        if (error == _lastError)
            return;
        _lastError = error;
        _log.LogWarning(
            "Calendar not read, the last one read keeps serving ({Count} events): {Error}",
            Entries.Count,
            error
        );
    }

    private static readonly string[] Days = ["mon", "tue", "wed", "thu", "fri", "sat", "sun"];
    private static readonly HashSet<string> Keys = ["type", "event", "start", "end", "id", "weekly", "every"];

    /// <summary>The entries of a calendar text; any mistake is a <see cref="CalendarException"/> naming its line.</summary>
    public static List<CalendarEntry> Parse(string path, string text)
    {
        var yaml = new YamlStream();
        try
        {
            yaml.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new CalendarException(path, (int)e.Start.Line, "not YAML: " + e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // The YAML reader fails so on some broken texts instead of naming the place.
            throw new CalendarException(path, 0, "not YAML (" + e.Message + ")");
        }
        if (yaml.Documents.Count == 0)
            throw new CalendarException(path, 0, "empty; it needs an 'events:' list");
        if (
            yaml.Documents[0].RootNode is not YamlMappingNode root
            || !root.Children.TryGetValue(new YamlScalarNode("events"), out var eventsNode)
        )
            throw new CalendarException(path, Line(yaml.Documents[0].RootNode), "it needs an 'events:' list");
        if (eventsNode is YamlScalarNode { Value: null or "" })
            return [];
        if (eventsNode is not YamlSequenceNode events)
            throw new CalendarException(path, Line(eventsNode), "'events:' must be a list");
        var entries = new List<CalendarEntry>();
        foreach (var node in events)
        {
            var entry = ParseEntry(path, node);
            // The game would take the one run for the other: a run is known by its id.
            if (
                entry is { Weekly: false, Every: 0 }
                && entries.Find(e => e is { Weekly: false, Every: 0 } && e.Id == entry.Id) is { } same
            )
                throw new CalendarException(
                    path,
                    entry.Line,
                    $"id {entry.Id} is already the id of the {same.Type} event on line {same.Line}"
                );
            entries.Add(entry);
        }
        return entries;
    }

    private static CalendarEntry ParseEntry(string path, YamlNode node)
    {
        var line = Line(node);
        if (node is not YamlMappingNode map)
            throw new CalendarException(path, line, "an event is a map of type, event and its times");
        var values = new Dictionary<string, YamlNode>();
        foreach (var (key, value) in map.Children)
        {
            var name = (key as YamlScalarNode)?.Value ?? "";
            if (!Keys.Contains(name))
                throw new CalendarException(
                    path,
                    Line(key),
                    $"unknown key '{name}' (an event has {string.Join(", ", Keys)})"
                );
            values[name] = value;
        }
        string? Scalar(string key) =>
            values.TryGetValue(key, out var v)
                ? (v as YamlScalarNode)?.Value ?? throw new CalendarException(path, Line(v), $"'{key}' is one value")
                : null;
        int LineOf(string key) => values.TryGetValue(key, out var v) ? Line(v) : line;

        var typeText = Scalar("type") ?? throw new CalendarException(path, line, "an event needs its 'type'");
        if (
            !Enum.TryParse<EnumActivityType>(typeText, ignoreCase: false, out var type)
            || type == EnumActivityType.NONE
            || !Enum.IsDefined(type)
        )
            throw new CalendarException(
                path,
                LineOf("type"),
                $"unknown event type '{typeText}' (one of {string.Join(", ", Enum.GetNames<EnumActivityType>().Skip(1))})"
            );
        uint proto = 0;
        if (Scalar("event") is { } record)
        {
            if (!record.StartsWith('@') || record.Length < 2)
                throw new CalendarException(
                    path,
                    LineOf("event"),
                    $"'event' names the event's record, as \"@liveops/event_board/event\"; '{record}' does not"
                );
            proto = ConfigHash.NumericId(record);
        }
        ulong? id = null;
        if (Scalar("id") is { } idText)
            id =
                ulong.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) && parsed > 0
                    ? parsed
                    : throw new CalendarException(
                        path,
                        LineOf("id"),
                        $"'id' is a whole number above 0, not '{idText}'"
                    );

        if (values.TryGetValue("weekly", out var weeklyNode))
        {
            if (
                values.ContainsKey("start")
                || values.ContainsKey("end")
                || values.ContainsKey("every")
                || id is not null
            )
                throw new CalendarException(
                    path,
                    line,
                    "a weekly event has no start, end, every or id of its own: each run is named by the moment it opens"
                );
            if (weeklyNode is not YamlMappingNode weekly)
                throw new CalendarException(
                    path,
                    Line(weeklyNode),
                    "'weekly' is { from: Wed 00:00, to: Mon 00:00 }, in UTC"
                );
            var from = WeekMoment(path, weekly, "from");
            var to = WeekMoment(path, weekly, "to");
            // A run that ends at an earlier moment of the week than it opens ends in the week after.
            if (to <= from)
                to += CalendarEntry.Week;
            return new CalendarEntry(type, proto, from, to, 0, true, line);
        }
        var start = Moment(path, Scalar("start"), LineOf("start"), "start", line);
        var end = Moment(path, Scalar("end"), LineOf("end"), "end", line);
        if (end <= start)
            throw new CalendarException(path, LineOf("end"), "the event ends before it starts");
        if (Scalar("every") is not { } everyText)
            // The game knows a run by its server id alone: a run named by its start would become another run, begun
            // afresh, as soon as a developer moved that start.
            return new CalendarEntry(
                type,
                proto,
                start,
                end,
                id
                    ?? throw new CalendarException(
                        path,
                        line,
                        "an event between two moments needs its 'id', a whole number above 0 that stays when its times move and no other event has"
                    ),
                false,
                line
            );
        if (id is not null)
            throw new CalendarException(
                path,
                LineOf("id"),
                "a repeated event has no id of its own: each run is named by the moment it opens"
            );
        var every = Span(everyText);
        if (every < end - start)
            throw new CalendarException(
                path,
                LineOf("every"),
                every > 0
                    ? $"'every: {everyText}' is shorter than the run, so its runs would overlap"
                    : $"'every' is a number of days or weeks, as \"4 weeks\" or \"10 days\", not '{everyText}'"
            );
        return new CalendarEntry(type, proto, start, end, (ulong)start, false, line, every);
    }

    // "4 weeks", "1 week", "10 days", "1 day" in seconds; 0 for anything else.
    private static long Span(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (
            parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || count <= 0
        )
            return 0;
        return parts[1] switch
        {
            "week" or "weeks" => count * CalendarEntry.Week,
            "day" or "days" => count * 86400L,
            _ => 0,
        };
    }

    private static long Moment(string path, string? text, int line, string key, int entryLine)
    {
        if (text is null)
            throw new CalendarException(
                path,
                entryLine,
                $"an event needs its '{key}' (\"2027-01-06 12:00\", UTC) or 'weekly' slot"
            );
        string[] formats = ["yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd", "yyyy-MM-ddTHH:mm:ssZ"];
        if (
            DateTimeOffset.TryParseExact(
                text,
                formats,
                CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal,
                out var at
            )
        )
            return at.ToUnixTimeSeconds();
        throw new CalendarException(
            path,
            line,
            $"'{key}' is a UTC date and time as \"2027-01-06 12:00\", not '{text}'"
        );
    }

    private static long WeekMoment(string path, YamlMappingNode weekly, string key)
    {
        if (!weekly.Children.TryGetValue(new YamlScalarNode(key), out var node) || node is not YamlScalarNode scalar)
            throw new CalendarException(path, Line(weekly), $"'weekly' needs '{key}', as \"Wed 00:00\" (UTC)");
        var parts = (scalar.Value ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var day = parts.Length == 2 ? Array.IndexOf(Days, parts[0].ToLowerInvariant()) : -1;
        if (
            day < 0
            || !TimeOnly.TryParseExact(
                parts[1],
                "HH:mm",
                CultureInfo.InvariantCulture,
                DateTimeStyles.None,
                out var time
            )
        )
            throw new CalendarException(
                path,
                Line(node),
                $"'{key}' is a day and time of the week as \"Wed 00:00\" (UTC), not '{scalar.Value}'"
            );
        return day * 86400L + (long)time.ToTimeSpan().TotalSeconds;
    }

    private static int Line(YamlNode node) => (int)node.Start.Line;
}
