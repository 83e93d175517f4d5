/*
 * Runs small scripts whose int divisor reaches zero and checks that the error, or a float's
 * infinite or not-a-number result, does not depend on how the machine executes them. The theory
 * sends its programs through ScriptRun twice, on frames and with a debugger attached, compares the
 * two outcome texts, and leaves the translated run to TranslatedAgainstFrames. Its programs define
 * a function f that takes the loop's upper bound. Two more tests look closely at a single failure,
 * one in a nested call and one in a fiber, and read the exception and the trace.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// An int's division or remainder by zero fails with the same error and stack on frames, step by step and
/// translated, from a constant or a variable, in every form the fast loops fuse; a float's gives infinity or not a
/// number, as floats do.
/// </summary>
public class DivisionByZeroTests
{
    /// <summary>
    /// Only its presence on the VM matters: the callback returns at once, so a program under it
    /// runs on to its result or its error without a pause.
    /// </summary>
    sealed class StepByStep : IVMDebugger
    {
        public void TryFire(ExecState exec, int ip) { }
    }

    /// <summary>
    /// The loops run while i &lt;= n, so 40 gives 41 passes, and n - i is zero only on the last of
    /// them. The expected totals 1041 and 4140 are worked out from this value and change with it.
    /// </summary>
    const int N = 40;

    // Each program loops from 0 to n, so that the divisor reaches zero well into a loop long enough to be translated.
    public static TheoryData<string, string, string> Programs =>
        new()
        {
            {
                "an int divided by a local",
                "func int f(int n) { int s = 0; for (var i = 0; i <= n; i++) { s += 1000 / (n - i); } return s; }",
                "DivideByZeroException: Division by zero"
            },
            {
                "an int's remainder by a local",
                "func int f(int n) { int s = 0; for (var i = 0; i <= n; i++) { s += i % (n - i); } return s; }",
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a remainder of locals into a local",
                """
                    func int f(int n) {
                        int s = 0;
                        int q = 0;
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            q = i % d; s = s + q;
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a remainder of locals compared",
                """
                    func int f(int n) {
                        int s = 0;
                        
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            if (i % d == 1) { s++; }
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a remainder of locals added to a local",
                """
                    func int f(int n) {
                        int s = 0;
                        
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            s = s + i % d;
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a local divided by a product, into a local",
                """
                    func int f(int n) {
                        int s = 0;
                        int q = 0;
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            q = i / (d * 1); s = s + q;
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Division by zero"
            },
            {
                "a local's remainder by a sum worked out before it",
                """
                    func int f(int n) {
                        int s = 0;
                        
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            s = (s + 1) % d;
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a list read at a remainder of locals",
                """
                    func int f(int n) {
                        int s = 0;
                        []int xs = []; for (var k = 0; k < 100; k++) { xs.Add(k); }
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            s = s + xs[i % d];
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a map read at a remainder of locals",
                """
                    func int f(int n) {
                        int s = 0;
                        [int]int m = {}; m[1] = 5;
                        for (var i = 0; i <= n; i++) {
                            int d = n - i;
                            s = s + m[i % d];
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "a constant zero divisor, written out",
                """
                    func int f(int n) {
                        int s = 0;
                        for (var i = 0; i <= n; i++) {
                            s = s + i / 1;
                            if (i == n) { s = s + i % 0; }
                            if (i == n) { s = i / 0; }
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Modulo by zero"
            },
            {
                "an int read from a map, divided by a zero read from another",
                """
                    func int f(int n) {
                        [string]int counts = {"a": 3};
                        [string]int parts = {};
                        int s = 0;
                        for (var i = 0; i <= n; i++) {
                            parts["p"] = n - i;
                            s = s + counts["a"] / parts["p"] + counts["none"] % (n - i + 1);
                        }
                        return s;
                    }
                    """,
                "DivideByZeroException: Division by zero"
            },
            {
                "a float divided by zero is infinite, and its remainder not a number",
                """
                    func int f(int n) {
                        int c = 0;
                        [string]float held = {};
                        for (var i = 0; i <= n; i++) {
                            float d = n - i;
                            float q = i / d;
                            float m = i % d;
                            float z = 1.5 / 0;
                            float missing = held["none"] % d;
                            if (q > 1000000.0 && m != m && z > 1000000.0 && missing != missing) { c += 1000; }
                            c += 1;
                        }
                        return c;
                    }
                    """,
                "int 1041"
            },
            {
                "an int mixed with a float divides as floats",
                """
                    func int f(int n) {
                        int c = 0;
                        for (var i = 0; i <= n; i++) {
                            float zero = 0.0 * i;
                            if (i / zero > 1000000.0 || i / zero < -1000000.0) { c += 1; }
                            if ((i + 1) % zero != (i + 1) % zero) { c += 100; }
                        }
                        return c;
                    }
                    """,
                "int 4140"
            },
        };

    /// <summary>
    /// Two programs end in a number. In the first, 41 passes add 1 and the last, where d is 0, also
    /// adds 1000: 1041. In the second, 0 / 0.0 at i = 0 is not a number and fails both comparisons,
    /// so 40 passes add 1, while the remainder is unequal to itself on 41 passes and adds 4100:
    /// 4140.
    /// </summary>
    [Theory]
    [MemberData(nameof(Programs))]
    public void Division_by_zero_ends_alike_on_frames_step_by_step_and_translated(
        string name,
        string source,
        string expected
    )
    {
        // Index 0 receives the outcome on frames and index 1 the stepped one, in the order of the
        // loop's modes; the assertions after the loop rely on that order.
        var outcomes = new List<string>();
        foreach (var stepByStep in new[] { false, true })
        {
            var run = new ScriptRun(source);
            // Off for both modes, since a loop of 41 passes is long enough to be translated, and
            // the first outcome would then no longer come from frames alone.
            run.VM.translates = false;
            if (stepByStep)
                run.VM.debugger = new StepByStep();
            outcomes.Add(TranslatedAgainstFrames.Outcome(run, "f", N));
        }
        Assert.True(outcomes[0] == outcomes[1], $"{name}: {outcomes[0]} / {outcomes[1]}");
        // Only the start is pinned here; what follows the message is covered by the comparison
        // above. The message also tells which of two failures came first: with the constant
        // divisor, i % 0 stands before i / 0, so the modulo error is expected.
        Assert.StartsWith(expected, outcomes[0]);
        // Both runs above kept translation off, so the translated code gets its comparison here,
        // from the same source and argument.
        TranslatedAgainstFrames.Check(source, "f", "f", N);
    }

    /// <summary>
    /// The division sits in a callee, so the trace must hold two entries, the innermost first:
    /// share, which divides on the script's second line, then f, which calls it on the sixth.
    /// Adding or removing a line in the script changes these numbers.
    /// </summary>
    [Fact]
    public void The_error_names_the_line_that_divides_and_the_machine_stays_usable()
    {
        const string source = """
            func int share(int total, int parts) {
                return total / parts;
            }
            func int f(int n) {
                int s = 0;
                for (var i = 0; i <= n; i++) { s += share(100, n - i); }
                return s;
            }
            """;
        var run = new ScriptRun(source);
        var error = Assert.Throws<VM.Error>(() => run.Call("f", Val.NewInt(N)));
        // The VM's own error carries the script trace and wraps the runtime's exception, so the
        // kind and the bare message are read from the inner one.
        Assert.IsType<DivideByZeroException>(error.InnerException);
        Assert.Equal("Division by zero", error.InnerException!.Message);
        Assert.Equal(["share", "f"], error.trace.Select(t => t.func).ToArray());
        Assert.Equal([2, 6], error.trace.Select(t => t.line).ToArray());
        // Runs on the machine that has just failed: 100 / 2 must still give 50, whatever the
        // aborted calls had on the stack.
        Assert.Equal(50, run.Num("share", Val.NewInt(100), Val.NewInt(2)));
    }

    [Fact]
    public void A_fiber_that_divides_by_zero_fails_alike_translated_and_on_frames()
    {
        // With n = 6 the first six outer passes make 50 inner rounds each, 300 in all, and yield
        // after each pass. On the seventh n - i is 0, and the quotient is worked out before the
        // remainder, so the error is the division's. The remainder by 100003 keeps total small.
        const string source = """
            int total = 0;
            coro func void split(int n) {
                for (var i = 0; i <= n; i++) {
                    for (var k = 0; k < 50; k++) { total = (total + 7919 / (n - i) + k % (n - i)) % 100003; }
                    yield;
                }
            }
            func int probe(int t) { return total; }
            func int reset(int t) { total = 0; return 0; }
            """;
        var run = new ScriptRun(source);
        run.Start("split", Val.NewInt(6));
        // Start stands outside the lambda, so the error has to come out of a Tick. If Tick
        // returned false first, the loop would end quietly and the assertion would fail.
        var error = Assert.Throws<VM.Error>(() =>
        {
            while (run.VM.Tick()) { }
        });
        Assert.Equal("Division by zero", error.InnerException?.Message);
        // A single entry is expected, because the fiber's own function does the dividing, on the
        // script's fourth line, with no caller beneath it.
        Assert.Equal([4], error.trace.Select(t => t.line).ToArray());
        TranslatedAgainstFrames.CheckFibers(source, ["split"], args: (_, _) => [Val.NewInt(6)]);
    }
}
