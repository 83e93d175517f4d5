namespace Orvane.Game.Orders;

/// <summary>Counts generated orders and marks the items they use, so an item is not asked for again too soon.</summary>
public interface IUniquenessUsageController
{
    uint CurIndex { get; }

    void Init(IOrderGenerator orders);

    void Fill(List<OrderBlank> blanks);

    void Fill(OrderBlank blank);

    void FillByOrders();

    void Reset();

    void TryReset(uint orderIndex, bool forced);

    void Add(uint m2ItemId, bool isFirstTask);
}

/// <summary>Marks used items in the first current sequence that holds them.</summary>
public sealed class UniquenessUsageController(IOrderSequence sequences) : IUniquenessUsageController
{
    private IOrderGenerator? _orders;

    public uint CurIndex { get; private set; }

    public void Init(IOrderGenerator orders)
    {
        _orders = orders;
        FillByOrders();
    }

    public void Fill(List<OrderBlank> blanks)
    {
        foreach (var blank in blanks)
            Fill(blank);
    }

    public void Fill(OrderBlank blank) => Mark(blank);

    public void FillByOrders()
    {
        foreach (var order in _orders?.POZ ?? [])
            Mark(order);
    }

    public void Reset()
    {
        CurIndex = 0;
        TryReset(0, true);
    }

    public void TryReset(uint orderIndex, bool forced)
    {
        foreach (var sequence in sequences.Items.Values)
            sequence.TryResetUniquenessUsageList(orderIndex, forced);
    }

    public void Add(uint m2ItemId, bool isFirstTask)
    {
        if (isFirstTask)
            CurIndex++;
        foreach (var sequence in sequences.Items.Values)
            if (sequence.TryAddUniquenessUsageList(m2ItemId, CurIndex))
                return;
    }

    private void Mark(BaseOrder order)
    {
        for (var i = 0; i < order.Tasks.Count; i++)
            Add(order.Tasks[i].Id, i == 0);
    }
}

/// <summary>Marks nothing and never counts an order; for set-ups where items may repeat freely.</summary>
public sealed class FakeUniquenessUsageController : IUniquenessUsageController
{
    public uint CurIndex { get; }

    public void Init(IOrderGenerator orders) { }

    public void Fill(List<OrderBlank> blanks) { }

    public void Fill(OrderBlank blank) { }

    public void FillByOrders() { }

    public void Reset() { }

    public void TryReset(uint orderIndex, bool forced) { }

    public void Add(uint m2ItemId, bool isFirstTask) { }
}
