using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoM2Item.features`.</summary>
public enum EnumM2ItemFeatures
{
    None = 0,
    Delete = 1,
    Opening = 2,
}

/// <summary>One kind of board item.</summary>
[Record]
public partial class ProtoM2Item : ConfBase, IIconHolder, IRewardPrefab, IRewardCounter
{
    public string name = "";
    public string description = "";
    public string prefab = "";
    public ConfM2ItemSkin skin = new();
    public List<ConfM2ItemHealth> health = [];
    public EnumM2FieldLayer layer;

    [Any]
    public ConfM2ItemBehaviourSingle click_single_spec = new();

    [Any]
    public ConfM2ItemBehaviourMultiple merge_multiple_spec = new();
    public List<EnumM2ItemFeatures> features = [];
    public ItemAmount sell_cost = new() { amount = 0 };
    public ConfM2ItemInfo info = new();
    public string reward_prefab = "";
    public string custom_reward_prefab = "";
    public bool show_text_for_single_count;

    /// <summary>The skin at a health: the health entry for it, clamped to the list, or the item's own skin without entries.</summary>
    public ConfM2ItemSkin EnsureConfSkin(int healthPoint)
    {
        if (health.Count < 1)
            return skin;
        return health[Math.Max(Math.Min(healthPoint, health.Count) - 1, 0)].skin;
    }

    public string EnsureIcon(int health) => EnsureConfSkin(health).EnsureIcon();

    public string GetIcon() => EnsureIcon(0);

    public string GetRewardPrefab() => reward_prefab;

    public string GetCustomRewardPrefab() => custom_reward_prefab;

    public bool GetShowTextForSingleCount() => show_text_for_single_count;
}

/// <summary>An item id that stands for a story-quest reward.</summary>
[Record]
public partial class ProtoStoryQuestReplacementItem : ConfBase
{
    public ItemAmount baseReward = new();
    public List<QuestRewardItem> questRewards = [];
}

/// <summary>The base of the spawner prototypes; its class decides the kind of spawner the board makes.</summary>
[Record]
public partial class ProtoM2Spawner : ConfBase;

/// <summary>The prototype of a guaranteed spawner driven by the owning item's `internal_guaranted_spawner`.</summary>
[Record]
public partial class ProtoM2GuarantedSpawner : ProtoM2Spawner;

/// <summary>The prototype of a random spawner driven by the owning item's `internal_random_spawner`.</summary>
[Record]
public partial class ProtoM2RandowSpawner : ProtoM2Spawner;

/// <summary>The prototype of a shuffle-bag spawner driven by the owning item's `internal_random_spawner`.</summary>
[Record]
public partial class ProtoM2ShuffleBagSpawner : ProtoM2Spawner;

/// <summary>The spawner prototype of choice chests, for which the board makes no spawner.</summary>
[Record]
public partial class ProtoM2PendingChoiceSpawner : ProtoM2Spawner;

/// <summary>The prototype of a guaranteed spawner driven by its own `spec`, one per spawner id, shared by every item that lists it and saved with the board.</summary>
[Record]
public partial class ProtoM2ExternalGuarantedSpawner : ProtoM2Spawner
{
    public ConfM2ItemGuarantedSpawnerSpec spec = new();
}

/// <summary>An item that spawns other items.</summary>
[Record]
public partial class ProtoM2ItemSpawner : ProtoM2Item
{
    public ConfM2ItemGuarantedSpawnerSpec internal_guaranted_spawner = new();
    public ConfM2ItemRandomSpawnerSpec internal_random_spawner = new();
    public ConfM2ItemCooldown cooldown = new();
    public ItemAmount reset_cooldown_cost = new() { amount = 0 };
    public string reset_cooldown_description = "";
    public string open_description = "";
    public List<uint> spawners = [];
}

/// <summary>A generator.</summary>
[Record]
public partial class ProtoM2ItemGenerator : ProtoM2ItemSpawner
{
    public ConfVfx vfx_active = new();
}

/// <summary>A generator of resources.</summary>
[Record]
public partial class ProtoM2ItemResourceGenerator : ProtoM2ItemSpawner;

/// <summary>A generator that is recharged.</summary>
[Record]
public partial class ProtoM2ItemRechargeableGenerator : ProtoM2ItemSpawner
{
    public ConfVfx vfx_active = new();
    public ItemAmount charger = new();
    public uint charge_power;
    public string full_description = "";
}

/// <summary>A chest.</summary>
[Record]
public partial class ProtoM2ItemChest : ProtoM2ItemSpawner, IM2ItemAdPlacementHolder
{
    public ConfVfx vfx_active = new();
    public uint advertising_placement;

    public uint GetAdvertisingPlacement() => advertising_placement;
}

/// <summary>A chest that offers three items, of which the player takes one.</summary>
[Record]
public partial class ProtoM2ItemPendingChoiceChest : ProtoM2Item
{
    public List<ConfM2RandomOption> spawns = [];
    public ConfTRELK use_bhv = new();
    public ConfVfx vfx_active = new();
}

/// <summary>A bubble.</summary>
[Record]
public partial class ProtoM2ItemBubble : ProtoM2Item, IM2ItemAdPlacementHolder
{
    public ConfM2ItemCooldown cooldown = new();
    public ConfTRELK use_bhv = new();
    public uint advertising_placement;

    public uint GetAdvertisingPlacement() => advertising_placement;
}

/// <summary>An ice block.</summary>
[Record]
public partial class ProtoM2ItemIce : ProtoM2Item, IM2ItemAdPlacementHolder
{
    public ConfM2ItemCooldown cooldown = new();
    public ConfTRELK use_bhv = new();
    public uint advertising_placement;

    public uint GetAdvertisingPlacement() => advertising_placement;
}

/// <summary>A wrapper.</summary>
[Record]
public partial class ProtoM2ItemWrapper : ProtoM2Item
{
    public ConfTRELK use_bhv = new();
}

/// <summary>A booster.</summary>
[Record]
public partial class ProtoM2ItemBooster : ProtoM2Item
{
    public EnumM2BoosterType type;
    public ConfTRELK use_script = new();
    public float use_price_modifier;
}
