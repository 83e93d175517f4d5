using Orvane.Schema;

namespace Orvane.M2;

/// <summary>One board item: its prototype plus the counters, cooldown, health and bags of this instance.</summary>
public interface IM2Item
{
    ProtoM2Item? Proto { get; }

    int UsageCount { get; set; }

    int SpawnUsageCount { get; set; }

    List<M2ShuffleBag> ShuffleBags { get; }

    long LatestUsageTime { get; set; }

    long Cooldown { get; set; }

    int Limit { get; set; }

    long StartCooldown { get; set; }

    int Health { get; set; }

    bool IsEmpty { get; }

    EnumM2ItemFeatures Features { get; }
}
