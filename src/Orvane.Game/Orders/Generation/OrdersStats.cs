using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Order counters by item and by difficulty, over the blank pool and the history.</summary>
public sealed class OrdersStats
{
    public Dictionary<uint, uint> M2ItemUsesByIdPGZ { get; } = [];

    public Dictionary<EnumOrderDifficulty, uint> OrdersAmountByTypePgz { get; } = [];

    public Dictionary<uint, uint> M2ItemUsesByIdHistory { get; } = [];

    public Dictionary<EnumOrderDifficulty, uint> OrdersAmountByTypeHistory { get; } = [];

    public IOrderGenerator? Orders { get; private set; }

    public IOrdersBlanks? Blanks { get; private set; }

    public void Init(IOrderGenerator orders, IOrdersBlanks blanks)
    {
        Orders = orders;
        Blanks = blanks;
    }

    /// <summary>Nothing is recounted here: the counters are filled only by the two add operations.</summary>
    public void Update() { }

    public void AddStatsPGZ(BaseOrder order)
    {
        foreach (var task in order.Tasks)
            Increase(M2ItemUsesByIdPGZ, task.Id);
        Increase(OrdersAmountByTypePgz, order.Difficulty);
    }

    public void AddStatsHistory(BaseOrder order)
    {
        foreach (var task in order.Tasks)
            Increase(M2ItemUsesByIdHistory, task.Id);
        Increase(OrdersAmountByTypeHistory, order.Difficulty);
    }

    public static void Increase<TKey>(Dictionary<TKey, uint> dict, TKey id)
        where TKey : notnull => dict[id] = dict.GetValueOrDefault(id) + 1;
}
