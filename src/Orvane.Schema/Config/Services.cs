using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ActivityBaseItem.activity_type`, `ActivityScheduleItem.activity_type` and 10 more fields.</summary>
public enum EnumActivityType
{
    NONE = 0,
    MAIN_EVENT = 1,
    SEASON_PASS = 2,
    STARTER_BONUS = 3,
    ZARUVIZE = 4,
    STORY_QUEST = 5,
    STARTER_PACK = 6,
    SAVE_PROGRESS_REWARD = 7,
    FAST_DERBY = 8,
    PAYMENT_CHAIN = 9,
    CRAZY_CAULDRONS = 10,
    STORE_GOALS = 11,
    M2_GENERATOR_MULTIPLIER = 12,
    SPECIAL_ORDER = 13,
    SPECIAL_ORDER_CHEST = 14,
    ROYAL_LEAGUE = 15,
    M2_EVENT = 16,
    SUPER_DROP = 17,
    SPRINT_ORDERS = 18,
    LUCKY_RIVER = 19,
    THUNDER = 20,
}

/// <summary>The values of `ConfAgreement.publisher`.</summary>
public enum EnumPublishingEntity
{
    pellor = 0,
}

/// <summary>The values of `ConfQuillonSettings.quillon_type`.</summary>
public enum EnumQuillonType
{
    MAIN = 1,
}

/// <summary>Which item prototypes are the game's stock resources.</summary>
[Record]
public partial class ConfStockMap : ConfBase
{
    public uint money;
    public uint crystal;
    public uint crystal_paid;
    public uint energy;
    public uint xp;
    public uint xp_level;
    public uint polymorph_money;
    public List<ConfStockVfxPath> vfxs = [];
    public List<ConfStockSound> sounds = [];
    public uint fake_min_money;
    public uint fake_max_money;
    public uint fake_min_crystal;
    public uint fake_max_crystal;
    public uint fake_min_energy;
    public uint fake_max_energy;
    public uint fake_avg_energy_spend_7d;
}

/// <summary>The fly effect of one stock item.</summary>
[Record]
public partial class ConfStockVfxPath
{
    public uint proto_id;
    public string path = "";
}

/// <summary>The fly sounds of one stock item.</summary>
[Record]
public partial class ConfStockSound
{
    public uint proto_id;
    public string start_fly = "";
    public string end_fly = "";
}

/// <summary>Settings of the analytics event pipeline.</summary>
[Record(ClassId = 1693825)]
public partial class ConfQuillon : ConfBase
{
    public List<ConfQuillonSettings> quillon_settings = [];
    public bool tolv_dwh_enable;
    public List<string> quillon_disabled_events_cs_types = [];
}

/// <summary>One pipeline target (a list element of `ConfQuillon` that carries `id` and `strid` of its own).</summary>
[Record(ClassId = 121935469)]
public partial class ConfQuillonSettings : ConfBase
{
    public EnumQuillonType quillon_type;
    public string quillon_endpoint = "";
    public string quillon_token = "";
    public string quillon_codec = "";
}

/// <summary>The legal agreements.</summary>
[Record]
public partial class ConfGDPRSettings : ConfBase
{
    public List<ConfAgreement> agreements = [];
    public bool idfa_request_tracking;
}

/// <summary>The agreement texts of one publisher.</summary>
[Record]
public partial class ConfAgreement
{
    public EnumPublishingEntity publisher;
    public string url_terms_of_service = "";
    public string url_privacy_policy = "";
    public uint agreement_version;
    public bool enable_coppa;
    public bool enable_ccpa;
}

/// <summary>The satisfaction survey offer.</summary>
[Record]
public partial class ConfSatisfactionSurvey : ConfBase
{
    public bool enabled;
    public int try_delay;
    public uint try_amount;
    public int start_level;
    public string survey_url = "";
    public uint force_show_quest_id;
    public List<ItemAmount> rewards = [];
}

/// <summary>The game server's RPC gateways.</summary>
[Record]
public partial class ConfRPCGateway : ConfBase
{
    public List<string> gateways = [];
    public List<string> error_triggers = [];
}

/// <summary>Retry and timeout policy of server calls.</summary>
[Record]
public partial class ConfRPCPolicy : ConfBase, IConfRPCPolicy
{
    public string rpc_name = "";
    public int retry_count;
    public int inc_attempt_delay_ms;
    public int jitter_range_ms;
    public int timeout_seconds;
    public List<ConfRPCPolicy> override_for_rpc = [];

    public int GetRetryCount() => retry_count;

    public int GetIncAttemptDelayMs() => inc_attempt_delay_ms;

    public int GetJitterRangeMs() => jitter_range_ms;

    public int GetTimeoutSeconds() => timeout_seconds;

    public IReadOnlyList<IConfRPCPolicy> GetOverrideForRpc() => override_for_rpc;

    public string GetRpcName() => rpc_name;
}

/// <summary>The policy of every call that `override_for_rpc` does not name.</summary>
[Record]
public partial class ConfDefaultRPCPolicy : ConfRPCPolicy;

/// <summary>The rate-us request.</summary>
[Record]
public partial class ConfRateUs : ConfBase
{
    public bool enabled;
    public List<uint> after_levels = [];
}

/// <summary>The core generators that order generation counts on.</summary>
[Record]
public partial class ConfCoreGeneratorList : ConfBase
{
    public List<uint> list = [];
}

/// <summary>Texts of the loading screen and of content downloads.</summary>
[Record]
public partial class ConfLoadText : ConfBase
{
    public string mb = "";
    public string load_template = "";
    public string error_initial_load_title = "";
    public string error_initial_load_text = "";
    public string error_initial_load_button = "";
    public string need_load_location_download_text = "";
    public string loading_location_download_text = "";
    public string loading_location_error_download_text = "";
    public string complete_location_download_text = "";
    public string download_title = "";
    public string run_download_button = "";
    public string download_button = "";
    public string error_button = "";
}

/// <summary>The reward for signing in.</summary>
[Record]
public partial class ConfAuthReward : ConfBase
{
    public ConfUIAuthRewardLocalization localization = new();
    public List<ItemAmount> rewards = [];
}

/// <summary>Content version and update prompts.</summary>
[Record]
public partial class ConfVersion : ConfBase
{
    public string version = "";
    public uint soft_update_ui;
    public uint hard_update_ui;
    public string update_url = "";
    public long min_level_for_show_update_ui;
}

/// <summary>One activity type of the server-driven activity schedule.</summary>
[Record]
public partial class ConfRemoteScheduleItem
{
    public EnumActivityType activity_type;
    public uint default_config;
    public bool use_default_config_forced;
}

/// <summary>An inclusive range of whole numbers.</summary>
[Record]
public partial class FromToRange
{
    public uint from;
    public uint to;
}

/// <summary>Word lists of the nickname censor.</summary>
[Record]
public partial class ConfProfanityFilter : ConfBase
{
    public List<string> profanity = [];
    public List<string> whitelist = [];
}

/// <summary>League group sizes.</summary>
[Record]
public partial class ConfRoyalLeagueGroups : ConfBase
{
    public byte group_size;
    public uint group_count;
}

/// <summary>How the average daily energy spending is computed.</summary>
[Record]
public partial class ConfM2EnergyAnalytics : ConfBase
{
    public uint energy_item;
    public List<long> weights = [];
}

/// <summary>Technical support.</summary>
[Record]
public partial class ConfTechSupport : ConfBase
{
    public bool enabled;
    public string support_host = "";
    public float check_unread_delay_seconds;
    public string new_ticket_url = "";
}

/// <summary>One haptic pattern.</summary>
[Record]
public partial class ConfHapticFeedback
{
    public int id;

    [Any]
    public ConfHapticFeedbackImplementation feedback = new();
}

/// <summary>The `feedback` of a `ConfHapticFeedback`.</summary>
[Record]
public partial class ConfHapticFeedbackImplementation;

/// <summary>A continuous vibration of the haptic feedback.</summary>
[Record]
public partial class ConfHapticFeedbackContinuousVibration
{
    public int duration_ms;
    public int amplitude;
    public float intensity;
    public float sharpness;
}

/// <summary>A built-in vibration pattern of the haptic feedback.</summary>
[Record]
public partial class ConfHapticFeedbackNVBuiltIn
{
    public int nice_vibrations_pattern_id;
}

/// <summary>The kinds of touch feedback a control may ask of the device.</summary>
public enum EnumHapticFeedback
{
    None = 0,
    UIClick = 1,
}
