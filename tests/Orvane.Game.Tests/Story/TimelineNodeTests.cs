using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Story;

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
        where TTimeline : Orvane.Game.Story.Timeline, new()
        where T : TimelineNode, new()
    {
        var clip = new Node("Clip").AddComponent<StoryClip>();
        var track = new Node("Track", clip.Node).AddComponent<TTimeline>();
        var node = new Node("Node", track.Node).AddComponent<T>();
        (node.Start, node.Finish) = (start, finish);
        setup(node);
        clip.ResolveTimelineTarget(_location);
        return node;
    }

    private static List<Vector3> Points(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Vector3(i, 10 * i, 0))];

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
        focus.Position = new Vector3(0, 0, 7);

        camera.OnEnter();
        Assert.Equal(new Vector3(0, 0, 7), focus.Position);
        camera.OnTick(nodeFrame);
        Assert.Equal(expectedX, focus.Position.X, 3);
        Assert.Equal(10 * expectedX, focus.Position.Y, 2);
        Assert.Equal(7, focus.Position.Z);
    }

    [Fact]
    public void A_node_without_length_is_always_at_its_end_and_an_unattached_one_never_plays()
    {
        var node = new Node("Loose").AddComponent<TimelineActiveNode>();
        node.Start = node.Finish = 12;
        Assert.Equal(1, node.ToT(0));
        Assert.Equal(1, node.ToT(40));
        Assert.Equal(0, node.ToSec(30));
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
        _host.Step(30);
        Assert.Equal(0, emitter.Time);

        vfx.OnTick(0);
        vfx.OnTick(3);
        Assert.Equal(0.2f, emitter.Time, 4); // 0.1 s at 30 frames a second, twice the template's pace
        vfx.OnTick(5);
        Assert.Equal(0.2f + 2 * 2 / 30f, emitter.Time, 4);

        vfx.OnExit();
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
        vfx.OnTick(15);
        Assert.Equal(0, emitter.Time);
        vfx.OnExit();
        Assert.False(spawned.IsDestroyed);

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
            n._originVFX = Effect(loop: true, 1, speed: 1);
        });
        vfx.OnEnter();
        var spawned = vfx.Vfx!;
        vfx.OnReset();
        _host.Step();
        Assert.True(spawned.IsDestroyed);
    }
}
