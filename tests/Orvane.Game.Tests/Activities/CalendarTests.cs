using System.Text;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Schedules;
using Orvane.Records;
using Orvane.Schema;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Activities;

/// <summary>
/// The calendar a new player meets over four weeks from the tests' date, read hour by hour from the schedules the
/// game itself has made from its content.
/// </summary>
public sealed class CalendarTests(ITestOutputHelper output)
{
    private const int Days = 28;

    /// <summary>The most timed events the calendar offers at the same hour.</summary>
    private const int MostAtOnce = 4;

    [Fact]
    public void Over_four_weeks_every_event_runs_the_steady_ones_never_stop_and_few_timed_ones_overlap()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var time = game.Factory.Get<ITimeProvider>();
        var schedules = game.Factory.Get<IActivityScheduleSource>().Schedules;
        var hours = Days * 24;
        // Whole days from the first midnight after the tests' date, on the game's own clock moved on hour by hour.
        var first = new DateTimeOffset(TestClock.Start.Date, TimeSpan.Zero).AddDays(1);
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        var moved = 0L;
        var offered = new SortedDictionary<string, bool[]>(StringComparer.Ordinal);
        var list = new List<IReadOnlyActivitySchedule>();
        try
        {
            for (var hour = 0; hour < hours; hour++)
            {
                // Half past each hour, away from the slots' edges.
                var step = first.AddHours(hour).AddMinutes(30).ToUnixTimeSeconds() - time.CurrentTimeStamp;
                clock.DebugAddTime(step);
                clock.Tick();
                moved += step;
                list.Clear();
                foreach (var schedule in schedules)
                    schedule.FillActivitiesToStart(list);
                foreach (var item in list)
                {
                    var name = Name(configs, item.ProtoId);
                    if (!offered.TryGetValue(name, out var row))
                        offered[name] = row = new bool[hours];
                    row[hour] = true;
                }
            }
        }
        finally
        {
            // The device's unbiased clock is one for the process.
            clock.DebugAddTime(-moved);
        }
        output.WriteLine(Table(offered));

        // Every event of the game is on the calendar, but for the server's league season, which only a server runs,
        // and the offers a player meets once in a life, which began with the game.
        var serverOnly = configs
            .Get<ProtoActivityRemoteSchedule>(ActivityBindings.RemoteSchedulePath)
            .remote_schedules.Select(r => Name(configs, r.default_config));
        var once = configs
            .Get<ProtoActivityOneTimeSchedule>(ActivityBindings.OneTimeSchedulePath)
            .list.Select(i => Name(configs, i.proto_id))
            .ToList();
        var events = configs
            .FindAll<ProtoActivity>(null)
            .Select(p => Name(configs, p.id))
            .Except(serverOnly)
            .Except(once);
        var missing = events.Where(e => !offered.ContainsKey(e)).ToList();
        Assert.True(missing.Count == 0, "never on the calendar: " + string.Join(", ", missing));

        // The always-on list, the season and the week's chain are offered at every hour, and nothing else is but the
        // offers still waiting for their once in a life.
        var alwaysOn = schedules
            .OfType<ActivityAlwaysSchedule>()
            .Single()
            .Items.Select(i => Name(configs, i.ProtoId))
            .ToHashSet();
        var steady = offered.Where(e => e.Value.All(h => h)).Select(e => e.Key).ToHashSet();
        var allDay = alwaysOn.Concat(["season_pass", "payment_chain"]).ToHashSet();
        Assert.Subset(steady, allDay);
        Assert.Subset(allDay.Concat(once).ToHashSet(), steady);

        // The others take turns, and no hour holds more than a few of them.
        var timed = offered.Where(e => !steady.Contains(e.Key)).ToList();
        var crowd = Enumerable.Range(0, hours).Select(h => timed.Count(e => e.Value[h])).ToArray();
        Assert.InRange(crowd.Max(), 2, MostAtOnce);
        Assert.All(crowd, c => Assert.InRange(c, 1, MostAtOnce));
        // The week repeats: the second week offers what the first did, hour for hour, but for the dated runs.
        var weekly = timed.Where(e => e.Key is not "story_quest");
        Assert.All(weekly, e => Assert.Equal(e.Value[..(7 * 24)], e.Value[(7 * 24)..(14 * 24)]));
    }

    /// <summary>The record's path without the folders every event shares: "liveops/lucky_river/event" is "lucky_river".</summary>
    private static string Name(IConfigs configs, uint protoId)
    {
        var strid = configs.Get<ProtoActivity>(protoId).strid.TrimStart('@');
        foreach (var prefix in new[] { "liveops/", "offers/" })
            if (strid.StartsWith(prefix, StringComparison.Ordinal))
                strid = strid[prefix.Length..];
        return strid.EndsWith("/event", StringComparison.Ordinal) ? strid[..^"/event".Length] : strid;
    }

    /// <summary>One line per event, one mark per day: '#' all day, '+' part of it, '.' not at all.</summary>
    private static string Table(SortedDictionary<string, bool[]> offered)
    {
        var text = new StringBuilder();
        var width = offered.Keys.Max(k => k.Length);
        text.Append(' ', width + 1);
        for (var day = 0; day < Days; day++)
            text.Append(TestClock.Start.AddDays(day + 1).DayOfWeek.ToString()[..2]).Append(' ');
        text.AppendLine();
        foreach (var (name, hours) in offered)
        {
            text.Append(name.PadRight(width + 1));
            for (var day = 0; day < Days; day++)
            {
                var on = hours.Skip(day * 24).Take(24).Count(h => h);
                text.Append(
                        on switch
                        {
                            24 => "##",
                            0 => "..",
                            _ => "++",
                        }
                    )
                    .Append(' ');
            }
            text.AppendLine();
        }
        return text.ToString();
    }
}
