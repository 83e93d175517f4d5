/*
 * Checks how timed modes queue up by source and how the queue is saved. M2ModesManager takes the
 * calls, while the Midas manager behind it keeps the list and the live MidasMode object. Tests
 * move the clock and then call Update, which drops finished sources and starts the next.
 */
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests;

public class ModesTests
{
    private static (M2ModesManager Modes, M2MidasModeManager Midas, ManualClock Clock) Modes(TestBoard t)
    {
        var settings = new ConfMidasModeSettings { spawn = TestBoard.Shell1 };
        var midas = new M2MidasModeManager(
            t.Configs,
            t.Clock,
            new ConfM2E { sequences = [TestBoard.ShellSequence] },
            t.Random,
            settings,
            new ConfCoreGeneratorList()
        );
        return (new M2ModesManager(midas), midas, t.Clock);
    }

    [Fact]
    public void Sources_run_one_after_another_and_the_mode_lives_while_any_runs()
    {
        using var t = new TestBoard(2, 1);
        var (modes, midas, clock) = Modes(t);
        modes.Add(EnumM2Mode.MidasMode, EnumM2ModeSource.Debug, 60);
        modes.Add(EnumM2Mode.MidasMode, EnumM2ModeSource.UltraMode, 30);
        // Another mode's source must not enter the Midas list, which keeps two entries: the first
        // started, the second waiting.
        modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 10);
        Assert.NotNull(midas.MidasMode);
        Assert.Equal([true, false], midas.List.Select(s => s.IsStarted()));
        // Extending adds to the running end: 60 + 20 = 80.
        modes.Extend(EnumM2Mode.MidasMode, EnumM2ModeSource.Debug, 20);
        Assert.Equal(clock.Now + 80, midas.List[0].EndTime);

        // One second past that end, Update removes the first source and starts the second. Its 30
        // seconds were not used up by waiting, or it would be gone too.
        clock.Now += 81;
        modes.Update();
        Assert.Equal([EnumM2ModeSource.UltraMode], midas.List.Select(s => s.Source));
        Assert.NotNull(midas.MidasMode);
        clock.Now += 31;
        modes.Update();
        Assert.Empty(midas.List);
        Assert.Null(midas.MidasMode);
    }

    [Fact]
    public void The_queue_and_the_last_id_survive_a_save()
    {
        using var t = new TestBoard(2, 1);
        var (modes, _, _) = Modes(t);
        modes.Add(EnumM2Mode.MidasMode, EnumM2ModeSource.Debug, 60);
        modes.Add(EnumM2Mode.MidasMode, EnumM2ModeSource.Zaruvize, 60);
        var data = new DataGame();
        modes.Save(data);
        Assert.Equal([1u, 2u], data.m2_modes.Select(r => r.id));

        var (again, midas, _) = Modes(t);
        again.Load(data);
        Assert.Equal(2, midas.List.Count);
        // Ids 1 and 2 came from the save, so numbering goes on at 3 and no id is reused.
        Assert.Equal(3u, again.GetNextId());
        again.Update();
        Assert.NotNull(midas.MidasMode);
    }
}
