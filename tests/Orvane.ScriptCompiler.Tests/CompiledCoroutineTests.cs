using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Coroutines run translated as fibers' bodies, held tick by tick to the same fibers on frames: yields and waits
/// across loops, locals of every kind kept across a pause, a failure after some ticks with its trace, fibers stopped
/// while they pause, and a child started through a function value.
/// </summary>
public class CompiledCoroutineTests
{
    // A producer and a consumer handing numbers on through a global list, both yielding.
    const string Pipeline = """
        []int queue = null;
        int made = 0;
        int sum = 0;
        int taken = 0;
        func void init() { queue = []; }
        coro func void producer() {
            int seed = 11;
            for (var i = 0; i < 60; i++) {
                seed = (seed * 75 + 74) % 65537;
                queue.Add(seed % 1000);
                made++;
                if (i % 5 == 4) { yield; }
            }
        }
        coro func void consumer() {
            while (taken < 60) {
                while (taken < queue.Count) {
                    int v = queue[taken];
                    taken++;
                    if (v % 3 != 0) { sum = (sum * 7 + v) % 1000003; }
                }
                yield;
            }
        }
        func int probe(int tick) { return sum * 1000 + taken * 10 + made % 10; }
        func int reset(int n) {
            queue = [];
            made = 0;
            sum = 0;
            taken = 0;
            return n;
        }
        """;

    // Workers keeping a list, a map, a text, a float and a number read from a map across waits of their own lengths.
    const string Workers = """
        int next = 0;
        int total = 0;
        int done = 0;
        coro func void worker() {
            int id = next;
            next++;
            []int seen = [];
            [string]int marks = {};
            string name = "w" + string(id);
            float drift = 0.5;
            for (var i = 0; i < 12; i++) {
                int acc = (id * 17 + i * 31) % 10007;
                if (acc % 3 == 0) { seen.Add(acc); }
                marks["k" + string(i % 4)] = acc;
                var got = marks["k" + string((i + 1) % 4)];
                drift = drift * 1.25;
                wait(id % 3 * 10 + marks["k0"] % 2);
                total = (total + got + seen.Count + name.Count) % 1000003;
                if (i % 4 == 3) { yield; }
            }
            total = (total + int(drift) + marks.Count) % 1000003;
            done++;
        }
        func int probe(int tick) { return total * 100 + done; }
        func int reset(int n) {
            next = 0;
            total = 0;
            done = 0;
            return n;
        }
        """;

    // A fiber failing by an index after some ticks, inside a callee, beside one that goes on.
    const string Failing = """
        []int xs = null;
        int steps = 0;
        func void init() { xs = [1, 2, 3, 4]; }
        func int at([]int l, int i) { return l[i]; }
        coro func void reader() {
            int s = 0;
            for (var i = 0; i < 8; i++) {
                s += at(xs, i);
                steps++;
                yield;
            }
            steps += s;
        }
        coro func void counter() {
            for (var i = 0; i < 10; i++) { steps += 10; yield; }
        }
        func int probe(int tick) { return steps; }
        func int reset(int n) { steps = 0; return n; }
        """;

    // A parent on frames (it starts a fiber) whose child runs translated, started through a function value.
    const string Child = """
        int ticks = 0;
        coro func void child() {
            []int mine = [1];
            while (ticks < 30) { ticks++; mine.Add(ticks); yield; }
            ticks += mine.Count * 1000;
        }
        coro func void parent() {
            start(child);
            wait(20);
            ticks += 100;
        }
        func int probe(int tick) { return ticks; }
        func int reset(int n) { ticks = 0; return n; }
        """;

    // Lists taken from a global and from a list of lists kept across pauses while another fiber replaces both.
    const string Held = """
        [][]int grid = null;
        []int g = null;
        int seen = 0;
        func void init() { grid = [[1, 2], [3]]; g = [5]; }
        coro func void holder() {
            []int l = g;
            []int row = grid[0];
            yield;
            seen = seen * 10 + l.Count + row.Count;
            l.Add(1);
            yield;
            seen = seen * 10 + l.Count + row.Count;
        }
        coro func void writer() {
            g = [];
            grid[0] = [];
            yield;
            g = [7, 7];
        }
        func int probe(int tick) { return seen * 100 + g.Count * 10 + grid[0].Count; }
        func int reset(int n) { seen = 0; g = [5]; grid = [[1, 2], [3]]; return n; }
        """;

    // A parent on frames stopping its translated child while the child sleeps in a wait, holding a list.
    const string Stopped = """
        int beats = 0;
        coro func void sleeper() {
            []int held = [];
            while (true) { beats++; held.Add(beats); wait(30); }
        }
        coro func void keeper() {
            var r = start(sleeper);
            wait(100);
            stop(r);
            beats += 1000;
        }
        coro func void ticker() {
            for (var i = 0; i < 20; i++) { beats += 100000; yield; }
        }
        func int probe(int tick) { return beats; }
        func int reset(int n) { beats = 0; return n; }
        """;

    // Children made in a loop over each pass's own number, count, text and list, which the children write and
    // read across their pauses, while the parent reads the counts they leave.
    const string Captured = """
        int total = 0;
        int ended = 0;
        coro func void spawner() {
            []int counts = [];
            for (var i = 0; i < 5; i++) {
                int id = i;
                int count = 0;
                string name = "g" + string(i);
                []int seen = [i];
                start(coro func void() {
                    for (var k = 0; k < id + 3; k++) {
                        count++;
                        seen.Add(k * id);
                        total = (total * 31 + count + seen.Count + name.Count) % 1000003;
                        if (k % 2 == 1) { wait(id * 5); } else { yield; }
                    }
                    name = name + "!";
                    ended++;
                });
                yield;
                counts.Add(count + name.Count);
            }
            wait(300);
            foreach (var c in counts) { total = (total * 7 + c) % 1000003; }
        }
        func int probe(int tick) { return total * 10 + ended; }
        func int reset(int n) { total = 0; ended = 0; return n; }
        """;

    // Fibers passed numbers, a text, a float and a list by whoever starts them, one of the numbers written over as a
    // count, the list filled across their pauses and kept in a global by one of them.
    const string Passed = """
        int total = 0;
        []int kept = null;
        func []int seen_of(int n) { return [n]; }
        coro func void ticker(int id, int steps, string tag, float rate, []int seen) {
            float acc = 0.0;
            while (steps > 0) {
                steps--;
                acc = acc + rate;
                seen.Add(steps);
                total = (total * 7 + id * 100 + steps + tag.Count + int(acc) + seen.Count) % 1000003;
                if (steps % 3 == 2) { wait(id * 4); } else { yield; }
            }
            tag = tag + "done";
            total = (total + tag.Count + seen[0]) % 1000003;
            if (id == 2) { kept = seen; }
        }
        func int probe(int tick) { return total + (kept == null ? 0 : kept.Count * 1000); }
        func int reset(int n) { total = 0; kept = null; return n; }
        """;

    static Val[] TickerArgs(ScriptRun run, int i) =>
        [
            Val.NewInt(i + 1),
            Val.NewInt(4 + i * 2),
            Val.NewStr(new string('t', i + 1)),
            Val.NewFlt(0.75 * i),
            run.Call("seen_of", Val.NewInt(i)).Single(),
        ];

    [Theory]
    [InlineData(int.MaxValue)]
    // Stopped while they wait and yield, their arguments in the state, the list's counts with them.
    [InlineData(6)]
    public void Coroutines_passed_arguments_run_translated_as_on_frames(int stop_after)
    {
        TranslatedAgainstFrames.CheckFibers(Passed, ["ticker", "ticker", "ticker"], stop_after, TickerArgs);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    // Stopped with children pausing, the cells they captured still held by them.
    [InlineData(9)]
    public void Coroutines_written_in_place_over_captured_variables_run_translated_as_on_frames(int stop_after)
    {
        TranslatedAgainstFrames.CheckFibers(Captured, ["spawner"], stop_after);
    }

    // A lesson's shape: a coroutine that makes a closure over its own locals, changes one between calls, and passes
    // the closure to a coroutine that calls it and waits through a coroutine of its own, frame by frame.
    const string Lesson = """
        int total = 0;
        coro func void pace(int n) { for (var i = 0; i < n; i++) { yield; } }
        coro func void each(int n, func int(int) f) {
            for (var i = 0; i < n; i++) {
                total = (total * 31 + f(i)) % 1000003;
                pace(i % 3);
            }
        }
        coro func void lesson() {
            int bonus = 5;
            []int seen = [];
            var add = func int(int x) { seen.Add(x); return x * bonus; };
            each(4, add);
            bonus = 7;
            each(3, add);
            pace(2);
            wait(20);
            total = total + seen.Count * 1000 + add(1);
        }
        func func int(int) scaled(int k) { return func int(int x) { return x * k + 1; }; }
        func int probe(int tick) { return total; }
        func int reset(int n) { total = 0; return n; }
        """;

    // Coroutines three deep, passed numbers, a text and a list, waiting and yielding at each depth; one failing by an
    // index inside the deepest call after a pause, with the calls above it in its trace.
    const string Nested = """
        int total = 0;
        []int trail = null;
        func void init() { trail = []; }
        coro func void leaf(int id, int n) {
            for (var i = 0; i < n; i++) {
                trail.Add(id * 10 + i);
                if (i % 2 == 0) { yield; } else { wait(id * 3); }
            }
        }
        coro func void mid(int id, string tag, []int seen) {
            seen.Add(id);
            leaf(id, 2);
            total = (total * 7 + tag.Count + seen.Count) % 1000003;
            leaf(id + 1, 3);
        }
        coro func void top(int id) {
            []int seen = [id];
            string tag = "t" + string(id);
            mid(id, tag, seen);
            seen.Add(7);
            mid(id + 2, tag + "x", seen);
            total = (total * 31 + seen.Count) % 1000003;
        }
        coro func void bad([]int xs, int k) { yield; total = total + xs[k + 5]; }
        coro func void failing(int id) {
            []int xs = [1, 2];
            leaf(id, 1);
            bad(xs, id);
            total = total + 1;
        }
        func int probe(int tick) { return total * 1000 + trail.Count; }
        func int reset(int n) { total = 0; trail = []; return n; }
        """;

    // Globals read and written only by a called coroutine, two calls deep, and by nothing else the fiber's start or
    // its ticks call: the fiber's start must look up their cells for the calls below it, or the first read fails.
    const string Keepers = """
        int steps = 0;
        float pace = 0.5;
        []int trail = null;
        func void init() { trail = []; }
        coro func void tally(int id) {
            steps = id * 3;
            pace = float(id) * 1.5;
            yield;
            trail.Add(steps + int(pace));
        }
        coro func void note(int id) { tally(id); yield; tally(id + 1); }
        coro func void round(int id) { yield; note(id); }
        func int probe(int tick) { return trail.Count; }
        func int reset(int n) { var sum = 0; for (var i = 0; i < trail.Count; i++) { sum = sum * 7 + trail[i]; } trail = []; return sum; }
        """;

    static Val[] Ids(ScriptRun run, int i) => [Val.NewInt(i + 1)];

    // A count and a closure made by a function, passed by whoever starts the fiber.
    static Val[] Scaled(ScriptRun run, int i) => [Val.NewInt(i + 3), run.Call("scaled", Val.NewInt(i + 2)).Single()];

    public static TheoryData<string, string[], int, string> CallingCases =>
        new()
        {
            { Lesson, ["lesson", "lesson"], int.MaxValue, "" },
            // Stopped while the coroutines they called wait and yield, the closure's cells held across it all.
            { Lesson, ["lesson", "lesson"], 5, "" },
            { Lesson, ["each", "each"], int.MaxValue, "scaled" },
            { Lesson, ["each", "each"], 3, "scaled" },
            { Nested, ["top", "top", "top"], int.MaxValue, "ids" },
            { Nested, ["top", "top"], 7, "ids" },
            { Nested, ["failing", "top"], int.MaxValue, "ids" },
            { Keepers, ["round", "round"], int.MaxValue, "ids" },
        };

    [Theory]
    [MemberData(nameof(CallingCases))]
    public void Coroutines_calling_coroutines_run_translated_as_on_frames(
        string source,
        string[] bodies,
        int stop_after,
        string args
    )
    {
        Func<ScriptRun, int, Val[]>? passed = args switch
        {
            "ids" => Ids,
            "scaled" => Scaled,
            _ => null,
        };
        TranslatedAgainstFrames.CheckFibers(source, bodies, stop_after, passed, every: true);
    }

    // Hundreds of fibers at once, made in several batches and taken again from the pool round after round, each
    // with a body of its own holding what it was passed and what it calls across its pauses; stopped mid-way too.
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(7)]
    public void Hundreds_of_fibers_run_translated_as_on_frames(int stop_after)
    {
        TranslatedAgainstFrames.CheckFibers(Nested, [.. Enumerable.Repeat("top", 300)], stop_after, Ids, every: true);
    }

    // A fiber passed other types than its body was translated for goes on frames, and gives what frames give.
    [Fact]
    public void A_coroutine_passed_other_types_goes_on_frames()
    {
        static void ToEnd(ScriptRun run)
        {
            for (var tick = 0; tick < 1000 && run.VM.Tick(); tick++)
                run.Clock += 7;
        }
        var run = new ScriptRun(Passed);
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation + 1; i++)
        {
            run.Start("ticker", TickerArgs(run, 1));
            ToEnd(run);
        }
        Assert.IsType<CompiledCoroutine>(run.Start("ticker", TickerArgs(run, 1)).exec.coroutine);
        ToEnd(run);
        run.Num("reset", Val.NewInt(0));
        var floats = run.Start(
            "ticker",
            Val.NewFlt(2),
            Val.NewInt(5),
            Val.NewStr("ab"),
            Val.NewFlt(0.5),
            run.Call("seen_of", Val.NewInt(3)).Single()
        );
        Assert.IsNotType<CompiledCoroutine>(floats.exec.coroutine);
        ToEnd(run);
        var frames = new ScriptRun(Passed);
        frames.VM.translates = false;
        frames.Start(
            "ticker",
            Val.NewFlt(2),
            Val.NewInt(5),
            Val.NewStr("ab"),
            Val.NewFlt(0.5),
            frames.Call("seen_of", Val.NewInt(3)).Single()
        );
        ToEnd(frames);
        Assert.Equal(frames.Num("probe", Val.NewInt(0)), run.Num("probe", Val.NewInt(0)));
    }

    public static TheoryData<string, string[], int> Cases =>
        new()
        {
            { Pipeline, ["producer", "consumer"], int.MaxValue },
            { Workers, ["worker", "worker", "worker", "worker"], int.MaxValue },
            // Stopped while they wait and yield, their lists and maps held in the state.
            { Workers, ["worker", "worker", "worker"], 5 },
            { Failing, ["reader", "counter"], int.MaxValue },
            { Child, ["child", "child"], int.MaxValue },
            { Child, ["child", "child"], 4 },
            { Held, ["holder", "writer", "holder"], int.MaxValue },
            { Stopped, ["keeper", "ticker"], int.MaxValue },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Coroutines_run_translated_as_they_ran_on_frames(string source, string[] bodies, int stop_after)
    {
        TranslatedAgainstFrames.CheckFibers(source, bodies, stop_after);
    }

    // A native that gives back a wait without being declared a coroutine may not suspend the fiber: a call of it
    // fails alike translated and on frames, in a function and in a fiber's body.
    [Fact]
    public void A_native_not_declared_a_coroutine_that_would_pause_fails_alike_translated_and_on_frames()
    {
        static void Bind(Types types) =>
            types.ns.Define(
                new FuncSymbolNative(null, "hold", Types.Void, (e, _) => CoroutinePool.New<CoroutineYield>(e.vm))
            );
        const string source = """
            int n = 0;
            func int f(int k) {
                int s = 0;
                for (var i = 0; i < k; i++) { s += i; }
                if (k == 3) { hold(); }
                return s;
            }
            coro func void body() { for (var i = 0; i < 3; i++) { n++; if (i == 1) { hold(); } yield; } }
            func int probe(int tick) { return n; }
            func int reset(int k) { n = 0; return k; }
            func int through(func() h, int k) {
                int s = 0;
                for (var i = 0; i < k; i++) { s += i; }
                if (k == 3) { h(); }
                return s;
            }
            func int by_value(int k) { return through(hold, k); }
            """;
        TranslatedAgainstFrames.Check(Bind, source, "f", "f", 3);
        TranslatedAgainstFrames.Check(Bind, source, "through", "by_value", 3);
        TranslatedAgainstFrames.CheckFibers(source, ["body"], bindings: Bind);
        var run = new ScriptRun([new ScriptSource("main", "main.trelk", source)], Bind);
        run.VM.translates = false;
        var error = Assert.Throws<VM.Error>(() => run.Call("f", Val.NewInt(3)));
        Assert.Equal("Native 'hold' paused outside a coroutine", error.InnerException?.Message);
        Assert.Equal(1, run.Num("f", Val.NewInt(2)));
    }

    // The wait such a native gave back is never ticked, and goes back to its pool on every path that refuses it.
    [Theory]
    [InlineData(true, "f", "f")]
    [InlineData(false, "f", "f")]
    [InlineData(true, "by_value", "through")]
    [InlineData(false, "by_value", "through")]
    public void The_wait_of_a_native_that_may_not_pause_goes_back_to_its_pool(
        bool translates,
        string entry,
        string callee
    )
    {
        var run = new ScriptRun(
            [
                new ScriptSource(
                    "main",
                    "main.trelk",
                    """
                    func int f(int k) {
                        int s = 0;
                        for (var i = 0; i < k; i++) { s += i; }
                        if (k == 3) { hold(); }
                        return s;
                    }
                    func int through(func() h, int k) {
                        int s = 0;
                        for (var i = 0; i < k; i++) { s += i; }
                        if (k == 3) { h(); }
                        return s;
                    }
                    func int by_value(int k) { return through(hold, k); }
                    """
                ),
            ],
            types =>
                types.ns.Define(
                    new FuncSymbolNative(null, "hold", Types.Void, (e, _) => CoroutinePool.New<CoroutineYield>(e.vm))
                )
        );
        run.VM.translates = translates;
        var pool = run.VM.coro_pool;
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation + 8; i++)
        {
            var error = Assert.Throws<VM.Error>(() => run.Call(entry, Val.NewInt(3)));
            Assert.Equal("Native 'hold' paused outside a coroutine", error.InnerException?.Message);
            Assert.Equal(pool.news, pool.dels);
        }
        Assert.Equal(translates, run.VM.RunsTranslated(run.Func(callee)));
    }

    // A fiber's body, and a body it calls, take the fiber's frames as deep as the frames do: the call that takes the
    // machine's last frame gives the frames' answer, and one more fails with their error and trace.
    [Theory]
    [InlineData("body", 2)]
    [InlineData("body", 1)]
    [InlineData("outer", 2)]
    [InlineData("outer", 1)]
    public void A_fiber_recursing_deep_fails_at_the_depth_the_frames_fail(string body, int below_limit)
    {
        const string source = """
            int g = 0;
            int got = 0;
            func int rec(int k) {
                g++;
                if (k == 0) { return 0; }
                return rec(k - 1) + 1;
            }
            coro func void body(int n) { got = rec(n); yield; }
            coro func void outer(int n) { body(n - 1); }
            func int probe(int k) { return got; }
            """;
        static string Run(ScriptRun run, string body, int n, out bool translated)
        {
            var fiber = run.Start(body, Val.NewInt(n));
            translated = fiber.exec.coroutine is CompiledCoroutine;
            string seen;
            try
            {
                run.VM.Tick();
                seen = "got " + run.Num("probe", Val.NewInt(0));
            }
            catch (VM.Error e)
            {
                seen = e.InnerException?.Message + e.Message;
            }
            while (run.VM.Tick()) { }
            return seen;
        }
        // The fiber's frame, one for each called body and one for each of rec's calls.
        int n = ExecState.MaxFrames - below_limit;
        string? expected = null;
        string? seen = null;
        bool translated = false;
        // Translated calls take the thread's stack, which must outlast the machine's frames here.
        var thread = new Thread(
            () =>
            {
                var frames = new ScriptRun(source);
                frames.VM.translates = false;
                expected = Run(frames, body, n, out _);
                var run = new ScriptRun(source);
                for (var i = 0; i < NumericFunction.CallsBeforeTranslation + 4; i++)
                    Run(run, body, 2, out _);
                seen = Run(run, body, n, out translated);
            },
            1 << 29
        );
        thread.Start();
        thread.Join();
        Assert.True(translated);
        Assert.StartsWith(below_limit == 1 ? "Stack overflow" : "got ", expected);
        Assert.Equal(expected, seen);
    }

    // A child started by a fiber on frames, through a function value, runs translated too.
    [Fact]
    public void A_child_started_through_a_function_value_runs_translated()
    {
        var run = new ScriptRun(Child);
        var children = new List<bool>();
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation + 2; i++)
        {
            var parent = run.Start("parent");
            run.VM.Tick();
            children.Add(parent.children.Single().Get()?.exec.coroutine is CompiledCoroutine);
            while (run.VM.Tick())
                run.Clock += 7;
            // Four ticks of the child before the parent's wait ends and it adds its hundred.
            Assert.Equal(5104, (int)run.Num("probe", Val.NewInt(0)));
            run.Num("reset", Val.NewInt(0));
        }
        Assert.False(children[0]);
        Assert.True(children[^1]);
    }

    // A waiting translated fiber sleeps in the machine's queue: a tick before its wait ends does not run it.
    [Fact]
    public void A_translated_fiber_sleeps_through_its_wait()
    {
        var run = new ScriptRun(
            """
            int n = 0;
            coro func void f() { n = 1; wait(100); n = 2; yield; n = 3; }
            func int probe(int k) { return n; }
            """
        );
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation; i++)
            run.Start("f").Stop(false);
        var fb = run.Start("f");
        Assert.IsType<CompiledCoroutine>(fb.exec.coroutine);
        var seen = new List<int>();
        foreach (var at in new[] { 0, 50, 99, 100, 101 })
        {
            run.TickAt(at);
            seen.Add(
                (int)run.Num("probe", Val.NewInt(0)) * 10
                    + (fb.exec.coroutine is CompiledCoroutine { Waiting: not null } ? 1 : 0)
            );
        }
        Assert.Equal([11, 11, 11, 20, 30], seen);
        Assert.True(fb.IsStopped());
    }

    // Fibers that yield every tick, translated or on frames from inside a call of their own, tick without allocating.
    [Fact]
    public void Fibers_that_yield_every_tick_allocate_nothing()
    {
        var run = new ScriptRun(
            """
            int total = 0;
            coro func void spin() { int k = 0; while (true) { k = (k + 3) % 7; total += k; yield; } }
            coro func void step(int x) { int half = x / 2; yield; total += half; }
            coro func void walk() { int x = 0; while (true) { step(x); x = (x + 1) % 9; } }
            """
        );
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation; i++)
            run.Start("spin").Stop(false);
        var spinner = run.Start("spin");
        Assert.IsType<CompiledCoroutine>(spinner.exec.coroutine);
        for (var i = 0; i < 40; i++)
        {
            run.Start("spin");
            run.Start("walk");
        }
        for (var i = 0; i < 20; i++)
            run.VM.Tick();
        // A hundred ticks at a time, up to three times: what a tick makes shows in every window, while a one-off of
        // the runtime's own (a method compiled late on a loaded machine) falls in one alone.
        long made = 0;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                run.VM.Tick();
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made == 0)
                break;
        }
        Assert.Equal(0, made);
        Assert.Equal(81, run.VM.fibers.Count);
    }

    // Bodies the translation does not take stay on frames and give the same answers.
    [Theory]
    [InlineData("int n = 0;\ncoro func void f() { defer { n++; } yield; n += 2; }")]
    // A list stored by the turn before, in a local the loop writes only after its pause.
    [InlineData(
        "int n = 0;\ncoro func void f() { for (var i = 0; i < 4; i++) { yield; []int t = [i, i]; n += t.Count; } }"
    )]
    public void Bodies_not_taken_stay_on_frames(string source)
    {
        var run = new ScriptRun(source);
        for (var i = 0; i < NumericFunction.CallsBeforeTranslation + 2; i++)
        {
            var fb = run.Start("f");
            Assert.IsNotType<CompiledCoroutine>(fb.exec.coroutine);
            while (run.VM.Tick()) { }
        }
    }
}
