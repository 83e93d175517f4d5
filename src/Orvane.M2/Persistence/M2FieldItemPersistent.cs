using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Owns the live main board: sets it up for a new game, rebuilds it from the saved rows and writes it back.</summary>
public class M2FieldItemPersistent(IConfigs configs, ConfM2E confM2E, IM2ItemFactory itemFactory)
{
    private static readonly TaggedLogger _log = new("M2FieldItemPersistent", true);
    private M2FieldItem? _field;

    public M2FieldItem Field =>
        _field ?? throw new InvalidOperationException("The board field is neither set up nor loaded");

    public void Setup(uint fieldProtoId) => Setup(EnsureConfField(fieldProtoId));

    public void Setup(ConfM2Field confField)
    {
        var field = new M2FieldItem(configs, confField, itemFactory);
        field.FillGrid();
        _field = field;
    }

    public ConfM2Field EnsureConfField(uint fieldProtoId)
    {
        if (fieldProtoId != 0 && configs.Find<ConfM2Field>(fieldProtoId) is { } conf)
            return conf;
        _log.Error(
            string.Format("Field conf {0} could not be found, use fallback {1}", fieldProtoId, confM2E.field_fallback)
        );
        return configs.Find<ConfM2Field>(confM2E.field_fallback)
            ?? throw new InvalidOperationException(
                string.Format("Field conf {0} and {1} could not be found", fieldProtoId, confM2E.field_fallback)
            );
    }

    public void Load(DataGame data)
    {
        var field = new M2FieldItem(configs, EnsureConfField(data.m2_field.field_proto_id), itemFactory);
        foreach (var row in data.m2_field_items)
        {
            var layer = (EnumM2FieldLayer)row.layer;
            var pos = new M2Pos(row.x, row.y);
            if (!field.IsValid(layer, pos))
                continue;
            // A damaged save may hold a cell twice: the first row stands, rather than the whole board failing to load.
            if (field.At(layer, pos) is not null)
            {
                _log.Error($"Board row {row.id} repeats cell {pos} on layer {layer}; it is dropped");
                continue;
            }
            field.SetAt(layer, pos, M2FieldItemPersistentExtensions.New(row, configs, itemFactory), true);
        }
        foreach (var layer in field.Conf.layers_masks)
            M2Extensions.Foreach(field, layer, (pos, item) =>
            {
                if (item is null)
                    field.SetAt(layer, pos, itemFactory.CreateEmpty(), true);
            });
        _field = field;
    }

    /// <summary>
    /// Writes every cell of every layer. The rows are kept here between saves and built again only when a cell no
    /// longer matches its row. A state filled again and again has its own list with room for them and they are
    /// copied into it; any other state is handed a list of them, the same one again while nothing changed. A list,
    /// once handed out, is never written to again, so an earlier state keeps what it held.
    /// </summary>
    public void Save(DataGame data)
    {
        var field = Field;
        data.m2_field = new DataM2Field { field_proto_id = field.Conf.id };
        if (!Unchanged(field))
        {
            Build(field, _saved, _building);
            (_saved, _building) = (_building, _saved);
            // Room for the next change is made with this one, which after a load is the first save.
            _building.Capacity = Math.Max(_building.Capacity, _saved.Count);
            _handedOut = null;
        }
        data.m2_field_items = Written(data.m2_field_items);
    }

    // The rows of the last save and the list the next change is built in; neither leaves this class.
    private List<DataM2FieldItem> _saved = [];
    private List<DataM2FieldItem> _building = [];
    private List<DataM2FieldItem>? _handedOut;

    private List<DataM2FieldItem> Written(List<DataM2FieldItem>? own)
    {
        if (
            own is not null
            && own.Count == 0
            && own.Capacity >= _saved.Count
            && _saved.Count > 0
            && !ReferenceEquals(own, _handedOut)
        )
        {
            own.AddRange(_saved);
            return own;
        }
        return _handedOut ??= [.. _saved];
    }

    private bool Unchanged(M2FieldItem field)
    {
        var i = 0;
        foreach (var layer in field.Conf.layers_masks)
            for (var x = 0; x < field.Width; x++)
            for (var y = 0; y < field.Height; y++)
            {
                var pos = new M2Pos(x, y);
                if (!field.IsValid(layer, pos))
                    continue;
                if (i >= _saved.Count || _saved[i].id != i)
                    return false;
                // A cell without an item is saved as a new empty one: rare enough to simply build again.
                if (
                    field.At(layer, pos) is not { } item
                    || !M2FieldItemPersistentExtensions.SavedAs(item, layer, x, y, _saved[i])
                )
                    return false;
                i++;
            }
        return i == _saved.Count;
    }

    // The rows again; rows that still match are taken over with their bag lists, as those are never written to again.
    private void Build(M2FieldItem field, List<DataM2FieldItem> previous, List<DataM2FieldItem> rows)
    {
        rows.Clear();
        foreach (var layer in field.Conf.layers_masks)
            for (var x = 0; x < field.Width; x++)
            for (var y = 0; y < field.Height; y++)
            {
                var pos = new M2Pos(x, y);
                if (!field.IsValid(layer, pos))
                    continue;
                var item = field.At(layer, pos) ?? itemFactory.CreateEmpty();
                var id = rows.Count;
                DataM2FieldItem row;
                if (
                    id < previous.Count
                    && previous[id].id == id
                    && M2FieldItemPersistentExtensions.SavedAs(item, layer, x, y, previous[id])
                )
                    row = previous[id];
                else
                {
                    // Saved rows are never written to, so a changed row may share the bags of the row before it.
                    var kept = id < previous.Count && previous[id].id == id ? previous[id].shuffle_bag : null;
                    row = M2FieldItemPersistentExtensions.Save(item, layer, x, y, kept);
                    row.id = (uint)id;
                }
                rows.Add(row);
            }
    }
}
