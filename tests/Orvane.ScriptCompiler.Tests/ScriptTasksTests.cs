/*
 * Exercises ScriptTasks, a list of tasks that moves on only when its own Tick is called. The first
 * tests queue waits, one-shot actions and guards directly and read progress from IsBusy, a counter
 * or a log. The last one has a script hand a coroutine to a native, which spawns it into the list,
 * so that ticking the VM and ticking the list can be told apart.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

public class ScriptTasksTests
{
    [Fact]
    public void Waits_and_one_shot_actions_end_in_the_tick_their_condition_allows()
    {
        var calls = 0;
        var open = false;
        var tasks = new ScriptTasks(false);
        tasks.Add(new WaitUntil(() => true));
        tasks.Add(new WaitWhile(() => false));
        tasks.Add(new ExecOnce(() => calls++));
        tasks.Add(new ExecOnce());
        tasks.Add(new WaitUntil(() => open));
        // One tick passes the first four tasks, including the ExecOnce without an action, and
        // halts at the closed wait, so calls is 1 and the list is still busy.
        tasks.Tick();
        Assert.Equal(1, calls);
        Assert.True(tasks.IsBusy);
        open = true;
        tasks.Tick();
        Assert.False(tasks.IsBusy);
        // Still 1: the second tick resumes at the wait and does not repeat finished actions.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_guard_cleans_up_once_when_its_sequence_ends_or_is_stopped_but_not_alone()
    {
        var log = new List<string>();
        var finished = new ScriptTasks(false);
        finished.Add(
            NodeFactory.Seq(new Guard(() => log.Add("in"), () => log.Add("out")), new ExecOnce(() => log.Add("body")))
        );
        finished.Tick();
        Assert.Equal(["in", "body", "out"], log);

        log.Clear();
        var stopped = new ScriptTasks(false);
        var gate = false;
        // The closed gate keeps the sequence unfinished, so "out" can come only from Stop, and the
        // second Stop must not log it again.
        stopped.Add(NodeFactory.Seq(new Guard(() => log.Add("in"), () => log.Add("out")), new WaitUntil(() => gate)));
        stopped.Tick();
        stopped.Stop();
        stopped.Stop();
        Assert.Equal(["in", "out"], log);

        log.Clear();
        var alone = new ScriptTasks(false);
        // Outside a sequence the guard runs its entry action and completes in one tick, without
        // its exit action.
        alone.Add(new Guard(() => log.Add("in"), () => log.Add("out")));
        alone.Tick();
        Assert.Equal(["in"], log);
        Assert.False(alone.IsBusy);
    }

    [Fact]
    public void An_empty_task_is_ignored()
    {
        var tasks = new ScriptTasks(false);
        Assert.False(default(ScriptTask).IsValid());
        tasks.Add(default);
        Assert.False(tasks.IsBusy);
    }

    [Fact]
    public void A_spawned_fiber_runs_only_when_its_task_list_is_ticked()
    {
        var tasks = new ScriptTasks(false);
        var run = new ScriptRun(
            [
                new ScriptSource(
                    "main",
                    "main.trelk",
                    "coro func void f() { hand(coro func void() { log(\"a\"); yield; log(\"b\"); }); }"
                ),
            ],
            types =>
                new NativeTable(types.ns, "tests").Raw(
                    "hand",
                    new ProxyType(Types.Void),
                    (exec, _) =>
                    {
                        // The native takes the function pointer off the stack itself, and releases
                        // it only after Spawn has used it.
                        var ptr = exec.stack.Pop();
                        tasks.Add(new ScriptTask(TRELKExtensions.Spawn(exec, ptr)));
                        ptr.ReleaseData();
                        return null;
                    },
                    new FuncArgSymbol(
                        "p",
                        new ProxyType(new FuncSignature(FuncSignatureAttrib.Coro, new ProxyType(Types.Void)))
                    )
                )
        );
        run.Start("f");
        run.TickAt(0);
        run.TickAt(1);
        // Two VM ticks run f but leave the spawned fiber untouched, as it is driven by tasks
        // alone.
        Assert.Empty(run.Log);
        // The first tick runs to the yield and logs "a"; the next logs "b" and ends the task.
        tasks.Tick();
        Assert.Equal(["a"], run.Log);
        tasks.Tick();
        Assert.Equal(["a", "b"], run.Log);
        Assert.False(tasks.IsBusy);
    }
}
