using System.Numerics;

namespace Orvane.Engine.Desktop;

/// <summary>Hears the window's input reports as the window layer sends them, between two frames.</summary>
internal interface IDesktopInputListener
{
    /// <summary>
    /// The left mouse button went down (true) or up (false), with the pointer at <paramref name="at"/> in window
    /// points (null where the window layer does not say).
    /// </summary>
    void ButtonHeard(bool down, Vector2? at = null);

    /// <summary>A key, by the window layer's key code, went down (true) or up (false).</summary>
    void KeyHeard(int code, bool down);

    /// <summary>The wheel turned by this many lines (positive away from the player).</summary>
    void Scrolled(double lines);
}
