using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Makes board items with the components their prototype's kind needs.</summary>
public interface IM2ItemFactory
{
    IM2Item CreateEmpty();

    IM2Item Create(ProtoM2Item proto);
}
