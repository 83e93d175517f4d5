/*
 * Fits a panel to the safe area by turning a pixel rectangle into anchors, given as fractions of
 * the screen. Refresh runs on creation and on each update, but applies only a rectangle that
 * differs from the last one accepted. Subclasses change the outcome through Adjust, which works in
 * pixels with y up, before the division by the screen size.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Layout;

/// <summary>Keeps a panel inside the part of the window free of notches, by axis; the engine's window is the screen.</summary>
[Requires(typeof(RectTransform))]
public class UISafeArea : Component
{
    public bool conform_x_axis = true;
    public bool conform_y_axis = true;

    [NotCopied]
    private Rect _last;

    protected override void OnCreated() => Refresh();

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        var safe = GetSafeArea();
        if (safe != _last)
            ApplySafeArea(safe);
    }

    /// <summary>The window's safe area in pixels, y up from the bottom edge.</summary>
    public Rect GetSafeArea()
    {
        // The default rectangle equals the initial _last, so nothing is applied before there is a
        // camera.
        if (World?.Camera is not { } camera)
            return default;
        var screen = camera.ScreenSize;
        var safe = camera.SafeArea ?? new Rect(0, 0, screen.X, screen.Y);
        // Flips y: on a 1920 high screen, a safe area from 100 to 1900 down from the top gets y =
        // 20 and keeps its height of 1800.
        return new Rect(safe.X, screen.Y - safe.YMax, safe.Width, safe.Height);
    }

    public static bool IsValidRect(Rect r) =>
        !float.IsNaN(r.X) && !float.IsNaN(r.Y) && !float.IsNaN(r.Width) && !float.IsNaN(r.Height);

    public void ApplySafeArea(Rect rect)
    {
        if (!IsValidRect(rect) || World?.Camera is not { } camera)
            return;
        // Stored before Adjust, because Refresh compares it with the unadjusted area.
        _last = rect;
        var screen = camera.ScreenSize;
        rect = Adjust(rect, screen);
        Node.GetComponent<RectTransform>()!
            .SetAnchors(
                new Vector2(rect.X / screen.X, rect.Y / screen.Y),
                new Vector2((rect.X + rect.Width) / screen.X, (rect.Y + rect.Height) / screen.Y)
            );
    }

    protected virtual Rect Adjust(Rect r, Vector2 screen)
    {
        if (!conform_x_axis)
            r = new Rect(0, r.Y, screen.X, r.Height);
        if (!conform_y_axis)
            r = new Rect(r.X, 0, r.Width, screen.Y);
        return r;
    }
}

/// <summary>Keeps a panel inside the safe area, side by side.</summary>
public sealed class UIPerSideSafeArea : UISafeArea
{
    public bool _conformLeftSide = true;
    public bool _conformRightSide = true;
    public bool _conformUpSide = true;
    public bool _conformBottomSide = true;

    protected override Rect Adjust(Rect r, Vector2 screen)
    {
        float x = r.X,
            y = r.Y,
            w = r.Width,
            h = r.Height;
        if (!_conformLeftSide)
        {
            // Widening before x is cleared keeps the right edge in place: x 40 and width 1000
            // become 0 and 1040. The bottom side does the same with y and h.
            w += x;
            x = 0;
        }
        if (!_conformRightSide)
            w = screen.X - x;
        if (!_conformUpSide)
            h = screen.Y - y;
        if (!_conformBottomSide)
        {
            h += y;
            y = 0;
        }
        return new Rect(x, y, w, h);
    }
}
