/*
 * Runs the generator multiplier mode on a tiny board and checks what a tap costs and yields at x4,
 * then how modes unlock, cycle and pass through a save. Both tests build the mode through one
 * helper, which takes the player's level as a delegate, so a test can raise the level after the
 * mode exists.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class MultiplierTests
{
    private static M2GeneratorMultiplierMode Mode(TestBoard t, Func<long> level)
    {
        t.Configs.Add(new ConfM2ItemSequence { id = 901, nodes = [TestBoard.Generator] });
        var conf = new ConfM2GeneratorModes
        {
            sequences = [901],
            modes =
            [
                new ConfM2GeneratorMode { mode = EnumM2GeneratorMode.x1, unlock_level = 1 },
                new ConfM2GeneratorMode { mode = EnumM2GeneratorMode.x2, unlock_level = 3 },
                new ConfM2GeneratorMode { mode = EnumM2GeneratorMode.x4, unlock_level = 5 },
            ],
        };
        return new M2GeneratorMultiplierMode(t.Configs, conf, new ConfM2E { sequences = [901] }, level);
    }

    [Fact]
    public void At_x4_a_generator_tap_costs_four_counts_four_and_yields_two_levels_up()
    {
        using var t = new TestBoard(3, 1);
        var mode = Mode(t, () => 5);
        t.Generators.Add(mode.CreateModule(t.Board));
        mode.SetMode(EnumM2GeneratorMode.x4);
        // With level 5 meeting the unlock level of x4, the single tap takes 4 of the 10 energy and
        // leaves 6.
        t.Resources.Wallet[TestBoard.Energy] = 10;
        var generator = t.Put(0, 0, TestBoard.Generator);
        t.Tap(0, 0);
        Assert.Equal("gen shell_3 .", t.Row(0));
        Assert.Equal(6, t.Resources.Wallet[TestBoard.Energy]);
        Assert.Equal(4, generator.UsageCount);
    }

    [Fact]
    public void Modes_unlock_by_level_cycle_in_order_and_survive_a_save()
    {
        using var t = new TestBoard(2, 1);
        long level = 3;
        var mode = Mode(t, () => level);
        var unlocked = 0;
        mode.OnUnlockedNewMode += () => unlocked++;
        Assert.Equal([EnumM2GeneratorMode.x1, EnumM2GeneratorMode.x2], mode.AvailableModes);
        mode.NextMode();
        Assert.Equal(EnumM2GeneratorMode.x2, mode.GetMode());
        // At level 3 the x4 mode, unlocked at 5, is skipped, so the step after x2 wraps round to
        // x1.
        mode.NextMode();
        Assert.Equal(EnumM2GeneratorMode.x1, mode.GetMode());
        level = 5;
        // The captured level is raised first; the call then announces the one newly reached mode,
        // x4.
        mode.OnNewLevelHandler(5, []);
        Assert.Equal(1, unlocked);

        mode.SetMode(EnumM2GeneratorMode.x4);
        var data = new DataGame();
        mode.Save(data);
        var again = Mode(new TestBoard(2, 1), () => 5);
        again.Load(data);
        Assert.Equal(EnumM2GeneratorMode.x4, again.GetMode());
    }
}
