/*
 * Drives timelines, cutout rigs and safe areas through the test host's fixed frames, and checks
 * deep data copies without any frames. The animation tests share a helper that builds a clip
 * sliding a child node along x, so the expected position follows from the elapsed time. They set
 * the frame length first, then play and step, and read the node's position afterwards.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class PlayerTests : EngineTest
{
    private static AnimationClip Slide(string name, float length, float to) =>
        new()
        {
            Name = name,
            Length = length,
            Tracks =
            [
                new AnimationTrack
                {
                    // Names the animated child from the player's node, so each test must call that
                    // child "part".
                    Path = "part",
                    Property = "position.x",
                    Curve = Curve.Linear(0, 0, length, to),
                },
            ],
        };

    [Fact]
    public void A_timeline_samples_its_clips_in_place_and_ends()
    {
        var root = World.ActiveScene.Create("root");
        var part = new Node("part", root);
        var player = root.AddComponent<TimelinePlayer>();
        player.Asset = new Timeline { Clips = [new TimelineClip { Clip = Slide("a", 1, 10), Start = 0.5f }] };
        var done = 0;
        player.Completed += () => done++;
        Host.FrameSeconds = 0.25;

        // The clip starts at 0.5 and lasts 1 second.
        Assert.Equal(1.5f, player.Duration);
        player.Play();
        Host.Step(4);
        // Four frames of 0.25 make 1 second, which is 0.5 into the clip and half of the way to 10.
        Assert.Equal(5, part.LocalPosition.X, 3);
        Host.Step(4);
        // At 2 seconds the timeline is past its end, and the part stays at the clip's last value.
        Assert.Equal(10, part.LocalPosition.X, 3);
        Assert.Equal(1, done);
        Assert.False(player.IsPlaying);

        player.Asset = new Timeline();
        player.Play();
        Assert.Equal(2, done); // nothing to play ends at once
    }

    [Fact]
    public void A_cutout_rig_plays_tracks_loops_and_swaps_skins()
    {
        var root = World.ActiveScene.Create("rig");
        var part = new Node("part", root);
        var renderer = part.AddComponent<SpriteRenderer>();
        var rig = root.AddComponent<CutoutRig>();
        rig.Animations = [Slide("walk", 1, 4), Slide("wave", 0.5f, -2)];
        var atlas = TestAssets.Atlas();
        rig.Skins =
        [
            new RigSkin
            {
                Name = "gold",
                Parts = new() { ["part"] = atlas.Find("dot")! },
            },
        ];
        var completed = new List<string>();
        rig.Completed += (track, name) => completed.Add($"{track}:{name}");
        Host.FrameSeconds = 0.25;

        rig.SetAnimation(0, "walk", loop: true);
        Host.Step(2);
        // Half a second into a one-second walk to 4.
        Assert.Equal(2, part.LocalPosition.X, 3);
        rig.SetAnimation(1, "wave", loop: false);
        Host.Step(1);
        // Wave is halfway through its 0.5 seconds, so it gives -1 where walk alone would give 3.
        Assert.Equal(-1, part.LocalPosition.X, 3); // the higher track goes over the lower one
        Host.Step(2);
        // The first of these two frames brings walk to 1 second and wave to 0.5. Walk reports
        // completion although it loops.
        Assert.Equal(["0:walk", "1:wave"], completed); // both end in the same frame, tracks in order

        // Tracks set and cleared between frames are the ones the next frame plays.
        rig.SetAnimation(2, "wave", loop: true);
        Host.Step(1);
        Assert.Equal(-1, part.LocalPosition.X, 3);
        rig.ClearTrack(2);
        Host.Step(1);
        // Walk runs from 0 to 4 and wave goes down to -2, so a value of zero or more shows that
        // wave has let go.
        Assert.True(part.LocalPosition.X >= 0);

        rig.Frozen = true;
        var frozenAt = rig.Track(0)!.Player.Time;
        Host.Step(3);
        Assert.Equal(frozenAt, rig.Track(0)!.Player.Time);

        rig.SetSkin("gold");
        // The skin shows at once, without a frame and while the rig is frozen.
        Assert.Same(atlas.Find("dot"), renderer.Sprite);
        Assert.Equal(0.5f, rig.Duration("wave"));
        Assert.Throws<KeyNotFoundException>(() => rig.SetAnimation(0, "fly", false));
    }

    [Fact]
    public void A_safe_area_moves_its_rectangle_in_from_the_notch()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var area = new Node("safe", canvas).AddComponent<SafeArea>();
        World.Camera.SafeArea = new Rect(0, 96, 1080, 1920 - 96);
        Host.Step();
        var rect = area.Node.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, 0), rect.AnchorMin);
        // The camera's rectangle starts 96 down from the top, while anchors count upwards, so the
        // upper anchor drops to 1 - 0.05 = 0.95.
        Assert.Equal(1 - 96 / 1920f, rect.AnchorMax.Y, 4);
        Assert.Equal(1920 - 96, rect.Size.Y, 2);
    }

    [Fact]
    public void Data_copies_are_deep_and_share_assets()
    {
        var sprite = TestAssets.Atlas().Find("dot")!;
        var original = new Dictionary<string, List<DialogItem>>
        {
            ["a"] = [new DialogItem { Count = 3, Tags = ["t"] }],
        };
        var copy = DataCopy.Deep(original);
        // Changes the innermost list, which a copy of the outer containers alone would still share
        // with the original.
        copy["a"][0].Tags.Add("u");
        Assert.Equal(["t"], original["a"][0].Tags);
        Assert.Equal(3, copy["a"][0].Count);
        Assert.Same(sprite, DataCopy.Deep(sprite));
    }
}
