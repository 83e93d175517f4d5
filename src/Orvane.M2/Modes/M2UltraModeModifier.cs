using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// Makes a generator act as a higher one while the ultra mode runs: it spawns, cools down and looks like the improved
/// generator, yet keeps its own place and counters; it neither merges nor goes into storage.
/// </summary>
public class M2UltraModeModifier(
    IM2Item baseItem,
    IM2Spawner baseSpawner,
    IM2Item improvedItem,
    ConfVfx vfxActive,
    bool needResetCooldown
) : IM2SpawnerModifier, IM2ItemCooldownModifier, IM2ItemIconModifier, IM2ItemNoMatchModifier, IM2ItemUnstowableModifier
{
    public IM2Item ImprovedItem => improvedItem;

    private IM2Spawner? ImprovedSpawner => M2Extensions.GetComponent<IM2Spawner>(improvedItem);

    public void AfterUse(long ctime)
    {
        improvedItem.UsageCount += 1;
        improvedItem.LatestUsageTime = ctime;
    }

    public ItemAmount? GetItem(IM2Item m2Item) => ImprovedSpawner?.GetItem(m2Item);

    public void Use(IM2Item m2Item, int usageCount)
    {
        baseSpawner.Use(m2Item, usageCount);
        ImprovedSpawner?.Use(m2Item, usageCount);
    }

    public Type GetUsedType() => ImprovedSpawner?.GetUsedType() ?? GetType();

    public void Return() => ImprovedSpawner?.Return();

    public M2CooldownSpan GetCooldown(ITimeProvider time, ConfM2ItemCooldown conf)
    {
        if (needResetCooldown)
            return M2CooldownSpan.None;
        var span = M2ItemCooldown.GetCooldown(improvedItem, time, conf);
        return span with { Limit = span.Limit - improvedItem.UsageCount + baseItem.UsageCount };
    }

    public string GetVfxActive() => vfxActive.prefab;

    public ProtoM2Item? GetProto() => improvedItem.Proto;

    public int GetHealth() => improvedItem.Health;
}
