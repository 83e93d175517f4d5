using Orvane.Core;
using Orvane.Game.Analytics.Events;
using Orvane.Game.Economy.Stats;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>
/// Counts what the player earned and spent while its event ran, for the event's analytics. Counting begins when the
/// event calls <see cref="Init"/> and survives restarts through its row in the player state.
/// </summary>
[ActivityPart(typeof(ProtoActivityCumulStats))]
public sealed class ActivityCumulStatsPart : IActivityPart, ICumulStatsListener, IActivityPersistentPart, IDisposable
{
    private readonly ProtoActivityCumulStats _proto;

    public ProtoActivityCumulStats Proto => _proto;
    private readonly CumulStatsManager _cumulStatsManager;
    private DataActivityCumulStats _data;

    public ActivityCumulStatsPart(
        IActivity activity,
        ProtoActivityCumulStats proto,
        CumulStatsManager cumulStatsManager
    )
    {
        Activity = activity;
        _proto = proto;
        _cumulStatsManager = cumulStatsManager;
        Reset();
    }

    public IActivity Activity { get; }

    public DataActivityCumulStats Data => _data;

    public void Reset() => _data = new DataActivityCumulStats { player_id = 0, activity_id = Activity.Id };

    public void Setup() => _cumulStatsManager.AddListener(this);

    public void Tick() { }

    /// <summary>Begins counting, with the current session as the first one; later calls change nothing.</summary>
    public void Init()
    {
        if (_data.is_init)
            return;
        _data.is_init = true;
        _data.sessions_count += 1;
    }

    public void Notify(EnumCumulStatType statType, long value)
    {
        if (value < 0)
        {
            Log.Error($"Cumul stats '{statType}' get negative value ({value})");
            return;
        }
        if (!_data.is_init)
            return;
        switch (statType)
        {
            case EnumCumulStatType.MoneyEarned:
                _data.money_earned += value;
                break;
            case EnumCumulStatType.OrdersCompleted:
                _data.orders_completed += value;
                break;
            case EnumCumulStatType.PaidGemsEarned:
                _data.paid_gems_earned += value;
                break;
            case EnumCumulStatType.FreeGemsEarned:
                _data.free_gems_earned += value;
                break;
            case EnumCumulStatType.PaidGemsSpent:
                _data.paid_gems_spent += value;
                break;
            case EnumCumulStatType.FreeGemsSpent:
                _data.free_gems_spent += value;
                break;
            case EnumCumulStatType.EnergyEarned:
                _data.energy_earned += value;
                break;
            case EnumCumulStatType.EnergySpent:
                _data.energy_spent += value;
                break;
            case EnumCumulStatType.PurchaseCount:
                _data.purchase_count += value;
                break;
            case EnumCumulStatType.SessionsCount:
                _data.sessions_count += value;
                break;
            case EnumCumulStatType.RubSpent:
                Log.Error(statType + " is double field!");
                break;
            default:
                Log.Error("Cumul stats '" + statType + "' don't support!");
                break;
        }
    }

    public void Notify(EnumCumulStatType statType, double value)
    {
        if (value < 0)
        {
            Log.Error($"Cumul stats '{statType}' get negative value ({value})");
            return;
        }
        if (!_data.is_init)
            return;
        if (statType == EnumCumulStatType.RubSpent)
            _data.rub_spent += value;
        else if (Enum.IsDefined(statType))
            Log.Error(statType + " is long field!");
        else
            Log.Error("Cumul stats '" + statType + "' don't support!");
    }

    /// <summary>Copies the counts into an event of the concrete activity.</summary>
    public void FillEvent(CumulStatsEvent evt)
    {
        evt.cumul_money_earned = _data.money_earned;
        evt.cumul_orders_completed = _data.orders_completed;
        evt.cumul_paid_gems_earned = _data.paid_gems_earned;
        evt.cumul_free_gems_earned = _data.free_gems_earned;
        evt.cumul_paid_gems_spent = _data.paid_gems_spent;
        evt.cumul_free_gems_spent = _data.free_gems_spent;
        evt.cumul_energy_earned = _data.energy_earned;
        evt.cumul_energy_spent = _data.energy_spent;
        evt.cumul_rub_spent = _data.rub_spent;
        evt.cumul_purchase_count = _data.purchase_count;
        evt.cumul_sessions_count = _data.sessions_count;
    }

    public void Save(DataGame dataGame) => dataGame.activity_cumul_stats.Add(_data);

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_cumul_stats)
            if (row.activity_id == Activity.Id)
            {
                _data = row;
                return;
            }
    }

    public void Dispose() => _cumulStatsManager.RemoveListener(this);
}
