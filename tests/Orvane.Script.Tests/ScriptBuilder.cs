/*
 * Turns hand-written bytecode into a running module for the tests. Constants, types and functions
 * are collected in `writer` and `code`, and each helper returns the index or symbol that later
 * instructions refer to. `Load` then writes the module, bundles it with the modules in `extra`,
 * and loads it into a new machine. The resulting `Loaded` finds functions by path and runs them.
 * Everything must be added before `Load`, which works from the serialized bytes.
 */
namespace Orvane.Script.Tests;

/// <summary>Builds a module of hand-assembled functions, bundles it and loads it into a fresh machine.</summary>
sealed class ScriptBuilder
{
    public readonly ModuleWriter writer = new() { name = "main", file_path = "main.trelk" };
    public readonly BytecodeAssembler code = new();
    public readonly List<(string name, byte[] blob)> extra = [];

    public ScriptBuilder()
    {
        // Offset 0 is never a function start, so that no function pointer or trampoline lands on it by accident.
        code.Emit(Opcodes.Nop);
    }

    /// <summary>
    /// Equal constants share one entry, so asking for the same number twice yields the same index.
    /// </summary>
    public int Const(Const c)
    {
        int i = writer.constants.IndexOf(c);
        if (i >= 0)
            return i;
        writer.constants.Add(c);
        return writer.constants.Count - 1;
    }

    public int Int(double n) => Const(Script.Const.Int(n));

    public int Str(string s) => Const(Script.Const.Str(s));

    public int TypeIndex(IType t) => writer.Intern(new ProxyType(t));

    /// <summary>
    /// Refers to the type by name, which also works for a native class that is known only to the
    /// registry later passed to `Load`.
    /// </summary>
    public int TypeIndex(string path) => writer.Intern(new ProxyType(writer.ns, path));

    /// <summary>Declares a function whose body starts here with its `Frame` instruction.</summary>
    public FuncSymbolScript Func(
        string name,
        int locals,
        int returns,
        Action<BytecodeAssembler> body,
        params ProxyType[] args
    ) => Func(writer.ns, name, locals, returns, body, FuncAttrib.None, args);

    public FuncSymbolScript Func(
        IScope owner,
        string name,
        int locals,
        int returns,
        Action<BytecodeAssembler> body,
        FuncAttrib attribs,
        params ProxyType[] args
    )
    {
        // A signature has one return type, so several results become a tuple: 3 turns into a tuple
        // of three `any`.
        var ret = returns switch
        {
            0 => new ProxyType(Types.Void),
            1 => new ProxyType(Types.Any),
            _ => new ProxyType(new TupleType(Enumerable.Repeat(new ProxyType(Types.Any), returns))),
        };
        var fs = new FuncSymbolScript(null, name, new FuncSignature(FuncSignatureAttrib.None, ret, args));
        fs.attribs = attribs;
        // An instance method receives its object as the first argument, so "this" must be defined
        // before the declared ones.
        if (owner is ClassSymbol && (attribs & FuncAttrib.Static) == 0)
            fs.Define(new FuncArgSymbol(null, "this", new ProxyType(Types.Any)));
        for (int i = 0; i < args.Length; i++)
            fs.Define(new FuncArgSymbol(null, "a" + i, args[i]));
        // The count covers the arguments as well: a function with two arguments and no other
        // variables needs 2.
        fs._local_vars_num = locals;
        // Must be taken before `Frame` is emitted, as a call enters the function at that
        // instruction.
        fs._ip_addr = code.Position;
        code.Emit(Opcodes.Frame, locals, returns);
        body(code);
        switch (owner)
        {
            case Namespace ns:
                ns.Define(fs);
                break;
            case ClassSymbol cls:
                cls.members.Add(fs);
                break;
        }
        return fs;
    }

    public byte[] Blob()
    {
        // Copies the code assembled so far; functions added later need another call.
        writer.bytecode = code.ToArray();
        return writer.ToArray();
    }

    public byte[] Bundle()
    {
        var b = new BundleWriter().Add(writer.name, Blob());
        foreach (var (name, blob) in extra)
            b.Add(name, blob);
        return b.ToArray();
    }

    public Loaded Load(Types? types = null, Action<VM>? setup = null)
    {
        types ??= new Types();
        var vm = new VM(types, new ModuleLoader(types, Bundle()));
        // Runs before the module is loaded, so a test can prepare the machine while no script code
        // has been executed.
        setup?.Invoke(vm);
        Assert.True(vm.LoadModule(writer.name, out var module));
        return new Loaded(vm, module!);
    }
}

/// <summary>A machine with the built module loaded.</summary>
sealed record Loaded(VM vm, Module module)
{
    public FuncSymbolScript Func(string path) => (FuncSymbolScript)module.ResolveNamedByPath(path)!;

    public Val[] Run(string func, params Val[] args)
    {
        // The results are copied from the bottom of the stack upwards, in the order they were
        // pushed, before the stack is emptied below.
        var stack = vm.Execute(Func(func), new StackList<Val>(args));
        var result = new Val[stack.sp];
        for (int i = 0; i < result.Length; i++)
            result[i] = stack.vals[i];
        stack.sp = 0;
        return result;
    }

    /// <summary>
    /// `Single` makes the test fail if the function leaves no value or more than one.
    /// </summary>
    public double Num(string func, params Val[] args) => Run(func, args).Single().num;
}
