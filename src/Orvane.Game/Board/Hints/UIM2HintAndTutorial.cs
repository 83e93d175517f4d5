using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Screen;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Hints;

/// <summary>An idle hint: the two cells to bring together, or one cell to tap, or a button to press.</summary>
public sealed class Hint
{
    /// <summary>Back to no target at all.</summary>
    public void Clear()
    {
        Focus = null;
        MoveFrom = MoveTo = Min = Max = Vector3.Zero;
        MoveFromPos = MoveToPos = default;
        IsTap = false;
    }

    public TutorialFocusTarget? Focus;
    public Vector3 MoveFrom;
    public M2Pos MoveFromPos;
    public Vector3 MoveTo;
    public M2Pos MoveToPos;
    public bool IsTap;
    public Vector3 Min;
    public Vector3 Max;
}

/// <summary>
/// Answers what the hint and lesson scripts ask of the board: which two items could merge, which generator makes
/// what an order needs, whether a cell holds an item. The scripts decide when a hint shows; this only says whether
/// one may show now, and that the player has done something since.
/// </summary>
public sealed class UIM2HintAndTutorial : Component
{
    private readonly OrderedMap _spawner = new();
    private readonly OrderedMap _forMerge = new();
    private readonly OrderedMap _forUse = new();

    // The windows now up that stop hints; one leaves the set as it closes.
    private readonly HashSet<UIWindowBase> _windows = [];

    // The windows shown while the board was up, held weakly, so that a closed window is let go.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIWindowBase, UIWindowBase> _shown = new();

    // With room for every target a board holds, so that the first hint or lesson looking for one grows nothing.
    private readonly List<TutorialFocusTarget> _focusTargets = new(32);
    private readonly List<TaskItem> _tasks = [];
    private readonly Hint _idleHint = new();
    private int _hintOff;
    private int _freeCells;
    private UI? _ui;
    private UIWindowBase? _self;
    private M2HintManager? _switches;
    private M2ProtoCache? _cache;
    private IConfigs? _configs;
    private OrdersManager? _orders;
    private M2MergeRule? _rule;
    private QuestsManager? _quests;
    private IM2ItemInventoryBox? _box;
    private ConfUITutorialWindow? _tutorial;
    private Node? _hand;

    // The pages the hidden hand holds resident, let go with the board.
    private readonly List<int> _handPages = [];

    /// <summary>The node under which the strip's, the quest button's and the box's focus targets live.</summary>
    public Node? FocusRoot;

    /// <summary>Shown while the strip has no card, to say where new orders come from.</summary>
    public Node? BubbleHint;

    public M2E? M2E { get; private set; }

    public ConfM2Hint HintConf { get; private set; } = new();

    /// <summary>Set whenever the player acts on the board or an order starts to pay; the scripts clear it.</summary>
    public bool HintReset { get; set; }

    /// <summary>
    /// Read: hints may show, since every window that stopped them has closed and nothing is dragged. Write: false
    /// stops hints once more, true lifts one stop.
    /// </summary>
    public bool HintEnabled
    {
        get => _hintOff == 0 && M2E?.IsDragged() != true;
        set
        {
            _hintOff += value ? -1 : 1;
            if (_hintOff >= 0)
                return;
            Log.Error(string.Format("Check HintEnabled call: {0}!", _hintOff));
            _hintOff = 0;
        }
    }

    public void Init(IFactory factory, M2E board, OrdersManager? orders, M2MergeRule rule, UIWindowBase? self)
    {
        _configs = factory.Get<IConfigs>();
        _switches = factory.Find<M2HintManager>();
        _cache = factory.Get<M2ProtoCache>();
        HintConf = _configs.Find<ConfM2Hint>("@m2/hint") ?? new ConfM2Hint();
        M2E = board;
        _orders = orders;
        _rule = rule;
        _self = self;
        _quests = factory.Find<QuestsManager>();
        _box = factory.Find<IM2ItemInventoryBox>();
        _tutorial = _configs.Find<ConfUITutorialWindow>("@windows/tutorial");
        FocusRoot ??= Node;
        BubbleHint?.SetActive(false);
        if (orders is not null)
            orders.OnStartedOrderCompletion += OnStartFinishOrder;
        if (Strip is { } strip)
        {
            strip.OnAddOrder += CheckBubbleHint;
            strip.OnRemovedOrder += CheckBubbleHint;
        }
        _ui = factory.Find<UI>();
        if (_ui is not null)
        {
            _ui.OnShowWindow += OnShowWindow;
            _ui.OnCloseWindow += OnCloseWindow;
        }
        CheckBubbleHint();
        MakeHand(quiet: true);
    }

    protected override void OnDestroyed()
    {
        Orvane.Content.Assets.ReleaseTextures(_handPages);
        if (_orders is not null)
            _orders.OnStartedOrderCompletion -= OnStartFinishOrder;
        if (Strip is { } strip)
        {
            strip.OnAddOrder -= CheckBubbleHint;
            strip.OnRemovedOrder -= CheckBubbleHint;
        }
        if (_ui is not null)
        {
            _ui.OnShowWindow -= OnShowWindow;
            _ui.OnCloseWindow -= OnCloseWindow;
        }
    }

    // Without the player's hint switches every kind of hint is on, as for a new player.
    private bool QuestButton => _switches?.QuestButton ?? true;
    private bool OrderButton => _switches?.OrderButton ?? true;
    private bool MergeMove => _switches?.MergeMove ?? true;
    private bool TapGenerator => _switches?.TapGenerator ?? true;

    private OrdersView? Strip => _orders?.OrdersView;

    private M2TileGrid? Grid => (M2E?.FieldView as M2FieldView)?.TileGrid;

    /// <summary>
    /// The hint to show now, or null. The idle script shows one hint at a time and asks again only once it is done,
    /// so the same object is refilled at every ask.
    /// </summary>
    public Hint? GetHint()
    {
        if (M2E is null)
            return null;
        var hint = _idleHint;
        hint.Clear();
        if (QuestButton)
            hint.Focus = GetReadyQuest();
        if (hint.Focus is null && OrderButton)
            hint.Focus = GetCompleteOrder();
        if (hint.Focus is not null)
            return hint;
        if (!MergeMove && !TapGenerator)
            return null;
        FillHintForField(0);
        if (MergeMove && SmartPrepareHintForMerge(hint))
            return hint;
        if (TapGenerator && _freeCells > 0 && SmartPrepareHintForTap(hint))
            return hint;
        return null;
    }

    public Hint? GetHintForMerge(uint proto) => Query(proto, PrepareHintForMerge);

    public Hint? GetHintForTap(uint proto) => Query(proto, PrepareHintForTap);

    public Hint? GetHintForUse(uint proto) => Query(proto, PrepareHintForUse);

    /// <summary>A generator that ultra mode made richer, to tap while the mode lasts.</summary>
    public Hint? GetHintWithImprovedGenerator()
    {
        if (M2E is not { } board)
            return null;
        _spawner.Clear();
        M2Extensions.ForeachUnlockedItems(board.FieldItem, (pos, item) =>
        {
            if (item.Proto is ProtoM2ItemGenerator && M2Extensions.GetComponent<M2UltraModeModifier>(item) is not null)
                _spawner.Add(item.Proto.id, pos);
        });
        var hint = new Hint();
        return PrepareHintForTap(hint) ? hint : null;
    }

    /// <summary>The quest button, once the current mission is ready to hand in.</summary>
    public TutorialFocusTarget? GetReadyQuest() =>
        _quests is { } quests && quests.CurMission is not null && quests.IsReady.Value
            ? FindFocusTarget("Quest")
            : null;

    /// <summary>The ready button of the first card that can be delivered, tagged for the lessons.</summary>
    public TutorialFocusTarget? GetCompleteOrder() => HaveCompleteOrder() ? FindFocusTarget("CompleteGoal") : null;

    /// <summary>The inventory box's button, while the box holds something to take out.</summary>
    public TutorialFocusTarget? GetReward() => _box is { Count: not 0 } ? FindFocusTarget("Reward") : null;

    /// <summary>The place of the first card with that identifier (any card for none) that shows what it asks.</summary>
    public TutorialFocusTarget? GetOrder(string identifier) => GetFocusTargetFromOrder(identifier, "GoalsSpot");

    /// <summary>The target with that tag on the first card with that identifier; later cards are not looked at.</summary>
    public TutorialFocusTarget? GetFocusTargetFromOrder(string orderId, string focusTag)
    {
        if (Strip is not { } strip)
            return null;
        var order = strip.SortedOrders.FirstOrDefault(o => orderId.Length == 0 || o.Identifier == orderId);
        if (order is null || strip.FindCard(order) is not { } card)
            return null;
        _focusTargets.Clear();
        card.Node.GetComponentsInChildren(_focusTargets, includeInactive: true);
        return _focusTargets.FirstOrDefault(f => f.Tag == focusTag);
    }

    public bool HaveCompleteOrder()
    {
        if (Strip is not { } strip)
            return false;
        foreach (var card in strip.ActiveOrderPool)
            if (card.IsReadyToFinish.Value)
                return true;
        return false;
    }

    public bool RewardIs(uint proto) => (_box?.Peek() ?? 0) == proto;

    public bool RewardHave(uint proto) => _box?.Have(proto) == true;

    public int GetRewardCountFor(uint proto) => _box?.GetPosition(proto) ?? -1;

    /// <summary>Shows or hides the empty-strip bubble: it shows exactly while no card stands on the strip.</summary>
    public void CheckBubbleHint()
    {
        if (BubbleHint is not null && !BubbleHint.IsDestroyed)
            BubbleHint.SetActive(Strip is { } strip && strip.ActiveOrderPool.Count == 0);
    }

    private void CheckBubbleHint(Order _) => CheckBubbleHint();

    private TutorialFocusTarget? FindFocusTarget(string tag)
    {
        _focusTargets.Clear();
        FocusRoot?.GetComponentsInChildren(_focusTargets);
        foreach (var target in _focusTargets)
            if (target.Tag == tag)
                return target;
        return null;
    }

    private const int HandSortingOrder = 100;

    // The board window only holds its parts; the hand draws on a canvas of its own, over the strip and the HUD.
    private Node HandLayer()
    {
        var layer = new Node("HintHand", Node);
        var canvas = layer.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = HandSortingOrder;
        return layer;
    }

    /// <summary>Points the board's own hand at a target that asks for one.</summary>
    public void SetupFocus(TutorialFocusTarget focus)
    {
        if (focus.ArrowTarget is not null && focus.UseHand)
            PrepareSetupHand()?.Setup(focus, true);
    }

    public void ShowTapHand(Vector3 point, bool loop) => PrepareSetupHand()?.Setup(new Vector2(point.X, point.Y), loop);

    public void ShowMoveHand(Vector3 src, Vector3 dst, float moveTime, bool loop) =>
        PrepareSetupHand()?.Setup(new Vector2(src.X, src.Y), new Vector2(dst.X, dst.Y), moveTime, loop);

    public void HideHand()
    {
        if (_hand is { IsDestroyed: false })
            _hand.SetActive(false);
    }

    private TutorialHand? PrepareSetupHand()
    {
        if (MakeHand(quiet: false) is not { } hand)
            return null;
        _hand!.SetActive(true);
        _hand.SetAsLastSibling();
        return hand;
    }

    // Made hidden when the board opens: a hint comes after the player has waited a while, and making the hand then
    // would cost that idle frame the template's whole tree.
    private TutorialHand? MakeHand(bool quiet)
    {
        if (_hand is { IsDestroyed: false })
            return _hand.GetComponent<TutorialHand>();
        if (_tutorial is null || World?.Assets.Template(_tutorial.hand) is not { } template)
        {
            if (!quiet)
                Log.Error("[UIM2HintAndTutorial] no hand template '" + _tutorial?.hand + "'");
            return null;
        }
        _hand = template.Instantiate(null);
        _hand.SetActive(false);
        // Its art is loaded with it and kept while the hand waits hidden between hints, so that no hint that points
        // loads a page in an idle frame: on a full board the renderer otherwise lets an undrawn page go in seconds.
        Orvane.Content.Assets.ReleaseTextures(_handPages);
        Orvane.Content.Assets.HoldTextures(_hand, _handPages);
        _hand.SetParent(HandLayer(), false);
        _hand.LocalScale = new Vector3(_tutorial.hand_scale);
        var hand = _hand.GetComponent<TutorialHand>() ?? _hand.AddComponent<TutorialHand>();
        hand.Prepare();
        return hand;
    }

    /// <summary>The first active order, in strip order, whose identifier is in the list; null for none.</summary>
    public string? HasOrderIdentifier(IReadOnlyList<string>? identifiers)
    {
        if (identifiers is not { Count: > 0 } || Strip is not { } strip)
            return null;
        return strip.SortedOrders.Select(o => o.Identifier).FirstOrDefault(identifiers.Contains);
    }

    public void FocusOnOrder(string identifier)
    {
        if (Strip is not { } strip)
            return;
        foreach (var order in strip.SortedOrders.Where(o => o.Identifier == identifier).ToArray())
            strip.ScrollToOrder(order);
    }

    public void EnableScroll(bool enable) => Strip?.ScrollRect(enable);

    public bool IsOrdersBusy() => _orders is not null && OrdersExtensions.IsBusy(_orders);

    public Vector3 GetPos(int x, int y) => Grid?.GridPosToUIPos(new M2Pos(x, y)) ?? Vector3.Zero;

    public Vector3 GetMinPosFor(int x, int y) => GetPos(x, y) - HalfCell;

    public Vector3 GetMaxPosFor(int x, int y) => GetPos(x, y) + HalfCell;

    private Vector3 HalfCell => new((Grid?.CellSize ?? 0) / 2);

    public bool ItemIs(uint proto, int x, int y) => ItemAt(x, y) is { IsEmpty: false } item && item.Proto?.id == proto;

    public int GetUsageCount(int x, int y) => ItemAt(x, y) is { IsEmpty: false } item ? item.SpawnUsageCount : 0;

    public bool HaveEmpty(int count)
    {
        foreach (var (block, item) in Cells())
            if (item is not null && (block is null || block.IsEmpty || M2Extensions.IsMovable(block)) && item.IsEmpty)
                count--;
        return count <= 0;
    }

    public bool HaveMovableItem(uint proto) =>
        Cells()
            .Any(c =>
                c.Item is { IsEmpty: false } item
                && M2Extensions.IsMovable(item)
                && item.Proto?.id == proto
                && (c.Block is null || c.Block.IsEmpty || M2Extensions.IsMovable(c.Block))
            );

    public bool HaveMergeableItem(uint proto) =>
        Cells()
            .Any(c =>
                c.Block is { IsEmpty: false } block
                && M2Extensions.IsMergeable(block)
                && c.Item is { IsEmpty: false } item
                && M2Extensions.IsMovable(item)
                && item.Proto?.id == proto
            );

    public bool IsDragged() => M2E?.IsDragged() == true;

    public void LockDrag(int x, int y, int toX, int toY) => M2E?.LockDrag(new M2Pos(x, y), new M2Pos(toX, toY));

    public void ResetLockDrag() => M2E?.ResetLockDrag();

    public void Select(int x, int y)
    {
        if (M2E is not { } board)
            return;
        var pos = new M2Pos(x, y);
        var block = At(EnumM2FieldLayer.Blocks, pos);
        var item = At(EnumM2FieldLayer.Items, pos);
        if (
            block is null
            || block.IsEmpty
            || M2Extensions.IsSelectable(block)
            || (item is not null && M2Extensions.IsSelectable(item))
        )
        {
            board.FieldView.Select(pos);
            board.Notifications.OnM2Selected(pos);
        }
    }

    private void OnStartFinishOrder(Order _) => HintReset = true;

    // A window announced again while it is up, as one brought to the front, stops hints only once.
    private void OnShowWindow(UIWindowBase window)
    {
        if (Ignored(window) || !_windows.Add(window))
            return;
        _shown.AddOrUpdate(window, window);
        HintEnabled = false;
    }

    // A close of a window not up (closed already, or shown before the board) lifts nothing: another window may still
    // hold hints back. A window closed again after its close is told of, since whoever closes it twice is at fault.
    private void OnCloseWindow(UIWindowBase window)
    {
        if (Ignored(window))
            return;
        if (_windows.Remove(window))
            HintEnabled = true;
        else if (_shown.TryGetValue(window, out _))
            Log.Error("Handle close two times?");
    }

    private bool Ignored(UIWindowBase window) =>
        window == _self || window is Windows.UIFromConfWindow<UITutorial> || window is UIM2Window;

    private Hint? Query(uint proto, Func<Hint, bool> prepare)
    {
        if (M2E is null)
            return null;
        FillHintForField(proto);
        var hint = new Hint();
        return prepare(hint) ? hint : null;
    }

    /// <summary>Sorts every movable item into generators, things to merge and things to open; blocked items last.</summary>
    private void FillHintForField(uint filter)
    {
        _spawner.Clear();
        _forMerge.Clear();
        _forUse.Clear();
        _freeCells = 0;
        var field = M2E!.FieldItem;
        for (var x = field.Width - 1; x >= 0; x--)
        for (var y = field.Height - 1; y >= 0; y--)
        {
            var pos = new M2Pos(x, y);
            if (At(EnumM2FieldLayer.Blocks, pos) is { IsEmpty: false } block && !M2Extensions.IsMovable(block))
                continue;
            var item = At(EnumM2FieldLayer.Items, pos);
            if (item is null || item.IsEmpty)
                _freeCells++;
            if (item is not { IsEmpty: false, Proto: { } proto } || !M2Extensions.IsMovable(item))
                continue;
            if (filter != 0 && proto.id != filter)
                continue;
            if (proto.click_single_spec is ConfM2SpawnerBehaviour)
                _spawner.Add(proto.id, pos);
            if (proto is ProtoM2ItemBubble or ProtoM2ItemIce)
                _forUse.Add(proto.id, pos);
            else if (!IsLast(proto.id) && M2Extensions.GetComponent<IM2ItemNoMatchModifier>(item) is null)
                _forMerge.Add(proto.id, pos);
        }
        for (var x = field.Width - 1; x >= 0; x--)
        for (var y = field.Height - 1; y >= 0; y--)
        {
            var pos = new M2Pos(x, y);
            if (At(EnumM2FieldLayer.Blocks, pos) is not { IsEmpty: false } block || M2Extensions.IsMovable(block))
                continue;
            if (!M2Extensions.IsMergeable(block))
                continue;
            if (At(EnumM2FieldLayer.Items, pos) is not { IsEmpty: false, Proto: { } proto })
                continue;
            if (filter != 0 && proto.id != filter)
                continue;
            if (proto.click_single_spec is ConfM2SpawnerBehaviour)
                _spawner.Add(proto.id, pos);
            if (proto is ProtoM2ItemBubble or ProtoM2ItemIce)
                _forUse.Add(proto.id, pos);
            else if (_forMerge.Contains(proto.id))
                _forMerge.Add(proto.id, pos);
        }
    }

    private bool IsLast(uint proto) => _rule?.GetSequence(proto) is { } sequence && sequence.IsLast(proto);

    private bool SmartPrepareHintForMerge(Hint hint)
    {
        if (PrepareHintForMergeFromOrders(hint))
            return true;
        RemoveOrdersFromForHint();
        return PrepareHintForMerge(hint);
    }

    /// <summary>What the orders already have on the board is not worth merging away.</summary>
    private void RemoveOrdersFromForHint()
    {
        foreach (var task in OpenTasks(ready: true))
            _forMerge.Remove(task.Id);
    }

    /// <summary>The highest level below what an order asks for that has a pair on the board.</summary>
    private bool PrepareHintForMergeFromOrders(Hint hint)
    {
        foreach (var task in OpenTasks(ready: false))
        {
            if (_rule?.GetSequence(task.Id) is not { } sequence)
                continue;
            var id = task.Id;
            while (true)
            {
                if (_forMerge.Get(id) is { Count: > 1 } cells && FillHintForMerge(hint, cells))
                    return true;
                var previous = sequence.Previous(id);
                if (previous == id || id == sequence.First || previous == 0)
                    break;
                id = previous;
            }
        }
        return false;
    }

    private bool PrepareHintForMerge(Hint hint) => PrepareFirst(_forMerge, hint, tap: false);

    private bool PrepareHintForTap(Hint hint) => PrepareFirst(_spawner, hint, tap: true);

    private bool PrepareHintForUse(Hint hint) => PrepareFirst(_forUse, hint, tap: true);

    /// <summary>A generator that makes the chain of an item some order still asks for.</summary>
    private bool SmartPrepareHintForTap(Hint hint)
    {
        for (var i = 0; i < _spawner.Count; i++)
        {
            var (generator, cells) = _spawner.Entry(i);
            if (cells.Count == 0)
                continue;
            var drops = _cache!.GetSpawnItems(generator);
            foreach (var task in OpenTasks(ready: false))
            {
                if (_rule?.GetSequence(task.Id) is not { } sequence)
                    continue;
                for (var d = 0; d < drops.Count; d++)
                    if (ReferenceEquals(_rule.GetSequence(drops[d]), sequence) && FillHintForTap(hint, cells))
                        return true;
            }
        }
        return false;
    }

    // The tasks of the strip's orders, in strip order, that are (or are not yet) ready; a kept list, refilled each ask.
    private List<TaskItem> OpenTasks(bool ready)
    {
        _tasks.Clear();
        if (Strip is not { } strip)
            return _tasks;
        var orders = strip.SortedOrders;
        for (var o = 0; o < orders.Count; o++)
            foreach (var task in orders[o].Tasks)
                if (task.IsReadyToFinish.Value == ready)
                    _tasks.Add(task);
        return _tasks;
    }

    private bool PrepareFirst(OrderedMap map, Hint hint, bool tap)
    {
        for (var i = 0; i < map.Count; i++)
        {
            var cells = map.Entry(i).Cells;
            if (tap ? FillHintForTap(hint, cells) : FillHintForMerge(hint, cells))
                return true;
        }
        return false;
    }

    private bool FillHintForMerge(Hint hint, List<M2Pos> cells)
    {
        if (Grid is null || cells.Count < 2)
            return false;
        var (from, to) = (cells[0], cells[^1]);
        hint.MoveFromPos = from;
        hint.MoveToPos = to;
        hint.MoveFrom = GetPos(from.x, from.y);
        hint.MoveTo = GetPos(to.x, to.y);
        hint.Min = GetMinPosFor(Math.Min(from.x, to.x), Math.Min(from.y, to.y));
        hint.Max = GetMaxPosFor(Math.Max(from.x, to.x), Math.Max(from.y, to.y));
        return true;
    }

    private bool FillHintForTap(Hint hint, List<M2Pos> cells)
    {
        if (Grid is null || cells.Count < 1)
            return false;
        var at = cells[0];
        hint.MoveFromPos = hint.MoveToPos = at;
        hint.MoveFrom = hint.MoveTo = GetPos(at.x, at.y);
        hint.IsTap = true;
        hint.Min = GetMinPosFor(at.x, at.y);
        hint.Max = GetMaxPosFor(at.x, at.y);
        return true;
    }

    private IM2Item? ItemAt(int x, int y) => At(EnumM2FieldLayer.Items, new M2Pos(x, y));

    private IM2Item? At(EnumM2FieldLayer layer, M2Pos pos) =>
        M2E is { } board && board.FieldItem.IsValid(layer, pos) ? board.FieldItem.At(layer, pos) : null;

    private IEnumerable<(IM2Item? Block, IM2Item? Item)> Cells()
    {
        if (M2E is not { } board)
            yield break;
        for (var x = 0; x < board.FieldItem.Width; x++)
        for (var y = 0; y < board.FieldItem.Height; y++)
        {
            var pos = new M2Pos(x, y);
            yield return (At(EnumM2FieldLayer.Blocks, pos), At(EnumM2FieldLayer.Items, pos));
        }
    }

    /// <summary>
    /// Cells by item, keeping the order in which each item was first met. The board is sorted again at every ask, so
    /// every item met keeps its own list, emptied at a clear: a list handed from one item to another would grow again
    /// whenever it went to an item with more cells, for the first few asks.
    /// </summary>
    private sealed class OrderedMap
    {
        private readonly List<uint> _keys = [];
        private readonly Dictionary<uint, List<M2Pos>> _cells = [];

        public int Count => _keys.Count;

        /// <summary>The entry at that place in first-met order.</summary>
        public (uint Key, List<M2Pos> Cells) Entry(int index) => (_keys[index], _cells[_keys[index]]);

        public void Add(uint key, M2Pos pos)
        {
            if (!_cells.TryGetValue(key, out var cells))
                _cells[key] = cells = [];
            if (cells.Count == 0)
                _keys.Add(key);
            cells.Add(pos);
        }

        public bool Contains(uint key) => Get(key) is not null;

        public List<M2Pos>? Get(uint key) => _cells.TryGetValue(key, out var cells) && cells.Count > 0 ? cells : null;

        public void Remove(uint key)
        {
            if (Get(key) is not { } cells)
                return;
            _keys.Remove(key);
            cells.Clear();
        }

        public void Clear()
        {
            foreach (var key in _keys)
                _cells[key].Clear();
            _keys.Clear();
        }
    }
}
