/*
 * Checks how AnimatorBase plays sets of parameters, single parameters and timed flights on a
 * node's scale and position. Each test gets a node from Animator(), starts an animation and then
 * moves time on with Host.Step or Host.StepSeconds. What comes out is read from the returned task,
 * the count kept by the completion callback and the node's transform. Assertions made before the
 * first step see only what the start call did itself.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Animators;

namespace Orvane.UIKit.Tests.Animators;

public sealed class AnimatorBaseTests : WorldTest
{
    /// <summary>
    /// Adds nothing, so whatever the tests observe comes from AnimatorBase itself.
    /// </summary>
    private sealed class TestAnimator : AnimatorBase;

    private TestAnimator Animator() => Live().AddComponent<TestAnimator>();

    private static AnimationParam Scale(float duration, float delay = 0, bool loop = false) =>
        new()
        {
            Type = EnumAnimationParam.scale,
            Duration = duration,
            Delay = delay,
            Loop = loop,
        };

    [Fact]
    public void A_set_ends_with_its_last_pose_and_its_completion_while_a_looping_set_ends_only_when_stopped()
    {
        var animator = Animator();
        var done = 0;
        var once = new AnimationSettings { _items = [Scale(0.2f)] };
        var run = animator.PlayAnim(once, null, () => done++);
        // Read before any step: a set counts as playing from the PlayAnim call on. The 0.3 s that
        // follow outlast its 0.2 s.
        Assert.True(animator.IsPlaying(once));
        Host.StepSeconds(0.3);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal((1, new Vector3(1, 1, 1)), (done, animator.Node.LocalScale));
        Assert.False(animator.IsPlaying(once));

        var looping = new AnimationSettings { _items = [Scale(0.1f, loop: true)] };
        var loop = animator.PlayAnim(looping, null, () => done++);
        Host.StepSeconds(1);
        Assert.False(loop.IsCompleted);
        animator.StopAll();
        Host.Step(2);
        Assert.True(loop.IsCompleted);
        Assert.Equal(1, done);
        // A set ended by StopAll still counts as playing, unlike the one above that ran out; the
        // task tells that the loop is over.
        Assert.True(animator.IsPlaying(looping));

        // With no items there is nothing to wait for: the task is complete and the callback has
        // run (1 becomes 2) without a step.
        var empty = new AnimationSettings();
        Assert.True(animator.PlayAnim(empty, null, () => done++).IsCompletedSuccessfully);
        Assert.Equal(2, done);
    }

    [Fact]
    public void An_easing_run_starts_from_where_the_channel_stands_and_a_loop_waits_its_delay_every_cycle()
    {
        var animator = Animator();
        animator.Node.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var ease = new AnimationParam
        {
            Mode = EnumAnimationParamMode.CurveAsEasing,
            Type = EnumAnimationParam.scale,
            Duration = 0.5f,
            EndValue = 1,
            StartValue = new Vector3(5, 5, 5),
        };
        animator.PlayAnim(ease, null).Forget();
        Host.Step(1);
        // One frame in, the scale is still next to the node's own 0.8; a run that began from
        // StartValue would be near 5.
        Assert.InRange(animator.Node.LocalScale.X, 0.8f, 0.82f);
        Host.StepSeconds(0.6);
        Assert.Equal(1, animator.Node.LocalScale.X, 3);

        var moves = 0;
        var x = new AnimationParam
        {
            Type = EnumAnimationParam.x,
            Duration = 0,
            Delay = 0.5f,
            Loop = true,
            Curve = Curve.Constant(7),
        };
        animator.PlayAnim(new AnimationSettings { _items = [x] }, null, () => moves++).Forget();
        // With no duration a cycle is its 0.5 s delay alone, so writes of 7 fall due at about 0.5
        // s and 1.0 s. The reads come at 0.45, 0.55, 0.95 and 1.10 s.
        Host.StepSeconds(0.45);
        Assert.Equal(0, animator.Node.LocalPosition.X);
        Host.StepSeconds(0.1);
        Assert.Equal(7, animator.Node.LocalPosition.X);
        // The curve is constant, so the second write shows only if the first is wiped out by hand.
        animator.Node.LocalPosition = Vector3.Zero;
        Host.StepSeconds(0.4);
        Assert.Equal(0, animator.Node.LocalPosition.X);
        Host.StepSeconds(0.15);
        Assert.Equal(7, animator.Node.LocalPosition.X);
        animator.Node.Destroy();
        Host.Step(3);
        // Destroying the node ends the loop without its completion callback.
        Assert.Equal(0, moves);
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 0.7)]
    [InlineData(0f, 0f, 0)]
    public void A_flight_lasts_its_fixed_time_plus_its_time_per_unit(float fixedPart, float perUnit, double seconds)
    {
        var animator = Animator();
        var movement = new MovementSettings
        {
            Duration = fixedPart,
            DurationCoefficient = perUnit,
            ScaleCurve = Curve.Constant(1),
        };
        var to = new Vector3(3, 4, 0);
        // The way from the origin to (3, 4, 0) is 5 units, so the first row gives 0.2 + 0.1 * 5 =
        // 0.7 s.
        Assert.Equal(seconds, movement.FlightTime(Vector3.Zero, to), 3);
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // The source is cancelled beforehand, yet the flight is expected to take its full time and
        // to land on the target.
        var flight = animator.AnimMovement(movement, Vector3.Zero, Vector3.Zero, to, to, cancelled);
        if (seconds == 0)
        {
            Assert.True(flight.IsCompletedSuccessfully);
            // A flight of no time is complete on return and leaves the node at the origin, not at
            // the target.
            Assert.Equal(Vector3.Zero, animator.Node.Position);
            return;
        }
        Host.StepSeconds(seconds * 0.5);
        Assert.False(flight.IsCompleted);
        Host.StepSeconds(seconds * 0.6);
        Assert.True(flight.IsCompletedSuccessfully);
        Assert.Equal(to, animator.Node.Position);
    }

    [Fact]
    public void Total_duration_counts_delays_and_leaves_loops_out()
    {
        var settings = new AnimationSettings { _items = [Scale(0.3f, delay: 0.2f), Scale(0.4f, loop: true)] };
        // 0.2 delay + 0.3 duration = 0.5; the looping 0.4 is not added, though that one item makes
        // the whole set a loop.
        Assert.Equal(0.5f, settings.TotalDuration(), 4);
        Assert.True(settings.IsLoop());
    }
}
