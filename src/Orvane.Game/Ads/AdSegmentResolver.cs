/*
 * Decides whether an ad placement or the shared bank may still be used today, and counts each use
 * in Limits. Nearly every public member first calls RefreshSegment, which asks the picker for the
 * player's segment and calls ApplySegment only when a different object comes back. ApplySegment
 * rebuilds the placement and bank fields from that segment's placements record, while the counts
 * themselves stay in Limits under the record's limit ids. Around that rebuild, NoteTodaysCounts
 * reads the old limits and CarryOver writes them to the new ones. Day expiry is left to
 * AdvertisingExtensions, which removes a counter when it is checked on a later local day.
 */
using Orvane.Core;
using Orvane.Game.Counters;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>
/// Applies the player's ad segment and keeps its daily counters: shows per placement, the price bank and all
/// requests of the day; a change of segment carries today's counts over, placement by placement.
/// </summary>
public sealed class AdSegmentResolver(
    ConfAdvertisingService conf,
    IConfigs configs,
    Limits limits,
    ITimeProvider timeProvider,
    IAdSegmentPicker picker,
    TimeZoneInfo? zone = null
) : IAdLimitService, IDisposable
{
    /// <summary>
    /// Read once at construction. When false, IsAllowed and IsBankAllowed refuse everything, but
    /// the counting methods still count.
    /// </summary>
    private readonly bool _enabled = conf.enabled;
    private Dictionary<string, LimitId> _placementLimits = [];
    private Dictionary<string, int> _placementDailyLimits = [];
    private LimitId? _bankLimit;
    private int _bankDailyLimit;
    private ConfAdvertisingServiceSegment? _currentSegment;
    /// <summary>
    /// Holds the id of the segment's placements record, not of the player segment; 0 while no
    /// record is applied.
    /// </summary>
    private uint _currentSegmentProtoId;
    /// <summary>
    /// Tells "never picked" from "picked nothing": a first pick of null would otherwise equal the
    /// initial _currentSegment and skip ApplySegment.
    /// </summary>
    private bool _segmentPicked;
    private readonly LimitId _dailyShowsCountLimit = new(EnumLimit.AdvertisingDailyShowsCount);

    /// <summary>
    /// True once a placements record was found, even if the service is disabled or the record lists
    /// no placements.
    /// </summary>
    private bool _hasActivePlacements;

    // Every answer picks the segment first: after a start nothing may have asked IsAllowed yet, and a count read
    // before the pick would come from no limit at all.
    public bool HasActivePlacements
    {
        get
        {
            RefreshSegment();
            return _hasActivePlacements;
        }
    }

    /// <summary>
    /// An unknown placement is refused. The comparison is strict: with a daily limit of 3, a count
    /// of 2 still allows a show and a count of 3 does not.
    /// </summary>
    public bool IsAllowed(string placementId)
    {
        RefreshSegment();
        if (
            !_enabled
            || !_placementLimits.TryGetValue(placementId, out var limit)
            || !_placementDailyLimits.TryGetValue(placementId, out var daily)
        )
            return false;
        return AdvertisingExtensions.IsAllowedToday(limit, limits, timeProvider, daily, zone);
    }

    public bool IsBankAllowed(long amount)
    {
        RefreshSegment();
        if (!_enabled || _bankLimit is not { } bank)
            return false;
        AdvertisingExtensions.ClearIfExpiredToday(bank, limits, timeProvider, zone);
        // The whole amount must fit: with a limit of 100 and 80 used, 20 is allowed and 21 is
        // refused.
        return _bankDailyLimit >= amount + limits.TryGetValue(bank);
    }

    public void OnPlacementShown(string placementId)
    {
        RefreshSegment();
        if (_placementLimits.TryGetValue(placementId, out var limit))
            limits.Add(limit, 1, timeProvider.CurrentTimeStamp);
    }

    public void OnBankUsed(long amount)
    {
        RefreshSegment();
        if (_bankLimit is { } bank)
            limits.Add(bank, amount, timeProvider.CurrentTimeStamp);
    }

    public long GetPlacementUsageCount(string placementId)
    {
        RefreshSegment();
        if (!_placementLimits.TryGetValue(placementId, out var limit))
            return 0;
        AdvertisingExtensions.ClearIfExpiredToday(limit, limits, timeProvider, zone);
        return limits.TryGetValue(limit);
    }

    /// <summary>
    /// Reaches only the limits of the segment in force now, plus the day's total of requests.
    /// </summary>
    public void ResetAllLimits()
    {
        RefreshSegment();
        foreach (var limit in _placementLimits.Values)
            limits.Remove(limit);
        if (_bankLimit is { } bank)
            limits.Remove(bank);
        limits.Remove(_dailyShowsCountLimit);
    }

    /// <summary>
    /// Needs no segment refresh, because this counter's limit id is the same for every segment.
    /// Expiry is checked before adding, so an earlier day's requests do not enter the result.
    /// </summary>
    public long IncrementAndGetDailyShowsCount()
    {
        AdvertisingExtensions.ClearIfExpiredToday(_dailyShowsCountLimit, limits, timeProvider, zone);
        return limits.Add(_dailyShowsCountLimit, 1, timeProvider.CurrentTimeStamp);
    }

    public int GetPlacementDailyLimit(string placementId)
    {
        RefreshSegment();
        return _placementDailyLimits.GetValueOrDefault(placementId);
    }

    public int GetBankDailyLimit()
    {
        RefreshSegment();
        return _bankDailyLimit;
    }

    public uint GetCurrentSegmentProtoId()
    {
        RefreshSegment();
        return _currentSegmentProtoId;
    }

    public void Dispose() { }

    // The segment list may be replaced by an A/B group, so the picker reads it again at every refresh.
    private void RefreshSegment()
    {
        var segment = picker.Pick(conf);
        // Compares by reference, so the picker has to return the same object for an unchanged
        // segment; an equal copy would trigger a full rebuild.
        if (_segmentPicked && ReferenceEquals(segment, _currentSegment))
            return;
        _segmentPicked = true;
        _currentSegment = segment;
        ApplySegment(segment);
    }

    private void ApplySegment(ConfAdvertisingServiceSegment? segment)
    {
        Log.Debug(
            segment is null
                ? "[AdvertisingService] applying: no segment matched"
                : string.Format(
                    "[AdvertisingService] applying segment={0}, placements={1}",
                    segment.player_segment.id,
                    segment.placements
                )
        );
        // Has to run before the fields below are emptied, since it finds the old counters through
        // them.
        var (carried, carriedBank) = NoteTodaysCounts();
        _placementLimits = [];
        _placementDailyLimits = [];
        _currentSegmentProtoId = 0;
        _hasActivePlacements = false;
        _bankLimit = null;
        _bankDailyLimit = 0;
        // With no segment or no record the emptied state stays: placements and bank are refused,
        // and limits read as 0.
        if (segment is null || configs.Find<ConfAdvertisingPlacementsConfig>(segment.placements) is not { } placements)
            return;
        _hasActivePlacements = true;
        _currentSegmentProtoId = placements.id;
        _bankLimit = new LimitId(placements.bank_limit_id);
        _bankDailyLimit = placements.bank_daily_limit;
        foreach (var entry in placements.placement_limits)
        {
            var key = entry.placement_id.ToString();
            _placementLimits[key] = new LimitId(entry.limit_id);
            _placementDailyLimits[key] = entry.daily_limit;
        }
        CarryOver(carried, carriedBank);
    }

    /// <summary>
    /// Expired counters are cleared before reading, so an earlier day's count is never carried.
    /// Placements at zero are left out, and CarryOver then leaves their new limit untouched.
    /// </summary>
    private (Dictionary<string, long>, long) NoteTodaysCounts()
    {
        var carried = new Dictionary<string, long>();
        foreach (var (placement, limit) in _placementLimits)
        {
            AdvertisingExtensions.ClearIfExpiredToday(limit, limits, timeProvider, zone);
            var value = limits.TryGetValue(limit);
            if (value > 0)
                carried[placement] = value;
        }
        long bank = 0;
        if (_bankLimit is { } bankLimit)
        {
            AdvertisingExtensions.ClearIfExpiredToday(bankLimit, limits, timeProvider, zone);
            bank = limits.TryGetValue(bankLimit);
        }
        return (carried, bank);
    }

    private void CarryOver(Dictionary<string, long> carried, long bank)
    {
        var now = timeProvider.CurrentTimeStamp;
        foreach (var (placement, value) in carried)
            if (_placementLimits.TryGetValue(placement, out var limit))
            {
                // Removing first makes the carried value replace what the new limit held: 3
                // carried onto a stored 2 gives 3, not 5. It also keeps the count right when the
                // old and new segment share a limit id.
                limits.Remove(limit);
                limits.Add(limit, value, now);
            }
        if (bank > 0 && _bankLimit is { } bankLimit)
        {
            limits.Remove(bankLimit);
            limits.Add(bankLimit, bank, now);
        }
    }
}
