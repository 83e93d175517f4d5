/*
 * Checks a counter that runs towards a new number, and the short form of large numbers. Set either
 * jumps, returning true, or begins a run, returning false; Step then works out Current from the
 * time passed and the curve. The host must therefore advance before a Step can move the number.
 */
using System.Globalization;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Widgets.Counters;

namespace Orvane.UIKit.Tests.Widgets;

public sealed class SmoothCounterTests : WorldTest
{
    /// <summary>
    /// With a straight curve the share of time passed is the share of the change shown, so expected
    /// numbers can be worked out by hand.
    /// </summary>
    private static readonly Curve Linear = Curve.Linear();

    [Fact]
    public void A_change_runs_from_the_shown_number_and_a_new_one_midway_continues_from_there()
    {
        var counter = new SmoothCounter();
        Assert.True(counter.Set(100, started: false, SmoothType.ALL, 0.5f));
        Assert.False(counter.Set(200, started: true, SmoothType.ALL, 0.5f));
        var seen = new List<long> { counter.Current };
        for (var i = 0; i < 18; i++)
        {
            Host.Step();
            counter.Step(Linear);
            seen.Add(counter.Current);
        }
        // Comparing the list with its sorted copy shows that the number never went back during the
        // run.
        Assert.Equal(seen.Order(), seen);
        Assert.InRange(counter.Current, 150, 170);

        var midway = counter.Current;
        counter.Set(300, started: true, SmoothType.ALL, 0.5f);
        counter.Step(Linear);
        // No time has passed since Set, so this step must still give the number shown midway,
        // neither the old target of 200 nor the new one.
        Assert.Equal(midway, counter.Current);
        Host.StepSeconds(0.55);
        counter.Step(Linear);
        Assert.Equal(300, counter.Current);
    }

    /// <summary>
    /// The last column is true when the number jumps: from 150, a change against the chosen
    /// direction does so, and so does setting 150 again.
    /// </summary>
    [Theory]
    [InlineData(SmoothType.UP, 120, true)]
    [InlineData(SmoothType.UP, 180, false)]
    [InlineData(SmoothType.DOWN, 120, false)]
    [InlineData(SmoothType.DOWN, 200, true)]
    [InlineData(SmoothType.ALL, 150, true)]
    public void Only_the_chosen_direction_runs(SmoothType type, long next, bool jumps)
    {
        var counter = new SmoothCounter();
        counter.Set(150, started: false, type, 0.5f);
        Assert.Equal(jumps, counter.Set(next, started: true, type, 0.5f));
        if (jumps)
            Assert.Equal(next, counter.Current);
    }

    /// <summary>
    /// The zero duration is taken as one second, so 0.5 seconds gives 2.5, shown as 2, and 0.7
    /// gives 3.5, shown as 4. At 1.05 seconds the run is over and shows 5.
    /// </summary>
    [Fact]
    public void Halves_go_to_the_even_neighbour_and_a_run_of_no_length_lasts_a_second()
    {
        var counter = new SmoothCounter();
        counter.Set(0, started: false, SmoothType.ALL, 0);
        counter.Set(5, started: true, SmoothType.ALL, 0);
        Host.StepSeconds(0.5);
        counter.Step(Linear);
        Assert.Equal(2, counter.Current);
        Host.StepSeconds(0.2);
        counter.Step(Linear);
        Assert.Equal(4, counter.Current);
        Host.StepSeconds(0.35);
        counter.Step(Linear);
        Assert.Equal(5, counter.Current);
    }

    /// <summary>
    /// One decimal is kept and a zero decimal dropped: 1,250 rounds up to 1.3K and 1,040 becomes
    /// 1K. The unit is chosen before rounding, so 999,999 gives 1000K, not 1M. Negative numbers are
    /// not shortened.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1_500, "1.5K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(1_250, "1.3K")]
    [InlineData(1_040, "1K")]
    [InlineData(2_000_000, "2M")]
    [InlineData(999_999, "1000K")]
    [InlineData(3_000_000_000, "3B")]
    [InlineData(-5_000, "-5000")]
    public void Large_numbers_are_shortened_with_the_configured_suffixes(long value, string shown)
    {
        var texts = new ConfDefaultText
        {
            short_thousand = "K",
            short_million = "M",
            short_billion = "B",
        };
        var culture = CultureInfo.CurrentCulture;
        // The decimal sign depends on the thread's culture, so it is fixed here and put back in
        // the finally block for the tests that follow.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(shown, LongToShortTextView.FormatShort(value, texts));
            var fallback = shown.Replace("K", "кк").Replace("M", "мм").Replace("B", "бб");
            Assert.Equal(fallback, LongToShortTextView.FormatShort(value, null));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
