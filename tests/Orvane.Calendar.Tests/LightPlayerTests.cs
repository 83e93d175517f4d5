using Orvane.Core;
using Orvane.Game.Tests;
using Orvane.Game.Tests.Calendar;
using Orvane.Records;
using Xunit.Abstractions;

namespace Orvane.Calendar.Tests;

/// <summary>
/// A lighter player than the sixty-day one, who opens the game once a day, in the evening: the season, whose track an
/// engaged player walks in some sixteen days, still gives this one its first stages early and the first half of it.
/// </summary>
public sealed class LightPlayerTests(ITestOutputHelper output)
{
    // Into the second season, which the player meets from its first day.
    private const int Days = 30;

    [Fact]
    public void A_player_of_one_sitting_a_day_meets_the_season_s_first_stage_in_its_first_days_and_walks_half_its_track()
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
        Assert.Contains(paid, p => p.Stage == stages / 2);
    }
}
