/*
 * Checks that the build gathers its compiled templates into one pack and leaves those named in
 * bundles.yaml to their bundle. The first test runs the whole ContentBuilder and loads the result
 * as the game's AssetStore would see it. The second runs TemplatePackStep alone on compiled files
 * written by hand, one of them broken.
 */
using Orvane.Content;
using Orvane.ContentBuild.Templates;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests.Templates;

public sealed class TemplatePackStepTests
{
    [Fact]
    public void The_build_ships_its_built_in_templates_in_one_pack_and_leaves_the_bundled_ones_to_their_bundle()
    {
        using var content = new ContentFixture()
            .Write("ui/game/menu.yaml", "name: Menu\nchildren:\n  - { use: game/row, name: First }\n")
            .Write("ui/game/row.yaml", "name: Row\nactive: false\n")
            .Write("ui/story/pier.yaml", "name: Pier\n")
            .Write("bundles.yaml", "pier:\n  templates: [story/pier]\n");

        var context = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);

        Assert.Empty(context.Log.Errors);
        // Lists everything under ui, so it also proves that no loose .template.json file is left
        // beside the pack.
        Assert.Equal(
            [TemplatePack.ShippedFile],
            Directory
                .GetFiles(content.OutputFile("ui"), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(content.Output, f).Replace('\\', '/'))
        );
        var store = new AssetStore();
        store.LoadDirectory(content.Output);
        // The paths are sorted first, so the check doesn't depend on the store's order. story/pier
        // is absent because it belongs to a bundle, which the catalog check below confirms.
        Assert.Equal(["game/menu", "game/row"], store.TemplatePaths.Order(StringComparer.Ordinal));
        // The menu never says that First is inactive; it gets that from game/row, so the value
        // must survive compiling, packing and loading.
        Assert.False(store.RequireTemplate("game/menu").Prototype.Find("First")!.ActiveSelf);
        var catalog = BundleCatalog.Parse(File.ReadAllText(content.OutputFile(BundleCatalog.FileName)));
        Assert.NotNull(catalog.BundleOf("story/pier"));
    }

    [Fact]
    public void A_compiled_template_that_does_not_read_fails_the_build_with_its_file_and_ships_no_pack()
    {
        using var content = new ContentFixture();
        Directory.CreateDirectory(content.OutputFile("ui/game"));
        File.WriteAllText(content.OutputFile("ui/game/good.template.json"), Json("game/good"));
        // Valid JSON with a path and params but no node tree, so it fails when read as a template
        // and not when parsed.
        File.WriteAllText(content.OutputFile("ui/game/bad.template.json"), """{"path":"game/bad","params":[]}""");

        var context = content.Run(new TemplatePackStep());

        var error = Assert.Single(context.Log.Errors);
        Assert.Equal(Path.Combine("ui", "game", "bad.template.json"), error.File);
        // A good template stands beside the bad one, yet no partial pack may be written.
        Assert.False(File.Exists(content.OutputFile(TemplatePack.ShippedFile)));
    }

    /// <summary>
    /// Uses the real writer, so the good file follows the compiled format if that changes.
    /// </summary>
    private static string Json(string path)
    {
        using var stream = new MemoryStream();
        new CompiledTemplate(path, new TemplateNode { Name = "Good" }, []).Write(stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
