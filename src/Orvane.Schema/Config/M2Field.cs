using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A layer of the board grid: the layer of the movable items and the layer of the blocks beneath them.</summary>
public enum EnumM2FieldLayer
{
    Items = 0,
    Blocks = 1,
}

/// <summary>The board configuration: merge sequences, scripts, sounds and effects.</summary>
[Record]
public partial class ConfM2E : ConfBase
{
    public string field_prefab = "";
    public string selection_prefab = "";
    public float grid_offset_z = 450;
    public List<uint> sequences = [];
    public uint field_fallback;
    public uint reward_layer;
    public ConfTRELK delete_item_bhv = new();
    public ConfTRELK rollback_delete_item_bhv = new();
    public ConfTRELK reset_cooldown_item_bhv = new();
    public ConfTRELK sell_item_bhv = new();
    public ConfTRELK rollback_sell_item_bhv = new();
    public ConfTRELK external_to_field_spawn_bhv = new();
    public ConfTRELK external_to_field_attach_bhv = new();
    public ConfTRELK spawn_item_bhv = new();
    public ConfM2Sounds sounds = new();
    public ConfM2Vfxs vfxs = new();
}

/// <summary>Sound names, each played once by the sound service when its board event happens.</summary>
[Record]
public partial class ConfM2Sounds
{
    public string item_tap = "";
    public string item_select = "";
    public List<ConfM2SoundsBySequence> merge = [];
    public string spawn = "";
    public List<ConfM2SoundsByItem> spawn_from_generator = [];
    public string item_fly = "";
    public string item_end_fly = "";
    public string sell = "";
    public string hit = "";
    public string storage_item_drop = "";
    public string start_opening_item = "";
    public string end_opening_item = "";
}

/// <summary>An entry of `ConfM2Sounds.merge`.</summary>
[Record]
public partial class ConfM2SoundsBySequence
{
    public uint sequence;
    public List<ConfM2SoundByLevel> list = [];
    public List<string> rand_list = [];
}

/// <summary>An entry of `ConfM2SoundsBySequence.list`.</summary>
[Record]
public partial class ConfM2SoundByLevel
{
    public uint level;
    public string sound = "";
}

/// <summary>An entry of `ConfM2Sounds.spawn_from_generator`.</summary>
[Record]
public partial class ConfM2SoundsByItem
{
    public uint item;
    public string sound = "";
}

/// <summary>The `vfxs` of a `ConfM2E`.</summary>
[Record]
public partial class ConfM2Vfxs
{
    public string drop_target_highlight = "";
    public ConfM2Vfx target_generator_highlight = new();
}

/// <summary>The `target_generator_highlight` of a `ConfM2Vfxs`.</summary>
[Record]
public partial class ConfM2Vfx
{
    public string prefab = "";
    public uint max_level;
}

/// <summary>The "active" effect of generator, rechargeable generator, chest and pending choice chest prototypes and of the ultra mode settings (their `vfx_active` fields).</summary>
[Record]
public partial class ConfVfx
{
    public string prefab = "";
}

/// <summary>A board field.</summary>
[Record]
public partial class ConfM2Field : ConfBase
{
    public int width = 7;
    public int height = 9;
    public List<EnumM2FieldLayer> layers_masks = [EnumM2FieldLayer.Items, EnumM2FieldLayer.Blocks];
    public List<ConfM2FieldLayer> layers = [];
}

/// <summary>An entry of `ConfM2Field.layers`.</summary>
[Record]
public partial class ConfM2FieldLayer
{
    public EnumM2FieldLayer mask;
    public List<ConfM2FieldLayerItem> items = [];
}

/// <summary>An entry of `ConfM2FieldLayer.items`.</summary>
[Record]
public partial class ConfM2FieldLayerItem
{
    public uint proto_id;
    public int x;
    public int y;
    public int health;
}

/// <summary>Rewards shown above blocks of the field.</summary>
[Record]
public partial class ConfM2FieldRewardLayer : ConfBase
{
    public bool enabled;
    public string prefab = "";
    public string reward_screen_sound = "";
    public string title = "";
    public string description = "";
    public List<ConfM2FieldRewardLayerItem> items = [];
}

/// <summary>An entry of `ConfM2FieldRewardLayer.items`.</summary>
[Record]
public partial class ConfM2FieldRewardLayerItem
{
    public ItemAmount reward = new();
    public int x;
    public int y;
}
