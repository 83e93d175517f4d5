using Orvane.Core;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Levels;
using Orvane.Game.Payments;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterPack;

/// <summary>
/// The starter pack: a real-money offer for players who never paid. It picks the offer that fits the player's level
/// and what was shown before, shows it in the town and after the board, and rests between two showings; a purchase
/// ends it for good.
/// </summary>
[ActivityPart(typeof(ProtoStarterPackActivityPart))]
public sealed class StarterPackActivityPart
    : IActivityPart,
        IActivityPersistentPart,
        IActivityShutdown,
        IActivityActivatePart,
        IActivityChangeStateListenerPart,
        IActivityFinalizePart,
        IActivityNewLevelWindow,
        IActivityM2CloseGameWindow,
        IActivityLobbyIconVisibility,
        IActivityLobbyIconHandler,
        IViewModel,
        IDisposable
{
    private readonly ProtoStarterPackActivityPart _proto;
    private readonly IAnalyticsPlayerProfile _playerProfile;
    private readonly ITimeProvider _time;
    private readonly IUIWindowManager _windowManager;
    private readonly Orvane.IAP.Billing _billing;
    private readonly XpLevel _xpLevel;
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private Offer? _currentOffer;
    private ConfStarterPackActivityItem? _currentItem;
    private string _currentSku = "";
    private int _lastSeenOfferIndex = -1;
    private long _lastSessionDate;
    private bool _wasOpenedAlready;
    private bool _disposed;
    private ActivityFinish? _finish;
    private ActivityLifetime? _lifetime;
    private ActivityRepeatPart? _repeat;
    private ActivitySimpleCooldownPart? _cooldown;
    private StarterPackStatisticPart? _statistic;

    public StarterPackActivityPart(
        IActivity activity,
        IAnalyticsPlayerProfile playerProfile,
        ITimeProvider timeProvider,
        IUIWindowManager windowManager,
        Orvane.IAP.Billing billing,
        ProtoStarterPackActivityPart protoConf,
        XpLevel xpLevel,
        IFactory factory,
        IConfigs configs
    )
    {
        Activity = activity;
        _playerProfile = playerProfile;
        _time = timeProvider;
        _windowManager = windowManager;
        _billing = billing;
        _proto = protoConf;
        _xpLevel = xpLevel;
        _factory = factory;
        _configs = configs;
        _xpLevel.OnNewLevel += OnNewLevel;
        EventBus.Subscribe<OffersStoreInitedEvent>(OnOffersStoreInited);
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccess);
    }

    public IActivity Activity { get; }

    /// <summary>Time left until the offer ends, for its countdown.</summary>
    public Property<TimeSpan> Timer { get; } = new();

    public Property<bool> StarterPack3Active { get; } = new();

    public uint OfferProtoId => _currentOffer is { } offer ? (uint)offer.OfferProtoId : 0;

    public Offer? CurrentOffer => _currentOffer;

    public ConfStarterPackActivityItem? CurrentItem => _currentItem;

    public string CurrentSku => _currentSku;

    public int LastSeenOfferIndex => _lastSeenOfferIndex;

    public bool WasOpenedAlready => _wasOpenedAlready;

    public void Setup()
    {
        _finish = Activity.FindImplementation<ActivityFinish>();
        _lifetime = Activity.FindImplementation<ActivityLifetime>();
        _repeat = Activity.FindImplementation<ActivityRepeatPart>();
        _cooldown = Activity.FindImplementation<ActivitySimpleCooldownPart>();
        _statistic = Activity.FindImplementation<StarterPackStatisticPart>();
        TryUpdateCurrentOffer();
    }

    public void Tick()
    {
        if (_finish is { } finish && finish.FinishStamp.Value > _time.CurrentTimeStamp)
            Timer.Value = TimeSpan.FromSeconds(finish.FinishStamp.Value - _time.CurrentTimeStamp);
        else
            Timer.Value = TimeSpan.Zero;
    }

    public bool IsEnabledByConfig() => _proto.is_enabled;

    /// <summary>Every configured entry's billing offer, in order; entries that do not resolve give none.</summary>
    public IEnumerable<Offer?> GetStarterPacks()
    {
        foreach (var item in _proto.offers)
            yield return Resolve(item);
    }

    public bool TryActivate()
    {
        if (!_proto.is_enabled || !_billing.IsInitialized())
            return false;
        if (HasPaid())
        {
            Activity.ChangeState(EnumActivityState.ARCHIVE);
            return false;
        }
        return true;
    }

    public bool TryFinalize()
    {
        // The repeat part may have started the next showing already in this same round of questions.
        if (Activity.State != EnumActivityState.FINISH)
            return false;
        _currentSku = "";
        if (!HasPaid())
            return false;
        _repeat?.FinalizeRepeats();
        _cooldown?.Break();
        _lastSeenOfferIndex = -1;
        return true;
    }

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (newState == EnumActivityState.ACTIVE)
        {
            if (prevState == EnumActivityState.FINISH && TryActivate())
                TryUpdateCurrentOffer();
            // An offer chosen before the activity had a state is kept from its start on, so a restart shows it again.
            if (_currentOffer is { } offer)
                _currentSku = offer.SKU;
            _statistic?.OnOfferStartEvent();
        }
        else if (newState == EnumActivityState.FINISH)
            CloseWindow();
    }

    /// <summary>Restarts the lifetime: the offer ends one lifetime after its start.</summary>
    public void UpdateFinish()
    {
        if (_finish is null || _lifetime is null || Activity.FindImplementation<ActivityStart>() is not { } start)
            return;
        _finish.SetFinishStamp(start.StartStamp + _lifetime.Lifetime);
    }

    public void OnNewLevelWindowShow(UIScheduler scheduler) => TryShowOnNewLevel(scheduler);

    public void OnM2CloseWindowShow(UIScheduler scheduler) => TryShowMainWindow(scheduler);

    public void TryShowOnNewLevel(UIScheduler scheduler) => Queue(scheduler, markOpened: false);

    public void TryShowMainWindow(UIScheduler scheduler) => Queue(scheduler, markOpened: true);

    public bool IsVisible() => CanOpen();

    public void OnClickLobbyIcon() => ShowMainWindowFromIcon();

    public void ShowMainWindowFromIcon()
    {
        if (!CanOpen())
            return;
        OpenWindowImmediately(wasOpened: true);
        _statistic?.OfferClickEvent(Analytics.Catalogue.EnumOfferClickType.LobbyIcon);
    }

    public void OpenWindow() => OpenWindowImmediately(wasOpened: true);

    /// <summary>Why the offer cannot show now, in a developer's words; none when it can.</summary>
    public string? WhyNotShown() =>
        CanOpen() ? null
        : !_billing.IsInitialized() ? "the store is not ready"
        : Activity.State != EnumActivityState.ACTIVE ? "it waits to open (" + Activity.State + ")"
        : "no pack fits the player";

    /// <summary>The pack is for players who never paid: a player who paid has it put away at its opening.</summary>
    public static bool PlayerHasPaid(IFactory factory) =>
        factory.Find<IAnalyticsPlayerProfile>() is { LastPaymentTime: >= 1 };

    public void Load(DataGame dataGame)
    {
        var row = dataGame.starter_pack;
        _currentSku = row.sku ?? "";
        _lastSeenOfferIndex = row.last_seen_offer_index;
        _lastSessionDate = row.last_session_date;
    }

    public void Save(DataGame dataGame)
    {
        var row = dataGame.starter_pack;
        row.sku = _currentSku;
        row.last_seen_offer_index = _lastSeenOfferIndex;
        row.last_session_date = _lastSessionDate;
        dataGame.starter_pack = row;
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _xpLevel.OnNewLevel -= OnNewLevel;
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
        EventBus.Unsubscribe<OffersStoreInitedEvent>(OnOffersStoreInited);
    }

    private bool HasPaid() => _playerProfile.LastPaymentTime >= 1;

    // The pack's own offer is in the payment history, paid and granted. Asked at every look at the schedules, so a
    // player who never paid is answered without a look at the history.
    private bool Bought(string sku)
    {
        if (sku.Length == 0 || !HasPaid() || _factory.Find<Orvane.IAP.PaymentsHistory>() is not { } history)
            return false;
        foreach (var entry in history.GetHistory())
            if (entry.sku == sku && Orvane.IAP.PaymentsHistory.ShouldCountPayment(entry))
                return true;
        return false;
    }

    private bool CanOpen() =>
        _currentOffer is not null && _billing.IsInitialized() && Activity.State == EnumActivityState.ACTIVE;

    private void Queue(UIScheduler scheduler, bool markOpened)
    {
        if (!ShouldShow(EnumActivityState.INCOMING))
            return;
        scheduler.Add(
            () => ShouldShow(EnumActivityState.ACTIVE),
            () =>
            {
                var sequence = new UIWaitSequencer();
                sequence.Submit(new UIStepTaskAction(() => ShowQueued(markOpened)));
                return sequence;
            },
            EnumUISchedulerPreset.STARTER_PACK,
            UIContextFlags.Lobby
        );
    }

    private async Task ShowQueued(bool markOpened)
    {
        var window = OpenWindowImmediately(markOpened);
        if (await window is { } open)
            await Orvane.Engine.Frames.Until(() => !open.HasVisuals());
    }

    private bool ShouldShow(EnumActivityState alsoState) =>
        _currentOffer is not null
        && _billing.IsInitialized()
        && (Activity.State == EnumActivityState.ACTIVE || Activity.State == alsoState)
        && !_wasOpenedAlready;

    private Task<UIFromConfWindow<StarterPackScreen>?> OpenWindowImmediately(bool wasOpened)
    {
        if (wasOpened)
            _wasOpenedAlready = true;
        if (_currentItem is null || _configs.Find<ConfUIRewardsWidgetWindow>(_currentItem.ui) is not { } conf)
            return Task.FromResult<UIFromConfWindow<StarterPackScreen>?>(null);
        List<object> deps = [Activity, _currentOffer!, .. Activity.Parts];
        // The pack's widgets and icons load with the window, not on the spot while another load is under way.
        var assets = new RewardWidgetAssets(
            _configs,
            new UIWindowItemsPrefabSource(conf.items_prefab_map_window),
            _currentOffer!.Rewards
        );
        var opening = UIFromConfWindow.SetupAndOpenAsync<UIFromConfWindow<StarterPackScreen>>(
            _factory,
            conf,
            null,
            deps,
            assets
        );
        _statistic?.ShowOfferEvent();
        return opening;
    }

    private void CloseWindow()
    {
        if (_windowManager.Find(typeof(UIFromConfWindow<StarterPackScreen>)) is { } window)
            _windowManager.Close(window);
    }

    private void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewards) => TryUpdateCurrentOffer();

    private void OnOffersStoreInited(OffersStoreInitedEvent e) => TryUpdateCurrentOffer();

    private void OnBillingSuccess(BillingSuccessEvent e)
    {
        if (!_wasOpenedAlready && Activity.State != EnumActivityState.ACTIVE)
            return;
        if (_currentOffer is not { } current || e.Request.Offer is not { } bought)
            return;
        if (bought.OfferProtoId != current.OfferProtoId)
            return;
        GiveWay();
        _finish?.SetFinishStamp(_time.CurrentTimeStamp);
        CloseWindow();
    }

    // The windows that stand only until a first purchase close with it.
    private void GiveWay()
    {
        if (_factory.Find<UI>() is not { } ui)
            return;
        foreach (var window in ui.Windows.Select(w => w.Wnd).ToList())
            if (window.Visuals?.GetComponent<IGivesWayToStarterPurchase>() is not null)
                _windowManager.Close(window);
    }

    private void TryUpdateCurrentOffer()
    {
        if (!_billing.IsReady())
            return;
        // A pack bought in a game that ended before the pack had put itself away comes back running from the save
        // that holds the purchase: it ends now, as the purchase would have ended it, and is never on sale again.
        // Another offer bought while the pack runs leaves it on sale.
        if (Activity.State is EnumActivityState.INCOMING or EnumActivityState.ACTIVE && Bought(_currentSku))
        {
            _currentSku = "";
            _finish?.SetFinishStamp(_time.CurrentTimeStamp);
            return;
        }
        // A finished pack of a player who has paid only waits to be put away, which can take it more than one frame:
        // a save from then on finds it so, and its end must not move to a new lifetime, nor a new offer be chosen,
        // when it is loaded again.
        if (Activity.State == EnumActivityState.FINISH && HasPaid())
            return;
        if (!TryGetCurrentAvailableOffer(out var item))
        {
            // No entry fits any more: the pack has no offer to show, not the last one it had.
            _currentItem = null;
            _currentOffer = null;
            _currentSku = "";
            StarterPack3Active.Value = false;
            return;
        }
        _cooldown?.SetCooldown(TimeSpan.FromSeconds(item.cooldown));
        UpdateFinish();
        _currentItem = item;
        _currentOffer = Resolve(item);
        StarterPack3Active.Value = _currentOffer?.OfferProtoId == EnumOfferId.StarterPack3;
        _currentSku = Activity.State is EnumActivityState.INCOMING or EnumActivityState.ACTIVE
            ? _currentOffer?.SKU ?? ""
            : "";
    }

    /// <summary>
    /// A stored offer stays while it is still on sale; otherwise the walk keeps an entry already seen while the level
    /// is within its limit, and takes the first entry not yet seen whatever its limit.
    /// </summary>
    public bool TryGetCurrentAvailableOffer(out ConfStarterPackActivityItem item)
    {
        item = null!;
        if (_currentSku.Length > 0)
        {
            foreach (var entry in _proto.offers)
                if (Resolve(entry) is { } offer && offer.SKU == _currentSku)
                {
                    item = entry;
                    return true;
                }
            _currentSku = "";
        }
        var level = _xpLevel.CurrentLevel;
        for (var i = 0; i < _proto.offers.Count; i++)
        {
            var entry = _proto.offers[i];
            if (i > _lastSeenOfferIndex || entry.max_level < 1 || level <= entry.max_level)
            {
                _lastSeenOfferIndex = i;
                _wasOpenedAlready = false;
                item = entry;
                return Resolve(entry) is not null;
            }
        }
        return false;
    }

    // A reference the catalogue does not know (a missing group, index or product) is not offered.
    private Offer? Resolve(ConfStarterPackActivityItem item) => OfferRefs.Resolve(_billing.Offers, item.offer_ref);
}
