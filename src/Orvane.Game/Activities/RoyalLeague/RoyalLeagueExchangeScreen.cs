using System.Globalization;
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Profile;
using Orvane.Game.Scripting.Embedding;
using Orvane.Game.Tutorial;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>
/// Sells league points: the points of one purchase, its price, the player's row and gems; bought points fly from the
/// button to the points counter, which counts up to the new score.
/// </summary>
public sealed class RoyalLeagueExchangeScreen
    : ModelHolder<RoyalLeagueExchangeScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    public const string WindowPath = "@windows/royal_league/exchange";

    [Inject, NotCopied]
    private IRoyalLeaguePointsExchange? _royalLeaguePointsExchange = null;

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    [Inject, NotCopied]
    private IActivity? _activity = null;

    [Inject, NotCopied]
    private PlayerProfile? _playerProfile = null;

    [Inject, NotCopied]
    private IRoyalLeagueRewardsHolder? _royalLeagueRewardsHolder = null;

    [InjectOptional, NotCopied]
    private RoyalLeagueLeaderboardScreen? _leaderboardScreen = null;

    [Inject, NotCopied]
    private ConfUIRoyalLeagueExchangeLocalization _localization = null!;

    [Inject, NotCopied]
    private ConfUIWindow? _window = null;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private TutorialManager? _tutorialManager = null;

    public TRELKEmbrace? _embrace;
    public ItemAmountWidget? _coinsAmountWidget;
    public RoyalLeaguePointsWidget? _pointsWidget;
    public Node? _buyButton;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private bool _exchanged;

    [NotCopied]
    private RoyalLeaguePointsTargetResolver? _resolver;

    [NotCopied]
    private int _initialStep;

    // A second press within a finger's double tap of a purchase is that same purchase; a later one buys again.
    [NotCopied]
    private double _boughtAt = double.NegativeInfinity;

    public Property<string> DescriptionText { get; } = new();
    public Property<string> PriceText { get; } = new();
    public Property<bool> Free { get; } = new();

    // The price as the pack would pay it now: the gems, the sea glass making up the gems lacking, or glass alone.
    [NotCopied]
    private Economy.PriceParts? _parts;

    public Property<bool> PaysWhole { get; } = new();
    public Property<bool> PaysSplit { get; } = new();
    public Property<string> CostIcon { get; } = new();
    public Property<string> PartFirstText { get; } = new();
    public Property<string> PartSecondIcon { get; } = new();
    public Property<string> PartSecondText { get; } = new();
    public Property<string> RoyalLeaguePointsAmount { get; } = new();
    public Property<bool> ButtonIsActive { get; } = new();
    public ViewModelProperty<RoyalLeaguePlayerInfoViewModel?> PlayerInfo { get; } = new();

    /// <summary>True once a purchase went through in this opening.</summary>
    public bool Exchanged => _exchanged;

    public static Task<UIFromConfWindow<RoyalLeagueExchangeScreen>?> OpenAsync(
        IConfigs configs,
        IFactory factory,
        IReadOnlyList<object> deps
    ) =>
        UIFromConfWindow<RoyalLeagueExchangeScreen>.OpenAsync(
            factory,
            configs.Find<ConfUIWindow>(WindowPath)
                ?? throw new InvalidOperationException("Invalid config: " + WindowPath),
            deps
        );

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        self.DelegateOnClose += OnCloseHandler;
    }

    protected override void OnStarted()
    {
        _resolver = new RoyalLeaguePointsTargetResolver(Node, DestroyToken, _pointsWidget);
        _royalLeaguePointsExchange?.CatchUpLessonSale();
        SyncDynamicFields();
        DescriptionText.Value =
            Alone() && _localization.alone_description.Length > 0
                ? _localization.alone_description
                : _localization.description;
        if (_activity is not null)
            _activity.OnStateChange += OnActivityStateChangeHandler;
        SetViewModel(this, false);
        var tutorial = _window?.tutorial ?? 0;
        _initialStep = tutorial != 0 ? _tutorialManager?.GetStep(tutorial) ?? 0 : 0;
        if (_activity?.IsRunning() == true && tutorial != 0 && _tutorialManager?.IsComplete(tutorial) == false)
            _embrace?.TRELKRun(null);
    }

    public void SyncDynamicFields()
    {
        PlayerInfo.Value = GetPlayerInfo();
        var price = _royalLeaguePointsExchange?.GetPrice() ?? 0;
        Free.Value = price < 1;
        _parts ??= new Economy.PriceParts(_factory.Find<Economy.PairsItemHandler>(), _factory.Get<IConfigs>());
        var split = _parts.Show(
            new ItemAmount { proto_id = _royalLeaguePointsExchange?.GetPriceItem() ?? 0, amount = price },
            price >= 1
        );
        PaysWhole.Value = _parts.PaysWhole.Value;
        PaysSplit.Value = _parts.PaysSplit.Value;
        CostIcon.Value = _parts.CostIcon.Value;
        PartFirstText.Value = _parts.PartFirstText.Value;
        PartSecondIcon.Value = _parts.PartSecondIcon.Value;
        PartSecondText.Value = _parts.PartSecondText.Value;
        PriceText.Value = price < 1 ? FreeText() : split.First.amount.ToString(CultureInfo.InvariantCulture);
        RoyalLeaguePointsAmount.Value = (_royalLeaguePointsExchange?.GetPointsAmount() ?? 0).ToString(
            CultureInfo.InvariantCulture
        );
        ButtonIsActive.Value =
            _royalLeaguePointsExchange?.IsMoneyEnough() == true
            && (_activity is null || _activity.State != EnumActivityState.FINISH);
        _coinsAmountWidget?.Sync();
    }

    // Points buy a place only among rivals; a group of one has none to pass.
    private bool Alone() => _royalLeagueManager?.GetCachedParticipants() is { Count: <= 1 };

    public RoyalLeaguePlayerInfoViewModel? GetPlayerInfo()
    {
        if (_royalLeagueManager?.GetCachedParticipants() is not { } players)
            return null;
        for (var i = 0; i < players.Count; i++)
            if (ReferenceEquals(players[i].Profile, _playerProfile))
                return new RoyalLeaguePlayerInfoViewModel(
                    i + 1,
                    players[i],
                    _royalLeagueRewardsHolder?.GetRewardsForPlace(i + 1),
                    true,
                    false
                );
        return null;
    }

    // A pack that costs nothing is labelled with the shop's own word for it, as the shop's free specials are.
    private string FreeText() =>
        _factory.Get<IConfigs>().Find<ConfUIBillingWindow>(UIBilling.WindowPath)?.localization
            is ConfUIBillingLocalization { free_text.Length: > 0 } texts
            ? texts.free_text
            : "0";

    private void OnActivityStateChangeHandler(EnumActivityState state) => SyncDynamicFields();

    [BindableMethod]
    public void OnClickExchange_Button()
    {
        if (_royalLeaguePointsExchange is not { } exchange || WithinDoubleTapOfPurchase)
            return;
        if (!exchange.IsMoneyEnough())
        {
            Node.ShowInfoFText(_localization.no_money_text, 1.2f, -1, Vector3.Zero);
            return;
        }
        if (_activity?.State == EnumActivityState.FINISH)
        {
            Node.ShowInfoFText(_localization.tour_is_over_text, 1.2f, -1, Vector3.Zero);
            return;
        }
        List<ItemAmount> reward =
        [
            new() { proto_id = exchange.GetConvertToItem(), amount = exchange.GetPointsAmount() },
        ];
        if (!exchange.TryExchangePoints())
            return;
        UIWindowExtensions.UpdateItemAmountWidgets(_factory);
        _boughtAt = Now;
        _exchanged = true;
        StartAnimation(reward).Forget();
        SyncDynamicFields();
    }

    private double Now => World?.Time.UnscaledTime ?? 0;

    private bool WithinDoubleTapOfPurchase => Now - _boughtAt < InputSystem.RepeatTapSeconds;

    private async Task StartAnimation(List<ItemAmount> rewards)
    {
        var from = _buyButton is { IsDestroyed: false } button ? button.Position : Node.Position;
        try
        {
            await RewardsVFX.FlyRewards(
                _factory,
                rewards,
                from,
                EnumRewardPathSourceType.Default,
                EnumFlyRewardContext.SpawnResource,
                _resolver
            );
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>The leaderboard hears every closing, so that it shows score changes again; it refreshes after a purchase.</summary>
    private void OnCloseHandler()
    {
        if (_leaderboardScreen is { IsDestroyed: false } leaderboard)
            leaderboard.OnCloseExchangeWindow(_exchanged);
    }

    protected override void OnDestroyed()
    {
        var tutorial = _window?.tutorial ?? 0;
        if (
            tutorial != 0
            && _tutorialManager?.IsActive(tutorial) == true
            && _tutorialManager.GetStep(tutorial) != _initialStep
        )
            _tutorialManager.IncStep(tutorial);
        if (_activity is not null)
            _activity.OnStateChange -= OnActivityStateChangeHandler;
        base.OnDestroyed();
    }
}

/// <summary>Sends every flying reward of the exchange to the points counter.</summary>
public sealed class RoyalLeaguePointsTargetResolver(
    Node transform,
    CancellationToken token,
    RoyalLeaguePointsWidget? widget
) : IItemFlyTargetResolver
{
    public Node? Transform => transform;

    public CancellationToken Token => token;

    public IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount) => widget;

    public IItemFlyTarget? Resolve(uint protoId) => widget;
}

/// <summary>The league points counter of the exchange: it counts up to the score when bought points land.</summary>
public sealed class RoyalLeaguePointsWidget
    : ModelHolder<RoyalLeaguePointsWidget>,
        IViewModel,
        IItemFlyTarget,
        IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityRoyalLeague? _royalLeague = null;

    public float _timeToUpdatePoints;
    public Node? _targetTransform;

    [NotCopied]
    private long _oldPoints;

    [NotCopied]
    private CancellationTokenSource _cancellationTokenSource = new();

    public Property<long> Points { get; } = new();

    public Node? TargetTransform { get; private set; }

    protected override void OnStarted()
    {
        TargetTransform = _targetTransform ?? Node;
        Points.Value = _royalLeague?.Score ?? 0;
        _oldPoints = Points.Value;
        SetViewModel(this, false);
    }

    public void TriggerFlyStart(uint protoId, long amount) { }

    public void TriggerFlyFinish(uint protoId, long amount) => StartPointsAnimation(DestroyToken).Forget();

    public void Cancel()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _cancellationTokenSource = new CancellationTokenSource();
    }

    /// <summary>Counts from the shown value to the score over the template's time, reading the score each frame.</summary>
    public async Task StartPointsAnimation(CancellationToken token)
    {
        Cancel();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationTokenSource.Token);
        _oldPoints = Points.Value;
        var timer = 0f;
        while (timer < _timeToUpdatePoints)
        {
            timer += World?.Time.DeltaTime ?? _timeToUpdatePoints;
            var score = _royalLeague?.Score ?? 0;
            Points.Value = _oldPoints + (long)(Math.Clamp(timer / _timeToUpdatePoints, 0f, 1f) * (score - _oldPoints));
            try
            {
                if (World is { } world)
                    await world.Waits.NextFrame(linked.Token);
            }
            catch (OperationCanceledException) { }
            if (linked.IsCancellationRequested)
                return;
        }
        Points.Value = _royalLeague?.Score ?? 0;
    }

    protected override void OnDestroyed()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }
}
