/*
 * Skips the developer clock a day ahead and checks that the time provider and the wall clock both
 * follow, then takes the skip back.
 */
using Orvane.Core;
using Orvane.Game.Shell;

namespace Orvane.Game.Tests.Shell;

public sealed class GameClockTests
{
    [Fact]
    public void The_game_clock_follows_the_trusted_clock_and_a_developer_skip_moves_every_reader_of_the_time()
    {
        using var game = TestGame.New();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        var time = game.Factory.Get<ITimeProvider>();
        var before = time.CurrentTimeStamp;

        clock.DebugAddTime(86_400);
        try
        {
            game.Host.Step(1);
            // A skip of 86,400 must read as 86,400 to 86,460, which leaves room for time passing
            // meanwhile.
            Assert.InRange(time.CurrentTimeStamp - before, 86_400, 86_400 + 60);
            Assert.InRange(clock.Stamp - (long)game.Factory.Get<WallClock>().CalcTimeStamp(), -1, 1);
        }
        finally
        {
            // The device's unbiased clock is one for the process.
            clock.DebugAddTime(-86_400);
        }
    }
}
