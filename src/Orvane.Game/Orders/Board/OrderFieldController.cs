using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The link between the active orders and the board: readiness, marks, sequence locks and delivery.</summary>
public interface IOrderFieldController
{
    event Action<List<Order>>? OnChangeOrderProgress;

    /// <summary>
    /// Raised after a merge, spawn or removal on the board that touched an item some order asks for, whether or not
    /// an order's readiness changed: how many copies of it stand on the board may have.
    /// </summary>
    event Action? OnRequestedItemsChanged;

    Dictionary<uint, List<Order>> RequestedItems { get; }

    void SelectItemsOnField(IReadOnlyList<OrderGeneratorSequenceItem> from, List<IM2Item> to);

    bool CompleteOrder(Order order, out List<M2Pos> positions);

    bool IsRequestedItem(uint itemId);

    bool IsHighlightedItem(uint itemId);

    bool IsLockedByGeneratorSequence(OrderGeneratorSequence sequence);

    void Foreach(EnumM2FieldLayer mask, Action<ProtoM2Item> d);
}

/// <summary>
/// Indexes which items the active orders request and re-checks readiness on every order and board event; only items
/// in interactable board cells count, never those in the cupboard or the inventory box.
/// </summary>
public class OrderFieldControllerBase
    : IOrderFieldController,
        IM2MergedDelegate,
        IM2SpawnedDelegate,
        IM2DeletedDelegate,
        IOrderStartedDelegate,
        IOrderLoadedDelegate,
        IOrderFinishedDelegate
{
    private readonly M2MergeRule _m2Rule;
    private readonly ITimeProvider? _time;
    private readonly IConfigs _configs;
    private readonly List<Order> _changedOrders = [];
    private M2FieldItem _m2Field;

    public OrderFieldControllerBase(
        M2FieldItem m2Field,
        M2MergeRule m2Rule,
        M2ItemCupboard? itemCupboard,
        ITimeProvider? time,
        IConfigs configs
    )
    {
        _m2Field = m2Field;
        _m2Rule = m2Rule;
        ItemCupboard = itemCupboard;
        _time = time;
        _configs = configs;
    }

    public event Action<List<Order>>? OnChangeOrderProgress;

    public event Action? OnRequestedItemsChanged;

    public Dictionary<uint, List<Order>> RequestedItems { get; } = [];

    protected M2FieldItem Field => _m2Field;

    protected M2MergeRule MergeRule => _m2Rule;

    protected M2ItemCupboard? ItemCupboard { get; }

    protected IOrderGenerator? Generator { get; private set; }

    public void Init(IOrderGenerator generator)
    {
        Generator = generator;
        generator.Notifications.Add(this, false);
    }

    public void Setup(M2FieldItem m2Field) => _m2Field = m2Field;

    public void Destroy() => Generator?.Notifications.Remove(this);

    public void SelectItemsOnField(IReadOnlyList<OrderGeneratorSequenceItem> from, List<IM2Item> to) =>
        M2Extensions.ForeachUnlockedItems(_m2Field, (_, item) =>
        {
            if (from.Any(f => f.Proto.id == item.Proto!.id))
                to.Add(item);
        });

    public void Foreach(EnumM2FieldLayer mask, Action<ProtoM2Item> d) =>
        M2Extensions.ForeachUnlockedItems(_m2Field, (_, item) => d(item.Proto!));

    public bool IsRequestedItem(uint itemId) => RequestedItems.TryGetValue(itemId, out var list) && list.Count > 0;

    public bool IsHighlightedItem(uint itemId) =>
        RequestedItems.TryGetValue(itemId, out var list) && list.Any(o => o.IsReadyToFinish);

    public virtual bool IsLockedByGeneratorSequence(OrderGeneratorSequence sequence) => true;

    /// <summary>
    /// Takes the order's items off the board; false, and nothing taken, when the board no longer holds every one of
    /// them, so an order is never paid for items it did not get.
    /// </summary>
    public bool CompleteOrder(Order order, out List<M2Pos> positions)
    {
        positions = [];
        var taken = new List<M2Pos>();
        foreach (var task in order.Tasks)
            TryGetPos(task.Id, taken, onlyFirst: true);
        if (taken.Count != order.Tasks.Count)
            return false;
        RemoveRequestedItems(order);
        UpdateM2Items(order);
        foreach (var cell in taken)
        {
            _m2Field.SetAt(EnumM2FieldLayer.Items, cell, _m2Field.ItemFactory.CreateEmpty(), false);
            positions.Add(cell);
        }
        var sequenceCells = new List<M2Pos>();
        foreach (var sequenceId in order.TaskSequences)
        {
            // The task items are already off the board here: a sequence gone from the configuration since the
            // order was saved must not break off the delivery before the order is paid.
            if (_configs.Find<ConfM2ItemSequence>(sequenceId) is not { } record)
            {
                Log.Error(
                    $"Invalid config: {sequenceId} (a task sequence of order {order.Id}); its items stay on the board"
                );
                continue;
            }
            foreach (var node in record.nodes)
                TryGetPos(node, sequenceCells, onlyFirst: false);
        }
        foreach (var cell in sequenceCells)
            _m2Field.SetAt(EnumM2FieldLayer.Items, cell, _m2Field.ItemFactory.CreateEmpty(), false);
        positions.AddRange(sequenceCells);
        // Every removal may have taken an item another order counted on: check them all again, once, afterwards.
        if (Generator is not null)
            CheckOrders(Generator.PAZ, 0);
        return true;
    }

    public void OnM2Merged(M2Pos from, M2Pos to)
    {
        if (_m2Field.At(EnumM2FieldLayer.Items, to) is not { IsEmpty: false, Proto: { } proto })
            return;
        var consumed = _m2Rule.GetSequence(proto.id)?.Previous(proto.id) ?? 0;
        CheckOrders(consumed);
        CheckOrders(proto.id);
        OnNewM2ItemOnField(proto);
        if (IsRequestedItem(consumed) || IsRequestedItem(proto.id))
            OnRequestedItemsChanged?.Invoke();
    }

    public void OnM2Spawned(M2Pos from, M2Pos to)
    {
        if (_m2Field.At(EnumM2FieldLayer.Items, to) is not { IsEmpty: false, Proto: { } proto })
            return;
        CheckOrders(proto.id);
        OnNewM2ItemOnField(proto);
        if (IsRequestedItem(proto.id))
            OnRequestedItemsChanged?.Invoke();
    }

    public void OnM2Deleted(M2Pos pos)
    {
        if (Generator is not null)
            CheckOrders(Generator.PAZ, 0);
        OnRequestedItemsChanged?.Invoke();
    }

    public void OnOrderStarted(Order order) => AddOrder(order);

    public void OnOrderLoaded(Order order) => AddOrder(order);

    public void OnOrderFinished(Order order)
    {
        RemoveRequestedItems(order);
        UpdateM2Items(order);
    }

    /// <summary>Re-checks every task of every active order; used when the board was changed from outside.</summary>
    public void CheckAll()
    {
        if (Generator is not null)
            CheckOrders(Generator.PAZ, 0);
    }

    protected virtual void UpdateM2Items(List<M2Pos> cells) { }

    protected virtual void OnNewM2ItemOnField(ProtoM2Item proto) { }

    /// <summary>Scans column by column for interactable cells holding the item that are not in the list yet.</summary>
    protected bool TryGetPos(uint id, List<M2Pos> positions, bool onlyFirst)
    {
        for (var x = 0; x < _m2Field.Width; x++)
        for (var y = 0; y < _m2Field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (!_m2Field.IsValid(EnumM2FieldLayer.Items, pos))
                continue;
            if (_m2Field.At(EnumM2FieldLayer.Items, pos) is not { IsEmpty: false, Proto: { } proto } || proto.id != id)
                continue;
            if (!M2Extensions.IsInteractablePos(_m2Field, pos) || positions.Contains(pos))
                continue;
            positions.Add(pos);
            if (onlyFirst)
                return true;
        }
        return !onlyFirst && positions.Count > 0;
    }

    private long Now => _time?.CurrentTimeStamp ?? 0;

    private void AddOrder(Order order)
    {
        AddRequestedItems(order);
        SetOrderReadinessStatus(order);
        UpdateM2Items(order);
    }

    /// <summary>Lists the order under each item it asks for, once per task.</summary>
    private void AddRequestedItems(Order order)
    {
        foreach (var task in order.Tasks)
        {
            if (!RequestedItems.TryGetValue(task.Id, out var list))
                RequestedItems[task.Id] = list = [];
            list.Add(order);
        }
    }

    private void RemoveRequestedItems(Order order)
    {
        foreach (var task in order.Tasks)
            if (RequestedItems.TryGetValue(task.Id, out var list))
                list.Remove(order);
    }

    private void SetOrderReadinessStatus(Order order)
    {
        var cells = new List<M2Pos>();
        foreach (var task in order.Tasks)
            task.SetStatusOfReadiness(TryGetPos(task.Id, cells, onlyFirst: true));
        order.SetStatusOfReadiness(cells.Count == order.Tasks.Count, Now);
    }

    private void CheckOrders(uint m2ItemId)
    {
        if (RequestedItems.TryGetValue(m2ItemId, out var orders))
            CheckOrders(orders, m2ItemId);
    }

    private void CheckOrders(List<Order> orders, uint m2ItemId)
    {
        var now = Now;
        _changedOrders.Clear();
        foreach (var order in orders.ToArray())
        {
            var cells = new List<M2Pos>();
            var isReady = true;
            var changed = false;
            foreach (var task in order.Tasks)
            {
                if (m2ItemId == 0 || m2ItemId == task.Id)
                {
                    var old = task.IsReadyToFinish.Value;
                    task.SetStatusOfReadiness(TryGetPos(task.Id, cells, onlyFirst: true));
                    changed |= old != task.IsReadyToFinish.Value;
                }
                isReady &= task.IsReadyToFinish.Value;
            }
            order.SetStatusOfReadiness(isReady, now);
            if (!changed)
                continue;
            UpdateM2Items(order);
            if (!_changedOrders.Contains(order))
                _changedOrders.Add(order);
        }
        if (_changedOrders.Count > 0)
            OnChangeOrderProgress?.Invoke(_changedOrders);
    }

    private void UpdateM2Items(Order order)
    {
        foreach (var task in order.Tasks)
        {
            var cells = new List<M2Pos>();
            if (TryGetPos(task.Id, cells, onlyFirst: false))
                UpdateM2Items(cells);
        }
    }
}

/// <summary>The main board's controller: refreshes item views and unlocks sequences whose generator is reachable.</summary>
public sealed class OrderFieldController(
    M2FieldItem m2Field,
    M2MergeRule m2Rule,
    M2ProtoCache cache,
    M2ItemCupboard? itemCupboard,
    IConfigs configs,
    ITimeProvider time
) : OrderFieldControllerBase(m2Field, m2Rule, itemCupboard, time, configs)
{
    private M2E? _m2E;

    public void SetM2E(M2E? m2E) => _m2E = m2E;

    protected override void UpdateM2Items(List<M2Pos> cells)
    {
        if (_m2E is not { } board)
            return;
        foreach (var cell in cells)
            if (
                board.FieldItem.At(EnumM2FieldLayer.Items, cell) is { } item
                && board.FieldView.At(EnumM2FieldLayer.Items, cell) is { } view
            )
                board.FieldView.SyncItemViewModel(view, item, cell);
    }

    protected override void OnNewM2ItemOnField(ProtoM2Item proto)
    {
        if (proto is ProtoM2ItemGenerator)
            Generator?.OnAddNewSpawner();
    }

    public override bool IsLockedByGeneratorSequence(OrderGeneratorSequence sequence)
    {
        var generators = cache.GetSequenceGenerators(sequence.Id, MergeRule);
        if (generators.Any(id => ItemCupboard?.HasM2Item(id) == true))
            return false;
        var onBoard = new List<M2Pos>();
        foreach (var id in generators)
            if (TryGetPos(id, onBoard, onlyFirst: true))
                return false;
        return true;
    }
}

/// <summary>
/// A controller over a field alone, with no cupboard and no clock: every sequence counts as locked and readiness
/// carries no time stamp. For set-ups that check orders against a board without the board screen.
/// </summary>
public sealed class FakeOrderFieldController(M2FieldItem m2Field, M2MergeRule m2Rule, IConfigs configs)
    : OrderFieldControllerBase(m2Field, m2Rule, null, null, configs);

/// <summary>The controller of a board that has no orders.</summary>
public sealed class EmptyOrderFieldController : IOrderFieldController
{
    public event Action<List<Order>>? OnChangeOrderProgress
    {
        add { }
        remove { }
    }

    public event Action? OnRequestedItemsChanged
    {
        add { }
        remove { }
    }

    public Dictionary<uint, List<Order>> RequestedItems { get; } = [];

    public void SelectItemsOnField(IReadOnlyList<OrderGeneratorSequenceItem> from, List<IM2Item> to) { }

    public bool CompleteOrder(Order order, out List<M2Pos> positions)
    {
        positions = [];
        return false;
    }

    public bool IsRequestedItem(uint itemId) => false;

    public bool IsHighlightedItem(uint itemId) => false;

    public bool IsLockedByGeneratorSequence(OrderGeneratorSequence sequence) => false;

    public void Foreach(EnumM2FieldLayer mask, Action<ProtoM2Item> d) { }
}
