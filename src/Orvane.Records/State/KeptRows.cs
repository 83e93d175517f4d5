namespace Orvane.Records;

/// <summary>
/// One list of rows that a service writes into every save, kept from the save before: the service fills
/// <see cref="Start"/>'s list, and while that holds the same rows as the list handed out last, the same list is
/// handed out again, so a part of the state that did not change saves without building a list. A list, once handed
/// out, is never written to again here, so an earlier state keeps what it held; as rows are compared by content at
/// every save, a change made to a handed-out list by anyone else only means a new list next time.
/// </summary>
public sealed class KeptRows<T>
    where T : struct, IEquatableRecord<T>
{
    private readonly List<T> _scratch = [];
    private List<T>? _handedOut;

    /// <summary>The rows handed out last, empty before the first; a row may take over a list of the row it repeats.</summary>
    public IReadOnlyList<T> Previous => (IReadOnlyList<T>?)_handedOut ?? [];

    /// <summary>The empty list to add this save's rows to; it stays here.</summary>
    public List<T> Start()
    {
        _scratch.Clear();
        return _scratch;
    }

    /// <summary>The list with the rows added since <see cref="Start"/>: the one handed out last when they match it.</summary>
    public List<T> Take()
    {
        if (_handedOut is null || !RecordEquality.Records(_scratch, _handedOut))
            _handedOut = [.. _scratch];
        return _handedOut;
    }
}
