using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Saves and loads the inventory box's entries, oldest first.</summary>
public interface IM2ItemInventoryBoxMapper
{
    List<uint> Load(DataGame data);

    void Save(DataGame data, IReadOnlyList<uint> entries);
}

/// <summary>Board items received outside the board, waiting as a stack: the newest is shown and taken out first.</summary>
public interface IM2ItemInventoryBox
{
    /// <summary>The count the box shows: refreshed by <see cref="SyncProperty"/>, held back while rewards fly in.</summary>
    int Count { get; set; }

    /// <summary>The icon the box shows: refreshed by <see cref="SyncProperty"/>, held back while rewards fly in.</summary>
    string Icon { get; set; }

    IReadOnlyList<uint> Items { get; }

    void Enqueue(uint protoId);

    uint Dequeue();

    uint Peek();

    void SyncProperty();

    bool Have(uint protoId);

    bool Remove(uint protoId);

    int GetPosition(uint protoId);
}

/// <summary>The main board's inventory box, saved through its mapper.</summary>
public class M2ItemInventoryBox(IConfigs configs, IM2ItemInventoryBoxMapper mapper) : IM2ItemInventoryBox
{
    private readonly List<uint> _entries = [];

    public int Count { get; set; }

    public string Icon { get; set; } = "";

    public IReadOnlyList<uint> Items => _entries;

    public void Enqueue(uint protoId) => _entries.Add(protoId);

    public uint Peek() => _entries.Count == 0 ? 0 : _entries[^1];

    public uint Dequeue()
    {
        if (_entries.Count == 0)
            throw new InvalidOperationException("List is empty!");
        var id = _entries[^1];
        _entries.RemoveAt(_entries.Count - 1);
        SyncProperty();
        return id;
    }

    public bool Have(uint protoId) => _entries.Contains(protoId);

    public bool Remove(uint protoId)
    {
        _entries.RemoveAll(id => id == protoId);
        SyncProperty();
        return true;
    }

    public int GetPosition(uint protoId)
    {
        var index = _entries.IndexOf(protoId);
        return index < 0 ? -1 : _entries.Count - index;
    }

    public void SyncProperty()
    {
        Count = _entries.Count;
        Icon = _entries.Count == 0 ? "" : configs.Find<ProtoM2Item>(Peek())?.skin.EnsureIcon() ?? "";
    }

    public void Load(DataGame data)
    {
        _entries.Clear();
        _entries.AddRange(mapper.Load(data));
        SyncProperty();
    }

    public void Save(DataGame data) => mapper.Save(data, _entries);
}

/// <summary>The main board's box rows: positional ids, empty rows dropped.</summary>
public class M2ItemInventoryBoxMapper : IM2ItemInventoryBoxMapper
{
    public List<uint> Load(DataGame data)
    {
        // In id order, rows of one id as saved. Plain loops: the rows are values, and LINQ's helpers over them
        // would be compiled at run time.
        var rows = new List<DataM2TemporaryInventoryItem>(data.m2_temporary_inventory_items);
        for (var i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            var j = i;
            for (; j > 0 && rows[j - 1].id > row.id; j--)
                rows[j] = rows[j - 1];
            rows[j] = row;
        }
        var entries = new List<uint>(rows.Count);
        foreach (var row in rows)
            if (row.proto_id != 0)
                entries.Add(row.proto_id);
        return entries;
    }

    public void Save(DataGame data, IReadOnlyList<uint> entries)
    {
        var rows = data.m2_temporary_inventory_items;
        rows.Clear();
        // By index: the rows come as an interface, whose enumerator would be made at every save.
        for (var i = 0; i < entries.Count; i++)
            rows.Add(new DataM2TemporaryInventoryItem { id = (uint)rows.Count, proto_id = entries[i] });
    }
}
