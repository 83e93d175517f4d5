using System.Numerics;

namespace Orvane.M2;

/// <summary>
/// Which cells of one layer hold an empty item, as bits: one run of words a row (bit x of row y for the cell x, y),
/// one a column, and a word or so telling which rows and which columns have an empty cell at all. The search for the
/// nearest empty cell reads these words instead of the items: it passes over a full row, or over a run of them, at one
/// look, and finds a row's nearest empty cells on either side of a column in a word or two.
/// </summary>
internal sealed class M2EmptyCells
{
    private readonly int _width;
    private readonly int _height;
    private readonly int _rowWords;
    private readonly int _columnWords;
    private readonly ulong[] _rows;
    private readonly ulong[] _columns;
    private readonly ulong[] _rowsWithEmpty;
    private readonly ulong[] _columnsWithEmpty;

    // Empty cells of each row and column, so that a cell set tells whether its row and column still have one without
    // reading their words: on a long board a column runs to many words.
    private readonly int[] _emptyInRow;
    private readonly int[] _emptyInColumn;

    public M2EmptyCells(int width, int height)
    {
        (_width, _height) = (width, height);
        _rowWords = Words(width);
        _columnWords = Words(height);
        _rows = new ulong[_rowWords * height];
        _columns = new ulong[_columnWords * width];
        _rowsWithEmpty = new ulong[_columnWords];
        _columnsWithEmpty = new ulong[_rowWords];
        _emptyInRow = new int[height];
        _emptyInColumn = new int[width];
    }

    private static int Words(int bits) => (bits + 63) >> 6;

    /// <summary>Marks the cell as holding an empty item or not.</summary>
    public void Set(int x, int y, bool empty)
    {
        if (!Mark(_rows, y * _rowWords, x, empty))
            return;
        Mark(_columns, x * _columnWords, y, empty);
        var change = empty ? 1 : -1;
        Mark(_rowsWithEmpty, 0, y, (_emptyInRow[y] += change) > 0);
        Mark(_columnsWithEmpty, 0, x, (_emptyInColumn[x] += change) > 0);
    }

    /// <summary>The first empty cell of a walk over the columns from the left, each from the top, or None.</summary>
    public M2Pos First()
    {
        var x = NextAtOrAfter(_columnsWithEmpty, 0, _rowWords, 0, _width);
        return x < 0 ? M2Pos.None : new M2Pos(x, NextAtOrAfter(_columns, x * _columnWords, _columnWords, 0, _height));
    }

    /// <summary>
    /// The empty cell nearest to start by straight distance, or None when the layer has none. Of equally near cells the
    /// first of a walk over the columns from the left, each from the top, stands when it is the layer's first empty
    /// cell at all; otherwise the last of them in that walk.
    /// </summary>
    public M2Pos Nearest(M2Pos start)
    {
        var best = long.MaxValue;
        var ties = 0;
        M2Pos least = M2Pos.None,
            most = M2Pos.None;
        void Consider(int x, int y)
        {
            long dx = x - start.x,
                dy = y - start.y;
            var distance = dx * dx + dy * dy;
            var pos = new M2Pos(x, y);
            if (distance < best)
                (best, ties, least, most) = (distance, 1, pos, pos);
            else if (distance == best)
            {
                ties++;
                if (Before(pos, least))
                    least = pos;
                if (Before(most, pos))
                    most = pos;
            }
        }
        void Row(int y)
        {
            var offset = y * _rowWords;
            var left = PreviousAtOrBefore(_rows, offset, start.x);
            var right = NextAtOrAfter(_rows, offset, _rowWords, start.x, _width);
            if (left >= 0)
                Consider(left, y);
            if (right >= 0 && right != left)
                Consider(right, y);
        }
        // Rows are taken in order of their distance from the start's row, the full ones passed over; once a row lies
        // farther than the nearest cell found, no later one can hold a cell as near.
        var above = PreviousAtOrBefore(_rowsWithEmpty, 0, start.y);
        var below = NextAtOrAfter(_rowsWithEmpty, 0, _columnWords, start.y + 1, _height);
        while (above >= 0 || below >= 0)
        {
            var up = above >= 0 ? start.y - above : int.MaxValue;
            var down = below >= 0 ? below - start.y : int.MaxValue;
            var dy = (long)Math.Min(up, down);
            if (dy * dy > best)
                break;
            if (up <= down)
            {
                Row(above);
                above = above > 0 ? PreviousAtOrBefore(_rowsWithEmpty, 0, above - 1) : -1;
            }
            else
            {
                Row(below);
                below = NextAtOrAfter(_rowsWithEmpty, 0, _columnWords, below + 1, _height);
            }
        }
        if (ties <= 1)
            return least;
        return least == First() ? least : most;
    }

    private static bool Before(M2Pos a, M2Pos b) => a.x < b.x || (a.x == b.x && a.y < b.y);

    // Whether the bit changed.
    private static bool Mark(ulong[] bits, int offset, int index, bool set)
    {
        ref var word = ref bits[offset + (index >> 6)];
        var was = word;
        word = set ? word | (1UL << index) : word & ~(1UL << index);
        return word != was;
    }

    // The highest set bit at or below the index among the words from the offset, or -1.
    private static int PreviousAtOrBefore(ulong[] bits, int offset, int index)
    {
        var w = index >> 6;
        var word = bits[offset + w] & (ulong.MaxValue >> (63 - (index & 63)));
        while (true)
        {
            if (word != 0)
                return (w << 6) + 63 - BitOperations.LeadingZeroCount(word);
            if (--w < 0)
                return -1;
            word = bits[offset + w];
        }
    }

    // The lowest set bit at or above the index, below the count, among the words from the offset, or -1.
    private static int NextAtOrAfter(ulong[] bits, int offset, int words, int index, int count)
    {
        if (index >= count)
            return -1;
        var w = index >> 6;
        var word = bits[offset + w] & (ulong.MaxValue << (index & 63));
        while (true)
        {
            if (word != 0)
                return (w << 6) + BitOperations.TrailingZeroCount(word);
            if (++w >= words)
                return -1;
            word = bits[offset + w];
        }
    }
}
