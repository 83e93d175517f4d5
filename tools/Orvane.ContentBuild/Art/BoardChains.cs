/*
 * Turns the board's YAML sources into an ordered list of chains. Read loads the board file,
 * follows each id in its "sequences" list to a sequence file, and has Item resolve each id in that
 * file's "nodes" list to a name and an icon. Record maps are kept in a dictionary that lives for
 * one Read call. A missing file, record or icon throws ArgumentException, so a caller gets a
 * complete list or none.
 */
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Art;

/// <summary>One merge chain of the board as its sources give it: its name and each level's name and icon.</summary>
public sealed record BoardChain(string Name, List<(string Name, string Icon)> Items);

/// <summary>Reads the board's merge chains, in the board's order, from the configuration sources.</summary>
public static class BoardChains
{
    private const string BoardFile = "m2/m2e.yaml";

    public static List<BoardChain> Read(string configsRoot)
    {
        var board = Load(Path.Combine(configsRoot, BoardFile));
        // Keyed by record file. A file without a "records" map is kept as null, so it too is
        // loaded just once per call.
        var records = new Dictionary<string, YamlMappingNode?>();
        var chains = new List<BoardChain>();
        foreach (var id in Strings(board, "sequences"))
        {
            var sequence = Load(Path.Combine(configsRoot, FileOf(id)));
            var name = Scalar(sequence, "name") ?? id;
            var items = Strings(sequence, "nodes").Select(node => Item(configsRoot, node, records)).ToList();
            chains.Add(new BoardChain(name, items));
        }
        return chains;
    }

    /// <summary>An item id such as "@m2/items/shells/shell_1" names record shell_1 of configs/m2/items/shells.yaml.</summary>
    private static (string Name, string Icon) Item(
        string configsRoot,
        string id,
        Dictionary<string, YamlMappingNode?> records
    )
    {
        // The id must hold a slash: the part before the last one picks the file, the part after it
        // the record.
        var cut = id.LastIndexOf('/');
        var file = FileOf(id[..cut]);
        if (!records.TryGetValue(file, out var all))
            records[file] = all = Load(Path.Combine(configsRoot, file))
                .Children.TryGetValue(new YamlScalarNode("records"), out var node)
                ? node as YamlMappingNode
                : null;
        var key = id[(cut + 1)..];
        if (
            all is null
            || !all.Children.TryGetValue(new YamlScalarNode(key), out var found)
            || found is not YamlMappingNode record
        )
            throw new ArgumentException($"{file}: no record '{key}' for the chain item {id}");
        // The icon sits one level down, under "skin". A record without it cannot be drawn and
        // throws below, while a missing name only falls back to the record's key.
        var icon =
            record.Children.TryGetValue(new YamlScalarNode("skin"), out var skin) && skin is YamlMappingNode skinMap
                ? Scalar(skinMap, "icon")
                : null;
        return (Scalar(record, "name") ?? key, icon ?? throw new ArgumentException($"{file}: '{key}' has no icon"));
    }

    private static string FileOf(string id) => id.TrimStart('@') + ".yaml";

    private static YamlMappingNode Load(string path)
    {
        if (!File.Exists(path))
            throw new ArgumentException($"{path}: no such configuration source");
        var stream = new YamlStream();
        using var reader = new StreamReader(path);
        stream.Load(reader);
        return stream.Documents[0].RootNode as YamlMappingNode ?? throw new ArgumentException($"{path}: not a mapping");
    }

    /// <summary>
    /// Gives null both for an absent key and for a value that is not a scalar, so a caller's
    /// fallback covers both.
    /// </summary>
    private static string? Scalar(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? (node as YamlScalarNode)?.Value : null;

    /// <summary>
    /// An absent key or a value that is not a list gives an empty sequence, and list entries that
    /// are not scalars are passed over.
    /// </summary>
    private static IEnumerable<string> Strings(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlSequenceNode list
            ? list.Children.OfType<YamlScalarNode>().Select(n => n.Value ?? "")
            : [];
}
