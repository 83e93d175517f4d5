using Orvane.Schema;

namespace Orvane.M2.Tests;

/// <summary>Stands in for the script machine: each function name runs a C# body with the script's arguments.</summary>
public sealed class TestScriptHost : IM2ScriptHost
{
    private readonly Dictionary<string, Action<IReadOnlyList<object?>>> _functions = [];

    public List<string> Runs { get; } = [];

    public void Define(string fn, Action<IReadOnlyList<object?>> body) => _functions[fn] = body;

    public void Execute(IConfTRELK script, IReadOnlyList<object?> args)
    {
        Runs.Add(script.Fn + "(" + string.Join(", ", args.Skip(1)) + ")");
        if (!_functions.TryGetValue(script.Fn, out var body))
            throw new InvalidOperationException("Unknown script function " + script.Fn);
        body(args);
    }
}
