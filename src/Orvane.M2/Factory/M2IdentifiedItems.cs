using Orvane.Core;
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

    public void Save(DataGame data)
    {
        data.m2_identified_items.Clear();
        foreach (var id in _identifiedItems)
            data.m2_identified_items.Add(new DataM2IdentifiedItem { proto_id = id });
    }
}
