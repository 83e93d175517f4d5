/*
 * Checks how story timeline nodes act on the scene when a clip's frames are fed to them by hand.
 * The constructor puts a location with a focus node into the headless host's active scene; Attach
 * and RigClip then build a clip with a track, and the clip resolves its target against the
 * location once the nodes exist. The camera and effect tests call OnEnter, OnTick and OnExit
 * themselves, while the animation tests go through StoryClipPlayer.TickTimelines and the player it
 * leaves on the rig. Clip frames, at 30 a second, and the host's steps are two separate clocks,
 * and the effect tests advance one to show that the other is what counts.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Story;
using Orvane.Game.Story.Clips;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Tests.Story;

public sealed class TimelineNodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Node _location;

    public TimelineNodeTests()
    {
        _location = new Node("Location");
        _location.SetScene(_host.World.ActiveScene);
        new Node("Focus", _location).AddComponent<LocationFocus>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A clip of one timeline holding one node, attached to the test location.</summary>
    private T Attach<TTimeline, T>(float start, float finish, Action<T> setup)
        where TTimeline : Orvane.Game.Story.Clips.Timeline, new()
        where T : TimelineNode, new()
    {
        var clip = new Node("Clip").AddComponent<StoryClip>();
        var track = new Node("Track", clip.Node).AddComponent<TTimeline>();
        var node = new Node("Node", track.Node).AddComponent<T>();
        (node.Start, node.Finish) = (start, finish);
        // Start, Finish and the test's own fields are set before the target is resolved, so
        // whatever the clip does on resolving meets a complete node.
        setup(node);
        clip.ResolveTimelineTarget(_location);
        return node;
    }

    /// <summary>
    /// Point i lies at (i, 10i, 0), so y is ten times x along the whole path and one expected x is
    /// enough to check both.
    /// </summary>
    private static List<Vector3> Points(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Vector3(i, 10 * i, 0))];

    /// <summary>
    /// Points are taken in groups of four: eight give the segments 0-3 and 4-7, five give only 0-3.
    /// At frame 5 of 10 the linear curve yields 0.5, which over two segments is 1.0, the start of
    /// the second at point 4. At frame 10 the travel ends on the last point of the last whole
    /// group, 7 or 3.
    /// </summary>
    [Theory]
    [InlineData(8, 5f, 4f)] // halfway over two segments: the start of the second
    [InlineData(8, 10f, 7f)]
    [InlineData(5, 10f, 3f)] // an incomplete last group is no segment
    public void The_camera_travels_its_segments_by_eased_progress(int points, float nodeFrame, float expectedX)
    {
        var camera = Attach<TimelineCamera, TimelineCameraNode>(0, 10, n =>
        {
            n.Path = Points(points);
            n.PathCurve = Curve.Linear();
        });
        var focus = camera.Owner!.Target!;
        // The path has z = 0, so a z that is still 7 after the tick shows that the camera moves x
        // and y only.
        focus.Position = new Vector3(0, 0, 7);

        // Entering must leave the focus where it is; the first tick is what puts it on the path.
        camera.OnEnter();
        Assert.Equal(new Vector3(0, 0, 7), focus.Position);
        camera.OnTick(nodeFrame);
        Assert.Equal(expectedX, focus.Position.X, 3);
        Assert.Equal(10 * expectedX, focus.Position.Y, 2);
        Assert.Equal(7, focus.Position.Z);
    }

    [Fact]
    public void A_timeline_plays_its_nodes_by_start_those_of_one_start_in_the_order_of_its_children()
    {
        var track = new Node("Track").AddComponent<TimelineSceneObject>();
        // Two nodes share the start 5, so the expected result holds only if sorting keeps "late"
        // before "also late", the order in which they were added.
        var names = new[] { ("late", 5f), ("first", 0f), ("also late", 5f), ("middle", 1f) };
        foreach (var (name, start) in names)
            new Node(name, track.Node).AddComponent<TimelineActiveNode>().Start = start;
        // This child has no timeline node component and must be missing from Nodes.
        _ = new Node("not a node", track.Node);
        Assert.Equal(["first", "middle", "late", "also late"], track.Nodes.Select(n => n.Node.Name));
    }

    [Fact]
    public void A_node_without_length_is_always_at_its_end_and_an_unattached_one_never_plays()
    {
        var node = new Node("Loose").AddComponent<TimelineActiveNode>();
        // With start equal to finish there is no length to divide by, so progress is 1 both before
        // frame 12 and after it, and the elapsed seconds are 0.
        node.Start = node.Finish = 12;
        Assert.Equal(1, node.ToT(0));
        Assert.Equal(1, node.ToT(40));
        Assert.Equal(0, node.ToSec(30));
        // The node has no track above it, so entering does not start it.
        node.OnEnter();
        Assert.False(node.IsPlay);
    }

    private static Node Effect(bool loop, float duration, float speed)
    {
        var template = new Node("Effect");
        var emitter = template.AddComponent<ParticleEmitter>();
        (emitter.Loop, emitter.Duration, emitter.SimulationSpeed, emitter.Rate) = (loop, duration, speed, 20);
        return template;
    }

    [Fact]
    public void An_effect_removed_on_exit_is_stepped_by_the_clip_frames_only()
    {
        // The spawned copy is stepped here by ticks alone, as the effect is to be destroyed on
        // exit.
        var vfx = Attach<TimelineVFX, TimelineVFXNode>(0, 30, n =>
        {
            n._originVFX = Effect(loop: true, 10, speed: 2);
            n._destroyOnExit = true;
            n._position = new Vector3(1, 2, 0);
        });

        vfx.OnEnter();
        var spawned = vfx.Vfx!;
        var emitter = spawned.GetComponent<ParticleEmitter>()!;
        Assert.Same(_location, spawned.Parent);
        Assert.Equal(new Vector3(1, 2, 0), spawned.LocalPosition);
        // Thirty host steps go by and the emitter's time stays 0, so the game clock has no hold on
        // this effect.
        _host.Step(30);
        Assert.Equal(0, emitter.Time);

        vfx.OnTick(0);
        vfx.OnTick(3);
        Assert.Equal(0.2f, emitter.Time, 4); // 0.1 s at 30 frames a second, twice the template's pace
        vfx.OnTick(5);
        // Frames 3 to 5 add 2/30 s, doubled by the simulation speed to about 0.133, for a total
        // near 0.333.
        Assert.Equal(0.2f + 2 * 2 / 30f, emitter.Time, 4);

        vfx.OnExit();
        // The step gives a deferred removal the chance to finish before the node is examined.
        _host.Step();
        Assert.True(spawned.IsDestroyed);
        Assert.Null(vfx.Vfx);
    }

    [Fact]
    public void An_effect_kept_after_exit_runs_on_game_time_and_removes_itself_at_its_end()
    {
        var vfx = Attach<TimelineVFX, TimelineVFXNode>(0, 30, n =>
        {
            n._originVFX = Effect(loop: false, 0.5f, speed: 1);
        });
        vfx.OnEnter();
        var spawned = vfx.Vfx!;
        var emitter = spawned.GetComponent<ParticleEmitter>()!;
        // Without destroy on exit the roles are reversed: fifteen clip frames leave the emitter at
        // 0, and it starts to run only after OnExit.
        vfx.OnTick(15);
        Assert.Equal(0, emitter.Time);
        vfx.OnExit();
        Assert.False(spawned.IsDestroyed);

        // Twelve steps are expected to make about 0.2 s. The thirty that follow bring the total to
        // about 0.7 s, past the duration of 0.5, and the effect is then gone without any call from
        // the test.
        _host.Step(12);
        Assert.InRange(emitter.Time, 0.15f, 0.25f);
        Assert.True(emitter.ParticleCount > 0);
        _host.Step(30);
        Assert.True(spawned.IsDestroyed);
    }

    [Fact]
    public void A_reset_removes_a_live_effect_whatever_its_kind()
    {
        var vfx = Attach<TimelineVFX, TimelineVFXNode>(0, 30, n =>
        {
            // A looping effect that is not destroyed on exit has no end of its own, so the reset
            // alone can account for its removal.
            n._originVFX = Effect(loop: true, 1, speed: 1);
        });
        vfx.OnEnter();
        var spawned = vfx.Vfx!;
        vfx.OnReset();
        _host.Step();
        Assert.True(spawned.IsDestroyed);
    }

    /// <summary>A rig below the location with two animations that slide it along x, 10 units a second.</summary>
    private (StoryClip Clip, Node Rig, Orvane.Game.Story.Clips.Timeline Track) RigClip()
    {
        var rig = new Node("Rig", _location);
        var cutout = rig.AddComponent<CutoutRig>();
        // The three animations share one curve, x from 0 to 10 in a second, so x tells how far an
        // animation has run but not which one is playing.
        foreach (var name in new[] { "walk", "wave", "nod" })
            cutout.Animations.Add(
                new AnimationClip
                {
                    Name = name,
                    Length = 1,
                    Tracks =
                    [
                        new AnimationTrack
                        {
                            Path = "",
                            Property = "position.x",
                            Curve = Curve.Linear(0, 0, 1, 10),
                        },
                    ],
                }
            );
        var clip = new Node("Clip").AddComponent<StoryClip>();
        var track = new Node("Track", clip.Node).AddComponent<TimelineSceneObject>();
        // The target is not resolved here: callers first add their animation nodes to the track
        // and then resolve the clip.
        track.TargetPath = "Rig";
        return (clip, rig, track);
    }

    private static TimelineSkeletonAnimationNode Animation(
        Orvane.Game.Story.Clips.Timeline track,
        string name,
        float start,
        float finish,
        bool loop = false
    )
    {
        var node = new Node(name, track.Node).AddComponent<TimelineSkeletonAnimationNode>();
        (node.Animation, node.Start, node.Finish, node.Loop) = (name, start, finish, loop);
        return node;
    }

    [Fact]
    public void Two_overlapping_animations_cross_fade_over_exactly_their_overlap()
    {
        var (clip, rig, track) = RigClip();
        var walk = Animation(track, "walk", 0, 20);
        var wave = Animation(track, "wave", 10, 30);
        clip.ResolveTimelineTarget(_location);
        // Looked up at each call, so the first lookup comes after a tick has let the walk enter.
        var player = () => rig.GetComponent<TimelineSkeletonAnimationNodePlayer>()!;

        // Plays one frame in the order the rig needs: the clip's frame is set, the tick lets nodes
        // enter and leave, and the player's update then works out the weights, which are returned
        // in playing order.
        float[] Weights(float frame)
        {
            clip.CurrentFrame = frame;
            StoryClipPlayer.TickTimelines(clip, frame);
            player().ManualUpdate(frame);
            return [.. player().Nodes.Select(n => n.Track!.Alpha)];
        }

        Assert.Equal([1f], Weights(5));
        Assert.Equal(10 * 5 / 30f, rig.Position.X, 3); // 5 frames at 30 a second into the walk
        Assert.Equal([1f, 0f], Weights(10));
        // The overlap runs from frame 10 to 20, so frame 15 is 5/10 of the way and each side
        // weighs 0.5; at frame 10 the wave has entered but still weighs 0.
        var half = Weights(15);
        Assert.Equal(0.5f, half[0], 3);
        Assert.Equal(0.5f, half[1], 3);
        Assert.Equal([1f], Weights(25)); // the walk has ended and let go of its track
        Assert.Same(wave, Assert.Single(player().Nodes).Node);
        Assert.False(walk.IsPlay);
    }

    [Fact]
    public void A_third_animation_pushes_out_the_earliest_and_a_looping_one_runs_on_after_the_clip()
    {
        var (clip, rig, track) = RigClip();
        var walk = Animation(track, "walk", 0, 40, loop: true);
        var wave = Animation(track, "wave", 5, 40);
        var nod = Animation(track, "nod", 10, 40);
        clip.ResolveTimelineTarget(_location);
        clip.CurrentFrame = 12;
        // All three ranges contain frame 12, yet the player holds two nodes at most here: the
        // walk, first to enter, gives way to the nod.
        StoryClipPlayer.TickTimelines(clip, 12);
        var player = rig.GetComponent<TimelineSkeletonAnimationNodePlayer>()!;
        Assert.Equal([wave, nod], player.Nodes.Select(n => n.Node));

        // Only the looping walk stays, and once the clip lets go it runs on the game's clock.
        player.Remove(wave);
        player.Remove(nod);
        // The player is empty by now. Entering puts the walk back, and leaving does not take it
        // out because it loops, unlike the plain walk of the cross-fade test.
        walk.OnEnter();
        walk.OnExit();
        Assert.Same(walk, Assert.Single(player.Nodes).Node);
        clip.CurrentFrame = 45;
        player.RemoveClip();
        var before = rig.Position.X;
        // Nothing ticks the clip or updates the player from here on, so a change in x can come
        // only from the host's steps.
        _host.Step(6);
        Assert.NotEqual(before, rig.Position.X);
        Assert.Null(player.FollowedClip);
    }

    /// <summary>
    /// Each case starts at frame 5. Going to 30 skips 25 frames, about 0.83 s, and resets; going to
    /// 2 runs backwards and resets; going to 10 is only 5 frames, about 0.17 s, and counts as
    /// ordinary play.
    /// </summary>
    [Theory]
    [InlineData(30f, 1)] // a second at once
    [InlineData(2f, 1)] // backwards
    [InlineData(10f, 0)]
    public void A_jump_or_a_step_back_resets_the_rig_physics(float to, int resets)
    {
        var (clip, rig, track) = RigClip();
        Animation(track, "walk", 0, 60);
        clip.ResolveTimelineTarget(_location);
        clip.CurrentFrame = 5;
        StoryClipPlayer.TickTimelines(clip, 5);
        var player = rig.GetComponent<TimelineSkeletonAnimationNodePlayer>()!;
        player.ManualUpdate(5);
        // Counted after the first update, so a reset made while the player was starting does not
        // enter the difference.
        var before = player.PhysicsResets;

        player.ManualUpdate(to);

        Assert.Equal(resets, player.PhysicsResets - before);
    }
}
