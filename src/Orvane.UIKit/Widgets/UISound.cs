using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>A window's open and close sounds; the window animations play them.</summary>
public sealed class UISound : Component
{
    public SoundClip? open;
    public SoundClip? close;
}
