using Orvane.Engine;

namespace Orvane.ContentBuild.Templates;

/// <summary>
/// Lists the texture pages a launch draws before the town is ready (the loading screen, the lobby and the town the
/// story opens in, then the live events' lobby icons) in <c>launch_pages.txt</c>, one content-relative file a line, so
/// the game can decode them on worker threads while it starts instead of when they are first drawn.
/// </summary>
public sealed class LaunchPagesStep : IContentStep
{
    public const string FileName = "launch_pages.txt";

    /// <summary>The screens a launch opens, in the order it opens them; a template a build lacks is passed over.</summary>
    public static readonly IReadOnlyList<string> LaunchScreens =
    [
        "ui/loading_window_screen",
        "lobby/main_menu",
        "story/harbour/location",
    ];

    /// <summary>
    /// A returning player's lobby shows an icon for each live event the calendar runs that day, made at run time from
    /// the event's own template: which ones is known only then, so every event's icon is listed after the screens.
    /// </summary>
    public const string EventIconSuffix = "/lobby_icon";

    public string Name => "launch pages";

    public void Run(BuildContext context)
    {
        var pages = PagesByAsset(context);
        var templates = Templates(context);
        var listed = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var icons = templates
            .Keys.Where(p => p.EndsWith(EventIconSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var screen in LaunchScreens.Concat(icons))
            Visit(screen, templates, pages, visited, page =>
            {
                if (seen.Add(page))
                    listed.Add(page);
            });
        File.WriteAllLines(context.Output(FileName), listed);
    }

    // Each sprite ("atlas/sprite") and font by name, with the page file it is drawn from.
    private static Dictionary<string, string> PagesByAsset(BuildContext context)
    {
        var pages = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Files(context, "*.atlas.json"))
        {
            using var stream = File.OpenRead(file);
            var atlas = AtlasData.Read(stream);
            foreach (var sprite in atlas.Sprites)
                if (sprite.Page >= 0 && sprite.Page < atlas.Pages.Count)
                    pages[atlas.Name + "/" + sprite.Name] = atlas.Pages[sprite.Page].File;
        }
        foreach (var file in Files(context, "*.font.json"))
        {
            using var stream = File.OpenRead(file);
            var font = FontData.Read(stream);
            pages[font.Name] = font.Page;
        }
        return pages;
    }

    private static Dictionary<string, CompiledTemplate> Templates(BuildContext context)
    {
        var templates = new Dictionary<string, CompiledTemplate>(StringComparer.Ordinal);
        foreach (var file in Files(context, "*.template.json"))
        {
            using var stream = File.OpenRead(file);
            var template = CompiledTemplate.Read(stream);
            templates[template.Path] = template;
        }
        return templates;
    }

    private static IEnumerable<string> Files(BuildContext context, string pattern) =>
        Directory.Exists(context.OutputRoot)
            ? Directory
                .EnumerateFiles(context.OutputRoot, pattern, SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
            : [];

    // Every text a template holds that names a sprite or font gives its page; one that names another template (a
    // screen's pieces made at run time) is followed into it.
    private static void Visit(
        string path,
        Dictionary<string, CompiledTemplate> templates,
        Dictionary<string, string> pages,
        HashSet<string> visited,
        Action<string> found
    )
    {
        if (!visited.Add(path) || !templates.TryGetValue(path, out var template))
            return;
        foreach (var text in Texts(template.Root))
        {
            var name = text.StartsWith('@') ? text[1..] : text;
            if (pages.TryGetValue(name, out var page))
                found(page);
            else if (templates.ContainsKey(name))
                Visit(name, templates, pages, visited, found);
        }
    }

    private static IEnumerable<string> Texts(TemplateNode node)
    {
        foreach (var component in node.Components)
        foreach (var (_, value) in component.Fields)
        foreach (var text in Texts(value))
            yield return text;
        // A part the screen starts hidden is drawn later, if at all.
        foreach (var child in node.Children.Where(c => c.Active))
        foreach (var text in Texts(child))
            yield return text;
    }

    private static IEnumerable<string> Texts(TemplateValue value)
    {
        if (value.Kind == TemplateValueKind.Scalar)
            yield return value.Text;
        foreach (var item in value.Items)
        foreach (var text in Texts(item))
            yield return text;
        foreach (var (_, entry) in value.Entries)
        foreach (var text in Texts(entry))
            yield return text;
    }
}
