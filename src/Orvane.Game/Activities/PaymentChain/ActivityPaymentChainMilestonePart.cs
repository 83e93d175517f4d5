using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Payments;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>One step of the payment chain: free items to claim, or a store offer to buy.</summary>
public sealed class ActivityPaymentChainElement(
    int index,
    ConfActivityPaymentChainItem item,
    Orvane.IAP.Billing billing,
    IConfigs configs
)
{
    public const string FreePriceText = "???";

    public int Index { get; } = index;

    /// <summary>A step without configured items is sold.</summary>
    public bool IsPaid => item.items.Count == 0;

    public ConfActivityPaymentChainItem Item => item;

    public Offer? Offer => IsPaid ? OfferRefs.Resolve(billing.Offers, item.offer_ref) : null;

    public string? PriceText => IsPaid ? Offer?.LocalPrice : FreePriceText;

    public bool IsChest => FindChest();

    public bool FindChest() => GetSpawner() is not null;

    public ConfBillingItemRef GetOfferRef() => item.offer_ref;

    public List<ItemAmount>? GetReward() => IsPaid ? Offer?.Rewards.ToList() : item.items;

    /// <summary>The first reward that is a board chest.</summary>
    public ProtoM2ItemSpawner? GetSpawner()
    {
        foreach (var reward in GetReward() ?? [])
            if (configs.Find<ProtoM2ItemChest>(reward.proto_id) is { } chest)
                return chest;
        return null;
    }
}

/// <summary>The chain window's two sounds.</summary>
public sealed class ActivityPaymentChainSounds(ISoundProvider? soundProvider, string openWindowSfx, string chainMoveSfx)
{
    public void PlayOpenWindowSound() => Play(openWindowSfx);

    public void PlayMoveChainSound() => Play(chainMoveSfx);

    private void Play(string name)
    {
        if (soundProvider is not null && name.Length > 0)
            soundProvider.PlayOnceAt(name, Vector3.Zero);
    }
}

/// <summary>Opens the chain window, from its icon or once by itself when the town opens.</summary>
public sealed class ActivityPaymentChainUI(
    IFactory factory,
    IActivity activity,
    Orvane.IAP.Billing billing,
    IUIWindowManager windowManager,
    ActivityPaymentChainSounds sounds
)
{
    public const string WindowPath = "@windows/payment_chain_main";

    private bool _wasOpened;

    public bool WasOpened => _wasOpened;

    public bool CanShow() => billing.IsInitialized() && billing.IsReady() && activity.State == EnumActivityState.ACTIVE;

    public void ShowWindow() => _ = OpenWindow();

    /// <summary>How many steps the chain window shows at once, the current one first.</summary>
    public const int ShownSteps = 7;

    // The steps' reward widgets and icons load with the window: it may open while a reward flies or another window's
    // art loads, and a widget made on the spot then would stall those loads.
    private Task<UIFromConfWindow<PaymentChainScreen>?> OpenWindow()
    {
        var conf = factory.Get<IConfigs>().Find<ConfUIPaymentChainWindow>(WindowPath);
        var assets =
            conf is not null && activity.FindImplementation<ActivityPaymentChainMilestonePart>() is { } part
                ? part.StepAssets(part.CurrentMilestoneIndex, ShownSteps, conf, part.CurrentMilestoneIndex)
                : null;
        var opening = UIFromConfWindow.SetupAndOpenAsync<UIFromConfWindow<PaymentChainScreen>>(
            factory,
            conf,
            null,
            [activity, .. activity.Parts],
            assets
        );
        sounds.PlayOpenWindowSound();
        _wasOpened = true;
        return opening;
    }

    public bool TryShowWindow()
    {
        var can = CanShow();
        if (can)
            ShowWindow();
        return can;
    }

    public bool IsWindowOpen() => windowManager.Find(typeof(UIFromConfWindow<PaymentChainScreen>)) is not null;

    public void ShowScheduledWindow(UIScheduler scheduler)
    {
        if (_wasOpened)
            return;
        scheduler.Add(
            () => !_wasOpened && CanShow(),
            () =>
            {
                var sequence = new UIWaitSequencer();
                sequence.Submit(
                    new Orvane.UIKit.Popups.Steps.UIStepTaskAction(async () =>
                    {
                        // A window that fails to open ends the step, so that the popups queued after it still come.
                        try
                        {
                            if (await OpenWindow() is null)
                                return;
                        }
                        catch (Exception e) when (e is not OperationCanceledException)
                        {
                            Log.Error("The payment chain window did not open: " + e.Message);
                            return;
                        }
                        await Orvane.Engine.Frames.Until(() => !IsWindowOpen());
                    })
                );
                return sequence;
            },
            EnumUISchedulerPreset.PAYMENT_CHAIN,
            UIContextFlags.Lobby
        );
    }
}

/// <summary>
/// The payment chain: steps taken one after the other, a free step claimed at once and a paid step bought before the
/// chain moves on; after the fixed steps a second list repeats for as long as the event runs.
/// </summary>
[ActivityPart(typeof(ProtoActivityPaymentChainMilestonePart))]
public sealed class ActivityPaymentChainMilestonePart
    : IActivityPart,
        IActivityPersistentPart,
        IActivityBillingPart,
        IActivityEnterLobbyWindow,
        IActivityShutdown,
        IDisposable
{
    private readonly IConfigs _configs;
    private readonly ProtoActivityPaymentChainMilestonePart _proto;
    private readonly Orvane.IAP.Billing _billing;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly EventOfferPurchaseController _offerPurchaseController;
    private List<ActivityPaymentChainElement>? _main;
    private List<ActivityPaymentChainElement>? _cycled;
    private uint _uniqId;
    private PaymentChainStatisticPart? _statistic;
    private bool _subscribed;
    private bool _disposed;

    public ActivityPaymentChainMilestonePart(
        IActivity activity,
        IConfigs configs,
        ProtoActivityPaymentChainMilestonePart proto,
        Orvane.IAP.Billing billing,
        IEconomics economics,
        Analytic analytic,
        IUIWindowManager windowManager,
        IFactory factory,
        EventOfferPurchaseController offerPurchaseController,
        ISoundProvider? soundProvider = null
    )
    {
        Activity = activity;
        _configs = configs;
        _proto = proto;
        _billing = billing;
        _economics = economics;
        _analytic = analytic;
        _offerPurchaseController = offerPurchaseController;
        ChainSounds = new ActivityPaymentChainSounds(soundProvider, proto.open_window_sfx, proto.chain_move_sfx);
        ChainUI = new ActivityPaymentChainUI(factory, activity, billing, windowManager, ChainSounds);
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccess);
        _subscribed = true;
        CurrentMilestoneIndex = 0;
    }

    public IActivity Activity { get; }

    public EnumOfferId OfferID => _proto.offer_id;

    public int CurrentMilestoneIndex { get; private set; }

    public ActivityPaymentChainSounds ChainSounds { get; }

    public ActivityPaymentChainUI ChainUI { get; }

    public uint UniqId => _uniqId;

    /// <summary>Tells the chain window that the chain moved on.</summary>
    public event Action? OnMoved;

    public void Setup()
    {
        _uniqId = Activity.FindImplementation<IActivityUniqId>()?.UniqId ?? 0;
        _statistic = Activity.FindImplementation<PaymentChainStatisticPart>();
    }

    public void Tick() { }

    /// <summary>
    /// The reward widgets and icons the chain window shows for <paramref name="count"/> steps from
    /// <paramref name="first"/> on, with the templates its record picks for them, and the icons of the badge that
    /// rises when the step at <paramref name="claimedNext"/> is taken, while its widget still holds its own.
    /// </summary>
    public RewardWidgetAssets StepAssets(int first, int count, ConfUIPaymentChainWindow window, int claimedNext) =>
        new(
            _configs,
            new UIWindowItemsPrefabSource(window.items_prefab_map_window),
            Enumerable.Range(first, count).SelectMany(Rewards),
            window.items_claim_reward_prefab.Length > 0 ? Rewards(claimedNext).Select(IconOf) : null
        );

    private IEnumerable<IReadOnlyItemAmount> Rewards(int step) =>
        (IEnumerable<IReadOnlyItemAmount>?)GetMilestone(step)?.GetReward() ?? [];

    private string IconOf(IReadOnlyItemAmount reward) =>
        _configs.Find<ConfBase>(reward.ProtoId) is IIconHolder holder ? holder.GetIcon() : "";

    public ActivityPaymentChainElement? GetMilestone(int index)
    {
        if (index < 0)
            return null;
        if (_main is null || _cycled is null)
            BuildSteps();
        if (index < _main!.Count)
            return _main[index];
        if (_cycled!.Count > 0)
            return _cycled[(index - _main.Count) % _cycled.Count];
        return null;
    }

    public int GetMainMilestonesCount()
    {
        if (_main is null)
            BuildSteps();
        return _main!.Count;
    }

    /// <summary>The take button: a free step is claimed now; a paid one starts its purchase.</summary>
    public bool TryClaimReward()
    {
        if (GetMilestone(CurrentMilestoneIndex) is not { } step)
            return false;
        if (!step.IsPaid)
        {
            using (var info = _analytic.BeginEconomics<EventPaymentChainReward>())
            {
                var e = info.Evt;
                e.economics_context = EnumContext.PaymentChainFree;
                e.offer_type = EnumBillingGoodsGroup.PaymentChain;
                e.offer_proto_id = (uint)_proto.offer_id;
                e.subcontext = (uint)CurrentMilestoneIndex + 1;
                e.event_proto_id = _uniqId;
                using var transaction = _economics.GetContext(info);
                foreach (var reward in step.Item.items)
                    transaction.Add(reward.proto_id, reward.amount);
            }
            _statistic?.SendStatisticEvent(PaymentChainStatisticAction.CLAIM_REWARD, (uint)CurrentMilestoneIndex + 1);
            CurrentMilestoneIndex++;
            OnMoved?.Invoke();
            return true;
        }
        if (step.Offer is { } offer && _billing.IsReady() && !_billing.IsBusy())
        {
            _statistic?.SendClickStatistic(EnumOfferClickType.ButtonBuy);
            _offerPurchaseController.SetPaymentChainId(_uniqId);
            _billing.Purchase(offer);
        }
        return false;
    }

    public void ShowWindowFromIcon()
    {
        if (!ChainUI.CanShow())
            return;
        ChainUI.ShowWindow();
        _statistic?.SendClickStatistic(EnumOfferClickType.LobbyIcon);
    }

    public void SendShowOfferStatistic() => _statistic?.SendShowOfferStatistic();

    /// <summary>While the chain window is open it shows the purchase itself.</summary>
    public bool TryShowBillingSuccessWindow(BillingSuccessEvent e) =>
        e.Request.Offer is { } offer
        && offer.OfferProtoId == _proto.offer_id
        && Activity.State == EnumActivityState.ACTIVE
        && ChainUI.IsWindowOpen();

    public void OnStartGameWindowShow(UIScheduler scheduler) => ChainUI.ShowScheduledWindow(scheduler);

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_payment_milestones)
            if (row.activity_id == Activity.Id)
            {
                CurrentMilestoneIndex = (int)row.current_index;
                return;
            }
    }

    public void Save(DataGame dataGame)
    {
        var rows = dataGame.activity_payment_milestones;
        var id = (uint)rows.Count + 1;
        var index = (uint)CurrentMilestoneIndex;
        // An unchanged row is handed out again, so a steady save builds nothing; a changed one is new, as an earlier
        // state may still hold the old.
        if (_savedRow is not { } row || row.id != id || row.activity_id != Activity.Id || row.current_index != index)
            _savedRow = row = new DataActivityPaymentChainMilestones
            {
                id = id,
                activity_id = Activity.Id,
                current_index = index,
            };
        rows.Add(row);
    }

    private DataActivityPaymentChainMilestones? _savedRow;

    public void Shutdown() => Unsubscribe();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
    }

    // A purchase moves the chain only when it is the current paid step's own offer.
    private void OnBillingSuccess(BillingSuccessEvent e)
    {
        var request = e.Request;
        if (request.Result != EnumBillingPaymentResult.OK || request.Offer is not { } bought)
            return;
        if (bought.OfferProtoId != OfferID)
            return;
        if (GetMilestone(CurrentMilestoneIndex) is not { IsPaid: true } step || step.Offer is not { } offer)
            return;
        if (offer.SKU != bought.SKU)
            return;
        using (var info = _analytic.BeginEconomics<EventPaymentChainReward>())
        {
            var evt = info.Evt;
            evt.economics_context = EnumContext.PaymentChainPaid;
            evt.offer_proto_id = (uint)_proto.offer_id;
            evt.subcontext = (uint)CurrentMilestoneIndex + 1;
            evt.event_proto_id = _uniqId;
            evt.offer_type = offer.Group;
            // The billing grants the goods; the event only records what the step gave.
            foreach (var reward in offer.Rewards)
                info.TrackAddition(reward.proto_id, reward.amount);
        }
        _statistic?.SendStatisticEvent(PaymentChainStatisticAction.CLAIM_REWARD, (uint)CurrentMilestoneIndex + 1);
        CurrentMilestoneIndex++;
        OnMoved?.Invoke();
    }

    // A record without tables, or a table id that does not resolve, leaves the chain without steps.
    private void BuildSteps()
    {
        _main = [];
        _cycled = [];
        if (GetTable(0) is not { } table)
            return;
        for (var i = 0; i < table.list.Count; i++)
            _main.Add(new ActivityPaymentChainElement(i, table.list[i], _billing, _configs));
        for (var i = 0; i < table.cycled.Count; i++)
            _cycled.Add(new ActivityPaymentChainElement(i, table.cycled[i], _billing, _configs));
    }

    private ProtoActivityPaymentChainTable? GetTable(int group)
    {
        if (_proto.tables.Count == 0)
            return null;
        if (group < 0 || group >= _proto.tables.Count)
            group = 0;
        return _configs.Find<ProtoActivityPaymentChainTable>(_proto.tables[group]);
    }
}
