using Orvane.Core;
using Orvane.Game.Tests;
using Orvane.Game.Tests.Calendar;
using Orvane.Records;
using Xunit.Abstractions;

namespace Orvane.Calendar.Tests;

/// <summary>
/// A lighter player than the sixty-day one, who opens the game once a day, in the evening: the season, whose track an
/// engaged player walks by the season's last week, still gives this one its first stages early and the first half of
/// it, and keeps its last stage for the engaged.
/// </summary>
public sealed class LightPlayerTests(ITestOutputHelper output)
{
    // Through the second season, which the player meets from its first day to its end.
    private const int Days = 50;

    [Fact]
    public void A_player_of_one_sitting_a_day_meets_the_season_s_first_stage_in_its_first_days_walks_half_its_track_and_does_not_finish_it()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = CalendarPlayer.BindClock(clock);
        using var game = TestGame.New();
        var watch = Environment.GetEnvironmentVariable("TIRRA_CALENDAR_PROGRESS");
        var player = SixtyDays.Play(
            game,
            clock,
            Days,
            output.WriteLine,
            watch is null ? null : line => File.AppendAllText(watch, line + Environment.NewLine),
            p => p.Hours = [19]
        );
        Assert.Empty(player.DeadEnds);
        var configs = game.Factory.Get<IConfigs>();
        var paid = SixtyDays.SeasonPayments(configs, player.Ledger);
        SixtyDays.FirstStagesEarly(paid);
        var (stages, _) = SixtyDays.SeasonTrack(configs);
        var whole = SixtyDays.WholeSeasons(configs, player.Ledger);
        Assert.NotEmpty(whole);
        foreach (var run in whole)
            Assert.Contains(paid, p => p.Run == run && p.Stage == stages / 2);
        Assert.DoesNotContain(paid, p => p.Stage == stages);
    }
}
