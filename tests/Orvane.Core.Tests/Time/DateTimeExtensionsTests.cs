/*
 * Pins the texts, week starts, validity limit and interval flag of the time helpers, mostly at the
 * values where the result changes.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Time;

public class DateTimeExtensionsTests
{
    /// <summary>
    /// The switch to days comes after a full day, not at it: 86400 still reads 24:00:00, and 86401
    /// is the first value shown as a day.
    /// </summary>
    [Theory]
    [InlineData(59, false, "00:59")]
    [InlineData(3599, true, "00:59:59")]
    [InlineData(3600, false, "01:00:00")]
    [InlineData(86400, false, "24:00:00")]
    [InlineData(86401, false, "1д")]
    public void Timer_texts(long interval, bool saveZeroHours, string expected) =>
        Assert.Equal(expected, DateTimeExtensions.ToTimerText(interval, saveZeroHours));

    /// <summary>
    /// Every part carries its own sign: -61 seconds is 0 hours, -1 minute and -1 second, hence
    /// 00:-01:-01.
    /// </summary>
    [Theory]
    [InlineData(360000, false, "100:00:00")]
    [InlineData(-61, true, "00:-01:-01")]
    [InlineData(-3600, false, "-01:00:00")]
    public void Clock_texts_written_into_a_buffer_are_those_made_as_strings(
        long interval,
        bool saveZeroHours,
        string expected
    )
    {
        Assert.Equal(expected, DateTimeExtensions.FormatTimer(interval, saveZeroHours));
        var buffer = new char[expected.Length];
        Assert.True(DateTimeExtensions.TryFormatTimer(buffer, interval, saveZeroHours, out var written));
        Assert.Equal(expected, new string(buffer, 0, written));
        // A buffer one character too short must give false, so the exact length used above is also
        // the least that works.
        Assert.False(DateTimeExtensions.TryFormatTimer(buffer.AsSpan(1), interval, saveZeroHours, out _));
    }

    /// <summary>
    /// 90061 is one day, one hour, one minute and one second, cut to its two largest units. In
    /// 86460 the hour is zero and still uses up the second place, so the minute is not shown.
    /// </summary>
    [Theory]
    [InlineData(90061, "1д 1ч")]
    [InlineData(3660, "1ч 1м")]
    [InlineData(61, "1м 1с")]
    [InlineData(90000, "1д 1ч")]
    [InlineData(86460, "1д")]
    [InlineData(0, "")]
    [InlineData(-30, "23ч")]
    public void Interval_texts_show_at_most_two_units(float interval, string expected) =>
        Assert.Equal(expected, DateTimeExtensions.FormatInterval(interval));

    [Fact]
    public void Weeks_start_on_Monday_midnight()
    {
        var sunday = new DateTime(2026, 12, 27, 15, 0, 0, DateTimeKind.Utc);
        Assert.Equal(new DateTime(2026, 12, 21, 0, 0, 0, DateTimeKind.Utc), sunday.GetStartOfWeek());
        // Monday midnight is its own week start; it must not fall back seven days.
        var monday = new DateTime(2026, 12, 21, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(monday, monday.GetStartOfWeek());
    }

    [Fact]
    public void Validity_starts_one_tick_after_the_epoch()
    {
        Assert.False(DateTimeExtensions.UnixEpoch.IsValid());
        Assert.True(DateTimeExtensions.UnixEpoch.AddTicks(1).IsValid());
    }

    /// <summary>
    /// The comparison is strict: 60 seconds after the first pass is still refused, and 60.5 passes.
    /// </summary>
    [Fact]
    public void Interval_flag_passes_first_and_then_only_after_more_than_the_interval()
    {
        // A clock that starts at zero too: its first stamp starts the interval like any other.
        foreach (var start in new[] { 100.0, 0.0 })
        {
            var flag = new TimeIntervalFlag(60);
            Assert.Equal(
                [true, false, false, true],
                new[]
                {
                    flag.Passed(start),
                    flag.Passed(start + 0.5),
                    flag.Passed(start + 60),
                    flag.Passed(start + 60.5),
                }
            );
        }
    }

    [Fact]
    public void Stamps_round_trip_through_local_dates() =>
        Assert.Equal(1_766_900_000d, CoreTimeExtensions.ToDateTime(1_766_900_000L).ToStamp());
}
