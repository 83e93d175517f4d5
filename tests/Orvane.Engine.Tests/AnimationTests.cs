/*
 * Checks the parts of the engine that move things over time, and toggle groups beside them: clips,
 * animators, particle emitters and Bezier paths. Pop and Rig belong together, the first building a
 * clip whose tracks address a child "icon" and the second building a node that has one. The clip
 * and animator tests set the frame to 0.25 s and count frames, so expected values follow from
 * frames times 0.25 on linear curves. Changing a clip length or the frame time shifts the step
 * counts and numbers asserted.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class AnimationTests : EngineTest
{
    /// <summary>
    /// Every curve is linear over the whole length, so halfway through the scale is 1, the height 5
    /// and the alpha 0.5. The "half" event sits at a fixed 0.5 s, not at half the length: in a clip
    /// of 0.5 s it shares its time with "end".
    /// </summary>
    private static AnimationClip Pop(string name = "pop", float length = 1, bool loop = false) =>
        new()
        {
            Name = name,
            Length = length,
            Loop = loop,
            Tracks =
            [
                new AnimationTrack
                {
                    Path = "icon",
                    Property = "scale",
                    Curve = Curve.Linear(0, 0, length, 2),
                },
                new AnimationTrack
                {
                    Path = "",
                    Property = "position.y",
                    Curve = Curve.Linear(0, 0, length, 10),
                },
                new AnimationTrack
                {
                    Path = "icon",
                    Property = "Image.color.a",
                    Curve = Curve.Linear(0, 1, length, 0),
                },
                new AnimationTrack
                {
                    Path = "icon",
                    Property = "active",
                    Curve = Curve.Linear(0, 1, length, 0),
                },
            ],
            Events =
            [
                new AnimationEvent { Time = 0.5f, Name = "half" },
                new AnimationEvent { Time = length, Name = "end" },
            ],
        };

    /// <summary>
    /// The child must be called "icon" and carry an Image, because the tracks of Pop look both up
    /// by name.
    /// </summary>
    private Node Rig()
    {
        var root = World.ActiveScene.Create("rig");
        new Node("icon", root).AddComponent<Image>();
        return root;
    }

    [Fact]
    public void A_clip_drives_node_and_component_values_and_fires_its_events_once()
    {
        var root = Rig();
        var animation = root.AddComponent<ClipAnimation>();
        animation.Clips.Add(Pop());
        var events = new List<string>();
        var completed = new List<string>();
        animation.EventReached += e => events.Add(e.Name);
        animation.Completed += completed.Add;
        Host.FrameSeconds = 0.25;

        animation.Play("pop");
        // Two frames put the clip at 0.5 s of its 1 s, where the values below are half of each
        // curve's range.
        Host.Step(2);
        var icon = root.Find("icon")!;
        Assert.Equal(new Vector3(1), icon.LocalScale);
        Assert.Equal(5, root.LocalPosition.Y, 3);
        Assert.Equal(0.5f, icon.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(["half"], events);

        // Four more frames run to 1.5 s, past the end at 1 s, which shows that neither the events
        // nor the completion repeat in a clip that does not loop.
        Host.Step(4);
        Assert.Equal(["half", "end"], events);
        Assert.Equal(["pop"], completed);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(1f, animation.Duration("pop"));
        Assert.Throws<KeyNotFoundException>(() => animation.Play("nope"));
    }

    [Fact]
    public void An_animator_moves_on_triggers_bools_and_clip_end()
    {
        var root = Rig();
        var animator = root.AddComponent<Animator>();
        animator.Parameters =
        [
            new AnimatorParameter { Name = "tap", Kind = AnimatorParameterKind.Trigger },
            new AnimatorParameter { Name = "loop", Kind = AnimatorParameterKind.Bool },
        ];
        animator.States =
        [
            new AnimatorState { Name = "idle" },
            new AnimatorState { Name = "tap", Clip = Pop("tap", 0.5f) },
            new AnimatorState { Name = "spin", Clip = Pop("spin", 0.5f, loop: true) },
        ];
        // With "loop" set, both transitions out of "tap" qualify when its clip ends, and the test
        // expects the conditional one, listed first, to win. With it unset, the unconditional one
        // leads back to idle.
        animator.Transitions =
        [
            new AnimatorTransition
            {
                From = "idle",
                To = "tap",
                Conditions = [new AnimatorCondition { Parameter = "tap", Mode = AnimatorConditionMode.If }],
            },
            new AnimatorTransition
            {
                From = "tap",
                To = "spin",
                OnClipEnd = true,
                Conditions = [new AnimatorCondition { Parameter = "loop", Mode = AnimatorConditionMode.If }],
            },
            new AnimatorTransition
            {
                From = "tap",
                To = "idle",
                OnClipEnd = true,
            },
        ];
        var entered = new List<string>();
        animator.StateEntered += entered.Add;
        Host.FrameSeconds = 0.25;

        Host.Step();
        Assert.Equal("idle", animator.CurrentStateName);
        animator.SetTrigger("tap");
        Host.Step();
        Assert.Equal("tap", animator.CurrentStateName);
        // The clip lasts 0.5 s, so two frames after entering "tap" it has ended and the animator
        // is idle again.
        Host.Step(2);
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetBool("loop", true);
        animator.SetTrigger("tap");
        // One frame enters "tap", two play it out into "spin", and the fourth stays there, because
        // "spin" loops and has no transition out.
        Host.Step(4);
        Assert.Equal(["idle", "tap", "idle", "tap", "spin"], entered);
        Assert.Equal(Animator.Hash("spin"), animator.CurrentStateHash);
        Assert.True(animator.HasState("spin") && !animator.HasState("nope"));
        Assert.Throws<KeyNotFoundException>(() => animator.SetBool("nope", true));
    }

    [Fact]
    public void A_seeded_emitter_repeats_itself_and_winds_down()
    {
        // PlayOnStart is off so that Play starts the emission and the test decides when time
        // passes. Both emitters get the same settings, which the comparison of their counts
        // depends on.
        ParticleEmitter Make()
        {
            var e = World.ActiveScene.Create("fx").AddComponent<ParticleEmitter>();
            e.PlayOnStart = false;
            e.Loop = false;
            e.Duration = 0.5f;
            e.Rate = 20;
            e.Burst = 5;
            e.Lifetime = 0.4f;
            e.Spread = 90;
            e.Play();
            return e;
        }
        var a = Make();
        var b = Make();
        // After 0.25 s the burst of 5 and the emission at 20 a second have added up, and no
        // particle has reached its 0.4 s lifetime, so at least the burst must still be there.
        a.Advance(0.25f);
        b.Advance(0.25f);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        Assert.True(a.ParticleCount >= 5);

        Host.Step();
        Assert.True(Host.DrawList.Count > 0);
        // Emission ends at 0.5 s and the last particle lives 0.4 s more, so nothing remains after
        // 0.9 s; ten steps of 0.1 s pass that even without the earlier advance.
        for (var i = 0; i < 10; i++)
            a.Advance(0.1f);
        Assert.False(a.IsAlive);
        Assert.Equal(0, a.ParticleCount);
    }

    [Fact]
    public void Bezier_points_by_distance_are_evenly_spaced()
    {
        var path = new BezierPath(
            Vector3.Zero,
            new Vector3(0, 10, 0),
            new Vector3(10, 10, 0),
            new Vector3(10, 0, 0),
            samples: 64
        );
        // The argument is a fraction of the path's length from 0 to 1, not a distance in units: 1
        // gives the end point.
        Assert.Equal(Vector3.Zero, path.PointAtDistance(0));
        Assert.Equal(new Vector3(10, 0, 0), path.PointAtDistance(1));
        // Short steps, where chord and arc agree: the start bends less than the middle yet steps the same.
        var start = Vector3.Distance(path.PointAtDistance(0), path.PointAtDistance(1 / 32f));
        var middle = Vector3.Distance(path.PointAtDistance(0.5f), path.PointAtDistance(0.5f + 1 / 32f));
        // The steps cover 1/32 of the path, so each should be Length / 32; the last argument is
        // the number of decimals compared, which leaves room for the chord being shorter than the
        // arc.
        Assert.Equal(path.Length / 32, start, 1);
        Assert.Equal(path.Length / 32, middle, 1);
        Assert.Equal(5, path.PointAtDistance(0.5f).X, 3); // symmetric curve: halfway along is the middle
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var canvas = World.ActiveScene.Create("c");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<ToggleGroup>();
        var a = new Node("a", canvas).AddComponent<Toggle>();
        var b = new Node("b", canvas).AddComponent<Toggle>();
        a.Group = b.Group = group;
        // The group is assigned after the toggles were added, so switching each node off and on
        // takes them through activation again with the group in place.
        a.Node.SetActive(false);
        a.Node.SetActive(true);
        b.Node.SetActive(false);
        b.Node.SetActive(true);
        var changes = new List<bool>();
        // Subscribed after that switching, so the list holds what the two assignments below cause:
        // a turned on by its own, then off by b's.
        a.Changed += changes.Add;

        a.IsOn = true;
        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.Same(b, group.ActiveToggle);
        Assert.Equal([true, false], changes);
        b.OnPointerClick(new PointerEvent());
        Assert.True(b.IsOn); // cannot be switched off in a group
    }

    /// <summary>
    /// Clip events find these methods by name, so renaming one breaks the event that names it. Mark
    /// takes the event's argument and Ping takes none, which covers both shapes of call.
    /// </summary>
    private sealed class Cues : Component
    {
        public readonly List<string> Heard = [];

        public void Mark(string text) => Heard.Add("mark " + text);

        public void Ping() => Heard.Add("ping");
    }

    [Fact]
    public void A_clip_event_calls_the_method_of_its_name_on_the_root_s_components_with_its_argument()
    {
        var root = Rig();
        var cues = root.AddComponent<Cues>();
        var animation = root.AddComponent<ClipAnimation>();
        var clip = Pop();
        // These events are appended after "half" at 0.5 s and "end" at 1 s, yet are expected in
        // order of time; the two at 0.75 s keep the order in which they were added.
        clip.Events.Add(
            new AnimationEvent
            {
                Time = 0.25f,
                Name = "Mark",
                Argument = "thunder",
            }
        );
        clip.Events.Add(new AnimationEvent { Time = 0.75f, Name = "Ping" });
        // Named for a method of a child's component: only the root's components answer.
        clip.Events.Add(new AnimationEvent { Time = 0.75f, Name = "SetNativeSize" });
        animation.Clips.Add(clip);
        var events = new List<string>();
        animation.EventReached += e => events.Add(e.Name);
        Host.FrameSeconds = 0.25;

        animation.Play("pop");
        Host.Step(6);
        // "half" and "end" match no method on Cues and pass without an error; they reach the
        // listeners alone.
        Assert.Equal(["mark thunder", "ping"], cues.Heard);
        // Listeners still hear every event, answered or not.
        Assert.Equal(["Mark", "half", "Ping", "SetNativeSize", "end"], events);
    }
}
