/*
 * Checks how script fibers behave while the test sets the clock by hand: waits, yields, parallel
 * and deferred blocks, child fibers and stopping. Each test builds a ScriptRun from source, starts
 * a function by name as a fiber, then calls TickAt with rising times. A tick returns the texts
 * logged during it, joined by spaces, while Log keeps all of them in order. The assertions can
 * therefore tie a log entry to one tick, or to a Stop call made between two ticks.
 */
namespace Orvane.ScriptCompiler.Tests;

public class FiberTests
{
    // Each script's "f" runs as a fiber; the cells list what it logs on ticks at 0, 10, 100 and 200 ms.
    [Theory]
    [InlineData("coro func void f() { log(\"a\"); wait(100); log(\"b\"); }", "a", "", "b", "")]
    [InlineData("coro func void f() { log(\"a\"); yield; log(\"b\"); yield; log(\"c\"); }", "a", "b", "c", "")]
    [InlineData("coro func void f() { wait(0); log(\"now\"); }", "now", "", "", "")]
    [InlineData(
        "coro func void f() { paral { { wait(100); log(\"slow\"); } { wait(10); log(\"fast\"); } } log(\"end\"); }",
        "",
        "fast end",
        "",
        ""
    )]
    [InlineData(
        "coro func void f() { paral_all { { wait(100); log(\"slow\"); } { wait(10); log(\"fast\"); } } log(\"end\"); }",
        "",
        "fast",
        "slow end",
        ""
    )]
    [InlineData(
        "coro func void f() { defer { log(\"last\"); } log(\"first\"); wait(10); log(\"second\"); }",
        "first",
        "second last",
        "",
        ""
    )]
    [InlineData(
        "coro func void child() { while (true) { log(\"c\"); yield; } }\ncoro func void f() { var r = start(child); wait(100); stop(r); log(\"stopped\"); }",
        "c",
        "c",
        "stopped",
        ""
    )]
    [InlineData("import \"std\";\ncoro func void f() { if (std.NextTrue()) { log(\"t\"); } }", "", "t", "", "")]
    [InlineData(
        "coro func void w(int ms) { wait(ms); log(string(ms)); }\ncoro func void f() { w(10); w(90); }",
        "",
        "10",
        "90",
        ""
    )]
    // Thirty calls deep with locals of each, the fiber's arrays grown far past their start, while it waits.
    [InlineData(
        "int total = 0;\ncoro func void down(int n) { int a = n * 3; if (n > 0) { down(n - 1); } else { wait(10); } total = total + a; }\ncoro func void f() { down(30); log(string(total)); }",
        "",
        "1395",
        "",
        ""
    )]
    public void A_fiber_waits_across_ticks(string text, string at0, string at10, string at100, string at200)
    {
        var run = new ScriptRun(text);
        run.Start("f");
        // The array evaluates its ticks from left to right, so the clock moves through 0, 10, 100
        // and 200. In the deep case the sum of n * 3 for n from 30 down to 0 is 3 * 465 = 1395; it
        // is added up after the wait in the innermost call, so the local of each call has to
        // survive that wait.
        Assert.Equal(
            [at0, at10, at100, at200],
            new[] { run.TickAt(0), run.TickAt(10), run.TickAt(100), run.TickAt(200) }
        );
    }

    [Fact]
    public void Stopping_the_vm_runs_the_deferred_blocks_of_a_waiting_fiber()
    {
        var run = new ScriptRun("coro func void f() { defer { log(\"cleanup\"); } suspend(); }");
        run.Start("f");
        // This tick carries the fiber past its defer and into suspend. Without it there would be
        // no waiting fiber with a deferred block for Stop to clean up.
        run.TickAt(0);
        run.VM.Stop();
        Assert.Equal(["cleanup"], run.Log);
    }

    [Fact]
    public void Stopping_a_finished_fiber_leaves_the_fiber_that_reused_its_object_running()
    {
        var run = new ScriptRun(
            """
            coro func void quick() { log("q"); }
            coro func void other() { while (true) { log("o"); yield; } }
            coro func void f() { var r = start(quick); yield; yield; var r2 = start(other); stop(r); yield; yield; log("end"); }
            """
        );
        run.Start("f");
        // The parent resumes once a tick: it starts other at 2 and logs end at 4, so six ticks
        // leave one spare. The stop(r) at 2 refers to quick, which has already finished; had it
        // hit other, the second o would be missing. Take(4) ignores whatever is logged after end.
        for (var ms = 0; ms < 6; ms++)
            run.TickAt(ms);
        Assert.Equal(["q", "o", "o", "end"], run.Log.Take(4));
    }

    [Fact]
    public void A_fiber_starting_child_after_child_keeps_only_the_live_ones_and_stops_them_with_itself()
    {
        var run = new ScriptRun(
            """
            coro func void quick() { }
            coro func void forever() { defer { log("forever."); } while (true) { yield; } }
            coro func void f() {
                start(forever);
                for (var i = 0; i < 500; i++) { start(quick); yield; }
                log("spawned");
                suspend();
            }
            """
        );
        var parent = run.Start("f");
        // One quick child starts per tick, so the 500 yields put spawned at tick 500. The limit of
        // 501 ends the loop if that text never comes.
        for (var ms = 0; ms <= 501 && !run.Log.Contains("spawned"); ms++)
            run.TickAt(ms);
        Assert.Contains("spawned", run.Log);
        // Of the 501 children started, forever alone still lives, so the count is at least 1. The
        // bound of 16 lets some finished ones linger but fails if they pile up with the loop.
        Assert.InRange(parent.children.Count, 1, 16);
        // No tick follows, so the child's deferred block has to run within this call.
        parent.Stop(with_children: true);
        Assert.Equal(["spawned", "forever."], run.Log);
    }

    [Fact]
    public void A_return_from_a_block_runs_its_deferred_code_first()
    {
        var run = new ScriptRun(
            """
            func int g() { { defer { log("deferred"); } return 5; } }
            func int f() { var x = g(); log("after"); return x; }
            """
        );
        // The 5 has to come through the deferred block unchanged, and that block has to run before
        // f goes on to log its own line.
        Assert.Equal(5, run.Num("f"));
        Assert.Equal(["deferred", "after"], run.Log);
    }

    // Fibers left waiting on the clock are kept without being ticked; these check that they still wake on time and
    // in list order, and that one stopped while it waits is dropped on the very next tick.
    [Fact]
    public void Waiting_fibers_wake_in_list_order_and_a_stopped_sleeper_leaves_at_once()
    {
        var run = new ScriptRun(
            """
            coro func void sleep(int ms, string name) { defer { log(name + "."); } wait(ms); log(name); }
            coro func void a() { sleep(30, "a"); }
            coro func void b() { sleep(10, "b"); }
            coro func void c() { sleep(30, "c"); }
            coro func void d() { sleep(1000, "d"); }
            coro func void killer() { var r = start(d); wait(20); stop(r); log("stopped d"); }
            """
        );
        // Start order becomes list order: a and c both wake at 30, and a logs first. Each sleep
        // logs its name, then the deferred name with a dot. Stopping d at 20 runs the deferred
        // block inside the sleep it called before killer logs its line.
        foreach (var f in new[] { "a", "b", "c", "killer" })
            run.Start(f);
        Assert.Equal(
            ["", "", "b b.", "d. stopped d", "", "a a. c c."],
            new[] { run.TickAt(0), run.TickAt(5), run.TickAt(10), run.TickAt(20), run.TickAt(25), run.TickAt(30) }
        );
        Assert.Empty(run.VM.fibers);
    }

    [Fact]
    public void A_waiting_fiber_stopped_from_outside_is_released_on_the_next_tick()
    {
        var run = new ScriptRun("coro func void f() { defer { log(\"gone\"); } wait(1000); log(\"woke\"); }");
        var kept = run.Start("f");
        run.Start("f");
        run.TickAt(0);
        run.TickAt(1);
        // The deferred text is logged inside Stop, which is why the tick at 2 returns nothing
        // although Log begins with "gone". That tick drops the stopped fiber and leaves the second
        // one to wake at 1000.
        kept.Stop(false);
        Assert.Equal("", run.TickAt(2));
        Assert.Single(run.VM.fibers);
        Assert.Equal("woke gone", run.TickAt(1000));
        Assert.Equal(["gone", "woke", "gone"], run.Log);
    }
}
