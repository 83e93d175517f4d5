/*
 * Measures time and allocations of script programs with BenchmarkDotNet. Setup builds the
 * ScriptPrograms instance that the benchmarks share and starts its fibers; after that each
 * benchmark calls one program with a fixed argument, or ticks the machine once. Results are
 * returned so that the work can't be optimised away.
 */
using BenchmarkDotNet.Attributes;

namespace Tirra.Bench.Script;

/// <summary>The compiled script programs on the machine alone, for allocation and profile runs.</summary>
[MemoryDiagnoser]
public class ScriptBenchmarks
{
    ScriptPrograms programs = null!;

    /// <summary>
    /// BenchmarkDotNet runs this before the measured iterations, so starting the fibers isn't part
    /// of the timings. They exist for the other benchmarks too, though only TickOfFibers calls
    /// Vm.Tick itself.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        programs = new ScriptPrograms();
        programs.StartFibers("spinner", 100);
        programs.StartFibers("sleeper", 1000);
    }

    [Benchmark]
    public long RecursiveFib20() => programs.Call("fib", 20);

    [Benchmark]
    public long ArithmeticLoop100k() => programs.Call("arith", 100_000);

    [Benchmark]
    public long Lists10k() => programs.Call("lists", 10_000);

    [Benchmark]
    public long Maps10k() => programs.Call("maps", 10_000);

    [Benchmark]
    public long Strings1k() => programs.Call("strings", 1000);

    [Benchmark]
    public long Methods10k() => programs.Call("methods", 10_000);

    [Benchmark]
    public bool TickOfFibers() => programs.Vm.Tick();
}
