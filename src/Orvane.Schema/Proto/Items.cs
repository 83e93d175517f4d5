using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An inventory item.</summary>
[Record]
public partial class ProtoItem : ConfBase, IIconHolder, IRewardPrefab, IRewardCounter
{
    public string name = "";
    public string icon = "";
    public string reward_prefab = "";
    public string custom_reward_prefab = "";
    public bool show_text_for_single_count = true;

    public string GetIcon() => icon;

    public string GetRewardPrefab() => reward_prefab;

    public string GetCustomRewardPrefab() => custom_reward_prefab;

    public bool GetShowTextForSingleCount() => show_text_for_single_count;
}

/// <summary>An item kept in the inventory.</summary>
[Record]
public partial class ProtoInventoryItem : ProtoItem;

/// <summary>An item that running activities may replace by another.</summary>
[Record]
public partial class ProtoPolymorphItem : ProtoInventoryItem
{
    public uint origin;
}

/// <summary>An item that stands for several items.</summary>
[Record]
public partial class ProtoItemPack : ProtoItem
{
    public List<ItemAmount> content = [];
}

/// <summary>A pack shown as a chest.</summary>
[Record]
public partial class ProtoItemChest : ProtoItemPack
{
    public string chest_prefab = "";
}

/// <summary>Base of the profile avatar elements.</summary>
[Record]
public partial class ProtoAvatarElement : ProtoInventoryItem
{
    public ConfTRELK condition = new();
    public string popup_lock = "";
}

/// <summary>A profile avatar picture.</summary>
[Record]
public partial class ProtoAvatarItem : ProtoAvatarElement;

/// <summary>A profile avatar frame.</summary>
[Record]
public partial class ProtoAvatarFrameItem : ProtoAvatarElement;

/// <summary>A character of orders, dialogs and events.</summary>
[Record]
public partial class ProtoCharacter : ConfBase
{
    public string name = "";
    public string m2_prefab = "";
    public string location_prefab = "";
    public string dialog_prefab = "";
}

/// <summary>The item pairs, read from the entry "@pairs".</summary>
[Record]
public partial class ProtoPairs : ConfBase
{
    public List<ProtoPairItem> items = [];
}

/// <summary>Two items spent as one.</summary>
[Record]
public partial class ProtoPairItem : ConfBase
{
    public uint priority;
    public uint second;
}

/// <summary>One tutorial.</summary>
[Record]
public partial class ProtoTutorial : ConfBase
{
    public string prefab = "";
    public ConfTRELK start_condition = new();
}

/// <summary>The tooltip assets, read from the entry "@ui_tooltips_base".</summary>
[Record]
public partial class ProtoTooltipSource : ConfBase
{
    public string container_prefab = "";
    public string new_container_prefab = "";
    public string tooltip_text_content_prefab = "";
    public string tooltip_chest_content_prefab = "";
    public string tooltip_rewards_prefab = "";
    public float default_border;
    public string default_sound = "";
}
