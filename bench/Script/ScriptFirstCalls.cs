namespace Tirra.Bench.Script;

/// <summary>
/// Programs timed as they are first met: each round a fresh machine loads the module as the game does and the
/// program is called five times, its first call timed alone and the four after it together, beside a fresh Lua state
/// making the same calls. The warm rows never see this: they run a program for a second before they time it, so
/// every function it calls is past the count that has it translated.
/// </summary>
static class ScriptFirstCalls
{
    /// <summary>What every row's name starts with, for a filter to pick them.</summary>
    public const string Prefix = "first calls: ";

    const int Later = 4;

    // Rounds run and thrown away first, so that the runtime's own code is compiled and tiered up before any is timed.
    const int Discarded = 2;
    const int Rounds = 7;

    static readonly (string Name, string Function, long Argument)[] Programs =
    [
        ("quicksort, 10k", "sort", 10_000),
        ("map/filter/fold closures, 50k", "closures", 50_000),
        ("flood fill, 100x100 grid", "flood_grid", 100),
        ("string keys and joins, 5k", "words", 5000),
        ("objects and inheritance, 10k", "objects", 10_000),
        ("grains toppled over a grid of lists, 3k", "ob_sandpile", 3000),
        ("accounts in maps of maps of floats, 20k", "ob_ledger", 20_000),
        ("closures making closures three deep, 50k", "ob_curry", 50_000),
        ("choices given back as lists of lists, 60", "ob_subsets", 60),
        ("settings text parsed into maps of maps, 600", "ob_ini", 600),
        ("a rewritten curve drawn by global pen state, 20", "ob_lsystem", 20),
        ("bracketed programs over a global cursor, 2k", "ob_sexpr", 2000),
        ("numbers said in words, 5k", "ob_spoken", 5000),
        ("word ladders by a search over text keys, 20", "ob_ladder", 20),
        ("a lift run by an enumeration's states, 50k ticks", "ob_elevator", 50_000),
        ("running float statistics, 50k", "ob_welford", 50_000),
        ("long numbers added as texts of digits, 500", "ob_bigfib", 500),
        ("handlers replacing themselves in their list, 50k", "ob_handlers", 50_000),
        ("named functions kept in a map of operators, 50k", "ob_ops", 50_000),
        ("a closure calling itself through its variable, 3k", "ob_selfrec", 3000),
        ("words in an open table by a hash, 20k", "ob_hashes", 20_000),
        ("tricks taken by enumeration-typed suits, 300 hands", "ob_tricks", 300),
        ("three results of a parse into a map, 10k", "ob_manifest", 10_000),
        ("lights toggled over a grid of bools, 5k", "ob_lights", 5000),
        ("closures handed to a fold with a default, 2k", "ob_folds", 2000),
        ("rooms walked by commands split in two, 20k", "ob_rooms", 20_000),
        ("a float height grid sampled between cells, 50k", "ob_terrain", 50_000),
        ("lists in maps by number, walked by key and value, 20k", "ob_groups", 20_000),
        ("fresh: an eight-tile puzzle solved by a search over texts, 20", "nw_puzzle", 20),
        ("fresh: meetings sorted by a closure given rooms from a heap, 3k", "nw_rooms", 3000),
        ("fresh: polynomials multiplied and evaluated, 60", "nw_poly", 60),
        ("fresh: texts coded with a key and back, 200", "nw_cipher", 200),
        ("fresh: reduced squares of bits by backtracking, 6", "nw_latin", 6),
        ("fresh: a longest rising run by patience, 20k", "nw_lis", 20_000),
        ("fresh: powers under a modulus and divisors, 20k", "nw_modpow", 20_000),
        ("fresh: a snake chasing apples on a wrapped grid, 50k", "nw_snake", 50_000),
        ("fresh: mines counted and cells opened by a stack, 50", "nw_mines", 50),
        ("fresh: codes scored against every code, 30", "nw_mastermind", 30),
        ("fresh: a spanning tree of record edges sorted by a closure, 3k", "nw_kruskal", 3000),
        ("fresh: patterns found by prefix tables, 20k", "nw_kmp", 20_000),
        ("fresh: dice scored by a map of rule closures, 10k", "nw_yahtzee", 10_000),
        ("fresh: texts matched by a recursive pattern matcher, 2k", "nw_regex", 2000),
        ("fresh: agents choosing by float scores of closures, 2k", "nw_utility", 2000),
        ("closures: counters made by a function and stepped in turn, 50k", "cl_counters", 50_000),
        ("closures: an accumulator fed in the closure's own loop, 50k", "cl_accumulate", 50_000),
        ("closures: a memo table filled by a closure's own loop, 20k", "cl_memo", 20_000),
        ("closures: counters and a mixer made in another module, 50k", "cl_imported", 50_000),
    ];

    /// <summary>
    /// Prints the rows whose names hold one of <paramref name="only"/>, or every row when it is empty, and gives the
    /// worst ratio, or 0 when no row was chosen.
    /// </summary>
    public static double Run(IReadOnlyList<string> only, bool translates)
    {
        bool Chosen(string name) =>
            only.Count == 0 || only.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
        var worst = 0.0;
        foreach (var (name, function, argument) in Programs)
        {
            var first = Prefix + name + ", call 1";
            var later = Prefix + name + ", calls 2-5";
            if (!Chosen(first) && !Chosen(later))
                continue;
            var rows = Time(name, function, argument, translates);
            Print(first, rows.First);
            Print(later, rows.Later);
            worst = Math.Max(worst, Math.Max(rows.First.Ratio, rows.Later.Ratio));
        }
        return worst;
    }

    static void Print(string name, (double Ours, double Lua, double Ratio) row) =>
        Console.WriteLine($"{name, -32} {row.Ours, 10:F4} {row.Lua, 10:F4} {row.Ratio, 7:F2} {"<= 1.5", 7}");

    // Milliseconds of the thread's own clock, medians over the rounds, the ratios taken round by round: each round
    // times our side and then Lua's, each from a fresh start.
    static ((double Ours, double Lua, double Ratio) First, (double Ours, double Lua, double Ratio) Later) Time(
        string name,
        string function,
        long argument,
        bool translates
    )
    {
        var ours = new (double First, double Later)[Rounds];
        var lua = new (double First, double Later)[Rounds];
        for (var r = -Discarded; r < Rounds; r++)
        {
            var answers = new long[1 + Later];
            var a = Ours(function, argument, translates, answers);
            var b = Lua(name, function, argument, answers);
            if (r >= 0)
                (ours[r], lua[r]) = (a, b);
        }
        return (
            Medians(ours.Select(o => o.First), lua.Select(l => l.First)),
            Medians(ours.Select(o => o.Later / Later), lua.Select(l => l.Later / Later))
        );
    }

    static (double, double, double) Medians(IEnumerable<double> ours, IEnumerable<double> lua)
    {
        var a = ours.ToArray();
        var b = lua.ToArray();
        var ratios = a.Zip(b, (x, y) => x / y).ToArray();
        return (Median(a), Median(b), Median(ratios));
    }

    static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    // Each call's answer is kept for Lua's to be checked against: a program that keeps state in its globals may
    // answer each call differently, and the two sides must agree call by call.
    static (double First, double Later) Ours(string function, long argument, bool translates, long[] answers)
    {
        var programs = ScriptPrograms.Fresh(translates);
        programs.Func(function);
        GC.Collect();
        var start = ThreadClock.Now();
        answers[0] = programs.Call(function, argument);
        var firstDone = ThreadClock.Now();
        for (var i = 1; i <= Later; i++)
            answers[i] = programs.Call(function, argument);
        var end = ThreadClock.Now();
        return ((firstDone - start).TotalMilliseconds, (end - firstDone).TotalMilliseconds);
    }

    static (double First, double Later) Lua(string name, string function, long argument, long[] answers)
    {
        using var lua = new LuaBaseline();
        var got = new long[answers.Length];
        GC.Collect();
        var start = ThreadClock.Now();
        got[0] = lua.Call(function, argument);
        var firstDone = ThreadClock.Now();
        for (var i = 1; i < got.Length; i++)
            got[i] = lua.Call(function, argument);
        var end = ThreadClock.Now();
        for (var i = 0; i < got.Length; i++)
        {
            if (got[i] != answers[i])
                throw new InvalidOperationException(
                    $"{name}: call {i + 1} gives {answers[i]} on ours, {got[i]} on Lua"
                );
        }
        return ((firstDone - start).TotalMilliseconds, (end - firstDone).TotalMilliseconds);
    }
}
