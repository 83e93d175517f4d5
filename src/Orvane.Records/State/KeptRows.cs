namespace Orvane.Records;

/// <summary>
/// One list of rows that a service writes into every save, kept from the save before: the service fills
/// <see cref="Start"/>'s list, and while that holds the same rows as the list handed out last, the same list is
/// handed out again, so a part of the state that did not change saves without building a list. A list, once handed
/// out, is never written to again here, so an earlier state keeps what it held; as rows are compared by content at
/// every save, a change made to a handed-out list by anyone else only means a new list next time. A state filled again
/// and again (<see cref="ReusedRecord{T}"/>) has lists of its own with room for the rows: they are copied into those,
/// so that a part that changed saves without building a list either.
/// </summary>
public sealed class KeptRows<T>
    where T : struct, IEquatableRecord<T>
{
    private readonly List<T> _scratch = new(SaveRoom.RowsAhead);
    private List<T>? _handedOut;
    private List<T>? _taken;

    /// <summary>The rows taken last, empty before the first; a row may take over a list of the row it repeats.</summary>
    public IReadOnlyList<T> Previous => (IReadOnlyList<T>?)_taken ?? (IReadOnlyList<T>?)_handedOut ?? [];

    /// <summary>The empty list to add this save's rows to; it stays here.</summary>
    public List<T> Start()
    {
        _scratch.Clear();
        return _scratch;
    }

    /// <summary>
    /// The rows added since <see cref="Start"/> in <paramref name="own"/>, the state's own empty list, when it has room
    /// for them; else as <see cref="Take()"/> hands them out.
    /// </summary>
    public List<T> Take(List<T>? own)
    {
        if (
            own is null
            || own.Count != 0
            || own.Capacity < _scratch.Count
            || _scratch.Count == 0
            || ReferenceEquals(own, _handedOut)
        )
            return Take();
        own.AddRange(_scratch);
        _taken = own;
        return own;
    }

    /// <summary>The list with the rows added since <see cref="Start"/>: the one handed out last when they match it.</summary>
    public List<T> Take()
    {
        _taken = null;
        if (_handedOut is null || !RecordEquality.Records(_scratch, _handedOut))
            _handedOut = [.. _scratch];
        return _handedOut;
    }
}

/// <summary>How far ahead the lists a save fills again and again are sized.</summary>
static class SaveRoom
{
    /// <summary>
    /// Rows a kept list has room for beyond those it has met: the few a player's moves add between two saves are
    /// copied into room made earlier, not into a list grown by the save that first meets them.
    /// </summary>
    public const int RowsAhead = 16;
}
