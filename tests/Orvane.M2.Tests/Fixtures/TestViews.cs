/*
 * Gives the board a view layer without graphics: cells are unit squares, a screen point is also a
 * world point, and views are plain flags. The field view holds one view per layer and cell and
 * remembers the selection. The drag area remembers the view and start cell of the current drag and
 * asks the tile grid which cells lie under the point, which is how a pointer position becomes a
 * drop target.
 */
using System.Numerics;
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>A cell view that exists until the test destroys it.</summary>
public sealed class TestView : IM2ItemViewModel
{
    public bool HasView { get; set; } = true;

    public bool ShowProgress { get; set; }

    public bool IsMoving { get; set; }

    public void Reset() { }

    /// <summary>
    /// Release clears the flag, and the object stays in the field view until NewItem puts another
    /// in its place.
    /// </summary>
    public void Release() => HasView = false;
}

/// <summary>Cells of size 1 centred on whole world coordinates.</summary>
public sealed class TestTileGrid(int width, int height) : IM2TileGrid
{
    /// <summary>
    /// Adding a half before rounding down gives the cell whose centre is nearest: 1.4 becomes 1,
    /// 1.5 becomes 2 and -0.5 becomes 0. On a field 4 wide, 3.5 becomes 4 and yields None.
    /// </summary>
    public M2Pos UIPosToGridPos(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X + 0.5f);
        var y = (int)MathF.Floor(p.Y + 0.5f);
        return x >= 0 && y >= 0 && x < width && y < height ? new M2Pos(x, y) : M2Pos.None;
    }

    public Vector3 GridPosToUIPos(M2Pos pos) => new(pos.x, pos.y, 0);

    public Vector3 GetCellSize() => new(1, 1, 0);

    /// <summary>
    /// Lists the cells that a unit square centred on the point would overlap, row by row. The limit
    /// is strict: point (1, 0) gives one cell, (0.5, 0) gives (0,0) and (1,0), and (0.5, 0.5) gives
    /// four. A point a full cell or more outside gives an empty list.
    /// </summary>
    public IReadOnlyList<M2Pos> GetOverlaps(Vector3 p)
    {
        var cells = new List<M2Pos>();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            if (MathF.Abs(x - p.X) < 1 && MathF.Abs(y - p.Y) < 1)
                cells.Add(new M2Pos(x, y));
        return cells;
    }
}

/// <summary>A field view with one view per cell and a selection.</summary>
public sealed class TestFieldView : IM2FieldView
{
    private readonly Dictionary<(EnumM2FieldLayer, M2Pos), TestView> _views = [];

    public TestFieldView(ConfM2Field conf)
    {
        Conf = conf;
        TileGrid = new TestTileGrid(conf.width, conf.height);
        // Layers missing from the mask list get no views, so IsValid is false and At returns null
        // for them, as for cells outside the field.
        foreach (var layer in conf.layers_masks)
            for (var x = 0; x < conf.width; x++)
            for (var y = 0; y < conf.height; y++)
                _views[(layer, new M2Pos(x, y))] = new TestView();
    }

    public ConfM2Field Conf { get; }

    public IM2TileGrid TileGrid { get; }

    public M2Pos SelectedPos { get; private set; } = M2Pos.None;

    public object? Selection => null;

    public int Syncs { get; private set; }

    public bool Disposed { get; private set; }

    public bool IsValid(EnumM2FieldLayer layer, M2Pos pos) => _views.ContainsKey((layer, pos));

    public IM2ItemViewModel? At(EnumM2FieldLayer layer, M2Pos pos) => _views.GetValueOrDefault((layer, pos));

    /// <summary>
    /// Throws for a cell outside the field, unlike At, which returns null.
    /// </summary>
    public TestView ViewAt(int x, int y) => _views[(EnumM2FieldLayer.Items, new M2Pos(x, y))];

    public bool IsSelected(M2Pos pos) => SelectedPos == pos;

    public void Select(M2Pos pos) => SelectedPos = pos;

    public void Deselect() => SelectedPos = M2Pos.None;

    public void SetToLayer(IM2ItemViewModel view, EnumM2FieldLayer layer) { }

    /// <summary>
    /// Stores a fresh view for the cell, so a view a test fetched earlier no longer belongs to it.
    /// </summary>
    public IM2ItemViewModel? NewItem(EnumM2FieldLayer layer, IM2Item item, M2Pos pos) =>
        _views[(layer, pos)] = new TestView();

    /// <summary>
    /// Counts the call and copies nothing from the item into the view.
    /// </summary>
    public void SyncItemViewModel(IM2ItemViewModel view, IM2Item item, M2Pos pos) => Syncs++;

    public void Dispose() => Disposed = true;
}

/// <summary>A drag area that reports the cells the tile grid says the point overlaps.</summary>
public sealed class TestDragAndDrop(IM2TileGrid grid) : IM2DragAndDrop
{
    private EnumM2FieldLayer _layer;

    public IM2ItemViewModel? Target { get; private set; }

    public M2Pos StartDragPos { get; private set; } = M2Pos.None;

    /// <summary>
    /// Takes the screen point as the world point too, which agrees with TestCamera.
    /// </summary>
    public M2DragContext BeginDrag(IM2ItemViewModel view, M2Pos startCell, Vector3 screenPoint, EnumM2FieldLayer layer)
    {
        Target = view;
        StartDragPos = startCell;
        _layer = layer;
        return Context(screenPoint, screenPoint);
    }

    public M2DragContext Drag(Vector3 worldPoint, Vector3 screenPoint) => Context(worldPoint, screenPoint);

    public M2DragContext EndDrag(Vector3 worldPoint, Vector3 screenPoint)
    {
        // The context must be built before Target is cleared, because it carries the view that was
        // dragged. StartDragPos keeps its value after the drag.
        var context = Context(worldPoint, screenPoint);
        Target = null;
        return context;
    }

    private M2DragContext Context(Vector3 world, Vector3 screen) =>
        new(_layer, Target, StartDragPos, world, screen, grid.GetOverlaps(world));
}

/// <summary>Screen pixels are world units.</summary>
public sealed class TestCamera : IM2Camera
{
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => screenPoint;
}
