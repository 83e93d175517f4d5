using Orvane.Schema;

namespace Orvane.M2;

/// <summary>What one cupboard slot holds: the stored item and the layer it goes back to.</summary>
public class M2ItemCupboardItemSource
{
    public IM2Item? Item { get; private set; }

    public EnumM2FieldLayer Layer { get; private set; }

    public bool IsEmpty => Item is null;

    public void Put(IM2Item item, EnumM2FieldLayer layer)
    {
        Item = item;
        Layer = layer;
    }

    public void Release() => Item = null;
}
