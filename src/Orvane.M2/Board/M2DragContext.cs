using System.Numerics;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>What a drag knows at a moment: the dragged view, its start cell, the pointer and the overlapped cells.</summary>
public readonly record struct M2DragContext(
    EnumM2FieldLayer Layer,
    IM2ItemViewModel? Target,
    M2Pos StartGridPos,
    Vector3 CurrentUIPos,
    Vector3 CurrentMousePos,
    IReadOnlyList<M2Pos> Overlaps
);
