/*
 * Checks that Midas mode may add a coin beside a generator's normal drop. The test wires the mode
 * to a real board through configs, a merge rule and a script that places the coin, then taps once
 * and reads the row.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class MidasTests
{
    [Theory]
    [InlineData(100u, "gen shell_1 coin")]
    [InlineData(0u, "gen shell_1 .")]
    public void A_generator_spawn_drops_an_extra_coin_by_the_segment_chance(uint chance, string row)
    {
        using var t = new TestBoard(3, 1);
        t.Configs.Add(TestRules.Plain(600, "coin"));
        // The mode finds its generators by sequence, so the generator needs one of its own, 901,
        // for the list to name.
        t.Configs.Add(new ConfM2ItemSequence { id = 901, nodes = [TestBoard.Generator] });
        t.Configs.Add(new ConfM2ItemSequence { id = 902, nodes = [600] });
        t.Configs.Add(
            new ConfMidasModeOption { id = 70, spawn_chances = [new ConfMidasModeItem { sequence = 0, p = chance }] }
        );
        var settings = new ConfMidasModeSettings
        {
            spawn = 600,
            segments = [new ConfM2MidasModeSegment { option = 70 }],
        };
        var rule = new M2MergeRule(t.Configs, new ConfM2E { sequences = [900, 901, 902] });
        var midas = new M2MidasMode(settings, new ConfCoreGeneratorList { list = [901] }, t.Random, rule, t.Configs);
        t.Board.Conf.spawn_item_bhv.fn = "spawn_item";
        // The coin reaches the field through this script, which takes the item from argument 1 and
        // the position from argument 3.
        t.Scripts.Define("spawn_item", a => t.Field.SetAt(EnumM2FieldLayer.Items, (M2Pos)a[3]!, (IM2Item)a[1]!, false));
        midas.SetM2E(t.Board, t.Generators, segments => segments[0]);
        t.Resources.Wallet[TestBoard.Energy] = 5;
        t.Put(0, 0, TestBoard.Generator);
        t.Tap(0, 0);
        Assert.Equal(row, t.Row(0));

        midas.Dispose();
        Assert.Null(midas.Options);
    }
}
