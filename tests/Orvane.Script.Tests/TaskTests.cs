/*
 * Checks in what order a TaskManager ticks, stops and releases its tasks, and which ExecStatus
 * behaviour-tree nodes return from one Run to the next. The task tests hand one log list to
 * several Counted tasks, so the order of its entries is the order of the manager's calls. The node
 * tests call Run by hand, and Recording leaves a trace when a deferred child executes.
 */
namespace Orvane.Script.Tests;

public class TaskTests
{
    sealed class Counted(int ticks, List<string> log, string name, bool throws = false, bool stopThrows = false) : ITask
    {
        /// <summary>
        /// Counts down on each Tick: with ticks 2 the first call leaves 1 and returns true, the
        /// second leaves 0 and returns false, which the manager takes as finished.
        /// </summary>
        int left = ticks;

        public bool Tick()
        {
            log.Add(name);
            if (throws)
                throw new InvalidOperationException(name);
            return --left > 0;
        }

        public void Stop()
        {
            // Logged before the throw, so a Stop that fails still shows in the expected order.
            log.Add("stop " + name);
            if (stopThrows)
                throw new InvalidOperationException("stop " + name);
        }

        public void Release() => log.Add("release " + name);
    }

    [Fact]
    public void A_sequential_manager_ticks_one_task_at_a_time()
    {
        var log = new List<string>();
        var tm = new TaskManager(true);
        tm.Add(new Counted(2, log, "A"));
        tm.Add(new Counted(1, log, "B"));
        tm.Tick();
        Assert.Equal(["A"], log);
        // A returns false here and is released without a stop; B then starts within the same tick
        // and finishes too.
        tm.Tick();
        Assert.Equal(["A", "A", "release A", "B", "release B"], log);
        Assert.False(tm.IsBusy);
    }

    [Fact]
    public void A_failing_task_stops_and_releases_every_task_last_first()
    {
        var log = new List<string>();
        var tm = new TaskManager(false);
        tm.Add(new Counted(5, log, "A"));
        tm.Add(new Counted(5, log, "B", throws: true));
        tm.Add(new Counted(5, log, "C"));
        Assert.Throws<InvalidOperationException>(tm.Tick);
        // C never got its tick, yet it is stopped and released like the others, and so is B, which
        // threw.
        Assert.Equal(["A", "B", "stop C", "release C", "stop B", "release B", "stop A", "release A"], log);
        Assert.False(tm.IsBusy);
    }

    [Fact]
    public void A_task_whose_stop_fails_still_lets_every_other_task_stop_and_leaves_none_behind()
    {
        var log = new List<string>();
        var tm = new TaskManager(false);
        tm.Add(new Counted(5, log, "A"));
        tm.Add(new Counted(5, log, "B", stopThrows: true));
        tm.Add(new Counted(5, log, "C", stopThrows: true));
        // C is stopped first, so its exception is the one that comes out; B's later one does not
        // replace it.
        Assert.Equal("stop C", Assert.Throws<InvalidOperationException>(tm.Stop).Message);
        Assert.Equal(["stop C", "release C", "stop B", "release B", "stop A", "release A"], log);
        Assert.False(tm.IsBusy);
        tm.Tick();
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void Yield_runs_then_succeeds_and_a_sequence_resets_its_children()
    {
        var y = new yield();
        Assert.Equal(ExecStatus.RUNNING, y.Run());
        Assert.Equal(ExecStatus.SUCCESS, y.Run());
        Assert.Equal(ExecStatus.SUCCESS, y.Run());
        var seq = new SequentialNode();
        seq.AddChild(new yield()).AddChild(new BehaviorTreeTerminalNode());
        Assert.Equal(ExecStatus.RUNNING, seq.Run());
        Assert.Equal(ExecStatus.SUCCESS, seq.Run());
        // NONE on the children shows the reset that follows the sequence's success.
        Assert.All(seq.children, c => Assert.Equal(ExecStatus.NONE, c.last_status));
    }

    [Fact]
    public void A_parallel_node_ends_with_its_first_finished_child_and_runs_defer_nodes_on_leaving()
    {
        var deferred = new List<string>();
        var par = new ParallelNode();
        var d = new DeferNode();
        d.AddChild(new Recording(deferred));
        par.AddChild(new suspend()).AddChild(d).AddChild(new yield());
        Assert.Equal(ExecStatus.RUNNING, par.Run());
        Assert.Empty(deferred);
        // The yield child succeeds on its second run, which ends the node although suspend has not
        // finished.
        Assert.Equal(ExecStatus.SUCCESS, par.Run());
        Assert.Equal(["ran"], deferred);
    }

    sealed class Recording(List<string> log) : BehaviorTreeTerminalNode
    {
        public override ExecStatus Execute()
        {
            log.Add("ran");
            return ExecStatus.SUCCESS;
        }
    }
}
