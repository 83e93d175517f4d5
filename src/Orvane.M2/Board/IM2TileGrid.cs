using System.Numerics;

namespace Orvane.M2;

/// <summary>Where board cells lie in world space.</summary>
public interface IM2TileGrid
{
    /// <summary>The cell whose rectangle contains the world point, or <see cref="M2Pos.None"/>.</summary>
    M2Pos UIPosToGridPos(Vector3 worldPoint);

    /// <summary>The cell's centre in world space.</summary>
    Vector3 GridPosToUIPos(M2Pos pos);

    Vector3 GetCellSize();

    /// <summary>The cells overlapped by a cell-sized rectangle centred on the point, row by row from y 0, each row from x 0.</summary>
    IReadOnlyList<M2Pos> GetOverlaps(Vector3 worldPoint);
}
