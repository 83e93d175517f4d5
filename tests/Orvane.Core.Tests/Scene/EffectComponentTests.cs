/*
 * Runs the text fade and the particle shadow in a headless host, stepping simulated time and
 * reading the resulting component state. The constructor clears process-wide world state before it
 * builds the host, and Dispose tears down in the opposite order, so nothing carries over between
 * tests. Frames last 0.05 s, which fixes how finely a step can land within a fade.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Scene;

[Collection(SharedStateCollection.Name)]
public class EffectComponentTests : IDisposable
{
    private readonly HeadlessHost _host;

    public EffectComponentTests()
    {
        World.ResetProcessState();
        _host = new HeadlessHost(frameSeconds: 0.05);
    }

    public void Dispose()
    {
        _host.Dispose();
        World.ResetProcessState();
    }

    private (Text Text, SequentialTextFadeIn Fade) FadingText(string value)
    {
        var node = new Node("caption");
        var text = node.AddComponent<Text>();
        text.Value = value;
        var fade = node.AddComponent<SequentialTextFadeIn>();
        // Timing is set before the node joins the scene, so the first stepped frame already uses
        // it.
        fade.delay = 0.5f;
        fade.duration = 1;
        _host.Scene.Add(node);
        return (text, fade);
    }

    [Fact]
    public void Characters_fade_in_one_after_another_after_the_delay()
    {
        // Ten characters share the 1 s duration, 0.1 s each. At 0.75 s the fade has run 0.25 s
        // past the delay, or 2.5 characters; at 1.55 s it is past its end.
        var (text, _) = FadingText("abcdefghij");
        _host.StepSeconds(0.45);
        Assert.All(text.CharacterAlpha!, a => Assert.Equal(0, a));

        _host.StepSeconds(0.3); // 0.75 s: two characters done, the third half way
        var alpha = text.CharacterAlpha!;
        Assert.Equal(1, alpha[0]);
        Assert.Equal(1, alpha[1]);
        Assert.InRange(alpha[2], 0.3f, 0.7f);
        Assert.Equal(0, alpha[4]);

        _host.StepSeconds(0.8);
        Assert.All(text.CharacterAlpha!, a => Assert.Equal(1, a));
    }

    [Fact]
    public void Spaces_keep_their_slot_and_a_new_text_starts_over()
    {
        // At 1.0 s half the duration has passed, so 'b' is done and 'd', at index 4, has not
        // begun.
        var (text, _) = FadingText("ab cd");
        _host.StepSeconds(1.0);
        Assert.Equal(1, text.CharacterAlpha![1]);
        Assert.Equal(0, text.CharacterAlpha[2]); // the space is left alone
        Assert.Equal(0, text.CharacterAlpha[4]);

        text.Value = "fresh text";
        _host.Step();
        // Ten entries for nine letters and a space: the array has one per character, spaces
        // included. The zeros show that the delay runs again.
        Assert.Equal(10, text.CharacterAlpha!.Length);
        Assert.All(text.CharacterAlpha, a => Assert.Equal(0, a));
    }

    [Fact]
    public void A_particle_effect_gets_a_darker_copy_behind_it_with_the_same_particles()
    {
        using var log = new CapturedLog();
        var effect = new Node("sparks");
        var emitter = effect.AddComponent<ParticleEmitter>();
        emitter.SortingOrder = 5;
        var shadow = effect.AddComponent<ParticleAddShadow>();
        // A child under the effect is what provokes the error line asserted below.
        new Node("stray", effect);
        _host.Scene.Add(effect);
        _host.Step(2);

        var copy = shadow.ShadowEmitter!;
        // If the copy carried the shadow component too, it would make a further copy of itself.
        Assert.Null(copy.Node.GetComponent<ParticleAddShadow>());
        Assert.Same(effect, copy.Node.Parent);
        Assert.Equal(shadow.shadow_color, copy.StartColor);
        // One below the emitter's order of 5, so the copy draws behind it.
        Assert.Equal(4, copy.SortingOrder);
        Assert.Equal(emitter.Seed, copy.Seed);
        Assert.True(copy.IsEmitting && emitter.IsEmitting);
        Assert.Equal(emitter.ParticleCount, copy.ParticleCount);
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("sparks") && l.Contains("HAS CHILDS!!!"));

        effect.SetActive(false);
        Assert.Equal(emitter.Seed, copy.Seed);
    }
}
