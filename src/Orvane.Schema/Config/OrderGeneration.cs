/*
 * Describes, as plain data records without logic, how generated orders are tuned.
 * `ConfM2OrderGenerationSettings` is the root, and the other records hang below it as list entries
 * or nested values. Many lists are keyed first by `paz_level`, and their inner `values` then by
 * sequence or by `EnumOrderDifficulty`. Several records serve more than one list, so a change to
 * one of them reaches each list that uses it. Lists, nested records and strings start empty rather
 * than null, and numbers start at 0 unless an initializer says otherwise.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The order generator's settings, strid "@orders/order_generation_settings".</summary>
[Record]
public partial class ConfM2OrderGenerationSettings : ConfBase
{
    public uint limit;
    public uint rewards;
    public uint initial_orders;
    public uint tutorial_orders;
    /// <summary>
    /// Keyed by generator first and by PAZ level inside each entry, whereas
    /// `core_generator_probabilities` uses the same inner record without a generator key.
    /// </summary>
    public List<ConfOrderSequencesChanceFromGenerator> sequences_chances_from_generators = [];
    public List<ConfOrderGeneratorSequencesChance> core_generator_probabilities = [];
    /// <summary>
    /// Reuses the record of the chance lists, so its entries also carry `p` and
    /// `shuffle_bag_size_ratio` beside the `max_difficulty` this list is named for.
    /// </summary>
    public List<ConfOrderGeneratorSequencesChance> sequence_max_difficulties = [];
    /// <summary>
    /// Bare numbers without a key, unlike the neighbouring lists: only the position tells entries
    /// apart, so inserting one in the middle shifts the meaning of those after it.
    /// </summary>
    public List<uint> sequence_hit_limiter_hits_per_slots_amount = [];
    public List<ConfSequencesPozHitLimiter> sequences_in_poz_hit_limiter = [];
    public List<ConfOrderDifficultyMaxLimit> order_difficulty_max_limits = [];
    public List<ConfNumberOfTasksInOrder> number_of_tasks_in_orders = [];
    public List<ConfBlankPool> order_difficulties = [];
    public List<ConfOrderItemDifficultyRange> items_difficulty_ranges = [];
    /// <summary>
    /// A single record rather than a list per PAZ level; only its `min_item_difficulty` varies by
    /// level.
    /// </summary>
    public ConfSpecialOrder special_order_for_last_items = new();
    public List<ConfOrderSequenceMinDifficulties> sequence_min_difficulties = [];
    public List<ConfOrderFillmentByDifficulty> order_fillment_by_difficulty = [];
    public List<ConfOrdersPoolSize> max_number_of_active_generated_orders = [];
    public List<ConfOrderDurationByDifficulty> order_duration_by_difficulty = [];
    public List<ConfOrderCharacter> characters = [];
    /// <summary>
    /// The first of four lists that share `ConfOrderUniquenessHitsLimit`; what `amount` counts
    /// depends on the list that holds the entry.
    /// </summary>
    public List<ConfOrderUniquenessHitsLimit> uniqueness_usage_list_hits_limit = [];
    public List<ConfOrderUniquenessHitsLimit> uniqueness_usage_list_hits_limit_per_sequence = [];
    public List<ConfOrderUniquenessHitsLimit> uniqueness_usage_list_remove_item_after_orders = [];
    public List<ConfOrderUniquenessHitsLimit> frequency_of_correction_orders = [];
    public List<ConfOrderSequenceCorrectionMultiplier> sequence_correction_multiplier = [];
    public uint cooldown_on_new_tasks;
    public uint cooldown_on_finish_order;
    public uint min_generated_orders;
    public uint min_level_for_generete_orders;
    public uint timeout_regenerating_blanks;
    public ConfTRELK complete_order_bhv = new();
    public ConfTRELK finish_order_bhv = new();
    public string ready_for_completion_vfx = "";
    public string order_prefab = "";
    public string virtual_order_prefab = "";
    public ConfOrderSounds sounds = new();
    public ConfOrdersPriorities order_priorities = new();
    /// <summary>
    /// A separate instance from `order_priorities`, with its own entries and its own default, so
    /// the two must be tuned separately.
    /// </summary>
    public ConfOrdersPriorities completed_order_priorities = new();
}

/// <summary>The special order made for a high-level item on the board.</summary>
[Record]
public partial class ConfSpecialOrder
{
    public EnumOrderDifficulty order_difficulty;
    public List<ConfSpecialOrderDifficulty> min_item_difficulty = [];
    public uint limit;
    public uint cooldown;
}

/// <summary>An entry of `ConfSpecialOrder.min_item_difficulty`.</summary>
[Record]
public partial class ConfSpecialOrderDifficulty
{
    public uint paz_level;
    /// <summary>
    /// A plain number, not the `EnumOrderDifficulty` class that the owning record holds in
    /// `order_difficulty`; the two are different scales.
    /// </summary>
    public uint difficulty;
}

/// <summary>The `sounds` of a `ConfM2OrderGenerationSettings`.</summary>
[Record]
public partial class ConfOrderSounds
{
    public string order_ready = "";
}

/// <summary>The `order_priorities` of a `ConfM2OrderGenerationSettings`.</summary>
[Record]
public partial class ConfOrdersPriorities
{
    public List<ConfOrderPriority> priorities = [];
    public uint default_priority;
}

/// <summary>An entry of `ConfOrdersPriorities.priorities`.</summary>
[Record]
public partial class ConfOrderPriority
{
    public string id = "";
    public uint priority;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.sequences_in_poz_hit_limiter`.</summary>
[Record]
public partial class ConfSequencesPozHitLimiter
{
    public uint paz_level;
    public uint orders_return_limit;
    /// <summary>
    /// Splits one PAZ level by sequence: with entries for sequences 11 and 12, each has its own
    /// `hit_limit`, while the single `orders_return_limit` above belongs to the level as a whole.
    /// </summary>
    public List<ConfSequencesHitLimiter> values = [];
}

/// <summary>An entry of `ConfSequencesPozHitLimiter.values`.</summary>
[Record]
public partial class ConfSequencesHitLimiter
{
    public uint sequence;
    public uint hit_limit;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.sequence_correction_multiplier`.</summary>
[Record]
public partial class ConfOrderSequenceCorrectionMultiplier
{
    public uint sequence;
    /// <summary>
    /// Starts at 0, not at the neutral 1, so an entry built in code has to set it.
    /// </summary>
    public float multiplier;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.sequences_chances_from_generators`.</summary>
[Record]
public partial class ConfOrderSequencesChanceFromGenerator
{
    public uint generator;
    public List<ConfOrderGeneratorSequencesChance> sequences_chances = [];
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.core_generator_probabilities`.</summary>
[Record]
public partial class ConfOrderGeneratorSequencesChance
{
    public uint paz_level;
    /// <summary>
    /// Starts at the neutral 1 instead of 0, so a freshly built entry does not scale anything down
    /// to nothing.
    /// </summary>
    public float shuffle_bag_size_ratio = 1.0f;
    public List<ConfOrderGeneratorSequencesChanceItem> values = [];
}

/// <summary>An entry of `ConfOrderGeneratorSequencesChance.values`.</summary>
[Record]
public partial class ConfOrderGeneratorSequencesChanceItem
{
    public uint sequence;
    /// <summary>
    /// Starts at 1, unlike the `p` of the difficulty and task count entries, which starts at 0;
    /// entries that do not set it are therefore equal to each other.
    /// </summary>
    public uint p = 1;
    /// <summary>
    /// Not nullable, so the record cannot tell a value that was never set from an explicit 0.
    /// </summary>
    public uint max_difficulty;
    public bool require_generator;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.sequence_min_difficulties`.</summary>
[Record]
public partial class ConfOrderSequenceMinDifficulties
{
    public uint sequence;
    public uint min_difficulty;
}

/// <summary>The blanks (unfilled orders) generated at a PAZ level.</summary>
[Record]
public partial class ConfBlankPool
{
    public uint paz_level;
    /// <summary>
    /// Fixes both class and count, while `random` fixes only a count and leaves the class to
    /// chance. A forced entry with amount 2 and a random amount of 3 describe five blanks, two of
    /// them of a known class.
    /// </summary>
    public List<ConfOrderDifficultyAmount> forced = [];
    public ConfRandomOrderDifficultyChance random = new();
}

/// <summary>The `random` of a `ConfBlankPool`.</summary>
[Record]
public partial class ConfRandomOrderDifficultyChance
{
    public uint amount;
    public List<ConfOrderDifficultyChance> values = [];
}

/// <summary>An entry of `ConfBlankPool.forced`.</summary>
[Record]
public partial class ConfOrderDifficultyAmount
{
    public EnumOrderDifficulty difficulty;
    public uint amount;
}

/// <summary>One weighted difficulty class.</summary>
[Record]
public partial class ConfOrderDifficultyChance
{
    public EnumOrderDifficulty difficulty;
    /// <summary>
    /// A relative weight, whose share depends on the rest of its list: weights 3 and 1 give 75% and
    /// 25%. Adding an entry thus lowers the share of the others.
    /// </summary>
    public uint p;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.order_difficulty_max_limits`.</summary>
[Record]
public partial class ConfOrderDifficultyMaxLimit
{
    public uint paz_level;
    public List<ConfOrderDifficultyMaxLimitItem> values = [];
}

/// <summary>The difficulty class an order falls in from a difficulty value on.</summary>
[Record]
public partial class ConfOrderDifficultyMaxLimitItem
{
    public EnumOrderDifficulty difficulty;
    /// <summary>
    /// A lower bound, although the type's name speaks of a maximum: with values 0, 10 and 25, an
    /// order of difficulty 10 or 12 falls in the second class and one of 25 in the third.
    /// </summary>
    public uint value;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.items_difficulty_ranges`.</summary>
[Record]
public partial class ConfOrderItemDifficultyRange
{
    public uint paz_level;
    public List<ConfOrderItemDifficultyRangeItem> values = [];
}

/// <summary>An entry of `ConfOrderItemDifficultyRange.values`.</summary>
[Record]
public partial class ConfOrderItemDifficultyRangeItem
{
    public EnumOrderDifficulty difficulty;
    /// <summary>
    /// The type fixes neither the length nor the order of the numbers, and a new entry has none, so
    /// the data must supply the bounds.
    /// </summary>
    public List<uint> range = [];
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.order_fillment_by_difficulty`.</summary>
[Record]
public partial class ConfOrderFillmentByDifficulty
{
    public uint paz_level;
    public List<ConfOrderFillmentByDifficultyItem> values = [];
}

/// <summary>An entry of `ConfOrderFillmentByDifficulty.values`.</summary>
[Record]
public partial class ConfOrderFillmentByDifficultyItem
{
    public EnumOrderDifficulty difficulty;
    /// <summary>
    /// The owner's `difficulty` is the class of the order; the classes in this list are what it
    /// gets filled with, picked by weight.
    /// </summary>
    public List<ConfOrderDifficultyChance> fill_with = [];
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.number_of_tasks_in_orders`.</summary>
[Record]
public partial class ConfNumberOfTasksInOrder
{
    public uint paz_level;
    public List<ConfNumberOfTasksInOrderItem> values = [];
}

/// <summary>An entry of `ConfNumberOfTasksInOrder.values`.</summary>
[Record]
public partial class ConfNumberOfTasksInOrderItem
{
    /// <summary>
    /// The outcome itself, a number of tasks; how likely it is stands in `p`.
    /// </summary>
    public uint amount;
    public uint p;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.uniqueness_usage_list_hits_limit`.</summary>
[Record]
public partial class ConfOrderUniquenessHitsLimit
{
    public uint paz_level;
    public uint amount;
    /// <summary>
    /// Tells entries of one PAZ level apart where a list is kept per sequence; it stays 0 in
    /// entries that do not set it.
    /// </summary>
    public uint sequence;
}

/// <summary>An entry of `ConfM2OrderGenerationSettings.max_number_of_active_generated_orders`.</summary>
[Record]
public partial class ConfOrdersPoolSize
{
    public uint paz_level;
    public uint amount;
}

/// <summary>The entries stand in ascending order of `difficulties_sum`.</summary>
[Record]
public partial class ConfOrderDurationByDifficulty
{
    /// <summary>
    /// A summed number rather than a difficulty class. A new entry must go in at its sorted place:
    /// 20 belongs between 10 and 30, not at the end.
    /// </summary>
    public uint difficulties_sum;
    public uint sec;
}

/// <summary>The characters that may bring orders from a PAZ level on.</summary>
[Record]
public partial class ConfOrderCharacter
{
    public uint paz_level;
    public List<uint> add = [];
    /// <summary>
    /// Together with `add`, a change to the roster rather than a full list: if level 1 adds 5 and
    /// 6, and level 3 adds 7 and deletes 5, then 6 and 7 remain from level 3 on.
    /// </summary>
    public List<uint> del = [];
}
