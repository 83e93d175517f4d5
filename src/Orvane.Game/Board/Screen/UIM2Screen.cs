using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Board.Ads;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.Debug;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Hints;
using Orvane.Game.Board.Ice;
using Orvane.Game.Board.InventoryBox;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.ItemWidget;
using Orvane.Game.Board.LuckyClick;
using Orvane.Game.Board.Modes;
using Orvane.Game.Board.Popups;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// The board screen: builds the field view, the drag area and the board engine over the player's board, passes the
/// board area's pointer events to the engine and ticks it each frame.
/// </summary>
[HeldBy("UIM2ScreenHolder")]
public sealed partial class UIM2Screen
    : UIScreen,
        IViewModel,
        IPointerDownHandler,
        IPointerUpHandler,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler
{
    public const string HudTemplate = "board/board_hud";
    public const string WidgetTemplate = "board/item_widget";

    private IFactory _factory = null!;
    private bool _leaving;
    private bool _closed;
    private Node? _hud;
    private OrderTaskEventObserver? _orderCards;

    public M2E? M2E { get; private set; }

    /// <summary>The bubble over the order strip while no order stands on it.</summary>
    public Property<string> BubbleOrdersEnd { get; } = new();

    /// <summary>The background music playing now, for the developer; empty while music is off.</summary>
    public Property<string> Debug_BgMusicText { get; } = new();

    /// <summary>Whether the music line shows: in developer runs only.</summary>
    public Property<bool> Debug_BgMusicVisible { get; } = new();

    /// <summary>Where rewards won on this board fly: the overlay's resolver, shared with everything that flies here.</summary>
    public ItemFlyTargetResolver? FlyTargetResolver;

    public M2FieldView? FieldView { get; private set; }

    public M2MainAnimator? Animator { get; private set; }

    public M2DragAndDrop? DragAndDrop { get; private set; }

    public OrdersView? Orders { get; private set; }

    public M2DropTargetHighlightController? DropTargetHighlight { get; private set; }

    /// <summary>Fades what a dragged booster cannot act on.</summary>
    public M2BoosterTargetHighlightController? BoosterTargetHighlight { get; private set; }

    /// <summary>What the hint and lesson scripts ask of this board.</summary>
    public UIM2HintAndTutorial? Hints { get; private set; }

    public M2TickController? TickController { get; private set; }

    public M2ItemInfoWidgetViewModel? ItemWidget { get; private set; }

    /// <summary>The HUD's cupboard button, where dropped items are stored.</summary>
    public UIM2CupboardDragAndDropTarget? CupboardTarget { get; private set; }

    private BoardCupboard? _cupboard;
    private M2CupboardSlotMediator? _slots;
    private Activities.Board.BoardActivities? _activities;
    private readonly List<IDisposable> _boardEvents = [];

    /// <summary>The open board's hand for live-event rewards; none before set-up and after release.</summary>
    public Activities.Rewards.RewardsProcessor? RewardsProcessor => _activities?.Processor;

    private BoardPopupPresenter? _popups;

    // The board scripts' own fibers (a booster waiting for its answer), ticked with the board and stopped with it.
    private readonly Orvane.Script.ScriptTasks _boardTasks = new(false);

    /// <summary>The window the screen stands in; closing the screen closes it.</summary>
    public UIM2Window? Window { get; set; }

    /// <summary>Opens the board's window on the player's persistent board.</summary>
    public static async Task<UIM2Screen> Open(IFactory factory)
    {
        using var timer = new ProfilingTimer("Open UIM2Window");
        var window = await UIWindowManagerExtension.OpenAsync<UIM2Window>(factory.Get<IUIWindowManager>(), []);
        var screen = window.Screen!;
        screen.Window = window;
        return screen;
    }

    public override void Init(IFactory factory, IReadOnlyList<object>? deps)
    {
        base.Init(factory, deps);
        Setup(factory);
    }

    private void Setup(IFactory factory)
    {
        _factory = factory;
        var configs = factory.Get<IConfigs>();
        var conf = configs.Find<ConfM2E>("@m2/m2e") ?? throw new InvalidOperationException("Invalid config: @m2/m2e");
        var world = World!;
        Sprite? Sprites(string path) => world.Assets.Sprite(path);
        _popups = new BoardPopupPresenter(factory, () => M2E);
        var built = BoardBuilder.Build(
            factory,
            world,
            Node,
            new BoardOptions
            {
                Conf = conf,
                Field = factory.Get<M2FieldItemPersistent>().Field,
                Rule = factory.Get<M2MergeRule>(),
                Resources = factory.Get<IM2ResourceProvider>(),
                // Made for each board: it counts a booster's balance on the field the player holds now.
                Analytics = Analytics.BoardAnalytics.Create(factory),
                Tasks = _boardTasks,
                Modules = BoardModuleSet.MainBoard,
                Popups = _popups,
                RewardScreen = this,
                Orders = (IOrderFieldController?)factory.Get<OrdersPersistent>().OrderFieldController
                    ?? new EmptyOrderFieldController(),
                InfoOpen = () => BoardPopup.IsOpen<UIM2ItemInfoWindow>(factory),
            }
        );
        (M2E, FieldView, DragAndDrop, Animator) = (built.Engine, built.View, built.Drag, built.Animator);
        (DropTargetHighlight, BoosterTargetHighlight) = (built.DropHighlight, built.BoosterHighlight);
        factory.Bind<M2E>(M2E);
        var hud = BuildHud(factory, world);
        _hud = hud;
        if (FlyTargetResolver is not { IsDestroyed: false })
            FlyTargetResolver = hud?.GetComponent<ItemFlyTargetResolver>();
        var texts = configs.Find<ConfUIWindow>(BoardTexts.WindowId)?.localization as ConfUIM2MainLocalization ?? new();
        BuildItemWidget(factory, world, hud, configs, texts);
        BuildDebugPanel(world, hud);
        BuildActivitySpot(factory, hud);
        CupboardTarget = hud?.GetComponentInChildren<UIM2CupboardDragAndDropTarget>(includeInactive: true);
        _cupboard = BoardCupboard.Attach(factory, this, M2E, texts);
        EventBus.Subscribe<DebugSpawnM2Item>(OnDebugSpawnM2Item);
        var reactions = new BoardScreenReactions(
            factory,
            this,
            factory.Get<M2IdentifiedItems>(),
            texts,
            configs.Find<ConfStockMap>("@item/stock_map")
                ?? throw new InvalidOperationException("Invalid config: @item/stock_map")
        );
        M2E.Notifications.Add(reactions);
        _slots = new M2CupboardSlotMediator(
            this,
            factory.Find<Economy.IEconomics>(),
            factory.Find<UIComponents.Counters.ItemAmountWidgetRegistry>(),
            reactions.OnM2NotEnoughCrystal,
            () => BoardPopup.FindOpen<UIM2ItemCupboardWindow, UIM2ItemCupboardScreenHolder>(factory)
        );
        factory.Get<M2ItemCupboard>().SetPurchaseNotifier(_slots);
        Orders = OrdersBindings.Attach(factory, Node, M2E, Sprites);
        _orderCards = new OrderTaskEventObserver(Orders)
            .Add(new OrderClickTaskEventObserver(reactions.OnOrderTaskClick))
            .Add(new OrderChangeStatusEventObserver(reactions.OnOrderChangeStatus));
        Hints = Node.AddComponent<UIM2HintAndTutorial>();
        Hints.Init(factory, M2E, Orders.Manager, factory.Get<M2MergeRule>(), Window);
        StartIdleHints();
        CountForSessions(factory, Orders.Manager);
        _activities = Activities.Board.BoardActivities.Attach(
            factory,
            M2E,
            DestroyToken,
            _hud?.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true)?.Node
        );
        AttachLiveEvents(factory);
        factory
            .Find<Analytics.ProgressFunnelController>()
            ?.SendFunnelData(Analytics.EnumProgressFunnelStep.M2WindowShow);
        TickController = new M2TickController(
            M2E,
            Orders.Manager,
            Orders.Manager?.Tasks,
            factory.Find<ILocalSave>(),
            new MergeTaggedLogger(nameof(M2TickController), true)
        );
        factory.Get<UpdateManager>().Add(TickController);
        BubbleOrdersEnd.Value = texts.bubble_orders_end;
        Node.GetComponent<UIM2ScreenHolder>()?.SetViewModel(this, false);
        Debug_UpdateBgMusicText();
        Debug_BgMusicVisible.Value = Shell.DeveloperMode.Enabled;
        EventBus.Subscribe<PlayNextMusicEvent>(OnPlayNextMusic);
        EventBus.Subscribe<MusicChangedEvent>(OnMusicChanged);
    }

    /// <summary>Each live event brings what it shows on the board, after the board's own share of the activities.</summary>
    private void AttachLiveEvents(IFactory factory)
    {
        var context = new Activities.Board.BoardEventContext(factory, M2E!, _hud, Orders, RewardsProcessor);
        foreach (var liveEvent in Activities.LiveEvents.All)
            if (liveEvent.AttachToBoard(context) is { } attached)
                _boardEvents.Add(attached);
    }

    /// <summary>What a live event brought to this board, of a type, while the board is open.</summary>
    public T? BoardEvent<T>()
        where T : class => _boardEvents.OfType<T>().FirstOrDefault();

    /// <summary>The idle hint is a script; it runs while the board is open and stops with it.</summary>
    private void StartIdleHints()
    {
        var node = new Node("IdleHints", Node);
        var runner = node.AddComponent<Scripting.Embedding.TRELKEmbraceGame>();
        runner.TRELKModule = IdleHintModule;
        runner.SelectedFuncName = IdleHintFunction;
        runner.TRELKRun(null);
    }

    public const string IdleHintModule = "m2/hints";
    public const string IdleHintFunction = "idle_hints";

    /// <summary>The session figures count this board's delivered orders (the builder has them hear its merges).</summary>
    private static void CountForSessions(IFactory factory, Orvane.Game.Orders.OrdersManager? orders)
    {
        if (factory.Find<Sessions.GameSessionManager>() is not { } sessions)
            return;
        if (orders is not null)
            orders.OnCompleteOrder += (_, _) => sessions.IncreaseOrdersCompleteCount();
    }

    private Node? BuildHud(IFactory factory, World world)
    {
        if (world.Assets.Template(HudTemplate) is not { } hud)
            return null;
        var node = hud.Instantiate(Node);
        factory.InjectRecursive(node);
        foreach (var icons in node.GetComponentsInChildren<UIM2ActivityIconManager>(includeInactive: true))
            icons.Init(factory, []);
        return node;
    }

    /// <summary>The selected-item panel: it hears the board's selections and runs the board's scripts.</summary>
    private void BuildItemWidget(
        IFactory factory,
        World world,
        Node? hud,
        IConfigs configs,
        ConfUIM2MainLocalization texts
    )
    {
        var time = factory.Get<ITimeProvider>();
        ItemWidget = new M2ItemInfoWidgetViewModel(
            M2E!,
            configs,
            new ItemInfoPresenter(
                factory,
                new M2ItemInfoPresenter(M2E!.MergeRule, factory, GetFieldItemValueProvider())
            ),
            texts,
            time,
            factory.Find<IBoardTutorialSwitches>() ?? new NoTutorialSwitches(),
            factory.Find<Economy.PairsItemHandler>()
        );
        M2E!.Notifications.Add(ItemWidget);
        DragAndDrop!.AddListener(ItemWidget);
        var panel = ItemWidget;
        _boardEvents.Add(
            new Economy.PairChangeWatch(
                factory.Find<Economy.IGameInventoryNotifier>(),
                factory.Find<Economy.PairsItemHandler>(),
                panel.RefreshSkipPrice
            )
        );
        if (factory.Find<M2GeneratorMultiplierMode>() is { } multiplier)
            _boardEvents.Add(new ModeChangeWatch(multiplier, panel.RefreshDescription));
        if (hud is null || world.Assets.Template(WidgetTemplate) is not { } template)
            return;
        var widget = template.Instantiate(hud);
        // The panel's tooltip reads the tooltip record and hands the container on to its contents.
        factory.InjectRecursive(widget);
        widget.GetComponent<M2ItemInfoWidgetViewModelHolder>()!.Bind(ItemWidget, time);
    }

    /// <summary>Sets the generator multiplier; the developer menu's switch.</summary>
    public void SetGeneratorMode(EnumM2GeneratorMode mode) => _factory.Find<M2GeneratorMultiplierMode>()?.SetMode(mode);

    /// <summary>Counts what the player holds of a prototype, on this board and in the cupboard.</summary>
    public IM2FieldItemValueProvider GetFieldItemValueProvider() =>
        new M2FieldItemValueProvider(
            M2E?.FieldItem ?? _factory.Get<M2FieldItemPersistent>().Field,
            _factory.GetIfBound<M2ItemCupboard>()
        );

    /// <summary>A short message over a cell, or over the middle of the board for none.</summary>
    public void ShowMessage(string text, M2Pos pos)
    {
        if (_hud is null || FieldView is null)
            return;
        var at = pos.IsNone()
            ? FieldView.TileGrid.GridPosToUIPos(new M2Pos(FieldView.Width / 2, FieldView.Height / 2))
            : FieldView.TileGrid.GridPosToUIPos(pos);
        var offset = at + new System.Numerics.Vector3(0, 0.6f, 0) - _hud.Position;
        _hud.ShowInfoFText(text, offset: offset with { Z = 0 }, rewriteOld: true);
    }

    private ActivitySpotWidget? _spot;

    /// <summary>Home glows: the current mission can be paid for, so an empty box tapped sends the player there.</summary>
    public bool IsMissionReadySpot => _spot is { QuestReady.Value: true };

    /// <summary>The glows on the inventory box, while an item waits in it, and on Home, while a quest is ready.</summary>
    private void BuildActivitySpot(IFactory factory, Node? hud)
    {
        if (hud?.GetComponentsInChildren<ActivitySpotWidgetHolder>(includeInactive: true) is not { Count: > 0 } holders)
            return;
        var box = hud.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true)?.Model;
        _spot = new ActivitySpotWidget(box, factory.Find<Quests.QuestsManager>());
        foreach (var holder in holders)
            holder.SetViewModel(_spot, false);
    }

    /// <summary>Brings the board's inventory box up to date after a change of resources, if the board has one.</summary>
    public void TrySyncInventoryWidget() =>
        _hud?.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true)?.Sync();

    /// <summary>Closes the screen with its window; a drag still running is ended first, so its view goes home and listeners hear it.</summary>
    public void Close()
    {
        if (_closed)
            return;
        if (Window is { } window && window.HasVisuals())
        {
            window.CloseImmediately();
            return;
        }
        ReleaseBoard();
        Node.Destroy();
    }

    /// <summary>Ends a running drag, then lets go of the tick and the engine; once.</summary>
    public void ReleaseBoard()
    {
        if (_closed)
            return;
        _closed = true;
        if (M2E is { } engine && engine.IsDragged() && DragAndDrop is { } drag)
        {
            var context = drag.EndDrag(default, default);
            engine.ReturnItemViewToPlace(context.Target, context.StartGridPos, context.Layer);
        }
        ReleaseTick();
        foreach (var attached in _boardEvents)
            attached.Dispose();
        _boardEvents.Clear();
        _activities?.Dispose();
        _activities = null;
        _orderCards?.Dispose();
        _orderCards = null;
        DropTargetHighlight?.Dispose();
        BoardModes.Detach(_factory);
        _cupboard?.Dispose();
        _cupboard = null;
        if (_slots is not null)
        {
            _factory.Find<M2ItemCupboard>()?.RemovePurchaseNotifier();
            _slots.Dispose();
            _slots = null;
        }
        _popups?.Dispose();
        _popups = null;
        _spot?.Destroy();
        _spot = null;
        _boardTasks.Stop();
        EventBus.Unsubscribe<DebugSpawnM2Item>(OnDebugSpawnM2Item);
        EventBus.Unsubscribe<PlayNextMusicEvent>(OnPlayNextMusic);
        EventBus.Unsubscribe<MusicChangedEvent>(OnMusicChanged);
        if (_factory.Find<IUIWindowManager>() is { } windows)
            BoardPopupSweep.CloseAll(windows);
        // The orders outlive the board: they must not sync the views of one that is gone.
        if (_factory.Find<OrdersPersistent>()?.OrderFieldController is { } controller)
            controller.SetM2E(null);
        _factory.Bind<M2E>(null);
        M2E?.Dispose();
        M2E = null;
    }

    protected override void OnDestroyed()
    {
        ReleaseTick();
        // The bus outlives the screen too; a screen destroyed without its release must not be called again.
        EventBus.Unsubscribe<DebugSpawnM2Item>(OnDebugSpawnM2Item);
        EventBus.Unsubscribe<PlayNextMusicEvent>(OnPlayNextMusic);
        EventBus.Unsubscribe<MusicChangedEvent>(OnMusicChanged);
    }

    // Cooldowns run out and orders change what they ask for without touching a cell, so the marks follow the clock.
    protected override void OnUpdate()
    {
        _spot?.HoldQuestGlow(LessonPointsAwayFromHome());
        if (FieldView is null || M2E is null || World is not { } world)
            return;
        _sinceRefresh += world.Time.DeltaTime;
        if (_sinceRefresh < RefreshSeconds)
            return;
        _sinceRefresh = 0;
        FieldView.RefreshStates(EnumM2FieldLayer.Items);
    }

    // A lesson's hand or arrow stands on something other than Home (another event's gauge, a card).
    private bool LessonPointsAwayFromHome() =>
        _factory
            .Find<Orvane.UIKit.Windows.IUIWindowManager>()
            ?.Find(typeof(UIFromConfWindow<Tutorial.Overlay.UITutorial>))
            ?.Visuals?.GetComponent<Tutorial.Overlay.UITutorial>()
            is { Points: true } lesson
        && lesson.PointsAt?.Tag != "Home";

    private const float RefreshSeconds = 0.25f;
    private float _sinceRefresh;

    // The update manager outlives the screen, so the tick must leave it however the screen goes.
    private void ReleaseTick()
    {
        if (TickController is not { } tick)
            return;
        TickController = null;
        _factory.Find<UpdateManager>()?.Remove(tick);
        tick.Dispose();
    }

    /// <summary>Tells the item panel of a new multiplier setting until the board is left.</summary>
    private sealed class ModeChangeWatch : IDisposable
    {
        private readonly M2GeneratorMultiplierMode _mode;
        private readonly Action _changed;

        public ModeChangeWatch(M2GeneratorMultiplierMode mode, Action changed)
        {
            _mode = mode;
            _changed = changed;
            mode.OnChangedMode += changed;
        }

        public void Dispose() => _mode.OnChangedMode -= _changed;
    }
}
