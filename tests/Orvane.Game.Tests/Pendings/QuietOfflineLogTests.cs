namespace Orvane.Game.Tests.Pendings;

public sealed class QuietOfflineLogTests
{
    // A game with no server, started, restarted and left in the town for minutes of polls, has nothing wrong, and so
    // logs no warning and no error.
    [Fact]
    public void An_offline_game_left_running_across_a_restart_logs_no_warning()
    {
        using var game = TestGame.New();
        game.Restart(toBoard: false);
        game.CloseWindows();
        game.Host.StepSeconds(300);

        Assert.Empty(AutoPlayer.Faults(game.Errors));
    }
}
