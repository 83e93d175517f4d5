using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The bubble component: a paid item to buy out, a free item left when it pops, and its price.</summary>
public class M2ItemBubble(ProtoM2ItemBubble proto) : IM2ItemBubble
{
    private ProtoM2Item? _paid;
    private ProtoM2Item? _free;
    private ItemAmount _price = new() { amount = 0 };

    public ProtoM2ItemBubble Proto { get; } = proto;

    public bool IsLockedBurst { get; private set; }

    public ProtoM2Item? GetChild(bool free) => free ? _free : _paid;

    public void SetChildren(ProtoM2Item? paidItem, ProtoM2Item? freeItem)
    {
        _paid = paidItem;
        _free = freeItem;
    }

    public ItemAmount GetPrice() => _price;

    public void SetPrice(ItemAmount price) => _price = price;

    public void SetIsLocked(bool locked) => IsLockedBurst = locked;

    public string GetIcon() => _paid?.skin.EnsureIcon() ?? "";

    public ProtoM2Item? GetProto() => _paid;

    public int GetHealth() => 0;
}
