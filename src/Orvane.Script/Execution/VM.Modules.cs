/*
 * Loads script modules with their imports, prepares them and keeps them findable by declaration,
 * id, name and registration order. LoadModule has the loader read the wanted module and,
 * recursively, its imports, registering each. It then runs phase 2 on the whole batch before phase
 * 3: linking and global init code first, imported globals and the init function after. A failure
 * takes the batch out of the registries again. The list loading_modules holds the batch in
 * progress and must be empty when a load begins. The cached symbol and trampoline lookups load a
 * module on demand.
 */
using System.Globalization;

namespace Orvane.Script;

public sealed partial class VM
{
    public void RegisterModule(Module module)
    {
        int id = module.decl.id;
        if (id == 0)
            throw new InvalidOperationException("Module is not assigned id");
        // A second module under the same declaration replaces the first, which has to leave the
        // ordered list and the name index before the new one goes in.
        if (modules.TryGetValue(module.decl, out var old))
            ForgetInOrder(old);
        modules[module.decl] = module;
        modules_in_order.Add(module);
        // An earlier module of the same name keeps the name; this one is found by it once
        // ForgetInOrder has dropped those before it.
        modules_by_name.TryAdd(module.decl.name, module);
        if (id >= modules_by_id.Length)
            System.Array.Resize(ref modules_by_id, ToNextNearestPow2(id + 1));
        modules_by_id[id] = module;
        OnModuleLoaded?.Invoke(module);
    }

    public bool LoadModule(string module_name) => LoadModule(module_name, out _);

    public bool LoadModule(string module_name, out Module? module)
    {
        // Checked ahead of the try, so that a nested call, say from an init function run in phase
        // 3, fails without its finally block clearing the outer load's list.
        if (loading_modules.Count > 0)
            throw new InvalidOperationException("Already loading modules");
        try
        {
            var res = TryAddToLoadingList(module_name, out module);
            if (res == AddToLoadingListResult.AlreadyLoaded)
                return true;
            // Added with an empty list means the loader returned nothing and the entry was taken
            // out again; without a loader the result is NoLoader. Both end as false, not as an
            // exception.
            if (res != AddToLoadingListResult.Added || loading_modules.Count == 0)
            {
                module = null;
                return false;
            }
            // The wanted module's entry goes into the list before those of its imports, so it is
            // the first.
            module = loading_modules[0].loaded;
            InitLoadedModules();
            return true;
        }
        // What the loader read makes no sense as a module (an index out of its tables, a symbol of the wrong kind):
        // the bundle is damaged, and said so like every other damage the loader finds.
        catch (Exception e)
            when (e is IndexOutOfRangeException or ArgumentException or InvalidCastException or NullReferenceException)
        {
            DropPartialLoad();
            throw new InvalidDataException("Script module '" + module_name + "' cannot be loaded: " + e.Message, e);
        }
        catch
        {
            DropPartialLoad();
            throw;
        }
        finally
        {
            loading_modules.Clear();
        }
    }

    // Every module is prepared after the modules it imports, whatever order they were discovered in.
    void InitLoadedModules()
    {
        var order = InitOrder();
        // Phase 3 imports globals and runs the init functions, so the init code of the whole batch
        // has to be through first, also where modules import each other.
        foreach (var m in order)
            Init_Phase2(m);
        foreach (var m in order)
            Init_Phase3(m);
    }

    List<Module> InitOrder()
    {
        var order = new List<Module>();
        var seen = new HashSet<Module>(ReferenceEqualityComparer.Instance);
        foreach (var lm in loading_modules)
            VisitImportsFirst(lm.loaded!, seen, order);
        return order;
    }

    void VisitImportsFirst(Module m, HashSet<Module> seen, List<Module> order)
    {
        // Marking before the descent ends import cycles. If A imports B and C, and B imports C,
        // the order is C, B, A; if A and B import each other, a walk from A gives B, A. An import
        // outside the batch was loaded earlier and is passed over.
        if (!seen.Add(m))
            return;
        foreach (var imp in m.decl.imports)
        foreach (var lm in loading_modules)
            if (lm.loaded != null && string.Equals(lm.name, imp, StringComparison.Ordinal))
                VisitImportsFirst(lm.loaded, seen, order);
        order.Add(m);
    }

    // A failed load must not leave half-initialised modules that a later load would take as loaded.
    void DropPartialLoad()
    {
        // Imports are registered before their importer: when A fails on its second import, the
        // first is already registered while A's own entry still has no module.
        foreach (var lm in loading_modules)
            if (lm.loaded != null && modules.TryGetValue(lm.loaded.decl, out var m) && ReferenceEquals(m, lm.loaded))
            {
                modules.Remove(m.decl);
                ForgetInOrder(m);
                if (modules_by_id[m.decl.id] == m)
                    modules_by_id[m.decl.id] = null;
                try
                {
                    m.ClearGlobalVars();
                }
                catch (InvalidOperationException) { }
            }
    }

    public AddToLoadingListResult TryAddToLoadingList(string module_name, out Module? module)
    {
        module = FindModule(module_name);
        if (module != null)
            return AddToLoadingListResult.AlreadyLoaded;
        // An import cycle comes back here while the module is listed but not yet registered; this
        // answer stops the recursion.
        foreach (var lm in loading_modules)
            if (string.Equals(lm.name, module_name, StringComparison.Ordinal))
                return AddToLoadingListResult.AlreadyLoading;
        if (loader == null)
            return AddToLoadingListResult.NoLoader;
        var entry = new LoadingModule { name = module_name };
        loading_modules.Add(entry);
        var decl = loader.Load(module_name, this);
        if (decl == null)
        {
            // Added with a null module says that the loader has none: LoadModule turns that into
            // false, the import loop below into an exception.
            loading_modules.Remove(entry);
            return AddToLoadingListResult.Added;
        }
        if (decl.id == 0)
            throw new InvalidDataException("Script module '" + module_name + "' in the bundle has no id");
        module = new Module(decl);
        // An import the bundle does not hold is a damaged bundle (or one built against another), not a missing script.
        foreach (var imp in decl.imports)
            if (TryAddToLoadingList(imp, out var imported) == AddToLoadingListResult.Added && imported is null)
                throw ModuleLoader.Damaged(
                    module_name,
                    "it imports the module '" + imp + "', which the bundle does not hold",
                    null
                );
        entry.loaded = module;
        RegisterModule(module);
        return AddToLoadingListResult.Added;
    }

    public void Init_Phase1(Module module) => RegisterModule(module);

    public void Init_Phase2(Module module)
    {
        module.decl.Setup(name => FindModule(name)?.decl);
        module.Setup(FindModule);
        ExecInitByteCode(module);
    }

    public void Init_Phase3(Module module)
    {
        // What the module's translated functions read of it is made with it, so that its first call costs what any
        // call costs; its translations find this machine's natives there.
        if (NumericFunctions.Of(module.decl.compiled) is { } table)
            CompiledContext.Of(module, table).vm ??= this;
        module.ImportGlobalVars();
        ExecModuleInitFunc(module);
    }

    public void ExecInitByteCode(Module module)
    {
        var code = module.decl.compiled.initcode;
        if (code == null || code.Length == 0)
            return;
        var exec = init_exec;
        exec.vm = this;
        exec.ip = 0;
        exec.status = ExecStatus.SUCCESS;
        // RunInitCode makes the module's globals the stack of this shared state. The finally block
        // puts the state's own stack back and drops frames and regions a failure left, so that the
        // next module starts with none.
        var saved_stack = exec.stack;
        try
        {
            RunInitCode(exec, module, code);
        }
        finally
        {
            exec.stack = saved_stack;
            exec.frames_count = 0;
            exec.regions_count = 0;
            exec.coroutine = null;
        }
    }

    static void RunInitCode(ExecState exec, Module module, byte[] code)
    {
        ref var frame = ref exec.PushFrame();
        frame.Init(module, code, 0);
        // The globals serve as both locals and stack, so what the code stores in its locals stays
        // in the module. With locals_vars_num at 0, ReleaseLocals lets go of none of them.
        frame.locals = module.gvars;
        frame.locals_offset = 0;
        frame.locals_vars_num = 0;
        frame.return_vars_num = 0;
        frame.args_info = default;
        exec.stack = module.gvars;
        int own = module.decl.local_gvars_num;
        module.gvars.EnsureSize(own);
        // Temporaries go above the module's own globals: with three of those, slots 0 to 2 are
        // taken and the first push lands in slot 3.
        module.gvars.sp = own;
        exec.PushRegion(0, 0, code.Length - 1);
        while (exec.regions_count > 0)
        {
            exec.ExecuteOnce(exec.vm.debugger);
            // Init code has to run to its end in this loop, so code that suspends is reported as
            // bad module data.
            if (exec.status == ExecStatus.RUNNING)
                throw new InvalidDataException(
                    "The init code of module '" + module.name + "' does not end: " + exec.status
                );
        }
        // The frame pushed above is taken off by hand; a count still at 1 or more means another
        // frame was left behind.
        exec.frames_count--;
        if (exec.frames_count >= 1)
            throw new InvalidDataException(
                "The init code of module '" + module.name + "' leaves " + exec.frames_count + " frames"
            );
    }

    public void ExecModuleInitFunc(Module module)
    {
        int idx = module.decl.compiled.init_func_idx;
        if (idx == -1)
            return;
        var members = module.decl.ns.members;
        // The unsigned comparison refuses negative indexes too: -2 becomes 4294967294. Just -1,
        // handled above, means that there is no init function.
        if ((uint)idx >= (uint)members.Count || members[idx] is not FuncSymbolScript fs)
            throw new InvalidDataException("Init function " + idx + " of module '" + module.name + "' is missing");
        var results = Execute(fs);
        results.ClearAndRelease();
    }

    public Module? FindModule(string module_name) => modules_by_name.GetValueOrDefault(module_name);

    public Module? FindModuleByPath(string file_path)
    {
        foreach (var m in modules_in_order)
            if (string.Equals(m.decl.file_path, file_path, StringComparison.Ordinal))
                return m;
        return null;
    }

    public void UnloadModule(ModuleDeclared decl)
    {
        var m = modules[decl];
        while (m.gvars.sp > 0)
            m.gvars.PopRelease();
        modules.Remove(decl);
        ForgetInOrder(m);
    }

    // The name index holds the first loaded module of each name, as a walk of the loaded modules would find it.
    void ForgetInOrder(Module m)
    {
        // Removed first, so that the search below cannot pick this module again. Of two modules
        // with one name, dropping the first hands the name to the second; dropping the second
        // leaves the index alone.
        modules_in_order.Remove(m);
        var name = m.decl.name;
        if (!modules_by_name.TryGetValue(name, out var indexed) || !ReferenceEquals(indexed, m))
            return;
        modules_by_name.Remove(name);
        foreach (var other in modules_in_order)
            if (string.Equals(other.decl.name, name, StringComparison.Ordinal))
            {
                modules_by_name[name] = other;
                break;
            }
    }

    public void UnloadModules()
    {
        // Copied to a list because UnloadModule removes from modules_in_order, which would break a
        // running enumeration.
        foreach (var decl in modules_in_order.Select(m => m.decl).ToList())
            UnloadModule(decl);
        loading_modules.Clear();
        symbol_spec2module_cache.Clear();
        System.Array.Clear(trampolines_cache);
    }

    public LoadModuleSymbolError TryLoadModuleSymbol(SymbolSpec spec, out ModuleSymbol ms, bool use_cache)
    {
        ms = default;
        if (use_cache && symbol_spec2module_cache.TryGetValue(spec, out ms))
            return LoadModuleSymbolError.Ok;
        // This may load the module and run its init code. Failures are not cached, so the next
        // call looks again.
        if (!LoadModule(spec.module, out var module) || module == null)
            return LoadModuleSymbolError.ModuleNotFound;
        if (module.decl.ResolveNamedByPath(spec.path) is not Symbol symbol)
            return LoadModuleSymbolError.SymbolNotFound;
        ms = new ModuleSymbol(module, symbol);
        if (use_cache)
            symbol_spec2module_cache[spec] = ms;
        return LoadModuleSymbolError.Ok;
    }

    public INamed? ResolveNamedByPath(NamePath path)
    {
        foreach (var m in modules_in_order)
            if (ScopeExtensions.ResolveSymbolByPath(m.ns, path) is { } s)
                return s;
        return null;
    }

    public bool TryFindFuncAddr(NamePath path, out FuncAddr addr)
    {
        addr = default;
        if (ResolveNamedByPath(path) is not FuncSymbol fs)
            return false;
        var decl = ScopeExtensions.GetModule(fs.scope);
        // The module stays null when the symbol's declaration is not registered with this machine;
        // the address is still returned as found.
        addr.module = decl != null && modules.TryGetValue(decl, out var m) ? m : null;
        if (fs is FuncSymbolScript fss)
        {
            addr.fs = fss;
            addr.ip = fss._ip_addr;
        }
        else
        {
            addr.fsn = fs as FuncSymbolNative;
            addr.ip = -1;
        }
        return true;
    }

    public FuncSymbolScript GetOrMakeFuncTrampoline(ref int trampoline_idx, string module, string path)
    {
        int slot = trampoline_idx;
        if ((uint)slot < (uint)trampolines_cache.Length && trampolines_cache[slot] is { } cached)
            return cached;
        return GetOrMakeFuncTrampolineSlow(ref trampoline_idx, module, path);
    }

    public FuncSymbolScript GetOrMakeFuncTrampolineSlow(ref int trampoline_idx, string module, string path)
    {
        // An index of 0 means none was given yet. The new one is written to the caller's variable
        // before the lookup, so it is kept even when the lookup throws, and later calls go
        // straight to their slot.
        if (trampoline_idx == 0)
            trampoline_idx = Interlocked.Increment(ref trampoline_ids_seq);
        if (trampoline_idx >= trampolines_cache.Length)
            System.Array.Resize(ref trampolines_cache, ToNextNearestPow2(trampoline_idx + 1));
        var res = TryLoadModuleSymbol(new SymbolSpec(module, new NamePath(path)), out var ms, true);
        if (res != LoadModuleSymbolError.Ok)
            throw new InvalidOperationException(
                string.Format(
                    CultureInfo.InvariantCulture,
                    "Module '{0}' symbol '{1}' not found: {2}",
                    module,
                    path,
                    res
                )
            );
        // The cast throws for a symbol that is not a script function, before anything is stored in
        // the slot.
        var fs = (FuncSymbolScript)ms.symbol;
        trampolines_cache[trampoline_idx] = fs;
        return fs;
    }
}
