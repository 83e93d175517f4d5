using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The wrapper component: the wrapped item.</summary>
public class M2ItemWrapper(ProtoM2ItemWrapper proto) : IM2ItemWrapper
{
    public ProtoM2ItemWrapper Proto { get; } = proto;

    public ProtoM2Item? Child { get; set; }

    public bool IsBest { get; set; }
}

/// <summary>Keeps a fresh wrapper shut until it has landed; the board animator removes it.</summary>
public sealed class M2ItemWrapperBlocker : IM2ItemComponent;
