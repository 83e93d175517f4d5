using Orvane.Game.Orders;
using Orvane.Game.PlayerSegments;
using Orvane.Schema;

namespace Orvane.Game.Activities.Thunder;

/// <summary>
/// Writes the thunder round's energy into the reward list of every shown order. Each order's amount is drawn once
/// and kept in the player state with the energy the order had of its own, so a card shows the same energy however
/// often it is linked, across loads too, and gets its own energy back when the round ends.
/// </summary>
public sealed class ActivityThunderRewardsLinker
    : IOrderStartedDelegate,
        IOrderFinishedDelegate,
        IOrderCompletedDelegate
{
    private readonly OrdersPersistent _orders;
    private readonly uint _energy;
    private readonly IPlayerSegmentFilter _segments;
    private readonly List<ConfThunderSegmentMultiplier> _segmentRows;
    private readonly List<ConfThunderDifficultyMultiplier> _difficultyRows;
    private readonly Action<Analytics.Catalogue.EnumThunderAction, uint> _report;
    private readonly Func<float> _random;
    private List<DataActivityEnergyManiaReward> _rewards = [];
    private uint _segmentId;
    private IOrderGenerator? _generator;

    public ActivityThunderRewardsLinker(
        OrdersPersistent orders,
        uint energy,
        IPlayerSegmentFilter segments,
        List<ConfThunderSegmentMultiplier> segmentRows,
        List<ConfThunderDifficultyMultiplier> difficultyRows,
        Action<Analytics.Catalogue.EnumThunderAction, uint> report,
        Func<float> random
    )
    {
        _orders = orders;
        _energy = energy;
        _segments = segments;
        _segmentRows = segmentRows;
        _difficultyRows = difficultyRows;
        _report = report;
        _random = random;
    }

    public uint SegmentId => _segmentId;

    public bool IsStarted => _generator is not null;

    public IReadOnlyList<DataActivityEnergyManiaReward> Rewards => _rewards;

    public void Load(DataActivityEnergyMania row)
    {
        _rewards = row.rewards ?? [];
        _segmentId = row.segment;
    }

    public void Save(ref DataActivityEnergyMania row)
    {
        row.rewards = _rewards;
        row.segment = _segmentId;
    }

    public void Start()
    {
        if (_orders.Generator is not { } generator)
            return;
        if (ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        foreach (var order in generator.PAZ)
            Link(order);
    }

    /// <summary>Follows a generator rebuilt by a load of the game; the shown orders are linked again.</summary>
    public void Follow()
    {
        if (_generator is not null && !ReferenceEquals(_orders.Generator, _generator))
            Start();
    }

    public void Stop()
    {
        if (_generator is { } generator)
        {
            generator.Notifications.Remove(this);
            foreach (var order in generator.PAZ)
                GiveBackOwnEnergy(order);
        }
        _generator = null;
        // A new list: the saved row may still hold the old one, and a stop at shutdown must not empty it.
        _rewards = [];
    }

    public void OnOrderStarted(Order order) => Link(order);

    public void OnOrderCompleted(Order order)
    {
        var index = _rewards.FindLastIndex(r => r.order_id == order.Id);
        if (index < 0)
            return;
        _report(Analytics.Catalogue.EnumThunderAction.CompleteOrder, _rewards[index].energy);
        _rewards.RemoveAt(index);
    }

    public void OnOrderFinished(Order order)
    {
        var index = _rewards.FindLastIndex(r => r.order_id == order.Id);
        if (index >= 0)
            _rewards.RemoveAt(index);
    }

    /// <summary>The multiplier of the chosen segment row: the saved one, else the last row that matches; 1 with none.</summary>
    public float GetSegmentMultiplier()
    {
        var row = _segmentRows.Find(r => r.id == _segmentId);
        if (row is null)
        {
            foreach (var candidate in _segmentRows)
                if (_segments.IsMatch(candidate))
                    row = candidate;
            if (row is not null)
                _segmentId = row.id;
        }
        return row?.segment_multiplier ?? 1f;
    }

    private void Link(Order order)
    {
        var entry = _rewards.FindLast(r => r.order_id == order.Id);
        if (entry is null)
        {
            entry = new DataActivityEnergyManiaReward
            {
                order_id = order.Id,
                energy = Generate(order),
                own_energy = order.GetRewardAmount(_energy),
            };
            _rewards.Add(entry);
        }
        order.ChangeReward(new ItemAmount { proto_id = _energy, amount = entry.energy });
    }

    // The round's amount stood in for the order's own energy; the order gets its own back, and an order the round
    // never linked keeps whatever it has.
    private void GiveBackOwnEnergy(Order order)
    {
        if (_rewards.FindLast(r => r.order_id == order.Id) is not { } entry)
            return;
        order.RemoveReward(_energy);
        if (entry.own_energy > 0)
            order.AddReward(new ItemAmount { proto_id = _energy, amount = entry.own_energy });
    }

    private uint Generate(Order order)
    {
        var s = GetSegmentMultiplier();
        var m = 1f;
        if (
            _difficultyRows.Find(r => r.order_difficulty_type == order.Difficulty) is
            { order_difficulty_multiplier: { Count: > 0 } range }
        )
        {
            var (low, high) = (range[0], range[^1]);
            m = low + (high - low) * _random();
        }
        var d = (float)order.GetDifficulty();
        var energy = m * (s * d);
        return energy <= 0 ? 0 : (uint)energy;
    }
}
