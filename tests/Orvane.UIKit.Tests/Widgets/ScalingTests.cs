/*
 * Checks sizes that depend on the screen: the line through two height and scale samples, the
 * scaler that applies it to nodes, and the limits on a safe area's anchors. The scaler gets its
 * slope from ElasticityUtils, so the first test fixes the arithmetic that the others rely on.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Widgets.Scaling;

namespace Orvane.UIKit.Tests.Widgets;

public sealed class ScalingTests : WorldTest
{
    [Theory]
    [InlineData(2340, 1.1f)]
    [InlineData(1920, 1f)]
    [InlineData(1500, 0.9f)]
    public void A_value_follows_the_line_through_its_two_samples(float height, float scale)
    {
        // The slope is 0.1 over 420 units of height. The line runs on outside the samples: 1500 is
        // 420 below the default height and gives 0.9.
        var elasticity = ElasticityUtils.GetElasticity(1920, 1, 2340, 1.1f);
        Assert.Equal(scale, ElasticityUtils.GetResultViaElasticity(height, 1920, 1, elasticity), 3);
    }

    [Fact]
    public void A_rectangle_already_at_its_size_scales_its_objects_as_the_scaler_starts()
    {
        var rect = Live().AddComponent<RectTransform>();
        // The size is set before the scaler exists, so no later resize can prompt it and its start
        // must apply the scale.
        rect.SizeDelta = new Vector2(1080, 2340);
        var frame = new Node("frame", rect.Node);
        var scaler = rect.Node.AddComponent<ScaleDepsPerHeight>();
        (scaler._rect, scaler._scales) = (rect, [frame]);
        (scaler._defaultHeight, scaler._defaultScale, scaler._steppedHeight, scaler._steppedScale) = (
            1920,
            1,
            2340,
            1.1f
        );
        Host.Step();
        Assert.Equal(1.1f, frame.LocalScale.Y, 3);
    }

    [Fact]
    public void Samples_without_an_elasticity_are_reported_once_and_then_give_the_default()
    {
        var rect = Live().AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100, 500);
        var scaler = rect.Node.AddComponent<ScaleDepsPerHeight>();
        scaler._rect = rect;
        (scaler._defaultHeight, scaler._defaultScale, scaler._steppedHeight, scaler._steppedScale) = (500, 1, 500, 2);
        // Both samples have height 500, so there is no height difference to divide by. The first
        // read throws and later reads give 0, which yields the default scale at 900 too.
        Assert.ThrowsAny<Exception>(() => scaler.Elasticity);
        Assert.Equal(0, scaler.Elasticity);
        Assert.Equal(1, ElasticityUtils.GetResultViaElasticity(900, 500, 1, 0));
    }

    [Fact]
    public void Anchors_outside_their_ranges_are_pulled_back_every_frame()
    {
        var rect = Live().AddComponent<RectTransform>();
        var area = rect.Node.AddComponent<UISafeAreaMinMax>();
        area._anchorMaxMax = new Vector2(1, 0.9f);
        Host.Step();
        rect.SetAnchors(new Vector2(-0.2f, 0.1f), new Vector2(0.8f, 1));
        // The anchors were changed after a first frame had run, so this frame must correct them:
        // -0.2 rises to 0 and 1 drops to 0.9, while 0.1 and 0.8 are within range and stay.
        Host.Step();
        Assert.Equal((new Vector2(0, 0.1f), new Vector2(0.8f, 0.9f)), (rect.AnchorMin, rect.AnchorMax));
    }
}
