using System.Numerics;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board's drag area: carries one dragged item view and reports the cells it overlaps.</summary>
public interface IM2DragAndDrop
{
    IM2ItemViewModel? Target { get; }

    M2Pos StartDragPos { get; }

    M2DragContext BeginDrag(IM2ItemViewModel view, M2Pos startCell, Vector3 screenPoint, EnumM2FieldLayer layer);

    M2DragContext Drag(Vector3 worldPoint, Vector3 screenPoint);

    /// <summary>Ends the drag: clears <see cref="Target"/> and gives the final context.</summary>
    M2DragContext EndDrag(Vector3 worldPoint, Vector3 screenPoint);
}
