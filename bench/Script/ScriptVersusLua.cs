namespace Tirra.Bench.Script;

/// <summary>Runs each script workload on our machine and on Lua 5.4 in one process and prints the ratio of their times.</summary>
static class ScriptVersusLua
{
    /// <summary>All five workloads, or only those whose names contain one of <paramref name="only"/>.</summary>
    public static int Run(IReadOnlyList<string> only)
    {
        var ours = new ScriptBenchmarks();
        ours.Setup();
        using var lua = new LuaBaseline();
        var rows = new (string Name, int Repeat, Action Ours, Action Lua)[]
        {
            ("recursive fib(20)", 20, () => ours.RecursiveFib20(), () => lua.Call("fib", 20)),
            ("arithmetic loop, 100k", 20, () => ours.ArithmeticLoop100k(), () => lua.Call("sum", 100_000)),
            ("array fill and sum, 1k", 500, () => ours.Arrays1k(), () => lua.Call("arrays", 1000)),
            ("native calls, 10k", 50, () => ours.NativeCalls10k(), () => lua.Call("natives", 10_000)),
            ("tick of 1,000 waiting fibers", 2000, () => ours.Tick1000WaitingFibers(), () => lua.Call("tick", 0)),
        };
        Console.WriteLine($"{"workload", -30} {"ours ms", 10} {"Lua ms", 10} {"ratio", 7}");
        var worst = 0.0;
        foreach (var (name, repeat, runOurs, runLua) in rows)
        {
            if (only.Count > 0 && !only.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase)))
                continue;
            var (a, b, ratio) = RatioRun.Compare(runOurs, runLua, repeat);
            worst = Math.Max(worst, ratio);
            Console.WriteLine($"{name, -30} {a, 10:F3} {b, 10:F3} {ratio, 7:F2}");
        }
        Console.WriteLine($"worst ratio {worst:F2} (aim: at most 2)");
        return 0;
    }
}
