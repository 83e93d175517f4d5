using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>
/// The cauldrons: coins of delivered orders and coins made on the board fill a score; three thresholds of the player's
/// segment open the Silver, Gold and Ruby cauldrons. From Silver on, every qualifying delivery also drops one board
/// item of the order's prizes, wrapped in the cauldron's wrapper. Each new level is told to the other events and shown
/// by the unlock window once the coins flying into the cauldron have landed. Every new run starts from 0.
/// </summary>
[ActivityPart(typeof(ProtoActivityCrazyCauldrons))]
public sealed class ActivityCrazyCauldronsPart
    : IActivityPart,
        IActivityNeedCooldownPart,
        IActivityPersistentPart,
        IDisposable,
        IActivityM2RewardProcessor,
        IActivityBonusLevel,
        IActivityOrderIconVisibility,
        IActivityChangeStateListenerPart,
        IActivityIconChangeVisibility,
        IActivityItemAddHandler,
        IActivitySpecialVFXRewards,
        IActivityResourceMap,
        IActivityItemFlyListener,
        IOrderCompletedDelegate,
        IActivityLobbyWelcomePart
{
    private readonly IConfigs _configs;
    private readonly OrdersPersistent _orders;
    private readonly IM2Random _random;
    private readonly Analytic _analytic;
    private readonly ITimeProvider _time;
    private readonly IEconomics _economics;
    private readonly PlayerSegments.IPlayerSegmentFilter _segmentFilter;
    private readonly ConfStockMap _stockMap;
    private readonly UIScheduler _uiScheduler;
    private readonly IFactory _factory;
    private readonly MergeActivityManager? _mergeActivityManager;
    private M2PrizePicker? _m2PrizePicker;
    private IOrderGenerator? _generator;
    private ActivityCumulStatsPart? _cumulStats;
    private uint _uniqId;
    private EnumBonusLevel _prevBonusLevel;
    private long _prevScore;
    private uint _activationOrderId;
    private int _flyingResourcesCounter;

    public ActivityCrazyCauldronsPart(
        ProtoActivityCrazyCauldrons proto,
        IActivity activity,
        IConfigs configs,
        OrdersPersistent orders,
        IM2Random random,
        Analytic analytic,
        ITimeProvider time,
        IEconomics economics,
        PlayerSegments.IPlayerSegmentFilter segmentFilter,
        ConfStockMap stockMap,
        UIScheduler uiScheduler,
        IFactory factory,
        IActivityManager activityManager
    )
    {
        Proto = proto;
        Activity = activity;
        _configs = configs;
        _orders = orders;
        _random = random;
        _analytic = analytic;
        _time = time;
        _economics = economics;
        _segmentFilter = segmentFilter;
        _stockMap = stockMap;
        _uiScheduler = uiScheduler;
        _factory = factory;
        _mergeActivityManager = activityManager as MergeActivityManager;
        Segment = ChooseSegment();
        AttachToOrders();
    }

    public event Action? OnUpdateScore;

    public event Action? OnChangeVisibility;

    public IActivity Activity { get; }

    public ProtoActivityCrazyCauldrons Proto { get; }

    public long Score { get; private set; }

    public ProtoActivityCrazyCauldronsSegment? Segment { get; private set; }

    public bool IsUnlockedNewCauldron { get; private set; }

    public bool IsOrderIconDisabled { get; set; }

    /// <summary>A plain flag for the board's templates; the part itself neither reads nor sets it.</summary>
    public bool IsIconAvailable { get; set; }

    public RewardsProcessor? RewardsProcessor { get; private set; }

    /// <summary>The order prize picker over the orders of this load; none before the orders exist.</summary>
    public M2PrizePicker? M2PrizePicker => _m2PrizePicker;

    public IOrderGenerator? Generator => _orders.Generator;

    public uint UniqId => _uniqId;

    public uint ActivationOrderId => _activationOrderId;

    private bool IsActive => Activity.State == EnumActivityState.ACTIVE;

    public void Setup()
    {
        AttachToOrders();
        if (_uniqId == 0)
            _uniqId = MergeAnalyticsExtensions.GetActivityUniqId(Activity, _time.CurrentTimeStamp);
        _cumulStats = Activity.GetPart<ActivityCumulStatsPart>();
        ResetTransient();
    }

    public void Tick() => AttachToOrders();

    public bool NeedCooldown() => true;

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_crazy_cauldrons)
        {
            if (row.activity_id != Activity.Id)
                continue;
            Score = row.score;
            _uniqId = row.uniq_id;
            Segment = Proto.options.FirstOrDefault(o => o.id == row.segment_id) ?? ChooseSegment();
            _m2PrizePicker?.ChangeConfig(RewardRule(Segment));
            return;
        }
    }

    public void Save(DataGame dataGame) =>
        dataGame.activity_crazy_cauldrons.Add(
            new DataActivityCrazyCauldrons
            {
                activity_id = Activity.Id,
                score = Score,
                uniq_id = _uniqId,
                segment_id = Segment?.id ?? 0,
            }
        );

    public void SetupRewardProcessor(RewardsProcessor processor) => RewardsProcessor = processor;

    public void ClearRewardProcessor() => RewardsProcessor = null;

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        switch (newState)
        {
            case EnumActivityState.COOLDOWN:
                Report(EnumFrenzyAction.FINISH, 0);
                _cumulStats?.Reset();
                break;
            case EnumActivityState.INCOMING:
                _uniqId = MergeAnalyticsExtensions.GetActivityUniqId(Activity, _time.CurrentTimeStamp);
                _cumulStats?.Init();
                Score = 0;
                Segment = ChooseSegment();
                _m2PrizePicker?.ChangeConfig(RewardRule(Segment));
                _m2PrizePicker?.ClearPrize();
                ResetTransient();
                Report(EnumFrenzyAction.START, 0);
                OnUpdateScore?.Invoke();
                OnChangeVisibility?.Invoke();
                break;
        }
    }

    public void FillWelcomeSteps(UIScheduler scheduler) => ResetTransient();

    public bool CanAddTransaction(uint protoId) =>
        (protoId == _stockMap.money || protoId == _stockMap.polymorph_money) && IsActive;

    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (Use(context) && CanAddTransaction(protoId))
            // A developer's coins fly nowhere: they are in the cauldron as they are added.
            UpdateScore(amount, landsNow: context.ContextInfo is { Type: EnumContext.Debug });
        return false;
    }

    /// <summary>Coins count here only when the board made them, or a developer added them.</summary>
    public static bool Use(IEconomicsTransactionContext? context) =>
        context?.ContextInfo is { Type: EnumContext.M2SpawnItem or EnumContext.Debug };

    public bool IsVisible(Order order) =>
        IsOrderValid(order)
        && order.Id != _activationOrderId
        && GetBonusLevel() != EnumBonusLevel.None
        && GetPrize(order, GetBonusLevel()).Count > 0;

    public IEnumerable<ItemAmount> GetSpecialVFXRewards(IReadOnlyList<ItemAmount> rewards, EnumFlyRewardContext context)
    {
        if (
            !IsActive
            || _prevScore >= LastThreshold
            || context is not (EnumFlyRewardContext.OrderCompleted or EnumFlyRewardContext.SpawnResource)
        )
            return [];
        return rewards
            .Where(r => r.proto_id == _stockMap.money || r.proto_id == _stockMap.polymorph_money)
            .Select(r => new ItemAmount { proto_id = Proto.special_fly_item, amount = r.amount })
            .ToList();
    }

    public bool IsResource(uint protoId) => protoId == Proto.special_fly_item;

    public ConfStockVfxPath? GetVFX(uint protoId) =>
        protoId == Proto.special_fly_item
            ? new ConfStockVfxPath { proto_id = protoId, path = Proto.special_fly_vfx }
            : null;

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);

    public void OnFlyStart(uint protoId, long amount) => _flyingResourcesCounter++;

    public void OnFlyFinish(uint protoId, long amount)
    {
        _flyingResourcesCounter--;
        Landed();
    }

    // The score's change reaches the icon beside the board, and a cauldron won opens its window once nothing that
    // fills it is still in the air.
    private void Landed()
    {
        if (IsUnlockedNewCauldron && _flyingResourcesCounter <= 0)
            ShowUnlockNewCauldronWindow();
        OnUpdateScore?.Invoke();
    }

    public void OnOrderCompleted(Order order)
    {
        if (!IsActive)
            return;
        var coins = order.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        if (
            _activationOrderId == 0
            && GetBonusLevel(Score + coins) == EnumBonusLevel.Silver
            && _prevBonusLevel != EnumBonusLevel.Silver
        )
            _activationOrderId = order.Id;
        UpdateScore(coins, landsNow: false);
        GivePrize(order);
    }

    public EnumBonusLevel GetBonusLevel() => GetBonusLevel(Score);

    public EnumBonusLevel GetBonusLevel(long score)
    {
        var levels = GetLevels();
        if (levels.Count < 3)
            return EnumBonusLevel.None;
        if (score < (long)levels[0])
            return EnumBonusLevel.None;
        if (score >= (long)levels[2])
            return EnumBonusLevel.Ruby;
        return score >= (long)levels[1] ? EnumBonusLevel.Gold : EnumBonusLevel.Silver;
    }

    /// <summary>The cauldron to highlight: before Silver the Silver one already shows.</summary>
    public EnumBonusLevel GetVisualBonusLevel() =>
        GetBonusLevel() is EnumBonusLevel.None ? EnumBonusLevel.Silver : GetBonusLevel();

    public IReadOnlyList<ulong> GetLevels() => Segment?.milestones ?? [];

    public float GetProgress() => GetProgressFrom(GetBonusLevel());

    /// <summary>The fill of the bar that leads from the threshold of <paramref name="level"/> to the next one.</summary>
    public float GetProgressFrom(EnumBonusLevel level)
    {
        var current = GetBonusLevel();
        if (current == EnumBonusLevel.Ruby)
            return 1f;
        if (current < level)
            return 0f;
        var levels = GetLevels();
        if (levels.Count == 0)
            return 0f;
        var i = Math.Min((int)level, levels.Count - 1);
        var top = (long)levels[i];
        if (top == 0)
            return 0f;
        if (Score > top)
            return 1f;
        var bottom = i > 0 ? (long)levels[i - 1] : 0L;
        var progress = i > 0 ? (float)(Score - bottom) / (top - bottom) : (float)Score / top;
        return Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>Ordinary orders take part, and the special orders the record lists.</summary>
    public bool IsOrderValid(BaseOrder order) =>
        order.Type is EnumOrderType.Generated or EnumOrderType.Initial
        || (order is Order { Identifier: { } identifier } && Proto.available_special_orders.Contains(identifier));

    /// <summary>The prizes the order would pay at a level; none while the orders are not loaded.</summary>
    public List<OrderPrizeM2Item> GetPrize(BaseOrder order, EnumBonusLevel level) =>
        _m2PrizePicker?.GetPrize(order, level) ?? [];

    public bool CanShowUnlockNewCauldron() => IsActive && IsUnlockedNewCauldron;

    /// <summary>Developer reset: the run's score and everything pending start from nothing.</summary>
    public void Reset()
    {
        Score = 0;
        IsUnlockedNewCauldron = false;
        _prevBonusLevel = EnumBonusLevel.None;
        _activationOrderId = 0;
        _flyingResourcesCounter = 0;
        OnChangeVisibility?.Invoke();
        OnUpdateScore?.Invoke();
    }

    /// <summary>Developer step of one level up (through the score, so every listener hears it) or down.</summary>
    public void UpdateLevel(int diff)
    {
        var levels = GetLevels();
        var level = GetBonusLevel();
        if (diff > 0 && level != EnumBonusLevel.Ruby && levels.Count >= 3)
            UpdateScore((long)levels[(int)level] - Score, landsNow: true);
        else if (diff < 0 && level != EnumBonusLevel.None)
        {
            Score = level == EnumBonusLevel.Silver ? 0 : (long)levels[(int)level - 2];
            _prevBonusLevel = GetBonusLevel();
            IsUnlockedNewCauldron = false;
            OnUpdateScore?.Invoke();
        }
        OnChangeVisibility?.Invoke();
    }

    public void Dispose()
    {
        _m2PrizePicker?.Dispose();
        _m2PrizePicker = null;
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    private long LastThreshold => GetLevels() is { Count: > 0 } levels ? (long)levels[^1] : 0;

    // Coins that fly to the icon reach it as they land; coins with no flight (a developer's, or any once the last
    // cauldron is won, when no coin flies any more) reach it at once.
    private void UpdateScore(long coins, bool landsNow)
    {
        if (!IsActive)
            return;
        _prevBonusLevel = GetBonusLevel();
        var next = GetBonusLevel(Score + coins);
        _prevScore = Score;
        Score += coins;
        if (next != _prevBonusLevel)
        {
            IsUnlockedNewCauldron = true;
            if (_prevBonusLevel == EnumBonusLevel.None)
                IsOrderIconDisabled = true;
            Report(EnumFrenzyAction.RICH_MILESTONE, (uint)next);
            _m2PrizePicker?.ClearPrize();
            // A payout that lifts the score over two thresholds reaches the cauldron between them too: every level
            // passed is told once, lowest first, so that what waits for that level is not left waiting for good.
            for (var level = _prevBonusLevel + 1; level <= next; level++)
                _mergeActivityManager?.OnCrazyCauldronsBonusLevel((uint)level);
        }
        OnChangeVisibility?.Invoke();
        if (landsNow || _prevScore >= LastThreshold)
            Landed();
    }

    private void GivePrize(Order order)
    {
        if (!IsActive || !IsOrderValid(order) || order.Id == _activationOrderId)
            return;
        var level = IsUnlockedNewCauldron ? _prevBonusLevel : GetBonusLevel();
        if (level == EnumBonusLevel.None)
            return;
        var candidates = GetPrize(order, level);
        if (candidates.Count == 0)
            return;
        var prize = candidates[_random.GetRandomRange(0, candidates.Count)];
        if (prize.Proto is not { } item)
            return;
        using var info = _analytic.BeginEconomics<CrazyCauldronsInventory>();
        info.Evt.event_proto_id = _uniqId;
        using var transaction = _economics.GetContext(info);
        if (RewardsProcessor is { } processor)
            processor.RewardsProcess([item], transaction, order, EnumActivityType.CRAZY_CAULDRONS, Wrapper(level));
        else
            // With the board closed the prize goes to the inventory box rather than being lost.
            transaction.Add(item.id, 1);
    }

    private ProtoM2ItemWrapper? Wrapper(EnumBonusLevel level)
    {
        var index = (int)level - 1;
        return index >= 0 && index < Proto.m2_wrappers.Count
            ? _configs.Find<ProtoM2ItemWrapper>(Proto.m2_wrappers[index])
            : null;
    }

    private void ShowUnlockNewCauldronWindow() =>
        _uiScheduler.Add(
            CanShowUnlockNewCauldron,
            () => CanShowUnlockNewCauldron() ? UnlockStep() : UIWaitSequencer.EMPTY,
            EnumUISchedulerPreset.CRAZY_CAULDRONS_UNLOCK,
            (int)EnumUIContextItemFlags.M2
        );

    private IUIWaitSequenceStep UnlockStep()
    {
        object[] deps = [Activity, (object)_activationOrderId, .. Activity.Parts];
        return new UIStepTaskAction(async () =>
        {
            var window = await UIFromConfWindow<UICrazyCauldronsUnlock>.OpenAsync(
                _factory,
                _configs.Find<ConfUIWindow>(Proto.unlock_window),
                deps
            );
            if (window is not null)
            {
                IsOrderIconDisabled = false;
                while (window.HasVisuals())
                    await Engine.Frames.Tick();
            }
            IsUnlockedNewCauldron = false;
            OnChangeVisibility?.Invoke();
            OnUpdateScore?.Invoke();
        });
    }

    private void ResetTransient()
    {
        IsUnlockedNewCauldron = false;
        _flyingResourcesCounter = 0;
        _prevBonusLevel = GetBonusLevel();
        _activationOrderId = 0;
        _prevScore = Score;
        if (_prevBonusLevel == EnumBonusLevel.None)
            IsOrderIconDisabled = true;
    }

    private ProtoActivityCrazyCauldronsSegment? ChooseSegment() =>
        _segmentFilter.GetSegment(
            Proto.options,
            EnumActivityType.CRAZY_CAULDRONS,
            MergeAnalyticsExtensions.GetActivityUniqId(Activity, _time.CurrentTimeStamp)
        );

    private ConfM2RewardsGeneration RewardRule(ProtoActivityCrazyCauldronsSegment? segment) =>
        segment is not null && _configs.Find<ConfM2RewardsGeneration>(segment.m2_reward_rule) is { } rule
            ? rule
            : new ConfM2RewardsGeneration();

    // The orders are rebuilt at every load of the game: the listener and the picker follow the generator of now.
    private void AttachToOrders()
    {
        if (
            _orders is not { Generator: { } generator, BlanksGenerator: { } blanks, SequenceManager: { } sequences }
            || ReferenceEquals(generator, _generator)
        )
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        _m2PrizePicker?.Dispose();
        _m2PrizePicker = new M2PrizePicker(generator, blanks, sequences, RewardRule(Segment), _time);
        _m2PrizePicker.Init();
    }

    private void Report(EnumFrenzyAction action, uint step)
    {
        var e = _analytic.New<Frenzy>();
        _cumulStats?.FillEvent(e);
        e.action = (byte)action;
        e.frenzy_id = _uniqId;
        e.step = step % 256;
        e.segment_id = (byte)((Segment?.id ?? 0) % 256);
        _analytic.Fire(e);
    }
}
