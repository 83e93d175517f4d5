using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The item prototypes the player has discovered, and those first discovered in this run of the game.</summary>
public class M2IdentifiedItems
{
    private readonly List<uint> _identifiedItems = [];
    private readonly List<uint> _newItems = [];

    public bool Contains(uint id) => _identifiedItems.Contains(id);

    public bool IsNew(uint id) => _newItems.Contains(id);

    public void Add(uint id, bool isNew)
    {
        if (!_identifiedItems.Contains(id) && isNew)
            _newItems.AddUnique(id);
        _identifiedItems.AddUnique(id);
    }

    public void Load(DataGame data)
    {
        _identifiedItems.Clear();
        foreach (var row in data.m2_identified_items)
            _identifiedItems.AddUnique(row.proto_id);
    }

    // The list grows with each new kind of item found; between finds every save hands out the rows of the one before.
    private readonly KeptRows<DataM2IdentifiedItem> _saved = new();

    public void Save(DataGame data)
    {
        var rows = _saved.Start();
        foreach (var id in _identifiedItems)
            rows.Add(new DataM2IdentifiedItem { proto_id = id });
        data.m2_identified_items = _saved.Take(data.m2_identified_items);
    }
}
