/*
 * Drives tweens, sequences and easing curves by stepping the headless host with a fixed frame
 * length and comparing the values reached. Tweens made through World.Tweens advance as Host steps,
 * so the number of steps times FrameSeconds gives the time passed. Complete ends a tween at once
 * instead. The easing and curve tests call their functions directly and need no frames.
 */
namespace Orvane.Engine.Tests;

public class TweenTests : EngineTest
{
    [Fact]
    public void A_float_tween_eases_to_its_end_and_completes_once()
    {
        var value = 0f;
        var completed = 0;
        var tween = World.Tweens.Float(0, 10, 0.3f, v => value = v).SetEase(Ease.Linear);
        tween.OnComplete(() => completed++);

        Host.FrameSeconds = 0.1;
        Host.Step();
        // One frame of 0.1 s is a third of the 0.3 s, and linear easing makes that a third of 10.
        Assert.Equal(10f / 3, value, 3);
        Host.Step(5);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsAlive);

        // On a tween that has already ended, both calls must do nothing; a second completion would
        // raise the count to 2.
        tween.Complete();
        tween.Kill();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Forced_completion_runs_the_remaining_steps_and_the_completion_action()
    {
        var journal = new List<string>();
        var a = 0f;
        var b = 0f;
        var sequence = World.Tweens.Sequence();
        // On the timeline a runs from 0 to 1 s, "middle" falls at 1 s, b waits 0.5 s and runs
        // until 2.5 s, and "last" falls at the end.
        sequence
            .Append(new ValueTween<float>(0, 1, 1, Lerp, v => a = v))
            .AppendCallback(() => journal.Add("middle"))
            .Append(new ValueTween<float>(0, 5, 1, Lerp, v => b = v).SetDelay(0.5f))
            .AppendCallback(() => journal.Add("last"));
        sequence.OnComplete(() => journal.Add("done"));

        Host.FrameSeconds = 0.25;
        // Only 0.5 s has passed, so the sequence is still inside its first tween and no callback
        // is due.
        Host.Step(2);
        Assert.Empty(journal);

        sequence.Complete();
        Assert.Equal((1f, 5f), (a, b));
        Assert.Equal(["middle", "last", "done"], journal);
        Assert.False(sequence.IsAlive);
        // Another 2.5 s, as long as the whole sequence, must not run the callbacks a second time.
        Host.Step(10);
        Assert.Equal(["middle", "last", "done"], journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_callback_at_the_very_end_runs_even_when_the_step_lengths_do_not_add_up_exactly_in_floats(bool forced)
    {
        var ran = 0;
        var sequence = World.Tweens.Sequence();
        // The lengths add up to about 3.07 s, but thirds and tenths have no exact float form, so
        // the running sum may differ slightly from the total. The callback sits on that edge and
        // must be neither skipped nor run twice.
        foreach (var seconds in new[] { 2 / 3f, 1, 0.6f, 0.1f, 0.7f })
            sequence.Append(new ValueTween<float>(0, 1, seconds, Lerp, _ => { }));
        sequence.AppendCallback(() => ran++);

        Host.FrameSeconds = 0.05;
        if (forced)
            sequence.Complete();
        else
            Host.Step(100);
        // The unforced case steps 100 frames of 0.05 s, 5 s in all, well past the end.
        Assert.Equal(1, ran);
        Assert.True(sequence.IsCompleted);
    }

    [Fact]
    public void Cycles_repeat_or_yoyo_and_endless_ones_complete_their_pass()
    {
        var value = -1f;
        var tween = World.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear);
        tween.SetCycles(2, CycleMode.Yoyo);
        Host.FrameSeconds = 0.25;
        var samples = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Host.Step();
            samples.Add(value);
        }
        // Two passes of 1 s at 0.25 s a frame take eight frames: up to 1 on the fourth, then back
        // to 0. Quarters are exact in floats, so no tolerance is needed.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f], samples);
        Assert.Equal(2, tween.CyclesDone);
        Assert.True(tween.IsCompleted);

        var last = 0f;
        var endless = World.Tweens.Float(0, 1, 1, v => last = v).SetEase(Ease.Linear);
        // A count of -1 repeats without end, hence the infinite total. Complete cannot run the
        // remaining cycles, so it finishes the current pass and leaves the value at 1.
        endless.SetCycles(-1);
        Host.Step(3);
        Assert.True(endless.IsAlive);
        Assert.Equal(double.PositiveInfinity, endless.TotalDuration);
        endless.Complete();
        Assert.Equal(1f, last);
        Assert.False(endless.IsAlive);
    }

    [Fact]
    public void A_linked_tween_dies_quietly_with_its_node()
    {
        var node = World.ActiveScene.Create("n");
        var completed = false;
        var tween = World.Tweens.Float(0, 1, 1, _ => { }).SetLink(node).OnComplete(() => completed = true);
        // Destroying the linked node ends the tween without its completion action, which could
        // otherwise act on a node that is gone.
        node.Destroy();
        Host.Step(2);
        Assert.False(tween.IsAlive);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // The midpoint may leave the range 0 to 1, since back and elastic eases overshoot; only
        // the ends are held exactly.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    [Fact]
    public void Hermite_curves_hold_end_values_and_follow_tangents()
    {
        var linear = Curve.Linear();
        var smooth = Curve.SmoothStep();
        Assert.Equal(0.25f, linear.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        // Smooth step is 3t² - 2t³, so 0.1 gives 0.028, below the straight line.
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);
        // Past the last key the curve holds its end value, and a curve with no keys gives 0.
        Assert.Equal(1f, smooth.Evaluate(7f));
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
    }

    /// <summary>
    /// Does not clamp t, so an ease that overshoots carries the value past b. Halfway from 0 to 5
    /// is 2.5.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

public class TweenTaskTests : EngineTest
{
    [Fact]
    public void Awaiting_a_tween_ends_with_it_or_cancels_with_the_token()
    {
        using var source = new CancellationTokenSource();
        var done = World.Tweens.Float(0, 1, 0.2f, _ => { }).AwaitCompletion();
        var cancelled = World.Tweens.Float(0, 1, 5f, _ => { }).AwaitCompletion(source.Token).SuppressCancellation();
        // Enough for the 0.2 s tween to end, while the 5 s one is still running when its token is
        // cancelled.
        Host.StepSeconds(0.3);
        Assert.True(done.IsCompletedSuccessfully);
        source.Cancel();
        Assert.True(Host.Run(cancelled, maxFrames: 2));
        // Cancelling the wait must also remove the tween, or the long one would still be counted.
        Assert.Equal(0, World.Tweens.Count);
    }
}
