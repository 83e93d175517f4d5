using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.Game.Sounds;
using Orvane.IAP;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>The steps of a season that its analytics report.</summary>
public enum EnumSeasonPassEventAction : byte
{
    StartActivity = 1,
    UnlockStage = 2,
    ClaimRewards = 3,
    ClaimBankCoins = 4,
    FinishActivity = 5,
}

/// <summary>
/// The season pass: completed orders and granted tokens earn points that fill a track of stages, each with a free
/// and a VIP reward; past the last stage the points fill a coin bank, paid at the season end to a player with the
/// token boost. Points wait as pending until the main window shows them filling the bar.
/// </summary>
[ActivityPart(typeof(ProtoActivitySeasonPass))]
public sealed partial class ActivitySeasonPass
    : IActivityPart,
        IActivityLevelUpWelcomePart,
        IActivityPersistentPart,
        IActivityBillingPart,
        Orvane.Game.Board.EnergyShop.IEnergyShopWidgetProvider,
        IViewModel,
        IActivityItemAddHandler,
        IActivityFinalizePart,
        IHomeScreenIconShowChecker,
        IActivityShowFinishPart,
        IActivityResourceMap,
        IOrderCompletedDelegate,
        IDisposable
{
    private readonly ProtoActivitySeasonPass _proto;
    private readonly IActivityManager _activityManager;
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly OrdersPersistent _ordersPersistent;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly ITimeProvider _time;
    private readonly List<ActivityRewardPair> _rewardPairs = [];
    private readonly List<RewardsStageViewModel> _stageViewModels = [];
    private CancellationTokenSource? _tokenSource = new();
    private OrderNotifications? _notifications;
    private ActivityCumulStatsPart? _cumulStatsPart;
    private int _pendingProgress;
    private int _lastStage;
    private bool _canFinish;
    private bool _rejected;

    public ActivitySeasonPass(
        IActivity activity,
        ProtoActivitySeasonPass proto,
        IActivityManager activityManager,
        IFactory factory,
        IConfigs configs,
        OrdersPersistent ordersPersistent,
        Analytic analytic,
        IEconomics economics,
        ITimeProvider time
    )
    {
        Activity = activity;
        _proto = proto;
        _activityManager = activityManager;
        _factory = factory;
        _configs = configs;
        _ordersPersistent = ordersPersistent;
        _analytic = analytic;
        _economics = economics;
        _time = time;
        RewardsProcessor = new SeasonPassRewardsProcessor(this, economics, analytic, () =>
            factory.Find<Orvane.Game.Saves.ILocalSave>()
        );
    }

    public IActivity Activity { get; }

    public ProtoActivitySeasonPass Proto => _proto;

    public SeasonPassRewardsProcessor RewardsProcessor { get; }

    public Property<int> RewardsCount { get; } = new();
    public Property<bool> ShowRewardsCounter { get; } = new();
    public Property<int> CurrentProgress { get; } = new();
    public Property<int> TargetProgress { get; } = new();
    public Property<float> Progress { get; } = new();
    public Property<string> ProgressText { get; } = new() { Value = "" };

    /// <summary>
    /// The bar of the season's icon beside the board: where the season stands with the stars earned since a window
    /// last ran the bar over them, so that the icon counts each delivered order at once.
    /// </summary>
    public Property<float> IconProgress { get; } = new();

    /// <summary>The icon's count of those stars against what their stage asks.</summary>
    public Property<string> IconProgressText { get; } = new() { Value = "" };
    public Property<int> CurrentStageNumber { get; } = new();
    public Property<int> ConvertCoinsCount { get; } = new();
    public Property<int> CurrentBankCoins { get; } = new();
    public Property<int> MaxBankCoins { get; } = new();
    public Property<float> BankCoinsProgress { get; } = new();
    public Property<bool> HasVip { get; } = new();
    public Property<bool> HasTokenBoost { get; } = new();
    public Property<bool> IsBonusBankActivated { get; } = new();

    /// <summary>The season's finish stamp, for the windows' countdowns.</summary>
    public Property<long>? Lifetime => Activity.FindImplementation<IActivityFinish>()?.FinishStamp;

    public IReadOnlyList<ActivityRewardPair> RewardPairs => _rewardPairs;

    public IReadOnlyList<RewardsStageViewModel> StageViewModels => _stageViewModels;

    public IReadOnlyList<ItemAmount> VipPassRewards => _proto.vip_pass_rewards;

    public IReadOnlyList<ItemAmount> SuperPassRewards => _proto.super_pass_rewards;

    public string CompletedTimerText => _proto.completed_timer_text;

    /// <summary>A record the season cannot run on (a stage or bank step of no points) is turned down.</summary>
    public bool IsRejected => _rejected;

    public int PendingProgress => _pendingProgress;

    public int Count => _rewardPairs.Count;

    public bool AllRewardsUnlocked => CurrentStageNumber.Value >= Count;

    public bool BankFull => MaxBankCoins.Value <= 0 || CurrentBankCoins.Value >= MaxBankCoins.Value;

    public int BankMilestone =>
        _proto.bonus_bank.convert_to_amount == 0
            ? 0
            : CurrentBankCoins.Value / (int)_proto.bonus_bank.convert_to_amount;

    public int StageMilestone => CurrentStageNumber.Value + 1;

    public uint Id => MergeAnalyticsExtensions.GetActivityUniqId(Activity, StartStamp());

    public void Setup()
    {
        // A season that loaded its row has built its stages already; one without starts now.
        var fresh = _rewardPairs.Count == 0;
        if (fresh)
            CreateRewards(null);
        _rejected = RejectReason() is { } reason;
        if (_rejected)
        {
            Log.Error($"The season pass {Activity.Proto.strid} cannot run: {RejectReason()}");
            return;
        }
        if (fresh && _factory.Find<SeasonPassHeldOver>() is { } heldOver)
        {
            var (vip, tokenBoost) = heldOver.Take();
            HasVip.Value |= vip;
            HasTokenBoost.Value |= tokenBoost;
        }
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        CreateStageViewModels();
        IsBonusBankActivated.Value = AllRewardsUnlocked;
        TargetProgress.Value = GetTargetProgress(CurrentStageNumber.Value);
        MaxBankCoins.Value = (int)_proto.bonus_bank.max_bank;
        ConvertCoinsCount.Value = (int)_proto.bonus_bank.convert_to_amount;
        UpdateProgress();
        if (_ordersPersistent.Generator is { } generator)
        {
            _notifications = generator.Notifications;
            _notifications.Add(this, false);
        }
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccess);
    }

    // A target of no points would fill forever: every stage and the bank step must ask for some.
    private string? RejectReason()
    {
        if (_rewardPairs.Count == 0)
            return "it has no stages";
        if (_rewardPairs.FirstOrDefault(p => p.UnlockPrice <= 0) is { } free)
            return $"stage {free.Index + 1} asks for no points";
        if (_proto.bonus_bank.convert_from_amount == 0)
            return "its bank step asks for no points";
        return null;
    }

    public void Tick() { }

    public void Dispose()
    {
        _tokenSource?.Cancel();
        _tokenSource?.Dispose();
        _tokenSource = null;
        _notifications?.Remove(this);
        _notifications = null;
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
    }

    private CancellationToken Token => _tokenSource?.Token ?? new CancellationToken(true);

    private void CreateRewards(DataGame? row)
    {
        _rewardPairs.Clear();
        for (var i = 0; i < _proto.rewards.Count; i++)
        {
            var conf = _proto.rewards[i];
            var saved = row?.activity_season_pass.stages?.FirstOrDefault(s => s.stage == i);
            var regular = new ActivityReward(
                CreateItems(saved?.regular_rewads, conf.regulars),
                saved?.regular_state ?? EnumActivityRewardState.LOCK,
                false
            );
            var vip = new ActivityReward(
                CreateItems(saved?.vip_rewads, conf.vips),
                saved?.vip_state ?? EnumActivityRewardState.LOCK,
                true
            );
            _rewardPairs.Add(new ActivityRewardPair(i, regular, vip, conf.price));
        }
    }

    // A side that has left the lock pays what it was opened with, whatever the configuration says now.
    private static IReadOnlyList<IReadOnlyItemAmount> CreateItems(
        List<DataActivityReward>? saved,
        List<ItemAmount> configured
    ) =>
        saved is null || saved.Count == 0
            ? configured
            : saved.Select(r => (IReadOnlyItemAmount)new ItemAmount { proto_id = r.id, amount = r.amount }).ToList();

    private void CreateStageViewModels()
    {
        _stageViewModels.Clear();
        foreach (var pair in _rewardPairs)
            _stageViewModels.Add(new RewardsStageViewModel(pair, HasVip.Value, pair.Index == Count - 1, this));
    }

    public int GetTargetProgress(int stage) =>
        stage < Count
            ? (int)Math.Min(int.MaxValue, _rewardPairs[stage].UnlockPrice)
            : (int)_proto.bonus_bank.convert_from_amount;

    public void OnOrderCompleted(Order order)
    {
        if (_rejected || BankFull)
            return;
        _pendingProgress += (int)_proto.order_progress_amount + (HasTokenBoost.Value ? 1 : 0);
        UpdateNotificator();
    }

    public bool CanAddTransaction(uint protoId) =>
        protoId == _proto.target_item
        || protoId == _proto.token_boost
        || _configs.Find<ConfBase>(protoId) is ProtoVipTicket;

    /// <summary>The token, the boost and VIP tickets are the season's own: none of them reaches the inventory.</summary>
    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (!CanAddTransaction(protoId))
            return false;
        if (_configs.Find<ConfBase>(protoId) is ProtoVipTicket)
            HasVip.Value = true;
        // A grant's amount comes from outside (a server's reward among others): it fills the count, never wraps it.
        if (protoId == _proto.target_item && !BankFull && !_rejected && amount > 0)
            _pendingProgress = (int)Math.Min(int.MaxValue, _pendingProgress + amount);
        if (protoId == _proto.token_boost)
            HasTokenBoost.Value = true;
        UpdateNotificator();
        return true;
    }

    public void AddProgress(int points)
    {
        if (!BankFull && !_rejected)
            _pendingProgress += points;
    }

    private void CheckProgress()
    {
        while (TargetProgress.Value > 0 && CurrentProgress.Value >= TargetProgress.Value)
        {
            CurrentProgress.Value -= TargetProgress.Value;
            if (IsBonusBankActivated.Value)
                CurrentBankCoins.Value = Math.Min(
                    CurrentBankCoins.Value + (int)_proto.bonus_bank.convert_to_amount,
                    MaxBankCoins.Value
                );
            else if (CurrentStageNumber.Value < Count)
            {
                _rewardPairs[CurrentStageNumber.Value].Unlock();
                _stageViewModels[CurrentStageNumber.Value].Refresh(HasVip.Value);
            }
            CurrentStageNumber.Value += 1;
            IsBonusBankActivated.Value = AllRewardsUnlocked;
            TargetProgress.Value = GetTargetProgress(CurrentStageNumber.Value);
        }
    }

    public void UpdateProgress()
    {
        CheckProgress();
        if (BankFull)
        {
            SetBankFullState();
            return;
        }
        CalculateStageProgress(CurrentStageNumber.Value, 0);
        SetMainProgress(CurrentProgress.Value, TargetProgress.Value);
        BankCoinsProgress.Value = MaxBankCoins.Value > 0 ? (float)CurrentBankCoins.Value / MaxBankCoins.Value : 1;
        UpdateNotificator();
    }

    private void SetBankFullState()
    {
        CurrentProgress.Value = TargetProgress.Value;
        Progress.Value = 1;
        ProgressText.Value = _proto.bonus_bank.finish_text;
        BankCoinsProgress.Value = 1;
        UpdateIconProgress();
    }

    public void SetMainProgress(float current, int max)
    {
        ProgressText.Value = string.Format("{0}/{1}", (int)Math.Round(current, MidpointRounding.ToEven), max);
        Progress.Value = max > 0 ? current / max : 0;
        UpdateIconProgress();
    }

    // The pending stars carried through the stages (and bank steps) they complete, as the bar will run over them.
    private void UpdateIconProgress()
    {
        if (BankFull)
        {
            IconProgressText.Value = _proto.bonus_bank.finish_text;
            IconProgress.Value = 1;
            return;
        }
        var (points, stage) = (CurrentProgress.Value + (_rejected ? 0 : _pendingProgress), CurrentStageNumber.Value);
        var target = GetTargetProgress(stage);
        while (target > 0 && points >= target)
        {
            points -= target;
            target = GetTargetProgress(++stage);
        }
        IconProgressText.Value = string.Format("{0}/{1}", points, target);
        IconProgress.Value = target > 0 ? (float)points / target : 0;
    }

    /// <summary>The badge: what can be claimed now, and what the pending points will open.</summary>
    public void UpdateNotificator()
    {
        var extra = 0;
        if (!AllRewardsUnlocked)
        {
            var (p, s, v) = (_pendingProgress, CurrentStageNumber.Value, CurrentProgress.Value);
            while (p > 0 && s < Count)
            {
                var t = GetTargetProgress(s);
                if (p + v < t)
                    break;
                extra += _rewardPairs[s].CanClaimRewardsCount(HasVip.Value, true);
                p = p + v - t;
                v = 0;
                s++;
            }
        }
        var now = _rewardPairs.Sum(p => p.CanClaimRewardsCount(HasVip.Value, false));
        RewardsCount.Value = extra + now;
        ShowRewardsCounter.Value = RewardsCount.Value > 0;
        UpdateIconProgress();
    }

    /// <summary>Opens the stages the bar has reached and that are still locked.</summary>
    public void UpdateAfterAnimation()
    {
        var unlocked = false;
        for (var i = 0; i < Math.Min(CurrentStageNumber.Value, Count); i++)
            unlocked |= UnlockStageRewards(i);
        foreach (var stage in _stageViewModels)
            stage.Refresh(HasVip.Value);
        if (unlocked)
            Play(_proto.unlock_rewards_sfx);
        // The run took its points segment by segment: what is left came in while it played and waits for the next
        // one, unless the bank is full, where points buy nothing.
        if (BankFull)
            _pendingProgress = 0;
        _lastStage = CurrentStageNumber.Value;
        IsBonusBankActivated.Value = AllRewardsUnlocked;
        UpdateNotificator();
        UpdateWidgets();
    }

    /// <summary>Opens a reached stage's gifts once, with its analytics and its unlock look; whether it opened now.</summary>
    private bool UnlockStageRewards(int index)
    {
        if (!_rewardPairs[index].Unlock())
            return false;
        SendAnalytics(EnumSeasonPassEventAction.UnlockStage, index + 1);
        _stageViewModels[index].PlayUnlockAnimation();
        return true;
    }

    /// <summary>Points as a won reward would give them, with the badge counted again; a developer's step.</summary>
    public void DebugAddProgress(int points)
    {
        AddProgress(points);
        UpdateNotificator();
    }

    public void UpdateWidgets()
    {
        _factory.Find<IM2ItemInventoryBox>()?.SyncProperty();
        Orvane.Game.Windows.UIWindowExtensions.UpdateItemAmountWidgets(_factory);
    }

    public void ClaimReward(ActivityReward reward, RewardsStageViewModel stage)
    {
        RewardsProcessor.ClaimReward(reward, stage);
        Play(_proto.claim_sfx);
    }

    public bool IsResource(uint protoId) => protoId == _proto.target_item;

    public ConfStockVfxPath? GetVFX(uint protoId) =>
        protoId == _proto.target_item
            ? new ConfStockVfxPath { proto_id = protoId, path = _proto.token_reward_vfx }
            : null;

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_season_pass;
        // A damaged row must not point before the track's first stage (an index) nor hold points or coins below none.
        CurrentStageNumber.Value = Math.Max(0, row.current_stage);
        CurrentProgress.Value = Math.Max(0, row.current_progress);
        _pendingProgress = Math.Max(0, row.pending_progress);
        HasVip.Value = row.has_vip;
        HasTokenBoost.Value = row.has_token_boost;
        CurrentBankCoins.Value = Math.Max(0, row.bank_coins);
        _canFinish = row.can_finish;
        CreateRewards(dataGame);
    }

    public void Save(DataGame dataGame)
    {
        var stages = new List<DataActivitySeasonPassStage>(_rewardPairs.Count);
        foreach (var pair in _rewardPairs)
            stages.Add(
                new DataActivitySeasonPassStage
                {
                    stage = (uint)pair.Index,
                    regular_state = pair.Regular.State,
                    vip_state = pair.Vip.State,
                    regular_rewads = SavedItems(pair.Regular),
                    vip_rewads = SavedItems(pair.Vip),
                }
            );
        dataGame.activity_season_pass = dataGame.activity_season_pass with
        {
            current_stage = CurrentStageNumber.Value,
            current_progress = CurrentProgress.Value,
            pending_progress = _pendingProgress,
            has_vip = HasVip.Value,
            has_token_boost = HasTokenBoost.Value,
            bank_coins = CurrentBankCoins.Value,
            stages = stages,
            can_finish = _canFinish,
        };
    }

    private static List<DataActivityReward> SavedItems(ActivityReward side) =>
        side.State == EnumActivityRewardState.LOCK
            ? []
            : [.. side.GivenItems.Select(i => new DataActivityReward { id = i.ProtoId, amount = i.Amount })];

    public void SendAnalytics(EnumSeasonPassEventAction action, int step)
    {
        var evt = _analytic.New<Orvane.Game.Analytics.Catalogue.SeasonPass>();
        _cumulStatsPart?.FillEvent(evt);
        evt.season_pass_id = Id;
        evt.action = (byte)action;
        evt.step = (uint)Math.Max(0, step);
        evt.is_vip = (byte)(
            !HasVip.Value ? 0
            : HasTokenBoost.Value ? 2
            : 1
        );
        evt.tt_available_steps = (uint)Count;
        _analytic.Fire(evt);
    }

    private long StartStamp() =>
        Activity.FindImplementation<ActivitySchedulePart>()?.StartStamp
        ?? Activity.FindImplementation<IActivityStart>()?.StartStamp
        ?? _time.CurrentTimeStamp;

    private void Play(string sound)
    {
        if (!string.IsNullOrEmpty(sound))
            _factory.Find<ISoundProvider>()?.PlayOnceAt(sound, System.Numerics.Vector3.Zero);
    }
}
