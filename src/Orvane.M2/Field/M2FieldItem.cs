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
        // The four neighbours, in this order, before any other cell.
        if (IsEmptyNeighbour(mask, start.to_above))
            return start.to_above;
        if (IsEmptyNeighbour(mask, start.to_below))
            return start.to_below;
        if (IsEmptyNeighbour(mask, start.to_left))
            return start.to_left;
        if (IsEmptyNeighbour(mask, start.to_right))
            return start.to_right;
        return NearestEmpty(mask, start);
    }

    private bool IsEmptyNeighbour(EnumM2FieldLayer mask, M2Pos pos) => IsValid(mask, pos) && IsEmptyCell(mask, pos);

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

    // For each layer, which cells hold an empty item, kept as cells are set: the search for the nearest empty cell
    // reads it and not the items, so that on a long board nearly full a spawn far from any empty cell does not read
    // every cell between. An item is empty or not for its life (its prototype is set when it is made), so the cells set
    // are all that changes it.
    private M2EmptyCells?[]? _empty;

    protected override void Changed(int layer, M2Pos pos, IM2Item? was, IM2Item? now)
    {
        var empty = now is { IsEmpty: true };
        if (empty == was is { IsEmpty: true })
            return;
        _empty ??= new M2EmptyCells?[Conf.layers_masks.Count];
        (_empty[layer] ??= new M2EmptyCells(Conf.width, Conf.height)).Set(pos.x, pos.y, empty);
    }

    // The empty cell nearest to the start. Of equally near cells the rule is that of a walk over the columns from the
    // right, each from the bottom up: the cell met last (the leftmost column's topmost empty cell, wherever it lies)
    // stands first, and a cell met earlier replaces it only when strictly nearer, the first of equally near ones
    // winning.
    private M2Pos NearestEmpty(EnumM2FieldLayer mask, M2Pos start) =>
        _empty?[LayerOf(mask)]?.Nearest(start) ?? M2Pos.None;
}
