using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The choice chest component: the three items offered, none until filled.</summary>
public class M2ItemPendingChoiceChest(ProtoM2ItemPendingChoiceChest proto) : IM2ItemPendingChoiceChest
{
    public ProtoM2ItemPendingChoiceChest Proto { get; } = proto;

    public ProtoM2Item? ChildOne { get; set; }

    public ProtoM2Item? ChildTwo { get; set; }

    public ProtoM2Item? ChildThree { get; set; }
}
