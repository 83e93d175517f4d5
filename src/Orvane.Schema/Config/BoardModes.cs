using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ConfRewardPathSource.type`.</summary>
public enum EnumRewardPathSourceType
{
    Default = 0,
    M2ItemOnUIM2 = 1,
}

/// <summary>The settings of the ultra board mode.</summary>
[Record]
public partial class ConfUltraModeSettings : ConfBase
{
    public ConfVfx vfx_active = new();
    public List<ConfUltraModeItem> items = [];
    public List<uint> reset_cooldown = [];
}

/// <summary>The upgrade of one sequence's generators.</summary>
[Record]
public partial class ConfUltraModeItem
{
    public uint sequence;
    public uint added_level;
}

/// <summary>The settings of the Midas board mode.</summary>
[Record]
public partial class ConfMidasModeSettings : ConfBase
{
    public uint spawn;
    public List<ConfM2MidasModeSegment> segments = [];
}

/// <summary>A Midas segment row.</summary>
[Record]
public partial class ConfM2MidasModeSegment : ConfPlayerSegment
{
    public uint option;
}

/// <summary>Drop chances of one Midas option.</summary>
[Record]
[AbTestable]
public partial class ConfMidasModeOption : ConfBase
{
    [AbOverride]
    public List<ConfMidasModeItem> spawn_chances = [];
}

/// <summary>The coin chance of generators of one sequence from one level.</summary>
[Record]
public partial class ConfMidasModeItem
{
    public uint sequence;
    public uint since_seq_level;
    public uint p;
}

/// <summary>A/B-testable (its override entries replace `segments`).</summary>
[Record]
[AbTestable]
public partial class ConfM2LuckyClick : ConfBase
{
    public uint enabled_since_xp_level;
    public uint m2_item;

    [AbOverride]
    public List<ConfM2LuckyClickSegment> segments = [];
}

/// <summary>A lucky-click segment row.</summary>
[Record]
public partial class ConfM2LuckyClickSegment : ConfPlayerSegment
{
    public uint option;
}

/// <summary>The chance rules of one lucky-click option.</summary>
[Record]
public partial class ConfM2LuckyClickOption : ConfBase
{
    public uint hard_pitty_each;
    public float base_chance;
    public float chance_per_click;
    public List<ConfChanceLimits> chance_limits_session = [];
    public List<ConfChanceLimits> chance_limits_daily = [];
    public List<uint> enabled_for_sequences = [];
    public List<ConfM2DeltaChanceForSequence> item_level_delta = [];
    public List<ConfM2SequenceMultiplier> hard_order_sequence_correction_multiplier = [];
    public List<ConfM2ExtraChanceForSequence> hard_order_chance_bonus = [];
    public List<ConfOrderDifficultyBonus> order_difficulty_bonus = [];
    public bool final_item_order_limit;
    public float zaruvize_extra_bonus;
    public List<ConfM2DeltaChanceForSequence> item_level_delta_zaruvize = [];
    public float comeback_extra_bonus;
    public uint comeback_hard_pitty_each;
    public uint economy_discount_chance_multiplier;
    public List<ConfLCEconomyChanceLimiter> economy_chance_limiter = [];
}

/// <summary>One step of a chance cap.</summary>
[Record]
public partial class ConfChanceLimits
{
    public uint clicks;
    public float chance_limit;
}

/// <summary>The level-delta weights of one sequence.</summary>
[Record]
public partial class ConfM2DeltaChanceForSequence
{
    public uint sequence;
    public List<ConfM2DeltaChance> items = [];
}

/// <summary>One level delta and its weight.</summary>
[Record]
public partial class ConfM2DeltaChance
{
    public uint delta;
    public uint chance;
}

/// <summary>A multiplier for one sequence.</summary>
[Record]
public partial class ConfM2SequenceMultiplier
{
    public uint sequence;
    public float multiplier;
}

/// <summary>The order bonus steps of one sequence.</summary>
[Record]
public partial class ConfM2ExtraChanceForSequence
{
    public uint sequence;
    public List<ConfM2DeltaChanceByLevel> items = [];
}

/// <summary>The order bonus from one experience level.</summary>
[Record]
public partial class ConfM2DeltaChanceByLevel
{
    public uint since_xp_level;
    public uint for_each_delta;
    public float extra_chance;
}

/// <summary>The bonus of one order difficulty.</summary>
[Record]
public partial class ConfOrderDifficultyBonus
{
    public EnumOrderDifficulty difficulty;
    public float bonus;
}

/// <summary>The economy steps of one sequence.</summary>
[Record]
public partial class ConfLCEconomyChanceLimiter
{
    public uint sequence;
    public List<ConfLCEconomyChanceLimiterItem> items = [];
}

/// <summary>The economy rule from one experience level.</summary>
[Record]
public partial class ConfLCEconomyChanceLimiterItem
{
    public uint since_xp_level;
    public float target_economy;
    public float chance_discount;
    public float economy_drop_per_click;
}

/// <summary>Where reward fly-out effects start from.</summary>
[Record]
public partial class ConfRewardPathSources : ConfBase
{
    public List<ConfRewardPathSource> sources = [];
}

/// <summary>An entry of `ConfRewardPathSources.sources`.</summary>
[Record]
public partial class ConfRewardPathSource
{
    public EnumRewardPathSourceType type;
    public string path = "";
}

/// <summary>Texts used throughout the interface.</summary>
[Record]
public partial class ConfDefaultText : ConfBase
{
    public MetaI18NString end_timer = new();
    public string short_thousand = "";
    public string short_million = "";
    public string short_billion = "";
}

/// <summary>A developer's example of an A/B-overridden text.</summary>
[Record]
[AbTestable]
public partial class ConfExampleABTestOverride : ConfBase
{
    [AbOverride]
    public MetaI18NString test_text = new();
}
