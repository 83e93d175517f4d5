/*
 * Checks, from inside a running board game, how a script creates and ends visual effects. Both
 * tests compile the same script source and step the game host until the chosen coroutine ends or
 * fails. The script reports through note calls, which the test compares in order, and the last
 * check reads the effect itself from C#.
 */
using Orvane.Engine;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Tests.Scripting;

/// <summary>Effects made, placed and ended by a script in a running game.</summary>
public sealed class EffectBindingTests
{
    private const string Source = """
        coro func void Spark() {
            var fx = VFXCreateAsync("board/animation/merge_pop", test_anchor().transform);
            note(fx.transform.parent.gameObject.name);
            note(string(fx.manual));
            note_num(fx.transform.localPosition.x);
            fx.ttl = 0.0;
            note(string(fx.dead));
            VFXRemove(null);
        }

        coro func void Missing() { VFXCreateAsync("board/animation/no_such_effect"); }
        """;

    [Fact]
    public void An_effect_lands_under_its_parent_as_manual_and_a_zero_life_ends_it_at_the_next_tick()
    {
        using var game = TestGame.OnBoard();
        var anchor = game.Host.Scene.Create("anchor");
        anchor.Position = new System.Numerics.Vector3(3, 1, 0);
        var probe = new ScriptProbe(Source, (t, g) => t.Func("test_anchor", g.Engine.GameObject, () => anchor));
        probe.RunToEnd("Spark", () => game.Host.Step());
        Assert.Equal(["anchor", "1", "0", "0"], probe.Notes);
        var fx = anchor.GetComponentInChildren<VFX>(includeInactive: true)!;
        // The script's last note shows dead still 0 right after ttl was set to zero; only this
        // tick turns it true.
        VFX.TickAll(0.016f);
        Assert.True(fx.dead);
    }

    [Fact]
    public void An_effect_that_cannot_be_made_fails_the_script()
    {
        using var game = TestGame.OnBoard();
        var probe = new ScriptProbe(Source, (t, g) => t.Func("test_anchor", g.Engine.GameObject, () => (Node?)null));
        var failure = Assert.ThrowsAny<Exception>(() => probe.RunToEnd("Missing", () => game.Host.Step()));
        // ThrowsAny would also accept a timeout, so this line makes sure the script failed rather
        // than hung.
        Assert.IsNotType<TimeoutException>(failure);
    }
}
