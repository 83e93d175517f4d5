using Orvane.Game.Shell;

namespace Orvane.Game.Tests.Shell;

public sealed class DataFolderTests
{
    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_running_one_keeps_its_save()
    {
        using var game = TestGame.New();
        game.Give("@item/stocks/coin", 21);
        var coins = game.Amount("@item/stocks/coin");
        var content = Path.Combine(AppContext.BaseDirectory, "content");

        var second = GameEntry.StartAsync(game.Host.World, new GameStart(content, game.DataFolder, Developer: false));

        Assert.True(second.IsFaulted);
        Assert.Contains("Another game is already running", second.Exception!.InnerException!.Message);
        // The running game is untouched: it plays on, saves, and starts again on its folder once it has quit.
        game.Host.Step(30);
        game.Restart(toBoard: false);
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));
    }
}
