using Orvane.Core;
using Orvane.Game.Analytics.Events;
using Orvane.Schema;

namespace Orvane.Game.Economy.Stats;

/// <summary>Adds a value to the right counter of a cumulative stats row, and copies a row into an event.</summary>
public sealed class CumulStatsAccessor
{
    public void Notify(ref DataCumulStats row, EnumCumulStatType statType, long value)
    {
        if (!Accepts(row, statType, value))
            return;
        switch (statType)
        {
            case EnumCumulStatType.MoneyEarned:
                row.money_earned += value;
                break;
            case EnumCumulStatType.OrdersCompleted:
                row.orders_completed += value;
                break;
            case EnumCumulStatType.PaidGemsEarned:
                row.paid_gems_earned += value;
                break;
            case EnumCumulStatType.FreeGemsEarned:
                row.free_gems_earned += value;
                break;
            case EnumCumulStatType.PaidGemsSpent:
                row.paid_gems_spent += value;
                break;
            case EnumCumulStatType.FreeGemsSpent:
                row.free_gems_spent += value;
                break;
            case EnumCumulStatType.EnergyEarned:
                row.energy_earned += value;
                break;
            case EnumCumulStatType.EnergySpent:
                row.energy_spent += value;
                break;
            case EnumCumulStatType.PurchaseCount:
                row.purchase_count += value;
                break;
            case EnumCumulStatType.SessionsCount:
                row.sessions_count += value;
                break;
            case EnumCumulStatType.RubSpent:
                Log.Error(statType + " is double field!");
                break;
            default:
                Unsupported(statType);
                break;
        }
    }

    public void Notify(ref DataCumulStats row, EnumCumulStatType statType, double value)
    {
        if (!Accepts(row, statType, value))
            return;
        if (statType == EnumCumulStatType.RubSpent)
            row.rub_spent += value;
        else if (Enum.IsDefined(statType))
            Log.Error(statType + " is long field!");
        else
            Unsupported(statType);
    }

    /// <summary>Starts counting a row; false when it already counts.</summary>
    public bool Init(ref DataCumulStats row, bool incSessionCounter)
    {
        if (row.is_init)
            return false;
        row.is_init = true;
        if (incSessionCounter)
            row.sessions_count += 1;
        return true;
    }

    public void FillEvent(DataCumulStats row, CumulStatsEvent e)
    {
        e.cumul_money_earned = row.money_earned;
        e.cumul_orders_completed = row.orders_completed;
        e.cumul_paid_gems_earned = row.paid_gems_earned;
        e.cumul_free_gems_earned = row.free_gems_earned;
        e.cumul_paid_gems_spent = row.paid_gems_spent;
        e.cumul_free_gems_spent = row.free_gems_spent;
        e.cumul_energy_earned = row.energy_earned;
        e.cumul_energy_spent = row.energy_spent;
        e.cumul_rub_spent = row.rub_spent;
        e.cumul_purchase_count = row.purchase_count;
        e.cumul_sessions_count = row.sessions_count;
    }

    private static bool Accepts(DataCumulStats row, EnumCumulStatType statType, double value)
    {
        if (value < 0)
        {
            Log.Error($"Cumul stats '{statType}' get negative value ({value})");
            return false;
        }
        return row.is_init;
    }

    private static void Unsupported(EnumCumulStatType statType) =>
        Log.Error("Cumul stats '" + statType + "' don't support!");
}
