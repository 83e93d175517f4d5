using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The theme of the background music playlist; the lobby, the board and the intro switch the music by theme.</summary>
public enum EnumSoundBackgroundTheme
{
    None = 0,
    Loading = 1,
    LobbyIdle = 2,
    M2Idle = 3,
    Intro = 4,
}

/// <summary>Fetched by numeric id: the text_config of a letter payload of a pending grant names it when the payload carries no text of its own.</summary>
[Record]
public partial class ConfPendingLetterText : ConfBase
{
    public ConfUIPendingLetterTextLocalization localization = new();
}

/// <summary>Nothing in the system reads it.</summary>
[Record]
public partial class ConfPendingWhitelist : ConfBase
{
    public List<ConfPendingWhitelistResource> resources = [];
}

/// <summary>An entry of `ConfPendingWhitelist.resources`.</summary>
[Record]
public partial class ConfPendingWhitelistResource
{
    public uint proto_id;
}

/// <summary>A reward node whose lists hold further nodes of the same class, to any depth.</summary>
[Record]
public partial class ConfReward
{
    public uint p = 100;
    public uint proto_id;
    public long amount = 1;
    public uint times = 1;
    public List<ConfReward> one_of = [];
    public List<ConfReward> all = [];
}

/// <summary>The stocks a new game starts with.</summary>
[Record]
public partial class ConfInitialGameState : ConfBase
{
    public List<ItemAmount> stocks = [];
}

/// <summary>The background music service is built from it.</summary>
[Record]
public partial class ConfSoundBackgroundThemes : ConfBase
{
    public List<ConfSoundBackgroundPlaylist> themes = [];
}

/// <summary>An entry of `ConfSoundBackgroundThemes.themes`.</summary>
[Record]
public partial class ConfSoundBackgroundPlaylist
{
    public EnumSoundBackgroundTheme theme;
    public List<ConfSoundPlaylistItem> list = [];
}

/// <summary>Also the base of `ConfUIWindowSoundPlaylistItem`.</summary>
[Record]
public partial class ConfSoundPlaylistItem
{
    public string prefab = "";
}

/// <summary>Nothing in the system reads its own field.</summary>
[Record]
public partial class ConfSoundSFXList : ConfBase
{
    public string soltav_lobby_switch = "";
}

/// <summary>An entry of `ProtoActivityThunderPart.reward_segment_multipliers`.</summary>
[Record]
public partial class ConfThunderSegmentMultiplier : ConfPlayerSegment
{
    public float segment_multiplier;
}

/// <summary>An entry of `ProtoActivityThunderPart.reward_difficulty_multipliers`.</summary>
[Record]
public partial class ConfThunderDifficultyMultiplier
{
    public EnumOrderDifficulty order_difficulty_type;
    public List<float> order_difficulty_multiplier = [];
}

/// <summary>The texts of the pending letter texts embedded in `ConfPendingLetterText.localization`.</summary>
[Record]
public partial class ConfUIPendingLetterTextLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_continue = "";
}
