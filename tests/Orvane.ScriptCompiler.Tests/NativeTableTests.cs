/*
 * Checks that C# classes, functions and waits bound through NativeTable answer scripts as their C#
 * bodies do. Bind registers a shared set of fixtures, and Run hands it to a ScriptRun together
 * with a script text; a test then calls a script function and compares its answer, the bytes
 * allocated or the VM.Error raised. The tests on parent and child members, and the one on Tally,
 * build small tables of their own instead. Within a table a parent or interface is ended first,
 * and its symbol is then handed to the type built on it.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

public class NativeTableTests
{
    interface IShape
    {
        int Corners();
    }

    sealed class Square : IShape
    {
        public int Corners() => 4;
    }

    class Box
    {
        public int Value;
        public string Name = "box";
    }

    sealed class Crate : Box;

    sealed class Other;

    /// <summary>Finishes after the given number of ticks and gives how many it waited.</summary>
    sealed class WaitTicks : Coroutine, INativeWait
    {
        /// <summary>
        /// The countdown uses up _left, while the result needs the number first asked for, so
        /// _total keeps it apart.
        /// </summary>
        int _left;
        int _total;

        public void Init(ExecState exec, FuncArgsInfo args)
        {
            var d = -1;
            _total = Codecs.Int.Arg("n").Pop(exec, args, ref d);
            _left = _total;
        }

        public override void Tick(ExecState exec)
        {
            // The value is compared before it is lowered, so with 2 the first two ticks end as
            // RUNNING and the third pushes 2. A count of zero or less gives its result on the
            // first tick.
            if (_left-- > 0)
            {
                exec.status = ExecStatus.RUNNING;
                return;
            }
            Codecs.Int.Write(ref exec.stack.Push(), _total);
        }

        public override void Destruct(ExecState exec) => _left = _total = 0;
    }

    /// <summary>
    /// In the Method and Func calls the argument codecs come first, then the result codec, then the
    /// body. A second value given to Arg is the default used when a script leaves that argument
    /// out.
    /// </summary>
    static void Bind(Types types)
    {
        var t = new NativeTable(types.ns, "tests");
        var box = t.Class("Box", create: () => new Box());
        // Tag picks a letter of "box", so its n must be 0 to 2. Add hands back the new Value,
        // since an assignment in C# is itself an expression.
        box.Field("value", Codecs.Int, b => b.Value, (b, v) => b.Value = v)
            .Getter("name", Codecs.String, b => b.Name)
            .Getter("checked", Codecs.Int, b =>
                b.Value >= 0 ? b.Value : throw new InvalidOperationException("negative box")
            )
            .Method("Tag", Codecs.Int.Arg("n"), Codecs.String.Arg("s"), Codecs.String, (b, n, s) => s + b.Name[n])
            .Method("Add", Codecs.Int.Arg("n"), Codecs.Int.Arg("step", 1), Codecs.Int, (b, n, step) =>
                b.Value += n * step
            )
            .End();
        // Only Open is bound here; value, name and Add reach a Crate through the parent symbol.
        t.Class("Crate", box.Symbol, () => new Crate()).Method("Open", Codecs.Bool, _ => true).End();
        var other = t.Class("Other", create: () => new Other());
        other.End();
        // The builder is kept because it serves twice: EndInterface gives the symbol Square
        // implements, and Codec lets corners_of take an IShape as its argument.
        var shape = t.Interface<IShape>("IShape");
        shape.Method("Corners", Codecs.Int, s => s.Corners());
        var iface = shape.EndInterface();
        t.Class("Square", create: () => new Square(), implements: [new ProxyType(iface)])
            .Method("Corners", Codecs.Int, s => s.Corners())
            .End();
        t.Func("corners_of", shape.Codec.Arg("s"), Codecs.Int, s => s!.Corners() * 10);
        t.Func("twice", Codecs.Int.Arg("x"), Codecs.Int.Arg("times", 2), Codecs.Int, (x, times) => x * times);
        t.Func("join", Codecs.String.Arg("s"), Codecs.Int.Arg("n"), Codecs.String, (s, n) => s + n);
        // The result and argument types are spelled out here, apart from the class, so they must
        // agree with the Int that Init pops and the Int that Tick writes.
        t.Wait<WaitTicks>("wait_ticks", new ProxyType(Types.Int), new FuncArgSymbol("n", new ProxyType(Types.Int)));
    }

    static ScriptRun Run(string text) => new([new ScriptSource("main", "main.trelk", text)], Bind);

    /// <summary>
    /// Num gives a number, so a true bool is expected as 1. The first row is 4 + 3 * 1 + 1 * 10 =
    /// 17, the second 5 * 2 + 5 * 3 = 25, and the Square row 4 from the method plus 40 from
    /// corners_of. The last row passes a plain func where a coro func is declared and never starts
    /// it, so it checks that the script is accepted.
    /// </summary>
    [Theory]
    [InlineData("func int f() { var b = new Box(); b.value = 4; b.Add(3); b.Add(1, 10); return b.value; }", 17)]
    [InlineData("func int f() { return twice(5) + twice(5, 3); }", 25)]
    [InlineData(
        "func bool f() { var c = new Crate(); c.value = 2; c.Add(1); return c.Open() && c.value == 3 && c.name == \"box\"; }",
        1
    )]
    [InlineData("func int f() { Box b = new Crate(); b.value = 6; Crate c = Crate(b); return c.value; }", 6)]
    [InlineData("func bool f() { Box b = new Crate(); return b is Crate && !(b is Other); }", 1)]
    [InlineData("func int f() { IShape s = new Square(); return s.Corners() + corners_of(new Square()); }", 44)]
    [InlineData(
        "func void later(coro func int() g) { }\nfunc int f() { later(func int() { return 1; }); return 1; }",
        1
    )]
    public void Scripts_reach_bound_classes_and_functions(string text, double expected) =>
        Assert.Equal(expected, Run(text).Num("f"));

    [Fact]
    public void Warm_calls_of_bound_methods_and_functions_allocate_nothing()
    {
        // A script loop calls the method and the function with and without the defaulted argument; a script call
        // itself allocates nothing once warm, so whatever is made is made by the bindings.
        var run = Run(
            "func int f(Box b) { for (var i = 0; i < 50; i++) { b.Add(1); b.Add(2, 3); b.value = twice(b.value) + twice(1, 1) - b.value; } return b.value; }"
        );
        // The box is made here and not in the script, so its own allocation stays out of the
        // measured calls.
        var box = new Val { type = run.Types.ns.Resolve("Box") as IType, obj = new Box() };
        var f = run.Func("f");
        var args = new StackList<Val>(box);
        // Pop takes the result off again, so results do not pile up between calls. One call adds
        // 400 to the box: each of its 50 turns adds 1, then 2 * 3, then 1 more, as 2v + 1 - v is v
        // + 1.
        void Call() => run.VM.Execute(f, args).Pop();
        for (var i = 0; i < 20; i++)
            Call();
        // The runtime may still be compiling the bindings' code, and the call pools are shared with tests running
        // beside this one: a binding that allocates does so in every round, so the quietest of a few rounds counts.
        var least = long.MaxValue;
        // The counter covers the current thread alone, and the first round that allocates nothing
        // ends the loop.
        for (var round = 0; round < 5 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
                Call();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Bound_methods_and_functions_take_each_argument_from_its_own_slot_and_refuse_a_null_object()
    {
        // Arguments of two types in a loop, where the call is taken on the stack's slots, and once outside it.
        var run = Run(
            """
            func string f() { var b = new Box(); string s = ""; for (var i = 0; i < 3; i++) { s = join(b.Tag(i, s), i); } return b.Tag(0, s); }
            func string g() { Box b = null; return b.Tag(0, "x"); }
            """
        );
        // The text grows by a letter and a number each turn: "b0", "b0o1", "b0o1x2", and the last
        // Tag adds "b". Swapped or shared argument slots would change it.
        for (var k = 0; k < 3; k++)
            Assert.Equal("b0o1x2b", run.Call("f")[0].obj);
        Assert.Contains("The object of a method call is null", Assert.Throws<VM.Error>(() => run.Call("g")).ToString());
        // The same run is used again after g has failed, so a fault that left the machine in a bad
        // state would show here.
        Assert.Equal("b0o1x2b", run.Call("f")[0].obj);
    }

    /// <summary>
    /// It does nothing when fired; being set as the machine's debugger is enough to choose the
    /// step-by-step way of running.
    /// </summary>
    sealed class StepByStep : IVMDebugger
    {
        public void TryFire(ExecState exec, int ip) { }
    }

    [Fact]
    public void Fields_of_bound_objects_in_a_loop_give_the_answers_and_faults_they_give_step_by_step()
    {
        // A field reached through the parent's slot, a text field counted, a getter that fails, a null object.
        const string text = """
            func int f() {
                Box b = new Crate();
                var c = new Box();
                int total = 0;
                for (var i = 0; i < 5; i++) {
                    b.value = b.value + i;
                    c.value = b.value * 2;
                    total = total * 10 + c.value % 10 + b.name.Count;
                }
                return total;
            }
            func int g() { var b = new Box(); int n = 0; for (var i = 3; i > -3; i--) { b.value = i; n += b.checked; } return n; }
            func int h() { Box b = null; int n = 0; for (var i = 0; i < 2; i++) { n += b.value; } return n; }
            """;
        // Filled in the order g, h for the plain run and then g, h for the stepped one, which is
        // why the two halves can be compared at the end.
        var seen = new List<string>();
        foreach (var stepByStep in new[] { false, true })
        {
            var run = Run(text);
            if (stepByStep)
                run.VM.debugger = new StepByStep();
            // b.value runs 0, 1, 3, 6, 10 and c.value is twice that, with last digits 0, 2, 6, 2,
            // 0. Adding the 3 letters of "box" gives the digits 3, 5, 9, 5, 3.
            Assert.Equal(35_953, run.Num("f"));
            foreach (var failing in new[] { "g", "h" })
            {
                var error = Assert.Throws<VM.Error>(() => run.Call(failing));
                seen.Add(error.InnerException?.Message + error.Message);
            }
            Assert.Equal(35_953, run.Num("f"));
        }
        // g reads 3, 2, 1 and 0 without trouble and fails at -1, so the getter's own message has
        // to come through the machine's error.
        Assert.Contains("negative box", seen[0]);
        Assert.Equal(seen[..2], seen[2..]);
    }

    [Fact]
    public void A_waiting_native_holds_its_fiber_and_then_gives_its_result()
    {
        var run = Run("coro func void f() { int n = wait_ticks(2); log(string(n)); }");
        run.Start("f");
        Assert.Equal(["", "", "2"], new[] { run.TickAt(0), run.TickAt(1), run.TickAt(2) });
    }

    [Fact]
    public void An_object_of_another_class_is_refused()
    {
        var run = Run("func int f() { any x = new Other(); Box b = Box(x); return b.value; }");
        Assert.Contains("Invalid type cast", Assert.Throws<VM.Error>(() => run.Call("f")).ToString());
        // The codec is tried without a script as well. Its script type is given as Any, so the
        // refusal must come from the C# type Box.
        var exec = new ExecState();
        exec.stack.Push(new Val { obj = new Other() });
        var d = -1;
        Assert.Throws<InvalidCastException>(() =>
            Codecs.Object<Box>(() => Types.Any).Arg("b").Pop(exec, new FuncArgsInfo(1), ref d)
        );
    }

    /// <summary>
    /// -1 wraps round to the top of the 32-bit range and 7.9 loses its fraction. C# leaves a direct
    /// unchecked cast of a negative double to uint unspecified, so the wrap must not rest on one.
    /// </summary>
    [Theory]
    [InlineData(-1, 4294967295u)]
    [InlineData(7.9, 7u)]
    public void Ids_are_read_as_unsigned(double num, uint expected) =>
        Assert.Equal(expected, Codecs.UInt.Read(Val.NewInt(num)));

    /// <summary>
    /// Kind is virtual in C#, while "base" and "own" come from the bindings, so the answer tells
    /// which binding ran and on which object.
    /// </summary>
    class Shell
    {
        public virtual string Kind => "shell";
    }

    sealed class Pearl : Shell
    {
        public override string Kind => "pearl";
    }

    [Fact]
    public void A_bound_member_that_redefines_its_parents_takes_its_slot_so_parent_typed_code_reaches_it()
    {
        var run = new ScriptRun(
            [
                new ScriptSource(
                    "main",
                    "main.trelk",
                    """
                    func string via_parent(Shell s) { return s.Describe() + "/" + s.size; }
                    func string all() {
                        Pearl p = new Pearl();
                        return via_parent(new Shell()) + " " + via_parent(p) + " " + p.Describe() + "/" + p.size;
                    }
                    """
                ),
            ],
            types =>
            {
                // Were Pearl's members given new slots beside the parent's, via_parent(p) would
                // reach the old ones and answer "base pearl/1" in place of "own pearl/2".
                var t = new NativeTable(types.ns, "tests");
                var shell = t.Class<Shell>("Shell", create: () => new Shell())
                    .Method("Describe", Codecs.String, s => "base " + s.Kind)
                    .Getter("size", Codecs.Int, _ => 1)
                    .Method("Open", _ => { })
                    .End();
                t.Class<Pearl>("Pearl", shell, () => new Pearl())
                    .Method("Describe", Codecs.String, s => "own " + s.Kind)
                    .Getter("size", Codecs.Int, _ => 2)
                    .End();
            }
        );
        Assert.Equal("base shell/1 own pearl/2 own pearl/2", run.Call("all")[0].obj);
    }

    sealed class Tally
    {
        public int Total;
    }

    [Fact]
    public void A_loop_calls_a_bound_objects_one_argument_method_and_natives_between_its_waits()
    {
        // The method sits where a list's "Add" would, in a run the machine reads as an append to a list.
        var run = new ScriptRun(
            [
                new ScriptSource(
                    "main",
                    "main.trelk",
                    """
                    func int sum(Tally t, int n) { int last = 0; for (var i = 0; i < n; i++) { last = t.Add(i); } return last; }
                    coro func void f() {
                        var t = new Tally();
                        for (var i = 1; i <= 3; i++) { log(string(t.Add(i))); yield; log("next"); }
                    }
                    """
                ),
            ],
            types =>
                new NativeTable(types.ns, "tests")
                    .Class<Tally>("Tally", create: () => new Tally())
                    .Method("Add", Codecs.Int.Arg("n"), Codecs.Int, (t, n) => t.Total += n)
                    .End()
        );
        var type = run.Types.ns.Resolve("Tally") as IType;
        for (var k = 0; k < 3; k++)
        {
            // Total lives in the C# object, so each round needs a new Tally to reach 0 + 1 + ... +
            // 99 = 4950 again.
            var tally = new Tally();
            Assert.Equal(4950, run.Num("sum", new Val { type = type, obj = tally }, Val.NewInt(100)));
            Assert.Equal(4950, tally.Total);
        }
        // Each yield ends a tick, so "next" is logged one tick after its number, together with the
        // following total: 1, then 3, then 6. The fourth tick only finishes the loop.
        run.Start("f");
        Assert.Equal(
            ["1", "next 3", "next 6", "next"],
            new[] { run.TickAt(0), run.TickAt(1), run.TickAt(2), run.TickAt(3) }
        );
    }

    /// <summary>
    /// The parent's Describe takes no argument and the child's takes an Int. The clash is raised by
    /// End and not by Method, so the builder is made outside the assertion.
    /// </summary>
    [Fact]
    public void A_bound_member_that_redefines_its_parents_with_another_shape_is_refused()
    {
        var t = new NativeTable(new Types().ns, "tests");
        var shell = t.Class<Shell>("Shell").Method("Describe", Codecs.String, s => s.Kind).End();
        var pearl = t.Class<Pearl>("Pearl", shell).Method("Describe", Codecs.Int.Arg("n"), Codecs.String, (s, n) => "");
        Assert.Contains("'Describe' of class 'Pearl' does not match", Assert.Throws<SymbolError>(pearl.End).Message);
    }
}
