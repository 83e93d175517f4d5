/*
 * Plays two town actions, building a quest mission and collecting festival prizes, then kills the
 * game and starts it again. Each test notes the state before the kill and compares it with the
 * state after the start, which shows a lost action as well as one done twice. The seconds stepped
 * before KillAndStart give the game time to write its save.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Quests;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Saves;

/// <summary>
/// What the player does in the town is written soon after, as a move on the board is: a game killed a few seconds
/// later starts again with it done, once, and never replays it.
/// </summary>
public sealed class TownKillTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";

    [Fact]
    public void A_mission_built_in_the_town_is_built_once_after_a_kill_moments_later()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var mission = quests.CurMission!;
        // The mission's exact price is added so that it can be built whatever the new game starts
        // with.
        game.Factory.Get<IInventory>().Add(quests.Conf.money_id, mission.PriceMoney);
        game.TapAwayWindows();
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        game.TapNode(window.Node.Find("Sheet/Body/Build")!);
        game.PlayCutscene();
        game.Host.RunUntil(() => quests.CurMission?.Id != mission.Id, 600);
        Assert.Equal(EnumQuestStatus.Completed, mission.Status);
        // Coins, current mission and level are taken together after the build: a build lost or
        // paid again after the restart would change at least one of them.
        var built = (game.Amount(Coin), quests.CurMission!.Id, game.Factory.Get<XpLevel>().CurrentLevel);
        game.Host.StepSeconds(1);

        game.KillAndStart();
        // The services are fetched again because the start makes a new game, and the old manager
        // would still show the state from before the kill.
        quests = game.Factory.Get<QuestsManager>();
        Assert.Equal(EnumQuestStatus.Completed, quests.CurGroup!.Missions.Single(m => m.Id == mission.Id).Status);
        Assert.Equal(built, (game.Amount(Coin), quests.CurMission!.Id, game.Factory.Get<XpLevel>().CurrentLevel));
    }

    [Fact]
    public void A_festival_prize_paid_in_the_town_stays_paid_once_after_a_kill_moments_later()
    {
        using var game = TestGame.New();
        var festival = Festival(game);
        var icon = Assert.Single(game.Live<UIActivityLobbyIconVisibility>(), v => v.Node.Name == "FestivalIcon");
        game.TapNode(icon.Node.Find("Pivot")!);
        var screen = Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()?.Screen);
        var gems = game.Amount(Gem);
        using (var transaction = game.Factory.Get<IEconomics>().GetContext(new EventDebug().ToEconomics()))
            transaction.Add(ConfigHash.NumericId(Coin), 65);
        // The open window's bar pays each mark it passes; the game is killed a few seconds after the last.
        var track = festival.FindImplementation<ActivityMilestones>()!;
        // The count of unlocked milestones falls to zero once the bar has paid those that were
        // reached.
        game.Host.RunUntil(() => track.GetUnlockCount() == 0, 1200);
        Assert.Equal(gems + 2, game.Amount(Gem));
        game.Host.StepSeconds(3);

        game.KillAndStart();
        festival = Festival(game);
        Assert.Equal(gems + 2, game.Amount(Gem));
        // The 65 coins reach the first two of the four milestones, which stay claimed after the
        // restart; a state of unlocked would let them be paid again.
        Assert.Equal(
            [
                EnumActivityRewardState.CLAIMED,
                EnumActivityRewardState.CLAIMED,
                EnumActivityRewardState.LOCK,
                EnumActivityRewardState.LOCK,
            ],
            festival.FindImplementation<ActivityMilestones>()!.Milestones.Select(m => m.State)
        );
    }

    private static IActivity Festival(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.NONE)
        ?? throw new InvalidOperationException("the festival is not running");
}
