using Orvane.Core;
using Orvane.Game.Board.Boosters;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Boosters;

/// <summary>A booster dropped on an item asks first; only a yes lets it act, and it is used up then.</summary>
public sealed class BoosterConfirmationTests
{
    private const string Wand = "@m2/items/boosters/level_up";
    private const string Shell2 = "@m2/items/shells/shell_2";
    private const string Shell3 = "@m2/items/shells/shell_3";

    private static (int x, int y) PutBooster(TestGame game, string id)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id)!;
        var item = game.Factory.Get<IM2ItemFactory>().Create(proto);
        Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board!.M2E!, item, true, out var pos));
        return (pos.x, pos.y);
    }

    [Fact]
    public void A_level_up_asks_first_does_nothing_on_not_now_and_lifts_the_shell_on_use()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        var wand = PutBooster(game, Wand);
        game.Drag(wand, (5, 3));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        var widget = ask.Screen!.WidgetModel!.Value.Model;
        Assert.Equal(game.At(wand)!.EnsureIcon(0), widget.BoosterViewModel.Icon.Value);
        Assert.Equal("items/shell/shell_3", widget.ResultViewModel.Icon.Value);
        // The template's item views show the widget's views: booster, target and result.
        var shown = ask.Node.GetComponentInChildren<UIM2BoosterWidgetHolder>()!;
        Assert.Same(widget.BoosterViewModel, shown._booster!.Model);
        Assert.Same(widget.TargetViewModel, shown._target!.Model);
        Assert.Same(widget.ResultViewModel, shown._resultOne!.Model);
        game.TapNode(ask.Node, "Cancel");
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(Shell2, game.At((5, 3))!.strid);
        Assert.Equal(Wand, game.At(wand)?.strid);

        game.Drag(wand, (5, 3));
        ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        game.TapNode(ask.Node, "Use");
        Assert.Equal(Shell3, game.At((5, 3))!.strid);
        Assert.Null(game.At(wand));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Theory]
    [InlineData("level_up", "shell_3", false)]
    [InlineData("split", "shell_1", true)]
    [InlineData("copy", "shell_2", true)]
    public void The_question_pictures_the_booster_the_scallop_and_what_comes_of_it(
        string booster,
        string result,
        bool pair
    )
    {
        using var game = TestGame.OnBoard();
        var at = PutBooster(game, "@m2/items/boosters/" + booster);
        game.Drag(at, (2, 5));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        var widget = ask.Screen!.WidgetModel!.Value.Model;
        var shown = ask.Node.GetComponentInChildren<UIM2BoosterWidgetHolder>()!;

        var configs = game.Factory.Get<IConfigs>();
        Assert.Equal(configs.Get<ProtoM2Item>(Shell2).EnsureIcon(0), widget.TargetViewModel.Icon.Value);
        Assert.Equal(
            configs.Get<ProtoM2Item>("@m2/items/shells/" + result).EnsureIcon(0),
            widget.ResultViewModel.Icon.Value
        );
        Assert.False(widget.ResultViewModel.ShowMax.Value);
        Assert.Equal(pair, shown._resultTwo?.Model == widget.ResultViewModel);
        game.TapNode(ask.Node, "Cancel");
        Assert.Equal(Shell2, game.At((2, 5))!.strid);
    }

    // A booster that cannot act on a find says why in words that tell the player what to do, and asks nothing.
    [Theory]
    [InlineData("level_up", "shell_1", "Worth no coins yet, so merge two first")]
    [InlineData("copy", "shell_1", "Worth no coins yet, so merge two first")]
    [InlineData("split", "shell_1", "Already the smallest of its kind")]
    [InlineData("level_up", "shell_6", "Already the finest of its kind")]
    public void A_booster_dropped_on_a_shell_it_cannot_act_on_says_why_and_both_stay_where_they_were(
        string booster,
        string shell,
        string why
    )
    {
        using var game = TestGame.OnBoard();
        var target = PutBooster(game, "@m2/items/shells/" + shell);
        var tool = PutBooster(game, "@m2/items/boosters/" + booster);
        game.Drag(tool, target);
        game.Host.Step(3);
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(
            ("@m2/items/boosters/" + booster, "@m2/items/shells/" + shell),
            (game.At(tool)?.strid, game.At(target)?.strid)
        );
        var told = Orvane.UIKit.Animators.UIStandaloneFText.At(game.Board!.Node.Find("BoardHud")!);
        Assert.Equal(why, told?.Message);

        // The same booster on a scallop it can act on still asks first.
        game.Drag(tool, (2, 5));
        Assert.NotNull(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
    }

    [Fact]
    public void Quitting_with_the_question_open_leaves_target_and_booster_as_they_were()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        var wand = PutBooster(game, Wand);
        game.Drag(wand, (5, 3));
        Assert.NotNull(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        game.Restart();
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(Shell2, game.At((5, 3))!.strid);
        Assert.Equal(Wand, game.At(wand)?.strid);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
