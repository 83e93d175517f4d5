/*
 * Checks how opening the window layer is retried while the display refuses. Run plays the display
 * with a counter and records the requested pauses instead of sleeping, so the waiting is measured
 * by adding them up.
 */
using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public sealed class WindowLayerStartTests
{
    // A display that turns the connection away some times, then takes it; the waits asked for, as they add up.
    private static (int Tries, List<double> Waits) Run(int refusals, TimeSpan patience)
    {
        var calls = 0;
        var waits = new List<double>();
        // The first `refusals` calls fail and the next succeeds. When the attempts give up, the
        // exception leaves from here and the check below is not reached.
        var tries = WindowLayerStart.Start(
            () => ++calls > refusals,
            () => "X11: Failed to open display :9",
            patience,
            pause => waits.Add(pause.TotalMilliseconds)
        );
        Assert.Equal(calls, tries);
        return (tries, waits);
    }

    [Fact]
    public void A_display_that_turns_the_connection_away_for_a_moment_is_tried_again_after_longer_and_longer_waits()
    {
        var (first, none) = Run(refusals: 0, TimeSpan.FromSeconds(3));
        Assert.Equal(1, first);
        Assert.Empty(none);
        var (tries, waits) = Run(refusals: 6, TimeSpan.FromSeconds(3));
        Assert.Equal(7, tries);
        // Waits double from 20 until 320 would pass the ceiling of 250.
        Assert.Equal([20, 40, 80, 160, 250, 250], waits);
    }

    [Fact]
    public void A_display_that_keeps_turning_it_away_is_told_with_the_layer_s_reason_once_the_waits_reach_the_patience()
    {
        // Six waits make 800 ms, still under the patience; the seventh makes 1050, shown as 1.1 s.
        var error = Assert.Throws<DisplayUnavailableException>(() => Run(refusals: 1000, TimeSpan.FromSeconds(1)));
        // 20 + 40 + 80 + 160 + 250 + 250 + 250 ms waited, eight tries.
        Assert.Equal(
            "the display turned the window away 8 times in 1.1 s (X11: Failed to open display :9)",
            error.Message
        );
    }
}
