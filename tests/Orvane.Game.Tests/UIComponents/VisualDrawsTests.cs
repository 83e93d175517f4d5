using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.UIComponents;

/// <summary>
/// What is only shown draws from a source of its own: a flight of reward icons, with its hops, trails and sounds,
/// leaves the game's own draws where they were, so a play shows more or less on screen without rolling other orders,
/// drops or prizes.
/// </summary>
public sealed class VisualDrawsTests
{
    [Fact]
    public void A_reward_flight_draws_its_hops_from_the_visual_source_and_leaves_the_games_draws_as_they_were()
    {
        using var game = TestGame.New();
        game.Host.Step(30);
        var world = game.Host.World;
        var (drawn, shown) = (world.Random.CurrentState, world.VisualRandom.CurrentState);
        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [new ItemAmount { proto_id = ConfigHash.NumericId("@item/stocks/coin"), amount = 100 }],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        game.Host.RunUntil(() => flight.IsCompleted, 600);

        Assert.True(flight.IsCompletedSuccessfully);
        Assert.NotEqual(shown, world.VisualRandom.CurrentState);
        Assert.Equal(drawn, world.Random.CurrentState);
    }

    [Fact]
    public void A_waypoint_is_found_only_in_the_world_it_stands_in()
    {
        using var first = new World(1);
        var there = Tagged(first);
        using var second = new World(2);
        Assert.Null(Waypoint.Get("target", ignoreDisabled: true));

        var here = Tagged(second);
        Assert.Same(here, Waypoint.Get("target", ignoreDisabled: true));
        Assert.NotSame(there, here);
    }

    private static Waypoint Tagged(World world)
    {
        var waypoint = world.ActiveScene.Create("target").AddComponent<Waypoint>();
        waypoint.ChangeTag("target");
        return waypoint;
    }
}
