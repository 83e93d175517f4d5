/*
 * Emits one textured quad into the batch Draw has already opened for its page, and records how
 * large the page was drawn. RefineSharpenedPages reads that density after the walk to choose the
 * page's level, and the frame's highest sets the detail of pages loaded ahead next frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

public sealed partial class DesktopRenderer
{
    // A quad whose corners sample their own page points: the shape of a radial fill's wedges.
    private void MappedQuad(in QuadMapping mapping, in DrawCommand command, Camera camera, ResidentPage page)
    {
        QuadCount++;
        var tint = command.Tint;
        Rlgl.Color4ub(Byte(tint.R), Byte(tint.G), Byte(tint.B), Byte(tint.A));
        var tl = camera.WorldToScreen(new Vector3(command.TopLeft, 0));
        var bl = camera.WorldToScreen(new Vector3(command.BottomLeft, 0));
        var br = camera.WorldToScreen(new Vector3(command.BottomRight, 0));
        var tr = camera.WorldToScreen(new Vector3(command.TopRight, 0));
        MappedVertex(tl, mapping.TopLeft, page);
        MappedVertex(bl, mapping.BottomLeft, page);
        MappedVertex(br, mapping.BottomRight, page);
        MappedVertex(tr, mapping.TopRight, page);
        // The left edge and one diagonal stand for the whole quad, the more shrunken deciding.
        var density = MathF.Min(
            Stretch(bl, tl, mapping.BottomLeft, mapping.TopLeft),
            Stretch(bl, tr, mapping.BottomLeft, mapping.TopRight)
        );
        // Infinite when both edges have no length on the page; stored, it would ask for the finest
        // level.
        if (float.IsFinite(density) && density > page.DrawnDensity)
            page.DrawnDensity = density;
        if (float.IsFinite(density) && density > _frameDensity)
            _frameDensity = density;
    }

    private static void MappedVertex(Vector2 screen, Vector2 pagePoint, ResidentPage page)
    {
        // Divides by the shipped size, so texel 512 of 1024 gives 0.5 at whatever level is held.
        Rlgl.TexCoord2f(pagePoint.X / page.Width, pagePoint.Y / page.Height);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    // Screen pixels per page texel along one edge; an edge of no length on the page tells nothing.
    private float Stretch(Vector2 screenA, Vector2 screenB, Vector2 pageA, Vector2 pageB)
    {
        var onPage = Vector2.Distance(pageA, pageB);
        return onPage > 0 ? Vector2.Distance(screenA, screenB) / onPage * _pixelScale : float.PositiveInfinity;
    }
}
