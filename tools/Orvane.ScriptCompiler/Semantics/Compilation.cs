/*
 * Holds the modules by name and checks them in passes, each finished for all modules before the
 * next starts. Declarer fills the modules with imports, names and signatures, and BodyChecker then
 * checks each function.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>The modules of one bundle checked together against the host's natives.</summary>
public sealed class Compilation
{
    public Compilation(NativeSurface natives, IEnumerable<ModuleSyntax> modules)
    {
        Natives = natives;
        foreach (var syntax in modules)
        {
            if (Modules.ContainsKey(syntax.Name))
                throw new CompileError(new SourceSpan(syntax.File, 1, 1), $"module '{syntax.Name}' is defined twice");
            Modules[syntax.Name] = new ModuleUnit(syntax);
        }
    }

    public NativeSurface Natives { get; }
    public Dictionary<string, ModuleUnit> Modules { get; } = new(StringComparer.Ordinal);

    /// <summary>Declares and checks every module; the first fault stops with a <see cref="CompileError"/>.</summary>
    public void Check()
    {
        var declarer = new Declarer(this);
        foreach (var m in Modules.Values)
            declarer.LinkImports(m);
        foreach (var m in Modules.Values)
            declarer.DeclareNames(m);
        foreach (var m in Modules.Values)
            declarer.CheckClashes(m);
        // Waits until every module's names are declared, since a signature may name an enum of
        // another module. Bodies come last for the same reason: they may use any function or
        // global that this pass creates.
        foreach (var m in Modules.Values)
            declarer.ResolveSignatures(m);
        foreach (var m in Modules.Values)
        foreach (var f in m.Funcs)
            new BodyChecker(this, f).Check();
    }
}
