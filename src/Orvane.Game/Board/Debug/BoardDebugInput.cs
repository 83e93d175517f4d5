using System.Numerics;
using Orvane.Engine;
using Orvane.M2;

namespace Orvane.Game.Board.Debug;

/// <summary>The developer's board clicks: Shift or Space copies the clicked item, Ctrl deletes it.</summary>
public sealed class BoardDebugInput(InputSystem input) : IM2DebugInput
{
    public bool PrimaryPressedThisFrame => input.PointerDownThisFrame;

    public Vector2 MousePosition => input.PointerPosition;

    public bool SpawnModifierHeld => input.GetKey(Key.Shift) || input.GetKey(Key.Space);

    public bool DeleteModifierHeld => input.GetKey(Key.Control);
}
