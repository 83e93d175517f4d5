using Orvane.Game.Tests;
using Orvane.Game.Tests.Calendar;
using Xunit.Abstractions;

namespace Orvane.Calendar.Tests;

/// <summary>Sixty days of a new player's life with the calendar running, played through taps and drags only.</summary>
public sealed class SixtyDaysTests(ITestOutputHelper output)
{
    [Fact]
    public void Sixty_days_with_the_calendar_running_meet_and_finish_every_event_pay_each_reward_once_and_finish_the_story()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = CalendarPlayer.BindClock(clock);
        using var game = TestGame.New();
        // A file named here hears each day as it ends, for whoever watches a long run.
        var watch = Environment.GetEnvironmentVariable("TIRRA_CALENDAR_PROGRESS");
        var player = SixtyDays.Play(
            game,
            clock,
            60,
            output.WriteLine,
            watch is null ? null : line => File.AppendAllText(watch, line + Environment.NewLine)
        );
        foreach (var (id, why) in Unmet.Concat(Unfinished))
            output.WriteLine($"{id} is out of reach here: {why}");
        SixtyDays.Verdict(game, player, Unmet, Unfinished);
    }

    // What a game without a server cannot offer: a sign-in, and a store.
    private static readonly Dictionary<string, string> Unmet = new()
    {
        ["@liveops/save_progress/event"] =
            "the offer to keep the harbour safe asks the player to sign in, and without a server there is nowhere to sign in",
    };

    private static readonly Dictionary<string, string> Unfinished = new()
    {
        ["@liveops/starter_pack/event"] = "a pack is finished by buying it, and without a server there is no store",
        ["@offers/payment_chain/event"] = "the chain's paid steps are bought, and without a server there is no store",
        ["@liveops/season_pass/event"] =
            "its last chest is the bonus bank, paid at the season's end to holders of the super pass, which is bought",
    };
}
