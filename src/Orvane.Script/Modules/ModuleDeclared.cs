using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A module independent of any machine: its symbols and compiled code, linked once.</summary>
public sealed class ModuleDeclared : INamedResolver
{
    public const uint STREAM_VERSION = 3;

    /// <summary>The linking steps of `Setup`.</summary>
    [Flags]
    public enum SetupFlags
    {
        Imports = 1,
        Funcs = 2,
        Gvars = 4,
        Classes = 8,
        Namespaces = 16,
        All = 255,
    }

    static int _seq_id;

    public int id;
    public string name;
    public string file_path;
    public Namespace ns;
    public readonly FuncNativeModuleIndexer nfunc_index = new();
    public readonly VarScopeIndexer gvar_index = new();
    public readonly FuncModuleIndexer func_index = new();
    public int local_gvars_mark = -1;
    public CompiledModule compiled = CompiledModule.Empty;
    public bool is_ready;

    public ModuleDeclared(string name, string file_path)
    {
        this.name = name;
        this.file_path = file_path;
        ns = new Namespace(this, "");
    }

    public void InitWithCompiled(CompiledModule c) => compiled = c;

    public void AssignId()
    {
        if (id == 0)
            id = NextId();
    }

    public static int NextId() => Interlocked.Increment(ref _seq_id);

    public List<string> imports => compiled.imports;

    public int total_gvars_num => compiled.total_gvars_num;

    public int local_gvars_num => local_gvars_mark == -1 ? gvar_index.Count : local_gvars_mark;

    public INamed? ResolveNamedByPath(NamePath path) => ScopeExtensions.ResolveSymbolByPath(ns, path);

    public static ModuleDeclared FromStream(Types types, Stream stream, INamedResolver? resolver)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return FromBytes(types, ms.ToArray(), resolver);
    }

    public static ModuleDeclared FromBytes(Types types, byte[] blob, INamedResolver? resolver) =>
        ModuleBlob.Read(types, blob, resolver);

    public void Setup(Func<string, ModuleDeclared?> import2module)
    {
        lock (this)
        {
            if (is_ready)
                return;
            Setup(import2module, SetupFlags.All);
            is_ready = true;
        }
    }

    public void Setup(Func<string, ModuleDeclared?> import2module, SetupFlags flags)
    {
        if ((flags & SetupFlags.Imports) != 0)
            LinkImports(import2module);
        ns.ForAllLocalSymbols(s => SetupSymbol(s, flags));
        compiled.ResolveTypeRefs();
        compiled.PrepareExecution();
    }

    void LinkImports(Func<string, ModuleDeclared?> import2module)
    {
        foreach (var imp in imports)
        {
            var m = import2module(imp) ?? throw new InvalidOperationException("Module '" + imp + "' not found");
            ns.Link(m.ns);
        }
    }

    void SetupSymbol(Symbol s, SetupFlags flags)
    {
        if ((flags & SetupFlags.Funcs) != 0 && s is FuncSymbol)
        {
            if (s is FuncSymbolScript fs)
                SetupFuncSymbol(fs);
            else if (s is FuncSymbolVirtual { overrides.Count: > 0 } v && v.GetTopOverride() is FuncSymbolScript top)
                SetupFuncSymbol(top);
            return;
        }
        if ((flags & SetupFlags.Gvars) != 0 && s is VariableSymbol vs && vs.scope is Namespace)
            gvar_index.Index(vs);
        else if ((flags & SetupFlags.Classes) != 0 && s is ClassSymbol cs)
            cs.Setup();
        else if ((flags & SetupFlags.Namespaces) != 0 && s is Namespace nested)
            nested.module = this;
    }

    void SetupFuncSymbol(FuncSymbolScript fs)
    {
        if (fs._module != null || fs.scope is InterfaceSymbol)
            return;
        if (ScopeExtensions.GetModule(fs.scope)?.name != name)
            return;
        // A function with no code is a module that was written wrong or damaged since.
        if (fs._ip_addr == -1)
            throw new InvalidDataException(
                "Func " + ScopeExtensions.GetFullTypePath(fs) + " ip_addr is not set, module '" + name + "'"
            );
        fs._module = this;
        func_index.Index(fs);
    }

    public FuncSymbolScript? TryMapIp2Func(int ip)
    {
        FuncSymbolScript? match = null;
        ns.ForAllLocalSymbols(s =>
        {
            if (s is FuncSymbolScript fs && fs._ip_addr == ip)
                match = fs;
            else if (
                s is FuncSymbolVirtual { overrides.Count: > 0 } v
                && v.GetTopOverride() is FuncSymbolScript top
                && top._ip_addr == ip
            )
                match = top;
        });
        return match;
    }
}
