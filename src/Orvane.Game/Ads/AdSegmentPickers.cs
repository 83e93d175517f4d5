/*
 * Picks the advertising segment whose settings apply to the player. PlayerSegmentAdPicker walks
 * the configured list and returns the first entry that passes its checks, logging why it skipped
 * each earlier one, while DefaultAdSegmentPicker looks at the disabled flag alone. Both depend on
 * list order and return null when nothing fits.
 */
using Orvane.Core;
using Orvane.Game.PlayerSegments;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>Chooses the ad segment that applies to the player.</summary>
public interface IAdSegmentPicker : IDisposable
{
    ConfAdvertisingServiceSegment? Pick(ConfAdvertisingService conf);
}

/// <summary>The first segment, in list order, that is enabled and whose player filter and payment count match.</summary>
public sealed class PlayerSegmentAdPicker(IPlayerSegmentFilter filter, PaymentsHistory paymentsHistory)
    : IAdSegmentPicker
{
    /// <summary>A developer switch: take the first enabled segment without asking the filter.</summary>
    public static bool SkipSegmentCheck;

    public ConfAdvertisingServiceSegment? Pick(ConfAdvertisingService conf)
    {
        // The first match ends the search, so a narrow segment has to stand before a broader one
        // that would also accept the same player.
        foreach (var segment in conf.segments)
        {
            var id = segment.player_segment.id;
            if (segment.disabled)
            {
                Log.Debug(string.Format("[AdvertisingService] segment={0} skip: disabled", id));
                continue;
            }
            // SkipSegmentCheck bypasses this check and the payment check below, but a disabled
            // segment is still skipped.
            if (!SkipSegmentCheck && !filter.IsMatch(segment.player_segment))
            {
                Log.Debug(string.Format("[AdvertisingService] segment={0} skip: player segment mismatch", id));
                continue;
            }
            if (!SkipSegmentCheck && !PaymentsMatch(segment.player_segment.payments_count))
            {
                var range = segment.player_segment.payments_count;
                Log.Debug(
                    string.Format(
                        "[AdvertisingService] segment={0} skip: payments_count mismatch (actual={1}, min={2}, max={3})",
                        id,
                        paymentsHistory.GetPaymentsCount(),
                        range.min,
                        range.max
                    )
                );
                continue;
            }
            Log.Debug(
                string.Format("[AdvertisingService] segment={0} selected, placements={1}", id, segment.placements)
            );
            return segment;
        }
        Log.Debug("[AdvertisingService] no segment matched");
        return null;
    }

    public void Dispose() { }

    /// <summary>
    /// Both bounds are inclusive, and a missing range accepts any count.
    /// </summary>
    private bool PaymentsMatch(ConfPlayerSegmentRange? range)
    {
        if (range is null)
            return true;
        // A negative count is treated as zero payments.
        var count = Math.Max(0, paymentsHistory.GetPaymentsCount());
        if (count < range.min)
            return false;
        // A negative max means no upper bound: min 1 and max -1 accepts 1 or 50 payments but not
        // 0, while min 0 and max 0 accepts just players without payments.
        return range.max < 0 || count <= range.max;
    }
}

/// <summary>The first enabled segment.</summary>
public sealed class DefaultAdSegmentPicker : IAdSegmentPicker
{
    public ConfAdvertisingServiceSegment? Pick(ConfAdvertisingService conf) =>
        conf.segments.FirstOrDefault(s => !s.disabled);

    public void Dispose() { }
}
