namespace Orvane.M2;

/// <summary>Counts uses of a generator after a tap: its spawner first, then the item's own counters.</summary>
public static class M2SpawnerUse
{
    public static void Apply(IM2Item item, M2E board, int usageCount)
    {
        var now = board.Time.CurrentTimeStamp;
        if (M2Extensions.GetComponent<IM2SpawnerModifier>(item) is { } modifier)
        {
            modifier.Use(item, usageCount);
            modifier.AfterUse(now);
        }
        else
            M2Extensions.GetComponent<IM2Spawner>(item)?.Use(item, usageCount);
        item.UsageCount += usageCount;
        item.LatestUsageTime = now;
    }
}
