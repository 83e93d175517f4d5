/*
 * Drives generators by taps and checks the drops, the energy spent, the cooldown and the events.
 * The tap rule in TestRules does the work on the field, while Tick lets the modules react to the
 * clock, which moves only when a test changes it. Event logs are emptied with Take between steps,
 * so an assertion sees just what happened since the last one.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class GeneratorTests
{
    [Fact]
    public void A_generator_pays_energy_spawns_its_list_then_random_drops_and_cools_down()
    {
        // One row of four leaves three free cells, as many as the generator has uses before it
        // must recharge.
        using var t = new TestBoard(4, 1);
        var log = new EventLog();
        t.Board.Notifications.Add(log);
        t.Resources.Wallet[TestBoard.Energy] = 10;
        var generator = t.Put(0, 0, TestBoard.Generator);

        t.Tap(0, 0);
        t.Tap(0, 0);
        t.Tap(0, 0);
        // The first two drops come from the fixed list; the third is random, with shell_1 as its
        // single option.
        Assert.Equal("gen shell_1 shell_2 shell_1", t.Row(0));
        Assert.Equal(7, t.Resources.Wallet[TestBoard.Energy]);
        // Three taps at the same moment reach the limit, and the cooldown ends 60 seconds after
        // that moment.
        Assert.Equal((3, 3, t.Clock.Now + 60), (generator.UsageCount, generator.SpawnUsageCount, generator.Cooldown));

        // Makes room for the drop after the cooldown. The next tap is still refused, since the
        // limit is checked before the free cell.
        t.Board.FieldItem.ClearAt(EnumM2FieldLayer.Items, new M2Pos(3, 0));
        log.Take();
        t.Tap(0, 0);
        Assert.Equal(["selected (0,0)", "fail SpawnerRecharging (0,0)"], log.Take());

        // Exactly 60 seconds later the generator works again. Energy goes from 7 to 6, which shows
        // the refused tap was free.
        t.Clock.Now += 60;
        t.Tap(0, 0);
        Assert.Equal("gen shell_1 shell_2 shell_1", t.Row(0));
        Assert.Equal(["selected (0,0)", "spawned (0,0) (3,0)"], log.Take());
        Assert.Equal(6, t.Resources.Wallet[TestBoard.Energy]);
    }

    [Fact]
    public void A_full_board_or_an_empty_wallet_refuses_the_tap_and_keeps_the_energy()
    {
        using var t = new TestBoard(2, 1);
        var log = new EventLog();
        t.Board.Notifications.Add(log);
        t.Put(0, 0, TestBoard.Generator);

        // The wallet has no energy entry, which counts as zero; the cell beside the generator is
        // free, so payment is the check that fails.
        t.Tap(0, 0);
        Assert.Equal(["selected (0,0)", "lacking 1"], log.Take());

        t.Resources.Wallet[TestBoard.Energy] = 5;
        // Fills the last cell. The free-cell check comes before payment, so the five energy stay.
        t.Put(1, 0, TestBoard.Shell3);
        t.Tap(0, 0);
        Assert.Equal(["selected (0,0)", "fail FullField (0,0)"], log.Take());
        Assert.Equal(5, t.Resources.Wallet[TestBoard.Energy]);
    }

    [Fact]
    public void The_spawner_module_ends_the_cooldown_display_once_the_limit_is_over()
    {
        using var t = new TestBoard(4, 1);
        var log = new EventLog();
        t.Board.Notifications.Add(log);
        t.Resources.Wallet[TestBoard.Energy] = 10;
        t.Put(0, 0, TestBoard.Generator);
        for (var i = 0; i < 3; i++)
            t.Tap(0, 0);
        // Marks the view as showing progress by hand, as TestFieldView does not set it when it
        // syncs.
        t.View.ViewAt(0, 0).ShowProgress = true;
        log.Take();

        // The clock has not moved yet, so this tick must leave the cooldown display alone.
        t.Board.Tick();
        Assert.DoesNotContain("EndCooldown (0,0)", t.Animator.Calls);
        t.Clock.Now += 60;
        t.Board.Tick();
        Assert.Contains("EndCooldown (0,0)", t.Animator.Calls);
        // The log was emptied before the ticks, so this event comes from the tick that ended the
        // cooldown: the selected generator is announced again.
        Assert.Equal(["selected (0,0)"], log.Take());
    }

    [Fact]
    public void Ticking_a_settled_board_allocates_nothing()
    {
        using var t = new TestBoard(4, 1);
        t.Put(0, 0, TestBoard.Generator);
        // One tick before measuring, so that work done on the first tick is not counted.
        t.Board.Tick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            t.Board.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Two_generators_sharing_an_external_list_advance_one_counter_that_survives_a_save()
    {
        using var t = new TestBoard(3, 2);
        t.Configs.Add(
            new ProtoM2ExternalGuarantedSpawner
            {
                id = 40,
                spec = new ConfM2ItemGuarantedSpawnerSpec { spawns = [TestBoard.Shell2, TestBoard.Shell3] },
            }
        );
        var shared = TestRules.GeneratorProto(210, "shared_gen", [], TestBoard.Shell1);
        // Replaces the two usual spawners, so drops come from the shared record 40 alone.
        shared.spawners = [40];
        t.AddItem(shared);
        t.Resources.Wallet[TestBoard.Energy] = 10;
        t.Put(0, 0, 210);
        t.Put(0, 1, 210);

        // Two different generators take turns, yet the drops follow one list: shell_2 for the
        // first, shell_3 for the second. Separate counters would give shell_2 twice.
        t.Tap(0, 0);
        t.Tap(0, 1);
        Assert.Equal(TestBoard.Shell2, t.At(1, 0).Proto!.id);
        Assert.Equal(TestBoard.Shell3, t.At(1, 1).Proto!.id);

        var data = new DataGame();
        t.Spawners.Save(data);
        var restored = new M2SpawnerRepository(t.Configs, new M2SpawnerFactory(t.Random));
        restored.Load(data);
        Assert.Equal(2, ((M2ExternalGuarantedSpawner)restored.Get(40)!).UsageCount);

        // In the game the board loads before the counters: a generator made first goes on from the loaded count.
        var spawners = new M2SpawnerFactory(t.Random);
        var later = new M2SpawnerRepository(t.Configs, spawners);
        // Must use the same repository that loads below, since the generator is built before the
        // counts arrive.
        var generator = new M2ItemFactory(t.Configs, spawners, later, null).Create(shared);
        later.Load(data);
        // The loaded count of 2 has used up the two-entry list, so there is no next item; a
        // generator left at zero would still offer shell_2.
        Assert.Null(M2Extensions.GetSpawner(generator)!.GetItem(generator));
        Assert.Equal(2, ((M2ExternalGuarantedSpawner)later.Get(40)!).UsageCount);
    }
}
