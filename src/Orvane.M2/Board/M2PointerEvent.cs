using System.Numerics;

namespace Orvane.M2;

/// <summary>One pointer event of the board area: the pointer, where it is and where it went down, in screen pixels.</summary>
public readonly record struct M2PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition);
