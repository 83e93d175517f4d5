using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Analytics;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>
/// The special order event: asks the timed source for its one order per run, keeps the order's extra board items
/// aside while it runs and pays them through the board's rewards processor when it is delivered, and stretches the
/// event to cover the order's timer. Each run may greet the player again.
/// </summary>
[ActivityPart(typeof(ProtoActivitySpecialOrderPart))]
public sealed class ActivitySpecialOrder
    : IViewModel,
        IActivityPart,
        IActivityPersistentPart,
        IActivityOrderIconVisibility,
        IOrderStartedDelegate,
        IOrderCompletedDelegate,
        IActivityStartEventPart,
        IActivityM2RewardProcessor,
        IActivityOrderEconomicsPart,
        IActivityM2OrderCoinPrefabPart,
        IActivityM2OrderPaysPart,
        Windows.IActivityM2WelcomePart,
        IActivityIconWindowIdle,
        IDisposable
{
    public const string StartWindowId = "@windows/special_order/special_order_start";

    /// <summary>The rush's pill on its card, in place of the coins: its coins and the gems it adds beside them.</summary>
    public const string OrderPaysTemplate = "liveops/harbour_rush/order_pays";

    private readonly OrdersPersistent _orders;
    private readonly ITimeProvider _time;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly IActivityManager _activityManager;
    private readonly IConfigs _configs;
    private readonly List<DataSpecialOrderReward> _rewards = [];
    private IOrderGenerator? _generator;
    private uint _completedCount;
    private uint _uniqId;
    private long _acceptTime;
    private long _orderFinishTime;
    private EnumActivitySpecialOrderReward _rewardType;
    private ActivityCumulStatsPart? _cumulStats;
    private readonly IFactory _factory;
    private readonly UIScheduler _scheduler;
    private readonly IM2ItemFactory _itemFactory;
    private readonly ItemInfoPresenter _itemInfo;

    public ActivitySpecialOrder(
        ProtoActivitySpecialOrderPart proto,
        IActivity activity,
        IFactory factory,
        IActivityManager activityManager,
        IConfigs configs,
        OrdersPersistent orders,
        ITimeProvider time,
        Analytic analytic,
        IEconomics economics,
        UIScheduler scheduler,
        ConfM2E confM2E,
        IM2ItemFactory itemFactory
    )
    {
        _factory = factory;
        _scheduler = scheduler;
        _itemFactory = itemFactory;
        _itemInfo = new ItemInfoPresenter(
            factory,
            new ActivityItemInfoPresenter(new M2MergeRule(configs, confM2E), factory, null)
        );
        _activityManager = activityManager;
        _configs = configs;
        Activity = activity;
        _orders = orders;
        _time = time;
        _economics = economics;
        _analytic = analytic;
        OrderConf = configs.Find<ConfActivitySpecialOrder>(proto.order)
            ?? throw new InvalidOperationException($"Invalid config: {proto.order} (the order of {proto.strid})");
    }

    public IActivity Activity { get; }

    public ConfActivitySpecialOrder OrderConf { get; }

    /// <summary>The timed source may compose the order now; it clears this when the generator takes its blank.</summary>
    public bool NeedCreateOrder { get; set; }

    public bool IsOrderIconDisabled { get; set; }

    public EnumActivitySpecialOrderReward RewardType => _rewardType;

    /// <summary>When the rush order runs out; after a restart, read from the order on the strip.</summary>
    public long OrderFinishTime => _orderFinishTime != 0 ? _orderFinishTime : ShownOrderFinishTime();

    /// <summary>
    /// The stopwatch's clock beside the board: the end of the rush order while it waits on the strip, the time its
    /// start window shows too; before the order comes and after it has gone, the end of the rush itself.
    /// </summary>
    public Property<long> IconClock { get; } = new();

    /// <summary>Whether the stopwatch's clock counts down the rush order on the strip rather than the rush itself, so
    /// its caption can say which.</summary>
    public Property<bool> IconClockIsOrder { get; } = new();

    private void UpdateIconClock()
    {
        var order = ShownOrderFinishTime();
        IconClockIsOrder.Value = order > _time.CurrentTimeStamp;
        IconClock.Value =
            IconClockIsOrder.Value ? order
            : Activity.FindImplementation<ActivityFinish>() is { } finish ? finish.FinishStamp.Value
            : 0;
    }

    /// <summary>
    /// No rush order waits on the strip: it was delivered or ran out, so the start window would count down an order
    /// that is gone.
    /// </summary>
    public bool WindowIdle => ShownOrderFinishTime() <= _time.CurrentTimeStamp;

    private long ShownOrderFinishTime()
    {
        if (_orders.Generator is { } generator)
            foreach (var order in generator.PAZ)
                if (IsSpecial(order))
                    return order.FinishTime;
        return 0;
    }

    public IReadOnlyList<DataSpecialOrderReward> Rewards => _rewards;

    /// <summary>The open board's rewards processor; none while no board is open.</summary>
    public RewardsProcessor? RewardsProcessor { get; private set; }

    public void SetupRewardProcessor(RewardsProcessor processor) => RewardsProcessor = processor;

    public void ClearRewardProcessor() => RewardsProcessor = null;

    private string Identifier => OrderConf.global_rules.identifier;

    public void Setup()
    {
        _cumulStats = Activity.GetPart<ActivityCumulStatsPart>();
        Attach();
        UpdateIconClock();
    }

    /// <summary>A fresh run greets the player again, counts its figures from nothing and reports its start.</summary>
    public void OnStart()
    {
        _activityManager.ForceSetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, false);
        _cumulStats?.Reset();
        _cumulStats?.Init();
        Report(Analytics.Catalogue.EnumSpecialOrderTimerAction.StartActivity, 0);
    }

    // The orders are rebuilt at every load of the game; follow the generator that runs now.
    public void Tick()
    {
        Attach();
        UpdateIconClock();
    }

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_special_order_timer;
        _uniqId = row.uniq_id;
        _completedCount = row.completed_count;
        _acceptTime = row.accept_time;
        _rewardType = row.reward_type;
        _rewards.Clear();
        foreach (var reward in row.rewards ?? [])
            _rewards.Add(new DataSpecialOrderReward { proto_id = reward.proto_id, amount = reward.amount });
    }

    public void Save(DataGame dataGame)
    {
        // The state's own empty list, as a state being filled has, takes the rows; otherwise a new one does.
        var rewards = dataGame.activity_special_order_timer.rewards is { Count: 0 } empty ? empty : [];
        foreach (var r in _rewards)
            rewards.Add(new DataSpecialOrderReward { proto_id = r.proto_id, amount = r.amount });
        dataGame.activity_special_order_timer = new DataActivitySpecialOrderTimer
        {
            player_id = dataGame.activity_special_order_timer.player_id,
            uniq_id = _uniqId,
            completed_count = _completedCount,
            accept_time = _acceptTime,
            rewards = rewards,
            reward_type = _rewardType,
        };
    }

    public bool IsVisible(Order order) =>
        IsSpecial(order)
        && _rewardType is EnumActivitySpecialOrderReward.item_reward or EnumActivitySpecialOrderReward.both;

    public void SetRewardType(EnumActivitySpecialOrderReward type) => _rewardType = type;

    public void OnOrderStarted(Order order)
    {
        if (!IsSpecial(order))
            return;
        _completedCount++;
        _orderFinishTime = order.FinishTime;
        _acceptTime = _time.CurrentTimeStamp;
        if (Activity.FindImplementation<ActivityFinish>() is { } finish)
            finish.SetFinishStamp(Math.Max(finish.FinishStamp.Value, _orderFinishTime));
        QueueWelcome(_scheduler);
        PersistentRewards(order);
        Report(Analytics.Catalogue.EnumSpecialOrderTimerAction.AcceptOrder, _acceptTime);
    }

    public void OnOrderCompleted(Order order)
    {
        if (!IsSpecial(order))
            return;
        PayKeptRewards(order);
        Report(Analytics.Catalogue.EnumSpecialOrderTimerAction.ClaimRewards, _acceptTime);
    }

    // The queue starts afresh with every change of screen: an order that arrived in the town greets on the board.
    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        if (_generator?.PAZ.Any(IsSpecial) == true)
            QueueWelcome(scheduler);
    }

    // A lesson that runs on the board is not interrupted: the greeting waits for it to end. After a restart in the
    // middle of a lesson the lesson counts as soon as the game loads, before its runner has taken it up again.
    private void QueueWelcome(UIScheduler scheduler) =>
        scheduler.Add(
            () => !_activityManager.GetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER) && !LessonRunning(),
            () => new UIStepTaskAction(WelcomeAsync),
            EnumUISchedulerPreset.SPECIAL_ORDER_START,
            UIContextFlags.Board
        );

    private bool LessonRunning() => _factory.Find<Tutorial.TutorialManager>() is { LessonUnderway: true };

    // The start window of the order: once a run, on the board; the greeting counts once the window is up. Orders that
    // carry the smiles' tokens rank before the rush's card, which may stand past the cards the row shows: once the
    // window closes the row scrolls to the order it spoke of.
    private async Task WelcomeAsync()
    {
        var window = await UIFromConfWindow<SpecialOrderStartScreen>.OpenAsync(
            _factory,
            _configs.Find<ConfUIWindow>(StartWindowId),
            [this]
        );
        if (window is null)
            return;
        _activityManager.SetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, true);
        var closed = new TaskCompletionSource();
        window.DelegateOnClose += () => closed.TrySetResult();
        await closed.Task;
        OrdersView.BringIntoViewAsync(_factory, Identifier).Forget();
    }

    /// <summary>
    /// The start window is up, by the greeting or by a tap on the rush's icon before the greeting had its turn: either
    /// way the player has seen it, and the run greets no more.
    /// </summary>
    public void StartWindowShown()
    {
        if (Activity.State == EnumActivityState.ACTIVE)
            _activityManager.SetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, true);
    }

    public bool TryGetOrderEconomics(Order order, out IEconomicsContextInfo? info)
    {
        info = IsSpecial(order) ? Economics() : null;
        return info is not null;
    }

    public bool TryGetCoinPrefab(Order order, out string prefab)
    {
        if (!IsSpecial(order))
        {
            prefab = null!;
            return false;
        }
        var doubled = _rewardType is EnumActivitySpecialOrderReward.double_coins or EnumActivitySpecialOrderReward.both;
        // Without a configured visual for doubled coins the card keeps the rush's own pill.
        prefab = doubled && OrderConf.order_coin_prefab.Length > 0 ? OrderConf.order_coin_prefab : OrderPaysTemplate;
        return true;
    }

    // The card shows what the delivery pays: the coins first, then the order's other rewards, the guaranteed gems
    // among them. The extra board items were taken off the order as it started and show on the rush's mark.
    public bool TryGetPays(Order order, out IReadOnlyList<(string Icon, long Amount)> items)
    {
        if (!IsSpecial(order))
        {
            items = [];
            return false;
        }
        var pays = new List<(string Icon, long Amount)>();
        var coins = order.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        if (coins > 0)
            pays.Add((Icon(OrderRewardGenerator.COIN_ID), coins));
        foreach (var reward in order.Rewards)
            if (reward.proto_id != OrderRewardGenerator.COIN_ID && reward.amount > 0)
                pays.Add((Icon(reward.proto_id), reward.amount));
        items = pays;
        return pays.Count > 0;
    }

    private string Icon(uint protoId) =>
        Quests.QuestsExtensions.GetIconForQuestWindow(new ItemAmount { proto_id = protoId }, _configs);

    /// <summary>Opens the item info of each extra board item the order may pay.</summary>
    [BindableMethod]
    public void ShowRewardInfo()
    {
        foreach (var reward in OrderConf.item_reward)
            if (_configs.Find<ProtoM2Item>(reward.proto_id) is { } item)
                _itemInfo.ShowItemInfoWindow(_itemFactory.Create(item));
    }

    private AnalyticsEconomicsAutoContext<Analytics.Catalogue.SpecialOrderEvent> Economics()
    {
        var info = _analytic.BeginEconomics<Analytics.Catalogue.SpecialOrderEvent>(EnumContext.SpecialOrderTimer);
        info.Evt.event_proto_id = _uniqId;
        return info;
    }

    // One board item per kept entry, whatever its stored amount: on a free cell of the open board, else in the
    // inventory box. Without a board to place them on they still reach the box, so a delivery never loses them.
    private void PayKeptRewards(Order order)
    {
        if (_rewards.Count == 0)
            return;
        using var info = Economics();
        using var transaction = _economics.GetContext(info);
        var boardItems = new List<ProtoM2Item>();
        foreach (var reward in _rewards)
        {
            if (RewardsProcessor is not null && _configs.Find<ProtoM2Item>(reward.proto_id) is { } item)
                boardItems.Add(item);
            else
                transaction.Add(reward.proto_id, 1);
        }
        if (boardItems.Count > 0)
            RewardsProcessor!.RewardsProcess(boardItems, transaction, order, EnumActivityType.SPECIAL_ORDER, null);
    }

    private void Report(Analytics.Catalogue.EnumSpecialOrderTimerAction action, long acceptTime)
    {
        var e = _analytic.New<Analytics.Catalogue.SpecialOrder>();
        _cumulStats?.FillEvent(e);
        e.accept_time = acceptTime;
        e.action = (byte)action;
        e.special_order_id = _uniqId;
        _analytic.Fire(e);
    }

    public void Dispose()
    {
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    private bool IsSpecial(Order order) => order.Identifier == Identifier;

    private void Attach()
    {
        if (_orders.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        NeedCreateOrder = _completedCount == 0 && !generator.IsStartedOrder(Identifier);
        // A stored order keeps only its coins: give the shown special order its other guaranteed rewards again. Its
        // stored coins already hold the guaranteed ones, so adding those again would grow them at every load; and a
        // guaranteed reward that is one of the extra board items was kept aside when the order started and is paid
        // from there, so putting it back on the card would pay it twice. The order is only topped up to what is
        // guaranteed: a run that takes over the order of a run cut short finds those rewards on it already.
        if (generator.PAZ.FirstOrDefault(o => o.Identifier == Identifier) is { } shown)
            foreach (
                var guaranteed in OrderConf
                    .guaranteed_reward.Where(r =>
                        r.proto_id != OrderRewardGenerator.COIN_ID
                        && !OrderConf.item_reward.Exists(i => i.proto_id == r.proto_id)
                    )
                    .GroupBy(r => r.proto_id)
            )
            {
                var missing = guaranteed.Sum(r => r.amount) - shown.GetRewardAmount(guaranteed.Key);
                if (missing > 0)
                    shown.AddReward(new ItemAmount { proto_id = guaranteed.Key, amount = missing });
            }
        if (_uniqId == 0)
            _uniqId = MergeAnalyticsExtensions.GetActivityUniqId(Activity, _time.CurrentTimeStamp);
    }

    private void PersistentRewards(Order order)
    {
        _rewards.Clear();
        for (var i = order.Rewards.Count - 1; i >= 0; i--)
        {
            var reward = order.Rewards[i];
            if (!OrderConf.item_reward.Exists(r => r.proto_id == reward.proto_id))
                continue;
            _rewards.Add(new DataSpecialOrderReward { proto_id = reward.proto_id, amount = reward.amount });
            order.Rewards.RemoveAt(i);
        }
    }
}
