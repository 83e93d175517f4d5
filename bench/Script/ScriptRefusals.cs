using Orvane.Script;

namespace Tirra.Bench.Script;

/// <summary>
/// Runs our side of each row often enough for every function it calls to be offered to the translation, and lists
/// what was refused: each construct with how many functions it stopped, then each function with its row and reason.
/// </summary>
static class ScriptRefusals
{
    // More runs than the calls a function is counted for before it is offered.
    const int Runs = NumericFunction.CallsBeforeTranslation + 4;

    public static int Run(IReadOnlyList<(string Name, Func<long> Ours)> rows, IReadOnlyList<ScriptPrograms> machines)
    {
        var heard = new List<(string Row, int Ip, string Why)>();
        var row = "";
        NumericFunctions.Refusals = (ip, why) =>
        {
            lock (heard)
                heard.Add((row, ip, why));
        };
        try
        {
            foreach (var (name, ours) in rows)
            {
                row = name;
                for (var i = 0; i < Runs; i++)
                    ours();
            }
        }
        finally
        {
            NumericFunctions.Refusals = null;
        }
        Console.WriteLine($"{rows.Count} rows run, {heard.Count} refusals heard");
        foreach (var group in heard.GroupBy(h => Construct(h.Why)).OrderByDescending(g => g.Count()))
            Console.WriteLine($"{group.Count(), 5}  {group.Key}");
        Console.WriteLine();
        foreach (var (name, ip, why) in heard)
            Console.WriteLine($"{name}: {FunctionAt(machines, ip)}: {why}");
        return 0;
    }

    // A refusal at an instruction reads "Op at 12, stack [..], locals [..]": the instruction and the top of its stack
    // are the construct; any other reason is its own.
    static string Construct(string why)
    {
        var at = why.IndexOf(" at ", StringComparison.Ordinal);
        if (at < 0 || !why.Contains(", stack [", StringComparison.Ordinal))
            return why;
        var stack = why[(why.IndexOf("stack [", StringComparison.Ordinal) + 7)..];
        stack = stack[..stack.IndexOf(']')];
        var top = stack.Split(' ', StringSplitOptions.RemoveEmptyEntries).TakeLast(2);
        return $"{why[..at]} over [{string.Join(' ', top)}]";
    }

    static string FunctionAt(IReadOnlyList<ScriptPrograms> machines, int ip)
    {
        foreach (var m in machines)
            if (m.Vm.FindModule("bench")?.decl.TryMapIp2Func(ip) is { } fs)
                return fs.name;
        return $"function at {ip}";
    }
}
