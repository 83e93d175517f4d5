using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Story.Location;

/// <summary>
/// A developer's readout of the location camera: in developer mode it refits the focus every frame, so bounds and
/// padding edited while the game runs take effect at once, and mirrors the view's size for inspection.
/// </summary>
public sealed class LocationFocusDebug : Component
{
    public LocationFocus? _focus;

    [NotCopied]
    private Vector2 _size;

    public Vector2 Size => _size;

    protected override void OnLateUpdate()
    {
        if (!Shell.DeveloperMode.Enabled || LocationFocus.ManualControl || _focus is not { IsDestroyed: false } focus)
            return;
        focus.ForceUpdate();
        _size = focus.Size;
    }
}
