using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The ice component: the held item, which counts for merging, and the item left when the ice melts.</summary>
public class M2ItemIce(ProtoM2ItemIce proto) : IM2ItemIce
{
    private ProtoM2Item? _paid;
    private ProtoM2Item? _free;

    public ProtoM2ItemIce Proto { get; } = proto;

    public bool IsLocked { get; set; }

    public ProtoM2Item? GetChild(bool free) => free ? _free : _paid;

    public void SetChildren(ProtoM2Item? paidItem, ProtoM2Item? freeItem)
    {
        _paid = paidItem;
        _free = freeItem;
    }

    public string GetIcon() => _paid?.skin.EnsureIcon() ?? "";

    public ProtoM2Item? GetProto() => _paid;

    public int GetHealth() => 0;
}
