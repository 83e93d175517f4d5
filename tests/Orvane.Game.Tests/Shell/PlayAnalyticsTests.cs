/*
 * Plays a headless game with a recording reporter attached and checks which analytics events come
 * out, how often and in what order. The reporter is added only after the game has started, so
 * events of the start itself are not in its list.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Sessions;
using Orvane.Schema;

namespace Orvane.Game.Tests.Shell;

public sealed class PlayAnalyticsTests
{
    [Fact]
    public void A_level_reached_in_play_is_counted_and_reported_before_the_totals_of_the_level_left()
    {
        using var game = TestGame.New();
        var fired = new Recorder();
        game.Factory.Get<Analytic>().AddReporter(fired);
        var sessions = game.Factory.Get<IGameSessionManager>();
        // Taken as a baseline, since the check below concerns only the two levels gained by this
        // one gift.
        var counted = sessions.CompletedLevelsInSession;
        Assert.Equal(1, game.Amount("@item/progress/level"));

        // Enough for levels 2 and 3 at once: each opens on its own and is reported on its own.
        game.Give("@item/progress/xp", 35);

        Assert.Equal(3, game.Amount("@item/progress/level"));
        // One gift takes the player from level 1 to 3, yet level 2 gets its own event and is not
        // skipped.
        Assert.Equal([2L, 3L], fired.Of<XpLevelFlow>().Select(e => e.lvl_num));
        Assert.Equal(counted + 2, sessions.CompletedLevelsInSession);
        var levelTotals = fired
            .Of<CumulStats>()
            .Where(e => e.event_type == EnumCumulStatsKey.XP_LEVEL)
            .Select(e => e.event_num);
        // Totals belong to the level being left, so reaching 2 and 3 closes 1 and 2.
        Assert.Equal([1L, 2L], levelTotals);
        // Other events may fall in between, so only these two kinds are kept before their order is
        // compared.
        var order = fired
            .All.Where(e => e is XpLevelFlow || e is CumulStats { event_type: EnumCumulStatsKey.XP_LEVEL })
            .Select(e => e.GetType().Name);
        Assert.Equal(["XpLevelFlow", "CumulStats", "XpLevelFlow", "CumulStats"], order);
    }

    [Fact]
    public void Opening_the_board_is_a_funnel_step_sent_once()
    {
        using var game = TestGame.New();
        var fired = new Recorder();
        game.Factory.Get<Analytic>().AddReporter(fired);

        game.Play();
        game.Home();
        // The second visit to the board is what would send the step twice.
        game.Play();

        Assert.Single(fired.Of<ProgressFunnel>(), e => e.step == (uint)EnumProgressFunnelStep.M2WindowShow);
    }

    private sealed class Recorder : IAnalyticsReporter
    {
        /// <summary>
        /// Kept in order of arrival, which the order check relies on.
        /// </summary>
        public readonly List<AnalyticsEvent> All = [];

        public IEnumerable<T> Of<T>() => All.OfType<T>();

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => All.Add(e);
    }
}
