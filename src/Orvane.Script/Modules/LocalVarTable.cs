/*
 * Keeps a nested dictionary from function address to slot to name.
 */
namespace Orvane.Script;

/// <summary>The names of local slots per function, for the debugger.</summary>
public sealed class LocalVarTable
{
    public readonly Dictionary<int, Dictionary<int, string>> _data = [];

    /// <summary>
    /// Creates the inner dictionary on a function's first slot; adding the same slot again replaces
    /// its name.
    /// </summary>
    public void Add(int func_ip, int slot, string name)
    {
        if (!_data.TryGetValue(func_ip, out var slots))
            _data[func_ip] = slots = [];
        slots[slot] = name;
    }

    /// <summary>
    /// Gives null when either the function or the slot is unknown.
    /// </summary>
    public string? TryGet(int func_ip, int slot) =>
        _data.TryGetValue(func_ip, out var slots) && slots.TryGetValue(slot, out var n) ? n : null;
}
