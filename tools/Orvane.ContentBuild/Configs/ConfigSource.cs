using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>One record as a configuration file describes it, before its values are read.</summary>
public sealed record ConfigSource(string Strid, string File, int Line, YamlMappingNode Body);

/// <summary>
/// Splits a configuration file into records. A file is one record whose string id is "@" and its path, or, with a
/// <c>records</c> map, one record per entry named "@path/name"; a <c>defaults</c> map then gives the values every
/// entry starts from.
/// </summary>
public static class ConfigSources
{
    public static IEnumerable<ConfigSource> Read(string file, string display, string relativeId) =>
        Split(Load(file, display), display, "@" + relativeId);

    /// <summary>The file's top mapping; anything else is a fault at its first line.</summary>
    public static YamlMappingNode Load(string file, string display)
    {
        var stream = new YamlStream();
        using (var reader = new StreamReader(file))
            stream.Load(reader);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new Diagnostics.ContentException(display, 1, "a configuration file must be a mapping");
        return root;
    }

    /// <summary>The records of one loaded file: the file itself named <paramref name="strid"/>, or its entries below it.</summary>
    public static IEnumerable<ConfigSource> Split(YamlMappingNode root, string display, string strid)
    {
        if (!root.Children.TryGetValue(new YamlScalarNode("records"), out var records))
        {
            yield return new ConfigSource(strid, display, (int)root.Start.Line, root);
            yield break;
        }
        var defaults = root.Children.TryGetValue(new YamlScalarNode("defaults"), out var d)
            ? d as YamlMappingNode
            : null;
        foreach (var key in root.Children.Keys.OfType<YamlScalarNode>())
            if (key.Value is not ("records" or "defaults"))
                throw new Diagnostics.ContentException(
                    display,
                    (int)key.Start.Line,
                    $"unknown key '{key.Value}' beside records",
                    "a file with records holds only records and defaults"
                );
        if (records is not YamlMappingNode entries)
            throw new Diagnostics.ContentException(
                display,
                (int)records.Start.Line,
                "records must map names to records"
            );
        foreach (var (name, body) in entries.Children)
        {
            if (body is not YamlMappingNode mapping)
                throw new Diagnostics.ContentException(display, (int)body.Start.Line, "a record must be a mapping");
            yield return new ConfigSource(
                strid + "/" + ((YamlScalarNode)name).Value,
                display,
                (int)name.Start.Line,
                Merge(defaults, mapping)
            );
        }
    }

    private static YamlMappingNode Merge(YamlMappingNode? defaults, YamlMappingNode own)
    {
        if (defaults == null)
            return own;
        var merged = new YamlMappingNode();
        foreach (var (key, value) in defaults.Children)
            if (!own.Children.ContainsKey(key))
                merged.Add(key, value);
        foreach (var (key, value) in own.Children)
            merged.Add(key, value);
        return merged;
    }
}
