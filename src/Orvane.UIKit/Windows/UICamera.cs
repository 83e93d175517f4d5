using Orvane.Engine;

namespace Orvane.UIKit.Windows;

/// <summary>The UI camera of the root: the world's one orthographic camera, through which every window canvas renders.</summary>
public sealed class UICamera : Component
{
    public Camera? Camera => World?.Camera;
}
