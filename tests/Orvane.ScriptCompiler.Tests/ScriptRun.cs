using Orvane.Script;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>Compiles sources against a fresh registry and runs their functions on a VM.</summary>
sealed class ScriptRun
{
    public Types Types { get; } = new();
    public VM VM { get; }
    public byte[] Bundle { get; }

    public ScriptRun(string text, params ScriptSource[] others)
        : this(others.Prepend(new ScriptSource("main", "main.trelk", text))) { }

    public ScriptRun(IEnumerable<ScriptSource> sources, Action<Types>? bindings = null)
    {
        new NativeTable(Types.ns, "tests").Func("log", Codecs.String.Arg("s"), s => Log.Add(s!));
        bindings?.Invoke(Types);
        Bundle = ScriptCompiler.Compile(RegistryImport.From(Types), sources);
        VM = new VM(Types, new ModuleLoader(Types, Bundle));
        VM.clock = () => Clock;
    }

    /// <summary>What scripts passed to the test native <c>log</c>, in order.</summary>
    public List<string> Log { get; } = [];

    /// <summary>The VM's millisecond clock, moved by the test.</summary>
    public long Clock { get; set; }

    public VM.Fiber Start(string path, params Val[] args)
    {
        var fs = Func(path);
        return VM.Start(
            new VM.FuncAddr { fs = fs, ip = fs._ip_addr },
            new FuncArgsInfo(args.Length),
            new StackList<Val>(args),
            VM.FiberOptions.None
        );
    }

    /// <summary>Ticks the VM once at the given clock and gives what was logged during that tick.</summary>
    public string TickAt(long ms)
    {
        Clock = ms;
        var before = Log.Count;
        VM.Tick();
        return string.Join(" ", Log.Skip(before));
    }

    public FuncSymbolScript Func(string path, string module = "main")
    {
        var slot = 0;
        return VM.GetOrMakeFuncTrampolineSlow(ref slot, module, path);
    }

    /// <summary>Runs a function to its end and gives its results, bottom first.</summary>
    public Val[] Call(string path, params Val[] args)
    {
        var stack = VM.Execute(Func(path), new StackList<Val>(args));
        var results = new Val[stack.sp];
        for (var i = results.Length - 1; i >= 0; i--)
            results[i] = stack.Pop();
        return results;
    }

    public double Num(string path, params Val[] args) => Call(path, args).Single().num;
}
