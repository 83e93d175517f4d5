using System.Numerics;

namespace Orvane.M2;

/// <summary>The mouse and keys as the board's debug clicks read them, in screen pixels.</summary>
public interface IM2DebugInput
{
    bool PrimaryPressedThisFrame { get; }

    Vector2 MousePosition { get; }

    bool SpawnModifierHeld { get; }

    bool DeleteModifierHeld { get; }
}
