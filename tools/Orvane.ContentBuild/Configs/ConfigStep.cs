/*
 * Builds the configuration bundle in passes that depend on their order. Gather collects the
 * records of the YAML files and of the window templates into one sorted list, AssignIds then gives
 * them numeric ids, and only after that does Build fill the typed records, because one record may
 * refer to another that comes later in the list. The string-to-numeric id map made by AssignIds is
 * what links the passes: it selects what is built and resolves references. Content faults go to
 * the log with their file and line, so one run can report several.
 */
using System.Globalization;
using Orvane.ContentBuild.Diagnostics;
using Orvane.Records;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Turns content/configs into "configs/packed_bundle.bytes": each file a record of the class its <c>type</c> names,
/// string ids from paths ("@m2/m2e"), numeric ids by the shared rule unless a file fixes one with <c>id</c>; the
/// window records beside their templates join them (see <see cref="WindowRecords"/>).
/// </summary>
public sealed class ConfigStep : IContentStep
{
    /// <summary>
    /// CatalogStep holds the same path in a constant of its own and passes over a file it does not
    /// find, so a change here alone would drop the bundle from the manifest.
    /// </summary>
    public const string BundlePath = "configs/packed_bundle.bytes";
    private const uint BundleVersion = 1;

    public string Name => "configs";

    public void Run(BuildContext context)
    {
        var all = Gather(context);
        var ids = AssignIds(context, all);
        var entries = new List<ConfigBundleWriter.Entry>();
        // A string id that received no number is left out here, since Build looks its number up
        // without a check.
        foreach (var source in all.Where(s => ids.ContainsKey(s.Strid)))
            context.Guard(source.File, () => entries.Add(Build(source, ids)));
        // BundlePath lies inside this folder, so the bundle has to be written after the call.
        context.FreshOutput("configs");
        File.WriteAllBytes(context.Output(BundlePath), ConfigBundleWriter.Write(BundleVersion, entries));
    }

    // Window records beside their templates sort among the configuration files as if they lay under windows/.
    private static List<ConfigSource> Gather(BuildContext context)
    {
        // The key serves only the final sort: the relative path for a configuration file,
        // WindowRecords.SortKey for a window record.
        var all = new List<(string Key, ConfigSource Source)>();
        var sources = context.Source("configs");
        if (Directory.Exists(sources))
            foreach (
                var file in Directory
                    .GetFiles(sources, "*.yaml", SearchOption.AllDirectories)
                    .Order(StringComparer.Ordinal)
            )
            {
                var relative = Path.GetRelativePath(sources, file).Replace('\\', '/');
                var id = relative[..^".yaml".Length];
                // ConfigSources.Read is lazy, so AddRange must run inside the guard: that is where
                // the file is really read and its faults are thrown.
                context.Guard(file, () =>
                    all.AddRange(ConfigSources.Read(file, context.Display(file), id).Select(s => (relative, s)))
                );
            }
        var ui = context.Source("ui");
        foreach (var file in WindowRecords.Files(ui))
            context.Guard(file, () =>
                all.AddRange(
                    WindowRecords.Read(ui, file, context.Display(file)).Select(s => (WindowRecords.SortKey(s.Strid), s))
                )
            );
        // OrderBy is stable, so records with the same key, such as those of one file, keep the
        // order they were read in.
        return [.. all.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Source)];
    }

    /// <summary>
    /// Goes through the records in sorted order, so where two clash over a string id or a number,
    /// the earlier one keeps it and the error is reported at the later one.
    /// </summary>
    private static Dictionary<string, uint> AssignIds(BuildContext context, List<ConfigSource> all)
    {
        var ids = new Dictionary<string, uint>(StringComparer.Ordinal);
        var owners = new Dictionary<uint, ConfigSource>();
        // Filled before a number is sought, so a repeated string id is reported even when its
        // first record got no number.
        var described = new Dictionary<string, ConfigSource>(StringComparer.Ordinal);
        foreach (var source in all)
        {
            if (!described.TryAdd(source.Strid, source))
            {
                var first = described[source.Strid];
                context.Log.Error(
                    source.File,
                    source.Line,
                    $"{source.Strid} is described twice",
                    $"it is described first in {first.File}({first.Line})"
                );
                continue;
            }
            uint id;
            // Caught per record, so a bad explicit id costs only that record its number and the
            // loop goes on to the rest.
            try
            {
                id = ExplicitId(source) ?? ConfigHash.NumericId(source.Strid);
            }
            catch (ContentException error)
            {
                context.Log.Add(error.Error);
                continue;
            }
            // Hashed and explicit ids share one number space, so this also catches a fixed id that
            // equals another record's hash.
            if (owners.TryGetValue(id, out var other))
            {
                context.Log.Error(
                    source.File,
                    source.Line,
                    $"{source.Strid} has the numeric id {id}, which {other.Strid} has already",
                    "give one of them another id"
                );
                continue;
            }
            ids[source.Strid] = id;
            owners[id] = source;
        }
        return ids;
    }

    private static uint? ExplicitId(ConfigSource source)
    {
        if (!source.Body.Children.TryGetValue(new YamlScalarNode("id"), out var node))
            return null;
        var text = ((YamlScalarNode)node).Value;
        // Text that is negative, not a number or above 4294967295 fails to parse, and 0 is refused
        // separately.
        if (uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id != 0)
            return id;
        throw new ContentException(source.File, (int)node.Start.Line, $"'{text}' is not a numeric id above 0");
    }

    private static ConfigBundleWriter.Entry Build(ConfigSource source, Dictionary<string, uint> ids)
    {
        var type = RecordType(source);
        var record = (ConfBase)Activator.CreateInstance(type)!;
        // The lookup answers null for a string id without a number, leaving the reader to deal
        // with the unknown reference.
        var reader = new YamlRecordReader(
            source.File,
            strid => ids.TryGetValue(strid, out var id) ? id : null,
            ids.Keys
        );
        reader.Fill(record, source.Body, "id", "strid");
        // Set after Fill, so the assigned identity stands whatever the body holds.
        record.id = ids[source.Strid];
        record.strid = source.Strid;
        return new ConfigBundleWriter.Entry(
            record.id,
            record.strid,
            RecordTypes.ClassId(type),
            ConfigBundleWriter.RecordBytes(record)
        );
    }

    private static Type RecordType(ConfigSource source)
    {
        if (!source.Body.Children.TryGetValue(new YamlScalarNode("type"), out var node))
            throw new ContentException(
                source.File,
                source.Line,
                $"{source.Strid} names no record type",
                "add 'type: ConfSomething'"
            );
        var name = ((YamlScalarNode)node).Value ?? "";
        var type = RecordTypes.Find(name);
        // The base class test is what makes the cast to ConfBase in Build hold; the hint offers
        // only names that pass the same test.
        if (type == null || !typeof(ConfBase).IsAssignableFrom(type))
            throw new ContentException(
                source.File,
                (int)node.Start.Line,
                $"'{name}' is not a configuration record type",
                Suggestions.Hint(
                    name,
                    RecordTypes.Names.Where(n => typeof(ConfBase).IsAssignableFrom(RecordTypes.Find(n)))
                )
            );
        return type;
    }
}
