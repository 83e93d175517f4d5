/*
 * Builds one atlas from each folder directly under the art source, with all folders nested in it.
 * Run loads the shared palette first, since without it nothing can be painted, then hands each top
 * folder to BuildAtlas. That gathers the bitmaps DrawFolder makes folder by folder, has
 * AtlasWriter pack and write them, and adds the resulting sprites to the context. Loading, drawing
 * and writing each go through context.Guard with the path they concern.
 */
using Orvane.ContentBuild.Diagnostics;
using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>Turns content/art into atlases: each SVG painted with the palette, drawn at its folder's scale and packed onto pages, one atlas for each top folder.</summary>
public sealed class AtlasStep : IContentStep
{
    public const int PageSize = 2048;

    /// <summary>
    /// The clear room around every sprite. Pages are drawn through mipmaps, which halve it at each level, so it is
    /// wide enough that a sprite drawn at a quarter of its size still samples clear page beside it rather than the
    /// repeated edge of the sprite next to it, which would show as a thin line along its side.
    /// </summary>
    public const int Padding = 8;

    public string Name => "art";

    public void Run(BuildContext context)
    {
        var art = context.Source("art");
        if (!Directory.Exists(art))
            return;
        var palettePath = Path.Combine(art, "palette.yaml");
        // Assigned inside the guarded call, so null afterwards means the load did not finish; the
        // step then stops before it asks for an output folder.
        Palette? palette = null;
        context.Guard(palettePath, () => palette = Palette.Load(palettePath, context.Display(palettePath)));
        if (palette is null)
            return;
        var output = context.FreshOutput("atlases");
        // Only subfolders are walked, so an SVG lying directly in the art folder is not drawn. The
        // file system promises no order, hence the ordinal sort.
        foreach (var atlasFolder in Directory.GetDirectories(art).Order(StringComparer.Ordinal))
            BuildAtlas(context, palette, art, atlasFolder, output);
    }

    private static void BuildAtlas(BuildContext context, Palette palette, string art, string atlasFolder, string output)
    {
        var atlas = Path.GetFileName(atlasFolder);
        var sprites = new List<RasterSprite>();
        foreach (var folder in FoldersWithin(atlasFolder))
            sprites.AddRange(DrawFolder(context, palette, art, folder));
        if (sprites.Count == 0)
            return;
        // The bitmaps must outlive the write, which reads them, and are freed here even when it
        // throws.
        try
        {
            context.Guard(atlasFolder, () =>
            {
                var packer = new ShelfPacker(PageSize, Padding);
                var written = AtlasWriter.Write(output, atlas, sprites, packer, context.Display(atlasFolder));
                foreach (var sprite in written)
                    context.Sprites.Add(sprite);
            });
        }
        finally
        {
            foreach (var sprite in sprites)
                sprite.Bitmap.Dispose();
        }
    }

    /// <summary>
    /// The search returns only descendants, so the root is added by hand for the drawings lying
    /// directly in it.
    /// </summary>
    private static IEnumerable<string> FoldersWithin(string root) =>
        new[] { root }
            .Concat(Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal);

    private static List<RasterSprite> DrawFolder(BuildContext context, Palette palette, string art, string folder)
    {
        var settingsPath = Path.Combine(folder, AtlasSettings.FileName);
        // These defaults stay in force if the load fails, and the drawings are still made.
        // Settings are not inherited: a nested folder without its own file gets the defaults, not
        // its parent's scale.
        var settings = new AtlasSettings();
        context.Guard(settingsPath, () => settings = AtlasSettings.Load(settingsPath, context.Display(settingsPath)));
        var files = Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal).ToList();
        CheckSettingsNameFiles(context, settingsPath, settings, files);
        var sprites = new List<RasterSprite>();
        foreach (var file in files)
            context.Guard(file, () => sprites.Add(Draw(context, palette, art, file, settings)));
        return sprites;
    }

    private static RasterSprite Draw(
        BuildContext context,
        Palette palette,
        string art,
        string file,
        AtlasSettings settings
    )
    {
        var display = context.Display(file);
        // The path below the art folder without its extension, with forward slashes on every
        // system: ui/icons/coin.svg becomes "ui/icons/coin".
        var id = Path.ChangeExtension(Path.GetRelativePath(art, file), null).Replace('\\', '/');
        var text = palette.Apply(File.ReadAllText(file), display);
        var sprite = settings.For(Path.GetFileNameWithoutExtension(file));
        var bitmap = SvgRasterizer.Render(text, settings.Scale, display);
        // Scaled to pixels before it is compared with the bitmap: at scale 2, left and right
        // borders of 12 take 48 pixels, too many for a bitmap 40 wide. Borders that exactly fill
        // the sprite pass.
        var border = sprite.Border.Scaled(settings.Scale);
        if (border.Left + border.Right > bitmap.Width || border.Bottom + border.Top > bitmap.Height)
            throw new ContentException(
                context.Display(Path.Combine(Path.GetDirectoryName(file)!, AtlasSettings.FileName)),
                sprite.Line,
                $"the border of '{id}' is wider than the sprite",
                "borders are in SVG units, like the drawing's viewBox"
            );
        var page = settings.PageOf(Path.GetFileNameWithoutExtension(file));
        return new RasterSprite(id, bitmap, settings.Scale, border, sprite.PivotX, sprite.PivotY, page);
    }

    /// <summary>
    /// Catches settings whose drawing was renamed or misspelled, which would otherwise go unused
    /// without notice. It logs instead of throwing, so every stray name is reported and drawing
    /// goes on. Names match by case: "Coin" does not find coin.svg.
    /// </summary>
    private static void CheckSettingsNameFiles(
        BuildContext context,
        string settingsPath,
        AtlasSettings settings,
        List<string> files
    )
    {
        var names = files.Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        foreach (var (name, sprite) in settings.Sprites)
            if (!names.Contains(name))
                context.Log.Error(
                    context.Display(settingsPath),
                    sprite.Line,
                    $"no drawing '{name}.svg' beside these settings",
                    names.Count > 0 ? $"drawings here: {string.Join(", ", names.Order())}" : null
                );
    }
}
