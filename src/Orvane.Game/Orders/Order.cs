using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>One order on the strip: up to three requested items, its coins and whether the board holds them all.</summary>
public sealed class Order
{
    private DataOrder _data;
    private readonly bool[] _ready = new bool[3];

    public Order(DataOrder data) => _data = data;

    public DataOrder Data => _data;

    public uint Id => _data.id;

    public long Coins => _data.coins;

    public uint CharacterId => _data.character_id;

    public EnumOrderStatus Status => _data.status;

    /// <summary>The requested item ids, in task order; empty task slots are left out.</summary>
    public IReadOnlyList<uint> Tasks => new[] { _data.task_1, _data.task_2, _data.task_3 }.Where(t => t != 0).ToArray();

    public bool IsReady => Tasks.Count > 0 && Enumerable.Range(0, Tasks.Count).All(IsTaskReady);

    public bool IsTaskReady(int index) => index is >= 0 and < 3 && _ready[index];

    /// <summary>Sets which tasks the board can serve; true when anything changed.</summary>
    public bool SetReady(IReadOnlyList<bool> ready)
    {
        var changed = false;
        for (var i = 0; i < _ready.Length; i++)
        {
            var value = i < ready.Count && ready[i];
            changed |= _ready[i] != value;
            _ready[i] = value;
        }
        return changed;
    }

    public void SetStatus(EnumOrderStatus status) => _data.status = status;
}
