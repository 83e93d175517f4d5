/*
 * Routes a value to one counter of a stats row through two Notify overloads, one for the long
 * counters and one for RubSpent, the double. Both pass through Accepts first, so a row counts
 * nothing until it is marked as initialised. The class holds no state: rows are structs changed by
 * reference, so a caller that copies one out of a collection must write it back. A type sent to
 * the wrong overload is logged and leaves the row unchanged.
 */
using Orvane.Core;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Economy.Stats;

/// <summary>
/// Adds a value to the right counter of a cumulative stats row, and copies a row into an event. Any row kind counts
/// the same way: the game-wide rows and an event's own row.
/// </summary>
public sealed class CumulStatsAccessor
{
    public void Notify<TRow>(ref TRow row, EnumCumulStatType statType, long value)
        where TRow : struct, ICumulStatsRow
    {
        if (!Accepts(row, statType, value))
            return;
        switch (statType)
        {
            case EnumCumulStatType.MoneyEarned:
                row.MoneyEarned += value;
                break;
            case EnumCumulStatType.OrdersCompleted:
                row.OrdersCompleted += value;
                break;
            case EnumCumulStatType.PaidGemsEarned:
                row.PaidGemsEarned += value;
                break;
            case EnumCumulStatType.FreeGemsEarned:
                row.FreeGemsEarned += value;
                break;
            case EnumCumulStatType.PaidGemsSpent:
                row.PaidGemsSpent += value;
                break;
            case EnumCumulStatType.FreeGemsSpent:
                row.FreeGemsSpent += value;
                break;
            case EnumCumulStatType.EnergyEarned:
                row.EnergyEarned += value;
                break;
            case EnumCumulStatType.EnergySpent:
                row.EnergySpent += value;
                break;
            case EnumCumulStatType.PurchaseCount:
                row.PurchaseCount += value;
                break;
            case EnumCumulStatType.SessionsCount:
                row.SessionsCount += value;
                break;
            // An integer argument binds to this overload, so a whole-number RubSpent must be
            // passed as a double to be counted.
            case EnumCumulStatType.RubSpent:
                Log.Error(statType + " is double field!");
                break;
            default:
                Unsupported(statType);
                break;
        }
    }

    public void Notify<TRow>(ref TRow row, EnumCumulStatType statType, double value)
        where TRow : struct, ICumulStatsRow
    {
        if (!Accepts(row, statType, value))
            return;
        // IsDefined tells a known long counter sent as a double from a number outside the enum, so
        // each gets its own error.
        if (statType == EnumCumulStatType.RubSpent)
            row.RubSpent += value;
        else if (Enum.IsDefined(statType))
            Log.Error(statType + " is long field!");
        else
            Unsupported(statType);
    }

    /// <summary>Starts counting a row; false when it already counts.</summary>
    public bool Init<TRow>(ref TRow row, bool incSessionCounter)
        where TRow : struct, ICumulStatsRow
    {
        // A repeated call leaves the counters alone and does not count the session again.
        if (row.IsInit)
            return false;
        row.IsInit = true;
        if (incSessionCounter)
            row.SessionsCount += 1;
        return true;
    }

    /// <summary>
    /// Copies the counters as they stand, without checking IsInit or resetting the row; the event's
    /// other fields are left to the caller.
    /// </summary>
    public void FillEvent<TRow>(in TRow row, CumulStatsEvent e)
        where TRow : struct, ICumulStatsRow
    {
        e.cumul_money_earned = row.MoneyEarned;
        e.cumul_orders_completed = row.OrdersCompleted;
        e.cumul_paid_gems_earned = row.PaidGemsEarned;
        e.cumul_free_gems_earned = row.FreeGemsEarned;
        e.cumul_paid_gems_spent = row.PaidGemsSpent;
        e.cumul_free_gems_spent = row.FreeGemsSpent;
        e.cumul_energy_earned = row.EnergyEarned;
        e.cumul_energy_spent = row.EnergySpent;
        e.cumul_rub_spent = row.RubSpent;
        e.cumul_purchase_count = row.PurchaseCount;
        e.cumul_sessions_count = row.SessionsCount;
    }

    private static bool Accepts<TRow>(in TRow row, EnumCumulStatType statType, double value)
        where TRow : struct, ICumulStatsRow
    {
        // The sign is checked before IsInit, so a negative value is logged even for a row that is
        // not counting, while other values are dropped there silently. A long arrives widened to
        // double, which may round it but keeps its sign; the caller adds the original long.
        if (value < 0)
        {
            Log.Error($"Cumul stats '{statType}' get negative value ({value})");
            return false;
        }
        return row.IsInit;
    }

    private static void Unsupported(EnumCumulStatType statType) =>
        Log.Error("Cumul stats '" + statType + "' don't support!");
}
