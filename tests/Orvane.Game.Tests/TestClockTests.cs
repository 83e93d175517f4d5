using System.Diagnostics;

namespace Orvane.Game.Tests;

public sealed class TestClockTests
{
    // However long the machine has been up, the device clock stands at the tests' date plus the run's own time: a test
    // run alone meets the same day of the week as one run after many others.
    [Fact]
    public void The_device_clock_runs_from_the_tests_date_for_no_longer_than_the_run_has_lasted()
    {
        void HoldsToTheRun()
        {
            var lasted = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Assert.InRange(
                TestClock.Device.GetUtcNow() - TestClock.Start,
                TimeSpan.Zero,
                lasted + TimeSpan.FromSeconds(1)
            );
        }
        HoldsToTheRun();
        TestClock.Device.StartAt(TestClock.Start.AddDays(3));
        Assert.InRange(TestClock.Device.GetUtcNow() - TestClock.Start, TimeSpan.FromDays(3), TimeSpan.FromDays(3.01));
        TestClock.Device.Resume();
        HoldsToTheRun();
    }
}
