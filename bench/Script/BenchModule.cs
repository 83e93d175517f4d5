/*
 * Builds script functions opcode by opcode, without going through source text, and packs them into
 * one module. Each public builder first places its constants in the writer, then calls Func, which
 * emits a frame and the body into the one shared code stream and defines the symbol in the
 * module's namespace. Loops go through CountedLoop, which fixes how the counter moves. Functions
 * lie one after another in the stream, so a function's address is the position at which its
 * emission began. Bundle comes last, when the wanted functions have been emitted.
 */
using Orvane.Script;

namespace Tirra.Bench.Script;

/// <summary>Hand-assembled benchmark functions in one module.</summary>
sealed class BenchModule
{
    readonly ModuleWriter writer = new() { name = "bench", file_path = "bench.trelk" };
    readonly BytecodeAssembler code = new();

    /// <summary>
    /// Takes up the start of the stream, so the first function's address comes after it.
    /// </summary>
    public BenchModule() => code.Emit(Opcodes.Nop);

    int Const(Const c)
    {
        // Constants are addressed by index, so entries are appended and never moved. An equal
        // constant already in the list gives its index again, which lets several functions ask for
        // the same number.
        int i = writer.constants.IndexOf(c);
        if (i >= 0)
            return i;
        writer.constants.Add(c);
        return writer.constants.Count - 1;
    }

    /// <summary>
    /// Arguments take the first slots and are counted in locals as well: "sum" has args 1 and
    /// locals 3, with n in slot 0, the counter in 1 and the total in 2. A body that uses a higher
    /// slot needs a larger locals count here.
    /// </summary>
    FuncSymbolScript Func(string name, int args, int locals, Action<BytecodeAssembler> body)
    {
        var sig = new FuncSignature(FuncSignatureAttrib.None, new ProxyType(Types.Int));
        var fs = new FuncSymbolScript(null, name, sig);
        for (int i = 0; i < args; i++)
        {
            // The symbol and the signature each keep their own list of arguments, so both are
            // filled in the same pass to hold the same number.
            fs.Define(new FuncArgSymbol(null, "a" + i, new ProxyType(Types.Int)));
            sig.AddArg(new ProxyType(Types.Int));
        }
        fs._local_vars_num = locals;
        // Must be read before Frame is emitted, because a call has to enter at the Frame
        // instruction and not at the body behind it.
        fs._ip_addr = code.Position;
        code.Emit(Opcodes.Frame, locals, 1);
        body(code);
        writer.ns.Define(fs);
        return fs;
    }

    // fib(n) = n < 2 ? n : fib(n - 1) + fib(n - 2)
    public FuncSymbolScript Fib()
    {
        int two = Const(Orvane.Script.Const.Int(2)),
            one = Const(Orvane.Script.Const.Int(1));
        // The body calls itself by address, so the address is needed before the symbol exists. It
        // equals the _ip_addr that Func sets only because nothing is emitted between this line and
        // Func's own read of the position.
        int start = code.Position;
        return Func("fib", 1, 1, a =>
        {
            // JumpZ goes to this label when n < 2 is false. For n = 1 the function returns 1 at
            // once; for n = 2 it jumps, leaves fib(1) = 1 and fib(0) = 0 on the stack, and adds
            // them.
            int recurse = a.NewLabel();
            a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Constant, two).Emit(Opcodes.LT).Jump(Opcodes.JumpZ, recurse);
            a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Return);
            a.Mark(recurse);
            a.Emit(Opcodes.GetVarScalar, 0)
                .Emit(Opcodes.Constant, one)
                .Emit(Opcodes.Sub)
                .Emit(Opcodes.CallLocal, start, 1);
            a.Emit(Opcodes.GetVarScalar, 0)
                .Emit(Opcodes.Constant, two)
                .Emit(Opcodes.Sub)
                .Emit(Opcodes.CallLocal, start, 1);
            a.Emit(Opcodes.Add).Emit(Opcodes.Return);
        });
    }

    // A counted loop: while (i < n) { i++; acc = acc + i }
    void CountedLoop(BytecodeAssembler a, int n, int i, Action<BytecodeAssembler> body)
    {
        // Both n and i are slot numbers, not values. The counter's slot is set to zero here, so a
        // second loop in the same function can use it again.
        int zero = Const(Orvane.Script.Const.Int(0));
        int top = a.NewLabel(),
            done = a.NewLabel();
        a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, i);
        a.Mark(top)
            .Emit(Opcodes.GetVarScalar, i)
            .Emit(Opcodes.GetVarScalar, n)
            .Emit(Opcodes.LT)
            .Jump(Opcodes.JumpZ, done);
        // The counter goes up before the body runs, so the body sees 1 to n and not 0 to n - 1.
        // With n = 3 it sees 1, 2, 3; with n at zero or below it doesn't run. The body must leave
        // the stack as it found it, as it is repeated with nothing to clean up after it.
        a.Emit(Opcodes.Inc, i);
        body(a);
        a.Jump(Opcodes.Jump, top).Mark(done);
    }

    /// <summary>
    /// Adds up 1 to n, so an argument of 3 gives 1 + 2 + 3 = 6 and an argument of 0 gives 0.
    /// </summary>
    public FuncSymbolScript SumLoop()
    {
        int zero = Const(Orvane.Script.Const.Int(0));
        return Func("sum", 1, 3, a =>
        {
            a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 2);
            CountedLoop(a, 0, 1, b =>
                b.Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVarScalar, 2)
            );
            a.Emit(Opcodes.GetVarScalar, 2).Emit(Opcodes.Return);
        });
    }

    // Fills an int array with n values, then sums them by index.
    public FuncSymbolScript Arrays()
    {
        // New names its type by an index, so the array type is interned in the module before the
        // body is emitted.
        int arr = writer.Intern(new ProxyType(new GenericArrayTypeSymbol(null, new ProxyType(Types.Int))));
        int zero = Const(Orvane.Script.Const.Int(0)),
            one = Const(Orvane.Script.Const.Int(1));
        return Func("arrays", 1, 4, a =>
        {
            // Slot 2 holds the array and is reached with SetVar and GetVar, while the slots that
            // hold ints use the Scalar opcodes.
            a.Emit(Opcodes.New, arr).Emit(Opcodes.SetVar, 2);
            CountedLoop(a, 0, 1, b =>
                b.Emit(Opcodes.GetVar, 2).Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.ArrAddInplace).Emit(Opcodes.Pop)
            );
            a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 3);
            // The counter runs from 1 but the array is indexed from 0, hence the Sub before
            // ArrIdx. With n = 3 the array holds 1, 2, 3, indices 0, 1, 2 are read, and the result
            // is 6.
            CountedLoop(a, 0, 1, b =>
                b.Emit(Opcodes.GetVarScalar, 3)
                    .Emit(Opcodes.GetVar, 2)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Constant, one)
                    .Emit(Opcodes.Sub)
                    .Emit(Opcodes.ArrIdx)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVarScalar, 3)
            );
            a.Emit(Opcodes.GetVarScalar, 3).Emit(Opcodes.Return);
        });
    }

    /// <summary>
    /// The native function is given by its index and is called with the counter as its one
    /// argument. Its result is popped on each pass, so the time goes to the calls; the function
    /// returns the counter, which ends at n when n isn't negative.
    /// </summary>
    public FuncSymbolScript NativeCalls(int native)
    {
        return Func("natives", 1, 2, a =>
        {
            CountedLoop(a, 0, 1, b =>
                b.Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.CallGlobNative, native, 1).Emit(Opcodes.Pop)
            );
            a.Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.Return);
        });
    }

    /// <summary>
    /// Takes no arguments and passes int.MaxValue to the native function whose index is given in
    /// wait, then returns.
    /// </summary>
    public FuncSymbolScript Waiter(int wait)
    {
        int forever = Const(Orvane.Script.Const.Int(int.MaxValue));
        return Func("waiter", 0, 0, a =>
            a.Emit(Opcodes.Constant, forever).Emit(Opcodes.CallGlobNative, wait, 1).Emit(Opcodes.Return)
        );
    }

    /// <summary>
    /// Copies the code stream into the writer as it is now, so a function built afterwards is
    /// absent from the returned bytes until Bundle is called again.
    /// </summary>
    public byte[] Bundle()
    {
        writer.bytecode = code.ToArray();
        return new BundleWriter().Add(writer.name, writer.ToArray()).ToArray();
    }
}
