using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Field;

/// <summary>The drag area: carries the dragged item's view, finds the cells it overlaps and tells the listeners.</summary>
public sealed class M2DragAndDrop : Component, IM2DragAndDrop
{
    private const float FollowFactor = 0.85f;
    private static readonly IReadOnlyList<M2Pos> NoOverlaps = [];
    private M2DragDropListenerComposite _listeners = new();
    private M2TileGrid? _tileGrid;
    private EnumM2FieldLayer _layer;
    private Vector3 _dragPosition;

    public IM2ItemViewModel? Target { get; private set; }

    public M2Pos StartDragPos { get; private set; } = M2Pos.None;

    public static M2DragAndDrop Create(Node boardRoot, M2TileGrid tileGrid)
    {
        var node = new Node("LayerDragArea");
        node.SetParent(boardRoot, keepWorldPosition: true);
        node.LocalPosition = Vector3.Zero;
        node.GetOrAddComponent<SortingGroup>().SortingLayer = "M2Drag";
        var area = node.GetOrAddComponent<M2DragAndDrop>();
        area.Setup(tileGrid);
        return area;
    }

    public void Setup(M2TileGrid tileGrid)
    {
        _tileGrid = tileGrid;
        _listeners = new M2DragDropListenerComposite();
    }

    public void AddListener(IM2DragDropListener listener) => _listeners.AddListener(listener);

    public M2DragContext BeginDrag(IM2ItemViewModel view, M2Pos startCell, Vector3 screenPoint, EnumM2FieldLayer layer)
    {
        if (_tileGrid is null || view is not M2ItemViewModel { ViewObject: { IsDestroyed: false } viewObject })
            return new M2DragContext(layer, view, startCell, Vector3.Zero, screenPoint, NoOverlaps);
        _dragPosition = _tileGrid.GridPosToUIPos(startCell);
        Target = view;
        StartDragPos = startCell;
        _layer = layer;
        viewObject.SetParent(Node, keepWorldPosition: true);
        var context = new M2DragContext(layer, view, startCell, _dragPosition, screenPoint, NoOverlaps);
        _listeners.OnM2BeginDrag(context);
        return context;
    }

    public M2DragContext Drag(Vector3 worldPoint, Vector3 screenPoint)
    {
        if (_tileGrid is null || Target is null)
            return new M2DragContext(_layer, Target, StartDragPos, worldPoint, screenPoint, NoOverlaps);
        _dragPosition = worldPoint;
        var context = new M2DragContext(
            _layer,
            Target,
            StartDragPos,
            worldPoint,
            screenPoint,
            _tileGrid.GetOverlaps(worldPoint)
        );
        _listeners.OnM2Drag(context);
        return context;
    }

    /// <summary>
    /// Ends a running drag and tells the end listeners, also when the dragged view has gone meanwhile: they hold
    /// things for the drag's duration and must always hear its end.
    /// </summary>
    public M2DragContext EndDrag(Vector3 worldPoint, Vector3 screenPoint)
    {
        var target = Target;
        if (_tileGrid is null || target is null)
            return new M2DragContext(_layer, target, StartDragPos, worldPoint, screenPoint, NoOverlaps);
        Target = null;
        var overlaps = target is M2ItemViewModel { HasView: true } ? _tileGrid.GetOverlaps(worldPoint) : NoOverlaps;
        var context = new M2DragContext(_layer, target, StartDragPos, worldPoint, screenPoint, overlaps);
        _listeners.OnM2EndDrag(context);
        return context;
    }

    /// <summary>
    /// The dragged view closes a fixed share of its distance to the pointer each frame (not each unit of time), so
    /// it trails the finger by the same number of frames at any frame rate.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_tileGrid is null || Target is not M2ItemViewModel { ViewObject: { IsDestroyed: false } view })
            return;
        var t = Math.Clamp(FollowFactor, 0f, 1f);
        var position = view.Position;
        view.Position = new Vector3(
            position.X + (_dragPosition.X - position.X) * t,
            position.Y + (_dragPosition.Y - position.Y) * t,
            position.Z
        );
    }

    protected override void OnDestroyed() => _listeners.Dispose();
}
