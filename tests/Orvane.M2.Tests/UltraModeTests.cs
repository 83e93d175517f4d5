/*
 * Tests ultra mode, in which a chosen generator on the field behaves as a higher one of its chain
 * for a limited time. Modes connects the ultra and midas managers to one M2ModesManager over a
 * TestBoard. The tests put generators down, start the mode for 60 seconds, and look at the
 * modifier component that the chosen item receives. Moving the clock ahead does not end the mode
 * by itself; Update has to be called afterwards. Save and Load carry the running modes and the
 * chosen cells over to another board.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class UltraModeTests
{
    private const uint GenSequence = 950,
        BigGenerator = 210,
        TopGenerator = 211;

    // A generator chain gen -> big_gen -> top_gen; only the big one's cooldown is reset in the mode.
    private static (M2ModesManager Modes, M2UltraModeManager Ultra, M2MidasModeManager Midas) Modes(
        TestBoard t,
        uint addedLevel = 1,
        bool resetCooldown = false
    )
    {
        // The chain is added only when the board lacks it, so a repeated call does not add the
        // same ids twice.
        if (t.Configs.Find<ProtoM2Item>(BigGenerator) is null)
        {
            t.Configs.Add(TestRules.GeneratorProto(BigGenerator, "big_gen", [TestBoard.Shell2], TestBoard.Shell2));
            t.Configs.Add(TestRules.GeneratorProto(TopGenerator, "top_gen", [TestBoard.Shell3], TestBoard.Shell3));
            t.Configs.Add(
                new ConfM2ItemSequence { id = GenSequence, nodes = [TestBoard.Generator, BigGenerator, TopGenerator] }
            );
        }
        var conf = new ConfM2E { sequences = [TestBoard.ShellSequence, GenSequence] };
        var generators = new ConfCoreGeneratorList { list = [GenSequence] };
        // The level row carries sequence 0 and not the id of the generator chain, yet its added
        // level applies to that chain. reset_cooldown names a whole sequence, so the flag covers
        // each generator in it.
        var settings = new ConfUltraModeSettings
        {
            vfx_active = new ConfVfx { prefab = "board/ultra_glow" },
            items = [new ConfUltraModeItem { sequence = 0, added_level = addedLevel }],
            reset_cooldown = resetCooldown ? [GenSequence] : [],
        };
        var modes = new M2ModesManager();
        var midas = new M2MidasModeManager(
            t.Configs,
            t.Clock,
            conf,
            t.Random,
            new ConfMidasModeSettings { spawn = TestBoard.Shell1 },
            generators
        );
        var ultra = new M2UltraModeManager(
            settings,
            generators,
            t.Configs,
            t.Clock,
            modes,
            t.Persistent,
            conf,
            t.Random
        );
        // Both managers have to be registered before a mode is added, because starting ultra mode
        // is expected to start midas mode as well.
        modes.AddManager(midas);
        modes.AddManager(ultra);
        return (modes, ultra, midas);
    }

    [Fact]
    public void The_highest_generator_spawns_as_the_improved_one_and_is_plain_again_when_the_mode_ends()
    {
        using var t = new TestBoard(4, 1);
        var (modes, ultra, midas) = Modes(t);
        t.Put(0, 0, TestBoard.Generator);
        var big = t.Put(1, 0, BigGenerator);
        t.Put(2, 0, BigGenerator);
        t.Resources.Wallet[TestBoard.Energy] = 5;

        modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 60);
        Assert.NotNull(ultra.UltraMode);
        Assert.NotNull(midas.MidasMode);
        // Two big generators share the highest level on the board, and the first of them, at
        // (1,0), is the only one chosen. One added level turns it into top_gen.
        Assert.Equal([new M2Pos(1, 0)], ultra.Positions);
        var modifier = M2Extensions.GetComponent<M2UltraModeModifier>(big)!;
        Assert.Equal(TopGenerator, modifier.GetProto()!.id);
        // While improved, the item can be neither merged nor put away, so the modifier cannot be
        // lost with it or carried off the field.
        Assert.False(M2Extensions.IsMergeable(big));
        Assert.False(M2Extensions.CanPutIntoInventory(big, t.Board));

        // The drop is shell_3, which comes from top_gen, while the row still shows big_gen. The
        // use is counted on both the base item and the improved one.
        t.Tap(1, 0);
        Assert.Equal("gen big_gen big_gen shell_3", t.Row(0));
        Assert.Equal(1, big.UsageCount);
        Assert.Equal(1, modifier.ImprovedItem.UsageCount);

        // 61 seconds is just past the duration. Update then removes the modifier, and the
        // generator can be merged again.
        t.Clock.Now += 61;
        modes.Update();
        Assert.Null(ultra.UltraMode);
        Assert.Empty(ultra.Positions);
        Assert.Null(M2Extensions.GetComponent<M2UltraModeModifier>(big));
        Assert.True(M2Extensions.IsMergeable(big));
    }

    [Fact]
    public void A_restart_improves_the_saved_generator_and_drops_a_cell_that_no_longer_holds_one()
    {
        using var t = new TestBoard(3, 1);
        var (modes, _, _) = Modes(t);
        t.Put(0, 0, TestBoard.Generator);
        t.Put(2, 0, BigGenerator);
        modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 60);
        var data = new DataGame();
        modes.Save(data);
        // The saved row gives the cell of the big generator, (2,0), as it ranks above the plain
        // one at (0,0).
        Assert.Equal([(0u, 2, 0)], data.m2_ultra_mode_items.Select(r => (r.id, r.x, r.y)));
        Assert.Equal([EnumM2Mode.MidasMode, EnumM2Mode.UltraMode], data.m2_modes.Select(r => r.mode));

        // The saved cell still holds its generator, though a higher one now stands elsewhere.
        using var kept = new TestBoard(3, 1);
        var (again, ultra, _) = Modes(kept);
        // A fresh choice would take this top generator, so the expected (2,0) shows that the saved
        // cell has priority over rank.
        kept.Put(0, 0, TopGenerator);
        kept.Put(2, 0, BigGenerator);
        again.Load(data);
        again.Update();
        Assert.Equal([new M2Pos(2, 0)], ultra.Positions);

        // Nothing left at the saved cell: fresh generators are chosen.
        using var moved = new TestBoard(3, 1);
        var (third, ultra3, _) = Modes(moved);
        moved.Put(0, 0, BigGenerator);
        third.Load(data);
        third.Update();
        Assert.Equal([new M2Pos(0, 0)], ultra3.Positions);
    }

    [Fact]
    public void A_lucky_tap_weighs_an_improved_generator_by_what_the_improved_one_drops()
    {
        using var t = new TestBoard(2, 1);
        var (modes, _, _) = Modes(t);
        var big = t.Put(0, 0, BigGenerator);
        var shells = t.Board.MergeRule.GetSequence(TestBoard.Shell1)!;
        // The big generator drops shell_2 and its improved form shell_3. The same call has to
        // follow the mode, giving shell_3 while it runs and shell_2 again once it has ended.
        Assert.Equal(TestBoard.Shell2, M2LuckyClickExtensions.MaxItemInSpawnerForLuckyClick(big, shells));

        modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 60);
        Assert.Equal(TestBoard.Shell3, M2LuckyClickExtensions.MaxItemInSpawnerForLuckyClick(big, shells));

        t.Clock.Now += 61;
        modes.Update();
        Assert.Equal(TestBoard.Shell2, M2LuckyClickExtensions.MaxItemInSpawnerForLuckyClick(big, shells));
    }

    [Theory]
    [InlineData(0u, TestBoard.Generator)]
    [InlineData(1u, BigGenerator)]
    [InlineData(9u, TopGenerator)]
    public void The_added_level_is_clamped_to_the_chain(uint added, uint expected)
    {
        // The plain generator stands at the start of a chain of three. Adding 0 keeps it, adding 1
        // gives the big one, and adding 9 stops at the top one.
        using var t = new TestBoard(1, 1);
        var (modes, _, _) = Modes(t, added);
        var gen = t.Put(0, 0, TestBoard.Generator);
        modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 60);
        Assert.Equal(expected, M2Extensions.GetComponent<M2UltraModeModifier>(gen)!.GetProto()!.id);
    }

    [Fact]
    public void A_reset_cooldown_chain_is_ready_at_once_and_others_cool_down_by_the_improved_rules()
    {
        using var t = new TestBoard(2, 1);
        var (modes, _, _) = Modes(t, resetCooldown: true);
        var gen = t.Put(0, 0, TestBoard.Generator);
        // The generator starts with 100 seconds still to wait and a limit of 3. Starting the mode
        // must lift both at once, without a tick or a clock change.
        gen.Cooldown = t.Clock.Now + 100;
        gen.Limit = 3;
        modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 60);
        Assert.False(M2ItemCooldown.IsCooldown(gen, t.Clock));
        var schedule = ((ProtoM2ItemSpawner)gen.Proto!).cooldown;
        Assert.Equal(M2CooldownSpan.None, M2ItemCooldown.GetCooldown(gen, t.Clock, schedule));

        using var other = new TestBoard(1, 1);
        var (plain, _, _) = Modes(other);
        var g = other.Put(0, 0, TestBoard.Generator);
        // Five uses on the base and two on the improved item make the counts differ, which lets
        // the limits be told apart.
        g.UsageCount = 5;
        plain.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, 60);
        var modifier = M2Extensions.GetComponent<M2UltraModeModifier>(g)!;
        modifier.ImprovedItem.UsageCount = 2;
        // The improved item alone would be limited at 5 uses; the base has 3 uses more.
        Assert.Equal(5, M2ItemCooldown.GetCooldown(modifier.ImprovedItem, other.Clock, schedule).Limit);
        // The limit is meant for the base's own count. 8 - 5 leaves three uses, the same three
        // that the improved item has left with 5 - 2.
        Assert.Equal(5 - 2 + 5, M2ItemCooldown.GetCooldown(g, other.Clock, schedule).Limit);
    }
}
