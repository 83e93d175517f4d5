using Orvane.Core;
using Orvane.Game.RateUs;
using Orvane.Records;

namespace Orvane.Game.Tests.RateUs;

public sealed class RateUsTests : IDisposable
{
    // The question is asked only where there is a store page to rate the game on.
    public RateUsTests() =>
        SettingsLoader.Load(new SettingsSources { Assignments = ["GAME_CLIENT_RATE_US_URL=https://tirra.game/store"] });

    public void Dispose() => SettingsLoader.RestoreDefaults();

    /// <summary>Raises the player's level by that many, as levels reached on the board would.</summary>
    private static void GiveLevels(TestGame game, long levels)
    {
        var levelId = game
            .Factory.Get<IConfigs>()
            .Find<Orvane.Schema.ConfXPLevels>(Orvane.Game.Levels.LevelsBindings.XpLevelsPath)!
            .level_id;
        game.Factory.Get<Orvane.Game.Economy.IInventory>().Add(levelId, levels);
    }

    /// <summary>
    /// Waits the popup queue's delay for the window, closing the events' greetings that the same return to the town
    /// opens first, or gives up after a few seconds. The thunder round's greeting takes the player on to the board,
    /// and the question waits for the next return to the town, where the player goes back.
    /// </summary>
    private static UIRateUs? Prompt(TestGame game)
    {
        for (var i = 0; i < 24 && game.Window<UIRateUs>() is not { Visuals: not null }; i++)
        {
            game.CloseWindows(keep: w => w is UIRateUs);
            game.Host.Step(10);
            if (game.Board is not null)
            {
                game.TapAwayWindows();
                game.Home();
            }
        }
        game.Host.Step(30);
        return game.Window<UIRateUs>();
    }

    /// <summary>
    /// Goes to the board and back home; the events that open at the player's level greet the player on the board, and
    /// are sent away with a tap before the Home button.
    /// </summary>
    private static void Visit(TestGame game)
    {
        game.Play();
        game.TapAwayWindows();
        game.Home();
    }

    [Fact]
    public void Past_a_threshold_the_town_asks_once_and_not_now_waits_for_the_next_threshold()
    {
        using var game = TestGame.OnBoard();
        GiveLevels(game, 3);
        game.Home();
        var window = Prompt(game);
        Assert.NotNull(window);
        game.TapNode(window!.Visuals!, "Reject");
        Assert.Null(game.Window<UIRateUs>());
        Assert.Contains(game.Lines, l => l.Contains("[RateUs] prompt closed without rating"));

        Visit(game);
        Assert.Null(Prompt(game));

        GiveLevels(game, 5);
        Visit(game);
        Assert.NotNull(Prompt(game));
    }

    [Fact]
    public void Rating_is_kept_and_thresholds_passed_before_a_load_never_prompt()
    {
        using var game = TestGame.OnBoard();
        GiveLevels(game, 3);
        game.Home();
        game.TapNode(Prompt(game)!.Visuals!, "Rate");
        Assert.True(game.Factory.Get<RateUsManager>().IsRated);

        GiveLevels(game, 5);
        game.Restart(toBoard: false);
        Assert.True(game.Factory.Get<RateUsManager>().IsRated);
        Assert.All(game.Factory.Get<RateUsManager>().States, s => Assert.True(s.WasShown));
        Assert.Null(Prompt(game));
    }

    [Fact]
    public void A_desktop_with_no_store_page_is_never_asked()
    {
        SettingsLoader.RestoreDefaults();
        using var game = TestGame.OnBoard();
        GiveLevels(game, 8);
        game.Home();
        Assert.Null(Prompt(game));
        Visit(game);
        Assert.Null(Prompt(game));
        Assert.All(game.Factory.Get<RateUsManager>().States, s => Assert.False(s.WasShown));
    }
}
