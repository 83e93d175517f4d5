/*
 * Gathers one player's saved state into a single object of public fields, with no logic of its
 * own. A feature kept once per player has a single field, while one with many entries has a list,
 * and the lists start empty in a new object, so code can loop over them without a null check. A
 * single struct field can be changed in place through this object, but a struct row read from a
 * list is a copy and must be assigned back to its index. Rows refer to each other by plain ids,
 * and nothing here checks that the target exists.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The whole persistent state of one player.</summary>
[Record]
[DiffRoot]
public partial class DataGame
{
    [WireKey("e")]
    public string ext_id = "";

    [WireKey("p")]
    public DataPlayer player;

    [WireKey("prf")]
    public DataProfile player_profile;

    [WireKey("i")]
    public List<DataItem> items = [];

    /// <summary>
    /// EnumClientPaymentStatus gives Complete the value 0, so a row added without a status reads as
    /// a completed payment. Set Pending (1) explicitly for one still in progress.
    /// </summary>
    [WireKey("cp")]
    public List<DataClientPayment> client_payments = [];

    [WireKey("m2f")]
    public DataM2Field m2_field;

    [WireKey("m2fis")]
    public List<DataM2FieldItem> m2_field_items = [];

    [WireKey("m2cs")]
    public List<DataM2CupboardSlot> m2_cupboard_slots = [];

    [WireKey("m2_temporary_inventory_items")]
    public List<DataM2TemporaryInventoryItem> m2_temporary_inventory_items = [];

    [WireKey("m2_identified_items")]
    public List<DataM2IdentifiedItem> m2_identified_items = [];

    [WireKey("qg")]
    public DataOrderGeneration order_generation;

    /// <summary>
    /// Closed orders can sit here beside open ones, so code that wants only live orders must filter
    /// by status. DataOrder is a struct: take the row, change it and store it back at the same
    /// index, or the change is lost.
    /// </summary>
    [WireKey("q")]
    public List<DataOrder> orders = [];

    /// <summary>
    /// A blank carries the tasks, difficulty and hit-limit amount that DataOrder also has, but no
    /// status, coins or times, so it cannot stand in for an order until those are filled in.
    /// </summary>
    [WireKey("qb")]
    public List<DataOrderBlank> order_blanks = [];

    [WireKey("sg")]
    public List<DataStockGenerator> stock_generators = [];

    [WireKey("sm")]
    public DataQuest quest;

    [WireKey("as")]
    public List<DataActivity> activity = [];

    [WireKey("sps")]
    public List<DataActivityScheduleByDate> activity_schedule = [];

    [WireKey("asp")]
    public List<DataActivitySchedulePart> activity_schedule_part = [];

    [WireKey("asi")]
    public List<DataActivityServerId> activity_server_id = [];

    [WireKey("aw")]
    public List<DataActivityWelcome> activity_welcome = [];

    [WireKey("aotw")]
    public List<DataActivityOneTimeWelcome> activity_one_time_welcome = [];

    [WireKey("aots")]
    public List<DataActivitySchedule> activity_one_time_schedule = [];

    [WireKey("ast")]
    public List<DataActivityStart> activity_start = [];

    [WireKey("af")]
    public List<DataActivityFinish> activity_finish = [];

    [WireKey("arm")]
    public List<DataActivityRewardMilestone> activity_rewards_milestones = [];

    [WireKey("ame")]
    public DataActivityMainEvent activity_main_event;

    [WireKey("aspe")]
    public DataActivitySeasonPassEvent activity_season_pass;

    [WireKey("asph")]
    public DataSeasonPassHeldOver season_pass_held_over;

    [WireKey("ap")]
    public List<DataActivityProgress> activity_progress = [];

    [WireKey("asq")]
    public DataActivityStoryQuest activity_story_quest;

    /// <summary>
    /// These rows and those of cumul_stats share ICumulStatsRow, so a counter added to that
    /// interface needs a field in both row types. Converting a row to the interface type boxes a
    /// copy, so counts made that way reach the list only if the row is stored back.
    /// </summary>
    [WireKey("acs")]
    public List<DataActivityCumulStats> activity_cumul_stats = [];

    [WireKey("andc")]
    public List<DataActivityNextDayCooldown> activity_next_day_cooldown = [];

    [WireKey("amw")]
    public List<DataActivityM2Welcome> activity_m2_welcome = [];

    [WireKey("activity_crazy_cauldrons")]
    public List<DataActivityCrazyCauldrons> activity_crazy_cauldrons = [];

    [WireKey("asoc")]
    public DataActivitySpecialOrderChest activity_special_order_chest;

    [WireKey("asot")]
    public DataActivitySpecialOrderTimer activity_special_order_timer;

    [WireKey("aso")]
    public DataActivitySprintOrders activity_sprint_orders;

    /// <summary>
    /// Its rewards name their order by order_id, so removing an order from orders leaves the bonus
    /// entry behind unless it is removed as well.
    /// </summary>
    [WireKey("aem")]
    public DataActivityEnergyMania activity_energy_mania;

    [WireKey("s")]
    public List<DataStory> story = [];

    [WireKey("ln")]
    public List<DataLocalNotification> local_notifications = [];

    [WireKey("nf")]
    public DataLocalNotificationFlags notifications_flags;

    [WireKey("es")]
    public DataEnergyShop energy_shop;

    [WireKey("t")]
    public List<DataTutorial> tutorials = [];

    [WireKey("aac")]
    public DataAgreement agreement;

    [WireKey("sats")]
    public DataSatisfactionSurvey satisfaction_survey;

    [WireKey("dgs")]
    public DataGameSession game_session;

    [WireKey("hs")]
    public DataHint hint;

    [WireKey("fstps")]
    public List<DataProgressFunnel> progress_funnel = [];

    [WireKey("m2spws")]
    public List<DataM2Spawner> m2_spawners = [];

    [WireKey("rtu")]
    public DataRateUs rate_us;

    [WireKey("asb")]
    public DataActivityStarterBonus activity_starter_bonus;

    [WireKey("pem")]
    public List<DataPlayerEmail> player_email = [];

    [WireKey("is")]
    public List<DataIntroStory> intro_story = [];

    [WireKey("mm")]
    public List<DataM2Mode> m2_modes = [];

    [WireKey("az")]
    public DataActivityZaruvize activity_zaruvize;

    [WireKey("umi")]
    public List<DataM2UltraModeItem> m2_ultra_mode_items = [];

    [WireKey("afd")]
    public DataActivityFastDerbyEvent activity_fast_derby;

    [WireKey("ar")]
    public DataAuthReward auth_reward;

    [WireKey("acr")]
    public List<DataActivityRepeat> activity_repeat = [];

    [WireKey("sp")]
    public DataStarterPack starter_pack;

    [WireKey("cm")]
    public List<DataClientMigration> client_migration = [];

    [WireKey("tc")]
    public DataTransactionCounter transaction_counter;

    [WireKey("apm")]
    public List<DataActivityPaymentChainMilestones> activity_payment_milestones = [];

    [WireKey("au")]
    public List<DataActivityUniqId> activity_uniq = [];

    /// <summary>
    /// A pending is identified by id and purpose together, as DataPending.IsEqual tests: id 7 for
    /// AddResource and id 7 for RestorePayment are two different rows. A lookup by id alone can
    /// therefore hit the wrong one.
    /// </summary>
    [WireKey("pd")]
    public List<DataPending> pendings = [];

    /// <summary>
    /// Belongs with order_blanks: the checksums describe the configuration that the pool was made
    /// from, so replacing one list without the other breaks that link.
    /// </summary>
    [WireKey("occ")]
    public List<DataOrderConfCrc> order_conf_crc = [];

    [WireKey("l")]
    public List<DataLimit> limits = [];

    /// <summary>
    /// The milestone track and the goals share this list and differ by index, while the state of
    /// the week itself is in activity_store_goals_event.
    /// </summary>
    [WireKey("agt")]
    public List<DataActivityGoalTracker> activity_goal_tracker = [];

    [WireKey("asg")]
    public DataStoreGoalsActivity activity_store_goals_event;

    [WireKey("lc")]
    public DataLuckyClick m2_lucky_click;

    [WireKey("ab")]
    public List<DataABTest> ab_tests = [];

    [WireKey("abs")]
    public List<DataABTestSeedSlot> ab_test_seed_slots = [];

    [WireKey("abj")]
    public List<DataABTestJoinEventQueue> ab_test_join_event_queue = [];

    [WireKey("gm")]
    public DataM2GeneratorMultiplier m2_generator_multiplier;

    [WireKey("am")]
    public DataActivityManager activity_manager;

    [WireKey("sds")]
    public DataItemsShopDailySpecial shop_daily_special;

    [WireKey("cs")]
    public List<DataCumulStats> cumul_stats = [];

    [WireKey("rsa")]
    public List<DataRemoteScheduleArchive> remote_schedule_archive = [];

    [WireKey("im")]
    public DataM2IceMode m2_ice_mode;

    [WireKey("alr")]
    public DataActivityLuckyRiverEvent activity_lucky_river;

    [WireKey("sl")]
    public DataStoryLock story_lock;

    [WireKey("arl")]
    public List<DataActivityRoyalLeague> activity_royal_league = [];

    [WireKey("ass")]
    public List<DataActivityScore> activity_score = [];

    [WireKey("mea")]
    public DataM2EnergyAnalytics m2_energy_analytics;

    [WireKey("asd")]
    public DataSuperDropActivity activity_super_drop;

    [WireKey("stg")]
    public List<DataStoryGroup> story_group = [];

    [WireKey("stgl")]
    public DataStoryGroupLock story_group_lock;

    [WireKey("psl")]
    public List<DataPlayerSegmentLock> player_segment_locks = [];

    [WireKey("afi")]
    public List<DataActivityM2FieldItem> activity_m2_field_items = [];

    [WireKey("am2ti")]
    public List<DataActivityM2TemporaryInventoryItem> activity_m2_inventory_items = [];

    [WireKey("uac")]
    public List<DataUAAdCampaign> ua_ad_campaigns = [];

    /// <summary>
    /// The fair's finds and prizes, beside its board, so that a prize claimed is claimed on every device: the fair
    /// they belong to and its main prize in the one row of the first list, its finds and chains in the other two.
    /// </summary>
    [WireKey("am2e")]
    public List<DataActivityM2Event> activity_m2_event = [];

    /// <summary>
    /// A row here has no event id of its own and belongs to whichever event activity_m2_event
    /// names. Left in place when another event begins, it would lend its old status to the same
    /// proto_id there.
    /// </summary>
    [WireKey("am2ei")]
    public List<DataActivityM2EventItemStatus> activity_m2_event_items = [];

    /// <summary>
    /// The same holds for these rows: sequence_id tells them apart within one event but does not
    /// say which event it is.
    /// </summary>
    [WireKey("am2es")]
    public List<DataActivityM2EventSequenceStatus> activity_m2_event_sequences = [];
}
