/*
 * Checks that TemplateStep compiles the YAML templates under ui and reports references that lead
 * nowhere. Build runs AtlasStep before it on the same context, so that sprites made from the art
 * folder are known when templates name them. Results are read from the context's log and template
 * list and from the compiled file itself.
 */
using Orvane.ContentBuild.Art;
using Orvane.ContentBuild.Templates;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests.Templates;

public sealed class TemplateStepTests
{
    /// <summary>
    /// Supplies one valid sprite, common/panel, and one valid template that uses it. The tests add
    /// their own file on top, so an error can only come from that file.
    /// </summary>
    private static ContentFixture WithPanel() =>
        new ContentFixture()
            .Write("art/common/panel.svg", ContentFixture.Box(64, 64))
            .Write("art/common/sprites.yaml", "sprites:\n  panel: { border: 20 }\n")
            .Write(
                "ui/common/button.yaml",
                "name: Button\nrect: { size: [300, 120] }\ncomponents:\n  - Image: { sprite: common/panel, type: Sliced }\n  - Button\n"
            );

    private static BuildContext Build(ContentFixture content)
    {
        var context = new BuildContext(content.Content, content.Output);
        new AtlasStep().Run(context);
        new TemplateStep(null).Run(context);
        return context;
    }

    [Fact]
    public void A_template_is_compiled_with_its_uses_and_reads_back()
    {
        using var content = WithPanel()
            .Write(
                "ui/game/menu.yaml",
                "name: Menu\ncomponents: [Canvas]\nchildren:\n  - { use: common/button, name: Play }\n"
            );

        var context = Build(content);

        Assert.Empty(context.Log.Errors);
        // Names are paths below ui without the extension, and the button counts as a template of
        // its own even though the menu also uses it.
        Assert.Equal(["common/button", "game/menu"], context.Templates);
        using var file = File.OpenRead(content.OutputFile("ui/game/menu.template.json"));
        var compiled = CompiledTemplate.Read(file);
        Assert.Equal("game/menu", compiled.Path);
        // Play is the name given at the point of use, so finding it shows that the button was
        // placed in the menu under its new name.
        Assert.NotNull(compiled.Root.Find("Play"));
    }

    /// <summary>
    /// The line counts within the source fragment alone. Three of the names are near misses, and
    /// the last row has a known component with a field it lacks.
    /// </summary>
    [Theory]
    [InlineData("components:\n  - Image: { sprite: common/panell }", 2, "Unknown sprite 'common/panell'")]
    [InlineData("components:\n  - Imagee", 2, "Unknown component 'Imagee'")]
    [InlineData("children:\n  - use: common/buton", 2, "Unknown template 'common/buton'")]
    [InlineData("components:\n  - Image: { colour: \"#fff\" }", 2, "Image has no field 'colour'")]
    public void A_wrong_reference_fails_the_build_with_file_and_line(string source, int line, string message)
    {
        using var content = WithPanel().Write("ui/game/bad.yaml", "name: Bad\n" + source + "\n");

        var error = Assert.Single(Build(content).Log.Errors);

        Assert.Equal(Path.Combine("content", "ui", "game", "bad.yaml"), error.File);
        Assert.Equal(line + 1, error.Line);
        Assert.Contains(message, error.Message);
    }
}
