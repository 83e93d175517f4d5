using System.Numerics;
using Orvane.Engine;
using Orvane.M2;

namespace Orvane.Game.Board.Field;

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
