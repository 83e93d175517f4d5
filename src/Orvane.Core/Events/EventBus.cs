/*
 * Keeps one handler list per event struct type and calls its handlers with each fired value. The
 * static methods find the list in one shared dictionary by typeof(T); Subscribe makes it when it
 * is missing, while Fire and Unsubscribe do nothing without one. Removal during a fire only marks
 * an entry, because the walk goes by index; the list is compacted once no fire of that type is
 * running.
 */
namespace Orvane.Core;

/// <summary>Process-wide publish and subscribe keyed by event type; handlers run in subscription order.</summary>
public static class EventBus
{
    public static readonly Dictionary<Type, SubscriptionBase> Subscriptions = new();

    public static void DeclareSignal<T>()
        where T : struct
    {
        if (!Subscriptions.ContainsKey(typeof(T)))
            Subscriptions.Add(typeof(T), new Subscription<T>());
    }

    public static void Subscribe<T>(Action<T> cb)
        where T : struct
    {
        DeclareSignal<T>();
        Subscriptions[typeof(T)].Subscribe(cb);
    }

    public static void Unsubscribe<T>(Action<T> cb)
        where T : struct
    {
        if (Subscriptions.TryGetValue(typeof(T), out var subscription))
            subscription.Unsubscribe(cb);
    }

    public static void Fire<T>(T obj)
        where T : struct
    {
        // The typed overload spares boxing the struct; the cast holds because DeclareSignal stores
        // a Subscription<T> under typeof(T).
        if (Subscriptions.TryGetValue(typeof(T), out var subscription))
            ((Subscription<T>)subscription).Fire(obj);
    }

    public static void Fire<T>()
        where T : struct => Fire(default(T));

    /// <summary>
    /// Drops the lists whole; a fire already running holds its own list and carries on with it.
    /// </summary>
    public static void ClearSubscriptions() => Subscriptions.Clear();

    /// <summary>The untyped face of one event type's handler list.</summary>
    public abstract class SubscriptionBase
    {
        public abstract void Subscribe(Delegate handler);

        public abstract void Unsubscribe(Delegate handler);

        public abstract void Fire(object? value);
    }

    /// <summary>The handlers of event type <typeparamref name="T"/>, in subscription order.</summary>
    public sealed class Subscription<T> : SubscriptionBase
        where T : struct
    {
        private readonly List<Entry> _cb = [];
        /// <summary>
        /// Holds only live handlers: it spots duplicates and finds the entry to mark, while _cb
        /// keeps the order and may still hold removed entries.
        /// </summary>
        private readonly Dictionary<Action<T>, Entry> _lookup = new();
        private int _removed;
        /// <summary>
        /// Depth of nested fires: a handler may fire the same event again, so only the outermost
        /// fire brings this back to zero.
        /// </summary>
        private int _firing;

        public int Count => _lookup.Count;

        public override void Subscribe(Delegate handler) => Subscribe((Action<T>)handler);

        public override void Unsubscribe(Delegate handler) => Unsubscribe((Action<T>)handler);

        public override void Fire(object? value) => Fire(value is null ? default : (T)value);

        public void Subscribe(Action<T> cb)
        {
            ArgumentNullException.ThrowIfNull(cb);
            if (_lookup.ContainsKey(cb))
                return;
            var entry = new Entry(cb);
            _cb.Add(entry);
            _lookup.Add(cb, entry);
        }

        public void Unsubscribe(Action<T> cb)
        {
            if (!_lookup.Remove(cb, out var entry))
                return;
            entry.Removed = true;
            _removed++;
            CompactIfIdle();
        }

        // The successor is found before each call, so a handler added by the last one waits for the next
        // fire; a successor removed during the call is passed over and the walk goes on behind it.
        public void Fire(T value)
        {
            _firing++;
            try
            {
                var current = NextLive(-1);
                while (current >= 0)
                {
                    var next = NextLive(current);
                    _cb[current].Handler(value);
                    current = next < 0 ? -1 : NextLiveFrom(next);
                }
            }
            finally
            {
                // Runs also when a handler throws: the exception ends the walk and reaches the
                // caller, but the depth stays right.
                _firing--;
                CompactIfIdle();
            }
        }

        private int NextLive(int after) => NextLiveFrom(after + 1);

        private int NextLiveFrom(int index)
        {
            for (var i = index; i < _cb.Count; i++)
            {
                if (!_cb[i].Removed)
                    return i;
            }
            return -1;
        }

        private void CompactIfIdle()
        {
            // Compacts only when no walk holds an index and at least half the entries are removed:
            // of 10 entries, 4 removed stay (8 < 10) and the fifth triggers it.
            if (_firing > 0 || _removed * 2 < _cb.Count)
                return;
            _cb.RemoveAll(e => e.Removed);
            _removed = 0;
        }

        private sealed class Entry(Action<T> handler)
        {
            public readonly Action<T> Handler = handler;
            public bool Removed;
        }
    }
}
