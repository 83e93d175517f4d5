using Orvane.Core;
using Orvane.Game.Saves;

namespace Orvane.Game.Tests.Saves;

public sealed class NewGameTests
{
    [Fact]
    public void A_game_whose_progress_was_reset_starts_again_like_a_new_one_with_its_stocks_and_board()
    {
        using var game = TestGame.New();
        game.Play();
        var newEnergy = game.Amount("@item/stocks/energy");
        var newBoard = Enumerable.Range(0, game.Field.Height).Select(game.Row).ToList();
        Assert.Equal(100, newEnergy);
        game.Drag(from: (1, 3), to: (5, 3));
        game.Give("@item/stocks/coin", 40);

        Assert.Null(game.Factory.Get<CustomSaveController>().Controller.ResetProgress(preserveIdentity: false));
        // The reset forgot every preference; the lessons stay skipped, as for the test's first start.
        game.Quit();
        new FilePreferences(Path.Combine(game.DataFolder, Orvane.Game.Shell.GameEntry.PreferencesFile)).SetInt(
            Orvane.Game.Tutorial.TutorialManager.DebugSkipAllKey,
            1
        );
        // The reset game is a new player's: the terms again, then the board as it first was.
        game.Start(toBoard: true);

        Assert.Equal(newEnergy, game.Amount("@item/stocks/energy"));
        Assert.Equal(0, game.Amount("@item/stocks/coin"));
        Assert.Equal(newBoard, Enumerable.Range(0, game.Field.Height).Select(game.Row));
        game.Restart();
        Assert.Equal(newEnergy, game.Amount("@item/stocks/energy"));
    }
}
