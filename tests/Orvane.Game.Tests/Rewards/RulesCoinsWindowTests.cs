/*
 * Walks from the quest window to the coin rules and out by both exits, one back to the quest and
 * one on to the board. Window changes take frames, so each click is followed by a wait for the
 * state it leads to before the next click.
 */
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;

namespace Orvane.Game.Tests.Rewards;

public sealed class RulesCoinsWindowTests
{
    [Fact]
    public void The_quest_window_makes_way_for_the_rules_which_lead_back_to_the_quest_or_on_to_the_board()
    {
        using var game = TestGame.New();
        game.Host.Run(UIQuestWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        game.QuestWindow!.Action_ClickRulesCoins();
        game.Host.RunUntil(() => Rules(game) is not null && game.Window<UIQuestWindow>() is null, 300);
        var rules = Rules(game)!;
        Assert.Equal("Coins", rules.TextTitle.Value);
        Assert.NotEmpty(rules.TextDescription.Value);

        rules.Action_ClickShowQuest();
        game.Host.RunUntil(() => Rules(game) is null && game.Window<UIQuestWindow>() is not null, 300);
        Assert.NotNull(game.Window<UIQuestWindow>());

        game.QuestWindow!.Action_ClickRulesCoins();
        game.Host.RunUntil(() => Rules(game) is not null, 300);
        Rules(game)!.Action_ClickGoToM2();
        game.Host.RunUntil(() => game.Board is not null, 600);
        Assert.NotNull(game.Board);
        Assert.Null(Rules(game));
    }

    /// <summary>
    /// Gives null when the window is not open or has no visuals yet, which lets the waits above use
    /// it for both appearing and closing.
    /// </summary>
    private static UIRulesCoinsScreen? Rules(TestGame game) =>
        game.Window<UIFromConfWindow<UIRulesCoinsScreen>>()?.Visuals?.GetComponent<UIRulesCoinsScreen>();
}
