namespace Orvane.Script;

/// <summary>Numbers symbols within a module in order of first indexing.</summary>
public class ModuleIndexer<T>
    where T : class, IModuleIndexed
{
    public readonly List<T> index = [];
    readonly HashSet<T> seen = new(ReferenceEqualityComparer.Instance);

    public void Index(T sym)
    {
        if (!seen.Add(sym))
            return;
        sym.module_idx = index.Count;
        index.Add(sym);
    }

    public int Count => index.Count;

    public T this[int i] => index[i];
}

/// <summary>Numbers symbols within a scope in order of first indexing.</summary>
public class ScopeIndexer<T>
    where T : class, IScopeIndexed
{
    public readonly List<T> index = [];
    readonly HashSet<T> seen = new(ReferenceEqualityComparer.Instance);

    public void Index(T sym)
    {
        if (!seen.Add(sym))
            return;
        sym.scope_idx = index.Count;
        index.Add(sym);
    }

    public int Count => index.Count;

    public T this[int i] => index[i];
}

/// <summary>A module's table of script functions.</summary>
public sealed class FuncModuleIndexer : ModuleIndexer<FuncSymbolScript> { }

/// <summary>A module's table of native functions.</summary>
public sealed class FuncNativeModuleIndexer : ModuleIndexer<FuncSymbolNative> { }

/// <summary>A module's table of global variables.</summary>
public sealed class VarScopeIndexer : ScopeIndexer<VariableSymbol> { }
