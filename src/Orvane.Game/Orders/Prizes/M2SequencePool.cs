using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// A shuffled queue of the merge sequences the current orders ask for, each standing as often as its weight, so that
/// order prizes come from the chains the player is working on. Accepted candidates go to the back of the queue.
/// </summary>
public sealed class M2SequencePool : IDisposable
{
    public static readonly Comparison<M2SequencePoolItem> LogarithmComparison = (a, b) =>
        a.Logarithm.CompareTo(b.Logarithm);

    private readonly IOrderGenerator? _orders;
    private readonly IOrdersBlanks _blanks;
    private readonly MergeTaggedLogger _logger;
    private readonly List<M2SequencePoolItem> _items = [];
    private readonly List<ConfM2ItemSequence> _pool = [];
    private ConfM2RewardsGeneration _conf;
    private int _attempt;
    private readonly ITimeProvider? _time;

    public M2SequencePool(
        IOrderGenerator? orders,
        IOrdersBlanks blanks,
        ConfM2RewardsGeneration conf,
        MergeTaggedLogger logger,
        ITimeProvider? time = null
    )
    {
        _time = time;
        _orders = orders;
        _blanks = blanks;
        _conf = conf;
        _logger = logger;
    }

    public int Count => _pool.Count;

    public IReadOnlyList<M2SequencePoolItem> Items => _items;

    public void Create()
    {
        _logger.Debug("создаем пул линеек");
        _attempt = 0;
        FillSequence();
        CalculateWeights();
        ShowLog();
        CreatePool();
    }

    public void ChangeConfig(ConfM2RewardsGeneration conf) => _conf = conf;

    public ConfM2ItemSequence? GetCandidate()
    {
        if (_pool.Count == 0)
            return null;
        if (_attempt < 0 || _attempt >= _pool.Count)
            _attempt = 0;
        return _pool[_attempt];
    }

    public void Accept()
    {
        if (_attempt >= 0 && _attempt < _pool.Count)
        {
            var sequence = _pool[_attempt];
            _pool.RemoveAt(_attempt);
            _pool.Add(sequence);
        }
        _attempt = 0;
    }

    public void Deny()
    {
        _attempt++;
        if (_attempt >= _pool.Count)
            _attempt = 0;
    }

    public void Dispose()
    {
        _items.Clear();
        _pool.Clear();
    }

    public List<BaseOrder> GetOrders()
    {
        var taken = new List<BaseOrder>();
        var amount = (long)_conf.orders_amount;
        foreach (var order in _orders?.POZ ?? [])
        {
            if (order.Status != EnumOrderStatus.Active)
                continue;
            taken.Add(order);
            if (taken.Count == amount)
                return taken;
        }
        if (taken.Count >= amount && amount != 0)
            return taken;
        foreach (var blank in _blanks.Items)
        {
            taken.Add(blank);
            if (taken.Count == amount)
                break;
        }
        return taken;
    }

    public void FillSequence()
    {
        _items.Clear();
        foreach (var order in GetOrders())
        foreach (var task in order.Tasks)
            if (task.Sequence is { } sequence)
                FindOrCreate(sequence).Add(task);
    }

    public M2SequencePoolItem FindOrCreate(ConfM2ItemSequence sequence)
    {
        foreach (var item in _items)
            if (item.Sequence.id == sequence.id)
                return item;
        var created = new M2SequencePoolItem(sequence);
        _items.Add(created);
        return created;
    }

    public void CalculateWeights()
    {
        CalculateTotalDifficulty();
        NormalizeValues();
        ApplyChanceModifier();
    }

    public void CalculateTotalDifficulty()
    {
        foreach (var item in _items)
        {
            item.CalculateTotalDifficulty();
            item.CalculateLogarithm();
        }
    }

    public void NormalizeValues()
    {
        if (_items.Count == 0)
            return;
        // A stable sort, so that sequences of equal weight keep the order in which the orders named them: a pass for
        // each logarithm the pool holds (they run from 0 to 63), which also spares the start a sorter compiled for it.
        var (least, most) = (int.MaxValue, int.MinValue);
        foreach (var item in _items)
            (least, most) = (Math.Min(least, item.Logarithm), Math.Max(most, item.Logarithm));
        var sorted = new List<M2SequencePoolItem>(_items.Count);
        for (var logarithm = least; logarithm <= most; logarithm++)
            foreach (var item in _items)
                if (item.Logarithm == logarithm)
                    sorted.Add(item);
        _items.Clear();
        _items.AddRange(sorted);
        var first = _items[0];
        first.NormalizeValue = 0;
        for (var i = 1; i < _items.Count; i++)
            _items[i].NormalizeValue =
                _items[i].Logarithm == _items[i - 1].Logarithm
                    ? _items[i - 1].NormalizeValue
                    : _items[i].Logarithm - first.Logarithm;
    }

    public void ApplyChanceModifier()
    {
        foreach (var item in _items)
            item.Weight = (long)_conf.chance_modifier * item.NormalizeValue + 100;
    }

    public void ShowLog()
    {
        var text = "Линейки: ";
        foreach (var item in _items)
        {
            text +=
                $"\n{item.Sequence.strid}. TotalDifficulty: {item.TotalDifficulty}. Logarithm: {item.Logarithm}. "
                + $"NormalizeValue: {item.NormalizeValue}. Weight: {item.Weight}. Items: ";
            foreach (var task in item.Items)
                text += $"{task.Proto.strid} ({task.Difficulty}), ";
        }
        _logger.Debug(text);
    }

    public void CreatePool()
    {
        _pool.Clear();
        foreach (var item in _items)
            for (long i = 0; i < item.Weight; i++)
                _pool.Add(item.Sequence);
        // Seeded from the game's clock, not from the board's seeded source, so prizes do not shift the orders' draws,
        // and a game replayed on the same clock shuffles the same queue.
        _pool.Shuffle(_time is null ? -1 : (int)(_time.CurrentTimeStamp & int.MaxValue));
    }
}

/// <summary>One sequence of the prize pool with the task items that ask for it and the weight they give it.</summary>
public sealed class M2SequencePoolItem(ConfM2ItemSequence sequence)
{
    private readonly List<TaskItem> _items = [];

    public ConfM2ItemSequence Sequence { get; } = sequence;

    public long TotalDifficulty { get; private set; }

    public int Logarithm { get; private set; }

    public int NormalizeValue { get; set; }

    public long Weight { get; set; }

    public IReadOnlyList<TaskItem> Items => _items;

    public void Add(TaskItem task) => _items.Add(task);

    public void CalculateTotalDifficulty()
    {
        long sum = 0;
        foreach (var task in _items)
            sum += task.Difficulty;
        TotalDifficulty = sum;
    }

    // A chain whose tasks weigh nothing has no logarithm; it counts as the lightest, with the weight of a chain of one.
    public void CalculateLogarithm() =>
        Logarithm = TotalDifficulty <= 0 ? 0 : (int)MathF.Floor((float)Math.Log2((float)TotalDifficulty));
}
