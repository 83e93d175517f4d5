using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Story;

/// <summary>
/// The location's camera: this object's position is where the view looks and its x scale the zoom. The view moves
/// the location's scenery the other way, so the UI over it stays where it is.
/// </summary>
public sealed class LocationFocus : Component
{
    /// <summary>While set (a cutscene plays) the player's drag and zoom leave the camera alone.</summary>
    public static bool ManualControl;

    /// <summary>The scenery this camera looks at.</summary>
    public Node? View;

    private Vector3 _lastPosition = new(float.NaN);
    private float _lastScale = float.NaN;

    public event Action? OnUpdateCamera;

    protected override void OnLateUpdate() => Apply();

    /// <summary>Puts the scenery where the focus says; tells the markers when the view moved.</summary>
    public void Apply()
    {
        if (View is null)
            return;
        var position = Node.LocalPosition;
        var scale = Math.Max(0.01f, Node.LocalScale.X);
        if (position == _lastPosition && scale == _lastScale)
            return;
        _lastPosition = position;
        _lastScale = scale;
        View.LocalScale = new Vector3(1 / scale, 1 / scale, 1);
        View.LocalPosition = new Vector3(-position.X / scale, -position.Y / scale, View.LocalPosition.Z);
        OnUpdateCamera?.Invoke();
    }
}
