using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Field;

/// <summary>Something that hears the phases of a board drag.</summary>
public interface IM2DragDropListener;

/// <summary>Told when a board drag begins.</summary>
public interface IM2BeginDragListener : IM2DragDropListener
{
    void OnM2BeginDrag(M2DragContext context);
}

/// <summary>Told at each move of a board drag.</summary>
public interface IM2DragListener : IM2DragDropListener
{
    void OnM2Drag(M2DragContext context);
}

/// <summary>Told when a board drag ends.</summary>
public interface IM2EndDragListener : IM2DragDropListener
{
    void OnM2EndDrag(M2DragContext context);
}

/// <summary>Hears every phase of a board drag.</summary>
public interface IM2FullDragListener : IM2BeginDragListener, IM2DragListener, IM2EndDragListener;

/// <summary>The drag listeners in the order they were added, each once; each phase goes to those that hear it.</summary>
public sealed class M2DragDropListenerComposite : IM2FullDragListener, IDisposable
{
    private readonly List<IM2DragDropListener> _listeners = [];

    public void AddListener(IM2DragDropListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    public void OnM2BeginDrag(M2DragContext context)
    {
        foreach (var listener in _listeners.ToArray())
            (listener as IM2BeginDragListener)?.OnM2BeginDrag(context);
    }

    public void OnM2Drag(M2DragContext context)
    {
        foreach (var listener in _listeners.ToArray())
            (listener as IM2DragListener)?.OnM2Drag(context);
    }

    public void OnM2EndDrag(M2DragContext context)
    {
        foreach (var listener in _listeners.ToArray())
            (listener as IM2EndDragListener)?.OnM2EndDrag(context);
    }

    public void Dispose() => _listeners.Clear();
}

/// <summary>Holds the popup queue while an item is dragged, so no popup opens under the player's finger.</summary>
public sealed class UISchedulerHolderDragAndDropListener(Orvane.UIKit.Popups.UIScheduler scheduler)
    : IM2BeginDragListener,
        IM2EndDragListener
{
    public void OnM2BeginDrag(M2DragContext context) => scheduler.Hold = true;

    public void OnM2EndDrag(M2DragContext context) => scheduler.Hold = false;
}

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

    /// <summary>The dragged view eases towards the pointer, lifted a little so the finger does not hide it.</summary>
    protected override void OnUpdate()
    {
        if (Target is not M2ItemViewModel { ViewObject: { IsDestroyed: false } view })
            return;
        var goal = _dragPosition with { Z = view.Position.Z };
        var t = 1f - MathF.Pow(1f - FollowFactor, (World?.Time.DeltaTime ?? 0f) * 60f);
        view.Position = Vector3.Lerp(view.Position, goal, t);
    }

    protected override void OnDestroyed() => _listeners.Dispose();
}
