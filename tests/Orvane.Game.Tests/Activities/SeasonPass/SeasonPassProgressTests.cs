using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.SeasonPass;

namespace Orvane.Game.Tests.Activities.SeasonPass;

// The main bar's and the stage track's runs, built from the season's state and the points the harbour season's stages
// ask.
public sealed class SeasonPassProgressTests : IDisposable
{
    private readonly TestGame _game;
    private readonly ActivitySeasonPass _part;

    public SeasonPassProgressTests()
    {
        _game = TestGame.NewDeveloper();
        _game.Give("@item/progress/level", 10 - _game.Amount("@item/progress/level"));
        _game.Restart(toBoard: false);
        _part = SeasonPassWindows.Running(_game.Factory) ?? throw new InvalidOperationException("no season runs");
    }

    public void Dispose() => _game.Dispose();

    private int Price(int stage) => (int)_part.Proto.rewards[stage].price;

    private static List<(float from, float to, float seconds)> Segments(Sequence sequence) =>
        [.. sequence.Steps.Select(s => s.Step).OfType<ValueTween<float>>().Select(t => (t.From, t.To, t.Duration))];

    [Fact]
    public void The_bar_fills_a_segment_per_stage_then_the_rest_and_a_run_cut_short_keeps_only_what_it_reached()
    {
        // One point already in the first stage, and enough pending to complete it, the second, and 3 of the third; a
        // segment's time follows its share of its stage, a quarter of a second at the least.
        var (first, second, third) = (Price(0), Price(1), Price(2));
        _part.CurrentProgress.Value = 1;
        _part.AddProgress(first - 1 + second + 3);
        var run = _part.GetMainProgressTween(1, 0.25f, Ease.Linear, null);
        Assert.Equal(
            [(1, first, (first - 1) / (float)first), (0, second, 1), (0, 3, MathF.Max(0.25f, 3 / (float)third))],
            Segments(run)
        );
        run.Complete();
        Assert.Equal((2, 3, 0), (_part.CurrentStageNumber.Value, _part.CurrentProgress.Value, _part.PendingProgress));
        Assert.Equal($"3/{third}", _part.ProgressText.Value);

        // Points that end exactly on a stage make one full segment and no partial one.
        _part.AddProgress(third - 3);
        Assert.Equal(
            [(3, third, (third - 3) / (float)third)],
            Segments(_part.GetMainProgressTween(1, 0.25f, Ease.Linear, null))
        );

        // Nothing pending and no stage passed since the last run: nothing to play.
        _part.GetMainProgressTween(1, 0.25f, Ease.Linear, null).Complete();
        _part.PrepareAnimation();
        Assert.Empty(_part.GetMainProgressTween(1, 0.25f, Ease.Linear, null).Steps);
        Assert.Empty(_part.GetStagesProgressTween(1, Ease.Linear).Steps);
    }

    [Fact]
    public void A_bar_run_stopped_after_its_first_stage_leaves_the_next_stages_points_pending()
    {
        var points = Price(0) + Price(1) + Price(2);
        _part.AddProgress(points);
        var run = _part.GetMainProgressTween(1, 0.25f, Ease.Linear, null);
        _game.Host.World.Tweens.Play(run);
        _game.Host.RunUntil(() => _part.CurrentStageNumber.Value == 1, 300);
        run.Kill();
        _game.Host.Step(120);
        Assert.Equal(
            (1, 0, points - Price(0)),
            (_part.CurrentStageNumber.Value, _part.CurrentProgress.Value, _part.PendingProgress)
        );
    }

    // Points that come in while the bar plays were not in the run it built: the run's end keeps them for the next.
    [Fact]
    public void Points_earned_while_the_bar_plays_stay_pending_for_the_next_run()
    {
        _part.AddProgress(Price(0) + 1);
        _part.PrepareAnimation();
        var run = _part.GetMainProgressTween(1, 0.25f, Ease.Linear, null);
        _part.AddProgress(2);
        run.Complete();
        _part.UpdateAfterAnimation();
        Assert.Equal((1, 1, 2), (_part.CurrentStageNumber.Value, _part.CurrentProgress.Value, _part.PendingProgress));
        Assert.True(_part.CanStartProgressAnimation());
    }

    // A grant of more stars than a count holds, as a server's reward could name, fills the pending points to the brim.
    [Fact]
    public void A_grant_of_more_stars_than_a_count_holds_fills_the_pending_points_without_wrapping()
    {
        var info = Orvane.Game.Analytics.AnalyticsExtensions.ToEconomics(
            new Orvane.Game.Analytics.Catalogue.EventDebug()
        );
        using (var transaction = _game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
            transaction.Add(_part.Proto.target_item, 3_000_000_000);
        Assert.Equal(int.MaxValue, _part.PendingProgress);
    }

    [Fact]
    public void Past_the_last_stage_each_bank_step_adds_its_coins_and_the_bar_stops_on_the_full_bank()
    {
        // Every stage opened and the bank 50 coins short of its 400: of four steps of 40 coins, two fill it.
        var step = (int)_part.Proto.bonus_bank.convert_from_amount;
        _part.DebugOpenAllStages();
        _part.CurrentBankCoins.Value = 350;
        _part.AddProgress(4 * step);
        var run = _part.GetMainProgressTween(1, 0.25f, Ease.Linear, null);
        Assert.Equal([(0, step, 1f), (0, step, 1f)], Segments(run));
        run.Complete();
        Assert.Equal(
            (_part.Count + 2, 400, _part.Proto.bonus_bank.finish_text),
            (_part.CurrentStageNumber.Value, _part.CurrentBankCoins.Value, _part.ProgressText.Value)
        );
        // The points left over buy nothing: the window's end of the run drops them.
        _part.UpdateAfterAnimation();
        Assert.Equal(0, _part.PendingProgress);
    }

    [Fact]
    public void The_track_slides_over_the_stages_passed_in_a_step_each_and_ends_on_the_stage_reached()
    {
        _part.PrepareAnimation();
        _part.AddProgress(Price(0) + Price(1));
        _part.GetMainProgressTween(1, 0.25f, Ease.Linear, null).Complete();
        var slide = _part.GetStagesProgressTween(0.5f, Ease.Linear);
        Assert.Equal([(0, Price(0) + Price(1), 1f)], Segments(slide));
        slide.Complete();
        Assert.Equal([1, 0.5f, 0, 0, 0, 0], _part.StageViewModels.Select(s => s.Progress.Value));
    }

    [Theory]
    [InlineData(2, 0.25f, new[] { 1, 0.75f, 0, 0, 0, 0 })]
    [InlineData(2, 0.75f, new[] { 1, 1, 0.25f, 0, 0, 0 })]
    [InlineData(5, 0.75f, new[] { 1, 1, 1, 1, 1, 0.5f })]
    [InlineData(0, 0.25f, new[] { 0f, 0, 0, 0, 0, 0 })]
    public void Each_stage_row_draws_its_piece_of_the_track_from_its_middle_to_the_next(
        int stage,
        float progress,
        float[] fills
    )
    {
        _part.CalculateStageProgress(stage, progress);
        Assert.Equal(fills, _part.StageViewModels.Select(s => s.Progress.Value));
    }

    // A row whose stage points before the track, or whose points and coins fell below none, loads at the track's start
    // with nothing in it, instead of reading a stage that does not exist.
    [Fact]
    public void A_damaged_row_loads_at_the_first_stage_with_no_points()
    {
        var data = new Orvane.Schema.DataGame();
        _part.Save(data);
        data.activity_season_pass = data.activity_season_pass with
        {
            current_stage = -3,
            current_progress = -2,
            pending_progress = -5,
            bank_coins = -40,
        };
        var factory = _game.Factory;
        var loaded = new ActivitySeasonPass(
            _part.Activity,
            _part.Proto,
            factory.Get<Orvane.Game.Activities.IActivityManager>(),
            factory,
            factory.Get<Orvane.Records.IConfigs>(),
            factory.Get<Orvane.Game.Orders.OrdersPersistent>(),
            factory.Get<Orvane.Game.Analytics.Analytic>(),
            factory.Get<Orvane.Game.Economy.IEconomics>(),
            factory.Get<Orvane.Core.ITimeProvider>()
        );
        try
        {
            loaded.Load(data);
            loaded.Setup();
            Assert.Equal(
                (0, 0, 0, 0, Price(0), 0),
                (
                    loaded.CurrentStageNumber.Value,
                    loaded.CurrentProgress.Value,
                    loaded.PendingProgress,
                    loaded.CurrentBankCoins.Value,
                    loaded.TargetProgress.Value,
                    loaded.RewardsCount.Value
                )
            );
            Assert.Equal($"0/{Price(0)}", loaded.ProgressText.Value);
        }
        finally
        {
            loaded.Dispose();
        }
    }

    [Theory]
    [InlineData(2.5f, "2/10")]
    [InlineData(3.5f, "4/10")]
    [InlineData(9.6f, "10/10")]
    public void The_bar_text_rounds_halves_to_even(float current, string text)
    {
        _part.SetMainProgress(current, 10);
        Assert.Equal(text, _part.ProgressText.Value);
    }
}
