/*
 * Checks the values that built-in track types write to transforms, rects, images, sprites and
 * canvas groups. Each test sets a known starting state, plays one or two tracks, and compares the
 * result after a set time. Additive blending gets the most attention, since its result depends on
 * where the property stood when the track began and, in a loop, builds up over passes.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Tweens;

public class ValueTrackTests : ScenarioFixture
{
    [Fact]
    public void An_additive_move_goes_once_from_where_it_was_and_drifts_on_every_pass_when_looping()
    {
        var node = Live();
        node.LocalPosition = new Vector3(5, 0, 0);
        var once = Scenario("Once", node, Track(EnumTrackType.PositionX, 0, 50));
        // Additive makes the track's 0 to 50 an offset from the current position: 5 + 50 = 55.
        once.items[0].tracks[0]!.blend = EnumBlendMode.Additive;
        var player = Player(node, once);
        player.PlayScenario(once);
        Run(2);
        Assert.Equal(55f, node.LocalPosition.X, 3);

        var drift = Scenario("Drift", node, Track(EnumTrackType.PositionX, 0, 50));
        (drift.loop, drift.items[0].tracks[0]!.blend) = (true, EnumBlendMode.Additive);
        player.PlayScenario(drift);
        Run(3.01);
        player.StopScenario(drift);
        // Three passes are complete at 3.01 seconds, and stopping completes the fourth, which has
        // just begun: 4 * 50 = 200 on top of 55.
        Assert.InRange(node.LocalPosition.X, 55 + 200 - 1, 55 + 200 + 1);
    }

    [Fact]
    public void A_looping_track_rests_for_its_post_delay_between_passes_and_a_single_pass_ignores_it()
    {
        var node = Live();
        var track = Track(EnumTrackType.PositionY, 0, 10);
        track.postDelay = 1;
        var loop = Scenario("Loop", node, track);
        loop.loop = true;
        var player = Player(node, loop);
        player.PlayScenario(loop);
        // The first pass ends at 1 and the rest lasts until 2, so the value still holds 10 here.
        // At 2.25 the second pass is a quarter done, near 2.5.
        Run(1.5);
        Assert.Equal(10f, node.LocalPosition.Y);
        Run(0.75);
        Assert.InRange(node.LocalPosition.Y, 1, 4);
        player.StopAllScenarios();

        // The second argument decides whether the post delay counts: -1 returns the track's 1
        // second, 0 returns none.
        Assert.Equal(1f, TweenScenarioPlayer.GetEndDelay(track, -1));
        Assert.Equal(0f, TweenScenarioPlayer.GetEndDelay(track, 0));
    }

    [Fact]
    public void A_looping_additive_fill_never_leaves_zero_to_one()
    {
        var node = Live();
        var image = node.AddComponent<Image>();
        (image.Type, image.FillAmount) = (ImageType.Filled, 0.2f);
        // The first pass goes from 0.2 to 0.9; the next would reach 1.6 without a limit. Sampling
        // each frame also catches an overshoot in the middle of a pass.
        var track = Track(EnumTrackType.UiImageFillAmount, 0, 0.7f, 0.5f);
        track.blend = EnumBlendMode.Additive;
        var fill = Scenario("Fill", node, track);
        fill.loop = true;
        Player(node, fill).PlayScenario(fill);
        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            seen.Add(image.FillAmount);
        }
        Assert.All(seen, f => Assert.InRange(f, 0, 1));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Rotations_on_two_axes_of_one_item_combine()
    {
        var node = Live();
        // Both tracks write the same rotation, so neither may reset the axis that the other one
        // drives.
        var turn = Scenario("Turn", node, Track(EnumTrackType.RotationX, 0, 30), Track(EnumTrackType.RotationZ, 0, 60));
        var player = Player(node, turn);
        player.PlayScenario(turn);
        Run(1.1);
        var angles = node.LocalEulerAngles;
        Assert.Equal((30f, 60f), (MathF.Round(angles.X, 2), MathF.Round(angles.Z, 2)));
    }

    [Fact]
    public void An_additive_bottom_edge_track_starts_from_the_bottom_edge()
    {
        var parent = Live("Parent");
        parent.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        var node = new Node("Bar", parent);
        var rect = node.AddComponent<RectTransform>();
        // With both anchors on the parent's bottom edge, the offsets are heights above it: bottom
        // 40, top 300, height 260.
        rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        (rect.OffsetMin, rect.OffsetMax) = (new Vector2(-50, 40), new Vector2(50, 300));
        // Adds nothing to its starting value, so the bottom stays at 40 only if the track read the
        // bottom edge itself; the top must not move either.
        var track = Track(EnumTrackType.RectTransformBottom, 0, 0, 0.5f);
        track.blend = EnumBlendMode.Additive;
        var hold = Scenario("Hold", node, track);
        Player(node, hold).PlayScenario(hold);
        Run(0.6);
        Assert.Equal(40f, rect.OffsetMin.Y, 3);
        Assert.Equal((260f, 300f), (rect.Rect.Height, rect.OffsetMax.Y));
    }

    [Fact]
    public void A_zero_length_track_still_reaches_its_end_and_colours_move_through_their_components()
    {
        var node = Live();
        var sprite = node.AddComponent<SpriteRenderer>();
        var text = node.AddComponent<CanvasGroup>();
        var colour = new ScenarioTrack
        {
            type = EnumTrackType.SpriteColor,
            duration = 0,
            colorStart = new Color(1, 0, 0),
            colorEnd = new Color(0, 0, 1, 0.5f),
        };
        var show = Scenario("Show", node, colour, Track(EnumTrackType.CanvasGroupAlpha, 0, 1, 0));
        Player(node, show).PlayScenario(show);
        // Even with zero duration the start value is applied on play; the end value is there after
        // the frames stepped next.
        Assert.Equal(0f, text.Alpha);
        Host.Step(2);
        Assert.Equal((new Color(0, 0, 1, 0.5f), 1f), (sprite.Color, text.Alpha));
    }
}
