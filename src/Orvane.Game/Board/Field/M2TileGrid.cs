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

/// <summary>How the board's cell centres are marked: one plain kind, or a chess pattern of two.</summary>
public enum EnumTileType
{
    Type3x3 = 0,
    TypeChess = 1,
}

/// <summary>
/// The board's tiling rule. The tilemap has (2w+1) by (2h+1) tiles: those with odd indices in both directions are cell
/// centres and show a cell indicator; the others are the rule's own tile, which draws the borders between cells.
/// </summary>
public sealed class M2TilingRule
{
    /// <summary>The neighbour kinds the rule's matching knows besides its own "this tile" (1) and "not this tile" (2).</summary>
    public static class Neighbor
    {
        public const int This = 1;
        public const int NotThis = 2;
        public const int Indicator3x3 = 3;
        public const int IndicatorChessBlack = 4;
        public const int IndicatorChessWhite = 5;
    }

    public M2TilingRule()
        : this("") { }

    public M2TilingRule(string ruleSprite) => RuleSprite = ruleSprite;

    public string CenterCellIndicator3x3 = "";
    public string CenterCellIndicatorChessBlack = "";
    public string CenterCellIndicatorChessWhite = "";
    public EnumTileType CellType;

    /// <summary>The sprite of the rule's own tile; empty draws nothing between the cells.</summary>
    public string RuleSprite { get; }

    public static int GridSizeToTilemapSize(int n) => 2 * n + 1;

    /// <summary>Where a tilemap of size <paramref name="n"/> starts so that it is centred on the grid.</summary>
    public static int GetOffet(int n) => -(n / 2);

    public (int X, int Y, int Z) GridPosToTilemapPos(M2TileGrid grid, M2Pos cell) =>
        (2 * cell.x + 1 - grid.Width, 2 * cell.y + 1 - grid.Height, 0);

    public Vector3 GetTileAnchor() => Vector3.Zero;

    /// <summary>The tile for a tilemap index: a cell indicator at a cell centre, the rule's own tile elsewhere.</summary>
    public string EnsureTile((int I, int J) index, int z)
    {
        var (i, j) = index;
        if (i >= 1 && j >= 1 && i % 2 == 1 && j % 2 == 1)
            return CellType == EnumTileType.TypeChess
                ? ((i / 2 + j / 2) % 2 == 1 ? CenterCellIndicatorChessBlack : CenterCellIndicatorChessWhite)
                : CenterCellIndicator3x3;
        return RuleSprite;
    }

    /// <summary>Whether a neighbour code of a rule matches the tile standing there.</summary>
    public bool RuleMatch(int code, string tile) =>
        code switch
        {
            Neighbor.Indicator3x3 => tile == CenterCellIndicator3x3,
            Neighbor.IndicatorChessBlack => tile == CenterCellIndicatorChessBlack,
            Neighbor.IndicatorChessWhite => tile == CenterCellIndicatorChessWhite,
            Neighbor.This => tile == RuleSprite,
            Neighbor.NotThis => tile != RuleSprite,
            _ => true,
        };

    public void GenerateTilemap(M2Tilemap? tilemap, M2TileGrid? grid)
    {
        if (tilemap is null || grid is null)
            return;
        tilemap.ClearAllTiles();
        var columns = GridSizeToTilemapSize(grid.Width);
        var rows = GridSizeToTilemapSize(grid.Height);
        var ox = GetOffet(columns);
        var oy = GetOffet(rows);
        for (var j = 0; j < rows; j++)
        for (var i = 0; i < columns; i++)
            tilemap.SetTile((ox + i, oy + j, 0), EnsureTile((i, j), 0));
        tilemap.TileAnchor = GetTileAnchor();
        tilemap.RefreshAllTiles();
    }
}

/// <summary>
/// The board's background tiles: a sprite per tile on a square lattice of <see cref="CellWidth"/>. A cell indicator
/// covers its whole board cell, two lattice steps wide.
/// </summary>
public sealed class M2Tilemap : Component
{
    [NotCopied]
    private readonly Dictionary<(int X, int Y, int Z), string> _tiles = [];

    [NotCopied]
    private readonly List<Node> _shown = [];

    public float CellWidth = 0.5f;

    public Vector3 TileAnchor;

    /// <summary>Where sprites are looked up; the world's assets when not set.</summary>
    public Func<string, Sprite?>? Sprites { get; set; }

    public IReadOnlyDictionary<(int X, int Y, int Z), string> Tiles => _tiles;

    public void ClearAllTiles()
    {
        _tiles.Clear();
        foreach (var node in _shown)
            if (!node.IsDestroyed)
                node.Destroy();
        _shown.Clear();
    }

    public void SetTile((int X, int Y, int Z) cell, string tile) => _tiles[cell] = tile;

    /// <summary>The world position of a tile's centre; with the anchor at zero the centre is the lattice point.</summary>
    public Vector3 GetCellCenterWorld((int X, int Y, int Z) cell) =>
        Node.TransformPoint(
            new Vector3((cell.X + TileAnchor.X) * CellWidth, (cell.Y + TileAnchor.Y) * CellWidth, cell.Z * CellWidth)
        );

    /// <summary>Draws the tiles that have art; the board behind them catches the pointer.</summary>
    public void RefreshAllTiles()
    {
        foreach (var node in _shown)
            if (!node.IsDestroyed)
                node.Destroy();
        _shown.Clear();
        foreach (var (cell, tile) in _tiles)
        {
            if (tile.Length == 0 || Lookup(tile) is not { } sprite)
                continue;
            var renderer = new Node($"tile_{cell.X}_{cell.Y}", Node).AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingLayer = "M2Game";
            renderer.BlocksPointer = true;
            renderer.Node.LocalPosition = new Vector3(
                (cell.X + TileAnchor.X) * CellWidth,
                (cell.Y + TileAnchor.Y) * CellWidth,
                0
            );
            var size = MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
            if (size > 0)
                renderer.Node.LocalScale = new Vector3(CellWidth * 2 / size, CellWidth * 2 / size, 1);
            _shown.Add(renderer.Node);
        }
    }

    private Sprite? Lookup(string tile) => Sprites is { } sprites ? sprites(tile) : World?.Assets.Sprite(tile);
}
