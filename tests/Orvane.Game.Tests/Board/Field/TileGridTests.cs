/*
 * Checks the mapping between board cells and points, and the tilemap laid from a tiling rule, on a
 * 6 by 6 grid that needs no running game. Grid builds each field in the headless host's scene,
 * with or without the rule from Chess. With the default width a cell measures 1, so the board
 * spans -3 to 3 on both axes.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Field;
using Orvane.M2;

namespace Orvane.Game.Tests.Board.Field;

public sealed class TileGridTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own host, disposed of
    /// afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    private M2TileGrid Grid(float gridCellWidth = 0.5f, M2TilingRule? rule = null)
    {
        var grid = _host.Scene.Create("field").AddComponent<M2TileGrid>();
        grid.GridCellWidth = gridCellWidth;
        grid.TilingRule = rule;
        grid.Init(6, 6);
        return grid;
    }

    private static M2TilingRule Chess() =>
        new()
        {
            CellType = EnumTileType.TypeChess,
            CenterCellIndicatorChessWhite = "white",
            CenterCellIndicatorChessBlack = "black",
            CenterCellIndicator3x3 = "plain",
        };

    [Fact]
    public void Cells_are_centred_on_the_grid_with_row_zero_lowest_whether_or_not_tiles_are_laid()
    {
        var plain = Grid();
        var tiled = Grid(rule: Chess());

        // Makes sure that tiles were laid; otherwise the loop below would only compare two plain
        // grids.
        Assert.NotNull(tiled.Tilemap);
        // Cell 0 starts at -3 and is 1 wide, so its centre is at -2.5; cell 5 mirrors it at 2.5.
        Assert.Equal(new Vector3(-2.5f, -2.5f, 0), plain.GridPosToUIPos(new M2Pos(0, 0)));
        Assert.Equal(new Vector3(2.5f, 2.5f, 0), plain.GridPosToUIPos(new M2Pos(5, 5)));
        for (var x = 0; x < 6; x++)
        for (var y = 0; y < 6; y++)
            Assert.Equal(plain.GridPosToUIPos(new M2Pos(x, y)), tiled.GridPosToUIPos(new M2Pos(x, y)));
    }

    [Fact]
    public void A_point_belongs_to_the_cell_whose_left_or_lower_edge_it_lies_on()
    {
        var grid = Grid();
        (float X, float Y, M2Pos Cell)[] cases =
        [
            (-3, -3, new M2Pos(0, 0)),
            (-2, -3, new M2Pos(1, 0)),
            (-3, -2, new M2Pos(0, 1)),
            (2.99f, 2.99f, new M2Pos(5, 5)),
            (3, 0, M2Pos.None),
            (0, 3, M2Pos.None),
        ];
        // The z of 42 must play no part. Cells are half open: -2 already belongs to column 1, and
        // the board's far edge, 3, belongs to no cell.
        foreach (var (x, y, cell) in cases)
            Assert.Equal(cell, grid.UIPosToGridPos(new Vector3(x, y, 42)));
    }

    [Fact]
    public void A_dragged_item_overlaps_its_own_cell_at_a_centre_and_four_at_a_corner()
    {
        var grid = Grid();

        Assert.Equal([new M2Pos(0, 0)], grid.GetOverlaps(new Vector3(-2.5f, -2.5f, 0)));
        // (-2, -2) is the corner where four cells meet; the order of the result, along x before y,
        // is checked too.
        Assert.Equal(
            [new M2Pos(0, 0), new M2Pos(1, 0), new M2Pos(0, 1), new M2Pos(1, 1)],
            grid.GetOverlaps(new Vector3(-2, -2, 0))
        );
        Assert.Empty(grid.GetOverlaps(new Vector3(10, 0, 0)));
    }

    [Fact]
    public void A_negative_cell_size_counts_as_none_and_no_point_maps_to_a_cell()
    {
        var grid = Grid(gridCellWidth: -0.5f);

        // The size becomes zero instead of negative, and with no extent even the board's centre
        // lies in no cell.
        Assert.Equal(Vector3.Zero, grid.GetCellSize());
        Assert.Equal(M2Pos.None, grid.UIPosToGridPos(Vector3.Zero));
        Assert.Empty(grid.GetOverlaps(Vector3.Zero));
    }

    [Fact]
    public void The_tilemap_is_twice_the_board_plus_one_with_a_chess_of_indicators_at_the_cell_centres()
    {
        var grid = Grid(rule: Chess());
        var rule = grid.TilingRule!;
        var tiles = grid.Tilemap!.Tiles;

        // 2 * 6 + 1 gives 13 tiles a side, numbered -6 to 6. Cell x has its centre at -6 + 1 + 2x,
        // so -5 for cell 0 and -3 for cell 1.
        Assert.Equal(-6, M2TilingRule.GetOffet(13));
        Assert.Equal((-5, -5, 0), rule.GridPosToTilemapPos(grid, new M2Pos(0, 0)));
        Assert.Equal(13 * 13, tiles.Count);
        Assert.Equal("white", tiles[rule.GridPosToTilemapPos(grid, new M2Pos(0, 0))]);
        Assert.Equal("black", tiles[rule.GridPosToTilemapPos(grid, new M2Pos(1, 0))]);
        Assert.Equal("white", tiles[rule.GridPosToTilemapPos(grid, new M2Pos(1, 1))]);
        Assert.Equal("", tiles[(-6, -6, 0)]);
        // -4 lies between the centres of cells 0 and 1, so it holds no indicator.
        Assert.Equal("", tiles[(-4, -5, 0)]);

        rule.CellType = EnumTileType.Type3x3;
        Assert.Equal("plain", rule.EnsureTile((3, 1), 0));
        Assert.True(rule.RuleMatch(M2TilingRule.Neighbor.IndicatorChessBlack, "black"));
        Assert.False(rule.RuleMatch(M2TilingRule.Neighbor.IndicatorChessWhite, "black"));
    }
}
