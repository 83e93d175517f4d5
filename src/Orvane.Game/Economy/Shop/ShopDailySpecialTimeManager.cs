/*
 * Holds the unix second at which the daily offers next refresh and judges whether it has come.
 * CheckTimeToRefresh records the trusted moment, fills in a refresh time if none is held, then
 * compares the bounded clock with it. The check does not move the refresh time on, so a due one
 * stays due until CalculateNewRefreshTime or Load replaces it.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Economy.Shop;

public sealed partial class ShopDailySpecialManager
{
    /// <summary>
    /// Decides when the offers refresh; while the wall clock is not trusted, time may run at most the trusted period
    /// past the last trusted moment, so moving the device clock forward does not refresh the offers.
    /// </summary>
    public sealed class TimeManager(
        ITimeProvider timeProvider,
        Func<EnumWallClockMode> wallClockMode,
        ConfShopDailySpecial conf
    )
    {
        /// <summary>
        /// Offset of a UTC day's last second, 23:59:59; clamping to it keeps the refresh moment
        /// within its day.
        /// </summary>
        public const long SECONDS_PER_DAY = 86399;

        private readonly long _trustedPeriod = conf.trusted_period;
        private readonly long _timeToUpdate = Math.Clamp(conf.time_to_update, 0, SECONDS_PER_DAY);
        private long _nextRefreshTimeStampUtc;
        private long _lastTrustedTimeUtc;

        public long RefreshTime => _nextRefreshTimeStampUtc;

        public long TrustedTimeUpperBoundUtc => _lastTrustedTimeUtc + _trustedPeriod;

        public bool IsTrustedTimeMode =>
            wallClockMode() is EnumWallClockMode.LocalCachedMonotonic or EnumWallClockMode.RemoteSyncedMonotonic;

        private long Now => new DateTimeOffset(timeProvider.CurrentTime.ToUniversalTime()).ToUnixTimeSeconds();

        public bool CheckTimeToRefresh()
        {
            UpdateTrustedTime();
            if (_nextRefreshTimeStampUtc == 0)
                CalculateNewRefreshTime();
            return GetCurrentTimeOrLastTrusted() >= _nextRefreshTimeStampUtc;
        }

        public void CalculateNewRefreshTime() => _nextRefreshTimeStampUtc = CalculateNextRefresh();

        /// <summary>Today's refresh moment, or tomorrow's once it has come.</summary>
        public long CalculateNextRefresh()
        {
            var now = Now;
            // With an offset of 3600 at 200000, midnight is 172800 and the candidate 176400,
            // already past, so the result is 262800.
            var candidate = now - now % 86400 + _timeToUpdate;
            return now < candidate ? candidate : candidate + 86400;
        }

        public long GetCurrentTimeOrLastTrusted()
        {
            var now = Now;
            if (_lastTrustedTimeUtc == 0 || IsTrustedTimeMode)
                return now;
            // With a trusted moment of 1000 and a period of 600, a clock at 5000 reads as 1600 and
            // one at 1200 stays 1200.
            return Math.Min(now, TrustedTimeUpperBoundUtc);
        }

        public void Save(ref DataItemsShopDailySpecial record)
        {
            record.refresh_time = _nextRefreshTimeStampUtc;
            record.last_trusted_time = _lastTrustedTimeUtc;
        }

        public void Load(DataItemsShopDailySpecial record)
        {
            _nextRefreshTimeStampUtc = record.refresh_time;
            _lastTrustedTimeUtc = record.last_trusted_time;
        }

        private void UpdateTrustedTime()
        {
            // LocalCachedMonotonic does not move the stamp, though its clock is read unbounded.
            if (wallClockMode() == EnumWallClockMode.RemoteSyncedMonotonic)
                _lastTrustedTimeUtc = Now;
        }
    }
}
