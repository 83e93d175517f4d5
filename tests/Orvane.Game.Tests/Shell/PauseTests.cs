/*
 * Swaps in a hand-set clock through a process-wide feature group, then pauses and resumes a
 * running world to see when the clock's stamp is refreshed.
 */
using Orvane.Core;
using Orvane.Game.Shell;

namespace Orvane.Game.Tests.Shell;

public sealed class PauseTests
{
    private sealed class SetClock : GameTime
    {
        public long Now = 1_000;

        public override long CalcTimeStampNow() => Now;
    }

    [Fact]
    public void Resuming_brings_the_game_clock_up_to_date_at_once_and_pausing_does_not()
    {
        var clock = new SetClock();
        void BindClock(IFactory factory) => factory.Bind<GameTime>(clock);
        // Added before the game is built, so its factory binds this clock; the finally block takes
        // it out again for later games.
        FactoryBinding.FeatureGroups.Add(BindClock);
        try
        {
            using var game = TestGame.New();
            var world = game.Host.World;

            clock.Now = 2_000;
            world.SetPaused(true);
            // The stamp stays at the 1,000 taken during start-up, although Now already says 2,000.
            Assert.Equal(1_000, clock.Stamp);

            clock.Now = 90_000;
            world.SetPaused(false);
            Assert.Equal(90_000, clock.Stamp);
        }
        finally
        {
            FactoryBinding.FeatureGroups.Remove(BindClock);
        }
    }
}
