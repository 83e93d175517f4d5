/*
 * Converts between board cells and world positions for a grid centred on its node. GridPosToUIPos
 * gives a cell's centre, and both lookups from a world point scan the cells with it, so a layout
 * change there carries over to them. Init sets the dimensions used by these methods; until then
 * the board is 6 by 6.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.M2;

namespace Orvane.Game.Board;

/// <summary>The board's cell layout in world space: the board is centred on its node and row 0 is the lowest.</summary>
public sealed class M2TileGrid : Component, IM2TileGrid
{
    /// <summary>The width of one grid cell; a board cell spans two of them.</summary>
    public float GridCellWidth { get; set; } = 0.5f;

    public int Width { get; private set; } = 6;

    public int Height { get; private set; } = 6;

    public float CellSize => GridCellWidth * 2;

    public void Init(int width, int height) => Init(width, height, Vector3.Zero);

    public void Init(int width, int height, Vector3 position)
    {
        Width = width;
        Height = height;
        Node.LocalPosition = position;
    }

    /// <summary>
    /// Applies the scale of the node and of its direct parent. A negative cell width counts as
    /// zero.
    /// </summary>
    public Vector3 GetCellSize()
    {
        var scale = Node.LocalScale * (Node.Parent?.LocalScale ?? Vector3.One);
        var c = MathF.Max(CellSize, 0);
        return new Vector3(scale.X * c, scale.Y * c, 0);
    }

    public Vector3 GridPosToUIPos(M2Pos pos)
    {
        var p = Node.Position;
        var c = GetCellSize();
        // With 6 columns of size 1 and the node at 0, column 0 is centred at 0.5 - 3 = -2.5 and
        // column 5 at 2.5.
        var x = p.X + c.X * pos.x + c.X / 2 - c.X / 2 * Width;
        var y = p.Y - c.Y * (Height - 1 - pos.y) - c.Y / 2 + c.Y / 2 * Height;
        return new Vector3(x, y, 0);
    }

    /// <summary>
    /// Lower edges belong to a cell and upper edges do not, so a point on a shared border matches
    /// one cell. Outside the board the result is None.
    /// </summary>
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

    /// <summary>
    /// Tests a cell-sized box centred on the point. Touching edges do not count, so a point at a
    /// cell's exact centre gives that cell alone, while one on an inner corner gives four.
    /// </summary>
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
}
