/*
 * Groups records for player progress and general game settings: experience levels, regenerating
 * stocks, cutscene timing, preloaded assets and the new level and update windows. `EnumContext`
 * names the occasions for a change, and `ConfStockRegenerator` uses it to label what it
 * regenerates. The records hold data only, and their lists start empty.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivityFastDerbyPart.use_contexts`, `ProtoActivityGoalsProgressController.money_goal_ignore_context` and 5 more fields.</summary>
public enum EnumContext
{
    /// <summary>
    /// The value an `EnumContext` field has when nothing sets it, since 0 is the default of an
    /// enum.
    /// </summary>
    None = 0,
    Debug = 1,
    OrderCompleted = 2,
    NextXpLevel = 3,
    CompleteQuest = 4,
    InitialGameState = 5,
    BillingPayment = 6,
    MainEventInventory = 7,
    EnergyPurchase = 8,
    SatisfactionSurveyComplete = 9,
    M2SpawnItem = 10,
    M2ResetCooldown = 11,
    M2SellItem = 12,
    M2RollbackSellItem = 13,
    /// <summary>
    /// The initial `context` of a `ConfStockRegenerator`.
    /// </summary>
    GeneratedResource = 14,
    SeasonPassFreeRewards = 15,
    SeasonPassGoldenRewards = 16,
    SeasonPassFinalChest = 17,
    SeasonPassTicket = 18,
    SeasonPassBuySuper = 19,
    StarterBonusReward = 20,
    M2BurstBubble = 21,
    StoryOrder = 22,
    FastDerbyReward = 23,
    AuthReward = 24,
    FastDerbyGrandReward = 25,
    TutorEnergyPurchase = 26,
    CupboardUnlockSlot = 27,
    PaymentChainFree = 28,
    PaymentChainPaid = 29,
    RewardAboveBlock = 30,
    PendingReward = 31,
    UseBooster = 32,
    StoreGoalsMilestoneReward = 33,
    StoreGoalsGoalReward = 34,
    StoreGoalsWinStreakReward = 35,
    RewardedAd = 36,
    StoreGoalsFinalReward = 37,
    SpecialOrderChest = 38,
    GemsPaymentShopSpecial = 39,
    FreeShopSpecial = 40,
    SpecialOrderTimer = 41,
    ChangeNickname = 42,
    RoyalLeagueExchange = 43,
    RoyalLeagueReward = 44,
    SuperDropStageReward = 45,
    LuckyRiverReward = 46,
    LuckyRiverGrandReward = 47,
    LuckyRiverMergeItem = 48,
    AdvEnergyShop = 49,
    SprintOrdersCompleted = 50,
    M2EventItemReward = 51,
    M2EventSequenceReward = 52,
    M2EventMainReward = 53,
    /// <summary>
    /// The numbers run from 0 to 54 without gaps and are written out, so a new member can take 55
    /// at the end; renumbering would change what an already stored number means.
    /// </summary>
    SprintOrdersReward = 54,
}

/// <summary>The update window.</summary>
[Record]
public partial class ConfUIUpdateGame : ConfUIWindow
{
    public bool is_hard;
}

/// <summary>The experience levels.</summary>
[Record]
public partial class ConfXPLevels : ConfBase
{
    /// <summary>
    /// This id and `xp_id` belong to the whole table, while the level number and price of a single
    /// step stand in `items`.
    /// </summary>
    public uint level_id;
    public uint xp_id;
    public List<ConfXPLevel> items = [];
}

/// <summary>An entry of `ConfXPLevels.items`.</summary>
[Record]
public partial class ConfXPLevel
{
    public uint level;
    public uint opening_price_xp;
    /// <summary>
    /// Belongs to the same step as `opening_price_xp`, so a level's price and its rewards are
    /// edited together.
    /// </summary>
    public List<ItemAmount> opening_rewards = [];
}

/// <summary>The stock resources that regenerate over time.</summary>
[Record]
[AbTestable]
public partial class ConfStockRegenerators : ConfBase
{
    /// <summary>
    /// The override mark sits on the list as a whole, not on single fields of its entries.
    /// </summary>
    [AbOverride]
    public List<ConfStockRegenerator> regenerators = [];
}

/// <summary>An entry of `ConfStockRegenerators.regenerators`.</summary>
[Record]
public partial class ConfStockRegenerator
{
    public uint proto_id;
    public long max;
    /// <summary>
    /// In seconds, unlike the cutscene times below, which are in milliseconds.
    /// </summary>
    public long regen_period_sec;
    /// <summary>
    /// Starts as `GeneratedResource` rather than `None`, so an entry that names no context is still
    /// labelled as regeneration.
    /// </summary>
    public EnumContext context = EnumContext.GeneratedResource;
}

/// <summary>Settings that every cutscene shares.</summary>
[Record]
public partial class ConfCutsceneGlovalSettings : ConfBase
{
    public uint dialog_window;
    public int delay_before_play_ms;
    public int delay_after_play_ms;
    public int fade_in_ms;
    /// <summary>
    /// The hold between the two fades: 300 in, 100 pause and 300 out make 700 ms together.
    /// </summary>
    public int fade_pause_ms;
    public int fade_out_ms;
}

/// <summary>The assets loaded ahead of use.</summary>
[Record]
public partial class ConfPrecacheAssets : ConfBase
{
    /// <summary>
    /// An empty list, the initial state, names nothing to load ahead.
    /// </summary>
    public List<string> assets = [];
}

/// <summary>The texts of the new level window.</summary>
[Record]
public partial class ConfUINewLevelLocalization : ConfUIWindowLocalization
{
    public string reward = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the update windows.</summary>
[Record]
public partial class ConfUIUpdateGameLocalization : ConfUIWindowLocalization
{
    public string description = "";
    /// <summary>
    /// The window offers two answers, so this text and `no` have to be worded as a pair.
    /// </summary>
    public string yes = "";
    public string no = "";
}
