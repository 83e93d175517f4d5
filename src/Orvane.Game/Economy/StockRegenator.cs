using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;
using R3;

namespace Orvane.Game.Economy;

/// <summary>One refill of a regenerating stock: the amount held before it and the units it added.</summary>
public readonly record struct StockRegenatorChangedInfo(uint ProtoId, long Value, long Diff);

/// <summary>Refills one inventory item by a unit per period, up to its cap.</summary>
public sealed class StockRegenator
{
    private ConfStockRegenerator _conf;
    private readonly ITimeProvider _time;
    private readonly IInventory _inventory;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly Subject<StockRegenatorChangedInfo> _notification;
    private long _lastRegenStamp;

    public StockRegenator(
        ConfStockRegenerator conf,
        ITimeProvider time,
        IInventory inventory,
        IEconomics economics,
        Analytic analytic,
        Subject<StockRegenatorChangedInfo> notification
    )
    {
        _conf = conf;
        _time = time;
        _inventory = inventory;
        _economics = economics;
        _analytic = analytic;
        _notification = notification;
    }

    public uint ProtoId => _conf.proto_id;

    /// <summary>Seconds one unit takes to come.</summary>
    public long Period => _conf.regen_period_sec;

    /// <summary>Unix time in seconds of the last refill; 0 until the first check.</summary>
    public long LastRegenStamp => _lastRegenStamp;

    private long Now => _time.CurrentTimeStamp;

    private long Value => _inventory.Amount(_conf.proto_id);

    public bool IsGenerated() => Value < _conf.max;

    public long GetGenerateTimeLeft() => Math.Max(0, _lastRegenStamp + _conf.regen_period_sec - Now);

    /// <summary>Seconds until the cap is reached; not clamped, so an overdue stock gives a negative figure.</summary>
    public long SecondsUntilFullRegen()
    {
        var value = Value;
        if (value >= _conf.max)
            return 0;
        return _lastRegenStamp + _conf.regen_period_sec * (_conf.max - value) - Now;
    }

    public void TriggerRegeneration()
    {
        var now = Now;
        var value = Value;
        var cap = _conf.max;
        // A stamp in the future means the clock went back; nothing is granted for it.
        if (_lastRegenStamp == 0 || _lastRegenStamp > now)
            _lastRegenStamp = now;
        // A full stock does not bank time.
        if (value >= cap)
            _lastRegenStamp = now;
        var elapsed = now - _lastRegenStamp;
        if (elapsed < 1)
            return;
        var period = _conf.regen_period_sec;
        long units = period <= 0 ? 0 : (uint)elapsed / period;
        if (units >= cap)
            units = cap - value;
        if (units < 1 || value >= cap)
            return;
        if (value + units >= cap)
        {
            units = cap - value;
            if (units < 1)
                return;
        }
        // The stamp moves to now: the part of a period left over is dropped.
        _lastRegenStamp = now;
        Add(units);
    }

    public void Add(long value)
    {
        var before = Value;
        using (var context = _analytic.BeginEconomics<EventGeneratedResource>(_conf.context))
        using (var transaction = _economics.GetContext(context))
            transaction.Add(_conf.proto_id, value);
        _notification.OnNext(new StockRegenatorChangedInfo(_conf.proto_id, before, value));
    }

    public void UpdateConf(ConfStockRegenerator conf) => _conf = conf;

    public void Load(DataStockGenerator row)
    {
        if (row.stock_proto_id == _conf.proto_id)
            _lastRegenStamp = row.last_regen_stamp;
    }

    public DataStockGenerator Save() =>
        new()
        {
            stock_proto_id = _conf.proto_id,
            player_id = 0,
            last_regen_stamp = _lastRegenStamp,
        };
}
