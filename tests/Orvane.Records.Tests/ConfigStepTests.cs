/*
 * Runs the configuration build step on small YAML files and checks the bundle or the errors it
 * produces. Build writes the files into a new temporary folder, runs the step and returns its
 * context with the bundle's path. Tests of good input then load that bundle through Configs, so
 * they cover writing and reading together, while the test of bad input reads only the context's
 * log.
 */
using Orvane.ContentBuild;
using Orvane.ContentBuild.Configs;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Records.Tests;

public class ConfigStepTests
{
    /// <summary>
    /// Paths are relative to content/configs, and the record ids derive from them, so a file's name
    /// here decides what a test must look up.
    /// </summary>
    private static (BuildContext Context, string Bundle) Build(params (string Path, string Text)[] files)
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, "content", "configs", path);
            // A path such as orders/fixed.yaml needs its subfolder before the file can be written.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var context = new BuildContext(Path.Combine(root, "content"), Path.Combine(root, "out"));
        new ConfigStep().Run(context);
        return (context, context.Output(ConfigStep.BundlePath));
    }

    [Fact]
    public void Files_become_records_with_ids_from_paths_and_resolved_references()
    {
        var (context, bundle) = Build(
            ("limits.yaml", "type: ConfLimits\nitems:\n  - { id: 2, max: '@orders/fixed', auto_removed: false }\n"),
            ("orders/fixed.yaml", "type: ConfLimits\nid: 77\n"),
            ("packs.yaml", "defaults: { type: ConfLimits }\nrecords:\n  small: {}\n  big: { items: [ { ttl: 3 } ] }\n")
        );
        Assert.Empty(context.Log.Errors);
        var configs = new Configs<ConfBase>(
            Orvane.Schema.AutogenBundle.createById,
            Orvane.Schema.AutogenBundle.id2type
        );
        configs.Load(File.OpenRead(bundle));
        var limits = configs.Get<ConfLimits>("@limits");
        Assert.Equal(ConfigHash.NumericId("@limits"), limits.id);
        Assert.Equal(77, limits.items[0].max);
        Assert.False(limits.items[0].auto_removed);
        Assert.Equal(77u, configs.Get<ConfLimits>("@orders/fixed").id);
        // The YAML leaves auto_removed out here, so true is the field's default; the explicit
        // false above shows that a written value wins over it.
        Assert.True(configs.Get<ConfLimits>("@packs/big").items[0].auto_removed);
        Assert.Equal(3, configs.Get<ConfLimits>("@packs/big").items[0].ttl);
        // An empty entry still makes a record, taking its type from the file's defaults.
        Assert.NotNull(configs.Find<ConfLimits>("@packs/small"));
    }

    [Fact]
    public void A_configuration_record_binds_as_a_service_by_its_id_and_a_missing_one_names_the_id()
    {
        var (_, bundle) = Build(("limits.yaml", "type: ConfLimits\nitems: []\n"));
        var configs = new Configs<ConfBase>(
            Orvane.Schema.AutogenBundle.createById,
            Orvane.Schema.AutogenBundle.id2type
        );
        configs.Load(File.OpenRead(bundle));
        Orvane.Core.IFactory factory = new Orvane.Core.Factory();
        factory.Bind<IConfigs>(configs);
        // Only the string id is bound here. The record comes from the IConfigs bound to the same
        // factory, so that binding must exist before the Get.
        factory.BindCreator<ConfLimits>("@limits");
        Assert.Equal(ConfigHash.NumericId("@limits"), factory.Get<ConfLimits>().id);
        // Creating the creator for an unknown id does not fail; the lookup happens in Make, which
        // throws.
        var missing = new ConfCreator<ConfLimits>("@nowhere");
        Assert.Equal(
            "Invalid config: @nowhere",
            Assert.Throws<KeyNotFoundException>(() => missing.Make(factory)).Message
        );
    }

    [Fact]
    public void Unknown_fields_types_and_ids_are_reported_with_file_line_and_hint()
    {
        var (context, _) = Build(
            ("a.yaml", "type: ConfLimits\nitemz: []\n"),
            ("b.yaml", "type: ConfLimitz\n"),
            ("c.yaml", "type: ConfLimits\nitems:\n  - { max: '@nowhere' }\n")
        );
        var errors = context.Log.Errors.Select(e => e.Format()).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("a.yaml(2)") && e.Contains("did you mean items?"));
        Assert.Contains(errors, e => e.Contains("b.yaml(1)") && e.Contains("ConfLimits"));
        Assert.Contains(errors, e => e.Contains("c.yaml(3)") && e.Contains("'@nowhere'"));
    }
}
