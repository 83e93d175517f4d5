/*
 * Runs an M2ItemAnimator in a headless scene and checks what it writes to the transforms frame by
 * frame. The constructor builds the state the tests share: a root node carrying the animator, and
 * a child visual that parameter plays and hints change, while Move shifts the root itself. A test
 * starts a play, a movement or a hint, steps the host in frames of 0.1 s, then reads transforms,
 * CurrentAnim and callbacks. xUnit makes a new instance for each case, so no animation carries
 * over from one to the next.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Animation;

namespace Orvane.Game.Tests.Board.Animation;

public sealed class ItemAnimatorTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, Step(n) is n tenths of a second; the durations below are picked to end
    /// between the checks.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960, frameSeconds: 0.1);
    private readonly M2ItemAnimator _animator;
    private readonly Node _visual;

    public ItemAnimatorTests()
    {
        var root = _host.Scene.Create("item");
        _visual = new Node("visual", root);
        _animator = root.AddComponent<M2ItemAnimator>();
        // Plays write to this child, which leaves the root's own position and scale to Move.
        _animator._target = _visual;
        // The first frame of a world has no length.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static M2Animation Scale(float duration, Curve curve, bool loop = false, float delay = 0) =>
        new()
        {
            _items =
            [
                new M2AnimationParam
                {
                    Type = EnumM2AnimParam.scale,
                    Duration = duration,
                    Curve = curve,
                    Loop = loop,
                    Delay = delay,
                },
            ],
        };

    [Fact]
    public void A_parameter_without_duration_skips_its_first_value_and_lands_on_its_end_a_frame_later()
    {
        // A scale away from rest, so that finding it at one afterwards proves Play reset it.
        _visual.LocalScale = new Vector3(5, 5, 1);
        var done = new List<Node?>();
        // The curve runs from 2 to 3, so its start, its end, the rest scale of 1 and the old 5 can
        // all be told apart.
        _animator.Play(Scale(0, Curve.Linear(0, 2, 1, 3)), EnumM2ItemAnim.Spawn, done.Add);

        // Play put the visual at rest, and 0/0 is no value to write; the completion of a zero-length play is at once.
        Assert.Equal(Vector3.One, _visual.LocalScale);
        // No frame has been stepped yet, so the callback ran inside Play, once, with the
        // animator's own node.
        Assert.Equal([_animator.Node], done);
        // Completion does not clear the current animation; the name stays although the callback
        // has run.
        Assert.Equal(EnumM2ItemAnim.Spawn, _animator.CurrentAnim);
        _host.Step();
        Assert.Equal(new Vector3(3, 3, 1), _visual.LocalScale);
    }

    [Fact]
    public void A_looping_parameter_outlives_the_completion_and_a_stop_silences_a_pending_one()
    {
        var done = 0;
        // One round of the loop takes 0.5 s, and the loop goes on after the play has completed.
        var animation = Scale(0.5f, Curve.Linear(0, 0, 1, 2), loop: true);
        // Delay and duration add up to 0.5 s, so completion falls on the fifth frame: not yet
        // after four, and once after six.
        animation._items.Add(
            new M2AnimationParam
            {
                Type = EnumM2AnimParam.x,
                Duration = 0.3f,
                Delay = 0.2f,
            }
        );
        _animator.Play(animation, EnumM2ItemAnim.Idle, _ => done++);
        _host.Step(4);
        Assert.Equal(0, done);
        _host.Step(2);
        Assert.Equal(1, done);
        _host.Step(3);
        // After 0.9 s the loop is about 0.8 through its second round, near 1.6 on the 0 to 2
        // curve. The range leaves room for a frame either way and shuts out both ends of the
        // curve.
        Assert.InRange(_visual.LocalScale.X, 0.1f, 1.9f);

        // A destroy animation stopped half way never destroys: its completion is gone with it.
        _animator.Play(Scale(1, Curve.Linear()), EnumM2ItemAnim.Destroy, n => n!.Destroy());
        _host.StepSeconds(0.5);
        _animator.StopAll();
        // Two more seconds run well past the one-second duration, so a completion still pending
        // would have come by now.
        _host.StepSeconds(2);
        Assert.False(_animator.Node.IsDestroyed);
        // Stopping also puts the visual back at rest scale and clears the current animation, which
        // a completion by itself does not.
        Assert.Equal((EnumM2ItemAnim.None, Vector3.One), (_animator.CurrentAnim, _visual.LocalScale));
    }

    /// <summary>
    /// The two cases are a loop with a real round of 0.3 s and one whose negative duration gives it
    /// no time to wait out.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(-1f)]
    public void A_looping_parameter_whose_transform_goes_ends_instead_of_holding_the_frame(float duration)
    {
        var own = new Node("own", _visual);
        var animation = Scale(duration, Curve.Linear(0, 0, 1, 2), loop: true);
        // A target on the parameter takes the place of the animator's own, so it can be destroyed
        // while the animator lives on.
        animation._items[0].Target = own;
        _animator.Play(animation, EnumM2ItemAnim.Idle, null);
        _host.Step(3);
        Assert.InRange(own.LocalScale.X, 0, 2);

        own.Destroy();
        // A round that never yields would hold this frame for ever.
        _host.Step(5);
    }

    [Fact]
    public void Parameters_write_their_own_property_and_skip_values_that_are_not_numbers()
    {
        // The alpha case needs a renderer. It sits on a child, so SetValue has to find it below
        // the node it is given.
        var sprite = new Node("icon", _visual).AddComponent<SpriteRenderer>();
        (EnumM2AnimParam Type, Func<Vector3> Read)[] cases =
        [
            (EnumM2AnimParam.x, () => new Vector3(_visual.LocalPosition.X, 0, 0)),
            (EnumM2AnimParam.y, () => new Vector3(_visual.LocalPosition.Y, 0, 0)),
            (EnumM2AnimParam.scaleX, () => new Vector3(_visual.LocalScale.X, 0, 0)),
            (EnumM2AnimParam.scaleY, () => new Vector3(_visual.LocalScale.Y, 0, 0)),
            (EnumM2AnimParam.scale, () => _visual.LocalScale with { Z = 0 }),
            (EnumM2AnimParam.rotationZ, () => new Vector3(_visual.EulerAngles.Z, 0, 0)),
            (EnumM2AnimParam.alpha, () => new Vector3(sprite.Alpha, 0, 0)),
        ];
        foreach (var (type, read) in cases)
        {
            _animator.StopAll();
            var parameter = new M2AnimationParam { Type = type, Amplitude = 0.5f };
            M2ItemAnimator.SetValue(parameter, 0.6f, _visual);
            // The value written is amplitude times curve value, 0.5 * 0.6 = 0.3. The scale type
            // sets X and Y together, the others a single number.
            var expected = type == EnumM2AnimParam.scale ? new Vector3(0.3f, 0.3f, 0) : new Vector3(0.3f, 0, 0);
            Assert.True(Vector3.Distance(expected, read()) < 0.001f, $"{type}: {read()}");
            // A NaN must leave the 0.3 from the call before in place, so the same expectation is
            // checked twice.
            M2ItemAnimator.SetValue(parameter, float.NaN, _visual);
            Assert.True(Vector3.Distance(expected, read()) < 0.001f, $"{type} after a NaN: {read()}");
        }
    }

    [Fact]
    public void The_merge_effect_is_the_first_interval_holding_the_level()
    {
        var animation = new M2AnimationWithVfxs
        {
            _vfxs =
            [
                new()
                {
                    From = 0,
                    To = 2,
                    Vfx = "A",
                },
                new()
                {
                    From = 3,
                    To = -1,
                    Vfx = "B",
                },
            ],
        };
        // Level 1 lies in 0 to 2 and gives A. Level 7 is past 3, and an end of -1 leaves that
        // interval open upwards, so it gives B. Level -1 lies below both starts and matches
        // neither.
        Assert.Equal(["A", "B", ""], new[] { 1, 7, -1 }.Select(animation.GetVfx));
    }

    [Fact]
    public void A_path_movement_waits_its_delay_then_ends_on_its_last_point_at_the_scale_curves_end()
    {
        var movement = new M2Movement
        {
            Duration = 0.3f,
            Delay = 0.2f,
            ScaleCurve = Curve.Linear(0, 0.5f, 1, 2),
        };
        var ended = false;
        var to = new Vector3(3, 1, 0);
        // The first two points are the origin and the last two the goal, so the path starts at
        // rest and must finish exactly on the goal.
        _animator.Move(movement, EnumM2ItemAnim.Move, Vector3.Zero, Vector3.Zero, to, to, () => ended = true);
        _host.Step(2);
        // Two frames use up the 0.2 s delay, and the node has not left its start; two more are
        // inside the movement.
        Assert.Equal(Vector3.Zero, _animator.Node.LocalPosition);
        _host.Step(2);
        Assert.True(_animator.Node.LocalPosition.X > 0);
        _host.StepSeconds(0.5);
        Assert.True(ended);
        Assert.True(Vector3.Distance(to, _animator.Node.LocalPosition) < 0.001f, $"{_animator.Node.LocalPosition}");
        // The curve's end value of 2 goes to all three axes of the root, not of the visual.
        Assert.Equal(new Vector3(2), _animator.Node.LocalScale);
        // The length counts X and Y alone: (3, 4) is 5 long whatever the depth of 100, so the
        // duration is 0.5 + 5 * 0.2 = 1.5.
        Assert.Equal(
            1.5f,
            M2ItemAnimator.GetMovementDuration(
                new M2Movement { Duration = 0.5f, DurationCoefficient = 0.2f },
                Vector3.Zero,
                new Vector3(3, 4, 100)
            ),
            3
        );
    }

    [Fact]
    public void A_flight_to_a_moving_target_ends_on_its_last_position_at_the_flights_depth()
    {
        var target = _host.Scene.Create("card");
        // The item starts at depth 7 and the target stays at 0, so the final Z shows whose depth
        // was kept.
        _animator.Node.Position = new Vector3(0, 0, 7);
        var ended = false;
        _animator.Move(new M2Movement { Duration = 0.5f }, EnumM2ItemAnim.Destroy, target, () => ended = true);
        // The target moves during the first 0.3 s of a 0.5 s flight, so a goal read once at the
        // start would end in the wrong place.
        for (var i = 1; i <= 3; i++)
        {
            target.Position = new Vector3(i, -i, 0);
            _host.Step();
        }
        Assert.False(ended);
        _host.Step(10);
        Assert.True(ended);
        Assert.Equal(new Vector3(3, -3, 7), _animator.Node.Position);

        // Without a target nothing moves and nothing completes.
        ended = false;
        _animator.Move(new M2Movement(), EnumM2ItemAnim.Destroy, null, () => ended = true);
        _host.Step(3);
        Assert.False(ended);
    }

    [Fact]
    public void A_hint_nudges_its_repeats_and_ends_at_rest_and_towards_itself_only_pulses()
    {
        var hint = new M2Hint
        {
            MovementCurve = Curve.Linear(),
            ScaleCurve = Curve.Linear(0, 1, 1, 1.5f),
            MovementLength = 1,
            Repeat = 3,
        };
        var xs = new List<float>();
        // A total of 1.5 s over three repeats gives 0.5 s a nudge. The goal lies along X and the
        // length is 1, so the X offset equals the curve's value.
        _animator.Hint(hint, new Vector3(10, 0, 0), 1.5f, isMovable: true);
        for (var i = 0; i < 15; i++)
        {
            // Read before the step, so xs[i] is the offset after i frames: xs[4] is 0.4 s into the
            // first nudge, about 0.8, and xs[6] is 0.1 s into the second, about 0.2.
            xs.Add(_visual.LocalPosition.X);
            _host.Step();
        }
        // Three nudges of half a second: the lean restarts at 0.5 s and at 1 s.
        Assert.True(xs[4] > 0.7f && xs[6] < 0.3f && xs[9] > 0.7f && xs[11] < 0.3f, string.Join(" ", xs));
        // The loop covered the full 1.5 s; these frames take the hint past its end, where it must
        // return to rest.
        _host.Step(2);
        Assert.Equal((Vector3.Zero, Vector3.One), (_visual.LocalPosition, _visual.LocalScale));
        Assert.Equal(EnumM2ItemAnim.None, _animator.CurrentAnim);

        // The goal is the item's own position, so there is no direction to lean in. The scale
        // still follows its curve, to about 1.4 after 0.4 s.
        _animator.Hint(hint, _animator.Node.LocalPosition, 1.5f, isMovable: true);
        _host.Step(4);
        Assert.Equal(0f, _visual.LocalPosition.X);
        Assert.True(_visual.LocalScale.X > 1.1f);
    }
}
