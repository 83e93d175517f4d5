/*
 * Checks the festival's progress bar against the activity it shows: where the milestones stand,
 * how scores map to the fill, when prizes are paid and how flying icons delay the count. Most
 * tests open the festival window through OpenFestival, earn coins through the economics, and wait
 * for the bar's animation to start and then to end. Inventory amounts and milestone states are
 * compared after that, because a prize is paid as the bar reaches its mark and not when the coins
 * are earned.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.UIComponents;

public sealed class MilestoneBarTests
{
    private const string Energy = "@item/stocks/energy";
    private const string Gem = "@item/stocks/gem";

    /// <summary>
    /// Opens the window as a player does, by tapping the lobby icon, and returns the game still
    /// running. The caller owns it and must dispose it.
    /// </summary>
    private static (TestGame Game, UIActivityTrackScreen Screen, ProgressBarWithMilestones Bar) OpenFestival()
    {
        var game = TestGame.New();
        var icon = game.Live<UIActivityLobbyIconVisibility>().Single(v => v.Node.Name == "FestivalIcon");
        game.TapNode(icon.Node.Find("Pivot")!);
        var screen = (UIActivityTrackScreen)game.Window<ActivitySimpleWindow>()!.Screen!;
        return (game, screen, screen.Node.GetComponentInChildren<ProgressBarWithMilestones>()!);
    }

    /// <summary>
    /// The coins are granted inside an economics context that is disposed as the method returns,
    /// before the caller reads any amount.
    /// </summary>
    private static void EarnCoins(TestGame game, long amount)
    {
        using var transaction = game.Factory.Get<IEconomics>().GetContext(new EventDebug().ToEconomics());
        transaction.Add(ConfigHash.NumericId("@item/stocks/coin"), amount);
    }

    [Fact]
    public void The_festival_bar_places_its_milestones_by_weight_and_maps_scores_section_by_section()
    {
        var (game, _, bar) = OpenFestival();
        using var _ = game;
        // Four equal weights, marks at 20, 60, 120 and 200 coins, a marker gap of 0.05 and straight density curves.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], bar.RewardNormalizedPositions);
        Assert.Equal(4, bar.RewardsWidgets.Count);
        // Half the 0.05 gap lies on either side of a mark. A score of 10 is half of the first
        // section, which ends at 0.25 - 0.025 = 0.225, giving 0.1125. A score of 40 is midway from
        // 20 to 60, so between 0.275 and 0.475, giving 0.375. A score of 60 has passed its mark
        // and stands at 0.5 + 0.025.
        Assert.Equal(0.1125f, bar.ScoresToBarFillPosition(10), 4);
        Assert.Equal(0.375f, bar.ScoresToBarFillPosition(40), 4);
        Assert.Equal(0.525f, bar.ScoresToBarFillPosition(60), 4);
        Assert.Equal(1f, bar.ScoresToBarFillPosition(200));
        // Scores on a mark and just beside it must survive the trip to a fill position and back,
        // in spite of the gap and of float rounding.
        foreach (var score in new[] { 1, 19, 20, 21, 59, 60, 90, 119, 150, 199 })
            Assert.Equal(score, bar.BarPositionToScores(bar.ScoresToBarFillPosition(score)));
    }

    [Fact]
    public void A_bar_without_its_milestones_yet_stands_at_the_start_for_any_score()
    {
        using var game = TestGame.New();
        var bar = new Orvane.Engine.Node("Bar", game.Lobby!.Node).AddComponent<ProgressBarWithMilestones>();
        // The maximum alone must not move the bar: 50 of 200 would be 0.25 if the score were
        // simply divided by it.
        bar.ProgressBarMaxValue.Value = 200;
        Assert.Equal(0f, bar.ScoresToBarFillPosition(50));
    }

    [Fact]
    public void A_run_past_every_mark_pays_each_milestone_once_the_last_one_too()
    {
        var (game, screen, bar) = OpenFestival();
        using var _ = game;
        var festival = game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.NONE)!;
        var (energy, gems) = (game.Amount(Energy), game.Amount(Gem));
        Assert.All(bar.RewardsWidgets, m => Assert.Equal("common/materials/ink_quiet", MarkMaterial(m)));
        // The amount goes 30 past the last mark at 200; the score shown afterwards still stops at
        // 200.
        EarnCoins(game, 230);
        // The start is awaited first, because the condition for the end already holds before the
        // animation begins and would pass at once.
        Assert.True(game.RunReal(() => bar.IsAnimating.Value, 30));
        Assert.True(game.RunReal(() => !bar.IsAnimatingProgressOrMilestones && !bar.IsAnimating.Value, 60));

        var track = screen.TrackParams.Value.Rewards;
        Assert.All(track, m => Assert.True(m.IsRewardReceivedValue));
        Assert.Equal(200u, screen.TrackParams.Value.CurrentScores);
        Assert.Equal(1f, bar.ProgressBarFillValue.Value);
        // The four prizes come to 70 energy and 7 gems. Exact sums would expose a milestone that
        // was paid twice or left out.
        Assert.Equal((energy + 70, gems + 7), (game.Amount(Energy), game.Amount(Gem)));
        Assert.All(festival.FindImplementation<ActivityMilestones>()!.Milestones, m =>
            Assert.Equal(EnumActivityRewardState.CLAIMED, m.State)
        );
        // A paid milestone's score reads white on green.
        Assert.All(bar.RewardsWidgets, m => Assert.Equal("common/materials/ink_go", MarkMaterial(m)));
    }

    // A window opening loads its pictures over a few long frames; the bar still runs up to the mark in view, and the
    // prize is paid as it gets there, not as the window opens.
    [Fact]
    public void Long_frames_as_the_window_opens_do_not_pay_a_mark_the_bar_has_not_reached()
    {
        var (game, _, bar) = OpenFestival();
        using var _ = game;
        var energy = game.Amount(Energy);
        // Twenty coins reach just the first mark, whose prize is 20 energy.
        EarnCoins(game, 20);
        Assert.True(game.RunReal(() => bar.IsAnimating.Value, 30));
        // Six steps of a whole second each stand for the slow frames. Were they taken at full
        // length, the bar could run to the mark before it was seen to move.
        for (var i = 0; i < 6; i++)
            game.Host.World.Step(1.0);
        Assert.Equal(energy, game.Amount(Energy));
        Assert.True(bar.ProgressBarFillValue.Value < bar.RewardNormalizedPositions[0]);

        Assert.True(game.RunReal(() => !bar.IsAnimatingProgressOrMilestones && !bar.IsAnimating.Value, 60));
        Assert.Equal(energy + 20, game.Amount(Energy));
    }

    private static string? MarkMaterial(ProgressBarMilestoneModelHolder milestone) =>
        milestone.Node.Find("Mark")!.GetComponent<Orvane.Engine.Text>()!.FontMaterial?.Name;

    [Fact]
    public void Scores_held_for_flying_icons_wait_until_they_land()
    {
        var (game, _, bar) = OpenFestival();
        using var _ = game;
        // Of the 50 coins earned, 40 are held, so the bar may run to 10. The start of a flight
        // releases nothing; its finish releases the amount that landed, and the target becomes 50.
        bar.HoldAmountForFlyVfx(40);
        EarnCoins(game, 50);
        Assert.Equal(10u, bar.ReadyAnimateToValue);
        bar.TriggerFlyStart(0, 40);
        Assert.Equal(10u, bar.ReadyAnimateToValue);
        bar.TriggerFlyFinish(0, 40);
        Assert.Equal(50u, bar.ReadyAnimateToValue);
    }
}
