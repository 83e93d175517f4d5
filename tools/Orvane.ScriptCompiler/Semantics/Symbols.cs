using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>A local variable or parameter of one function, with its frame slot.</summary>
public sealed class LocalVar(string name, CType type, ScriptFunc owner, int slot)
{
    public string Name { get; } = name;
    public CType Type { get; } = type;
    public ScriptFunc Owner { get; } = owner;
    public int Slot { get; set; } = slot;

    /// <summary>A variable that a lambda captures lives in a reference cell shared with the lambda.</summary>
    public bool InCell { get; set; }
}

/// <summary>A module-level variable; its slot counts in its own module's globals.</summary>
public sealed class GlobalVar(string name, CType type, ModuleUnit module, int index, object? initial)
{
    public string Name { get; } = name;
    public CType Type { get; } = type;
    public ModuleUnit Module { get; } = module;

    /// <summary>Position among the module's own globals, in the order the loader visits them.</summary>
    public int Index { get; set; } = index;
    public object? Initial { get; } = initial;
}

/// <summary>A function compiled from script: a named one or a lambda.</summary>
public sealed class ScriptFunc(string name, FuncType signature, ModuleUnit module, FuncDecl decl)
{
    public string Name { get; } = name;
    public FuncType Signature { get; } = signature;
    public ModuleUnit Module { get; } = module;
    public FuncDecl Decl { get; } = decl;
    public List<LocalVar> Locals { get; } = [];

    /// <summary>For a lambda: the function whose body holds it, and the outer variables it captures, in slot order.</summary>
    public ScriptFunc? Outer { get; init; }

    /// <summary>The namespaces around the declaration, from the module's root inwards.</summary>
    public IReadOnlyList<CNamespace> Scope { get; init; } = [];
    public List<(LocalVar Outer, LocalVar Inner)> Captures { get; } = [];
    public bool IsLambda => Outer != null;

    /// <summary>Entry offset in the module's bytecode, set by the emitter.</summary>
    public int Ip { get; set; } = -1;

    /// <summary>Position in the loader's visit of the module's namespace, set when the symbols are laid out.</summary>
    public int FuncIndex { get; set; } = -1;
}

/// <summary>A native function: of the registry's own module, or of a library module such as "std".</summary>
public sealed class NativeFunc(string name, FuncType signature, string? module, int index, int defaultArgs)
{
    public string Name { get; } = name;
    public FuncType Signature { get; } = signature;

    /// <summary>Null for the registry's own module (prelude and bindings), else the library module's name.</summary>
    public string? Module { get; } = module;
    public int Index { get; } = index;
    public int DefaultArgs { get; } = defaultArgs;

    /// <summary>True for natives that suspend the caller though not declared as waiting, such as <c>$yield</c>.</summary>
    public bool Suspends { get; init; }
}

/// <summary>A namespace of script or native symbols.</summary>
public sealed class CNamespace(string name)
{
    public string Name { get; } = name;
    public Dictionary<string, object> Members { get; } = [];

    public CNamespace Nest(string name)
    {
        if (Members.TryGetValue(name, out var found))
            return found as CNamespace ?? throw new InvalidOperationException($"'{name}' is not a namespace");
        var ns = new CNamespace(name);
        Members[name] = ns;
        return ns;
    }
}
