using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Runs an item behaviour script at once on the board's script machine, the board first among its arguments.</summary>
public interface IM2ScriptHost
{
    /// <summary>Runs the function the record names with the arguments in order; a script's failure reaches the caller.</summary>
    void Execute(IConfTRELK script, IReadOnlyList<object?> args);

    /// <summary>Runs a function that answers yes or no; one that returns nothing is an error.</summary>
    bool ExecuteBool(IConfTRELK script, IReadOnlyList<object?> args);
}
