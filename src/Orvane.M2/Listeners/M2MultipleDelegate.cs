namespace Orvane.M2;

/// <summary>Listeners grouped by run-time type, delivered by type in first-registration order, then by registration.</summary>
public class M2MultipleDelegate<Z> : IDisposable
    where Z : class
{
    private readonly List<(Type Type, List<Z> List)> _delegates = [];

    public void Add(Z listener)
    {
        var list = ListOf(listener.GetType());
        if (list is null)
        {
            list = [];
            _delegates.Add((listener.GetType(), list));
        }
        list.Add(listener);
    }

    public void Remove(Z listener) => ListOf(listener.GetType())?.Remove(listener);

    public void ForeachDelegates<V>(Action<V>? action)
        where V : class
    {
        if (action is null)
            return;
        // A snapshot, so that a listener may register or leave while an event is delivered.
        foreach (var (type, list) in _delegates.ToArray())
        {
            if (!typeof(V).IsAssignableFrom(type))
                continue;
            foreach (var listener in list.ToArray())
                if (listener is V target)
                    action(target);
        }
    }

    public virtual void Dispose() => _delegates.Clear();

    private List<Z>? ListOf(Type type)
    {
        foreach (var (filed, list) in _delegates)
            if (filed == type)
                return list;
        return null;
    }
}
