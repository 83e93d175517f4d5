using BenchmarkDotNet.Attributes;
using Orvane.Script;

namespace Tirra.Bench.Script;

/// <summary>The script machine on its hot paths: calls, arithmetic, arrays, natives and waiting fibers.</summary>
[MemoryDiagnoser]
public class ScriptBenchmarks
{
    VM vm = null!;
    FuncSymbolScript fib = null!;
    FuncSymbolScript loop = null!;
    FuncSymbolScript arrays = null!;
    FuncSymbolScript natives = null!;
    FuncSymbolScript waiter = null!;

    [GlobalSetup]
    public void Setup()
    {
        var types = new Types();
        types.ns.Define(
            new FuncSymbolNative(
                null,
                "bench_id",
                Types.Int,
                (e, _) =>
                {
                    e.stack.Push(e.stack.Pop());
                    return null;
                },
                new FuncArgSymbol("x", Types.Int)
            )
        );
        int nativeIdx = types.module.nfunc_index.Count - 1;
        int waitIdx = types.module.nfunc_index.index.FindIndex(f => f.name == "wait");
        var m = new BenchModule();
        fib = m.Fib();
        loop = m.SumLoop();
        arrays = m.Arrays();
        natives = m.NativeCalls(nativeIdx);
        waiter = m.Waiter(waitIdx);
        vm = new VM(types, new ModuleLoader(types, m.Bundle()));
        vm.LoadModule("bench", out var module);
        fib = Find(module!, "fib");
        loop = Find(module!, "sum");
        arrays = Find(module!, "arrays");
        natives = Find(module!, "natives");
        waiter = Find(module!, "waiter");
        vm.clock = () => 0;
        for (int i = 0; i < 1000; i++)
            vm.Start(waiter, default, VM.FiberOptions.None);
    }

    static FuncSymbolScript Find(Module m, string name) => (FuncSymbolScript)m.ResolveNamedByPath(name)!;

    [Benchmark]
    public double RecursiveFib20() => vm.Execute(fib, new StackList<Val>(Val.NewInt(20))).Pop().num;

    [Benchmark]
    public double ArithmeticLoop100k() => vm.Execute(loop, new StackList<Val>(Val.NewInt(100_000))).Pop().num;

    [Benchmark]
    public double Arrays1k() => vm.Execute(arrays, new StackList<Val>(Val.NewInt(1000))).Pop().num;

    [Benchmark]
    public double NativeCalls10k() => vm.Execute(natives, new StackList<Val>(Val.NewInt(10_000))).Pop().num;

    [Benchmark]
    public bool Tick1000WaitingFibers() => vm.Tick();
}
