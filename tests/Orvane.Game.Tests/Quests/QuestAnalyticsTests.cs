/*
 * Checks the analytics that quests send when missions are paid: a QuestFlow for the mission and,
 * at a chapter's end, a CumulStats with the location's counters. Two tests build the story from
 * QuestFixture and finish its cutscenes by hand; the third runs the whole game and waits for the
 * event. A Recorder added to the Analytic collects what was sent, and the tests read it back by
 * type.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Quests;
using Orvane.Game.Sessions;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestAnalyticsTests
{
    [Fact]
    public void Paid_missions_send_their_flow_and_a_finished_chapter_sends_its_location_counters()
    {
        // Two chapters, the first with missions at 10 and 20 coins, the second with one at 30.
        var story = new QuestFixture([10, 20], [30]);
        var fired = new Recorder();
        story.Analytic.AddReporter(fired);
        var sessions = new GameSessionManager(null, story.Clock, new GameSessionDataProvider(), null, null, null, null);
        var cumul = new GlobalCumulStatsListener(
            new CumulStatsManager(story.Notifier, new ConfStockMap { money = QuestFixture.Coins }),
            story.Analytic
        );
        cumul.Init();
        var state = new DataGame();
        GlobalCumulStatsListener.StartNewGame(state);
        // The counters are loaded before any coins are given, so the 100 below count as earned.
        cumul.Load(state);
        var quests = story.Make(new QuestAnalytics(story.Analytic, () => sessions, () => cumul));
        quests.Setup();
        story.Give(QuestFixture.Coins, 100);

        for (var i = 0; i < 3; i++)
        {
            quests.CompleteCurQuest();
            // The cutscene has to end before the next turn of the loop pays the following mission.
            story.Cutscenes.Finish();
        }

        // The mission number starts again at 1 in the second chapter, while the total runs on
        // across both: 10, 30, 60.
        Assert.Equal(
            [(1u, 1u, 10L, 10L), (1u, 2u, 20L, 30L), (2u, 1u, 30L, 60L)],
            fired.Of<QuestFlow>().Select(e => (e.chapter_num, e.quest_num, e.upgrade_cost, e.cost_total))
        );
        // Each chapter reports once, when its last mission is paid: its number, missions, cost and what was earned.
        var locations = fired.Of<CumulStats>().Where(e => e.event_type == EnumCumulStatsKey.LOCATION).ToList();
        // The 100 coins came before the first chapter ended, so they count there; the second
        // earned nothing, which shows that the counter is kept per location.
        Assert.Equal(
            [(1L, 2L, 30L, 100L), (2L, 1L, 30L, 0L)],
            locations.Select(e => (e.event_num, e.chapter_quest_amount, e.chapter_cost, e.cumul_money_earned))
        );
        // A mission that could not be paid reports nothing.
        story.Inventory.Spend(QuestFixture.Coins, story.Inventory.Amount(QuestFixture.Coins));
        quests.CompleteCurQuest();
        Assert.Equal(3, fired.Of<QuestFlow>().Count());
    }

    [Fact]
    public void Every_event_carries_the_chapter_number_its_record_gives_not_its_place_in_the_story()
    {
        var story = new QuestFixture([10], [20]);
        // The chapter number is read from the end of this id, so the 7 is what the events must
        // carry.
        story.Configs.Find<ProtoQuestsGroup>(story.Conf.items[1])!.strid = "@quests/lagoon/7";
        var fired = new Recorder();
        story.Analytic.AddReporter(fired);
        // Neither a session nor counters are at hand here, and the flow must still be sent.
        var quests = story.Make(new QuestAnalytics(story.Analytic, () => null, () => null));
        quests.Setup();
        story.Give(QuestFixture.Coins, 100);

        quests.CompleteCurQuest();
        story.Cutscenes.Finish();
        quests.CompleteCurQuest();
        story.Cutscenes.Finish();

        // The lagoon is the story's second chapter, but its record numbers it 7.
        Assert.Equal([(1u, 1u), (7u, 7u)], fired.Of<QuestFlow>().Select(e => (e.chapter_num, e.current_chapter_num)));
    }

    [Fact]
    public void In_the_game_a_paid_mission_reports_its_flow_with_the_sessions_running_total()
    {
        using var game = TestGame.New();
        var fired = new Recorder();
        game.Factory.Get<Analytic>().AddReporter(fired);
        var quests = game.Factory.Get<QuestsManager>();
        var price = (long)quests.CurMission!.PriceMoney;
        game.Give("@item/stocks/coin", price);

        quests.CompleteCurQuest();
        game.PlayCutscene();
        // The event isn't expected right after the cutscene, so the game runs on until it appears,
        // for at most 240 frames.
        game.Host.RunUntil(() => fired.Of<QuestFlow>().Any(), 240);

        var flow = Assert.Single(fired.Of<QuestFlow>());
        Assert.Equal((1u, price, price), (flow.quest_num, flow.upgrade_cost, flow.cost_total));
        Assert.Equal(price, game.Factory.Get<IGameSessionManager>().TotalQuestCoinsSpent);
    }

    private sealed class Recorder : IAnalyticsReporter
    {
        private readonly List<AnalyticsEvent> _events = [];

        /// <summary>
        /// Filters the live list anew on each enumeration, in the order the events arrived, so a
        /// later call also sees newer events.
        /// </summary>
        public IEnumerable<T> Of<T>() => _events.OfType<T>();

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => _events.Add(e);
    }
}
