/*
 * Turns compact day strings into played days and checks whether SixtyDays.NoIdleStretch throws on
 * them.
 */
namespace Orvane.Game.Tests.Calendar;

public sealed class IdleStretchTests
{
    // Each day as delivered/open/energy; a dash between days.
    [Theory]
    [InlineData("5/6/100-0/6/100-0/6/100-4/6/100-0/6/100-0/6/100", true)]
    [InlineData("5/6/100-0/6/100-0/0/100-0/6/100-0/6/0-0/6/100", true)]
    [InlineData("5/6/100-0/6/100-0/6/100-0/6/100", false)]
    [InlineData("0/6/14524-0/6/14524-0/6/14524", false)]
    public void A_stretch_of_days_with_orders_open_and_energy_held_but_none_delivered_is_a_dead_end(
        string days,
        bool passes
    )
    {
        var played = days.Split('-').Select(Day).ToList();

        // Failing rows hold three idle days running; passing rows reach two at most, as a
        // delivery, no open orders or zero energy breaks the run.
        var failure = Record.Exception(() => SixtyDays.NoIdleStretch(played));

        Assert.Equal(passes, failure is null);
    }

    private static CalendarPlayer.Day Day(string day, int index)
    {
        var figures = day.Split('/').Select(long.Parse).ToArray();
        // Select counts from zero, so a leading "5/6/100" becomes day 1.
        return new(index + 1, (int)figures[0], (int)figures[1], figures[2]);
    }
}
