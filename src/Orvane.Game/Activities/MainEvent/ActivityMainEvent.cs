using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Game.Profile;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The steps of a main event run that its analytics report.</summary>
public enum EnumMainEventAction : byte
{
    StartActivity = 1,
    ClaimSmiles = 2,
    ClaimRewards = 3,
}

/// <summary>
/// The main event. A stage asks for a number of smiles, cut into stickers that ride on orders and queued blanks as an
/// extra reward; completed stickered orders pay the smiles, which this part takes as progress. A full stage is
/// claimed for board items that help with the orders at hand, and the next stage starts at once.
/// </summary>
[ActivityPart(typeof(ProtoActivityMainEventPart))]
public sealed class ActivityMainEvent
    : IActivityPart,
        IActivityM2WelcomePart,
        IActivityItemAddHandler,
        IActivityPersistentPart,
        IOrderCompletedDelegate,
        IOrderStartedDelegate,
        IOrderFinishedDelegate,
        IActivityOrderIconVisibility,
        IActivityIconChangeVisibility,
        IActivityLobbyWelcomePart,
        IActivityMainEventStickers,
        IActivityChangeStateListenerPart,
        IViewModel,
        IDisposable
{
    public const string MainWindowId = "@windows/main_event_window";
    public const string StageWindowId = "@windows/main_event_reward";

    private readonly ProtoActivityMainEventPart _proto;
    private readonly IActivityManager _activityManager;
    private readonly OrdersPersistent _ordersPersistent;
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly ITimeProvider _time;
    private readonly UIScheduler _uiScheduler;
    private readonly ProfileManager _profileManager;
    private readonly OrderStickerGenerator _stickerGenerator = new();
    private readonly OrderStickerLinker _stickerLinker;
    private readonly MainEventRewardsGenerator _rewardsGenerator;

    private List<DataActivityMainEventOrderSticker>? _stickers;

    // Orders whose payout filled the stage: that payout dropped every sticker, theirs too, before the order
    // reported its completion here, which still counts as a paid sticker.
    private readonly HashSet<uint> _fillingOrders = [];
    private MainEventRewardsProcessor? _rewardsProcessor;
    private ActivityCumulStatsPart? _cumulStatsPart;
    private OrderNotifications? _notifications;
    private IOrdersBlanks? _blanks;
    private int _maxProgress;
    private int _progress;
    private uint _uniqId;
    private uint _stageConfId;
    private uint _attempts;
    private long _startTime;
    private bool _isFirstLaunch = true;

    public ActivityMainEvent(
        IActivity activity,
        ProtoActivityMainEventPart proto,
        IActivityManager activityManager,
        OrdersPersistent ordersPersistent,
        IFactory factory,
        IConfigs configs,
        IEconomics economics,
        Analytic analytic,
        ITimeProvider time,
        UIScheduler uiScheduler,
        ProfileManager profileManager
    )
    {
        Activity = activity;
        _proto = proto;
        _activityManager = activityManager;
        _ordersPersistent = ordersPersistent;
        _factory = factory;
        _configs = configs;
        _economics = economics;
        _analytic = analytic;
        _time = time;
        _uiScheduler = uiScheduler;
        _profileManager = profileManager;
        _stickerLinker = new OrderStickerLinker(ordersPersistent, proto.target_item);
        _rewardsGenerator = new MainEventRewardsGenerator(ordersPersistent, factory);
    }

    /// <summary>Raised when stickers may have been put on orders.</summary>
    public event Action? OnAddOrderStickers;

    /// <summary>Raised when every sticker was taken off.</summary>
    public event Action? OnRemoveOrderStickers;

    /// <summary>Raised when a new stage is ready to be shown.</summary>
    public event Action? OnStageStarted;

    /// <summary>Raised when the sticker marks on order cards may have to change.</summary>
    public event Action? OnChangeVisibility;

    /// <summary>Raised when the run ends, its full stage paid: its icon beside the board has nothing left to open.</summary>
    public event Action? OnRunEnded;

    public IActivity Activity { get; }

    public ProtoActivityMainEventPart Proto => _proto;

    /// <summary>The shown progress over the requirement, "{0}/{1}".</summary>
    public Property<string> ProgressText { get; } = new() { Value = "" };

    public Property<float> ProgressFill { get; } = new();

    public Property<bool> CanClaimRewards { get; } = new();

    /// <summary>The claim tooltip while the stage can be claimed, else none.</summary>
    public Property<INewTooltipContent?> TooltipText { get; } = new();

    public bool IsOrderIconDisabled { get; set; }

    /// <summary>The stickers of the current stage not yet paid.</summary>
    public IReadOnlyList<DataActivityMainEventOrderSticker> Stickers => _stickers ?? [];

    public int Progress => _progress;

    public int MaxProgress => _maxProgress;

    public MainEventRewardsProcessor? RewardsProcessor => _rewardsProcessor;

    public void Setup()
    {
        if (_ordersPersistent.Generator is { } generator)
        {
            _notifications = generator.Notifications;
            _notifications.Add(this, false);
        }
        if (_ordersPersistent.BlanksGenerator is { } blanks)
        {
            _blanks = blanks;
            blanks.OnAdd += AddBlanksHandler;
            blanks.OnRemove += RemoveBlanksHandler;
        }
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        if (_stickers is not null)
            CheckStickers();
        else
            GenerateStickers();
        CheckLostSmiles();
        LinkStickers();
        UpdateProgress();
    }

    public void Tick() { }

    /// <summary>An archived event must put no more stickers on orders, and takes off those it left on them.</summary>
    public void Dispose()
    {
        if (Activity.State == EnumActivityState.ARCHIVE)
            TakeStickersOffOrders();
        _notifications?.Remove(this);
        _notifications = null;
        if (_blanks is { } blanks)
        {
            blanks.OnAdd -= AddBlanksHandler;
            blanks.OnRemove -= RemoveBlanksHandler;
        }
        _blanks = null;
    }

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_main_event;
        _maxProgress = row.max_progress;
        _progress = row.current_progress;
        _stickers = row.stickers is null ? null : [.. row.stickers.Select(Copy)];
        _isFirstLaunch = row.first_launch;
        _stageConfId = row.stage_conf_id;
        _uniqId = row.uniq_id;
        _attempts = row.attempts;
        _startTime = row.start_time;
    }

    // The saved rows are copies: the state handed to the save never changes under it.
    public void Save(DataGame dataGame) =>
        dataGame.activity_main_event = dataGame.activity_main_event with
        {
            max_progress = _maxProgress,
            current_progress = _progress,
            stickers = _stickers is null ? null! : [.. _stickers.Select(Copy)],
            first_launch = _isFirstLaunch,
            stage_conf_id = _stageConfId,
            uniq_id = _uniqId,
            attempts = _attempts,
            start_time = _startTime,
        };

    private static DataActivityMainEventOrderSticker Copy(DataActivityMainEventOrderSticker s) =>
        new()
        {
            order_id = s.order_id,
            smiles = s.smiles,
            difficulty = s.difficulty,
        };

    public bool CanAddTransaction(uint protoId) => protoId == _proto.target_item;

    /// <summary>Smiles count as progress and never reach the inventory.</summary>
    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (protoId != _proto.target_item)
            return false;
        _profileManager.AddLikeCollectionCount(amount);
        // A grant's amount comes from outside (a server's reward among others): it fills the count, never wraps it.
        if (amount > 0)
            _progress = (int)Math.Min(int.MaxValue, _progress + amount);
        UpdateProgress();
        if (_progress >= _maxProgress)
        {
            IsOrderIconDisabled = true;
            NoteFillingOrders();
            ClearStickers();
        }
        return true;
    }

    /// <summary>Claims a full stage: items cut to the orders at hand go onto the board or into the box.</summary>
    public void ClaimRewards()
    {
        // A run that has ended paid its full stage as it ended; a window left open over it claims nothing again.
        if (_progress < _maxProgress || Activity.State != EnumActivityState.ACTIVE)
            return;
        PayStage(startNext: true);
    }

    /// <summary>
    /// A run that ends on a full stage pays it as it ends: the gifts were earned, and the run's state goes with it,
    /// so a claim left for later would never come. No next stage is cut, as no stage follows in this run. A run the
    /// content stops at once goes from active straight to the archive, and pays there the same way.
    /// </summary>
    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        var ended = newState is EnumActivityState.FINISH or EnumActivityState.ARCHIVE or EnumActivityState.HISTORY;
        if (prevState != EnumActivityState.ACTIVE || !ended)
            return;
        if (_maxProgress > 0 && _progress >= _maxProgress)
            PayStage(startNext: false);
        OnRunEnded?.Invoke();
    }

    private void PayStage(bool startNext)
    {
        _isFirstLaunch = false;
        var tier = GetCurrentRewardsProto();
        var budget = tier is null
            ? 0
            : EngineRandom.Generator.Range(
                tier.difficulty_range_min,
                Math.Max(tier.difficulty_range_min, tier.difficulty_range_max) + 1
            );
        using var info = _analytic.BeginEconomics<MainEventInventory>();
        info.Evt.event_proto_id = _uniqId;
        var inventoryCount = 0;
        using (var transaction = _economics.GetContext(info))
        {
            var rewards = new List<ProtoM2Item>();
            if (tier is not null)
                _rewardsGenerator.FillRewards(rewards, tier.difficulty_per_item_max, budget);
            var wrapper = _configs.Find<ProtoM2ItemWrapper>(_proto.m2_wrapper);
            if (_rewardsProcessor is { } processor)
                processor.RewardsProcess(rewards, transaction, wrapper, out inventoryCount);
            else
                // Off the board every item goes into the box; nothing is lost.
                foreach (var reward in rewards)
                    transaction.Add(reward.id, 1);
            SendAnalyticEvent(EnumMainEventAction.ClaimRewards, 0);
            if (startNext)
            {
                GenerateStickers();
                LinkStickers();
            }
            _progress = 0;
            UpdateProgress();
            var count = inventoryCount;
            _uiScheduler.Add(
                () => true,
                () => new UIStepTaskAction(() => ShowRewardsAnimation(count)),
                EnumUISchedulerPreset.MAIN_EVENT_REWARDS,
                UIContextFlags.Board
            );
        }
    }

    private async Task ShowRewardsAnimation(int inventoryCount)
    {
        if (_rewardsProcessor is { } processor)
            await processor.StartAnimation(inventoryCount);
        OnStageStarted?.Invoke();
    }

    public void SetMainEventRewardsProvider(MainEventRewardsProcessor processor) => _rewardsProcessor = processor;

    public void ClearMainEventRewardsProvider() => _rewardsProcessor = null;

    /// <summary>Queues the stage window of the stage just begun; the board screen calls it on a stage start.</summary>
    public void ShowStageStartWindow()
    {
        IsOrderIconDisabled = false;
        _uiScheduler.Add(
            CanShowStageStartWindow,
            UIWaitShowStageStartWindow,
            EnumUISchedulerPreset.MAIN_EVENT_ROUND,
            UIContextFlags.Board
        );
    }

    private bool CanShowStageStartWindow() => Activity.State == EnumActivityState.ACTIVE;

    private IUIWaitSequenceStep UIWaitShowStageStartWindow() =>
        !CanShowStageStartWindow()
            ? UIWaitSequencer.EMPTY
            : new UIStepTaskAction(() => MainEventRewardWindow.OpenAsync(_factory, () => OnChangeVisibility?.Invoke()));

    public void FillWelcomeSteps(UIScheduler scheduler) =>
        scheduler.Add(
            CanShowWelcomeScreen,
            GetWelcomeActionStep,
            EnumUISchedulerPreset.MAIN_EVENT,
            UIContextFlags.Board
        );

    private bool CanShowWelcomeScreen() => !_activityManager.GetOneTimeWelcomeState(Activity.Proto.type);

    /// <summary>
    /// The event's window has been seen, as its greeting or from its icon: the greeting, which is that same window,
    /// is spent and does not come up again on a later entry to the board. As after the greeting, the stage starts once
    /// the window first seen closes, so its start window follows either way.
    /// </summary>
    public void MarkMet(UIMainEventWindow window)
    {
        if (!CanShowWelcomeScreen())
            return;
        _activityManager.SetOneTimeWelcomeState(Activity.Proto.type, true);
        window.DelegateOnClose += StartStageAfterGreeting;
    }

    // The board hears the stage start and shows its start window; away from the board, that window waits for it.
    private void StartStageAfterGreeting()
    {
        if (OnStageStarted is { } started)
            started();
        else
            ShowStageStartWindow();
    }

    private IUIWaitSequenceStep GetWelcomeActionStep() => new UIStepTaskAction(AsyncPerformWelcomeAction);

    private async Task AsyncPerformWelcomeAction()
    {
        var window = await UIMainEventWindow.OpenAsync(_factory);
        if (window is null)
            return;
        await window.WaitClose();
    }

    public bool IsVisible(Order order)
    {
        if (!order.IsActive())
            return false;
        foreach (var reward in order.Rewards)
            if (reward.proto_id == _proto.target_item)
                return reward.amount > 0;
        return false;
    }

    public void OnOrderStarted(Order order)
    {
        TryAddMainEventReward(order);
        RaiseStickersAdded();
    }

    public void OnOrderFinished(Order order)
    {
        if (_stickers is null || !_stickerLinker.TryUnlink(order, _stickers))
            return;
        LinkStickers();
        RaiseStickersAdded();
    }

    public void OnOrderCompleted(Order order)
    {
        var paid = _stickers is not null && _stickerLinker.TryRemoveStickerFromOrder(order, _stickers);
        if (_fillingOrders.Remove(order.Id) || paid)
            SendAnalyticEvent(
                EnumMainEventAction.ClaimSmiles,
                (int)order.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID)
            );
    }

    private void AddBlanksHandler(List<OrderBlank> blanks)
    {
        LinkStickers();
        RaiseStickersAdded();
    }

    private void RemoveBlanksHandler(List<OrderBlank> blanks) => CheckStickers();

    /// <summary>Frees the stickers whose order is gone and links the free ones; the order chain's last resort.</summary>
    public void CheckAndLinkStickers()
    {
        CheckStickers();
        LinkStickers();
    }

    /// <summary>One smile more, never filling the stage; a developer's step.</summary>
    public void AddProgress()
    {
        if (_progress + 1 >= _maxProgress)
            return;
        _progress++;
        UpdateProgress();
        CheckStickers();
        LinkStickers();
    }

    /// <summary>Starts the stage anew; a developer's step.</summary>
    public void ResetProgress()
    {
        ClearStickers();
        GenerateStickers();
        LinkStickers();
        _progress = 0;
        UpdateProgress();
        OnStageStarted?.Invoke();
    }

    private void RaiseStickersAdded()
    {
        OnAddOrderStickers?.Invoke();
        OnChangeVisibility?.Invoke();
    }

    private void GenerateStickers()
    {
        var stage = GetCurrentStageProto();
        _stickers = stage is null ? [] : _stickerGenerator.Generate(stage, stage.smiles_required, _isFirstLaunch);
        _maxProgress = stage?.smiles_required ?? 0;
        _stageConfId = stage?.id ?? 0;
        var now = _time.CurrentTimeStamp;
        if (LocalDate(now) > LocalDate(_startTime))
        {
            _attempts = 1;
            _uniqId = GetUniqId();
        }
        else
            _attempts++;
        _startTime = now;
        _cumulStatsPart?.Reset();
        _cumulStatsPart?.Init();
        SendAnalyticEvent(EnumMainEventAction.StartActivity, 0);
    }

    private static DateTime LocalDate(long stamp) => DateTimeOffset.FromUnixTimeSeconds(stamp).ToLocalTime().Date;

    private uint GetUniqId() => MergeAnalyticsExtensions.GetActivityUniqId(Activity, _time.CurrentTimeStamp);

    private void CheckStickers()
    {
        if (_stickers is not null)
            _stickerLinker.CheckStickers(_stickers);
    }

    // The unpaid stickers and the progress must cover the stage; a shortfall is made up with new stickers.
    private void CheckLostSmiles()
    {
        _stickers ??= [];
        var missing = _maxProgress - _progress - _stickers.Sum(s => s.smiles);
        if (missing > 0 && GetCurrentStageProto() is { } stage)
            _stickers.AddRange(_stickerGenerator.Generate(stage, missing, false));
    }

    private void LinkStickers()
    {
        if (_stickers is null)
            return;
        var depth = GetCurrentStageProto()?.sticker_apply_depth ?? 0;
        var linked = false;
        foreach (var sticker in _stickers)
            if (sticker.order_id == 0)
                linked |= _stickerLinker.TryLink(sticker, depth, _isFirstLaunch);
        if (linked)
            _ordersPersistent.Generator?.ResetCooldownPoz();
        AddOrderMainEventRewards();
    }

    private void AddOrderMainEventRewards()
    {
        foreach (var order in _ordersPersistent.Generator?.POZ ?? [])
            TryAddMainEventReward(order);
        if (_ordersPersistent.BlanksGenerator?.Items is { } blanks)
            foreach (var blank in blanks)
                TryAddMainEventReward(blank);
    }

    private void TryAddMainEventReward(Order order)
    {
        if (_stickers is not null)
            _stickerLinker.TryAddMainEventReward(order, _stickers);
    }

    private void TryAddMainEventReward(OrderBlank blank)
    {
        if (_stickers is not null)
            _stickerLinker.TryAddMainEventReward(blank, _stickers);
    }

    // A linked sticker whose order is neither on the board nor queued belongs to the order being paid right now:
    // a completed order leaves the board before its rewards are paid.
    private void NoteFillingOrders()
    {
        if (_stickers is null)
            return;
        var posted = (_ordersPersistent.Generator?.POZ ?? []).Select(o => o.Id).ToHashSet();
        foreach (var blank in _ordersPersistent.BlanksGenerator?.Items ?? [])
            posted.Add(blank.Id);
        foreach (var sticker in _stickers)
            if (sticker.order_id != 0 && !posted.Contains(sticker.order_id))
                _fillingOrders.Add(sticker.order_id);
    }

    // The orders and blanks an ended event stickered keep no smiles: an order it left open-ended would wait for ever
    // (that is saved with the order), and its smiles would reach the inventory as a plain item. Only orders that
    // carry its smiles are touched: an open end that another event gave stays.
    private void TakeStickersOffOrders()
    {
        foreach (var order in _ordersPersistent.Generator?.POZ ?? [])
            if (order.Type != EnumOrderType.Special && order.GetRewardAmount(_proto.target_item) > 0)
            {
                order.RemoveReward(_proto.target_item);
                order.IsOpenEnded = false;
            }
        if (_ordersPersistent.BlanksGenerator?.Items is { } blanks)
            foreach (var blank in blanks)
                blank.RemoveReward(_proto.target_item);
        _stickers?.Clear();
        _stickerLinker.Clear();
        OnRemoveOrderStickers?.Invoke();
        OnChangeVisibility?.Invoke();
    }

    private void ClearStickers()
    {
        foreach (var order in _ordersPersistent.Generator?.POZ ?? [])
            if (order.Type != EnumOrderType.Special)
            {
                order.RemoveReward(_proto.target_item);
                order.IsOpenEnded = false;
            }
        if (_ordersPersistent.BlanksGenerator?.Items is { } blanks)
            foreach (var blank in blanks)
                blank.RemoveReward(_proto.target_item);
        _stickers?.Clear();
        _stickerLinker.Clear();
        OnRemoveOrderStickers?.Invoke();
        OnChangeVisibility?.Invoke();
    }

    private void UpdateProgress()
    {
        var shown = Math.Min(_progress, _maxProgress);
        ProgressText.Value = string.Format("{0}/{1}", shown, _maxProgress);
        ProgressFill.Value = _maxProgress > 0 ? (float)shown / _maxProgress : 0f;
        CanClaimRewards.Value = _progress >= _maxProgress;
        if (CanClaimRewards.Value)
            IsOrderIconDisabled = true;
        TooltipText.Value = CanClaimRewards.Value
            ? new TextTooltipContent { Text = _proto.tooltip_text, FontSize = 32 }
            : null;
    }

    private ConfActivityMainEventStage? GetCurrentStageProto() =>
        Choose<ConfActivityMainEventStage>(_proto.stages, s => s.xp_level);

    private ConfActivityMainEventRewards? GetCurrentRewardsProto() =>
        Choose<ConfActivityMainEventRewards>(_proto.rewards, r => r.xp_level);

    // The last record of the list whose level the player has reached, else the first listed.
    private T? Choose<T>(List<uint> ids, Func<T, int> level)
        where T : class
    {
        var current = _factory.Find<XpLevel>()?.CurrentLevel ?? 0;
        T? chosen = null;
        foreach (var id in ids)
        {
            var record = _configs.Get<T>(id);
            if (level(record) <= current)
                chosen = record;
        }
        return chosen ?? (ids.Count > 0 ? _configs.Find<T>(ids[0]) : null);
    }

    private void SendAnalyticEvent(EnumMainEventAction action, int smiles)
    {
        var evt = _analytic.New<Orvane.Game.Analytics.Catalogue.MainEvent>();
        _cumulStatsPart?.FillEvent(evt);
        evt.action = (byte)action;
        evt.smiles_amount = (uint)Math.Max(0, smiles);
        evt.main_event_id = _uniqId;
        evt.main_event_conf = _stageConfId;
        evt.attempt = _attempts;
        evt.smiles_required = (uint)Math.Max(0, _maxProgress);
        _analytic.Fire(evt);
    }
}
