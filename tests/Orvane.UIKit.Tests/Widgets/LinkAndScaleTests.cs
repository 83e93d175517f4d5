/*
 * Checks three small widget helpers apart from each other: the test for web addresses, the
 * colouring of a pressed link, and an effect's scale from its parent's rectangle. The first two
 * are plain static calls, while the last needs live nodes and two frames of the host.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Widgets.Small;
using Orvane.UIKit.Widgets.Texts;

namespace Orvane.UIKit.Tests.Widgets;

public class LinkAndScaleTests : WorldTest
{
    [Theory]
    [InlineData("https://tirra.example/help", true)]
    [InlineData("http://tirra.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_web_addresses_go_to_the_system_opener(string link, bool opened) =>
        Assert.Equal(opened, SafeLinks.IsWebAddress(link));

    [Fact]
    public void A_pressed_link_is_coloured_in_every_run()
    {
        var tinted = RichTextLink.Tinted("Read <link=https://a>the rules</link>.", "https://a", new Color(1, 0, 0, 1));
        // The colour tag goes inside the link tag, so the link markup survives, and the colour is
        // written as RGBA hex: (1, 0, 0, 1) gives FF0000FF.
        Assert.Equal("Read <link=https://a><color=#FF0000FF>the rules</color></link>.", tinted);
    }

    /// <summary>
    /// For the 512 by 256 frame the expected scales fit a base of 256: 512/256 = 2 by width,
    /// 256/256 = 1 by height, and their mean, 1.5, by both.
    /// </summary>
    [Theory]
    [InlineData(UiParticleScaleByParent.SizeCalculationTypeEnum.ByWidthAndHeight, 1.5f)]
    [InlineData(UiParticleScaleByParent.SizeCalculationTypeEnum.ByWidth, 2f)]
    [InlineData(UiParticleScaleByParent.SizeCalculationTypeEnum.ByHeight, 1f)]
    [InlineData(UiParticleScaleByParent.SizeCalculationTypeEnum.None, 1f)]
    public void A_ui_effect_takes_the_size_of_its_rectangle(
        UiParticleScaleByParent.SizeCalculationTypeEnum kind,
        float scale
    )
    {
        var parent = Live("Frame");
        parent.AddComponent<RectTransform>().SizeDelta = new Vector2(512, 256);
        var effect = new Node("Sparkles");
        effect.AddComponent<ParticleEmitter>();
        effect.AddComponent<UiParticleScaleByParent>()._sizeCalculationType = kind;
        effect.SetParent(parent);
        Host.Step(2);
        Assert.Equal(scale, effect.LocalScale.X, 3);
    }
}
