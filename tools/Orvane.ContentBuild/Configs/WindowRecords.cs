using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Reads the window records written beside their templates: <c>ui/shell/game_exit.window.yaml</c> is the record of
/// the template <c>ui/shell/game_exit.yaml</c>, which becomes its <c>prefab</c>. Its id is "@windows/game_exit",
/// the template's name, unless the file names its window with <c>window: NAME</c> ("@windows/NAME"); a file with
/// <c>records</c> describes several windows of one template, each entry named by its window.
/// </summary>
public static class WindowRecords
{
    public const string Suffix = ".window.yaml";
    public const string IdRoot = "windows";
    private const string WindowKey = "window";
    private const string PrefabKey = "prefab";

    /// <summary>Every window record file under <paramref name="ui"/>, in a stable order.</summary>
    public static IEnumerable<string> Files(string ui) =>
        Directory.Exists(ui)
            ? Directory.GetFiles(ui, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];

    /// <summary>The records of one window file, each with the template beside it as its prefab.</summary>
    public static IEnumerable<ConfigSource> Read(string ui, string file, string display)
    {
        var template = Path.GetRelativePath(ui, file).Replace('\\', '/')[..^Suffix.Length];
        var root = ConfigSources.Load(file, display);
        if (!File.Exists(Path.Combine(ui, template + ".yaml")))
            throw new ContentException(
                display,
                (int)root.Start.Line,
                $"a window record needs its template beside it, and ui/{template}.yaml is not there",
                $"name the record after its template: <template>{Suffix}"
            );
        var name = WindowName(root, display) ?? Path.GetFileName(template);
        return ConfigSources
            .Split(root, display, "@" + IdRoot + (IsMany(root) ? "" : "/" + name))
            .Select(source => source with { Body = WithTemplate(source.Body, template, display) })
            .ToList();
    }

    /// <summary>The path a record of the configuration folder with this id would have, so both kinds sort as one.</summary>
    public static string SortKey(string strid) => strid[1..] + ".yaml";

    private static bool IsMany(YamlMappingNode root) => root.Children.ContainsKey(Key("records"));

    private static string? WindowName(YamlMappingNode root, string display)
    {
        if (!root.Children.TryGetValue(Key(WindowKey), out var node))
            return null;
        var name = (node as YamlScalarNode)?.Value ?? "";
        if (
            IsMany(root)
            || name.Length == 0
            || name.StartsWith('@')
            || name.StartsWith(IdRoot + "/")
            || name.EndsWith('/')
        )
            throw new ContentException(
                display,
                (int)node.Start.Line,
                IsMany(root)
                    ? "a file of several windows names each by its entry, not with window"
                    : $"'{name}' is not a window name",
                "window: m2/cupboard makes the id @windows/m2/cupboard"
            );
        return name;
    }

    private static YamlMappingNode WithTemplate(YamlMappingNode body, string template, string display)
    {
        var own = new YamlMappingNode { { PrefabKey, template } };
        foreach (var (key, value) in body.Children)
        {
            if (key is YamlScalarNode { Value: PrefabKey })
                throw new ContentException(
                    display,
                    (int)key.Start.Line,
                    "a window record takes its template from its place, so it names no prefab",
                    $"this record's template is {template}"
                );
            if (key is not YamlScalarNode { Value: WindowKey })
                own.Add(key, value);
        }
        return own;
    }

    private static YamlScalarNode Key(string name) => new(name);
}
