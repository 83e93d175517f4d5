/*
 * Checks that scenarios written as YAML in a template are compiled, bound to their targets and
 * played, and that wrong names are caught while building. Build compiles one source, registers it
 * and instantiates it outside any scene; setting the scene then starts the autostart scenario.
 */
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Tweens;

public class ScenarioTemplateTests : ScenarioFixture
{
    /// <summary>
    /// The fault tests depend on this exact text: they replace phrases in it and expect the error
    /// at its fifth line, the entry named Open.
    /// </summary>
    private const string Window = """
        name: Popup
        components:
          - TweenScenarioPlayer:
              scenarios:
                - name: Open
                  autostart: true
                  items:
                    - name: panel
                      target: Panel
                      tracks:
                        - { type: ScaleAll, floatStart: 0.6, floatEnd: 1, duration: 0.25, curve: [[0, 0, 0, 2], [1, 1, 0, 0]] }
                        - { type: CanvasGroupAlpha, floatStart: 0, floatEnd: 1, duration: 0.2 }
                        - { type: Custom, customComponent: "Panel:Image", customMemberName: FillAmount, floatStart: 0, floatEnd: 1 }
                        - { type: PlayScenario, delay: 0.3, customMemberName: Glow, duration: 0 }
        children:
          - name: Panel
            components:
              - CanvasGroup
              - Image
              - TweenScenarioPlayer: { scenarios: [{ name: Glow, loop: true, items: [{ target: ., tracks: [{ type: RotationZ, floatEnd: 360, blend: Additive }] }] }] }
        """;

    /// <summary>
    /// The loader knows only ui/popup and returns null for other paths.
    /// </summary>
    private Node Build(string source) =>
        World
            .Assets.AddTemplate(
                new TemplateCompiler(path => path == "ui/popup" ? ("ui/popup.yaml", source) : null).Compile("ui/popup")
            )
            .Instantiate();

    [Fact]
    public void A_scenario_written_in_a_template_plays_when_its_window_opens()
    {
        var popup = Build(Window);
        popup.SetScene(World.ActiveScene);
        var panel = popup.Find("Panel")!;
        // No frame has been stepped yet, so going live alone must have applied the track's start
        // value.
        Assert.Equal(0.6f, panel.LocalScale.X, 4);
        Run(0.5);
        Assert.Equal((1f, 1f), (panel.LocalScale.X, panel.GetComponent<CanvasGroup>()!.Alpha));
        // Glow has no autostart. The PlayScenario track started it at 0.3 seconds on Panel's own
        // player, and as a loop it is still running.
        Assert.True(panel.GetComponent<TweenScenarioPlayer>()!.scenarios[0].IsPlaying);
    }

    [Theory]
    [InlineData(
        "customMemberName: FillAmount",
        "customMemberName: Fill",
        "Image has no float, int, colour or bool member 'Fill'"
    )]
    [InlineData("customMemberName: Glow", "customMemberName: Shine", "'Panel' has no scenario 'Shine'")]
    [InlineData("type: CanvasGroupAlpha", "type: TextAlpha", "'Panel' has no Text")]
    public void An_unknown_name_fails_the_build_at_its_component(string good, string bad, string fault)
    {
        // Replace returns the text unchanged when the phrase is absent; the build would then
        // succeed and Throws would fail.
        var error = Assert.Throws<TemplateException>(() => Build(Window.Replace(good, bad)));
        Assert.Equal(("ui/popup.yaml", 5), (error.File, error.Line));
        Assert.Contains(fault, error.Problem);
    }
}
