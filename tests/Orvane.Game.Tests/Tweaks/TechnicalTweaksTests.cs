using Orvane.Core;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Tests.Tweaks;

public sealed class TechnicalTweaksTests
{
    private static void Tap(TestGame game, string title)
    {
        TweakCatalogueTests.TapRow(game, TweakCatalogueTests.OpenMenu(game), title);
        game.Host.Step(60);
    }

    private static void Click(string group, string? child = null)
    {
        var top = Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.First(b => b.Name == group);
        ((TweakButtonSimple)(child is null ? top : top.Buttons.Single(b => b.Name == child))).ApplyAction!();
    }

    // A fresh start makes none of these services until something asks for them: the tweak asks, as any caller does.
    [Fact]
    public void Tweaks_reach_services_nothing_has_asked_for_yet_after_a_new_start()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        game.Factory.Get<Orvane.Game.Ads.IAdLimitService>().IncrementAndGetDailyShowsCount();
        game.Restart(toBoard: false);
        game.CloseWindows();

        Tap(game, "Advertising сброс дня");
        Assert.Equal(1, game.Factory.Get<Orvane.Game.Ads.IAdLimitService>().IncrementAndGetDailyShowsCount());

        Click("Window", "Request Email");
        game.Host.RunUntil(() => game.Live<Orvane.Game.Email.UIEmailRequest>().Any(), 300);

        Click("New Device ID");
        game.Host.Step(10);
        Assert.Contains("[Tweaks] New Device ID: this build keeps no shared device id to clear", game.Lines);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Sys_from_scratch_starts_an_offline_game_over_as_a_new_player()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var before = game.Factory;
        game.Give("@item/stocks/coin", 500);
        var menu = TweakCatalogueTests.OpenMenu(game);
        TweakCatalogueTests.TapRow(game, menu, "Sys From Scratch");
        // A new player is asked to agree to the terms again, on a new layer.
        game.Host.RunUntil(
            () =>
                Layer(game) is { } now
                && !ReferenceEquals(now, before)
                && game.Window<Orvane.Game.Agreement.AgreementWindow>() is not null,
            900
        );

        Assert.Equal(0, game.Amount("@item/stocks/coin"));
        game.Restart(toBoard: false);
        Assert.Equal(0, game.Amount("@item/stocks/coin"));
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    [Fact]
    public void A_notice_over_the_town_lets_taps_through_to_the_buttons_under_it()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        game.CloseWindows();
        Orvane.Game.Tweaks.Tweaks.Notice(game.Factory, "A notice long enough to reach across the buttons below it");
        game.Host.Step(2);
        game.Play();
        Assert.NotNull(game.Board);
    }

    private static IFactory? Layer(TestGame game)
    {
        try
        {
            return game.Factory;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
