/*
 * Runs small hand-assembled bytecode functions against script classes to pin down method dispatch,
 * type tests and the layout of instances. Each test fills a ScriptBuilder with symbols, constants
 * and code, loads it, runs functions by name and checks the values they return. Instructions
 * address members by number, so the order in which members are added to a class decides the
 * operands used later, and reordering them breaks the bytecode. Errors raised while a script runs
 * surface as VM.Error, with the message on the inner exception.
 */
namespace Orvane.Script.Tests;

public class ClassTests
{
    static ProxyType Ref(ScriptBuilder b, string path) => new(b.writer.ns, path);

    static ClassSymbolScript Class(ScriptBuilder b, string name, string? super = null, params string[] ifaces)
    {
        var cls = new ClassSymbolScript(null, name);
        if (super != null)
            cls._super_class = Ref(b, super);
        foreach (var i in ifaces)
            cls.implements.Add(Ref(b, i));
        b.writer.ns.Define(cls);
        return cls;
    }

    /// <summary>
    /// The two ones passed to Func are the local count and the result count. A method's instance
    /// arrives in local 0, so even this body, which ignores it, needs one local.
    /// </summary>
    static FuncSymbolScript Returning(ScriptBuilder b, ClassSymbol cls, string name, int value, FuncAttrib attribs)
    {
        int c = b.Int(value);
        return b.Func(cls, name, 1, 1, a => a.Emit(Opcodes.Constant, c).Emit(Opcodes.Return), attribs);
    }

    // B { virtual m() = 1 } implements I; C : B { override m() = 2 }; D : C.
    static ScriptBuilder Hierarchy()
    {
        var b = new ScriptBuilder();
        var iface = new InterfaceSymbolScript(null, "I");
        iface.Define(
            new FuncSymbolScript(null, "m", new FuncSignature(FuncSignatureAttrib.None, new ProxyType(Types.Any)))
        );
        b.writer.ns.Define(iface);
        var bc = Class(b, "B", null, "I");
        // Field a takes member index 0, so m lands at index 1 in B. The override in C is reached
        // through that same index, which is why the virtual calls use operand 1.
        bc.members.Add(new FieldSymbolScript(null, "a", Types.Int));
        Returning(b, bc, "m", 1, FuncAttrib.Virtual);
        var cc = Class(b, "C", "B");
        Returning(b, cc, "m", 2, FuncAttrib.Override);
        Class(b, "D", "C");
        return b;
    }

    /// <summary>
    /// New leaves a fresh instance of cls on the stack and the caller's instructions carry on from
    /// there, so they have to use it and end with a Return.
    /// </summary>
    static void CallOn(ScriptBuilder b, string name, string cls, Action<BytecodeAssembler> call)
    {
        int t = b.TypeIndex(cls);
        b.Func(name, 0, 1, a => call(a.Emit(Opcodes.New, t)));
    }

    /// <summary>
    /// D has no m of its own: its call has to reach C's override and give 2, not B's 1.
    /// </summary>
    [Theory]
    [InlineData("B", 1)]
    [InlineData("C", 2)]
    [InlineData("D", 2)]
    public void Virtual_calls_take_the_top_override(string cls, int expected)
    {
        var b = Hierarchy();
        CallOn(b, "f", cls, a => a.Emit(Opcodes.CallMethodVirt, 1, 0).Emit(Opcodes.Return));
        Assert.Equal(expected, b.Load().Num("f"));
    }

    [Theory]
    [InlineData("B", 1)]
    [InlineData("D", 2)]
    public void Interface_calls_work_for_every_descendant(string cls, int expected)
    {
        var b = Hierarchy();
        int iface = b.TypeIndex("I");
        // The first operand is m's position in interface I, which is 0, not its index 1 in the
        // class, so the call has to find the method through the instance's type.
        CallOn(b, "f", cls, a => a.Emit(Opcodes.CallMethodIface, 0, iface, 0).Emit(Opcodes.Return));
        Assert.Equal(expected, b.Load().Num("f"));
    }

    [Fact]
    public void Type_tests_follow_the_hierarchy()
    {
        var b = Hierarchy();
        foreach (var (from, to, name) in new[] { ("D", "I", "d_i"), ("D", "B", "d_b"), ("B", "C", "b_c") })
        {
            int t = b.TypeIndex(to);
            CallOn(b, name, from, a => a.Emit(Opcodes.TypeIs, t).Emit(Opcodes.Return));
        }
        int tc = b.TypeIndex("C");
        CallOn(b, "as_c", "B", a => a.Emit(Opcodes.TypeAs, tc, 0).Emit(Opcodes.Return));
        // TypeAs turns a failed conversion into a null value, while TypeCast raises an error, and
        // only when cast_c is run: building and loading it succeed.
        CallOn(b, "cast_c", "B", a => a.Emit(Opcodes.TypeCast, tc, 1).Emit(Opcodes.Return));
        // A value that is of the type keeps its object, and takes the type only where the instruction says so.
        CallOn(b, "d_as_c", "D", a => a.Emit(Opcodes.TypeAs, tc, 0).Emit(Opcodes.Return));
        CallOn(b, "d_as_c_typed", "D", a => a.Emit(Opcodes.TypeAs, tc, 1).Emit(Opcodes.Return));
        var l = b.Load();
        Assert.Equal([1.0, 1, 0], new[] { "d_i", "d_b", "b_c" }.Select(f => l.Num(f)));
        Assert.Same(Types.Null, l.Run("as_c").Single().type);
        var kept = l.Run("d_as_c").Single();
        Assert.Equal("D", kept.type!.GetName());
        Assert.NotNull(kept.obj);
        var typed = l.Run("d_as_c_typed").Single();
        Assert.Equal("C", typed.type!.GetName());
        Assert.NotNull(typed.obj);
        var e = Assert.Throws<VM.Error>(() => l.Run("cast_c"));
        Assert.Equal("Invalid type cast: type 'B' can't be cast to 'C'", e.InnerException!.Message);
    }

    [Fact]
    public void Instances_have_one_slot_per_member_and_fields_read_and_write_them()
    {
        var b = new ScriptBuilder();
        var cls = Class(b, "Shell");
        // The order of adding fixes the indexes: size is 0, name is 1 and the method g, added by
        // Func, is 2.
        cls.members.Add(new FieldSymbolScript(null, "size", Types.Int));
        cls.members.Add(new FieldSymbolScript(null, "name", Types.String));
        int get = b.Str("x");
        b.Func(
            cls,
            "g",
            1,
            1,
            a => a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.GetAttr, 0).Emit(Opcodes.Return),
            FuncAttrib.None
        );
        int t = b.TypeIndex("Shell");
        int five = b.Int(5),
            pearl = b.Str("pearl");
        b.Func("fresh", 0, 1, a => a.Emit(Opcodes.New, t).Emit(Opcodes.Return));
        // SetVarAttr names the local and the member in its operands, while SetAttr expects the
        // value below the instance on the stack. The results are 5, read back through g, then the
        // name, then the instance itself.
        b.Func("f", 1, 3, a =>
            a.Emit(Opcodes.New, t)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.Constant, five)
                .Emit(Opcodes.SetVarAttr, 0, 0)
                .Emit(Opcodes.Constant, pearl)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.SetAttr, 1)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.CallMethod, 2, 0)
                .Emit(Opcodes.GetVarAttr, 0, 1)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Return)
        );
        _ = get;
        var l = b.Load();
        var fresh = (ValList)l.Run("fresh").Single().obj!;
        Assert.Equal(3, fresh.Count);
        Assert.Same(Types.Int, fresh[0].type);
        Assert.Equal("", fresh[1].obj);
        // Method g takes up slot 2 as well, so member indexes and slots match, and that slot
        // starts out as null.
        Assert.Same(Types.Null, fresh[2].type);
        var r = l.Run("f");
        Assert.Equal(5, r[0].num);
        Assert.Equal("pearl", r[1].obj);
        var inst = (ValList)r[2].obj!;
        // The local gave up its reference when the function returned, so the result is the sole
        // owner. Letting go of that one leaves the count at -1, not 0.
        Assert.Equal(1, inst.refs);
        r[2]._refc!.Release();
        Assert.Equal(-1, inst.refs);
    }

    [Fact]
    public void New_of_a_type_that_is_no_class_fails()
    {
        var b = new ScriptBuilder();
        int t = b.TypeIndex(Types.Int);
        b.Func("f", 0, 1, a => a.Emit(Opcodes.New, t).Emit(Opcodes.Return));
        var e = Assert.Throws<VM.Error>(() => b.Load().Run("f"));
        Assert.Equal("Not a class symbol: int", e.InnerException!.Message);
    }
}
