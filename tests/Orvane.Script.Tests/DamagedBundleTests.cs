/*
 * Feeds cut-off and altered module bundles to the loader and the VM, and requires that they end in
 * an ordinary exception or a normal result. RichBundle builds the valid starting point, LoadAndRun
 * loads a bundle and runs the functions found in it, and Tolerate swallows the exceptions while
 * limiting memory use. A failure that cannot be caught, such as a stack overflow, would end the
 * test process itself. Built-in type symbols are static and shared between VMs, so the tests also
 * check that a bad bundle leaves them unchanged.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script.Tests;

public class DamagedBundleTests
{
    /// <summary>Stops any script after a fixed number of steps, so that damaged code cannot loop for ever.</summary>
    sealed class StepBudget(int steps) : IVMDebugger
    {
        int left = steps;

        /// <summary>
        /// With a budget of 2, two calls pass and the third throws. The count stays below zero
        /// afterwards, so each later call throws too.
        /// </summary>
        public void TryFire(ExecState exec, int ip)
        {
            if (--left < 0)
                throw new TimeoutException("step budget spent");
        }
    }

    // A module that uses every kind of stored symbol and inline type.
    static byte[] RichBundle()
    {
        var b = new ScriptBuilder();
        var iface = new InterfaceSymbolScript(null, "IShiny");
        iface.Define(
            new FuncSymbolScript(null, "shine", new FuncSignature(FuncSignatureAttrib.None, new ProxyType(Types.Any)))
        );
        b.writer.ns.Define(iface);
        var cls = new ClassSymbolScript(null, "Pearl");
        cls.implements.Add(new ProxyType(b.writer.ns, "IShiny"));
        cls.members.Add(new FieldSymbolScript(null, "size", Types.Int));
        b.writer.ns.Define(cls);
        int seven = b.Int(7);
        b.Func(cls, "shine", 1, 1, a => a.Emit(Opcodes.Constant, seven).Emit(Opcodes.Return), FuncAttrib.Virtual);
        var en = new EnumSymbolScript(null, "Tide");
        en.Define(new EnumItemSymbol(null, "High", 1));
        b.writer.ns.Define(en);
        var nested = b.writer.ns.Nest("deep");
        nested.Define(new GlobalVariableSymbol { name = "g", type = new ProxyType(Types.String) });
        var arr = new GenericArrayTypeSymbol(null, new ProxyType(Types.Int));
        var map = new GenericMapTypeSymbol(null, new ProxyType(Types.String), new ProxyType(arr));
        b.writer.Intern(new ProxyType(map));
        b.writer.Intern(new ProxyType(new TupleType([new ProxyType(Types.Int), new ProxyType(Types.Bool)])));
        b.writer.Intern(new ProxyType(new RefType(new ProxyType(Types.Float))));
        int tCls = b.TypeIndex("Pearl");
        int s = b.Str("seaside");
        // Pearl's members are size at 0 and shine at 1, so operand 1 calls shine and leaves 7. The
        // string is pushed and popped again, so 7 is still the result, even though the signature
        // names a map type.
        b.Func(
            "main",
            1,
            1,
            a =>
                a.Emit(Opcodes.New, tCls)
                    .Emit(Opcodes.CallMethodVirt, 1, 0)
                    .Emit(Opcodes.Constant, s)
                    .Emit(Opcodes.Pop)
                    .Emit(Opcodes.Return),
            new ProxyType(map)
        );
        b.writer.initcode = new BytecodeAssembler().Emit(Opcodes.DeclVar, 0, 0).Emit(Opcodes.MakeRef, 0).ToArray();
        b.writer.total_gvars_num = 1;
        b.writer.local_gvars_mark = 1;
        b.writer.lines.Add((100, 3));
        b.writer.local_names.Add((1, 0, "x"));
        return b.Bundle();
    }

    static void LoadAndRun(byte[] bundle)
    {
        var types = new Types();
        // The budget belongs to the VM, so the functions run below share its 10,000 steps; once
        // one of them has spent it, the rest stop at their first step.
        var vm = new VM(types, new ModuleLoader(types, bundle)) { debugger = new StepBudget(10_000) };
        if (!vm.LoadModule("main", out var m) || m == null)
            return;
        // Functions are gathered first and run afterwards, so no script runs while the symbols are
        // being walked. Each run has its own Tolerate, so one failing function does not keep the
        // others from running.
        var fns = new List<FuncSymbolScript>();
        m.ns.ForAllLocalSymbols(s =>
        {
            if (s is FuncSymbolScript fs && fs._module != null)
                fns.Add(fs);
        });
        foreach (var fs in fns)
            Tolerate(() => vm.Execute(fs).ClearAndRelease());
    }

    static void Tolerate(Action a)
    {
        // The counter covers this thread's allocations and does not go down when memory is
        // collected, so it measures the total allocated, not what is still alive. The limit of 64
        // << 20 is 67,108,864 bytes. Calls nest: an assertion failing in an inner call is caught
        // by the outer one, whose own measurement includes the same bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            a();
        }
        catch (OutOfMemoryException)
        {
            throw;
        }
        catch (Exception) { }
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20, "damaged input allocated too much");
    }

    [Fact]
    public void The_intact_bundle_runs()
    {
        // The damage tests accept exceptions, so they would pass even if the starting bundle never
        // loaded. This test shows that it does load and that main gives 7.
        var types = new Types();
        var vm = new VM(types, new ModuleLoader(types, RichBundle()));
        Assert.True(vm.LoadModule("main", out var m));
        var main = (FuncSymbolScript)m!.ResolveNamedByPath("main")!;
        Assert.Equal(7, vm.Execute(main, new StackList<Val>(VM.Null)).Pop().num);
    }

    [Fact]
    public void Every_truncation_gives_an_error_never_a_crash()
    {
        var bundle = RichBundle();
        for (int len = 0; len < bundle.Length; len++)
            Tolerate(() => LoadAndRun(bundle[..len]));
    }

    [Fact]
    public void Random_mutations_give_errors_never_crashes()
    {
        var bundle = RichBundle();
        var rnd = new Random(20261228);
        for (int round = 0; round < 3000; round++)
        {
            var copy = (byte[])bundle.Clone();
            // Between one and four bytes are overwritten, as Next(4) gives 0 to 3. Each round
            // damages a fresh copy, so changes do not pile up, and the fixed seed makes the rounds
            // repeatable.
            int flips = 1 + rnd.Next(4);
            for (int i = 0; i < flips; i++)
                copy[rnd.Next(copy.Length)] = (byte)rnd.Next(256);
            Tolerate(() => LoadAndRun(copy));
        }
        // Checked once after the rounds: a bundle that managed to define a built-in in its own
        // namespace would have changed the symbol's scope for other VMs as well.
        foreach (
            var builtin in new Symbol[] { Types.Int, Types.Bool, Types.String, Types.Float, Types.Void, Types.Any }
        )
            Assert.Same(Types.static_module.ns, builtin.scope);
    }

    /// <summary>Stores as the built-in int's class id, as a damaged byte in a member list would read.</summary>
    sealed class PosingAsInt() : Symbol(null, "size")
    {
        public override uint ClassId() => 1;

        public override void Sync(SyncContext ctx) { }
    }

    [Fact]
    public void A_bundle_storing_a_built_in_as_a_member_is_refused_and_leaves_the_built_in_alone()
    {
        var b = new ScriptBuilder();
        var cls = new ClassSymbolScript(null, "Pearl");
        cls.members.Add(new PosingAsInt());
        b.writer.ns.Define(cls);
        var bundle = b.Bundle();
        // Read before loading, so that the check afterwards compares against the scope the
        // built-in had then.
        var owner = Types.Int.scope;

        var types = new Types();
        var vm = new VM(types, new ModuleLoader(types, bundle));
        var e = Assert.Throws<InvalidDataException>(() => vm.LoadModule("main", out _));
        // ToString includes inner exceptions, so the message is found whether the loader throws it
        // directly or wraps it.
        Assert.Contains("Built-in symbol 'int'", e.ToString());
        Assert.Same(owner, Types.Int.scope);
        Assert.Equal("int", Types.Int.name);
    }
}
