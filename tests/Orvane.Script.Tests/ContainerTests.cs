/*
 * Checks arrays, maps, casts, strings and the argument list type. The bytecode tests assemble one
 * function that leaves several results on the stack and compare them by position, so the order of
 * the pushes is the order of the assertions. Array, map and string members are called by number,
 * which ties the operands to the member order of those built-in types. Two tests also look into
 * the VM's pools, where a list or map must turn up once its last reference is gone. Map
 * enumeration and StackList are driven directly, without bytecode.
 */
namespace Orvane.Script.Tests;

public class ContainerTests
{
    /// <summary>
    /// Interning the type yields the index that New takes as its operand.
    /// </summary>
    static int ArrayOfInts(ScriptBuilder b) =>
        b.writer.Intern(new ProxyType(new GenericArrayTypeSymbol(null, new ProxyType(Types.Int))));

    static int MapOfStrings(ScriptBuilder b) =>
        b.writer.Intern(
            new ProxyType(new GenericMapTypeSymbol(null, new ProxyType(Types.String), new ProxyType(Types.Int)))
        );

    [Fact]
    public void Arrays_add_index_store_and_report_count_and_position()
    {
        var b = new ScriptBuilder();
        int t = ArrayOfInts(b);
        int[] c = [b.Int(10), b.Int(20), b.Int(30), b.Int(1), b.Int(0)];
        // ArrAddInplace leaves the array on the stack, so adds can be chained before SetVar.
        // ArrIdxW wants value, array and index pushed in that order. Starting from [10, 20],
        // storing 30 at index 0 gives [30, 20]; the results are then element 0 (30), the count
        // (2), the position of 20 (1) and the array.
        b.Func("f", 1, 4, a =>
            a.Emit(Opcodes.New, t)
                .Emit(Opcodes.Constant, c[0])
                .Emit(Opcodes.ArrAddInplace)
                .Emit(Opcodes.Constant, c[1])
                .Emit(Opcodes.ArrAddInplace)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.Constant, c[2])
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, c[4])
                .Emit(Opcodes.ArrIdxW)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, c[4])
                .Emit(Opcodes.ArrIdx)
                .Emit(Opcodes.GetVarAttr, 0, 4)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, c[1])
                .Emit(Opcodes.CallMethodNative, 5, 1)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Return)
        );
        var l = b.Load();
        var r = l.Run("f");
        Assert.Equal([30.0, 2, 1], r.Take(3).Select(v => v.num));
        var list = (ValList)r[3].obj!;
        // With the frame gone, the result holds the only reference, so the list reaches the pool
        // just after this explicit release.
        Assert.Equal(1, list.refs);
        r[3]._refc!.Release();
        Assert.Equal(1, l.vm.vlsts_pool.stack.Count);
    }

    [Fact]
    public void Maps_store_look_up_and_give_a_typeless_zero_for_a_missing_key()
    {
        var b = new ScriptBuilder();
        int t = MapOfStrings(b);
        int k = b.Str("shell"),
            other = b.Str("crab"),
            v = b.Int(3);
        // Four reads give five results, because member 5, called with the absent key crab, pushes
        // two: a typeless value and a 0. Member 4, called with the stored key shell, gives 1.
        // MapAddInplace leaves the map on the stack for SetVar, as the array form does.
        b.Func("f", 1, 5, a =>
            a.Emit(Opcodes.New, t)
                .Emit(Opcodes.Constant, k)
                .Emit(Opcodes.Constant, v)
                .Emit(Opcodes.MapAddInplace)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, k)
                .Emit(Opcodes.MapIdx)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, other)
                .Emit(Opcodes.MapIdx)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, other)
                .Emit(Opcodes.CallMethodNative, 5, 1)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, k)
                .Emit(Opcodes.CallMethodNative, 4, 1)
                .Emit(Opcodes.Return)
        );
        var l = b.Load();
        var r = l.Run("f");
        Assert.Equal(3, r[0].num);
        Assert.Null(r[1].type);
        Assert.Null(r[2].type);
        Assert.Equal((0, 1), (r[3].num, r[4].num));
        // No result carries the map, so the end of the function drops its last reference and it
        // returns to the pool without an explicit release.
        Assert.Equal(1, l.vm.vmaps_pool.stack.Count);
    }

    [Fact]
    public void Map_enumeration_visits_every_pair()
    {
        var vm = new VM();
        var map = new GenericMapTypeSymbol(null, new ProxyType(Types.String), new ProxyType(Types.Int));
        // The map type is used here without a builder or a loaded module, so the test calls Setup
        // itself before creating a map.
        map.Setup();
        var exec = new ExecState { vm = vm };
        map.MapCreate(exec, out var m);
        map.MapSet(m, Val.NewStr("a"), Val.NewInt(1));
        map.MapSet(m, Val.NewStr("b"), Val.NewInt(2));
        var en = map.MapGetEnumerator(m);
        var seen = new List<string>();
        var ev = Val.NewObj(en, map.enumerator_type);
        // The enumerator starts before the first pair, so Next has to succeed before Current is
        // read. The expected list checks the order as well: a was added before b.
        while (map.MapEnumeratorNext(ev))
        {
            map.MapEnumeratorCurrent(ev, out var key, out var value);
            seen.Add(key.obj + "=" + value.num);
        }
        Assert.Equal(["a=1", "b=2"], seen);
    }

    [Fact]
    public void Casts_convert_numbers_and_strings()
    {
        var b = new ScriptBuilder();
        int tInt = b.TypeIndex(Types.Int),
            tStr = b.TypeIndex(Types.String),
            tType = b.TypeIndex(Types.Float);
        int[] c = [b.Const(Const.Flt(2.9)), b.Const(Const.Flt(-2.9)), b.Const(Const.Flt(2.5)), b.Str("s")];
        // Casting to int cuts the fraction off towards zero: 2.9 gives 2 and -2.9 gives -2, where
        // rounding down would give -3.
        b.Func("f", 0, 5, a =>
            a.Emit(Opcodes.Constant, c[0])
                .Emit(Opcodes.TypeCast, tInt, 0)
                .Emit(Opcodes.Constant, c[1])
                .Emit(Opcodes.TypeCast, tInt, 0)
                .Emit(Opcodes.Constant, c[2])
                .Emit(Opcodes.TypeCast, tStr, 0)
                .Emit(Opcodes.Constant, c[3])
                .Emit(Opcodes.TypeCast, tStr, 0)
                .Emit(Opcodes.Typeof, tType)
                .Emit(Opcodes.Return)
        );
        var r = b.Load().Run("f");
        Assert.Equal([2.0, -2.0], r.Take(2).Select(v => v.num));
        Assert.Equal(["2.5", "s"], r.Skip(2).Take(2).Select(v => (string)v.obj!));
        // Typeof yields the type symbol itself as the value's object, hence the comparison by
        // identity.
        Assert.Same(Types.Float, r[4].obj);
    }

    [Fact]
    public void String_members_count_index_and_search_by_code_unit()
    {
        var b = new ScriptBuilder();
        int s = b.Str("straße"),
            ss = b.Str("ss"),
            two = b.Int(2);
        b.Func("f", 1, 3, a =>
            a.Emit(Opcodes.Constant, s)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.GetVarAttr, 0, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, two)
                .Emit(Opcodes.CallMethodNative, 1, 1)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, ss)
                .Emit(Opcodes.CallVarMethodNative, 0, 2, 1)
                .Emit(Opcodes.Return)
        );
        var r = b.Load().Run("f");
        // The word has six UTF-16 code units, ß being one of them. Indexes count from zero, so
        // index 2 is the r.
        Assert.Equal(6, r[0].num);
        Assert.Equal("r", r[1].obj);
        // A culture-aware search could treat ß as equal to ss and report index 4; comparing code
        // units finds no match.
        Assert.Equal(-1, r[2].num);
    }

    // The argument list keeps its first few inline: an insert lands in its place there and once it has grown alike.
    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    public void An_insert_into_an_argument_list_keeps_the_order(int count)
    {
        var list = new StackList<int>();
        for (var i = 0; i < count; i++)
            list.Add(i);
        list.Insert(1, 99);
        // An index equal to Count is allowed and appends, while Count + 1 throws. With count 2 the
        // list goes from [0, 1] to [0, 99, 1] and then to [0, 99, 1, 98].
        list.Insert(list.Count, 98);
        Assert.Equal([0, 99, .. Enumerable.Range(1, count - 1), 98], list);
        Assert.Equal(list.Count, ((System.Collections.IEnumerable)list).Cast<int>().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(list.Count + 1, 0));
    }
}
