using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Functions of numbers alone run translated once called often enough; every call must give what the frames gave,
/// the same number with the same type.
/// </summary>
// Alone: two tests count the bytes their calls allocate on the thread, and the collections that tests running beside
// them set off with their own allocations disturb that count.
[CollectionDefinition(nameof(NumericFunctionTests), DisableParallelization = true)]
[Collection(nameof(NumericFunctionTests))]
public class NumericFunctionTests
{
    const int Calls = 12;

    // Each comparison branched on, for numbers on either side and for one that compares with nothing.
    const string Branches = """
        func int f(float a) {
            int r = 0;
            if (a < 1.0) { r += 1; }
            if (a <= 1.0) { r += 10; }
            if (a > 1.0) { r += 100; }
            if (a >= 1.0) { r += 1000; }
            if (a == 1.5) { r += 10000; }
            return r;
        }
        """;

    public static TheoryData<string, double[], bool> Cases =>
        new()
        {
            { "func int f(int n) { if (n < 2) { return n; } return f(n - 1) + f(n - 2); }", [15], true },
            {
                "func int f(int n) { int acc = 0; for (var i = 0; i < n; i++) { acc = (acc + i * 7) % 1000003; } return acc; }",
                [5000],
                true
            },
            { "func int f(int a, int b) { return a % b; }", [-7, 3], true },
            { "func float f(float a, float b) { return a % b + a / b; }", [7.5, -2], true },
            // A float's zero divisor made in the script: a whole number passed here goes in as an int, whose division
            // by zero is an error.
            { "func float f(float a, float b) { return a / (b - b); }", [1.5, 2.5], true },
            { "func bool f(float a) { return a < 1.0 || a >= 1.0; }", [double.NaN], true },
            { Branches, [double.NaN], true },
            { Branches, [1.5], true },
            { Branches, [-1], true },
            { "func bool f(float a) { return !(a <= 1.0) && !(a > 1.0); }", [double.NaN], true },
            { "func bool f(int a, int b) { return !(a > b) && a != b || a == 3; }", [3, 3], true },
            { "func int f(int a) { return -a * 2 - 1; }", [4], true },
            {
                "func int sq(int x) { return x * x; }\nfunc int f(int n) { int s = 0; for (int i = 0; i < n; i++) { s += sq(i); } return s; }",
                [30],
                true
            },
            { "func void g(int x) { int y = x * 2; }\nfunc int f(int n) { g(n); return n + 1; }", [4], true },
            {
                "func int f(int n) { int s = 0; while (n > 0) { if (n % 3 == 0) { n--; continue; } if (s > 40) { break; } s += n; n--; } return s; }",
                [20],
                true
            },
            { "func float f(float x) { float y = x; if (x > 2.0) { y = x * 0.5; } return y; }", [3], true },
            // A map's entry, and a missing key's zero of no type, as the result.
            { "func int f(int n) { [int]int m = {}; m[1] = n; return m[1]; }", [1], true },
            { "func int f(int n) { [int]int m = {}; m[2] = n; return m[1] + n; }", [1], true },
            // Beyond numbers: run with frames every time.
            { "int g = 4;\nfunc int f(int n) { return n + g; }", [1], true },
            { "func int f(int n) { string s = \"x\"; return n + s.Count; }", [1], true },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_call_gives_what_the_frames_gave(string source, double[] args, bool translated)
    {
        var run = new ScriptRun(source);
        var vals = args.Select(a => a == Math.Floor(a) && !double.IsNaN(a) ? Val.NewInt(a) : Val.NewFlt(a)).ToArray();
        var first = run.Call("f", vals).Single();
        for (var i = 1; i < Calls; i++)
        {
            var again = run.Call("f", vals).Single();
            Assert.Equal(first.num, again.num);
            Assert.Same(first.type, again.type);
        }
        Assert.Equal(translated, run.VM.RunsTranslated(run.Func("f")));
    }

    [Fact]
    public void A_result_keeps_the_type_of_the_argument_it_came_from()
    {
        var run = new ScriptRun("func int f(int n) { return n + 1; }");
        for (var i = 0; i < Calls; i++)
            run.Call("f", Val.NewInt(1));
        Assert.True(run.VM.RunsTranslated(run.Func("f")));
        var r = run.Call("f", Val.NewFlt(1.5)).Single();
        Assert.Equal(2.5, r.num);
        Assert.Same(Types.Float, r.type);
    }

    // Off, every function stays on frames however often it is called, the loop's calls of functions and function
    // values too, with the answers their translations give.
    [Fact]
    public void A_machine_that_does_not_translate_gives_the_same_answers_on_frames()
    {
        const string source = """
            func int sq(int x) { return x * x; }
            func int f(int n) {
                int acc = 0;
                var add = func int(int a, int b) { return a + b; };
                for (var i = 0; i < n; i++) { acc = add(acc, sq(i)) % 1000; }
                return acc;
            }
            """;
        var translated = new ScriptRun(source);
        var frames = new ScriptRun(source);
        frames.VM.translates = false;
        for (var i = 0; i < Calls; i++)
            Assert.Equal(
                translated.Call("f", Val.NewInt(50)).Single().num,
                frames.Call("f", Val.NewInt(50)).Single().num
            );
        Assert.True(translated.VM.RunsTranslated(translated.Func("sq")));
        Assert.False(frames.VM.RunsTranslated(frames.Func("sq")));
        Assert.False(frames.VM.RunsTranslated(frames.Func("f")));
    }

    // A screen's script that wakes up now and then reaches its calls' count while the game idles: finding that a
    // function makes a closure (or calls a native) must cost no more than the call itself.
    [Fact]
    public void Refusing_a_function_beyond_numbers_allocates_nothing()
    {
        var run = new ScriptRun(
            """
            func int warm(int n) { [int]int m = {}; m[1] = n; var g = func int(int x) { debugger(); return (x & 255) + n; }; debugger(); return g(m[1]) & 1023; }
            func int f(int n) { [int]int m = {}; m[1] = n; var g = func int(int x) { debugger(); return (x & 255) + n; }; debugger(); return g(m[1]) & 1023; }
            """
        );
        var arg = Val.NewInt(1);
        long Allocated(string name)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Calls; i++)
                run.Call(name, arg);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warmed until two rounds allocate alike, so that the runtime's own settling does not count.
        var steady = Allocated("warm");
        for (var round = 0; round < 20; round++)
        {
            var next = Allocated("warm");
            if (next == steady)
                break;
            steady = next;
        }
        Assert.Equal(steady, Allocated("f"));
        Assert.False(run.VM.RunsTranslated(run.Func("f")));
    }

    // A module is loaded when a screen or a rule first needs it, and its first call may come long after, while the
    // game idles: the tables its calls use are made with the module, and that first call costs what any call costs.
    [Fact]
    public void The_first_call_into_a_loaded_module_costs_what_a_later_call_costs()
    {
        var run = new ScriptRun(
            "func int warm(int n) { return n + 1; }",
            new ScriptSource(
                "later",
                "later.trelk",
                "int g = 4;\nfunc int f(int n) { int s = 0; for (int i = 0; i < n; i++) { s += i * g; } return s; }"
            )
        );
        var arg = Val.NewInt(3);
        long Allocated(string name, string module)
        {
            var func = run.Func(name, module);
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.VM.Execute(func, new StackList<Val>([arg]));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (var i = 0; i < 3; i++)
            Allocated("warm", "main");
        var first = Allocated("f", "later");
        Assert.Equal(Allocated("f", "later"), first);
    }

    [Fact]
    public void Deep_recursion_goes_back_to_frames_with_their_limit()
    {
        var run = new ScriptRun(
            """
            func int depth(int n) { if (n == 0) { return 0; } return depth(n - 1) + 1; }
            func int down(int n) { return down(n + 1); }
            """
        );
        for (var i = 0; i < Calls; i++)
            Assert.Equal(3, run.Num("depth", 3));
        Assert.True(run.VM.RunsTranslated(run.Func("depth")));
        Assert.Equal(5000, run.Num("depth", 5000));
        Assert.Equal(3, run.Num("depth", 3));
        for (var i = 0; i < 2; i++)
        {
            var error = Assert.Throws<VM.Error>(() => run.Call("down", 0));
            Assert.Contains("Stack overflow", error.ToString());
        }
    }

    // A recursion that writes goes exactly as deep as the frames do, whether its translation was entered by a call
    // or taken on from the loop of a call under way: the deepest call that takes the machine's last frame gives the
    // frames' answer, and one more fails with their error and trace.
    [Theory]
    [InlineData("plain", 2)]
    [InlineData("plain", 1)]
    [InlineData("looped", 2)]
    [InlineData("looped", 1)]
    public void A_writing_recursion_fails_at_the_depth_the_frames_fail(string entry, int below_limit)
    {
        const string source = """
            int g = 0;
            func int rec(int k) {
                g++;
                if (k == 0) { return 0; }
                return rec(k - 1) + 1;
            }
            func int plain(int n) { return rec(n); }
            func int looped(int n) { int s = 0; for (var i = 0; i < 3000; i++) { s = (s + i) % 7; } return s + rec(n); }
            """;
        // The entry's frame and one for each of rec's n + 1 calls.
        int n = ExecState.MaxFrames - below_limit;
        string? expected = null;
        string? translated = null;
        bool ran = false;
        // Translated calls take the thread's stack, which must outlast the machine's frames here.
        var thread = new Thread(
            () =>
            {
                var frames = new ScriptRun(source);
                frames.VM.translates = false;
                expected = TranslatedAgainstFrames.Outcome(frames, entry, n);
                var run = new ScriptRun(source);
                for (var i = 0; i < Calls; i++)
                    TranslatedAgainstFrames.Outcome(run, entry, 2);
                translated = TranslatedAgainstFrames.Outcome(run, entry, n);
                ran = run.VM.RunsTranslated(run.Func(entry));
            },
            1 << 29
        );
        thread.Start();
        thread.Join();
        Assert.True(ran);
        Assert.StartsWith(below_limit == 1 ? "InvalidOperationException: Stack overflow" : "int ", expected);
        Assert.Equal(expected, translated);
    }

    // A search or a recursion some hundreds of calls deep that only reads goes on translated, as the thread's stack
    // has room for it, instead of going back to frames for good.
    [Fact]
    public void A_reading_recursion_some_hundreds_of_calls_deep_stays_translated()
    {
        var run = new ScriptRun("func int depth(int n) { if (n == 0) { return 0; } return depth(n - 1) + 1; }");
        for (var i = 0; i < Calls; i++)
            Assert.Equal(3, run.Num("depth", 3));
        Assert.Equal(600, run.Num("depth", 600));
        Assert.True(run.VM.RunsTranslated(run.Func("depth")));
    }

    [Fact]
    public void A_fiber_calling_a_translated_function_in_a_loop_sees_the_same_numbers()
    {
        var run = new ScriptRun(
            """
            func int sq(int x) { return x * x; }
            coro func void f() {
                for (int t = 0; t < 3; t++) {
                    int s = 0;
                    for (int i = 0; i < 20; i++) { s += sq(i); }
                    log(string(s));
                    yield;
                }
            }
            """
        );
        run.Start("f");
        Assert.Equal("2470", run.TickAt(0));
        Assert.Equal("2470", run.TickAt(1));
        Assert.Equal("2470", run.TickAt(2));
        Assert.True(run.VM.RunsTranslated(run.Func("sq")));
    }

    // Loops of each shape the machine jumps back by: a counted loop, a while whose if branch ends at the jump back, a
    // loop over a list's items with a loop inside, and a loop around a list's write and a call of a native.
    public static TheoryData<string, int> LongLoops =>
        new()
        {
            {
                "func int f(int n) { int acc = 0; for (var i = 0; i < n; i++) { acc = (acc + i * 7) % 1000003; } return acc; }",
                20_000
            },
            {
                "func int f(int n) { int s = 0; while (n > 0) { if (n % 3 == 0) { s += 2; } else { s -= 1; } n--; } return s; }",
                20_000
            },
            {
                "func int f(int n) { []int xs = []; for (var i = 0; i < n; i++) { xs.Add(i % 17); } int s = 0; foreach (var x in xs) { for (var k = 0; k < 3; k++) { s += x * k; } } return s; }",
                5000
            },
            {
                "func int f(int n) { []int xs = [0, 0, 0]; for (var i = 0; i < n; i++) { xs[i % 3] = xs[(i + 1) % 3] + 1; } return xs[0] + xs.Count; }",
                20_000
            },
        };

    [Theory]
    [MemberData(nameof(LongLoops))]
    public void A_function_whose_loops_run_long_in_one_call_runs_translated_within_it(string source, int passes)
    {
        var frames = new ScriptRun(source);
        frames.VM.translates = false;
        var expected = frames.Num("f", Val.NewInt(passes));
        var run = new ScriptRun(source);
        // The call goes on from its loop in the translation made then, which the next call runs from its start.
        Assert.Equal(expected, run.Num("f", Val.NewInt(passes)));
        Assert.True(run.VM.RunsTranslated(run.Func("f")));
        Assert.Equal(expected, run.Num("f", Val.NewInt(passes)));
    }

    [Fact]
    public void A_function_whose_loops_pass_a_few_times_waits_for_its_count_of_calls()
    {
        // A few passes in each call, and a long loop spread over many calls of a caller, earn nothing: a game's start
        // calls many such functions a few times each, and translating them would cost it.
        var run = new ScriptRun(
            """
            func int few(int n) { int s = 0; for (var i = 0; i < 3; i++) { s += n + i; } return s; }
            func int many(int n) { int s = 0; for (var i = 0; i < n; i++) { s += i; } return s; }
            """
        );
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation - 2; i++)
        {
            run.Num("few", Val.NewInt(i));
            run.Num("many", Val.NewInt(400));
        }
        Assert.False(run.VM.RunsTranslated(run.Func("few")));
        Assert.False(run.VM.RunsTranslated(run.Func("many")));
    }
}
