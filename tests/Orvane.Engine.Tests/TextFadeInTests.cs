/*
 * Steps a headless host through time and reads the per-character alpha that SequentialTextFadeIn
 * writes to its Text. FadingText sets up the pair with a 0.5 s delay and a 1 s fade.
 */
namespace Orvane.Engine.Tests;

public class TextFadeInTests : IDisposable
{
    private readonly HeadlessHost _host;

    public TextFadeInTests()
    {
        // World keeps process-wide state, so it is cleared before the host is made and again after
        // it is disposed.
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
        fade.delay = 0.5f;
        fade.duration = 1;
        // Joins the scene last, with text and timings already set.
        _host.Scene.Add(node);
        return (text, fade);
    }

    [Fact]
    public void Characters_fade_in_one_after_another_after_the_delay()
    {
        // Ten characters share one second, so each has 0.1 s.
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
        var (text, _) = FadingText("ab cd");
        // Half a second into the fade, with 0.2 s per slot, the third slot, the space, is half
        // way.
        _host.StepSeconds(1.0);
        Assert.Equal(1, text.CharacterAlpha![1]);
        Assert.Equal(0, text.CharacterAlpha[2]); // the space is left alone
        Assert.Equal(0, text.CharacterAlpha[4]);

        text.Value = "fresh text";
        _host.Step();
        Assert.Equal(10, text.CharacterAlpha!.Length);
        Assert.All(text.CharacterAlpha, a => Assert.Equal(0, a));
    }
}
