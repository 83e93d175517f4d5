/*
 * Checks how the script machine links modules: globals shared through imports, initialisation
 * order, import cycles, a missing import and cached function lookups. The tests assemble modules
 * by hand with ScriptBuilder, load them from a bundle, and read back results or module state.
 * WithGlobals and Named build small modules, and InitCode sets up global slots. Function addresses
 * and native indexes go into the bytecode as plain operands, so a callee has to be defined before
 * its caller is emitted.
 */
namespace Orvane.Script.Tests;

public class GlobalsAndModulesTests
{
    /// <summary>
    /// Each slot is declared and then made a reference cell, which is what lets an importer hold
    /// the same global. Two slots give DeclVar 0, MakeRef 0, DeclVar 1, MakeRef 1; extra code comes
    /// last, when the cells exist.
    /// </summary>
    static byte[] InitCode(int slots, Action<BytecodeAssembler>? extra = null)
    {
        var a = new BytecodeAssembler();
        for (int i = 0; i < slots; i++)
            a.Emit(Opcodes.DeclVar, i, 0).Emit(Opcodes.MakeRef, i);
        extra?.Invoke(a);
        return a.ToArray();
    }

    static ScriptBuilder WithGlobals(string name, int globals, Action<BytecodeAssembler>? init = null)
    {
        var b = new ScriptBuilder();
        b.writer.name = name;
        b.writer.Intern(new ProxyType(Types.Int));
        for (int i = 0; i < globals; i++)
            b.writer.ns.Define(new GlobalVariableSymbol { name = "g" + i, type = new ProxyType(Types.Int) });
        b.writer.initcode = InitCode(globals, init);
        // The total counts imported and own slots together, the mark only the module's own. They
        // are equal here because nothing is imported.
        b.writer.total_gvars_num = globals;
        b.writer.local_gvars_mark = globals;
        return b;
    }

    [Fact]
    public void Globals_live_in_cells_that_importers_share()
    {
        var lib = WithGlobals("lib", 1);
        int three = lib.Int(3);
        var bump = lib.Func("bump", 0, 0, a =>
            a.Emit(Opcodes.GetGVar, 0)
                .Emit(Opcodes.Constant, three)
                .Emit(Opcodes.Add)
                .Emit(Opcodes.SetGVar, 0)
                .Emit(Opcodes.Return)
        );
        var main = new ScriptBuilder();
        main.writer.imports.Add("lib");
        // main owns no global, so its slot 0 is lib's.
        main.writer.total_gvars_num = 1;
        main.writer.local_gvars_mark = 0;
        // The first operand of Call selects the import, 0 for lib, and the address is an offset in
        // lib's code.
        main.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Call, 0, bump._ip_addr, 0).Emit(Opcodes.GetGVarScalar, 0).Emit(Opcodes.Return)
        );
        main.extra.Add(("lib", lib.Blob()));
        var l = main.Load();
        Assert.Equal(3, l.Num("f"));
        // The cell keeps its 3 between runs, so the second run gives 3 + 3.
        Assert.Equal(6, l.Num("f"));
        Assert.Equal(6, ((ValRef)l.vm.FindModule("lib")!.gvars.vals[0]._refc!).val.num);
    }

    [Fact]
    public void Imports_initialise_before_the_modules_that_import_them()
    {
        // a imports b then c, and c imports b: b must be ready before c whatever the discovery order.
        var order = new List<string>();
        var types = new Types();
        types.ns.Define(
            new FuncSymbolNative(
                null,
                "record",
                Types.Void,
                (exec, _) =>
                {
                    order.Add((string)exec.stack.Pop().obj!);
                    return null;
                },
                new FuncArgSymbol("s", Types.String)
            )
        );
        // Read straight after Define, while record is still the last native; another one defined
        // in between would shift it.
        int record = types.module.nfunc_index.Count - 1;
        ScriptBuilder Module(string name, params string[] imports)
        {
            var m = new ScriptBuilder();
            m.writer.name = name;
            m.writer.imports.AddRange(imports);
            int marker = m.Str(name);
            // Static, so each module's init stays its own and the imports link without a clash.
            m.Func(
                m.writer.ns,
                "init",
                0,
                0,
                a => a.Emit(Opcodes.Constant, marker).Emit(Opcodes.CallGlobNative, record, 1).Emit(Opcodes.Return),
                FuncAttrib.Static
            );
            // Must follow Func at once, for init has to be the last member here.
            m.writer.init_func_idx = m.writer.ns.members.Count - 1;
            return m;
        }
        var a = Module("a", "b", "c");
        a.extra.Add(("b", Module("b").Blob()));
        a.extra.Add(("c", Module("c", "b").Blob()));
        a.Load(types);
        Assert.Equal(["b", "c", "a"], order);
    }

    static ScriptBuilder Named(string name, params string[] imports)
    {
        var m = new ScriptBuilder();
        m.writer.name = name;
        m.writer.imports.AddRange(imports);
        // The length serves as a recognisable result: a_f gives 1 and bb_f gives 2.
        int c = m.Int(name.Length);
        m.Func(m.writer.ns, name + "_f", 0, 1, a => a.Emit(Opcodes.Constant, c).Emit(Opcodes.Return), FuncAttrib.None);
        return m;
    }

    [Fact]
    public void Import_cycles_load_each_module_once()
    {
        var a = Named("a", "bb");
        a.extra.Add(("bb", Named("bb", "a").Blob()));
        var l = a.Load();
        Assert.True(l.vm.LoadModule("a"));
        Assert.Equal(
            ["a", "bb"],
            l.vm.loaded_modules.Select(m => m.name)
                .Where(n => n.Length > 0 && n != "std" && !n.StartsWith("std"))
                .OrderBy(n => n)
        );
        Assert.Empty(l.vm.loading_modules);
    }

    // A damaged import name reads as any other damage of the bundle: the loader's decode error, naming both modules.
    [Fact]
    public void A_missing_import_fails_the_load_and_leaves_nothing_half_loaded()
    {
        var a = Named("a", "nowhere");
        var types = new Types();
        // The machine is created apart from the load, so its state can be inspected after
        // LoadModule throws.
        var vm = new VM(types, new ModuleLoader(types, a.Bundle()));
        Assert.Equal(
            "Script module 'a' cannot be read from the bundle: it imports the module 'nowhere', which the bundle does not hold",
            Assert.Throws<InvalidDataException>(() => vm.LoadModule("a")).Message
        );
        Assert.Empty(vm.loading_modules);
        Assert.Null(vm.FindModule("a"));
    }

    [Fact]
    public void Trampolines_resolve_once_per_machine_and_again_after_unloading()
    {
        var a = Named("a");
        var types = new Types();
        var bundle = a.Bundle();
        // Both machines share this slot. 0 means not yet resolved; the first lookup writes a
        // nonzero value, which later lookups keep.
        int slot = 0;
        var vm1 = new VM(types, new ModuleLoader(types, bundle));
        var fs1 = vm1.GetOrMakeFuncTrampoline(ref slot, "a", "a_f");
        Assert.NotEqual(0, slot);
        int first = slot;
        Assert.Same(fs1, vm1.GetOrMakeFuncTrampoline(ref slot, "a", "a_f"));
        var vm2 = new VM(types, new ModuleLoader(types, bundle));
        // The slot was filled through vm1, yet vm2 must find a_f in the module it loads itself.
        Assert.Equal(1, vm2.Execute(vm2.GetOrMakeFuncTrampoline(ref slot, "a", "a_f")).Pop().num);
        Assert.Equal(first, slot);
        vm2.UnloadModules();
        Assert.Null(vm2.FindModule("a"));
        // The slot outlives the unloading, so this lookup has to load the module again.
        Assert.Equal(1, vm2.Execute(vm2.GetOrMakeFuncTrampoline(ref slot, "a", "a_f")).Pop().num);
        int missing = 0;
        Assert.Equal(
            "Module 'a' symbol 'nope' not found: SymbolNotFound",
            Assert
                .Throws<InvalidOperationException>(() => vm1.GetOrMakeFuncTrampoline(ref missing, "a", "nope"))
                .Message
        );
    }
}
