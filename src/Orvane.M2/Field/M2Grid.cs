using System.Text;
using Orvane.Core;

namespace Orvane.M2;

/// <summary>One layer of the board: a rectangle of cells indexed [y, x].</summary>
public class M2Grid<T>
    where T : class
{
    private readonly T?[,] arr;

    public M2Grid(int w, int h)
    {
        arr = new T?[h, w];
    }

    public int Height => arr.GetLength(0);

    public int Width => arr.GetLength(1);

    public T? At(M2Pos pos) => arr[pos.y, pos.x];

    public void SetAt(M2Pos pos, T? chip, bool check)
    {
        if (check)
        {
            var current = arr[pos.y, pos.x];
            // The message is made only for a busy cell: setting up a board checks every cell.
            if (!(current is null || ReferenceEquals(current, chip) || chip is null))
                Error.Assert(false, "Place " + pos + " is busy");
        }
        arr[pos.y, pos.x] = chip;
    }

    public bool IsValid(M2Pos pos) => IsValid(pos.x, pos.y);

    public bool IsValid(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    public override string ToString()
    {
        var text = new StringBuilder("\n");
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                text.Append(arr[y, x]?.ToString() ?? "-");
            text.Append('\n');
        }
        return text.ToString();
    }
}
