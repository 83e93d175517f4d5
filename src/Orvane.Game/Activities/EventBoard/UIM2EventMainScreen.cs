using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.InventoryBox;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Resources;
using Orvane.Game.Board.Screen;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// The event board's window: a board engine of its own over the event's field and inventory box, played as the main
/// board is, without orders, hints or event icons. Each item that appears after a spawn or a merge is told to the
/// chains; the board saves locally as the main board does.
/// </summary>
public sealed class UIM2EventMainScreen
    : ModelHolder<UIM2EventMainScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget,
        IPointerDownHandler,
        IPointerUpHandler,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler,
        IM2SpendResourceDelegate,
        IM2FailMessageDelegate,
        IM2GeneratedResourcesDelegate,
        IM2GeneratedM2ItemsDelegate,
        IM2SpawnedDelegate,
        IM2MergedDelegate,
        IM2NotEnoughResourcesDelegate
{
    /// <summary>Where items taken out of the box start from.</summary>
    public Node? _storage;

    /// <summary>Where the full-field message pops up.</summary>
    public Node? _messageContainer;

    /// <summary>The backdrop and the panels over the field, drawn below and above the field in the window's place.</summary>
    public Canvas? _backdrop;
    public Canvas? _overlay;

    [InjectOptional, NotCopied]
    private ConfUIMergeEventMainLocalization? _confLocalization = null;

    [InjectOptional, NotCopied]
    private ActivityM2Part? _m2Part = null;

    [InjectOptional, NotCopied]
    private ActivityM2Sequences? _sequencesPart = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    private readonly MergeTaggedLogger _log = new("UIM2EventMainScreen", true);
    private readonly List<IDisposable> _disposable = [];
    private readonly Orvane.Script.ScriptTasks _tasks = new(false);
    private UIWindowBase? _self;
    private M2TickController? _tickController;
    private M2FieldView? _fieldView;
    private int _sortedFor = int.MinValue;

    public M2E? M2E { get; private set; }

    public M2FieldView? FieldView => _fieldView;

    public M2TickController? TickController => _tickController;

    public Property<string> TextTitle { get; } = new() { Value = "" };

    public Property<string> TextButtonToOrders { get; } = new() { Value = "" };

    /// <summary>How much of the chains has been found, for the window's bar.</summary>
    public Property<float> Progress { get; } = new();

    public Property<int> FoundCount { get; } = new();

    public Property<int> TotalCount { get; } = new();

    /// <summary>Something is ready to collect in the chains window.</summary>
    public Property<bool> HasPrizeReady { get; } = new();

    /// <summary>The chains part, for the window's bar and its chains button.</summary>
    public ActivityM2Sequences? Sequences => _sequencesPart;

    public ActivityM2Part? BoardPart => _m2Part;

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        TextTitle.Value = _confLocalization?.title ?? "";
        TextButtonToOrders.Value = _confLocalization?.button_to_orders ?? "";
    }

    protected override void OnStarted()
    {
        if (_factory is null || _m2Part is not { Field: { } field } part || World is not { } world)
        {
            _log.Error("The event board window opened without its board");
            return;
        }
        var factory = _factory;
        var configs = factory.Get<IConfigs>();
        var conf = configs.Find<ConfM2E>(part.Proto.m2)
            ?? throw new InvalidOperationException("Invalid config: " + part.Proto.m2);
        var rule = new M2MergeRule(configs, conf);
        var stockMap = configs.Find<ConfStockMap>("@item/stock_map");
        // No live event hears this board: its finds, its merges and its generators are the event's own.
        var built = BoardBuilder.Build(
            factory,
            world,
            Node,
            new BoardOptions
            {
                Conf = conf,
                Field = field,
                Rule = rule,
                Resources = new BoardResources(factory.Get<IEconomics>(), factory.Get<Analytic>(), rule, stockMap),
                Analytics = new M2Analytics(
                    (protoId, subcontext, balance) =>
                        BoardAnalytics.SendUseBooster(factory.Get<Analytic>(), protoId, subcontext, balance),
                    field,
                    null,
                    part.Inventory
                ),
                Tasks = _tasks,
                Modules = BoardModuleSet.None,
            }
        );
        var board = M2E = built.Engine;
        _fieldView = built.View;
        _disposable.Add(board);
        _disposable.Add(built.DropHighlight);
        // The main board's events do not hear this board: what they count and place belongs to the main board.
        board.Notifications.Add(this);
        part.Inventory.SyncProperty();
        if (Node.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true) is { } box)
        {
            box.UseBox(part.Inventory);
            box.Sync();
        }
        if (_sequencesPart is { } chains)
        {
            chains.OnStateChanged += ShowProgress;
            ShowProgress();
        }
        SetViewModel(this, false);
        _tickController = new M2TickController(
            board,
            null,
            _tasks,
            factory.Find<ILocalSave>(),
            new MergeTaggedLogger(nameof(M2TickController), true)
        );
        _disposable.Add(_tickController);
        factory.Get<UpdateManager>().Add(_tickController);
        EventBus.Subscribe<DebugSpawnM2Item>(OnDebugSpawnM2Item);
        Sort();
    }

    // The window's place among windows is known once it stands; the field is drawn between its backdrop and its
    // panels, and follows when the place changes.
    protected override void OnUpdate() => Sort();

    private void Sort()
    {
        if (Node.GetComponent<Canvas>() is not { } root || _fieldView?.Root is not { } fieldRoot)
            return;
        var order = root.SortingOrder;
        if (order == _sortedFor)
            return;
        _sortedFor = order;
        var layer = root.SortingLayer;
        if (_backdrop is not null)
            (_backdrop.SortingLayer, _backdrop.SortingOrder) = (layer, order);
        if (fieldRoot.GetComponent<SortingGroup>() is { } group)
            (group.SortingLayer, group.SortingOrder) = (layer, order + 1);
        if (_overlay is not null)
            (_overlay.SortingLayer, _overlay.SortingOrder) = (layer, order + 2);
    }

    private void ShowProgress()
    {
        if (_sequencesPart is not { } chains)
            return;
        var total = (int)chains.TotalItemsCount.Value;
        var found = (int)chains.UnlockedItemsCount.Value;
        (FoundCount.Value, TotalCount.Value) = (found, total);
        Progress.Value = total == 0 ? 0 : (float)found / total;
        HasPrizeReady.Value =
            chains.IsMainRewardAvailable
            || chains.All.Any(s =>
                s.SequenceState == EnumActivityRewardState.UNLOCK
                || s.ItemIds.Any(id => s.GetItemState(id) == EnumActivityRewardState.UNLOCK)
            );
    }

    /// <summary>The energy counter's plus: the energy shop.</summary>
    [BindableMethod]
    public void Action_ClickEnergyShop()
    {
        if (_factory is { } factory)
            Orvane
                .Game.Board.EnergyShop.UIM2EnergyShopWindow.OpenAsync(factory, () =>
                    factory.Find<UIComponents.Counters.ItemAmountWidgetRegistry>()?.SyncAllWidgets()
                )
                .Forget();
    }

    protected override void OnDestroyed()
    {
        if (_sequencesPart is not null)
            _sequencesPart.OnStateChanged -= ShowProgress;
        EventBus.Unsubscribe<DebugSpawnM2Item>(OnDebugSpawnM2Item);
        if (_tickController is not null)
            _factory?.Find<UpdateManager>()?.Remove(_tickController);
        _tasks.Stop();
        foreach (var item in _disposable)
            item.Dispose();
        _disposable.Clear();
        M2E = null;
        base.OnDestroyed();
    }

    /// <summary>The box button: the newest item waiting in the box flies onto a free cell; a full field keeps it there.</summary>
    [BindableMethod]
    public void Action_InventoryQueueToFiled()
    {
        if (M2E is not { } board || _m2Part is not { } part || part.Inventory.Items.Count == 0)
            return;
        UIM2InventoryBox.DropUnknown(part.Inventory, board.Configs);
        if (board.Configs.Find<ProtoM2Item>(part.Inventory.Peek()) is not { } proto)
        {
            Node.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true)?.Sync();
            return;
        }
        var from = _storage?.Position ?? Vector3.Zero;
        if (M2Extensions.ExecuteExternalToFiledBhv(board, proto, from, true, out _))
            part.Inventory.Dequeue();
        else
            ShowMessage(_confLocalization?.message_full_field ?? "", 1.2f, -1);
        Node.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true)?.Sync();
    }

    /// <summary>The chains button: the chains window.</summary>
    [BindableMethod]
    public void Action_ShowSequences() =>
        _m2Part?.Activity.FindImplementation<ActivityM2Event>()?.OnSequencesButtonClick();

    public void ShowMessage(string text, float lifetimeSec, int textWidth)
    {
        if (_messageContainer is null || text.Length == 0)
            return;
        _messageContainer.ShowInfoFText(
            text,
            lifetimeSec,
            textWidth,
            new Vector3(0, 1, 0),
            allowMultiple: false,
            forceSize: -1,
            prefab: "text_popup/text_popup",
            rewriteOld: false,
            popupWidth: -1,
            changeSortingOrder: true,
            animationSpeed: 1
        );
    }

    public void OnPointerDown(PointerEvent e) => M2E?.OnPointerDown(ToBoard(e));

    public void OnPointerUp(PointerEvent e) => M2E?.OnPointerUp(ToBoard(e));

    public void OnBeginDrag(PointerEvent e) => M2E?.OnBeginDrag(ToBoard(e));

    public void OnDrag(PointerEvent e) => M2E?.OnDrag(ToBoard(e));

    public void OnEndDrag(PointerEvent e) => M2E?.OnEndDrag(ToBoard(e));

    private static M2PointerEvent ToBoard(PointerEvent e) => new(e.PointerId, e.Position, e.PressPosition);

    public void OnM2GeneratedResources(List<ItemAmount> resources, M2Pos pos, EnumFlyRewardContext flyRewardContext) =>
        Fly(resources, pos, EnumRewardPathSourceType.Default, flyRewardContext);

    public void OnM2GeneratedM2Items(List<ItemAmount> resources, M2Pos pos) =>
        Fly(resources, pos, EnumRewardPathSourceType.M2ItemOnUIM2, EnumFlyRewardContext.SpawnM2Item);

    private void Fly(List<ItemAmount> resources, M2Pos pos, EnumRewardPathSourceType path, EnumFlyRewardContext context)
    {
        if (_factory is null || _fieldView is null || resources.Count == 0)
            return;
        var from = _fieldView.TileGrid.GridPosToUIPos(pos) with { Z = 0 };
        UIComponents.Rewards.RewardsVFX.FlyRewards(_factory, [.. resources], from, path, context).Forget();
    }

    public void OnM2Spawned(M2Pos from, M2Pos to) => Discovered(to);

    public void OnM2Merged(M2Pos from, M2Pos to) => Discovered(to);

    // An item that appeared on the board: the player has now seen it, and its chain hears of it.
    private void Discovered(M2Pos to)
    {
        if (M2E?.FieldItem is not { } field || !field.IsValid(EnumM2FieldLayer.Items, to))
            return;
        if (field.At(EnumM2FieldLayer.Items, to) is not { IsEmpty: false, Proto: { } proto })
            return;
        var identified = _factory?.Find<M2IdentifiedItems>();
        if (identified is not null && !identified.Contains(proto.id))
            identified.Add(proto.id, true);
        _sequencesPart?.NotifyItemDiscovered(proto.id);
    }

    public void OnM2SpendResource(ItemAmount resource) { }

    public void OnM2NotEnoughResource(ItemAmount resource) { }

    public void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos) { }

    // The developer's spawn: on the field, or into the player's inventory when the field is full.
    private void OnDebugSpawnM2Item(DebugSpawnM2Item e)
    {
        if (M2E is not { } board || _factory is null)
            return;
        var item = _factory.Get<IM2ItemFactory>().Create(e.Proto);
        if (M2Extensions.ExecuteSpawnItemBhv(board, item, true, out _))
            return;
        using var scope = _factory.Get<Analytic>().BeginEconomics<Analytics.Catalogue.EventDebug>();
        using var transaction = _factory.Get<IEconomics>().GetContext(scope);
        transaction.Add(e.Proto.id, 1);
    }
}
