/*
 * Drives one real merge by dragging on the board, then restarts the game to show that the session
 * count grows to two while the merge count comes back from the save.
 */
using Orvane.Core;
using Orvane.Game.Sessions;

namespace Orvane.Game.Tests.Sessions;

public sealed class GameSessionPlayTests
{
    [Fact]
    public void Each_launch_is_a_session_and_the_board_counts_merges_into_the_save()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.Equal(1u, game.Factory.Get<IGameSessionDataProvider>().MergesCount);

        game.Restart();
        var data = game.Factory.Get<IGameSessionDataProvider>();
        Assert.Equal((2u, 1u), (data.SessionsCount, data.MergesCount));
        Assert.True(data.SessionEndTime >= data.PreviousSessionStartTime);
    }
}
