using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Sounds;
using Orvane.Game.UIComponents.Rewards;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Orders;

/// <summary>
/// The row of order cards across the top of the board screen, kept in display order: ready cards first, then cards of
/// configured orders, then the one that became ready earlier, then the older one.
/// </summary>
public sealed partial class OrdersView : Component
{
    public const string StripTemplate = "orders/order_strip";
    private const float FlySeconds = 0.35f;
    private const float CoinSeconds = 0.4f;

    private readonly List<Order> _sortedOrders = [];
    private readonly List<Order> _waitingOrders = [];
    private readonly List<float> _scrollPositions = [];
    private readonly CancellationTokenSource _cts = new();
    private int _offsetIndex;
    private Node? _lastActiveOrder;
    private readonly ViewModelList<OrderViewModel> _activeOrderPool = new();
    private IBoardSounds? _sounds;
    private IConfigs _configs = null!;
    private Func<string, Sprite?> _sprites = _ => null;
    private ConfM2OrderGenerationSettings _settings = null!;
    private ConfOrderDemand _confOrderDemand = new();
    private Node _content = null!;
    private ScrollView? _scroll;

    public event Action<Order>? OnAddOrder;

    public event Action<Order>? OnRemovedOrder;

    /// <summary>Raised once when the strip goes with its board screen.</summary>
    public event Action? Closed;

    public OrdersManager? Manager { get; private set; }

    /// <summary>The container the strip's reward fly-outs take their services from.</summary>
    public IFactory? Factory { get; set; }

    public IReadOnlyList<Order> SortedOrders => _sortedOrders;

    public ViewModelList<OrderViewModel> ActiveOrderPool => _activeOrderPool;

    public ScrollView? Scroll => _scroll;

    /// <summary>Builds the strip under the board screen.</summary>
    public static OrdersView Create(Node screen, IBoardSounds? sounds, IConfigs configs, Func<string, Sprite?> sprites)
    {
        var strip = screen.World!.Assets.Instantiate(StripTemplate, screen);
        var view = strip.AddComponent<OrdersView>();
        view._sounds = sounds;
        view._configs = configs;
        view._sprites = sprites;
        view._content = strip.Find("Row/Cards") ?? strip;
        view._scroll = strip.Find("Row")?.GetComponent<ScrollView>();
        view.FindEdgeHints(strip);
        view.UseStripMotion();
        return view;
    }

    public void Setup(
        OrdersManager manager,
        IOrderGenerator generator,
        ConfM2OrderGenerationSettings settings,
        ConfOrderDemand demand
    )
    {
        if (Manager is not null)
            Manager.FieldController.OnRequestedItemsChanged -= MarkSharedItems;
        Manager = manager;
        manager.FieldController.OnRequestedItemsChanged += MarkSharedItems;
        _settings = settings;
        _confOrderDemand = demand;
        _activeOrderPool.Clear();
        foreach (var order in generator.PAZ.Where(o => o.IsActive()))
            _sortedOrders.Insert(IndexFor(order), order);
        _offsetIndex = _content.Children.Count;
        Order? firstEvent = null;
        for (var i = 0; i < _sortedOrders.Count; i++)
            if (CreateItemView(_sortedOrders[i], i + _offsetIndex))
                firstEvent ??= _sortedOrders[i];
        // The board may hold the items already: of the ready cards that count on the same ones, only the first says
        // "Done" from the strip's first frame, not only after the board's items next change.
        MarkSharedItems();
        // A running event's card already on the strip when the board opens is brought into view as one that arrives
        // later is, so the player finds it without scrolling past the board's own.
        if (firstEvent is not null)
            BringIntoView(firstEvent).Forget();
    }

    public OrderViewModel? Find(Order order) => _activeOrderPool.FirstOrDefault(m => m.Order == order);

    public OrderViewModelHolder? FindCard(Order order) =>
        Find(order)?.CardObject is { IsDestroyed: false } card ? card.GetComponent<OrderViewModelHolder>() : null;

    public int IndexOf(Order order) => _activeOrderPool.FindIndex(m => m.Order == order);

    public int IndexFor(Order newOrder)
    {
        for (var i = 0; i < _sortedOrders.Count; i++)
            if (ComesBefore(newOrder, _sortedOrders[i]))
                return i;
        return _sortedOrders.Count;
    }

    public void NewItemView(Order order)
    {
        if (Find(order) is not null)
            return;
        _sortedOrders.Insert(IndexFor(order), order);
        var eventCard = CreateItemView(order, GetIndexObject(order));
        MarkSharedItems();
        OnAddOrder?.Invoke(order);
        // A running event's order often sorts after the board's own, past the row's edge: the row brings it into
        // view as it arrives, so the player sees the event's card come in.
        if (eventCard)
            BringIntoView(order).Forget();
    }

    // The new card has its place in the row once the layout has run, a frame on.
    private async Task BringIntoView(Order order)
    {
        if (!await NextFrame())
            return;
        if (FindCard(order) is { } card && !Shows(card.Node))
            await AnimScrollToObject(card.Node);
    }

    public void RemoveItemView(Order order)
    {
        _sortedOrders.Remove(order);
        var index = IndexOf(order);
        if (index < 0)
            return;
        var model = _activeOrderPool[index];
        if (model.CardObject is { IsDestroyed: false } card)
            card.Destroy();
        model.Reset();
        _activeOrderPool.RemoveAt(index);
        MarkSharedItems();
        OnRemovedOrder?.Invoke(order);
    }

    /// <summary>Refreshes the changed cards and slides those whose place changed to it; one sort at a time.</summary>
    public void Sync(List<Order> changedOrders)
    {
        foreach (var order in changedOrders.ToArray())
        {
            if (Find(order) is not { CardObject: { IsDestroyed: false } } model)
                continue;
            model.Sync();
            _sortedOrders.Remove(order);
            _sortedOrders.Insert(IndexFor(order), order);
            if (!_waitingOrders.Contains(order))
                _waitingOrders.Add(order);
        }
        MarkSharedItems();
        if (!IsPlayingAnimation)
            AnimSort().Forget();
    }

    public void SyncAll()
    {
        foreach (var model in _activeOrderPool)
            model.Sync();
        MarkSharedItems();
    }

    private readonly Dictionary<uint, int> _claimable = [];

    /// <summary>
    /// Ready cards that the board's items can fill together keep their Done ribbon, claimed in display order; a ready
    /// card whose items an earlier one has already claimed says that it shares them, since delivering one undoes the other.
    /// </summary>
    private void MarkSharedItems()
    {
        if (Manager?.FieldController is not { } field)
            return;
        _claimable.Clear();
        field.Foreach(EnumM2FieldLayer.Items, proto =>
            _claimable[proto.id] = _claimable.GetValueOrDefault(proto.id) + 1
        );
        foreach (var order in _sortedOrders)
        {
            if (FindCard(order) is not { } card)
                continue;
            var shares = Find(order) is { IsReadyToFinish.Value: true } && !Claim(order.Tasks);
            card.SharesItems = shares;
        }
    }

    // An order claims its items only when the board still holds every one of them: one that shares keeps none, so
    // a later card that needs only what it left stays Done.
    private bool Claim(IReadOnlyList<TaskItem> tasks)
    {
        foreach (var task in tasks)
        {
            var asked = 0;
            foreach (var other in tasks)
                if (other.Id == task.Id)
                    asked++;
            if (_claimable.GetValueOrDefault(task.Id) < asked)
                return false;
        }
        foreach (var task in tasks)
            _claimable[task.Id] -= 1;
        return true;
    }

    public void ScrollRect(bool enable)
    {
        if (_scroll is not null)
            _scroll.Enabled = enable;
    }

    /// <summary>The normalised position that centres the card in the row; 0 when the row needs no scrolling.</summary>
    public float GetScrollPosition(Node card)
    {
        if (_scroll is null || card.GetComponent<RectTransform>() is not { } rect)
            return 0;
        var content = _content.GetComponent<RectTransform>()!.Rect.Width;
        var viewport = _scroll.Node.GetComponent<RectTransform>()!.Rect.Width;
        if (content - viewport <= 0)
            return 0;
        var x = rect.AnchoredPosition.X + (0.5f - rect.Pivot.X) * rect.Rect.Width;
        return Math.Clamp((x - 0.5f * viewport) / (content - viewport), 0, 1);
    }

    /// <summary>Brings a card into view; while cards move, the next sort scrolls to it if it is ready.</summary>
    public void ScrollToOrder(Order order)
    {
        if (FindCard(order) is not { } card)
            return;
        if (_waitingOrders.Count == 0 && !IsPlayingAnimation)
            AnimScrollToObject(card.Node).Forget();
        else
            _waitingOrders.Add(order);
    }

    /// <summary>
    /// Brings the card of the order with the identifier into view on the open board, once <paramref name="before"/>
    /// is done: an order a window sent the player to may come only after it closed, or be sorted past the cards the
    /// row shows. The row scrolls to it when it comes, and again while the row settles, so the player sees the order
    /// the window spoke of; it gives up after some ten seconds without one.
    /// </summary>
    public static async Task BringIntoViewAsync(IFactory factory, string identifier, Task? before = null)
    {
        if (before is not null)
            await before;
        var shown = 0;
        for (var frame = 0; frame < BringIntoViewFrames && shown < SettledFrames; frame++)
        {
            if (
                factory.Find<IUIWindowManager>()?.Find(typeof(Board.Screen.UIM2Window), UIWindowState.Open)
                    is Board.Screen.UIM2Window { Screen.Orders: { IsPlayingAnimation: false } strip }
                && strip.SortedOrders.FirstOrDefault(o => o.Identifier == identifier) is { } order
                && strip.FindCard(order) is { } card
            )
            {
                if (strip.Shows(card.Node))
                    shown++;
                else
                {
                    shown = 0;
                    strip.ScrollToObject(card.Node);
                }
            }
            await Frames.Next();
        }
    }

    private const int BringIntoViewFrames = 600;
    private const int SettledFrames = 20;

    /// <summary>True when the card's middle lies inside the visible row, where a finger can reach it.</summary>
    public bool Shows(Node card)
    {
        var row = _scroll?.Node.GetComponent<RectTransform>();
        var rect = card.GetComponent<RectTransform>();
        if (row is null || rect is null)
            return true;
        var view = row.WorldRect;
        var middle = rect.WorldRect.Center;
        return middle.X > view.X && middle.X < view.X + view.Width;
    }

    /// <summary>Scrolls the row to a widget that stands on it.</summary>
    public void ScrollToObject(Node? target)
    {
        if (target is { IsDestroyed: false })
            AnimScrollToObject(target).Forget();
    }

    /// <summary>An order comes before another when it ranks higher, carries more tokens, is configured, was ready earlier or is older.</summary>
    public static bool ComesBefore(Order a, Order b)
    {
        if (a.Priority != b.Priority)
            return a.Priority > b.Priority;
        var tokensA = a.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID);
        var tokensB = b.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID);
        if (tokensA != tokensB)
            return tokensA > tokensB;
        if ((a.Type != EnumOrderType.Generated) != (b.Type != EnumOrderType.Generated))
            return a.Type != EnumOrderType.Generated;
        if (a.Rtime != b.Rtime)
            return a.Rtime < b.Rtime;
        return a.Id < b.Id;
    }

    /// <summary>The delivered items leave their cells and shrink into the slots of the card that asked for them.</summary>
    public void FlyToCard(Order order, IReadOnlyList<M2Pos> cells, IM2Animator animator)
    {
        _sounds?.Play("reward");
        var views = animator.StartMoveFromField(cells);
        var slots = FindCard(order)?.TaskSlots() ?? [];
        var delay = 0f;
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i] is not M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
                continue;
            if (slots.Count == 0)
            {
                node.Destroy();
                continue;
            }
            var slot = slots[Math.Min(i, slots.Count - 1)].GetComponent<RectTransform>();
            var target = slot is null ? slots[0].Position : new Vector3(slot.WorldRect.Center, 0);
            Fly(node, target, delay, FlySeconds, 0.4f, destroy: true);
            delay += 0.06f;
        }
    }

    /// <summary>
    /// Pays the delivered order out of its card: the coins fly from the card's coin, and the running events' marks on
    /// the card play their own rewards; the seconds the script should wait for the flights to get under way.
    /// </summary>
    public float ShowReward(OrderViewModel model)
    {
        if (model.CardObject is not { IsDestroyed: false } card || model.Order is not { } order)
            return 0;
        if (model.Character is { } character)
            character.IsRewarding.Value = true;
        var wait = FlyCoins(model, card, order);
        foreach (var animation in card.GetComponentsInChildren<UIActivityRewardAnimation>())
            if (animation.TryStartAnimation(animation.Node, order, out var seconds))
                wait = Math.Max(wait, seconds);
        if (Factory is { } factory)
            foreach (var animation in card.GetComponentsInChildren<UIActivityOrderIconAnimation>())
                if (animation.TryStartAnimation(factory, animation.Node, order, out var seconds))
                    wait = Math.Max(wait, seconds);
        var holders = card.GetComponentsInChildren<OrderActivityIconModelHolder>(true);
        if (holders.Count == 0)
        {
            Log.Warn("Order Activity Icons not found");
            return wait;
        }
        if (Factory is { } events)
        {
            wait = Math.Max(wait, FlyMainEventSmiles(events, model, holders));
            wait = Math.Max(wait, FlyZaruvizePoint(events, model, holders));
            wait = Math.Max(wait, FlySeasonPassStar(events, card));
        }
        return wait;
    }

    // The point of an order delivered in a zaruvize round leaves from its mark for the board's widget.
    private static float FlyZaruvizePoint(
        IFactory factory,
        OrderViewModel model,
        IReadOnlyList<OrderActivityIconModelHolder> holders
    )
    {
        if (!model.ShowZaruvizeReward.Value)
            return 0;
        model.ShowZaruvizeReward.Value = false;
        var holder = holders.FirstOrDefault(h => h.IsActivityType(EnumActivityType.ZARUVIZE));
        if (holder is null)
            return 0;
        RewardsVFX.FlyZaruvizeResource(factory, holder.Node.Position);
        return 0.4f;
    }

    // While a season runs, every delivered order sends a star from its card to the season's widget.
    private static float FlySeasonPassStar(IFactory factory, Node card)
    {
        if (RewardsVFX.AwaitingEventTarget(factory, EnumActivityType.SEASON_PASS) is not { } season)
            return 0;
        var from = card.GetComponent<OrderViewModelHolder>()?.seasonPassFlyPosition ?? card;
        var at = from.GetComponent<RectTransform>() is { } rect ? new Vector3(rect.WorldRect.Center, 0) : from.Position;
        season.PlayVfx(at);
        return 0.4f;
    }

    // The smiles of a stickered order leave from its sticker for the main event's icon.
    private static float FlyMainEventSmiles(
        IFactory factory,
        OrderViewModel model,
        IReadOnlyList<OrderActivityIconModelHolder> holders
    )
    {
        if (model.MainEventReward.Value <= 0)
            return 0;
        model.ShowMainEventReward.Value = false;
        var holder = holders.FirstOrDefault(h => h.IsActivityType(EnumActivityType.MAIN_EVENT));
        if (holder is null)
            return 0;
        RewardsVFX.AwaitingEventTarget(factory, EnumActivityType.MAIN_EVENT)?.PlayVfx(holder.Node.Position);
        foreach (var visibility in holder.Node.GetComponents<UIActivityOrderIconVisibility>())
            visibility.UpdateVisibility();
        return 0.4f;
    }

    // Only the coins leave from the coin: an event's own rewards leave from its mark on the card.
    private float FlyCoins(OrderViewModel model, Node card, Order order)
    {
        var coins = order.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        if (coins <= 0)
            return 0;
        var coin = card.GetComponent<OrderViewModelHolder>()?.CoinsTfm ?? card;
        var from = coin.GetComponent<RectTransform>() is { } rect
            ? new Vector3(rect.WorldRect.Center, 0)
            : coin.Position;
        if (Factory is { } factory)
            RewardsVFX
                .FlyRewards(
                    factory,
                    [new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = coins }],
                    from,
                    EnumRewardPathSourceType.Default,
                    EnumFlyRewardContext.OrderCompleted
                )
                .Forget();
        model.CoinModel.Showed.Value = false;
        return CoinSeconds;
    }

    /// <summary>Plays the card's leave: the character reacts and the card shrinks away; its length in seconds.</summary>
    public float AnimComplete(OrderViewModel model)
    {
        if (model.CardObject is not { IsDestroyed: false } card || World is not { } world)
            return 0;
        if (model.Character is { } character)
            character.IsAlive.Value = false;
        var scale = card.LocalScale;
        world.Tweens.Play(
            new ValueTween<float>(0f, 1f, 0.3f, float.Lerp, t =>
                card.LocalScale = Vector3.Lerp(scale, scale * 0.01f, t)
            )
                .SetEase(Ease.InBack)
                .SetLink(card)
        );
        return Math.Max(model.Character?.DestroyDuration ?? 0, 0.3f);
    }

    protected override void OnDestroyed()
    {
        _cts.Cancel();
        _cts.Dispose();
        if (Manager is not null)
            Manager.FieldController.OnRequestedItemsChanged -= MarkSharedItems;
        foreach (var model in _activeOrderPool)
            model.Reset();
        Closed?.Invoke();
    }

    private void Fly(Node node, Vector3 target, float delay, float seconds, float endScale, bool destroy)
    {
        var from = node.Position;
        var scale = node.LocalScale;
        var sequence = new Sequence();
        sequence.AppendInterval(delay);
        sequence.Append(new ValueTween<float>(0f, 1f, seconds, float.Lerp, t =>
            {
                node.Position = Vector3.Lerp(from, target with { Z = from.Z }, t);
                node.LocalScale = Vector3.Lerp(scale, scale * endScale, t);
            }).SetEase(Ease.InBack).SetLink(node));
        if (destroy)
            sequence.AppendCallback(() => node.Destroy());
        sequence.SetLink(node);
        World?.Tweens.Play(sequence);
    }

    // Makes the order's card at the sibling index; true when a running event gave the card its own template.
    private bool CreateItemView(Order order, int index)
    {
        var template = SpotPrefab(order);
        var node = World!.Assets.Instantiate(template, _content)
            ?? throw new InvalidOperationException("Префаб не загрузился, путь: " + template);
        node.SiblingIndex = index;
        Factory?.InjectRecursive(node);
        var model = new OrderViewModel(order, _settings.ready_for_completion_vfx);
        model.SetCoinPrefab(CoinPrefab(order));
        model.CoinModel.InitTooltip(OrderDemandExtensions.GetDemandGradeName(_confOrderDemand, order.DemandType));
        model.CoinModel.TooltipTemplate = OrderDemandExtensions.GetTooltipPrefab(_confOrderDemand, order.DemandType);
        foreach (var part in EventParts<IActivityM2OrderPaysPart>())
            if (part.TryGetPays(order, out var pays))
                model.CoinModel.ShowEventPays(pays);
        var holder = node.GetComponent<OrderViewModelHolder>() ?? node.AddComponent<OrderViewModelHolder>();
        holder.SetViewModel(model, ItemIcon, () => model.OnComplete(Manager));
        foreach (var icon in node.GetComponentsInChildren<OrderActivityIconModelHolder>(true))
            icon.Init(model);
        if (Factory is { } factory)
        {
            node.GetComponentInChildren<UIM2OrderTooltipHolder>()?.Init(factory, order);
            foreach (var marks in node.GetComponentsInChildren<UIM2ActivityOrderIconManager>(true))
                marks.Init(factory, [model]);
        }
        _activeOrderPool.Add(model);
        return template != _settings.order_prefab;
    }

    /// <summary>The card template: a running event's own for the order, else the configured one.</summary>
    private string SpotPrefab(Order order)
    {
        foreach (var part in EventParts<IActivityM2OrderSpotPrefabPart>())
            if (part.TryGetSpotPrefab(order, out var prefab))
                return prefab;
        return _settings.order_prefab;
    }

    /// <summary>The coin visual: a running event's own for the order, else the one of its demand grade.</summary>
    private string CoinPrefab(Order order)
    {
        foreach (var part in EventParts<IActivityM2OrderCoinPrefabPart>())
            if (part.TryGetCoinPrefab(order, out var prefab))
                return prefab;
        return OrderDemandExtensions.GetCoinPrefab(_confOrderDemand, order.DemandType);
    }

    // The running events' parts, then the events' order sources, which answer for orders a run posted and outlived.
    private List<T> EventParts<T>()
        where T : class
    {
        var parts = new List<T>();
        Factory?.Find<IActivityManager>()?.FillAllImplementations(parts);
        if (Factory?.Find<OrdersPersistent>() is { } orders)
            foreach (var source in orders.EventSources)
                if (source is T part)
                    parts.Add(part);
        return parts;
    }

    private Sprite? ItemIcon(uint item) =>
        _configs.Find<ProtoM2Item>(item) is { } proto && proto.GetIcon() is { Length: > 0 } icon
            ? _sprites(icon)
            : null;
}
