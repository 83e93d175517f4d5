/*
 * Checks the event calendar, a YAML file beside the server's database that says which events run
 * and when. The tests write that file, then ask an EventCalendar for a schedule at a chosen time,
 * so no result depends on the clock. They cover weekly, single and repeated events, rereading a
 * changed file, league seasons taken from the calendar, and mistakes reported with their line. A
 * file that is bad at the start stops the server, while one that turns bad later leaves the last
 * good calendar serving.
 */
using Microsoft.Extensions.Logging;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Schema.RoyalLeagueService;

namespace Orvane.DevServer.Tests;

public sealed class EventCalendarTests : IDisposable
{
    // Wednesday 6 January 2027, 12:00 UTC.
    private const long Wednesday = 1_799_236_800;
    /// <summary>
    /// Two and a half days back from Wednesday noon: midnight UTC at the start of Monday 4 January
    /// 2027. Expected times below are written as offsets from it.
    /// </summary>
    private const long Monday = Wednesday - 2 * 86400 - 12 * 3600;

    private readonly string _root = Directory.CreateTempSubdirectory("tirra-calendar-").FullName;
    private readonly Lines _log = new();

    /// <summary>
    /// This property hides System.IO.File within the class, which is why the file calls below spell
    /// out the full name.
    /// </summary>
    private string File => Path.Combine(_root, "server.calendar.yaml");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Fills a fresh response each time, so what a test sees comes from this one call and not from
    /// an earlier one.
    /// </summary>
    private static GET_EVENTS_SCHEDULE.Response Answer(EventCalendar calendar, long now)
    {
        var response = new GET_EVENTS_SCHEDULE.Response();
        calendar.Fill(response, now);
        return response;
    }

    [Fact]
    public void The_first_start_writes_the_games_calendar_and_serves_the_fairs_weekend_named_by_its_opening()
    {
        var calendar = new EventCalendar(File, _log);
        // The folder is empty before the constructor runs, so the file on disk can only be the
        // default text it wrote.
        Assert.Equal(EventCalendar.DefaultText(), System.IO.File.ReadAllText(File));
        // Midnight on Saturday 9 January 2027, the opening of the first weekend after the
        // Wednesday asked about.
        var saturday = Monday + 5 * 86400;

        var answer = Answer(calendar, Wednesday);
        var fair = answer.schedule.Where(e => e.type == EnumActivityType.M2_EVENT).ToList();
        // This weekend's run from Saturday to Monday, then next weekend's.
        Assert.Equal(
            [(saturday, saturday + 2 * 86400), (saturday + 7 * 86400, saturday + 9 * 86400)],
            fair.Select(e => (e.start_time, e.finish_time))
        );
        // A weekly run has no id of its own in the file, so its opening time in Unix seconds
        // serves as one, and stays the same from request to request.
        Assert.Equal((ulong)saturday, fair[0].id);
        Assert.Equal(ConfigHash.NumericId("@liveops/event_board/server_event"), fair[0].proto_id);
        // Only one run of the type is announced, the nearest that has not opened. On Wednesday
        // that is this Saturday's, and by Sunday it has moved on a week.
        Assert.Equal(
            saturday,
            Assert.Single(answer.future_events, e => e.type == EnumActivityType.M2_EVENT).start_time
        );
        // The league keeps its own seasons.
        Assert.False(calendar.HasSeasons);

        // On Sunday this weekend's run is on, and next weekend's is announced.
        var sunday = Answer(calendar, saturday + 86400);
        Assert.Equal(saturday, sunday.schedule.First(e => e.type == EnumActivityType.M2_EVENT).start_time);
        Assert.Equal(
            saturday + 7 * 86400,
            Assert.Single(sunday.future_events, e => e.type == EnumActivityType.M2_EVENT).start_time
        );
        // One run of a type at a time is what the game takes: the running one and the next, for each type.
        Assert.All(answer.schedule.GroupBy(e => e.type), g => Assert.True(g.Count() <= EventCalendar.RunsPerType));
    }

    [Fact]
    public void A_changed_file_is_served_at_the_next_request_and_a_bad_one_is_logged_once_while_the_last_serves()
    {
        System.IO.File.WriteAllText(
            File,
            """
            events:
              - { type: SUPER_DROP, event: "@liveops/super_drop/event", start: "2027-01-06 10:00", end: "2027-01-07 10:00", id: 77 }
              # A week's slot that ends earlier in the week than it opens ends in the week after.
              - { type: FAST_DERBY, weekly: { from: Sun 18:00, to: Tue 06:00 } }
            """
        );
        var calendar = new EventCalendar(File, _log);
        var answer = Answer(calendar, Wednesday);
        // A single event keeps the id written in the file, here 77, and is not named by its start.
        Assert.Equal(77ul, answer.schedule.Single(e => e.type == EnumActivityType.SUPER_DROP).id);
        var derby = answer.schedule.Where(e => e.type == EnumActivityType.FAST_DERBY).ToList();
        // Sunday 10 January 18:00 to Tuesday 12 January 06:00. The slot before it ended on Tuesday
        // the 5th, so on Wednesday it is no longer listed.
        Assert.Equal(Monday + 6 * 86400 + 18 * 3600, derby[0].start_time);
        Assert.Equal(Monday + 8 * 86400 + 6 * 3600, derby[0].finish_time);
        // An entry without an 'event' names no record, and its proto_id is 0.
        Assert.Equal(0u, derby[0].proto_id);

        // The drop is taken out: the next request no longer lists it.
        System.IO.File.WriteAllText(
            File,
            "events:\n  - { type: FAST_DERBY, weekly: { from: Sun 18:00, to: Tue 06:00 } }\n"
        );
        Assert.DoesNotContain(Answer(calendar, Wednesday).schedule, e => e.type == EnumActivityType.SUPER_DROP);

        // 'Tue 06' has no minutes, so the whole file is refused.
        System.IO.File.WriteAllText(
            File,
            "events:\n  - { type: FAST_DERBY, weekly: { from: Sun 18:00, to: Tue 06 } }\n"
        );
        // Three requests meet the same bad file. Each still gets the two derby runs of the last
        // good text, and the mistake is logged once, not three times.
        for (var i = 0; i < 3; i++)
            Assert.Equal(2, Answer(calendar, Wednesday).schedule.Count(e => e.type == EnumActivityType.FAST_DERBY));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(File + ":2:", error);
        Assert.Contains("'to' is a day and time of the week", error);

        // A missing file counts as a new failure: it adds a second log entry, and the last good
        // calendar goes on serving.
        System.IO.File.Delete(File);
        Assert.Equal(2, Answer(calendar, Wednesday).schedule.Count(e => e.type == EnumActivityType.FAST_DERBY));
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void League_seasons_written_into_the_calendar_are_the_leagues_and_the_schedule_lists_each_once()
    {
        System.IO.File.WriteAllText(
            File,
            "events:\n  - { type: ROYAL_LEAGUE, weekly: { from: Sat 00:00, to: Mon 00:00 } }\n"
        );
        var calendar = new EventCalendar(File, _log);
        // With Calendar set, the league takes its seasons from the calendar's ROYAL_LEAGUE entries
        // while there are any.
        var league = new LeagueService(Path.Combine(_root, "server.db"), new LeagueSettings()) { Calendar = calendar };
        var saturday = Monday + 5 * 86400;

        // On Wednesday the league's season is Saturday's, not yet open.
        var season = league.ScheduledEvent(Wednesday)!;
        Assert.Equal(
            ((ulong)saturday, saturday, saturday + 2 * 86400),
            (season.id, season.start_time, season.finish_time)
        );
        // The calendar entry names no event record, so the season falls back on the one in the
        // league's settings.
        Assert.Equal(ConfigHash.NumericId(new LeagueSettings().EventRecord), season.proto_id);
        Assert.Equal(RoyalLeagueTourState.Upcoming, Join(league, season.id, Wednesday).state);

        // An hour after the opening the season is active, and joining puts the player in a group,
        // so the group id is no longer 0.
        var open = Join(league, season.id, saturday + 3600);
        Assert.Equal(RoyalLeagueTourState.Active, open.state);
        Assert.NotEqual(0ul, open.join_info.group_id);
        // The finish time is not part of the season: a join at that exact second already finds it
        // finished.
        Assert.Equal(RoyalLeagueTourState.Finished, Join(league, season.id, saturday + 2 * 86400).state);
        // An id 60 seconds past the opening matches no run, and gives NotFound even though a
        // season is on at that moment.
        Assert.Equal(RoyalLeagueTourState.NotFound, Join(league, season.id + 60, saturday + 3600).state);

        // The league lists its season itself; the calendar does not list it again.
        var response = new GET_EVENTS_SCHEDULE.Response();
        calendar.Fill(response, Wednesday, servedElsewhere: EnumActivityType.ROYAL_LEAGUE);
        Assert.Empty(response.schedule);

        // Without league seasons in the calendar, the league's own follow one another.
        System.IO.File.WriteAllText(File, "events: []\n");
        // The league's own seasons last three days and are numbered from 1, counted from the Unix
        // epoch. 1,799,236,800 / 259,200 gives 6941 whole seasons, so Wednesday falls in season
        // 6942.
        Assert.Equal(league.SeasonAt(Wednesday), league.ScheduledEvent(Wednesday)!.id);
        Assert.Equal(Wednesday / (3 * 86400) + 1, (long)league.SeasonAt(Wednesday));
    }

    /// <summary>
    /// Answer writes its result into the request object, so the response is read back from there.
    /// </summary>
    private static ROYAL_LEAGUE_JOIN.Response Join(LeagueService league, ulong season, long now)
    {
        var join = new ROYAL_LEAGUE_JOIN();
        join.req.event_id = season;
        league.Answer(join, 7, now);
        return join.rsp;
    }

    [Fact]
    public void A_repeated_run_comes_back_every_span_named_by_its_opening()
    {
        // The run lasts 28 days and repeats every four weeks, so one run ends exactly as the next
        // opens: 30 November, 28 December, 25 January.
        System.IO.File.WriteAllText(
            File,
            "events:\n  - { type: SEASON_PASS, start: \"2026-11-30\", end: \"2026-12-28\", every: 4 weeks }\n"
        );
        var calendar = new EventCalendar(File, _log);
        const long first = 1_795_996_800; // Monday 30 November 2026
        const long cycle = 28 * 86400;
        // Before the first run, on its last second, and in the third cycle.
        foreach (var (now, run) in new[] { (first - 86400, 0), (first + cycle - 1, 0), (first + 2 * cycle + 5, 2) })
        {
            var runs = Answer(calendar, now).schedule;
            Assert.Equal(
                [
                    (first + run * cycle, first + (run + 1) * cycle),
                    (first + (run + 1) * cycle, first + (run + 2) * cycle),
                ],
                runs.Select(e => (e.start_time, e.finish_time))
            );
            Assert.Equal((ulong)(first + run * cycle), runs[0].id);
        }

        // A league season may repeat too, and is found by the id of any of its runs.
        System.IO.File.WriteAllText(
            File,
            "events:\n  - { type: ROYAL_LEAGUE, start: \"2026-11-30\", end: \"2026-12-02\", every: 10 days }\n"
        );
        // No schedule is requested after the file is rewritten, so HasSeasons has to notice the
        // change by itself.
        Assert.True(calendar.HasSeasons);
        // Runs open every 10 days, so 20 days after the first is the third, lasting two days. The
        // id must equal an opening exactly: one second more finds nothing.
        Assert.Equal((first + 20 * 86400, first + 22 * 86400), calendar.Season((ulong)(first + 20 * 86400)));
        Assert.Null(calendar.Season((ulong)(first + 20 * 86400 + 1)));
    }

    public static TheoryData<string, int, string> Mistakes =>
        new()
        {
            { "events: a: b", 1, "not YAML" },
            { "things: []", 1, "it needs an 'events:' list" },
            { "events: 3", 1, "'events:' must be a list" },
            {
                "events:\n  - { type: MAIN_EVNT, start: 2027-01-01, end: 2027-01-02 }",
                2,
                "unknown event type 'MAIN_EVNT'"
            },
            { "events:\n  - { start: 2027-01-01, end: 2027-01-02 }", 2, "needs its 'type'" },
            {
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-02, colour: red }",
                2,
                "unknown key 'colour'"
            },
            {
                "events:\n  - { type: THUNDER, event: liveops/thunder/event, start: 2027-01-01, end: 2027-01-02 }",
                2,
                "names the event's record"
            },
            { "events:\n  - type: THUNDER\n    start: 2027-01-02\n    end: 2027-01-01", 4, "ends before it starts" },
            { "events:\n  - { type: THUNDER, start: 2027-01-01 }", 2, "needs its 'end'" },
            { "events:\n  - { type: THUNDER, start: 1 Jan, end: 2027-01-02 }", 2, "'start' is a UTC date" },
            {
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-02, id: -4 }",
                2,
                "'id' is a whole number"
            },
            {
                // Named by its start, a run moved would be a new run that begins again from nothing.
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-02 }",
                2,
                "needs its 'id'"
            },
            {
                "events:\n  - { type: THUNDER, weekly: { from: Mon 00:00, to: Fri 00:00 }, id: 3 }",
                2,
                "a weekly event has no start"
            },
            {
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-03, every: 1 day }",
                2,
                "shorter than the run"
            },
            {
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-03, every: fortnightly }",
                2,
                "'every' is a number of days or weeks"
            },
            {
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-03, every: 1 week, id: 5 }",
                2,
                "a repeated event has no id"
            },
            {
                "events:\n  - { type: THUNDER, start: 2027-01-01, end: 2027-01-02, id: 9 }\n"
                    + "  - { type: SUPER_DROP, start: 2027-01-03, end: 2027-01-04, id: 9 }",
                3,
                "id 9 is already the id of the THUNDER event on line 2"
            },
            {
                "events:\n  - { type: THUNDER, weekly: { from: Someday 00:00, to: Fri 00:00 } }",
                2,
                "'from' is a day and time"
            },
        };

    /// <summary>
    /// The line is checked both as a property and in the message, which opens with file name and
    /// line so that the place can be found from the text alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_names_its_line(string text, int line, string says)
    {
        var e = Assert.Throws<CalendarException>(() => EventCalendar.Parse("calendar.yaml", text));
        Assert.Equal(line, e.Line);
        Assert.Contains(says, e.Message);
        Assert.StartsWith($"calendar.yaml:{line}: ", e.Message);
    }

    /// <summary>
    /// The text breaks off inside a quoted string. At construction there is no earlier calendar to
    /// fall back on, so the exception reaches the caller and nothing is logged as well.
    /// </summary>
    [Fact]
    public void A_bad_file_at_the_start_fails_it_with_the_place_of_the_mistake()
    {
        System.IO.File.WriteAllText(File, "events:\n  - { type: THUNDER, start: \"2027\n");
        var e = Assert.Throws<CalendarException>(() => new EventCalendar(File, _log));
        Assert.StartsWith(File + ":", e.Message);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public async Task A_server_started_with_a_bad_calendar_stops_with_one_line_naming_the_place_and_a_failing_code()
    {
        var data = Path.Combine(_root, "server.db");
        System.IO.File.WriteAllText(EventCalendar.PathFor(data), "events:\n  - { type: THUNDER, start: \"2027\n");
        // Runs the built server as a process of its own, since the exit code and the error output
        // can only be seen from outside. Port 0 lets the system pick a free one.
        var start = new System.Diagnostics.ProcessStartInfo(
            "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Orvane.DevServer.dll"), "--port", "0", "--data", data]
        )
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = System.Diagnostics.Process.Start(start)!;
        try
        {
            // Reading of the standard output begins before the error output is awaited, so the
            // server cannot stall on a full pipe that nobody empties.
            var output = server.StandardOutput.ReadToEndAsync();
            var errors = await server.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await server.WaitForExitAsync(limit.Token);
            Assert.NotEqual(0, server.ExitCode);
            // Exactly one line may appear, so a stack trace printed beside the message would fail
            // here.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(EventCalendar.PathFor(data) + ":2:", line);
            Assert.Equal("", await output);
        }
        finally
        {
            // Reached with the server alive when it accepted the calendar or hung. It is killed so
            // that it does not outlive the test.
            if (!server.HasExited)
                server.Kill();
        }
    }

    [Fact]
    public void A_mutated_calendar_is_read_or_refused_with_its_reason_and_never_fails_a_schedule()
    {
        var good = System.Text.Encoding.UTF8.GetBytes(
            EventCalendar.DefaultText()
                + "  - { type: SUPER_DROP, event: \"@liveops/super_drop/event\", start: \"2027-01-06 10:00\", end: \"2027-01-07\", id: 77 }\n"
                + "  - { type: THUNDER, start: 2027-01-01, end: 2027-01-03, every: 2 weeks }\n"
                + "  - { type: ROYAL_LEAGUE, weekly: { from: Sun 18:00, to: Tue 06:00 } }\n"
        );
        // Proves that the three appended lines parse as entries of the default list. Otherwise the
        // mutations would start from a text that is already refused and would test little.
        Assert.Equal(
            3,
            EventCalendar.Parse("calendar.yaml", System.Text.Encoding.UTF8.GetString(good)).Count
                - EventCalendar.Parse("calendar.yaml", EventCalendar.DefaultText()).Count
        );
        var (read, refused) = (0, 0);
        // Each altered text must either parse or raise a CalendarException that names the file.
        // Another exception fails the test with the number of the case, so it can be found again.
        foreach (var (index, input) in Orvane.Testing.Mutations.Of(good, atLeast: 3000))
        {
            List<CalendarEntry> entries;
            try
            {
                entries = EventCalendar.Parse("calendar.yaml", System.Text.Encoding.UTF8.GetString(input));
            }
            catch (CalendarException e)
            {
                Assert.StartsWith("calendar.yaml", e.Message);
                refused++;
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail(Orvane.Testing.Mutations.Case(index) + ": " + e);
                return;
            }
            read++;
            try
            {
                // Entries that were read must also yield their runs at extreme times: the epoch, a
                // time far before it, and one large enough to strain the arithmetic. ToList walks
                // the runs to the end, so a failure inside them surfaces here.
                foreach (var now in new[] { Wednesday, 0L, long.MaxValue / 2, -Wednesday })
                foreach (var entry in entries)
                    _ = entry.RunsAfter(now).ToList();
            }
            catch (Exception e)
            {
                Assert.Fail(Orvane.Testing.Mutations.Case(index) + ": " + e);
            }
        }
        // Guards against a run that proves nothing: if nearly all the texts were refused, or
        // nearly all read, one of the two paths would go almost untested.
        Assert.True(read > 100 && refused > 100, read + " read, " + refused + " refused");
    }

    [Fact]
    public void Mondays_are_found_on_either_side_of_the_epoch()
    {
        // Any time maps to the Monday midnight at or before it, so a Monday midnight maps to
        // itself and the second before it to the previous week.
        Assert.Equal(Monday, CalendarEntry.MondayOf(Wednesday));
        Assert.Equal(Monday, CalendarEntry.MondayOf(Monday));
        Assert.Equal(Monday - CalendarEntry.Week, CalendarEntry.MondayOf(Monday - 1));
        // The epoch was a Thursday, so its Monday is three days earlier, at -259,200. Division
        // that rounds toward zero would go wrong on this side.
        Assert.Equal(-3 * 86400, CalendarEntry.MondayOf(0));
    }

    /// <summary>
    /// A logger that keeps the formatted messages, so tests can count what was reported and read
    /// it.
    /// </summary>
    private sealed class Lines : ILogger
    {
        public List<string> Errors { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(
            LogLevel logLevel,
            EventId eventId,
            TState state,
            Exception? exception,
            Func<TState, Exception?, string> formatter
        )
        {
            // Messages below Warning are dropped, so routine information does not disturb the
            // counts.
            if (logLevel >= LogLevel.Warning)
                Errors.Add(formatter(state, exception));
        }
    }
}
