namespace Orvane.Script;

public sealed partial class VM
{
    /// <summary>The address of a callable script or native function.</summary>
    public struct FuncAddr
    {
        public Module? module;
        public FuncSymbolScript? fs;
        public int ip;
        public FuncSymbolNative? fsn;

        public readonly FuncSymbol? symbol => (FuncSymbol?)fs ?? fsn;
    }

    /// <summary>A lookup key: a module name and a path inside it.</summary>
    public readonly struct SymbolSpec(string module, NamePath path) : IEquatable<SymbolSpec>
    {
        public readonly string module = module;
        public readonly NamePath path = path;

        public bool Equals(SymbolSpec o) =>
            string.Equals(module, o.module, StringComparison.Ordinal) && path.Equals(o.path);

        public override bool Equals(object? obj) => obj is SymbolSpec s && Equals(s);

        public override int GetHashCode() => HashCode.Combine(module, path);

        public override string ToString() => path + "(" + module + ")";
    }

    /// <summary>A symbol found in a loaded module.</summary>
    public readonly record struct ModuleSymbol(Module module, Symbol symbol);

    /// <summary>A module of the load in progress.</summary>
    public sealed class LoadingModule
    {
        public string name = "";
        public Module? loaded;
    }

    /// <summary>The results of a lookup by module and path.</summary>
    public enum LoadModuleSymbolError
    {
        Ok = 0,
        ModuleNotFound = 1,
        SymbolNotFound = 2,
    }

    /// <summary>The results of one step of loading.</summary>
    public enum AddToLoadingListResult
    {
        Added = 0,
        AlreadyLoaded = 1,
        AlreadyLoading = 2,
        NoLoader = 3,
    }

    /// <summary>How a fiber is started.</summary>
    [Flags]
    public enum FiberOptions
    {
        None = 0,
        Detach = 1,
    }

    /// <summary>One frame of a script stack trace.</summary>
    public struct TraceItem
    {
        public string file;
        public string func;
        public int line;
        public int ip;
    }
}
