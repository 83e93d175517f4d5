using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Answers a generator's tap script: how many uses a tap counts, what it costs and what it yields.</summary>
public interface IM2GeneratorModule : IM2Module
{
    int UsageCount(IM2Item m2Item);

    ItemAmount GetCost(IM2Item m2Item);

    ItemAmount? GetItem(IM2Item generator);

    IM2Item GetNewM2Item(M2E m2E, M2Pos from, M2Pos to);
}

/// <summary>Scales a generator tap by the current multiplier: uses counted, cost, and the item yielded.</summary>
public interface IM2GeneratorMultiplierModule : IM2Module
{
    int GetMode();

    int UsageCount(IM2Item item);

    ItemAmount GetCost(IM2Item item);

    ProtoM2Item GetItem(IM2Item item, ProtoM2Item proto);

    ProtoM2Item GetItem(ProtoM2Item proto);
}

/// <summary>Told of every item a generator tap creates.</summary>
public interface IActivityM2GeneratorCreateItemDelegate
{
    void OnM2GeneratorCreateItem(IM2Item generator, IM2Item item, int multiplier, M2Pos to, ItemAmount cost);
}

/// <summary>The booster module, found by type by the booster natives and the info widget.</summary>
public interface IM2BoosterModule : IM2Module;

/// <summary>The ice module; the ice script removes a melted or broken ice through it.</summary>
public interface IM2IceGeneratorModule : IM2Module
{
    void RemoveM2Ice(IM2Item item, M2Pos pos, bool free);
}
