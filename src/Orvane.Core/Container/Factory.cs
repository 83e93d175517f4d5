using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Orvane.Core;

/// <summary>The service container of the game layer; see <see cref="IFactory"/>.</summary>
public class Factory : IFactory, IFactoryDiagnostics
{
    private static readonly string[] _diagStackTraceMarkers =
    [
        typeof(Factory).FullName!,
        typeof(FactoryExtension).FullName!,
        "System.Environment",
    ];

    private readonly OrderedDictionary<Type, object?> _type2Object = new();
    private readonly Dictionary<Type, ICreator> _type2Creator = new();
    private readonly Dictionary<Type, IInjector> _type2Injector = new();
    private readonly List<Type> _diagMakeStack = [];

    // The bindings by mode, in the order each mode was first used. A list of two, searched by hand: a map keyed by
    // the enum made the runtime build and compile an equality comparer for it at every launch.
    private readonly List<(DiagBindingMode Mode, OrderedDictionary<Type, List<DiagInfo>> ByType)> _diagStats = [];

    public virtual void Bind(Type key, object? value)
    {
        _type2Object[key] = value;
        DiagRecordBinding(key, DiagBindingMode.Instance, value);
    }

    public virtual void BindCreator(Type key, ICreator creator)
    {
        _type2Creator[key] = creator;
        DiagRecordBinding(key, DiagBindingMode.Creator, creator);
    }

    public virtual object? Make(Type type, params object[] args)
    {
        DiagMakeBegin(type);
        try
        {
            return new ReflectionCreator(type, newWarning: true).MakeWithArgs(this, args);
        }
        catch
        {
            DiagMakeHandleException();
            throw;
        }
        finally
        {
            DiagMakeEnd();
        }
    }

    public virtual object? Find(Type type) => Find(type, out _);

    public virtual object? Find(Type type, out bool found)
    {
        found = _type2Object.TryGetValue(type, out var value);
        return value;
    }

    // Stored only after the creator returns, so dependencies it fetched enter the map first.
    public virtual object? Get(Type type)
    {
        var existing = Find(type, out var found);
        if (found)
            return existing;
        var made = GetNew(type);
        _type2Object[type] = made;
        return made;
    }

    public virtual bool HasCreator(Type type) => _type2Creator.ContainsKey(type);

    public virtual void Inject(object target, IReadOnlyList<object> args)
    {
        var type = target.GetType();
        if (!_type2Injector.TryGetValue(type, out var injector))
        {
            injector = new ReflectionInjector(type);
            BindInjector(type, injector);
        }
        injector.Inject(target, this, args);
    }

    public virtual void Shutdown()
    {
        foreach (var disposable in FindAll<IDisposable>())
            disposable.Dispose();
    }

    public virtual object? GetNew(Type type)
    {
        if (!_type2Creator.TryGetValue(type, out var creator))
            this.FatalError($"Type {type} nor found neither has ICreator");
        var made = creator.Make(this);
        if (made is null)
            this.FatalError($"Creator {creator} don't support {type}!");
        return made;
    }

    public virtual List<T> FindAll<T>()
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var result = new List<T>();
        foreach (var value in _type2Object.Values)
        {
            if (value is T typed && seen.Add(value))
                result.Add(typed);
        }
        return result;
    }

    public virtual void BindInjector(Type key, IInjector injector) => _type2Injector[key] = injector;

    public virtual bool HasInjector(Type type) => _type2Injector.ContainsKey(type);

    public virtual string DiagTraceBindings(bool showFullStackTraces)
    {
        var sb = new StringBuilder();
        foreach (var (mode, byType) in _diagStats)
        {
            foreach (var (type, records) in byType)
            {
                var lines = records.Select(r =>
                    $"{r.Value?.ToString() ?? "null"} at {(showFullStackTraces ? r.StackTraceFull : r.StackTraceMostRelevantLine)}"
                );
                var joined = string.Join(showFullStackTraces ? "\nTHEN REPLACED FROM\n" : " -> ", lines);
                sb.Append($"{type} {mode}:\n{joined}\n\n");
            }
        }
        if (!showFullStackTraces)
            sb.Append(
                $"\n\nShowing most relevant lines. Use {nameof(DiagTraceBindings)}({nameof(showFullStackTraces)}: true) for more info.\n"
            );
        return sb.ToString();
    }

    /// <summary>
    /// Whether each binding keeps the stack it was made from, for the bindings' report to say where it was made. A
    /// player's game goes without: walking the stacks of a launch's two hundred and more bindings took some 6 ms of
    /// its launching thread, for a report whose "at" lines only a developer reads.
    /// </summary>
    public static bool RecordsBindingStacks { get; set; } = true;

    private void DiagRecordBinding(Type type, DiagBindingMode mode, object? value)
    {
        // Frames by method only: reading each frame's file and line from the symbol files made every binding, and so
        // the game's start, markedly slower.
        var stack = RecordsBindingStacks ? BindingStack.OfCaller() : null;
        var byType = BindingsOf(mode);
        if (!byType.TryGetValue(type, out var records))
            byType.Add(type, records = []);
        records.Add(new DiagInfo(type, value, mode, stack, IsContainerFrame));
    }

    private OrderedDictionary<Type, List<DiagInfo>> BindingsOf(DiagBindingMode mode)
    {
        foreach (var (known, byType) in _diagStats)
            if (known == mode)
                return byType;
        var added = new OrderedDictionary<Type, List<DiagInfo>>();
        _diagStats.Add((mode, added));
        return added;
    }

    private static bool IsContainerFrame(string line) => _diagStackTraceMarkers.Any(line.Contains);

    private void DiagMakeBegin(Type type) => _diagMakeStack.Add(type);

    private void DiagMakeEnd()
    {
        if (_diagMakeStack.Count > 0)
            _diagMakeStack.RemoveAt(_diagMakeStack.Count - 1);
    }

    // Reported once, by the innermost failing Make, which then empties the stack for the outer ones.
    private void DiagMakeHandleException()
    {
        if (_diagMakeStack.Count >= 2)
        {
            var chain = string.Join(" -> ", _diagMakeStack);
            Log.Error(
                $"Did you forget to inject a {_diagMakeStack[1].Name} instance into {this}?\nError trying to Make: {chain}!"
            );
        }
        _diagMakeStack.Clear();
    }
}
