using System.Numerics;
using Orvane.Engine;
using Orvane.M2;

namespace Orvane.Game.Board.Field;

/// <summary>
/// The board's cell layout in world space: the board is centred on its node and row 0 is the lowest. It converts
/// cells to world positions and back, lists the cells a dragged item overlaps, and lays the background tiles.
/// </summary>
public sealed class M2TileGrid : Component, IM2TileGrid
{
    /// <summary>The width of one grid cell; a board cell spans two of them.</summary>
    public float GridCellWidth { get; set; } = 0.5f;

    /// <summary>The rule that lays the background tiles; none lays no tiles.</summary>
    public M2TilingRule? TilingRule { get; set; }

    [NotCopied]
    private M2Tilemap? _tilemap;

    [NotCopied]
    private float _cellSize = 1f;

    public int Width { get; private set; } = 6;

    public int Height { get; private set; } = 6;

    public M2Tilemap? Tilemap => _tilemap is { IsDestroyed: false } tilemap ? tilemap : null;

    /// <summary>The size of one board cell in the grid's own units.</summary>
    public float CellSize => _cellSize;

    public void Init(int width, int height) => Init(width, height, Vector3.Zero);

    public void Init(int width, int height, Vector3 position)
    {
        _tilemap ??= Node.GetComponentInChildren<M2Tilemap>(includeInactive: true);
        Width = width;
        Height = height;
        _cellSize = GridCellWidth * 2;
        Node.LocalPosition = position;
        GenerateTilemap();
    }

    public Vector3 GetCellSize()
    {
        var s = GetLocalScaleFromParent(Node);
        var c = MathF.Max(_cellSize, 0);
        return new Vector3(s.X * c, s.Y * c, 0);
    }

    /// <summary>The local scale, times the parent's local scale when there is a parent (one level only).</summary>
    public static Vector3 GetLocalScaleFromParent(Node transform) =>
        transform.Parent is { } parent ? transform.LocalScale * parent.LocalScale : transform.LocalScale;

    public Vector3 GridPosToUIPos(M2Pos pos)
    {
        if (TilingRule is { } rule && Tilemap is { } tilemap)
            return tilemap.GetCellCenterWorld(rule.GridPosToTilemapPos(this, pos)) with { Z = 0 };
        var p = Node.Position;
        var c = GetCellSize();
        var x = p.X + c.X * pos.x + c.X / 2 - c.X / 2 * Width;
        var y = p.Y - c.Y * (Height - 1 - pos.y) - c.Y / 2 + c.Y / 2 * Height;
        return new Vector3(x, y, 0);
    }

    public M2Pos UIPosToGridPos(Vector3 worldPoint)
    {
        var c = GetCellSize();
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var m = GridPosToUIPos(new M2Pos(x, y));
            if (
                m.X - c.X / 2 <= worldPoint.X
                && worldPoint.X < m.X - c.X / 2 + c.X
                && m.Y - c.Y / 2 <= worldPoint.Y
                && worldPoint.Y < m.Y - c.Y / 2 + c.Y
            )
                return new M2Pos(x, y);
        }
        return M2Pos.None;
    }

    public IReadOnlyList<M2Pos> GetOverlaps(Vector3 worldPoint)
    {
        var c = GetCellSize();
        var overlaps = new List<M2Pos>();
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var m = GridPosToUIPos(new M2Pos(x, y));
            if (
                m.X - c.X / 2 < worldPoint.X + c.X / 2
                && worldPoint.X - c.X / 2 < m.X + c.X / 2
                && m.Y - c.Y / 2 < worldPoint.Y + c.Y / 2
                && worldPoint.Y - c.Y / 2 < m.Y + c.Y / 2
            )
                overlaps.Add(new M2Pos(x, y));
        }
        return overlaps;
    }

    /// <summary>Lays the background: a tilemap child (made when missing) filled by the tiling rule.</summary>
    public void GenerateTilemap()
    {
        if (TilingRule is not { } rule)
            return;
        if (Tilemap is null)
        {
            var node = new Node("tilemap");
            node.SetParent(Node, keepWorldPosition: true);
            node.Layer = Node.Layer;
            _tilemap = node.AddComponent<M2Tilemap>();
        }
        var tilemap = Tilemap!;
        tilemap.CellWidth = GridCellWidth;
        tilemap.Node.LocalPosition = Vector3.Zero;
        rule.GenerateTilemap(tilemap, this);
        _cellSize = GridCellWidth * 2;
    }
}
