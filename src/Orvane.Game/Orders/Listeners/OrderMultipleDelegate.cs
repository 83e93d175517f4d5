namespace Orvane.Game.Orders;

/// <summary>
/// Listeners grouped by their class, classes in the order their first listener came; a fan-out walks a snapshot, so
/// a listener may add or remove listeners while it runs.
/// </summary>
public class OrderMultipleDelegate<TBase> : IDisposable
    where TBase : class
{
    private readonly List<(Type type, List<TBase> list)> _delegates = [];

    public void Add(TBase listener, bool isFirst)
    {
        var list = ListOf(listener.GetType());
        if (isFirst)
            list.Insert(0, listener);
        else
            list.Add(listener);
    }

    public void Remove(TBase listener) => ListOf(listener.GetType()).Remove(listener);

    public virtual void Dispose() => _delegates.Clear();

    protected void ForeachDelegates<TListener>(Action<TListener> callback)
    {
        foreach (var (_, list) in _delegates.ToArray())
        foreach (var listener in list.ToArray())
            if (listener is TListener typed)
                callback(typed);
    }

    private List<TBase> ListOf(Type type)
    {
        foreach (var (t, list) in _delegates)
            if (t == type)
                return list;
        var created = new List<TBase>();
        _delegates.Add((type, created));
        return created;
    }
}
