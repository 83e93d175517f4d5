using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Picks the booster behaviour of a booster prototype by its type.</summary>
public interface IM2BoosterFactory
{
    IM2Booster? Create(ProtoM2ItemBooster proto);
}
