using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The field of board items: filled from its configuration, every free cell holding an empty item.</summary>
public class M2FieldItem : M2Field<IM2Item>
{
    private readonly IConfigs _configs;

    public M2FieldItem(IConfigs configs, ConfM2Field conf, IM2ItemFactory itemFactory)
        : base(conf)
    {
        _configs = configs;
        ItemFactory = itemFactory;
    }

    public IM2ItemFactory ItemFactory { get; }

    public void FillGrid()
    {
        foreach (var mask in Conf.layers_masks)
        {
            var layer = Conf.layers.FirstOrDefault(l => l.mask == mask);
            var entries = EntriesByCell(layer);
            for (var x = 0; x < Conf.width; x++)
            for (var y = 0; y < Conf.height; y++)
                FillCell(mask, entries, new M2Pos(x, y));
        }
    }

    // The layout's entries by cell, the first entry of a cell named twice winning, so that a board's setup reads its
    // layout once instead of once for every cell.
    private static Dictionary<ulong, ConfM2FieldLayerItem>? EntriesByCell(ConfM2FieldLayer? layer)
    {
        if (layer is null || layer.items.Count == 0)
            return null;
        var entries = new Dictionary<ulong, ConfM2FieldLayerItem>(layer.items.Count);
        foreach (var entry in layer.items)
            entries.TryAdd(new M2Pos(entry.x, entry.y).Packed, entry);
        return entries;
    }

    public void ClearAt(EnumM2FieldLayer mask, M2Pos pos)
    {
        if (!IsValid(mask, pos) || At(mask, pos) is not { IsEmpty: false })
            return;
        SetAt(mask, pos, ItemFactory.CreateEmpty(), false);
    }

    /// <summary>Stores a new item of the prototype, or an empty one, replacing what stood there; makes no view, raises no event.</summary>
    public IM2Item NewItem(EnumM2FieldLayer mask, ProtoM2Item? proto, M2Pos pos)
    {
        var item = proto is null ? ItemFactory.CreateEmpty() : ItemFactory.Create(proto);
        SetAt(mask, pos, item, false);
        return item;
    }

    public M2Pos FindEmptyPos(EnumM2FieldLayer mask, M2Pos start)
    {
        if (!IsValid(mask, start))
            return M2Pos.None;
        if (IsEmptyCell(mask, start))
            return start;
        foreach (var next in new[] { start.to_above, start.to_below, start.to_left, start.to_right })
            if (IsValid(mask, next) && IsEmptyCell(mask, next))
                return next;
        return NearestEmpty(mask, start);
    }

    private void FillCell(EnumM2FieldLayer mask, Dictionary<ulong, ConfM2FieldLayerItem>? entries, M2Pos pos)
    {
        if (entries is not null && entries.TryGetValue(pos.Packed, out var entry))
        {
            var proto = _configs.Find<ProtoM2Item>(entry.proto_id)
                ?? throw new KeyNotFoundException("Invalid config: " + entry.proto_id);
            var item = ItemFactory.Create(proto);
            item.Health = entry.health;
            SetAt(mask, pos, item, true);
        }
        if (At(mask, pos) is null)
            SetAt(mask, pos, ItemFactory.CreateEmpty(), true);
    }

    private bool IsEmptyCell(EnumM2FieldLayer mask, M2Pos pos) => At(mask, pos) is { IsEmpty: true };

    // For each layer, how many cells of each row hold an empty item: a search for the nearest empty cell passes over a
    // row with none at one look, so that on a long board nearly full a spawn far from any empty cell does not read
    // every cell between. An item is empty or not for its life (its prototype is set when it is made), so the cells
    // set are all that changes the counts.
    private int[]?[]? _emptyInRow;

    protected override void Changed(int layer, M2Pos pos, IM2Item? was, IM2Item? now)
    {
        var delta = (now is { IsEmpty: true } ? 1 : 0) - (was is { IsEmpty: true } ? 1 : 0);
        if (delta == 0)
            return;
        _emptyInRow ??= new int[]?[Conf.layers_masks.Count];
        (_emptyInRow[layer] ??= new int[Conf.height])[pos.y] += delta;
    }

    private static readonly int[] NoEmptyRows = [];

    private int[] EmptyInRows(EnumM2FieldLayer mask) => _emptyInRow?[LayerOf(mask)] ?? NoEmptyRows;

    // The empty cell nearest to the start. Of equally near cells the rule is that of a walk over the columns from the
    // right, each from the bottom up: the cell met last (the leftmost column's topmost empty cell, wherever it lies)
    // stands first, and a cell met earlier replaces it only when strictly nearer, the first of equally near ones
    // winning. The search goes round the start in growing square rings and stops once no ring can hold a cell as near
    // as the nearest found, so a board's fill from its generators costs each spawn the cells around it, not the board.
    // The layer's grid is looked up once for the search, which reads many cells.
    private M2Pos NearestEmpty(EnumM2FieldLayer mask, M2Pos start)
    {
        var grid = GridOf(mask)!;
        var (width, height) = (grid.Width, grid.Height);
        var emptyInRow = EmptyInRows(mask);
        if (emptyInRow.Length == 0)
            return M2Pos.None;
        var best = long.MaxValue;
        var ties = 0;
        M2Pos least = M2Pos.None,
            most = M2Pos.None;
        var rings = Math.Max(Math.Max(start.x + 1, width - start.x), Math.Max(start.y + 1, height - start.y));
        void Consider(long x, long y)
        {
            var pos = new M2Pos((int)x, (int)y);
            if (grid.At(pos) is not { IsEmpty: true })
                return;
            var distance = (x - start.x) * (x - start.x) + (y - start.y) * (y - start.y);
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
        for (long r = 0; r < rings && r * r <= best; r++)
        {
            var (left, right) = (start.x - r, start.x + r);
            var (top, bottom) = (Math.Max(0, start.y - r), Math.Min(height - 1, start.y + r));
            // The ring's top and bottom rows are passed over whole when they hold no empty cell.
            var (topRow, bottomRow) = (start.y - r, start.y + r);
            var topEmpty = topRow >= 0 && emptyInRow[topRow] > 0;
            var bottomEmpty = bottomRow < height && emptyInRow[bottomRow] > 0;
            for (var x = Math.Max(0, left); x <= Math.Min(width - 1, right); x++)
            {
                if (x == left || x == right)
                {
                    for (var y = top; y <= bottom; y++)
                        if (emptyInRow[y] > 0)
                            Consider(x, y);
                }
                else
                {
                    // Between its side columns a ring holds only its top and bottom cells.
                    if (topEmpty)
                        Consider(x, topRow);
                    if (bottomEmpty)
                        Consider(x, bottomRow);
                }
            }
        }
        if (ties <= 1)
            return least;
        // The leftmost column's topmost empty cell stands only when it is one of the nearest, that is when no empty
        // cell comes before the first of them; otherwise the last of them in the walk's order wins.
        for (var x = 0; x <= least.x; x++)
        for (var y = 0; y < (x == least.x ? least.y : height); y++)
            if (grid.At(new M2Pos(x, y)) is { IsEmpty: true })
                return most;
        return least;
    }

    private static bool Before(M2Pos a, M2Pos b) => a.x < b.x || (a.x == b.x && a.y < b.y);
}
