using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The `icon_offset` of a `ConfM2ItemSkin`.</summary>
[Record]
public partial class ConfM2ItemSkinIconOffset
{
    public float x;
    public float y;
}

/// <summary>The `skin` of a `ConfM2ItemHealth`.</summary>
[Record]
public partial class ConfM2ItemSkin : IIconHolder
{
    public string icon = "";
    public List<string> variants = [];
    public int idx;
    public ConfM2ItemSkinIconOffset icon_offset = new();
    public string hit_vfx = "";

    /// <summary>The variant at idx, counted around the variants (a negative idx counts from the end), or the icon without variants.</summary>
    public string EnsureIcon() =>
        variants.Count > 0 ? variants[((idx % variants.Count) + variants.Count) % variants.Count] : icon;

    public string GetIcon() => EnsureIcon();
}

/// <summary>One health stage of an item prototype (`ProtoM2Item.health`).</summary>
[Record]
public partial class ConfM2ItemHealth
{
    public ConfM2ItemSkin skin = new();
    public bool selectable = true;
    public bool movable = true;
    public bool mergeable = true;
    public bool interactable = true;
    public bool hittable;
    public bool hide_editor;
}

/// <summary>The info settings of an item prototype (`ProtoM2Item.info`).</summary>
[Record]
public partial class ConfM2ItemInfo
{
    public bool show_probabilities;
}

/// <summary>Element of the quest reward list of a story quest replacement item.</summary>
[Record]
public partial class QuestRewardItem
{
    public string quest_id = "";
    public ItemAmount reward = new();
}

/// <summary>The fixed spawn list of a spawner prototype (`internal_guaranted_spawner`).</summary>
[Record]
public partial class ConfM2ItemGuarantedSpawnerSpec
{
    public List<uint> spawns = [];
}

/// <summary>The random spawn options of a spawner prototype (`internal_random_spawner`).</summary>
[Record]
public partial class ConfM2ItemRandomSpawnerSpec
{
    public List<ConfM2RandomOption> spawns = [];
}

/// <summary>A node of a tree of weighted random options.</summary>
[Record]
public partial class ConfM2RandomOption
{
    public uint p = 100;
    public uint proto_id;
    public long amount = 1;
    public uint times = 1;
    public List<ConfM2RandomOption> one_of = [];
    public uint id = 1;
}

/// <summary>A merge sequence of items.</summary>
[Record]
public partial class ConfM2ItemSequence : ConfBase
{
    public List<uint> nodes = [];
    public List<uint> not_merged = [];
    public string name = "";
}

/// <summary>An entry of `ConfM2LevelEditor.directories`.</summary>
[Record]
public partial class ConfM2Directory
{
    public string path = "";
    public string label = "";
}

/// <summary>Settings of the board level editor.</summary>
[Record]
public partial class ConfM2LevelEditor : ConfBase
{
    public List<ConfM2Directory> directories = [];
}
