/*
 * Runs content builds in throw-away folders and checks what they leave behind: skipped and
 * repeated work, the last good output after a failure, builds that run side by side, the catalogs
 * and manifest, asset references and bundles. Most tests call ContentBuilder.Build on a
 * ContentFixture, whose folder is deleted when the test ends. Two run a single step against a
 * BuildContext they fill by hand, so that step's input is known exactly. Tests that build more
 * than once keep one fixture, because a later build is judged against the output and write times
 * the earlier one left.
 */
using System.Text.Json;
using Orvane.Content;
using Orvane.ContentBuild.Catalog;
using Orvane.ContentBuild.References;

namespace Orvane.ContentBuild.Tests.Catalog;

public sealed class CatalogAndReferenceTests
{
    [Fact]
    public void A_build_with_nothing_changed_does_no_work_and_a_changed_source_builds_again()
    {
        using var content = new ContentFixture().Write("art/common/panel.svg", ContentFixture.Box(16, 16));
        var first = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);
        Assert.False(first.Skipped);
        Assert.Empty(first.Log.Errors);
        var atlas = content.OutputFile("atlases/common.atlas.json");
        // The atlas's write time is the witness for both later builds: equal means the file was
        // left alone, different means it was written again.
        var built = File.GetLastWriteTimeUtc(atlas);

        var second = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);
        Assert.True(second.Skipped);
        Assert.Equal(built, File.GetLastWriteTimeUtc(atlas));

        // The pause lets the file clock move on, so a rebuilt atlas cannot get the same write time
        // as the first and look untouched.
        Thread.Sleep(20);
        content.Write("art/common/panel.svg", ContentFixture.Box(20, 16));
        Assert.False(ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage).Skipped);
        Assert.NotEqual(built, File.GetLastWriteTimeUtc(atlas));
    }

    [Fact]
    public void A_failed_build_leaves_the_last_good_content_whole_and_nothing_half_built()
    {
        using var content = new ContentFixture().Write("art/common/panel.svg", ContentFixture.Box(16, 16));
        Assert.Empty(ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage).Log.Errors);
        var atlas = content.OutputFile("atlases/common.atlas.json");
        var good = File.ReadAllText(atlas);

        // One drawing is changed and one added beside the broken configuration, so the failing
        // build has sound new work that it must still hold back.
        content
            .Write("art/common/panel.svg", ContentFixture.Box(24, 16))
            .Write("art/common/seal.svg", ContentFixture.Box(8, 8));
        content.Write("configs/bad.yaml", "levels:\n  - [unclosed\n");
        var failed = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);
        // Every step that reads the file meets the fault; it is reported once.
        Assert.Equal(3, Assert.Single(failed.Log.Errors).Line);
        // Even after a failure the context names the real output folder, not the ".building" one
        // beside it.
        Assert.Equal(content.Output, failed.OutputRoot);
        Assert.Equal(good, File.ReadAllText(atlas));
        // This looks at the text read before the edits. It proves that "seal" was absent from the
        // start, so finding it after the repaired build shows the new drawing really arrived.
        Assert.DoesNotContain("seal", good);
        Assert.False(Directory.Exists(content.Output + ".building"));

        // With the bad file gone, the drawings that waited through the failed build must be picked
        // up, though they have not been touched since.
        File.Delete(Path.Combine(content.Content, "configs/bad.yaml"));
        Assert.Empty(ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage).Log.Errors);
        Assert.Contains("seal", File.ReadAllText(atlas));
        // The pattern also matches siblings whose names begin with "out", such as "out.building",
        // so a working folder left behind by any of the three builds fails here.
        Assert.Equal([content.Output], Directory.GetDirectories(Path.GetDirectoryName(content.Output)!, "out*"));
    }

    [Fact]
    public async Task Builds_of_one_output_side_by_side_take_turns_and_the_later_finds_the_work_done()
    {
        using var content = new ContentFixture().Write("art/common/panel.svg", ContentFixture.Box(16, 16));
        // Select is lazy; ToArray starts all three tasks before the first is awaited, which is
        // what lets them overlap.
        var builds = Enumerable
            .Range(0, 3)
            .Select(_ =>
                Task.Run(() => ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage))
            )
            .ToArray();
        var done = await Task.WhenAll(builds);
        Assert.All(done, b => Assert.Empty(b.Log.Errors));
        // Exactly one build does the work. The other two must see its finished result when their
        // turn comes and skip; if they judged the output before waiting, more than one would
        // build.
        Assert.Single(done, b => !b.Skipped);
        Assert.True(File.Exists(content.OutputFile("atlases/common.atlas.json")));
    }

    [Fact]
    public void A_failed_build_is_never_taken_for_an_unchanged_one()
    {
        // The type is unknown, so the build fails while its sources stay the same for the second
        // call. If the failure were recorded like a success, that call would skip and report no
        // errors.
        using var content = new ContentFixture().Write("configs/bad.yaml", "type: ConfNoSuchThing\n");
        Assert.NotEmpty(ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage).Log.Errors);
        var again = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);
        Assert.False(again.Skipped);
        Assert.NotEmpty(again.Log.Errors);
    }

    [Fact]
    public void The_shipped_manifest_lists_each_external_file_with_its_checksum_and_the_catalogs_parse()
    {
        using var content = new ContentFixture();
        var context = new BuildContext(content.Content, content.Output);
        // Only the catalog step runs here, so the folder and the file an earlier step would have
        // made are put in place by hand.
        Directory.CreateDirectory(content.OutputFile("configs"));
        File.WriteAllBytes(content.OutputFile("configs/packed_bundle.bytes"), [1, 2, 3]);
        new CatalogStep().Run(context);

        var manifest = ExtFiles.ManifestFromJson(File.ReadAllText(content.OutputFile("manifest.json")));
        Assert.Equal("15.0.0", manifest.version);
        // The comparison is ordered: the packed bundle comes first, then the two catalogs that the
        // step itself wrote.
        Assert.Equal(
            ["configs/packed_bundle.bytes", "AddressableCatalog.txt", "AddressablePreloadData.txt"],
            manifest.items.Select(i => i.path)
        );
        // The checksum belongs to the three bytes written above; change them and this number must
        // change too.
        Assert.Equal(1438416925u, manifest.items[0].crc);
        var catalog = JsonSerializer.Deserialize<AddressableAssetsEntries.AssetEntries>(
            File.ReadAllText(content.OutputFile("AddressableCatalog.txt"))
        )!;
        Assert.Empty(catalog.Addresses);
    }

    [Theory]
    [InlineData("skin: { icon: items/shell/shel_1 }\n", 1, "items/shell/shell_1")]
    [InlineData("records:\n  \"@a\":\n    order_prefab: orders/order_crad\n", 3, "orders/order_card")]
    [InlineData("steps:\n  - { prefab: story/harbour/mision_1 }\n", 2, "story/harbour/mission_1")]
    public void A_misspelt_asset_name_in_a_configuration_fails_with_its_file_line_and_the_right_name(
        string yaml,
        int line,
        string hint
    )
    {
        using var content = new ContentFixture().Write("configs/x.yaml", yaml);
        var context = new BuildContext(content.Content, content.Output);
        // Known sprites and templates are filled in by hand, as no step that makes them has run.
        // The step can accept or suggest only what stands in these sets.
        context.Sprites.Add("items/shell/shell_1");
        context.Templates.UnionWith(["orders/order_card", "story/harbour/mission_1"]);
        new AssetReferenceStep().Run(context);

        var error = Assert.Single(context.Log.Errors);
        // The error's path starts at the content folder's own name, not at the temporary folder
        // above it.
        Assert.Equal(Path.Combine("content", "configs", "x.yaml"), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(hint, error.Hint);
    }
}

/// <summary>
/// Builds whole content trees that have a bundles.yaml, then follows the bundle catalog in the
/// output from a template's name to the bundle file that holds it. File names are read from the
/// catalog and not written out here, because the build chooses them.
/// </summary>
public sealed class BundleStepTests
{
    [Fact]
    public void Templates_named_in_a_bundle_leave_the_built_in_set_and_the_catalog_lists_them()
    {
        // One bundle is marked remote and the other leaves the mark out, so the two kinds can be
        // told apart within one build.
        using var content = new ContentFixture()
            .Write("ui/story/pier/location.yaml", "name: Pier\n")
            .Write("ui/story/quay.yaml", "name: Quay\n")
            .Write(
                "bundles.yaml",
                "pier:\n  remote: true\n  templates: [story/pier/location]\nquay:\n  templates: [story/quay]\n"
            );
        var context = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);

        Assert.Empty(context.Log.Errors);
        Assert.False(File.Exists(content.OutputFile("ui/story/pier/location.template.json")));
        var catalog = BundleCatalog.Parse(File.ReadAllText(content.OutputFile(BundleCatalog.FileName)));
        var pier = catalog.BundleOf("story/pier/location")!;
        Assert.True(pier.Remote);
        // A remote bundle is written twice, under "remote_bundles" and under "bundles"; the local
        // one is looked for only in the latter.
        Assert.True(File.Exists(content.OutputFile(Path.Combine("remote_bundles", pier.File))));
        Assert.True(File.Exists(content.OutputFile(Path.Combine("bundles", pier.File))));
        Assert.True(File.Exists(content.OutputFile(Path.Combine("bundles", catalog.BundleOf("story/quay")!.File))));
        Assert.Contains("story/pier/location", File.ReadAllText(content.OutputFile("AddressablePreloadData.txt")));
        var manifest = ExtFiles.ManifestFromJson(File.ReadAllText(content.OutputFile("manifest.json")));
        // The manifest lists the local bundle. The remote one must be missing from it under any
        // folder, hence the search for its bare file name.
        Assert.Contains(manifest.items, i => i.path == "bundles/" + catalog.BundleOf("story/quay")!.File);
        Assert.DoesNotContain(manifest.items, i => i.path.Contains(pier.File));
    }

    // A device keeps a remote bundle by its name: a build of unchanged templates must not name it anew, or every
    // device would fetch the chapter again after each update. The second build compiles the template again, as after
    // a checkout or a change of the game's components; zip times count two seconds, so the builds are two ticks of
    // them apart.
    [Fact]
    public void Two_builds_of_the_same_templates_make_the_same_bundle_bytes()
    {
        using var content = new ContentFixture()
            .Write("ui/story/pier/location.yaml", "name: Pier\n")
            .Write("bundles.yaml", "pier:\n  remote: true\n  templates: [story/pier/location]\n");
        var first = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);
        var before = BundleCatalog.Parse(File.ReadAllText(content.OutputFile(BundleCatalog.FileName)));
        Thread.Sleep(4100);
        // Only the write time moves and the text stays as it was, so any difference between the
        // bundles would come from the build and not from the content.
        File.SetLastWriteTimeUtc(
            Path.Combine(content.Content, "ui", "story", "pier", "location.yaml"),
            DateTime.UtcNow
        );
        var second = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);
        var after = BundleCatalog.Parse(File.ReadAllText(content.OutputFile(BundleCatalog.FileName)));

        Assert.Empty(first.Log.Errors.Concat(second.Log.Errors));
        // The two catalog entries are compared, and they carry the file name by which a device
        // knows the bundle.
        Assert.Equal(before.BundleOf("story/pier/location"), after.BundleOf("story/pier/location"));
    }

    [Fact]
    public void A_bundle_naming_a_template_the_build_did_not_make_fails_with_its_line()
    {
        using var content = new ContentFixture()
            .Write("ui/story/quay.yaml", "name: Quay\n")
            .Write("bundles.yaml", "quay:\n  templates:\n    - story/qay\n");
        var context = ContentBuilder.Build(content.Content, content.Output, ContentFixture.FontPackage);

        var error = Assert.Single(context.Log.Errors);
        Assert.Equal(3, error.Line);
        Assert.Contains("story/quay", error.Hint);
    }
}
