using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>
/// The game's daily energy-spend average: the board library's counter, kept in the save, told of every inventory
/// spend, checked for a new day as the frames go, and sending its average once a day.
/// </summary>
public sealed class EnergySpendTracker : IM2EnergyAnalytics, IPersistent<DataGame>, IUpdateDelegate, IInventoryNotifier
{
    private readonly Func<Analytic?> _analytic;
    private float? _unsent;

    public EnergySpendTracker(
        Orvane.Records.IConfigs configs,
        Orvane.Core.ITimeProvider time,
        Func<Analytic?> analytic,
        uint stockEnergy
    )
    {
        _analytic = analytic;
        Counter = new M2EnergyAnalytics(configs, time, SendDaily, stockEnergy);
    }

    public M2EnergyAnalytics Counter { get; }

    public float AvgDailyEnergySpendValue => Counter.AvgDailyEnergySpendValue;

    public long TodayEnergySpendValue => Counter.TodayEnergySpendValue;

    public void Load(DataGame dataGame) => Counter.Load(dataGame);

    public void Save(DataGame dataGame) => Counter.Save(dataGame);

    public void Update()
    {
        Counter.Update(World.Current?.Time.Frame ?? 0);
        if (_unsent is { } average)
            SendDaily(average);
    }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) { }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) => Counter.OnInventorySpend(protoId, diff);

    /// <summary>The day's report made while the save loads, before the hub exists, goes out once it does.</summary>
    private void SendDaily(float average)
    {
        if (_analytic() is not { } analytic)
        {
            _unsent = average;
            return;
        }
        _unsent = null;
        var e = analytic.New<Catalogue.AvgDailyEnergySpend>();
        e.avg_daily_energy_spend = average;
        analytic.Fire(e);
    }
}
