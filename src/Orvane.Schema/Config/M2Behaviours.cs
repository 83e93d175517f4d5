using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The board action in which a board resource change happens; the board's analytics and resource events report it.</summary>
public enum EnumM2EconomicsContext
{
    None = 0,
    SpawnItem = 1,
    ResetCooldown = 2,
    SellItem = 3,
    RollbackSellItem = 4,
    BurstBubble = 5,
    RewardAboveBlock = 6,
    UseBooster = 7,
}

/// <summary>A board hint that can be switched off from an experience level on.</summary>
public enum EnumM2Hint
{
    None = 0,
    TapGenerator = 1,
    ShowFinger = 2,
    QuestButton = 3,
    OrderButton = 4,
}

/// <summary>Common base of the item behaviours.</summary>
[Record]
public partial class ConfM2ItemBehaviour;

/// <summary>The tap behaviour of an item (`ProtoM2Item.click_single_spec`).</summary>
[Record]
public partial class ConfM2ItemBehaviourSingle : ConfM2ItemBehaviour
{
    public ConfTRELK script = new();
}

/// <summary>The drop behaviour of an item (`ProtoM2Item.merge_multiple_spec`).</summary>
[Record]
public partial class ConfM2ItemBehaviourMultiple : ConfM2ItemBehaviour
{
    public ConfTRELK script = new();
}

/// <summary>The tap behaviour of a generator.</summary>
[Record]
public partial class ConfM2SpawnerBehaviour : ConfM2ItemBehaviourSingle
{
    public ItemAmount spawn_cost = new() { amount = 0 };
    public EnumM2EconomicsContext spawn_economics_context;
    public int max_usage;
    public bool show_usage_amount = true;
}

/// <summary>The cooldown of a spawner prototype (`ProtoM2ItemSpawner.cooldown`).</summary>
[Record]
public partial class ConfM2ItemCooldown
{
    public List<ConfM2ItemCooldownNode> nodes = [];
    public bool use_limit;
}

/// <summary>An entry of `ConfM2ItemCooldown.nodes`.</summary>
[Record]
public partial class ConfM2ItemCooldownNode
{
    public byte after_usages;
    public uint seconds = 1;
}

/// <summary>A price list for unlocking board items.</summary>
[Record]
public partial class ConfM2ItemUnlocks : ConfBase
{
    public List<ConfM2ItemUnlock> items = [];
}

/// <summary>An entry of `ConfM2ItemUnlocks.items`.</summary>
[Record]
public partial class ConfM2ItemUnlock
{
    public uint item;
    public ItemAmount cost = new();
}

/// <summary>The board hints and the levels from which they are switched off.</summary>
[Record]
public partial class ConfM2Hint : ConfBase
{
    public string arrow = "";
    public string hand = "";
    public float arrow_scale;
    public float wait_before_hint;
    public float wait_hint;
    public List<ConfM2HintLevelsRule> levels_rule = [];
}

/// <summary>An entry of `ConfM2Hint.levels_rule`.</summary>
[Record]
public partial class ConfM2HintLevelsRule
{
    public int level;
    public List<EnumM2Hint> off = [];
}
