namespace Orvane.ContentBuild.Art;

/// <summary>Places rectangles on square pages in rows, tallest first; simple, and tight enough for UI art.</summary>
public sealed class ShelfPacker(int pageSize, int padding)
{
    /// <summary>Where one rectangle went: its page and its top-left corner in pixels.</summary>
    public readonly record struct Placement(int Page, int X, int Y);

    public int PageSize => pageSize;

    public int Padding => padding;

    /// <summary>Places every size; results are in input order. Throws if one size is larger than a page.</summary>
    public (Placement[] Placements, int Pages) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var placements = new Placement[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToList();
        var (page, x, y, shelf) = (0, padding, padding, 0);
        foreach (var index in order)
        {
            var (width, height) = sizes[index];
            if (width + 2 * padding > pageSize || height + 2 * padding > pageSize)
                throw new ArgumentException($"a {width}x{height} image does not fit a {pageSize} page");
            if (x + width + padding > pageSize)
                (x, y, shelf) = (padding, y + shelf + padding, 0);
            if (y + height + padding > pageSize)
                (page, x, y, shelf) = (page + 1, padding, padding, 0);
            placements[index] = new Placement(page, x, y);
            x += width + padding;
            shelf = Math.Max(shelf, height);
        }
        return (placements, sizes.Count == 0 ? 0 : page + 1);
    }
}
