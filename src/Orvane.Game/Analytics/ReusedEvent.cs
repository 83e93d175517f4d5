using System.Linq.Expressions;
using System.Reflection;

namespace Orvane.Game.Analytics;

/// <summary>
/// One event of a type made once and blanked again before each firing, for an event fired on a timer. Blanking
/// copies every field of a new event over it and puts back its own resource lists, emptied, so that what the
/// providers and the sender then fill in is all it holds, exactly as in a new one. Only types whose fields are
/// values, texts, values holding only texts, and the two resource lists can be reused.
/// </summary>
internal sealed class ReusedEvent<T>
    where T : AnalyticsEvent, new()
{
    private static readonly T Blank = new();
    private static readonly FieldInfo[]? Fields = CopiedFields();
    private static Action<T, T>? _copyBlank;

    private readonly T _event = new();
    private readonly List<AnalyticsResource> _spent;
    private readonly List<AnalyticsResource> _received;

    public ReusedEvent()
    {
        _spent = _event.res_spent;
        _received = _event.res_received;
    }

    public static bool Supported => Fields is not null;

    /// <summary>
    /// Compiles the copier on the calling thread, if it is not compiled yet: a host runs it on a worker before the
    /// first event is blanked, so that neither the start nor the first firing compiles it on the world's thread.
    /// </summary>
    public static void Prepare()
    {
        if (Fields is not null)
            _ = Copier;
    }

    private static Action<T, T> Copier
    {
        get
        {
            if (Volatile.Read(ref _copyBlank) is { } built)
                return built;
            Interlocked.CompareExchange(ref _copyBlank, Build(Fields!), null);
            return _copyBlank!;
        }
    }

    /// <summary>The event, equal again to a new one.</summary>
    public T Blanked()
    {
        Copier(Blank, _event);
        _spent.Clear();
        _received.Clear();
        _event.res_spent = _spent;
        _event.res_received = _received;
        return _event;
    }

    // Every field a blanking copies, base classes' too; none when a field could share something mutable.
    private static FieldInfo[]? CopiedFields()
    {
        var fields = new List<FieldInfo>();
        for (var type = typeof(T); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (
                var field in type.GetFields(
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly
                )
            )
            {
                if (field.DeclaringType == typeof(AnalyticsEvent) && field.FieldType == typeof(List<AnalyticsResource>))
                    continue;
                if (!Immutable(field.FieldType, 0) || field.IsInitOnly)
                    return null;
                fields.Add(field);
            }
        }
        return [.. fields];
    }

    private static Action<T, T> Build(FieldInfo[] fields)
    {
        var from = Expression.Parameter(typeof(T), "from");
        var to = Expression.Parameter(typeof(T), "to");
        var copies = new List<Expression>();
        foreach (var field in fields)
            copies.Add(Expression.Assign(Expression.Field(to, field), Expression.Field(from, field)));
        copies.Add(Expression.Empty());
        return Expression.Lambda<Action<T, T>>(Expression.Block(copies), from, to).Compile();
    }

    // A text, or a value whose fields are such values themselves: copying it shares nothing anyone could change.
    private static bool Immutable(Type type, int depth)
    {
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum)
            return true;
        if (!type.IsValueType || depth > 4)
            return false;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!Immutable(field.FieldType, depth + 1))
                return false;
        return true;
    }
}
