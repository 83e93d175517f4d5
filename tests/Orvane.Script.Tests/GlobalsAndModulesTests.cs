namespace Orvane.Script.Tests;

public class GlobalsAndModulesTests
{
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
        main.writer.total_gvars_num = 1;
        main.writer.local_gvars_mark = 0;
        main.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Call, 0, bump._ip_addr, 0).Emit(Opcodes.GetGVarScalar, 0).Emit(Opcodes.Return)
        );
        main.extra.Add(("lib", lib.Blob()));
        var l = main.Load();
        Assert.Equal(3, l.Num("f"));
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
            m.writer.init_func_idx = m.writer.ns.members.Count - 1;
            return m;
        }
        var a = Module("a", "b", "c");
        a.extra.Add(("b", Module("b").Blob()));
        a.extra.Add(("c", Module("c", "b").Blob()));
        a.Load(types);
        Assert.Equal(["b", "c", "a"], order);
    }
}
