using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>Chooses the reward visuals of a record; none when it has none.</summary>
public interface IRewardPrefabSource
{
    IRewardPrefab? GetRewardPrefab(ConfBase conf);
}

/// <summary>The default source: a record names its own reward templates.</summary>
public sealed class SimpleRewardPrefabSource : IRewardPrefabSource
{
    public IRewardPrefab? GetRewardPrefab(ConfBase conf) => conf as IRewardPrefab;
}

/// <summary>Reward templates chosen by a window's own maps: one for board items, one for inventory and event items.</summary>
public abstract class RewardPrefabSourceBase(ConfUIItemsPrefabsBase conf) : IRewardPrefabSource
{
    protected readonly ConfUIItemsPrefabsBase _conf = conf;

    public IRewardPrefab? GetRewardPrefab(ConfBase? conf) =>
        conf switch
        {
            null => null,
            ProtoM2Item => Fill(new RewardPrefabM2(), conf, _conf.m2),
            ProtoInventoryItem or ProtoActivityItem => Fill(new RewardPrefabInventory(), conf, _conf.inventory),
            IRewardPrefab own => own,
            _ => null,
        };

    private static RewardPrefabBase Fill(RewardPrefabBase prefab, ConfBase conf, ConfUIItemPrefabRef map)
    {
        var entry = map.items.Find(i => i.key == conf.id);
        prefab.SetRewardPrefab(entry?.value ?? map.default_prefab);
        return prefab;
    }
}

/// <summary>The source a window builds from its configured template map.</summary>
public sealed class UIWindowItemsPrefabSource(ConfUIItemsPrefabsBase conf) : RewardPrefabSourceBase(conf);

/// <summary>The source of a tooltip's template map.</summary>
public sealed class UITooltipItemsPrefabSource(ConfUITooltipItemsPrefab conf) : RewardPrefabSourceBase(conf);

/// <summary>Reward templates picked by a source rather than named by the record.</summary>
public abstract class RewardPrefabBase : IRewardPrefab
{
    private string _rewardPrefab = "";
    private string _customRewardPrefab = "";

    public string GetRewardPrefab() => _rewardPrefab;

    public void SetRewardPrefab(string value) => _rewardPrefab = value;

    public string GetCustomRewardPrefab() => _customRewardPrefab;

    public void SetCustomRewardPrefab(string value) => _customRewardPrefab = value;
}

/// <summary>Picked from a window's board item map.</summary>
public sealed class RewardPrefabM2 : RewardPrefabBase;

/// <summary>Picked from a window's inventory item map.</summary>
public sealed class RewardPrefabInventory : RewardPrefabBase;
