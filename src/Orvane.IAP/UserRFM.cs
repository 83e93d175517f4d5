/*
 * Derives a player's spending profile from a PaymentsHistory and the game clock.
 * UserRFMHistoryBased rereads the history on each call and keeps no result, so its answers follow
 * the history as it grows. It computes recency itself, takes count and sum from the history, and
 * leaves the category to RFMBasedOnSpending through IAlgorithm.
 */
using Orvane.Core;

namespace Orvane.IAP;

/// <summary>The spending category of a player.</summary>
public enum EnumPlayerRFMCategory
{
    Uncategorized = 0,
    Minnow = 1,
    Dolphin = 2,
    Whale = 3,
    StarterPack = 4,
    SuperWhale = 5,
}

/// <summary>The player's spending profile: category, recency, count and gross sum of payments.</summary>
public abstract class UserRFM
{
    public abstract EnumPlayerRFMCategory GetCategory();

    public abstract int GetTimeSinceMostRecentPayment();

    public abstract int GetTotalPaymentsCount();

    public abstract double GetGrossPaymentsSum();
}

/// <summary>The spending profile read from the payment history.</summary>
public sealed class UserRFMHistoryBased(PaymentsHistory history, GameTime time) : UserRFM
{
    private readonly IAlgorithm _algorithm = new RFMBasedOnSpending();

    /// <summary>Chooses a spending category from a payment history.</summary>
    public interface IAlgorithm
    {
        EnumPlayerRFMCategory GetCategoryForHistory(PaymentsHistory history);
    }

    public override EnumPlayerRFMCategory GetCategory() => _algorithm.GetCategoryForHistory(history);

    /// <summary>
    /// Scans all entries for the largest timestamp, so their order does not matter; entries stamped
    /// 0 are ignored. With no stamped entry the result is int.MinValue, which callers must tell
    /// apart from a real age. A payment stamped ahead of the clock gives 0.
    /// </summary>
    public override int GetTimeSinceMostRecentPayment()
    {
        long newest = 0;
        foreach (var entry in history.GetHistory())
            if (entry.timestamp != 0 && entry.timestamp > newest)
                newest = entry.timestamp;
        if (newest == 0)
            return int.MinValue;
        return (int)Math.Max(0, time.GetStamp() - newest);
    }

    public override int GetTotalPaymentsCount() => history.GetPaymentsCount();

    public override double GetGrossPaymentsSum() => history.GetGrossPaymentsSum();
}

/// <summary>The spending category from the average price of the last three payments.</summary>
public sealed class RFMBasedOnSpending : UserRFMHistoryBased.IAlgorithm
{
    public const int LAST_PAYMENTS_COUNT_FOR_CATEGORY_SELECTION = 3;
    public const uint SPENDING_DOLPHIN = 5;
    public const uint SPENDING_WHALE = 14;
    public const uint SPENDING_SUPER_WHALE = 20;

    public EnumPlayerRFMCategory GetCategoryForHistory(PaymentsHistory history)
    {
        var entries = history.GetHistory();
        var take = Math.Min(LAST_PAYMENTS_COUNT_FOR_CATEGORY_SELECTION, entries.Count);
        if (take == 0)
            return EnumPlayerRFMCategory.StarterPack;
        double sum = 0;
        // Takes the last entries by list position, not by timestamp, so this relies on the newest
        // payments being at the end.
        for (var i = entries.Count - take; i < entries.Count; i++)
            sum += entries[i].price;
        var average = sum / take;
        // The cast drops the fraction before the limits apply: prices 4, 5 and 5.9 average about
        // 4.97, become 4 and give Minnow.
        return average <= 0 ? EnumPlayerRFMCategory.StarterPack : GetCategoryBySpending((uint)average);
    }

    /// <summary>
    /// Limits are uneven: 5 to 14 is Dolphin, 15 to 19 is Whale, and 20 already is SuperWhale.
    /// </summary>
    public static EnumPlayerRFMCategory GetCategoryBySpending(uint averageCheck) =>
        averageCheck switch
        {
            < SPENDING_DOLPHIN => EnumPlayerRFMCategory.Minnow,
            <= SPENDING_WHALE => EnumPlayerRFMCategory.Dolphin,
            < SPENDING_SUPER_WHALE => EnumPlayerRFMCategory.Whale,
            _ => EnumPlayerRFMCategory.SuperWhale,
        };
}
