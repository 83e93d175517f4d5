/*
 * Checks MaterialStep and how templates refer to the materials it builds. Build runs MaterialStep
 * and then TemplateStep on one context, and the tests read that context's log and name lists. The
 * passing case also loads the output folder into an AssetStore, so it covers the written file as
 * well as the build.
 */
using Orvane.ContentBuild.Templates;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests.Templates;

public sealed class MaterialStepTests
{
    /// <summary>
    /// The order matters: materials go first so that their names are known when TemplateStep checks
    /// a fontMaterial.
    /// </summary>
    private static BuildContext Build(ContentFixture content)
    {
        var context = new BuildContext(content.Content, content.Output);
        new MaterialStep().Run(context);
        new TemplateStep(null).Run(context);
        return context;
    }

    [Fact]
    public void A_material_takes_palette_colours_and_a_template_finds_it_by_name()
    {
        using var content = new ContentFixture()
            .Write(
                "ui/common/materials/label.material.yaml",
                "shader: text\nproperties:\n  _FaceColor: \"@cream\"\n  _OutlineColor: \"@ink/0.5\"\n  _OutlineWidth: 0.1\n"
            )
            .Write(
                "ui/game/title.yaml",
                "name: Title\ncomponents:\n  - Text: { fontMaterial: common/materials/label }\n"
            );

        var context = Build(content);

        Assert.Empty(context.Log.Errors);
        // The name is the path below ui without the .material.yaml ending, and it is what a
        // template writes in fontMaterial.
        Assert.Equal(["common/materials/label"], context.Materials);
        Assert.Equal(["game/title"], context.Templates); // the material file is not read as a template
        var assets = new AssetStore();
        assets.LoadDirectory(content.Output);
        var material = assets.Material("common/materials/label")!;
        Assert.Equal("#FFF3DCFF", material.GetColor("_FaceColor").ToHex());
        // The part after the slash is opacity: 0.5 of 255 is 127.5, which rounds up to 128, or 80
        // in hex.
        Assert.Equal("#4A2C2280", material.GetColor("_OutlineColor").ToHex());
        Assert.Equal(0.1f, material.GetFloat("_OutlineWidth"));
        Assert.Equal(0f, material.GetFloat("_ShadowSoftness")); // left out: the shader's default
    }

    [Theory]
    [InlineData("shader: txt\n", 1, "unknown shader 'txt'", "did you mean text?")]
    [InlineData("shader: text\nproperties:\n  _OutlineWith: 0.1\n", 3, "no property '_OutlineWith'", "_OutlineWidth")]
    [InlineData("shader: text\nproperties:\n  _FaceColor: \"#ffffff\"\n", 3, "must name a palette colour", "@outline")]
    [InlineData("shader: text\nproperties:\n  _FaceColor: \"@crem\"\n", 3, "unknown palette colour '@crem'", "@cream")]
    [InlineData("shader: text\nproperties:\n  _FaceColor: \"@ink/2\"\n", 3, "opacity", null)]
    [InlineData("shader: sprite\nproperties:\n  _Arc2: wide\n", 3, "takes a number", null)]
    [InlineData("properties: {}\n", 1, "needs a shader", "sprite, text")]
    public void A_wrong_material_fails_with_file_line_and_hint(string source, int line, string message, string? hint)
    {
        using var content = new ContentFixture().Write("ui/common/bad.material.yaml", source);

        var error = Assert.Single(Build(content).Log.Errors);

        Assert.Equal(Path.Combine("content", "ui", "common", "bad.material.yaml"), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        if (hint is not null)
            Assert.Contains(hint, error.Hint);
    }

    [Fact]
    public void A_template_naming_a_missing_material_fails()
    {
        // The template is otherwise valid and no material is written, so the unknown name is the
        // only possible error.
        using var content = new ContentFixture().Write(
            "ui/game/title.yaml",
            "name: Title\ncomponents:\n  - Text: { fontMaterial: common/materials/nothing }\n"
        );

        var error = Assert.Single(Build(content).Log.Errors);

        Assert.Contains("Unknown material 'common/materials/nothing'", error.Message);
    }
}
