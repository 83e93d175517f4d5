using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Field;
using Orvane.M2;

namespace Orvane.Game.Board.Screen;

/// <summary>A board put together: its engine, its field's view, its drag, its animator and its drop highlights.</summary>
public sealed record BuiltBoard(
    M2E Engine,
    M2FieldView View,
    M2DragAndDrop Drag,
    M2MainAnimator Animator,
    M2DropTargetHighlightController DropHighlight,
    M2BoosterTargetHighlightController? BoosterHighlight
);
