using Orvane.Engine;

namespace Orvane.Game.Tests.UIComponents;

/// <summary>
/// Finds the texts of a window or panel that a player would see cut: drawn out of their own box, or over the border
/// of the panel they stand on.
/// </summary>
public static class TextFit
{
    /// <summary>
    /// Every shown text under <paramref name="panel"/> whose letters leave its box, or come nearer than
    /// <paramref name="border"/> canvas units to the panel's edge; empty when all fit.
    /// </summary>
    public static List<string> Overflows(Node panel, float border = 12)
    {
        var bounds = panel.GetComponent<RectTransform>()!.WorldRect;
        var found = new List<string>();
        foreach (var text in panel.GetComponentsInChildren<Text>())
        {
            if (!text.Node.ActiveInHierarchy || text.Alpha <= 0 || string.IsNullOrWhiteSpace(text.PlainText))
                continue;
            var box = text.Rect.Rect;
            if (box.Width <= 0 || box.Height <= 0)
                continue;
            if (Drawn(text) is not { } drawn)
                continue;
            var slack = text.RenderedSize * 0.15f;
            var name = $"{text.Node.Name} \"{text.PlainText}\"";
            if (
                drawn.X < box.X - slack
                || drawn.XMax > box.XMax + slack
                || drawn.Y < box.Y - slack
                || drawn.YMax > box.YMax + slack
            )
                found.Add(name + " runs out of its box");
            var onScreen = InWorld(text, drawn);
            var scale = text.Rect.WorldRect.Width / box.Width;
            var inside = bounds.Inflate(-border * scale, -border * scale, -border * scale, -border * scale);
            if (
                onScreen.X < inside.X
                || onScreen.XMax > inside.XMax
                || onScreen.Y < inside.Y
                || onScreen.YMax > inside.YMax
            )
                found.Add(name + " runs over the panel's border");
        }
        return found;
    }

    /// <summary>Where the letters of a text are drawn, in world space; null for a text with none.</summary>
    public static Rect? DrawnInWorld(Text text) => Drawn(text) is { } drawn ? InWorld(text, drawn) : null;

    private static Rect InWorld(Text text, Rect drawn)
    {
        var box = text.Rect.Rect;
        var world = text.Rect.WorldRect;
        var scale = world.Width / box.Width;
        return new Rect(
            world.X + (drawn.X - box.X) * scale,
            world.Y + (drawn.Y - box.Y) * scale,
            drawn.Width * scale,
            drawn.Height * scale
        );
    }

    // The letters' extent in the text's own space, from the first line's caps to the last line's descenders.
    private static Rect? Drawn(Text text)
    {
        Rect? all = null;
        foreach (var glyph in text.Glyphs)
        {
            if (glyph.Local.Width <= 0 || glyph.Local.Height <= 0)
                continue;
            all = all is { } a
                ? Rect.FromMinMax(
                    System.Numerics.Vector2.Min(a.Min, glyph.Local.Min),
                    System.Numerics.Vector2.Max(a.Max, glyph.Local.Max)
                )
                : glyph.Local;
        }
        return all;
    }
}
