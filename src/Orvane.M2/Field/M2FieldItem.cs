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
            for (var x = 0; x < Conf.width; x++)
            for (var y = 0; y < Conf.height; y++)
                FillCell(mask, layer, new M2Pos(x, y));
        }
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

    private void FillCell(EnumM2FieldLayer mask, ConfM2FieldLayer? layer, M2Pos pos)
    {
        var entry = layer?.items.FirstOrDefault(i => i.x == pos.x && i.y == pos.y);
        if (entry is not null)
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

    private M2Pos NearestEmpty(EnumM2FieldLayer mask, M2Pos start)
    {
        var found = new List<M2Pos>();
        for (var x = Conf.width - 1; x >= 0; x--)
        for (var y = Conf.height - 1; y >= 0; y--)
            if (IsEmptyCell(mask, new M2Pos(x, y)))
                found.Add(new M2Pos(x, y));
        if (found.Count == 0)
            return M2Pos.None;
        // The last collected cell is the starting best; earlier ones replace it only when strictly nearer.
        var best = found[^1];
        var bestDistance = best.GetDistance(start);
        foreach (var pos in found)
        {
            var distance = pos.GetDistance(start);
            if (distance < bestDistance)
            {
                best = pos;
                bestDistance = distance;
            }
        }
        return best;
    }
}
