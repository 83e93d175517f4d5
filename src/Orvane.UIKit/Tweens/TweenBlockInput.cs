using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Fixes how long a window's autostart scenario keeps UI input off, whatever the animation's length.</summary>
public sealed class TweenBlockInput : Component
{
    public float InputUnlockTime;
}
