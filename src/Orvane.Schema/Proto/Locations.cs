using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoCutsceneDialogCueText.position`.</summary>
public enum EnumDialogCuePosition
{
    LEFT = 0,
    RIGHT = 1,
}

/// <summary>The values of `ProtoCutsceneDialogCueText.cue_type`.</summary>
public enum EnumDialogCueType
{
    SPECH_BUBLE = 0,
    THOUGHT_BUBBLE = 1,
}

/// <summary>A story location.</summary>
[Record]
public partial class ProtoLocation : ConfBase
{
    public string title = "";
    public string prefab = "";
    public string preview = "";
}

/// <summary>A cutscene.</summary>
[Record]
public partial class ProtoCutscene : ConfBase
{
    public uint location;

    [Any]
    public List<ProtoCutsceneNode> sequence = [];
    public uint next_cutscene_id;
    public bool need_fade = true;
}

/// <summary>The base of the cutscene nodes.</summary>
[Record]
public partial class ProtoCutsceneNode;

/// <summary>A dialog node.</summary>
[Record]
public partial class ProtoCutsceneDialog : ProtoCutsceneNode
{
    [Any]
    public List<ProtoCutsceneDialogCue> cue = [];
}

/// <summary>A comics node.</summary>
[Record]
public partial class ProtoCutsceneComix : ProtoCutsceneNode
{
    public uint window;
}

/// <summary>A timeline node.</summary>
[Record]
public partial class ProtoCutsceneTimeline : ProtoCutsceneNode
{
    public string prefab = "";
}

/// <summary>A story-clip node.</summary>
[Record]
public partial class ProtoCutsceneStoryClip : ProtoCutsceneNode
{
    public string prefab = "";
}

/// <summary>The base of the dialog cues.</summary>
[Record]
public partial class ProtoCutsceneDialogCue;

/// <summary>A line of dialog.</summary>
[Record]
public partial class ProtoCutsceneDialogCueText : ProtoCutsceneDialogCue
{
    public EnumDialogCueType cue_type;
    public string name = "";
    public string text = "";
    public uint character;
    public string emotion = "";
    public EnumDialogCuePosition position;
}

/// <summary>An illustration.</summary>
[Record]
public partial class ProtoCutsceneDialogCueImage : ProtoCutsceneDialogCue
{
    public string prefab = "";
}

/// <summary>The story quests' settings, strid "@quests".</summary>
[Record]
public partial class ProtoQuests : ConfBase
{
    public uint money_id;
    public uint xp_id;
    public List<uint> items = [];
    public uint open_until;
    public long cache_lifetime_sec;
    public long cache_update_cooldown_sec;
}

/// <summary>A group of story quests.</summary>
[Record]
public partial class ProtoQuestsGroup : ConfBase
{
    public string title = "";
    public uint intro;
    public List<ProtoQuest> quests = [];
    public bool is_last;
}

/// <summary>One story quest.</summary>
[Record]
public partial class ProtoQuest
{
    public uint id;
    public string title = "";
    public uint price_money;
    public bool show_rewards;
    public List<ItemAmount> rewards = [];
    public uint character;
    public uint cutscene;
}
