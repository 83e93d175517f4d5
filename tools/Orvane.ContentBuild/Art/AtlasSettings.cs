using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Art;

/// <summary>
/// A folder's sprites.yaml: the raster scale of its atlas, the pages its sprites are packed on, and the settings of
/// single sprites.
/// </summary>
public sealed class AtlasSettings
{
    public const string FileName = "sprites.yaml";
    public const float DefaultScale = 2f;

    /// <summary>Texture pixels for each SVG unit; 2 keeps sprites sharp on dense displays.</summary>
    public float Scale { get; private init; } = DefaultScale;

    /// <summary>
    /// The named set of pages the folder's sprites are packed on, apart from the rest of their atlas; empty for the
    /// atlas's own pages. Art drawn on different screens kept on different pages lets a screen hold only what it draws.
    /// </summary>
    public string Page { get; private init; } = "";

    public IReadOnlyDictionary<string, SpriteSettings> Sprites { get; private init; } =
        new Dictionary<string, SpriteSettings>();

    public SpriteSettings For(string sprite) => Sprites.GetValueOrDefault(sprite, SpriteSettings.Default);

    /// <summary>The page set a sprite is packed on: its own setting, else its folder's.</summary>
    public string PageOf(string sprite) => For(sprite).Page ?? Page;

    public static AtlasSettings Load(string path, string display)
    {
        if (!File.Exists(path))
            return new AtlasSettings();
        var yaml = new YamlStream();
        using (var reader = File.OpenText(path))
            yaml.Load(reader);
        if (yaml.Documents.Count == 0)
            return new AtlasSettings();
        var root = Map(yaml.Documents[0].RootNode, display);
        var scale = DefaultScale;
        var page = "";
        var sprites = new Dictionary<string, SpriteSettings>(StringComparer.Ordinal);
        foreach (var (key, value) in root.Children)
        {
            switch (Key(key))
            {
                case "scale":
                    scale = Number(value, display);
                    break;
                case "page":
                    page = PageName(value, display);
                    break;
                case "sprites":
                    foreach (var (name, settings) in Map(value, display).Children)
                        sprites[Key(name)] = Sprite(settings, display);
                    break;
                default:
                    throw Unknown(key, display, "scale, page, sprites");
            }
        }
        return new AtlasSettings
        {
            Scale = scale,
            Page = page,
            Sprites = sprites,
        };
    }

    private static SpriteSettings Sprite(YamlNode node, string display)
    {
        var border = Border.None;
        var pivot = (X: 0.5f, Y: 0.5f);
        string? page = null;
        foreach (var (key, value) in Map(node, display).Children)
        {
            switch (Key(key))
            {
                case "border":
                    border = ReadBorder(value, display);
                    break;
                case "pivot":
                    var p = Numbers(value, display, 2);
                    pivot = (p[0], p[1]);
                    break;
                case "page":
                    page = PageName(value, display);
                    break;
                default:
                    throw Unknown(key, display, "border, pivot, page");
            }
        }
        return new SpriteSettings(border, pivot.X, pivot.Y, (int)node.Start.Line, page);
    }

    private static Border ReadBorder(YamlNode node, string display)
    {
        if (node is YamlScalarNode)
        {
            var all = Number(node, display);
            return new Border(all, all, all, all);
        }
        var b = Numbers(node, display, 4);
        return new Border(b[0], b[1], b[2], b[3]);
    }

    // A page set's name becomes part of its page files' names, so it is kept to lower-case letters, digits and '_'; an
    // empty one names the atlas's own pages.
    private static string PageName(YamlNode node, string display) =>
        node is YamlScalarNode { Value: { } name }
        && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')
            ? name
            : throw new ContentException(
                display,
                (int)node.Start.Line,
                "a page set's name is lower-case letters, digits and '_'",
                "an empty name packs the sprites on their atlas's own pages"
            );

    private static YamlMappingNode Map(YamlNode node, string display) =>
        node as YamlMappingNode ?? throw new ContentException(display, (int)node.Start.Line, "expected a map here");

    private static string Key(YamlNode node) => ((YamlScalarNode)node).Value ?? "";

    private static float Number(YamlNode node, string display) =>
        node is YamlScalarNode { Value: { } text }
        && float.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var value)
        && value >= 0
            ? value
            : throw new ContentException(display, (int)node.Start.Line, "expected a number that is not negative");

    private static float[] Numbers(YamlNode node, string display, int count)
    {
        if (node is not YamlSequenceNode list || list.Children.Count != count)
            throw new ContentException(display, (int)node.Start.Line, $"expected a list of {count} numbers");
        return list.Children.Select(n => Number(n, display)).ToArray();
    }

    private static ContentException Unknown(YamlNode key, string display, string known) =>
        new(display, (int)key.Start.Line, $"unknown field '{Key(key)}'", $"known fields are {known}");
}
