/*
 * Checks that LaunchPagesStep writes a list of the texture pages that the launch screens need, in
 * the order they are met. The test runs no earlier build step: its helpers write compiled atlases,
 * fonts and templates straight into the output folder, where the step finds them. Every sprite
 * sits on a page of its own, so each line in the list, or its absence, shows whether one
 * particular node was followed.
 */
using Orvane.ContentBuild.Templates;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests.Templates;

public sealed class LaunchPagesStepTests
{
    [Fact]
    public void The_launch_screens_pages_are_listed_in_the_order_met_following_the_templates_they_name()
    {
        using var content = new ContentFixture();
        // Only lobby/elsewhere uses the sprite on common_1, and no launch screen names that
        // template, so the page must stay out.
        Atlas(content, "common", ("panel", "atlases/common_0.png"), ("unused", "atlases/common_1.png"));
        Atlas(content, "story/harbour", ("pier", "atlases/story_3.png"), ("pier_mended", "atlases/story_5.png"));
        Font(content, "inter_bold", "fonts/inter_bold_0.png");
        var mended = Node("Mended", ("Image", "sprite", "story/harbour/pier_mended"));
        // An inactive node isn't drawn at launch, so its page, story_5, must be missing from the
        // result.
        mended.Active = false;
        Template(
            content,
            "ui/loading_window_screen",
            Node("Splash", ("Image", "sprite", "common/panel"), ("Label", "font", "inter_bold")),
            mended
        );
        // Reaches the pier only through the Spawner's prefab field, so story_3 is listed only if
        // the step follows template names held in component fields.
        Template(content, "lobby/main_menu", Node("Town", ("Spawner", "prefab", "@lobby/pier_piece")));
        Template(content, "lobby/pier_piece", Node("Pier", ("Image", "sprite", "story/harbour/pier")));
        Template(content, "lobby/elsewhere", Node("Other", ("Image", "sprite", "common/unused")));
        // The events' lobby icons come after the screens, whatever their names; an event's other windows do not.
        Atlas(content, "liveops", ("badge", "atlases/liveops_2.png"), ("gifts", "atlases/liveops_3.png"));
        // liveops/aardvark sorts before lobby and ui, so plain path order would put this badge
        // first; it must come last.
        Template(content, "liveops/aardvark/lobby_icon", Node("Icon", ("Image", "sprite", "liveops/badge")));
        Template(content, "liveops/aardvark/window", Node("Window", ("Image", "sprite", "liveops/gifts")));
        // Uses a page already listed by the splash, which must not appear a second time.
        Template(content, "liveops/zebra/lobby_icon", Node("Icon", ("Image", "sprite", "common/panel")));

        content.Run(new LaunchPagesStep());

        // The splash gives common_0 and then the font page, the main menu leads through pier_piece
        // to story_3, and the aardvark icon adds liveops_2. Order is part of the check.
        Assert.Equal(
            ["atlases/common_0.png", "fonts/inter_bold_0.png", "atlases/story_3.png", "atlases/liveops_2.png"],
            File.ReadAllLines(content.OutputFile(LaunchPagesStep.FileName))
        );
    }

    /// <summary>
    /// Writes an atlas whose pages are the distinct page names in the order first given. Each
    /// sprite refers to its page by index into that list, so two sprites naming one page would
    /// share it.
    /// </summary>
    private static void Atlas(ContentFixture content, string name, params (string Sprite, string Page)[] sprites)
    {
        var pages = sprites.Select(s => s.Page).Distinct().ToList();
        var data = new AtlasData
        {
            Name = name,
            Pages =
            [
                .. pages.Select(p => new AtlasPage
                {
                    File = p,
                    Width = 64,
                    Height = 64,
                }),
            ],
            Sprites =
            [
                .. sprites.Select(s => new AtlasSprite
                {
                    Name = s.Sprite,
                    Page = pages.IndexOf(s.Page),
                    Width = 8,
                    Height = 8,
                }),
            ],
        };
        // The file name is flattened, story/harbour becoming story_harbour, while the atlas keeps
        // the slashed name that sprite references start with.
        using var stream = Create(content, $"atlases/{name.Replace('/', '_')}.atlas.json");
        data.Write(stream);
    }

    private static void Font(ContentFixture content, string name, string page)
    {
        using var stream = Create(content, $"fonts/{name}.font.json");
        new FontData { Name = name, Page = page }.Write(stream);
    }

    /// <summary>
    /// Stores the template under the path it also carries inside, with the given nodes as children
    /// of a plain root.
    /// </summary>
    private static void Template(ContentFixture content, string path, params TemplateNode[] children)
    {
        var root = new TemplateNode { Name = "Root", Children = [.. children] };
        using var stream = Create(content, $"ui/{path}.template.json");
        new CompiledTemplate(path, root, []).Write(stream);
    }

    private static TemplateNode Node(string name, params (string Type, string Field, string Value)[] components) =>
        new()
        {
            Name = name,
            Components =
            [
                .. components.Select(c => new TemplateComponent
                {
                    Type = c.Type,
                    Fields = [new(c.Field, TemplateValue.Scalar(c.Value))],
                }),
            ],
        };

    /// <summary>
    /// File.Create doesn't make missing folders, so the parent is created first. The caller
    /// disposes the stream, which must happen before the step reads the file.
    /// </summary>
    private static FileStream Create(ContentFixture content, string path)
    {
        var file = content.OutputFile(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return File.Create(file);
    }
}
