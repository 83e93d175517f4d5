/*
 * Holds the settings of races, special and sprint orders, timed rounds, story quests and generator
 * multipliers as plain data. The classes derive from ProtoActivityPart and declare fields without
 * methods, so checking the values is left to whatever reads them. No class here refers to another.
 * Strings, lists and nested records start as empty or new objects, not null, while the numbers
 * start at 0.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A race against a character.</summary>
[Record]
public partial class ProtoActivityFastDerbyPart : ProtoActivityPart
{
    public uint announcement_duration;
    public List<uint> currency = [];
    public List<EnumContext> use_contexts = [];
    public string character = "";
    /// <summary>
    /// Stored apart from the string character; nothing here keeps the two in step, so a change of
    /// one must consider the other.
    /// </summary>
    public uint character_id;
    public List<ConfActivityFastDerbyRewardPrefab> reward_prefabs = [];
    public string lobby_icon_text = "";
    public string completed_event_timer_text = "";
    public List<ConfActivityFastDerbySpeech> speeches = [];
    public List<ConfActivityFastDerbyEmotion> emotions = [];
    /// <summary>
    /// Nothing here ties these three numbers to the entries of emotions; one left unset stays 0.
    /// </summary>
    public uint announcement_emotion;
    public uint victory_emotion;
    public uint loss_emotion;
    public List<uint> rewards = [];
}

/// <summary>Completed orders charge a board ultra mode.</summary>
[Record(ClassId = 208952376)]
public partial class ProtoActivityZaruvizePart : ProtoActivityPart
{
    public uint ultra_mode_duration;
    public uint orders_to_activate_ultra_mode;
    public string projectile_to_widget_path = "";
    public string projectile_to_generator_path = "";
    public string hitting_generator_sound = "";
    public string hitting_widget_sound = "";
    /// <summary>
    /// Starts as a new record, so a null test cannot tell an unset schedule from a filled one.
    /// </summary>
    public ConfActivityZaruvizeSchedule schedule = new();
}

/// <summary>One special order.</summary>
[Record]
public partial class ProtoActivitySpecialOrderPart : ProtoActivityPart
{
    public uint order;
}

/// <summary>A chest filled by special orders.</summary>
[Record]
public partial class ProtoActivitySpecialOrderChestPart : ProtoActivityPart
{
    public List<ConfSpecialOrderTooltip> tooltips = [];
    /// <summary>
    /// Independent of tooltips: the two lists can differ in length.
    /// </summary>
    public List<uint> stages = [];
}

/// <summary>A sequence of event orders that pay a token.</summary>
[Record]
public partial class ProtoActivitySprintOrdersPart : ProtoActivityPart
{
    public string start_orders_text = "";
    public string rewards_title_text = "";
    public string rewards_desc_text = "";
    public string rewards_illustration = "";
    public string rewards_tap_continue = "";
    public string order_identifier = "";
    public string order_spot = "";
    public uint order_character;
    public string order_coin_prefab = "";
    public List<ConfSprintOrdersSequence> order_sequences = [];
    public uint info_window;
    public uint start_window;
    public uint end_window;
    public uint main_window;
    public uint target_item;
    public string target_item_vfx = "";
    public string jump_sfx = "";
    public string jump_final_sfx = "";
}

/// <summary>Timed rounds with reward multipliers.</summary>
[Record]
public partial class ProtoActivityThunderPart : ProtoActivityPart
{
    public uint welcome_window;
    public uint start_window;
    public uint end_window;
    public uint round_lifetime;
    /// <summary>
    /// Both multiplier lists start empty and hold no fallback of 1, so a reader must handle a
    /// segment or difficulty without an entry.
    /// </summary>
    public List<ConfThunderSegmentMultiplier> reward_segment_multipliers = [];
    public List<ConfThunderDifficultyMultiplier> reward_difficulty_multipliers = [];
}

/// <summary>A chain of story quests.</summary>
[Record]
public partial class ProtoActivityStoryQuestPart : ProtoActivityPart
{
    public string missing_rewards_title = "";
    public string missing_rewards_desc = "";
    public string missing_rewards_claim = "";
    public string order_rewards_title = "";
    public string order_rewards_claim = "";
    public List<uint> quests = [];
}

/// <summary>Multiplies board generator output in modes x1, x2, x4, x8.</summary>
[Record]
public partial class ProtoActivityM2GeneratorMultiplier : ProtoActivityPart
{
    public uint settings;
    /// <summary>
    /// Each mode has its own field, so a further mode needs a new field and code that reads it.
    /// </summary>
    public uint plate_x1;
    public uint plate_x2;
    public uint plate_x4;
    public uint plate_x8;
}
