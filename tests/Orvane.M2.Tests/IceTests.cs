/*
 * Checks when a merge leaves ice on the board, what the ice holds and how a chain of ice ends.
 * IceBoard builds a board with eight shell levels, adds the ice module with fixed answers for its
 * services, and defines the spawn and melt scripts the module depends on. Tests merge two shells
 * by a drag, find the ice with FindIce and look at its child item and at the persistent state,
 * whose TargetItem is null while no chain runs.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class IceTests
{
    private const uint Ice = 460;

    /// <summary>
    /// Returns the board with its module and state, ready for a first merge. The defaults pass the
    /// gates; a test changes one value to close one.
    /// </summary>
    private static (TestBoard Board, M2IceGeneratorModule Module, M2IceGeneratorPersistent State) IceBoard(
        bool listed,
        long energy = 5,
        long packPrice = 10,
        uint target = 108,
        DataGame? saved = null
    )
    {
        var configs = new TestConfigs();
        // Registered before the board is built, so the board's own three-step shell sequence is
        // not added in its place.
        configs.Add(
            new ConfM2ItemSequence { id = TestBoard.ShellSequence, nodes = [101, 102, 103, 104, 105, 106, 107, 108] }
        );
        // Adds shell_4 to shell_8; the board's catalogue supplies the first three.
        for (uint id = 104; id <= 108; id++)
            configs.Add(TestRules.Plain(id, "shell_" + (id - 100)));
        configs.Add(
            new ProtoM2ItemIce
            {
                id = Ice,
                strid = "ice",
                use_bhv = new ConfTRELK { fn = "melt" },
            }
        );
        var t = new TestBoard(6, 2, configs);
        t.Board.Conf.spawn_item_bhv.fn = "spawn_item";
        // The script receives the item as its second argument and the cell as its fourth.
        t.Scripts.Define("spawn_item", a => t.Field.SetAt(EnumM2FieldLayer.Items, (M2Pos)a[3]!, (IM2Item)a[1]!, false));
        var conf = new ConfM2Ice
        {
            m2_ice = Ice,
            item_to_drop_after_ice_removed_by_timeout = TestBoard.Shell1,
            max_limit_to_get_ice = new ItemAmount { proto_id = TestBoard.Energy, amount = 5 },
            timeout_between_ice_sequences = 100,
            min_energy_price_at_energy_shop = 10,
            ice_lifetime_period = [new ConfIceLifetime { from_difficulty = 0, limetime_seconds = 30 }],
            enabled_for_sequences = listed ? [new ConfSequenceLevelPair { sequence = TestBoard.ShellSequence }] : [],
        };
        var state = new M2IceGeneratorPersistent(configs);
        // Saved state has to be in place before Init, which is where a chain without ice is ended.
        if (saved is not null)
            state.Load(saved);
        // Fixed answers in place of game services. Subtracting 100 turns a shell id into its
        // level, so 105 is level 5.
        var services = new M2IceServices(() => 3, () => [target], id => id - 100, _ => energy, () => packPrice, _ => 0);
        var module = new M2IceGeneratorModule(t.Board, conf, configs, state, services);
        t.Board.ModuleManager.Add(module);
        // The board initialised its modules in its constructor, so this later one is started by
        // hand.
        module.Init();
        // Puts the child item in the cell and then reports the ice as removed. The ice is read
        // first, because NewItem replaces it and RemoveM2Ice still needs the old item.
        t.Scripts.Define("melt", a =>
        {
            var pos = (M2Pos)a[1]!;
            var item = t.Field.At(EnumM2FieldLayer.Items, pos)!;
            var free = (bool)a[2]!;
            t.Field.NewItem(EnumM2FieldLayer.Items, M2Extensions.GetComponent<IM2ItemIce>(item)!.GetChild(free), pos);
            module.RemoveM2Ice(item, pos, free);
        });
        return (t, module, state);
    }

    [Fact]
    public void A_merge_toward_the_order_item_starts_a_chain_of_ice_two_levels_apart()
    {
        var (t, module, state) = IceBoard(listed: true);
        // A tuple part cannot be declared with using, so a second name takes over the disposal.
        using var _t = t;
        t.Put(0, 0, 101);
        t.Put(1, 0, 101);
        Assert.Equal([108u], state.WaitingTasks);
        // Two level 1 shells make level 2, and the ice that appears holds level 3, one above the
        // merge.
        t.DragItem(0, 0, 1, 0);
        Assert.Equal(108u, state.TargetItem!.id);
        var at = FindIce(t);
        var ice = t.At(at.x, at.y);
        Assert.Equal(103u, M2Extensions.GetComponent<IM2ItemIce>(ice)!.GetChild(false)!.id);
        Assert.Equal(t.Clock.Now + 30, ice.Cooldown);

        // Each removal brings the next ice, two levels up: 103, 105, 107. The next would be 109,
        // past the target 108, so the chain ends and the target is cleared.
        var held = new List<uint>();
        for (var i = 0; i < 3; i++)
        {
            var pos = FindIce(t);
            held.Add(M2Extensions.GetComponent<IM2ItemIce>(t.At(pos.x, pos.y))!.GetChild(false)!.id);
            var item = t.At(pos.x, pos.y);
            t.Field.NewItem(EnumM2FieldLayer.Items, M2Extensions.GetComponent<IM2ItemIce>(item)!.GetChild(false), pos);
            module.RemoveM2Ice(item, pos, false);
        }
        Assert.Equal([103u, 105u, 107u], held);
        Assert.Null(state.TargetItem);
        Assert.True(FindIce(t).IsNone());
    }

    [Fact]
    public void Expired_ice_melts_into_the_consolation_item_and_ends_the_chain()
    {
        var (t, _, state) = IceBoard(listed: true);
        using var _t = t;
        t.Put(0, 0, 101);
        t.Put(1, 0, 101);
        t.DragItem(0, 0, 1, 0);
        var at = FindIce(t);
        var ice = M2Extensions.GetComponent<IM2ItemIce>(t.At(at.x, at.y))!;
        t.Clock.Now += 30;
        // Locked ice stays through a tick although its 30 seconds are over; once unlocked, the
        // next tick melts it.
        ice.IsLocked = true;
        t.Board.Tick();
        Assert.Equal(Ice, t.At(at.x, at.y).Proto!.id);
        ice.IsLocked = false;
        t.Board.Tick();
        // Ice that ran out of time leaves shell_1, the configured timeout drop, and not the
        // shell_3 it held.
        Assert.Equal(TestBoard.Shell1, t.At(at.x, at.y).Proto!.id);
        Assert.Null(state.TargetItem);
    }

    [Fact]
    public void An_unlisted_sequence_never_gets_ice()
    {
        var (t, module, state) = IceBoard(listed: false);
        using var _t = t;
        // Asks twice, so a repeated question must get the same refusal as the first.
        for (var i = 0; i < 2; i++)
            Assert.False(module.IsSequenceUnlocked(TestBoard.ShellSequence, 99));
        t.Put(0, 0, 101);
        t.Put(1, 0, 101);
        t.DragItem(0, 0, 1, 0);
        Assert.Null(state.TargetItem);
        Assert.True(FindIce(t).IsNone());
    }

    /// <summary>
    /// The merge of a pair gives the next id, and held is the id inside the ice, with 0 for no ice.
    /// In the first row 101 and 101 make 102, whose level 2 shares parity with target level 8, so
    /// the ice holds 103.
    /// </summary>
    [Theory]
    // Holding exactly the limit passes, one more fails; a pack price equal to the least passes, one below fails.
    [InlineData(5, 10, 108, 101, 103u)]
    [InlineData(6, 10, 108, 101, 0u)]
    [InlineData(5, 9, 108, 101, 0u)]
    // Target level 7: a merge to level 5 leaves ice of level 6; to level 2 the parity differs; to 6 it would not fit.
    [InlineData(5, 10, 107, 104, 106u)]
    [InlineData(5, 10, 107, 101, 0u)]
    [InlineData(5, 10, 107, 105, 0u)]
    public void A_merge_gets_ice_only_through_every_gate(long energy, long price, uint target, uint pair, uint held)
    {
        var (t, _, state) = IceBoard(listed: true, energy, price, target);
        using var _t = t;
        t.Put(0, 0, pair);
        t.Put(1, 0, pair);
        t.DragItem(0, 0, 1, 0);
        var at = FindIce(t);
        Assert.Equal(
            held,
            at.IsNone() ? 0u : M2Extensions.GetComponent<IM2ItemIce>(t.At(at.x, at.y))!.GetChild(false)!.id
        );
        // The target is set exactly when ice appeared, so a refused merge must not leave a chain
        // half started.
        Assert.Equal(held == 0 ? null : target, state.TargetItem?.id);
    }

    [Fact]
    public void After_a_chain_no_new_one_starts_until_the_pause_since_its_start_is_over()
    {
        var (t, _, state) = IceBoard(listed: true);
        using var _t = t;
        t.Put(0, 0, 101);
        t.Put(1, 0, 101);
        t.DragItem(0, 0, 1, 0);
        // Ends the first chain by timeout, 30 seconds after it began.
        t.Clock.Now += 30;
        t.Board.Tick();
        Assert.Null(state.TargetItem);

        t.Put(3, 0, 101);
        t.Put(4, 0, 101);
        // The pause is 100 seconds from the start of the chain and just 30 have passed, so this
        // merge gets no ice.
        t.DragItem(3, 0, 4, 0);
        Assert.True(FindIce(t).IsNone());

        // 30 and 70 make exactly 100 since the start, which is enough. Counted from the end of the
        // chain it would be 70 and still too early.
        t.Clock.Now += 70;
        t.Put(0, 1, 101);
        t.Put(1, 1, 101);
        t.DragItem(0, 1, 1, 1);
        Assert.False(FindIce(t).IsNone());
        Assert.Equal(108u, state.TargetItem!.id);
    }

    [Fact]
    public void A_saved_chain_whose_ice_is_gone_ends_when_the_board_opens()
    {
        var saved = new DataGame
        {
            m2_ice_mode = new DataM2IceMode { target_id = 108, stime = 1 },
        };
        // The fresh board holds no ice, so the loaded target 108 has nothing to continue from. The
        // start time is kept, so it can still count toward the pause.
        var (t, _, state) = IceBoard(listed: true, saved: saved);
        using var _t = t;
        Assert.Null(state.TargetItem);
        Assert.Equal(1, state.Stime);
    }

    /// <summary>
    /// The rows are listed out of order, 50 before 10, so the pick cannot rely on their position.
    /// Difficulty 5 is below both and gives 1 second, 10 meets its row exactly and gives 30, and 70
    /// takes the row of 50 with 60.
    /// </summary>
    [Theory]
    [InlineData(5, 1u)]
    [InlineData(10, 30u)]
    [InlineData(70, 60u)]
    public void Ice_lives_by_the_row_of_the_greatest_difficulty_at_or_below_its_find(long difficulty, uint seconds)
    {
        var conf = new ConfM2Ice
        {
            ice_lifetime_period =
            [
                new ConfIceLifetime { from_difficulty = 50, limetime_seconds = 60 },
                new ConfIceLifetime { from_difficulty = 10, limetime_seconds = 30 },
            ],
        };
        Assert.Equal(seconds, M2IceExtensions.GetLifeTimeSeconds(conf, _ => difficulty, 1));
    }

    /// <summary>
    /// Returns None when no ice stands on the Items layer; with several, the last one visited wins.
    /// Empty cells have no prototype and are passed over.
    /// </summary>
    private static M2Pos FindIce(TestBoard t)
    {
        var found = M2Pos.None;
        M2Extensions.Foreach(t.Field, EnumM2FieldLayer.Items, (pos, item) =>
            found = item.Proto?.id == Ice ? pos : found
        );
        return found;
    }
}
