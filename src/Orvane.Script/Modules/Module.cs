/*
 * Pairs a module declaration with the global values one machine holds for it. Setup resolves the
 * import names to modules, and ImportGlobalVars then places the imports' own globals after this
 * module's, so Setup has to run first. The imports' globals should already hold their values by
 * then, since the slots are filled from them at that moment.
 */
namespace Orvane.Script;

/// <summary>A module inside one machine: its global variables and the modules it imports.</summary>
public sealed class Module
{
    const int MaxInitialGlobals = 1024;

    public readonly ModuleDeclared decl;
    public readonly ValStack gvars;
    public Module[] _imported = [];

    /// <summary>What translated functions of this module read of it; made at their first call.</summary>
    internal CompiledContext? compiled;

    public Module(ModuleDeclared decl)
    {
        this.decl = decl;
        // Only the starting size is limited: a module with 5000 globals starts with 1024 slots,
        // and ImportGlobalVars grows the stack as needed.
        gvars = new ValStack(Math.Clamp(decl.total_gvars_num, 1, MaxInitialGlobals));
    }

    /// <summary>
    /// Each conversion makes a new Module with its own globals.
    /// </summary>
    public static implicit operator Module(ModuleDeclared decl) => new(decl);

    public string name => decl.name;

    public string file_path => decl.file_path;

    public Namespace ns => decl.ns;

    public INamed? ResolveNamedByPath(NamePath path) => decl.ResolveNamedByPath(path);

    /// <summary>
    /// Keeps the order of decl.imports, which decides the slots in ImportGlobalVars. A null
    /// callback is accepted only when there are no imports.
    /// </summary>
    public void Setup(Func<string, Module?>? import2module)
    {
        var imports = decl.imports;
        _imported = new Module[imports.Count];
        for (int i = 0; i < imports.Count; i++)
            _imported[i] = import2module?.Invoke(imports[i])
                ?? throw new InvalidOperationException("Module '" + imports[i] + "' not found");
    }

    public void ImportGlobalVars()
    {
        // With 3 local globals and imports owning 2 and 4, the imports fill slots 3 to 4 and 5 to
        // 8, and sp ends at 9.
        int slot = decl.local_gvars_num;
        foreach (var imp in _imported)
        {
            int n = imp.decl.local_gvars_num;
            for (int i = 0; i < n && i < imp.gvars.vals.Length; i++)
            {
                gvars.EnsureSize(slot + 1);
                var v = imp.gvars.vals[i];
                // The value now sits in two modules' slots, so a counted object needs a reference
                // for the second.
                v._refc?.Retain();
                gvars.vals[slot++] = v;
            }
        }
        gvars.EnsureSize(slot);
        gvars.sp = Math.Max(slot, 0);
    }

    public void ClearGlobalVars() => gvars.ClearAndRelease();
}
