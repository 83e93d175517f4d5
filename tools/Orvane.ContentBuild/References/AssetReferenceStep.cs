/*
 * Gathers the sprite, template, sound and clip names held by the context into one set, then looks
 * through YAML records for asset names missing from it. Run builds the set once and passes it
 * through Check to Walk, which recurses over each document's nodes. Mappings of the simple-windows
 * type also go to CheckWindows, which compares against templates alone. The context's sets must be
 * filled before Run starts, or good names are reported as unknown. Unknown names are logged rather
 * than thrown, so the walk goes on and one run can report several in the same file.
 */
using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.References;

/// <summary>
/// Checks the asset names configuration records give (an item's <c>icon</c>, a <c>prefab</c> or <c>..._prefab</c>, an
/// effect's <c>..._vfx</c> or <c>..._path</c>, a sound's <c>..._sfx</c> or <c>..._sound</c>, a <c>..._widget</c>)
/// against the sprites, templates, sounds and clips this build made, so a misspelt one fails with its file and line;
/// window records beside their templates are read the same way.
/// </summary>
public sealed class AssetReferenceStep : IContentStep
{
    public string Name => "asset references";

    /// <summary>
    /// Suffixes count only with their underscore and in exact case: "hit_sfx" names an asset, while
    /// a bare "sfx" or "Icon" does not.
    /// </summary>
    public static bool NamesAnAsset(string key) =>
        key is "icon" or "prefab" or "sprite"
        || key.EndsWith("_prefab", StringComparison.Ordinal)
        || key.EndsWith("_icon", StringComparison.Ordinal)
        || key.EndsWith("_vfx", StringComparison.Ordinal)
        || key.EndsWith("_path", StringComparison.Ordinal)
        || key.EndsWith("_sfx", StringComparison.Ordinal)
        || key.EndsWith("_sound", StringComparison.Ordinal)
        || key.EndsWith("_widget", StringComparison.Ordinal);

    public void Run(BuildContext context)
    {
        var configs = context.Source("configs");
        // This is a copy, so the unions below leave context.Sprites as it was. The lookup does not
        // depend on the key: a name of any of the four kinds satisfies any asset key.
        var known = new HashSet<string>(context.Sprites, StringComparer.Ordinal);
        known.UnionWith(context.Templates);
        known.UnionWith(context.Sounds);
        known.UnionWith(context.Clips);
        // Directory.GetFiles promises no order, so sorting keeps the log the same from one machine
        // to another. Without a configs folder the window records under ui are still checked.
        var files = Directory.Exists(configs)
            ? Directory.GetFiles(configs, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();
        foreach (var file in files.Concat(Configs.WindowRecords.Files(context.Source("ui"))))
            context.Guard(file, () => Check(context, file, known));
    }

    private static void Check(BuildContext context, string file, HashSet<string> known)
    {
        var yaml = new YamlStream();
        using (var reader = new StreamReader(file))
            yaml.Load(reader);
        // One file may hold several documents separated by "---"; an empty file holds none and
        // passes.
        foreach (var document in yaml.Documents)
            Walk(context, file, document.RootNode, known);
    }

    private static void Walk(BuildContext context, string file, YamlNode node, HashSet<string> known)
    {
        switch (node)
        {
            case YamlMappingNode map:
                // This check comes on top of the ordinary walk, not in place of it. Nothing is
                // reported twice, because the "value" key CheckWindows reads is not one
                // NamesAnAsset accepts.
                if (IsOfType(map, SimpleWindowsType))
                    CheckWindows(context, file, map);
                foreach (var (key, value) in map.Children)
                {
                    // An empty string counts as no asset and is let through. A list or mapping
                    // under an asset key is not compared here, but the recursion below still looks
                    // inside it.
                    if (
                        key is YamlScalarNode { Value: { } name }
                        && NamesAnAsset(name)
                        && value is YamlScalarNode { Value: { Length: > 0 } asset }
                        && !known.Contains(asset)
                    )
                        context.Log.Error(
                            context.Display(file),
                            (int)value.Start.Line,
                            $"{name} names '{asset}', which this build did not make",
                            Suggestions.Hint(
                                asset,
                                known,
                                "a sprite is art/<atlas>/<path> without .svg, a template ui/<path> without .yaml"
                            )
                        );
                    // A scalar matches no case of the switch, so recursion ends there.
                    Walk(context, file, value, known);
                }
                break;
            case YamlSequenceNode list:
                foreach (var item in list.Children)
                    Walk(context, file, item, known);
                break;
        }
    }

    // An event's simple windows map each of its keys to a template by name, with no field name that says so.
    private const string SimpleWindowsType = "ProtoActivitySimpleUI";

    /// <summary>
    /// A newly made scalar node can find the entry because YamlDotNet compares scalar nodes by
    /// content, not by reference.
    /// </summary>
    private static bool IsOfType(YamlMappingNode map, string type) =>
        map.Children.TryGetValue(new YamlScalarNode("type"), out var node)
        && node is YamlScalarNode { Value: var name }
        && name == type;

    private static void CheckWindows(BuildContext context, string file, YamlMappingNode map)
    {
        if (!map.Children.TryGetValue(new YamlScalarNode("list"), out var node) || node is not YamlSequenceNode list)
            return;
        foreach (var entry in list.Children.OfType<YamlMappingNode>())
        {
            // Only a non-empty name missing from the templates gets past this test. With no
            // template "ui/shop", the entry {key: 3, value: ui/shop} is reported as window 3.
            if (
                !entry.Children.TryGetValue(new YamlScalarNode("value"), out var value)
                || value is not YamlScalarNode { Value: { Length: > 0 } template }
                || context.Templates.Contains(template)
            )
                continue;
            // The key serves the message alone, so an entry without a scalar key is still
            // reported, as "?".
            var key =
                entry.Children.TryGetValue(new YamlScalarNode("key"), out var k) && k is YamlScalarNode ks
                    ? ks.Value
                    : "?";
            context.Log.Error(
                context.Display(file),
                (int)value.Start.Line,
                $"the window {key} names '{template}', which this build did not make",
                Suggestions.Hint(template, context.Templates, "a window is a template: ui/<path> without .yaml")
            );
        }
    }
}
