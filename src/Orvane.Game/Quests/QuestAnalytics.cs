using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Sessions;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>
/// Reports a paid mission: the session's quest counters, the quest flow event and, when the mission closes its
/// chapter, the counters gathered over that location.
/// </summary>
/// <remarks>
/// The sessions and the cumulative counters are looked up when a mission is paid, not when the story is built: both
/// are made later in start-up, and the session service itself asks the quests for the fields of its events.
/// </remarks>
public sealed class QuestAnalytics(
    Analytic analytic,
    Func<IGameSessionManager?> sessions,
    Func<GlobalCumulStatsListener?> cumulStats
)
{
    public void MissionPaid(QuestsGroup group, Quest mission)
    {
        var price = (long)mission.PriceMoney;
        var session = sessions();
        session?.IncreaseQuestsCompleteCount();
        session?.IncreaseTotalQuestCoinsSpent(price);
        var e = analytic.New<QuestFlow>();
        e.chapter_num = MergeAnalyticsExtensions.GetChapterNum(group.Proto);
        e.quest_num = mission.Id;
        e.upgrade_cost = price;
        e.cost_total = session?.TotalQuestCoinsSpent ?? 0;
        analytic.Fire(e);
    }

    /// <summary>The location just finished is the chapter's number counted from one.</summary>
    public void ChapterFinished(QuestsGroup group) =>
        cumulStats()
            ?.SendAndResetWithInit(EnumCumulStatsKey.LOCATION, group.Index + 1, group.Missions.Count, group.GetCost());
}
