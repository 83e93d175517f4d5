/*
 * Plays merge-board gestures through rule scripts that are compiled during the test and run on a
 * virtual machine, so bindings, compiler, machine and board are exercised together. ScriptedBoard
 * builds that chain and returns a TestBoard. The tests then put items on cells, tap or drag them,
 * and compare the row text, the wallet and the recorded notifications. Where a script waits for an
 * answer, a ScriptTasks queue is passed in and has to be ticked before the result shows. Window
 * and Heard take the place of the interface listeners and keep what they are told.
 */
using Orvane.M2.Bind;
using Orvane.Schema;
using Orvane.Script;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.M2.Tests;

/// <summary>The board played through compiled rule scripts on the real script machine.</summary>
public class ScriptedBoardTests
{
    /// <summary>
    /// One bindings object feeds all three stages: it registers the types the compiler checks
    /// against, backs the machine, and serves the script host. Using different instances would let
    /// the compiled code and the running code disagree about types.
    /// </summary>
    private static TestBoard ScriptedBoard(
        int width,
        int height,
        ScriptTasks? tasks = null,
        TestConfigs? configs = null
    )
    {
        var bindings = new TRELK_M2_AutoBindings();
        var types = new Types();
        bindings.Register(types);
        var sources = Orvane.ScriptCompiler.ScriptCompiler.FromFolder(
            Path.Combine(AppContext.BaseDirectory, "Scripts")
        );
        // Register has to run first, because the registry handed to the compiler is read from the
        // filled types object.
        var bundle = Orvane.ScriptCompiler.ScriptCompiler.Compile(RegistryImport.From(types), sources);
        // The loader ignores the requested name and opens a new stream over the bytes in memory,
        // so no bundle file is needed on disk. The machine is made once, and the host's lambda
        // returns that same one.
        var vm = new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), bindings).MakeVM();
        configs ??= new TestConfigs();
        var board = new TestBoard(
            width,
            height,
            configs,
            scripts: new M2VMScriptHost(() => vm, bindings),
            tasks: tasks
        );
        // Only the module name is set here; each fn keeps its configured value. The loop sees the
        // protos present at this moment, so an item added to the board later must name its module
        // itself.
        foreach (var proto in configs.FindAll<ProtoM2Item>(null))
        {
            proto.click_single_spec.script.module = "board";
            proto.merge_multiple_spec.script.module = "board";
        }
        return board;
    }

    [Fact]
    public void Taps_and_drops_run_the_compiled_rules()
    {
        using var t = ScriptedBoard(4, 1);
        var log = new EventLog();
        t.Board.Notifications.Add(log);
        // Each spawn costs one energy, so 2 pays for two taps and the third selects the generator
        // but reports one missing.
        t.Resources.Wallet[TestBoard.Energy] = 2;
        t.Put(0, 0, TestBoard.Generator);

        t.Tap(0, 0);
        t.Tap(0, 0);
        Assert.Equal("gen shell_1 shell_2 .", t.Row(0));
        Assert.Equal(0, t.Resources.Wallet[TestBoard.Energy]);
        t.Tap(0, 0);
        Assert.Equal(
            [
                "selected (0,0)",
                "spawned (0,0) (1,0)",
                "selected (0,0)",
                "spawned (0,0) (2,0)",
                "selected (0,0)",
                "lacking 1",
            ],
            log.Take()
        );

        // A drop on an empty cell moves the item, and a drop on a different item exchanges the
        // two. The log is expected to hold only these two drags, since the earlier Take emptied
        // it.
        t.DragItem(1, 0, 3, 0);
        Assert.Equal("gen . shell_2 shell_1", t.Row(0));
        t.DragItem(3, 0, 2, 0);
        Assert.Equal("gen . shell_1 shell_2", t.Row(0));
        Assert.Equal(["moved (1,0) (3,0)", "swapped (3,0) (2,0)"], log.Take());

        // The row is now gen shell_1 shell_1 shell_2. The first drag merges the pair into shell_2
        // at (2,0), and the second merges that with the shell_2 at (3,0). Selection follows the
        // merged item each time.
        t.Put(1, 0, TestBoard.Shell1);
        t.DragItem(1, 0, 2, 0);
        Assert.Equal("gen . shell_2 shell_2", t.Row(0));
        t.DragItem(2, 0, 3, 0);
        Assert.Equal("gen . . shell_3", t.Row(0));
        Assert.Equal(["merged (1,0) (2,0)", "selected (2,0)", "merged (2,0) (3,0)", "selected (3,0)"], log.Take());
        Assert.Equal(new M2Pos(3, 0), t.View.SelectedPos);
    }

    [Fact]
    public void A_booster_waits_for_its_confirmation_and_a_late_answer_is_ignored()
    {
        var configs = new TestConfigs();
        configs.Add(
            new ProtoM2ItemBooster
            {
                id = 510,
                strid = "wand",
                type = EnumM2BoosterType.LevelUp,
                use_price_modifier = 1,
                use_script = new ConfTRELK { module = "board", fn = "level_up" },
                merge_multiple_spec = new ConfM2ItemBehaviourMultiple
                {
                    script = new ConfTRELK { module = "board", fn = "drop_booster" },
                },
            }
        );
        configs.Add(
            new ConfStockMap
            {
                id = 1,
                strid = "@item/stock_map",
                money = 9,
            }
        );
        // These rows give the price: shell_1 has gold level 1, which is worth 4 coins, and stock 9
        // pays it. With a modifier of 1 the wallet goes from 10 to 6.
        configs.Add(
            new ConfOrderReward
            {
                id = 2,
                strid = "@orders/order_reward",
                coins_reward_levels = [new ConfCoinsRewardLevel { gold_level = 1, reward_coins = 4 }],
                gold_reward_items = [new ConfM2ItemGoldLevel { item = TestBoard.Shell1, gold_level = 1 }],
            }
        );
        var tasks = new ScriptTasks(false);
        using var t = ScriptedBoard(3, 1, tasks, configs);
        var cache = new M2ProtoCache(configs);
        cache.Init();
        var window = new Window();
        var module = new M2BoosterModule(t.Board, window);
        t.Board.ModuleManager.Add(module);
        // The wand is made directly on the field and gets its booster component by hand, from a
        // factory whose cache must be initialised before it is used.
        var wand = t.Field.NewItem(EnumM2FieldLayer.Items, configs.Find<ProtoM2Item>(510), M2Pos.Zero);
        ((M2Item)wand).AddComponent(new M2BoosterFactory(cache).Create(configs.Find<ProtoM2ItemBooster>(510)!)!);
        t.Put(1, 0, TestBoard.Shell1);
        t.Resources.Wallet[9] = 10;

        t.DragItem(0, 0, 1, 0);
        tasks.Tick();
        Assert.True(t.Board.IsDragLock());
        // The first callback is kept because the second window will overwrite Answer, and the test
        // needs to call the outdated one later.
        var first = window.Answer!;
        first(EnumStatusConfirmation.Canceled);
        tasks.Tick();
        Assert.Equal("wand shell_1 .", t.Row(0));
        Assert.False(tasks.IsBusy);

        t.DragItem(0, 0, 1, 0);
        tasks.Tick();
        // The second use is waiting for its own window. Confirming through the old callback must
        // not finish it, so the task is still busy after the tick.
        first(EnumStatusConfirmation.Confirmed);
        tasks.Tick();
        Assert.True(tasks.IsBusy);
        window.Answer!(EnumStatusConfirmation.Confirmed);
        tasks.Tick();
        Assert.Equal(". shell_2 .", t.Row(0));
        Assert.Equal(6, t.Resources.Wallet[9]);
        Assert.Equal(["UseBooster 510 0 0"], t.Resources.Sent);
    }

    /// <summary>
    /// Stores the latest callback and answers nothing itself, which keeps the script suspended
    /// until the test chooses a reply.
    /// </summary>
    private sealed class Window : IBoosterPresenter
    {
        public Action<EnumStatusConfirmation>? Answer;

        public void ShowBoosterUseConfirmationWindow(
            IM2Booster booster,
            M2Pos pos,
            Action<EnumStatusConfirmation> callback
        ) => Answer = callback;
    }

    [Fact]
    public void Lists_of_amounts_cross_as_native_lists_and_as_script_arrays()
    {
        using var t = ScriptedBoard(2, 1);
        var heard = new Heard();
        t.Board.Notifications.Add(heard);
        var coin = t.AddItem(TestRules.Plain(600, "coin"));
        // The module is set here because this proto joins the board after ScriptedBoard has run
        // its loop.
        coin.click_single_spec.script = new ConfTRELK { module = "board", fn = "tap_resource" };
        t.Put(0, 0, 600);
        t.Tap(0, 0);
        Assert.Equal(["resources 5x3 at (0,0) SpawnResource", "items 7x1 8x2 at (0,0)"], heard.Lines);
    }

    /// <summary>
    /// Both callbacks write to one list, so the test also checks the order in which they arrive. An
    /// entry such as 5x3 means proto id 5, amount 3.
    /// </summary>
    private sealed class Heard : IM2GeneratedResourcesDelegate, IM2GeneratedM2ItemsDelegate
    {
        public List<string> Lines { get; } = [];

        public void OnM2GeneratedResources(
            List<ItemAmount> resources,
            M2Pos pos,
            EnumFlyRewardContext flyRewardContext
        ) => Lines.Add($"resources {Text(resources)} at {pos} {flyRewardContext}");

        public void OnM2GeneratedM2Items(List<ItemAmount> resources, M2Pos pos) =>
            Lines.Add($"items {Text(resources)} at {pos}");

        private static string Text(List<ItemAmount> list) =>
            string.Join(" ", list.Select(a => $"{a.proto_id}x{a.amount}"));
    }

    [Fact]
    public void A_drop_on_a_block_or_on_the_last_level_goes_back()
    {
        using var t = ScriptedBoard(3, 1);
        t.Put(0, 0, TestBoard.Shell3);
        t.Put(1, 0, TestBoard.Shell3);
        // The rock sits in the Blocks layer, so the row of items still prints a dot for its cell
        // although a drop there is refused.
        t.Put(2, 0, TestBoard.Rock, EnumM2FieldLayer.Blocks);
        t.DragItem(0, 0, 2, 0);
        Assert.Equal("shell_3 shell_3 .", t.Row(0));
        // Two equal items would normally merge, but shell_3 ends its chain, so the dragged one
        // stays at (0,0). The animator call from (0,0) to itself is the visible return.
        t.DragItem(0, 0, 1, 0);
        Assert.Equal("shell_3 shell_3 .", t.Row(0));
        Assert.Contains("Move (0,0) (0,0)", t.Animator.Calls);
    }
}
