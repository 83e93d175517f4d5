/*
 * Rebuilds the game layer again and again in one process and compares a census of scene nodes,
 * event listeners, fatal-error handlers and script fibers taken before and after. Equal counts
 * mean that each teardown gave back what its layer had added.
 */
using System.Reflection;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;

namespace Orvane.Game.Tests.Shell;

public sealed class RestartTests
{
    [Fact]
    public void Rebuilding_the_game_layer_twenty_times_leaks_no_listener_fiber_or_scene_object()
    {
        using var game = TestGame.New();
        // One rebuild comes before the baseline, so both counts describe a rebuilt layer and not
        // the first start.
        game.RestartLayer();
        var before = Census(game);

        for (var i = 0; i < 20; i++)
            game.RestartLayer();

        Assert.Equal(before, Census(game));
        Assert.Equal(1, game.LiveScreens);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    private static (int Nodes, int Listeners, int Fatal, int Fibers) Census(TestGame game)
    {
        var nodes = game.Host.World.Scenes.SelectMany(s => s.Roots).Sum(CountNodes);
        // Count is read by reflection from each subscription's runtime type; a type without it
        // would throw here, not count as zero.
        var listeners = EventBus.Subscriptions.Values.Sum(s => (int)s.GetType().GetProperty("Count")!.GetValue(s)!);
        // A field-like event keeps its handlers in a private static field of the same name, which
        // is null when nobody listens, hence the zero.
        var fatal = (
            typeof(ExceptionHandling)
                .GetField(nameof(ExceptionHandling.OnFatalException), BindingFlags.NonPublic | BindingFlags.Static)!
                .GetValue(null) as Delegate
        )
            ?.GetInvocationList()
            .Length ?? 0;
        var fibers = game.Factory.Find<Orvane.Script.ITryVMProvider>()?.TryVM?.fibers.Count ?? 0;
        return (nodes, listeners, fatal, fibers);
    }

    private static int CountNodes(Node node) => 1 + node.Children.Sum(CountNodes);
}
