using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;

namespace Tirra.Bench.Script;

/// <summary>A counter object that scripts call methods on, the same in both languages.</summary>
sealed class BenchCounter
{
    public int Total;
}

/// <summary>
/// The script workloads, written in TRELK and compiled by our compiler into a bundle that our machine loads: the
/// same programs as <see cref="LuaBaseline"/> runs.
/// </summary>
sealed class ScriptPrograms
{
    public const string Source = """
        func int fib(int n) {
            if (n < 2) { return n; }
            return fib(n - 1) + fib(n - 2);
        }

        func int arith(int n) {
            int acc = 0;
            for (var i = 0; i < n; i++) { acc = (acc + i * 7) % 1000003; }
            return acc;
        }

        func int count_up(int n) {
            int k = 0;
            for (var i = 0; i < n; i++) { k++; }
            return k;
        }

        func int lists(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i); }
            int acc = 0;
            for (var i = 0; i < n; i++) { acc += xs[i]; }
            return acc;
        }

        func int maps(int n) {
            [int]int m = {};
            for (var i = 0; i < n; i++) { m[i * 7919] = i * 2; }
            int acc = 0;
            for (var i = 0; i < n; i++) { acc += m[i * 7919]; }
            return acc;
        }

        func int strings(int n) {
            string s = "";
            for (var i = 0; i < n; i++) { s = s + "x" + string(i % 10); }
            return s.Count;
        }

        func int methods(int n) {
            var c = new Counter();
            int last = 0;
            for (var i = 0; i < n; i++) { last = c.Add(i); }
            return last;
        }

        func int natives(int n) {
            int acc = 0;
            for (var i = 0; i < n; i++) { acc += bench_id(i); }
            return acc;
        }

        coro func void spinner() {
            while (true) { yield; }
        }

        coro func void sleeper() {
            wait(2000000000);
        }

        coro func void patrol_step(int x, int goal) {
            int gap = goal - x;
            int half = gap / 2;
            yield;
            if (half > gap) { x = half; }
        }

        coro func void patrol() {
            int x = 0;
            int goal = 12;
            int steps = 0;
            while (true) {
                patrol_step(x, goal);
                steps++;
                if (x < goal) { x++; } else { x = 0; goal = goal % 7 + 9; }
            }
        }
        """;

    readonly Types types;
    public readonly VM Vm;
    readonly Dictionary<string, FuncSymbolScript> funcs = [];

    // The bundle compiled once with the types it was compiled against, for machines made fresh from it.
    static (Types Types, byte[] Bundle)? compiled;

    public ScriptPrograms(bool translates = true)
    {
        types = new Types();
        var bundle = Compile(types);
        Vm = new VM(types, new ModuleLoader(types, bundle)) { clock = () => 0, translates = translates };
    }

    ScriptPrograms(Types types, byte[] bundle, bool translates)
    {
        this.types = types;
        Vm = new VM(types, new ModuleLoader(types, bundle)) { clock = () => 0, translates = translates };
    }

    /// <summary>
    /// A new machine with a loader of its own over the bundle compiled once, its module loaded and nothing of it
    /// run: what the game has when it first meets a module's functions.
    /// </summary>
    public static ScriptPrograms Fresh(bool translates = true)
    {
        if (compiled is not var (types, bundle))
        {
            types = new Types();
            bundle = Compile(types);
            compiled = (types, bundle);
        }
        var programs = new ScriptPrograms(types, bundle, translates);
        programs.Vm.LoadModule("bench", out _);
        return programs;
    }

    static byte[] Compile(Types types)
    {
        var table = new NativeTable(types.ns, "bench");
        table.Func("bench_id", Codecs.Int.Arg("x"), Codecs.Int, x => x);
        table
            .Class<BenchCounter>("Counter", create: () => new BenchCounter())
            .Method("Add", Codecs.Int.Arg("x"), Codecs.Int, (c, x) => c.Total += x)
            .End();
        return ScriptCompiler.Compile(
            RegistryImport.From(types),
            [
                new ScriptSource(
                    "bench",
                    "bench.trelk",
                    $"import \"{ScriptClosureChecks.KitModule}\";\n"
                        + Source
                        + "\n"
                        + ScriptSuite.Trelk
                        + "\n"
                        + ScriptChecks.Trelk
                        + "\n"
                        + ScriptTableChecks.Trelk
                        + "\n"
                        + ScriptShapeChecks.Trelk
                        + "\n"
                        + ScriptEverydayChecks.Trelk
                        + "\n"
                        + ScriptOrdinaryChecks.Trelk
                        + "\n"
                        + ScriptResultChecks.Trelk
                        + "\n"
                        + ScriptScripterChecks.Trelk
                        + "\n"
                        + ScriptHandwrittenChecks.Trelk
                        + "\n"
                        + ScriptWideChecks.Trelk
                        + "\n"
                        + ScriptCallChecks.Trelk
                        + "\n"
                        + ScriptFieldChecks.Trelk
                        + "\n"
                        + ScriptFreshChecks.Trelk
                        + "\n"
                        + ScriptUnseenChecks.Trelk
                        + "\n"
                        + ScriptLateChecks.Trelk
                        + "\n"
                        + ScriptPlainChecks.Trelk
                        + "\n"
                        + ScriptCraftChecks.Trelk
                        + "\n"
                        + ScriptDailyChecks.Trelk
                        + "\n"
                        + ScriptBranchChecks.Trelk
                        + "\n"
                        + ScriptTurnChecks.Trelk
                        + "\n"
                        + ScriptTextChecks.Trelk
                        + "\n"
                        + ScriptGameplayChecks.Trelk
                        + "\n"
                        + ScriptOutsideChecks.Trelk
                        + "\n"
                        + ScriptNewChecks.Trelk
                        + "\n"
                        + ScriptClosureChecks.Trelk
                ),
                new ScriptSource(
                    ScriptClosureChecks.KitModule,
                    ScriptClosureChecks.KitModule + ".trelk",
                    ScriptClosureChecks.Kit
                ),
            ]
        );
    }

    public FuncSymbolScript Func(string name)
    {
        if (!funcs.TryGetValue(name, out var fs))
        {
            var slot = 0;
            funcs[name] = fs = Vm.GetOrMakeFuncTrampolineSlow(ref slot, "bench", name);
        }
        return fs;
    }

    /// <summary>Runs a function of one int argument to its end and gives its int result.</summary>
    public long Call(string name, long argument) =>
        (long)Vm.Execute(Func(name), new StackList<Val>(Val.NewInt(argument))).Pop().num;

    /// <summary>
    /// Starts <paramref name="count"/> fibers of a coroutine function after calling <paramref name="reset"/>, ticks
    /// until every one has ended, and gives what <paramref name="result"/> reads of them.
    /// </summary>
    public long RunFibers(string reset, string name, int count, string result)
    {
        Call(reset, count);
        StartFibers(name, count);
        while (Vm.Tick()) { }
        return Call(result, count);
    }

    /// <summary>
    /// Starts <paramref name="count"/> fibers of a coroutine function after calling <paramref name="reset"/>, the
    /// k-th passed what <paramref name="args"/> gives for k, ticks until every one has ended, and gives what
    /// <paramref name="result"/> reads of them.
    /// </summary>
    public long RunFibers(string reset, string name, int count, Func<int, StackList<Val>> args, string result)
    {
        Call(reset, count);
        var fs = Func(name);
        for (var k = 0; k < count; k++)
        {
            var passed = args(k);
            Vm.Start(
                new VM.FuncAddr { fs = fs, ip = fs._ip_addr },
                new FuncArgsInfo(passed.Count),
                passed,
                VM.FiberOptions.None
            );
        }
        while (Vm.Tick()) { }
        return Call(result, count);
    }

    /// <summary>Starts one fiber of each coroutine function after calling <paramref name="reset"/> and ticks them all to their end.</summary>
    public long RunFibers(string reset, string[] names, string result)
    {
        Call(reset, names.Length);
        foreach (var name in names)
            StartFibers(name, 1);
        while (Vm.Tick()) { }
        return Call(result, names.Length);
    }

    /// <summary>Starts <paramref name="count"/> fibers of a coroutine function.</summary>
    public void StartFibers(string name, int count)
    {
        var fs = Func(name);
        for (var i = 0; i < count; i++)
            Vm.Start(new VM.FuncAddr { fs = fs, ip = fs._ip_addr }, new FuncArgsInfo(0), default, VM.FiberOptions.None);
    }
}
