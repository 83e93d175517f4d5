using Orvane.Engine;

namespace Orvane.UIKit.Windows;

/// <summary>The input event system of the UI root: the world's pointer routing, as the window manager sets it up.</summary>
public sealed class UIEventSystem : Component
{
    private float _dragThreshold = UI.EVENT_SYSTEM_DRAG_THRESHOLD;

    /// <summary>Pixels a press moves before it is a drag.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            _dragThreshold = value;
            if (World is { } world)
                world.Input.DragThreshold = value;
        }
    }

    protected override void OnEnabled() => World!.Input.DragThreshold = _dragThreshold;
}
