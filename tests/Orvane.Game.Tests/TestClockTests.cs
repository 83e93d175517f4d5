using System.Diagnostics;
using Orvane.Core;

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

    // The uptime stands while the clock is held and runs on from there after, without the jump a new date makes.
    [Fact]
    public void The_devices_uptime_stands_while_the_clock_is_held_and_never_jumps_with_the_date()
    {
        try
        {
            TestClock.Device.HoldAt(TestClock.Start.AddDays(-30));
            var held = TestClock.Device.Uptime();
            Thread.Sleep(1100);
            Assert.Equal(held, TestClock.Device.Uptime());
            TestClock.Device.StartAt(TestClock.Start.AddDays(30));
            Assert.InRange(TestClock.Device.Uptime() - held, 0, 1);
        }
        finally
        {
            TestClock.Device.Resume();
        }
    }

    // A game held at an hour keeps it however long its frames take: only the hours the test lets pass move its time,
    // as two plays compared hour by hour need.
    [Fact]
    public void A_held_games_time_moves_only_by_the_time_let_pass_in_it()
    {
        var at = TestClock.Start.AddHours(2);
        using var game = TestGame.HeldAt(at);
        var time = game.Factory.Get<ITimeProvider>();
        Assert.Equal(at.ToUnixTimeSeconds(), time.CurrentTimeStamp);
        Thread.Sleep(1100);
        game.Host.Step(5);
        Assert.Equal(at.ToUnixTimeSeconds(), time.CurrentTimeStamp);
        Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(3600);
        game.Host.Step(5);
        Assert.Equal(at.ToUnixTimeSeconds() + 3600, time.CurrentTimeStamp);
    }
}
