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
    public void A_fiber_waits_across_ticks(string text, string at0, string at10, string at100, string at200)
    {
        var run = new ScriptRun(text);
        run.Start("f");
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
        for (var ms = 0; ms < 6; ms++)
            run.TickAt(ms);
        Assert.Equal(["q", "o", "o", "end"], run.Log.Take(4));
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
        Assert.Equal(5, run.Num("f"));
        Assert.Equal(["deferred", "after"], run.Log);
    }
}
