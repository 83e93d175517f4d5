namespace Orvane.Script;

/// <summary>The script virtual machine: modules, fibers, synchronous executors and object pools.</summary>
public sealed partial class VM : INamedResolver
{
    public const int STOP_IP = 2147483645;
    public const int EXIT_FRAME_IP = 2147483644;
    const int MaxNesting = 200;

    /// <summary>Creates the instance of a `new` expression into the value.</summary>
    public delegate void ClassCreator(ExecState exec, ref Val v, IType type);

    public static readonly Val Null = new() { type = Types.Null };
    public static readonly Val True = new() { type = Types.Bool, num = 1 };
    public static readonly Val False = new() { type = Types.Bool, num = 0 };

    public readonly Types types;
    public IVMDebugger? debugger;

    /// <summary>
    /// Whether functions called often are translated into the runtime's compiled code; off, every function runs on
    /// the machine's frames, as a function the translation refuses does.
    /// </summary>
    public bool translates = true;
    public ExecState[] script_executors = new ExecState[2];
    public int script_executor_idx = -1;
    public int script_executors_count;
    public readonly ExecState init_exec = new(32, 16, 32);
    public int fibers_ids;
    public readonly FiberList fibers = new();
    public Fiber? last_fiber;
    readonly Dictionary<ModuleDeclared, Module> modules = new(ReferenceEqualityComparer.Instance);
    readonly List<Module> modules_in_order = [];
    readonly Dictionary<string, Module> modules_by_name = new(StringComparer.Ordinal);
    public Module?[] modules_by_id = new Module?[8];
    public readonly List<LoadingModule> loading_modules = [];
    public readonly IModuleLoader? loader;
    readonly Dictionary<SymbolSpec, ModuleSymbol> symbol_spec2module_cache = [];
    static int trampoline_ids_seq;
    public FuncSymbolScript?[] trampolines_cache;
    public Action<Module>? OnModuleLoaded;

    public readonly Pool<ValRef> vrefs_pool = new(32);
    public readonly Pool<ValList> vlsts_pool = new(32);
    public readonly Pool<ValMap> vmaps_pool = new(32);
    public readonly Pool<Fiber> fibers_pool = new(32);
    public readonly Pool<FuncPtr> fptrs_pool = new(32);
    public readonly CoroutinePool coro_pool = new();
    public readonly TypedPools typed_pools = new();

    // Fibers made and never yet taken, in the order they lie in memory, and how many the machine has made.
    Fiber[] fresh_fibers = [];
    int fresh_fibers_next;
    int fibers_made;

    // The bytes from one fiber of a batch to the next, what a tick reads of a fiber lying within them: measured
    // when a batch is made, 0 while none has shown it.
    int fiber_span;

    /// <summary>The millisecond clock that waits measure against; a steady system counter by default.</summary>
    public Func<long> clock = () => Environment.TickCount64;

    int nesting;

    public VM(Types? types = null, IModuleLoader? loader = null)
    {
        trampolines_cache = new FuncSymbolScript?[ToNextNearestPow2(Volatile.Read(ref trampoline_ids_seq) + 1)];
        this.types = types ?? new Types();
        this.loader = loader;
        init_exec.vm = this;
        foreach (var decl in this.types.modules)
        {
            var m = new Module(decl);
            decl.Setup(_ => null);
            m.Setup(null);
            RegisterModule(m);
        }
    }

    public IReadOnlyList<Module> loaded_modules => modules_in_order;

    public static int ToNextNearestPow2(int x)
    {
        if (x < 0)
            return 0;
        x--;
        x |= x >> 1;
        x |= x >> 2;
        x |= x >> 4;
        x |= x >> 8;
        x |= x >> 16;
        return x + 1;
    }

    // Deferred blocks, parallel branches and nested synchronous calls recurse on the host stack.
    internal void EnterNested()
    {
        if (++nesting > MaxNesting)
        {
            nesting--;
            throw new InvalidOperationException("Script blocks nested too deep");
        }
    }

    internal void LeaveNested() => nesting--;

    public static void InitDefaultVal(IType? type, ref Val v)
    {
        v = new Val { type = type };
        if (ReferenceEquals(type, Types.String))
            v.obj = "";
    }
}
