/*
 * Checks that an icon chooser swaps its image between a default and an event sprite, according to
 * the state of a running event of its type. Two choosers built in a test lobby first settle from
 * the events already running, then state changes are handed straight to their handlers.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Lobby;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.Icons;

public sealed class ActivityIconChooserTests
{
    [Fact]
    public void The_event_look_shows_only_while_its_event_is_in_a_listed_state()
    {
        using var game = TestGame.New();
        var assets = game.Host.World.Assets;
        var (plain, festive) = (assets.Sprite("liveops/festival")!, assets.Sprite("common/pill")!);
        var festival = game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.NONE)!;
        Image Chooser(EnumActivityType type)
        {
            var node = new Node("Badge", game.Lobby!.Node);
            var image = node.AddComponent<Image>();
            var chooser = node.AddComponent<ActivityIconChooser>();
            (chooser._target, chooser._type, chooser._states) = (image, type, [EnumActivityState.ACTIVE]);
            (chooser.IconDefault, chooser.IconFromActivity) = (plain, festive);
            // Injection comes last, so anything it sets off finds the target, type, states and
            // both sprites already filled in.
            game.Factory.Inject(chooser, []);
            return image;
        }

        // The festival is of no kind of its own; the fair's kind does not run for a new player.
        var running = Chooser(EnumActivityType.NONE);
        var absent = Chooser(EnumActivityType.M2_EVENT);
        game.Host.Step();
        Assert.Same(festive, running.Sprite);
        Assert.Same(plain, absent.Sprite);

        var chooser = running.Node.GetComponent<ActivityIconChooser>()!;
        // The test passes the state in without changing the festival itself; COOLDOWN is not in
        // the chooser's list, which holds ACTIVE alone, so the default sprite returns.
        chooser.OnActivityStateChange(festival, EnumActivityState.COOLDOWN);
        Assert.Same(plain, running.Sprite);
        chooser.OnActivityStateChange(festival, EnumActivityState.ACTIVE);
        Assert.Same(festive, running.Sprite);
        // Another event type's changes leave the chooser alone.
        absent.Node.GetComponent<ActivityIconChooser>()!.OnActivityStateChange(festival, EnumActivityState.ACTIVE);
        // ACTIVE is in this chooser's list too, so only the type mismatch, NONE against M2_EVENT,
        // keeps the default sprite.
        Assert.Same(plain, absent.Sprite);
    }
}
