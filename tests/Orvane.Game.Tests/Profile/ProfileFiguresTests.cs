/*
 * Checks that ProfileManager.Save takes the completed-order count from the session provider: two
 * increments there, with no call on the profile, must appear as 2 in a fresh DataGame.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Profile;
using Orvane.Game.Sessions;
using Orvane.Schema;

namespace Orvane.Game.Tests.Profile;

public sealed class ProfileFiguresTests
{
    [Fact]
    public void The_saved_profile_counts_the_orders_the_player_has_completed()
    {
        using var game = TestGame.New();
        var sessions = game.Factory.Get<IGameSessionDataProvider>();
        sessions.IncreaseOrdersCompleteCount();
        sessions.IncreaseOrdersCompleteCount();

        var state = new DataGame();
        game.Factory.Get<ProfileManager>().Save(state);

        Assert.Equal(2, state.player_profile.orders_complete_count);
    }
}
