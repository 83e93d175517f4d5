/*
 * Checks how scripts reach host classes, lists and interfaces. `Bind` or a `NativeTable` registers
 * the host class `Boat` in a `Types` registry, `ScriptBuilder` assembles bytecode that addresses
 * members by index, and the results are read from the stack after a run. The native callbacks
 * share one calling convention: arguments are popped first, the receiver is fetched through
 * `GetSelfRef`, and the result overwrites the slot left on top. Two further tests skip the
 * bytecode and work directly on list objects from the host side.
 */
namespace Orvane.Script.Tests;

public class NativeClassTests
{
    sealed class Boat
    {
        /// <summary>
        /// Per-object state that `Board` adds to; `Fleet` below belongs to the process, so a value
        /// set by one test outlives it.
        /// </summary>
        public int crew;
        public static int Fleet;
    }

    // A bound class with a field, a method that reads its receiver through the self slot, and a static field.
    static (Types types, ClassSymbolNative boat) Bind()
    {
        var types = new Types();
        var boat = new ClassSymbolNative(
            null,
            "Boat",
            (ExecState _, ref Val v, IType t) => v = Val.NewObj(new Boat(), t),
            typeof(Boat),
            null,
            null
        );
        types.ns.Define(boat);
        // Definition order gives the member indexes used in the bytecode: crew is 0 and Board is
        // 1.
        boat.Define(
            new FieldSymbol(
                null,
                "crew",
                Types.Int,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewInt(((Boat)v.obj!).crew),
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) => ((Boat)v.obj!).crew = (int)nv.num
            )
        );
        boat.Define(
            new FuncSymbolNative(
                null,
                "Board",
                Types.Int,
                (exec, _) =>
                {
                    // The argument lies on top and must go first, so that the later `Peek` finds
                    // the slot beneath it.
                    int n = (int)exec.stack.Pop().num;
                    var self = (Boat)exec.GetSelfRef().obj!;
                    self.crew += n;
                    // The receiver has already been read, so its slot can be reused for the
                    // result. Example: the stack [boat, 2] becomes [boat] after the pop and then
                    // [2].
                    ref var slot = ref exec.stack.Peek();
                    slot = Val.NewInt(self.crew);
                    return null;
                },
                new FuncArgSymbol("n", Types.Int)
            )
        );
        boat.Define(
            new FieldSymbol(
                null,
                "fleet",
                FieldAttrib.Static,
                Types.Int,
                (ExecState? _, Val _, ref Val res, FieldSymbol _) => res = Val.NewInt(Boat.Fleet),
                (ExecState? _, ref Val _, Val nv, FieldSymbol _) => Boat.Fleet = (int)nv.num
            )
        );
        boat.Setup();
        return (types, boat);
    }

    [Fact]
    public void Native_methods_reach_their_receiver_on_the_stack_and_through_a_cell()
    {
        var (types, _) = Bind();
        var b = new ScriptBuilder();
        int t = b.TypeIndex("Boat");
        int two = b.Int(2),
            three = b.Int(3);
        // Trace: Board(2) on the pushed boat gives 2. `MakeRef` then turns local 0 into a cell,
        // and Board(3) through that cell gives 2 + 3 = 5. `GetRef` pushes the boat beforehand
        // because Board overwrites that slot with its result. `GetRefAttr` finally reads member 0,
        // crew, as 5, which proves that both calls changed the same boat.
        b.Func("f", 1, 3, a =>
            a.Emit(Opcodes.New, t)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, two)
                .Emit(Opcodes.CallMethodNative, 1, 1)
                .Emit(Opcodes.MakeRef, 0)
                .Emit(Opcodes.GetRef, 0)
                .Emit(Opcodes.Constant, three)
                .Emit(Opcodes.CallVarMethodNative, 0, 1, 1)
                .Emit(Opcodes.GetRefAttr, 0, 0)
                .Emit(Opcodes.Return)
        );
        var r = b.Load(types).Run("f");
        Assert.Equal([2.0, 5, 5], r.Select(v => v.num));
    }

    [Fact]
    public void A_table_bound_method_called_on_a_local_takes_its_arguments_from_the_stack_and_keeps_the_local()
    {
        // The object of a call on a local sits in the local's slot, not below the arguments, so the method's
        // in-place form must not run on the local's slots: twice on one local, the second call sees the first.
        var types = new Types();
        var table = new NativeTable(types.ns, "boats");
        // The table form needs no stack handling in the lambdas: the codecs state how arguments
        // and results are converted.
        table
            .Class("Boat", create: () => new Boat())
            .Field("crew", Codecs.Int, x => x.crew, (x, n) => x.crew = n)
            .Method("Board", Codecs.Int.Arg("n"), Codecs.Int, (x, n) => x.crew += n)
            .End();
        var b = new ScriptBuilder();
        int t = b.TypeIndex("Boat");
        int two = b.Int(2),
            three = b.Int(3);
        // The first result, 2, is popped, so the function returns just the second one, 2 + 3 = 5.
        // A call that replaced the boat in local 0 with its own result would leave the second call
        // without a receiver.
        b.Func("f", 1, 1, a =>
            a.Emit(Opcodes.New, t)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, two)
                .Emit(Opcodes.CallVarMethodNative, 0, 1, 1)
                .Emit(Opcodes.Pop)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, three)
                .Emit(Opcodes.CallVarMethodNative, 0, 1, 1)
                .Emit(Opcodes.Return)
        );
        Assert.Equal(5, b.Load(types).Num("f"));
    }

    [Fact]
    public void Static_fields_of_native_classes_become_two_natives_of_the_module()
    {
        var (types, boat) = Bind();
        // The position of a name in this index is the operand that `CallGlobNative` takes, so the
        // list must keep the order of the index.
        var names = types.module.nfunc_index.index.Select(f => f.name).ToList();
        Assert.Contains("$__Boat_get_fleet", names);
        Assert.Contains("$__Boat_set_fleet", names);
        // The accessors live in the module's native function index and do not take up a member
        // index of the class.
        Assert.Null(boat.members.Find("$__Boat_get_fleet"));
        var b = new ScriptBuilder();
        int seven = b.Int(7);
        int set = names.IndexOf("$__Boat_set_fleet"),
            get = names.IndexOf("$__Boat_get_fleet");
        // Pushes 7, hands it to the setter as its one argument, then calls the getter without
        // arguments or a receiver.
        b.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Constant, seven)
                .Emit(Opcodes.CallGlobNative, set, 1)
                .Emit(Opcodes.CallGlobNative, get, 0)
                .Emit(Opcodes.Return)
        );
        Assert.Equal(7, b.Load(types).Num("f"));
    }

    [Fact]
    public void Native_lists_are_script_arrays_over_host_lists()
    {
        // The two lambdas convert in opposite directions: script value to int for adding and
        // searching, int to script value for reading.
        var list = new NativeListTypeSymbol<int>(null, "List_int", v => (int)v.num, (_, i) => Val.NewInt(i), Types.Int);
        list.Setup();
        var host = new List<int> { 4, 5 };
        var v = Val.NewObj(host, list);
        // The operation goes straight to the host list, so the host sees the added 6 without
        // copying anything back.
        list.ArrAdd(v, Val.NewInt(6));
        Assert.Equal([4, 5, 6], host);
        Assert.Equal(1, list.ArrIndexOf(v, Val.NewInt(5)));
        Assert.Equal(-1, list.ArrIndexOf(v, Val.NewInt(9)));
        Assert.Equal(6, list.ArrGetAt(v, 2).num);
        // The native list is accepted where a script array with the same element type is wanted.
        Assert.True(Types.Is(list, new GenericArrayTypeSymbol(null, new ProxyType(Types.Int))));
        // Members are called by position, so moving `At` away from 6 would redirect compiled
        // calls.
        Assert.Equal("At", list.GetMember(6).name);
    }

    [Fact]
    public void A_typed_view_converts_script_elements_and_gives_back_the_array_reference()
    {
        var vm = new VM();
        var arr = ValList.New(vm);
        arr.Add(Val.NewInt(1));
        arr.Add(Val.NewInt(2));
        // The view receives a converter from `Val` to int but none back. Enumerating works, while
        // adding or assigning an int throws.
        var view = ValList<int>.New(arr, v => (int)v.num);
        Assert.Equal([1, 2], view);
        Assert.False(view.Remove(9));
        Assert.Throws<NotSupportedException>(() => view.Add(3));
        Assert.Throws<NotSupportedException>(() => view[0] = 3);

        // Through the untyped list interface, as data bindings see a script array.
        System.Collections.IList untyped = arr;
        Assert.True(untyped.Contains(Val.NewInt(2)));
        Assert.Equal(1, untyped.IndexOf(Val.NewInt(2)));
        // A value of a foreign type counts as not found instead of raising a cast error.
        Assert.Equal(-1, untyped.IndexOf("two"));
        var copy = new Val[3];
        // Copying starts at index 1: the elements land in slots 1 and 2, and slot 0 keeps its
        // default.
        untyped.CopyTo(copy, 1);
        Assert.Equal(2, (int)copy[2].num);
        Assert.False(untyped.IsSynchronized);
        // The view passes its reference counting on to the array. The count goes from 1 to 2 on
        // `Retain` and back to 1 on the first `Release`; the last `Release` leaves -1, not 0,
        // marking the list as released.
        view.Retain();
        Assert.Equal(2, arr.refs);
        view.Release();
        view.Release();
        Assert.Equal(-1, arr.refs);
    }

    [Fact]
    public void Native_interface_methods_and_methods_on_globals_reach_their_receiver()
    {
        var (types, _) = Bind();
        var crewOf = new FuncSymbolNative(null, "CrewOf", Types.Int, (exec, _) =>
        {
            // There are no arguments to pop, so the receiver's slot is already on top. The crew
            // must be read before the next write replaces the boat.
            ref var self = ref exec.GetSelfRef();
            int crew = ((Boat)self.obj!).crew;
            exec.stack.Peek() = Val.NewInt(crew * 10);
            return null;
        });
        var iface = new InterfaceSymbolNative(null, "ICrewed", null, [crewOf]);
        types.ns.Define(iface);
        iface.Setup();
        var b = new ScriptBuilder();
        int t = b.TypeIndex("Boat"),
            ti = b.TypeIndex("ICrewed");
        int four = b.Int(4);
        b.writer.ns.Define(new GlobalVariableSymbol { name = "g", type = new ProxyType(Types.Any) });
        // This code sets up global slot 0 and makes it a cell before `f` stores a boat in it.
        b.writer.initcode = new BytecodeAssembler().Emit(Opcodes.DeclVar, 0, t).Emit(Opcodes.MakeRef, 0).ToArray();
        // `ScriptBuilder` does not work out these two numbers from the defined globals, so they
        // are set by hand to match the single global `g`.
        b.writer.total_gvars_num = 1;
        b.writer.local_gvars_mark = 1;
        // Board(4) on the global gives 4. The boat is then pushed again for the interface method,
        // which takes no arguments and returns 4 * 10 = 40.
        b.Func("f", 0, 2, a =>
            a.Emit(Opcodes.New, t)
                .Emit(Opcodes.SetGVar, 0)
                .Emit(Opcodes.GetGVar, 0)
                .Emit(Opcodes.Constant, four)
                .Emit(Opcodes.CallGVarMethodNative, 0, 1, 1)
                .Emit(Opcodes.GetGVar, 0)
                .Emit(Opcodes.CallMethodIfaceNative, 0, ti, 0)
                .Emit(Opcodes.Return)
        );
        var r = b.Load(types).Run("f");
        Assert.Equal([4.0, 40], r.Select(v => v.num));
    }
}
