using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>One script module while it is compiled: its syntax, its symbols and the imports it links to.</summary>
public sealed class ModuleUnit(ModuleSyntax syntax)
{
    public ModuleSyntax Syntax { get; } = syntax;
    public string Name => Syntax.Name;
    public CNamespace Root { get; } = new("");

    /// <summary>Imported module names, in the order the module lists them.</summary>
    public List<string> Imports { get; } = [];

    /// <summary>Imports that are script modules of the same bundle; library imports are absent here.</summary>
    public Dictionary<string, ModuleUnit> ScriptImports { get; } = [];
    public List<GlobalVar> Globals { get; } = [];
    public List<ScriptFunc> Funcs { get; } = [];
    public List<ScriptFunc> Lambdas { get; } = [];
    public List<EnumType> Enums { get; } = [];

    /// <summary>The module's own function named <c>init</c> at its root, run once after loading.</summary>
    public ScriptFunc? InitFunc { get; set; }

    public int ImportIndex(string module) => Imports.IndexOf(module);

    /// <summary>The slot of a global in this module's table: own globals first, then each import's, in import order.</summary>
    public int GlobalSlot(GlobalVar g)
    {
        if (g.Module == this)
            return g.Index;
        var slot = Globals.Count;
        foreach (var name in Imports)
        {
            if (!ScriptImports.TryGetValue(name, out var imported))
                continue;
            if (imported == g.Module)
                return slot + g.Index;
            slot += imported.Globals.Count;
        }
        throw new InvalidOperationException($"'{g.Name}' is not visible in '{Name}'");
    }

    public int TotalGlobals =>
        Globals.Count + Imports.Sum(i => ScriptImports.TryGetValue(i, out var m) ? m.Globals.Count : 0);
}
