using System.Numerics;

namespace Orvane.Engine;

/// <summary>Fits its rectangle to the part of the window that is free of notches and rounded corners.</summary>
/// <remarks>The host sets <see cref="Camera.SafeArea"/>; a desktop window is safe everywhere.</remarks>
[Requires(typeof(RectTransform))]
public sealed class SafeArea : Component
{
    protected internal override void OnLateUpdate() => Apply();

    protected internal override void OnEnabled() => Apply();

    private void Apply()
    {
        if (World is not { } world)
            return;
        var camera = world.Camera;
        var screen = camera.ScreenSize;
        var safe = camera.SafeArea ?? new Rect(0, 0, screen.X, screen.Y);
        // Screen rectangles count y down; anchors count it up.
        var min = new Vector2(safe.X / screen.X, 1 - safe.YMax / screen.Y);
        var max = new Vector2(safe.XMax / screen.X, 1 - safe.Y / screen.Y);
        var rect = Node.GetComponent<RectTransform>()!;
        if (rect.AnchorMin != min || rect.AnchorMax != max)
            rect.SetAnchors(min, max);
        if (rect.SizeDelta != Vector2.Zero)
            rect.SizeDelta = Vector2.Zero;
        if (rect.AnchoredPosition != Vector2.Zero)
            rect.AnchoredPosition = Vector2.Zero;
    }
}
