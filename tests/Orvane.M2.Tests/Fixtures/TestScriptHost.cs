/*
 * Maps script names to C# delegates, one table for actions and one for yes-or-no questions. A call
 * is written to Runs, then looked up by name and run.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>Stands in for the script machine: each function name runs a C# body with the script's arguments.</summary>
public sealed class TestScriptHost : IM2ScriptHost
{
    private readonly Dictionary<string, Action<IReadOnlyList<object?>>> _functions = [];

    public List<string> Runs { get; } = [];

    private readonly Dictionary<string, Func<IReadOnlyList<object?>, bool>> _answers = [];

    /// <summary>
    /// Defining a name again replaces its body, so a test can override an installed rule.
    /// </summary>
    public void Define(string fn, Action<IReadOnlyList<object?>> body) => _functions[fn] = body;

    public void Answer(string fn, Func<IReadOnlyList<object?>, bool> body) => _answers[fn] = body;

    public bool ExecuteBool(IConfTRELK script, IReadOnlyList<object?> args)
    {
        // Logged before the lookup, so an unknown name still leaves a trace when it throws. The
        // first argument, the board in the rules used here, is left out of the text.
        Runs.Add(script.Fn + "(" + string.Join(", ", args.Skip(1)) + ")");
        if (!_answers.TryGetValue(script.Fn, out var body))
            throw new InvalidOperationException("Unknown script function " + script.Fn);
        return body(args);
    }

    public void Execute(IConfTRELK script, IReadOnlyList<object?> args)
    {
        Runs.Add(script.Fn + "(" + string.Join(", ", args.Skip(1)) + ")");
        // An undefined name throws, so a missing rule fails the test and does not pass as a tap
        // without effect.
        if (!_functions.TryGetValue(script.Fn, out var body))
            throw new InvalidOperationException("Unknown script function " + script.Fn);
        body(args);
    }
}
