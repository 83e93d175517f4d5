using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.UIKit.Widgets.Small;

namespace Orvane.Game.Board.Cupboard;

/// <summary>The cupboard button as a drop target: a drag that ends with the pointer inside it stores the item.</summary>
public sealed class UIM2CupboardDragAndDropTarget : GUIDragAndDropTarget
{
    public Vector3 WorldCenter =>
        Node.GetComponent<RectTransform>() is { } rect ? new Vector3(rect.WorldRect.Center, 0) : Node.Position;

    /// <summary>True when the drag's pointer, a screen point, lies inside the button's rectangle.</summary>
    public bool IsDragOver(M2DragContext context, M2E board) =>
        Node.ActiveInHierarchy
        && World is { } world
        && IsDragOver(new Vector2(context.CurrentMousePos.X, context.CurrentMousePos.Y), world.Camera);
}
