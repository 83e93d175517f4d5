namespace Orvane.Script.Tests;

/// <summary>
/// Runs of locals, constants, arithmetic, stores and branches that the machine takes as one step must give what the
/// single instructions give, and must hand back to them whenever an operand is more than a number.
/// </summary>
public class FusedRunTests
{
    // Each body gets the builder (for constants) and the assembler; locals 0 and 1 are the arguments 7 and 2.
    public static TheoryData<string, Opcodes, Opcodes, double> Runs =>
        new()
        {
            { "locals, compare, branch", Opcodes.GetVarScalar, Opcodes.LT, 0 },
            { "locals by GetVar, compare, branch", Opcodes.GetVar, Opcodes.GTE, 1 },
            { "local and constant, compare, branch", Opcodes.Constant, Opcodes.EqualScalar, 0 },
            { "locals, add, store", Opcodes.GetVarScalar, Opcodes.Add, 9 },
            { "locals by GetVar, divide, store", Opcodes.GetVar, Opcodes.Div, 3.5 },
            { "local and constant, multiply, store", Opcodes.Constant, Opcodes.Mul, 21 },
            { "locals, subtract, pushed", Opcodes.GetVarScalar, Opcodes.Sub, 5 },
            { "local and constant, subtract, pushed", Opcodes.Constant, Opcodes.Sub, 4 },
            { "locals, remainder, store", Opcodes.GetVarScalar, Opcodes.Mod, 1 },
            { "local and constant, remainder, pushed", Opcodes.Constant, Opcodes.Mod, 1 },
        };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_gives_what_its_instructions_give(string name, Opcodes right, Opcodes op, double expected)
    {
        var b = new ScriptBuilder();
        int three = b.Int(3),
            yes = b.Int(1),
            no = b.Int(0);
        bool compare = op is Opcodes.LT or Opcodes.GTE or Opcodes.EqualScalar;
        bool pushed = name.EndsWith("pushed", StringComparison.Ordinal);
        b.Func(
            "f",
            3,
            1,
            a =>
            {
                var get = right == Opcodes.GetVar ? Opcodes.GetVar : Opcodes.GetVarScalar;
                a.Emit(get, 0);
                if (right == Opcodes.Constant)
                    a.Emit(Opcodes.Constant, three);
                else
                    a.Emit(get, 1);
                a.Emit(op);
                if (compare)
                {
                    int otherwise = a.NewLabel();
                    a.Jump(Opcodes.JumpZ, otherwise).Emit(Opcodes.Constant, yes).Emit(Opcodes.Return);
                    a.Mark(otherwise).Emit(Opcodes.Constant, no).Emit(Opcodes.Return);
                }
                else if (pushed)
                    a.Emit(Opcodes.Return);
                else
                    a.Emit(Opcodes.SetVarScalar, 2).Emit(Opcodes.GetVarScalar, 2).Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int),
            new ProxyType(Types.Int)
        );
        var result = b.Load().Run("f", Val.NewInt(7), Val.NewInt(2)).Single();
        Assert.Equal(expected, result.num);
        Assert.Same(Types.Int, result.type);
    }

    // Whole numbers divide as integers; the answer must still be the floating remainder to the bit, the sign of a
    // zero and the results of a zero or negative divisor included, both fused with the locals and on its own.
    [Theory]
    [InlineData(-6, 3)]
    [InlineData(6, 3)]
    [InlineData(-7, 3)]
    [InlineData(7, -2)]
    [InlineData(int.MaxValue, 2)]
    [InlineData(int.MinValue, 3)]
    [InlineData(7.5, 2)]
    [InlineData(1e10, 7)]
    [InlineData(5, 0)]
    public void A_remainder_is_the_floating_remainder_to_the_bit(double l, double r)
    {
        var b = new ScriptBuilder();
        b.Func(
            "fused",
            2,
            1,
            a => a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.Mod).Emit(Opcodes.Return),
            new ProxyType(Types.Float),
            new ProxyType(Types.Float)
        );
        b.Func(
            "alone",
            2,
            1,
            a =>
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Nop)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Nop)
                    .Emit(Opcodes.Mod)
                    .Emit(Opcodes.Return),
            new ProxyType(Types.Float),
            new ProxyType(Types.Float)
        );
        var loaded = b.Load();
        var expected = BitConverter.DoubleToInt64Bits(l % r);
        foreach (var f in new[] { "fused", "alone" })
            Assert.Equal(
                expected,
                BitConverter.DoubleToInt64Bits(
                    loaded.Num(f, new Val { type = Types.Float, num = l }, new Val { type = Types.Float, num = r })
                )
            );
    }

    // A local combined with the result of a run that follows it (`a + b * 3`) is one step; the result keeps the first
    // local's type, and goes into a store that follows at once.
    [Theory]
    [InlineData("a + b * 3", Opcodes.Add, Opcodes.Mul, true, false, 13)]
    [InlineData("a - b * b", Opcodes.Sub, Opcodes.Mul, false, false, 3)]
    [InlineData("a % (b + 3), stored", Opcodes.Mod, Opcodes.Add, true, true, 2)]
    [InlineData("a * (b - b), stored", Opcodes.Mul, Opcodes.Sub, false, true, 0)]
    public void A_local_and_a_run_after_it_give_what_their_instructions_give(
        string name,
        Opcodes outer,
        Opcodes inner,
        bool constant,
        bool stored,
        double expected
    )
    {
        var b = new ScriptBuilder();
        int three = b.Int(3);
        b.Func(
            "f",
            3,
            1,
            a =>
            {
                a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.GetVarScalar, 1);
                if (constant)
                    a.Emit(Opcodes.Constant, three);
                else
                    a.Emit(Opcodes.GetVarScalar, 1);
                a.Emit(inner).Emit(outer);
                if (stored)
                    a.Emit(Opcodes.SetVarScalar, 2).Emit(Opcodes.GetVarScalar, 2);
                a.Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int),
            new ProxyType(Types.Float)
        );
        var result = b.Load().Run("f", Val.NewInt(7), new Val { type = Types.Float, num = 2 }).Single();
        Assert.True(result.num == expected, $"{name} gave {result.num}");
        Assert.Same(Types.Int, result.type);
    }

    [Fact]
    public void A_counted_loop_of_runs_sums_and_keeps_the_left_type()
    {
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            half = b.Const(Const.Flt(0.5));
        // i = 0; acc = 0; while (i < n) { i++; acc = acc + i; acc = acc + 0.5 } return acc
        b.Func(
            "sum",
            3,
            1,
            a =>
            {
                int top = a.NewLabel(),
                    done = a.NewLabel();
                a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 1);
                a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 2);
                a.Mark(top)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.LT)
                    .Jump(Opcodes.JumpZ, done);
                a.Emit(Opcodes.Inc, 1);
                a.Emit(Opcodes.GetVar, 2).Emit(Opcodes.GetVar, 1).Emit(Opcodes.Add).Emit(Opcodes.SetVar, 2);
                a.Emit(Opcodes.GetVar, 2).Emit(Opcodes.Constant, half).Emit(Opcodes.Add).Emit(Opcodes.SetVar, 2);
                a.Jump(Opcodes.Jump, top).Mark(done).Emit(Opcodes.GetVar, 2).Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int)
        );
        // The same count against a constant bound: while (i < 100) { i++ } return i
        int hundred = b.Int(100);
        b.Func("count", 1, 1, a =>
        {
            int top = a.NewLabel(),
                done = a.NewLabel();
            a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 0);
            a.Mark(top)
                .Emit(Opcodes.GetVarScalar, 0)
                .Emit(Opcodes.Constant, hundred)
                .Emit(Opcodes.LT)
                .Jump(Opcodes.JumpZ, done);
            a.Emit(Opcodes.Inc, 0).Jump(Opcodes.Jump, top).Mark(done).Emit(Opcodes.GetVarScalar, 0);
            a.Emit(Opcodes.Return);
        });
        var loaded = b.Load();
        var result = loaded.Run("sum", Val.NewInt(100)).Single();
        Assert.Equal(5050 + 50, result.num);
        Assert.Same(Types.Int, result.type);
        Assert.Equal(100, loaded.Num("count"));
    }

    [Fact]
    public void A_local_holding_more_than_a_number_is_left_to_the_single_instructions()
    {
        var b = new ScriptBuilder();
        int one = b.Int(1);
        int arr = b.TypeIndex(new GenericArrayTypeSymbol(null, new ProxyType(Types.Int)));
        // A value with extra numbers keeps them through GetVar, Add and SetVar; a counted local stored over is
        // released; the stored result is the sum either way.
        b.Func(
            "wide",
            2,
            1,
            a =>
                a.Emit(Opcodes.GetVar, 0)
                    .Emit(Opcodes.Constant, one)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVar, 1)
                    .Emit(Opcodes.GetVar, 1)
                    .Emit(Opcodes.Return),
            new ProxyType(Types.Int)
        );
        b.Func(
            "over",
            3,
            1,
            a =>
                a.Emit(Opcodes.New, arr)
                    .Emit(Opcodes.SetVar, 2)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVar, 2)
                    .Emit(Opcodes.GetVar, 2)
                    .Emit(Opcodes.Return),
            new ProxyType(Types.Int),
            new ProxyType(Types.Int)
        );
        var loaded = b.Load();
        var wide = loaded.Run("wide", Val.NewWide(Types.Int, 1, 7)).Single();
        Assert.Equal((2.0, 7.0), (wide.num, wide.num2));
        var over = loaded.Run("over", Val.NewInt(4), Val.NewInt(5)).Single();
        Assert.Equal(9, over.num);
        Assert.Null(over._refc);
    }

    // A list of ints as the builder's type, and the index of its Count among the list's members.
    private static (int Type, int Count) IntList(ScriptBuilder b)
    {
        var list = new GenericArrayTypeSymbol(null, new ProxyType(Types.Int));
        int type = b.TypeIndex(list);
        list.Setup();
        return (type, Array.FindIndex(list._all_members!, m => m.name == "Count"));
    }

    // Fills an array with 1..n through one local, reads it back through the given index form and returns the sum.
    internal static ScriptBuilder ArrayLoop(Opcodes value, int form)
    {
        var b = new ScriptBuilder();
        var (arr, count) = IntList(b);
        int zero = b.Int(0),
            one = b.Int(1),
            two = b.Int(2);
        b.Func(
            "f",
            5,
            1,
            a =>
            {
                a.Emit(Opcodes.New, arr).Emit(Opcodes.SetVar, 2).Emit(Opcodes.Constant, one).Emit(Opcodes.SetVar, 4);
                void Loop(Action body)
                {
                    int top = a.NewLabel(),
                        done = a.NewLabel();
                    a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 1);
                    a.Mark(top)
                        .Emit(Opcodes.GetVarScalar, 1)
                        .Emit(Opcodes.GetVarScalar, 0)
                        .Emit(Opcodes.LT)
                        .Jump(Opcodes.JumpZ, done);
                    a.Emit(Opcodes.Inc, 1);
                    body();
                    a.Jump(Opcodes.Jump, top).Mark(done);
                }
                Loop(() => a.Emit(Opcodes.GetVar, 2).Emit(value, 1).Emit(Opcodes.ArrAddInplace).Emit(Opcodes.Pop));
                a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 3);
                Loop(() =>
                {
                    a.Emit(Opcodes.GetVarScalar, 3).Emit(Opcodes.GetVar, 2);
                    switch (form)
                    {
                        case 0: // a[i - 1] by a local and a constant
                            a.Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.Constant, one).Emit(Opcodes.Sub);
                            break;
                        case 1: // a[i - one] by two locals
                            a.Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.GetVar, 4).Emit(Opcodes.Sub);
                            break;
                        case 2: // a[one] by a local
                            a.Emit(Opcodes.GetVar, 4);
                            break;
                        case 4: // a[a.Count - 1], the last, as a stack's top is read
                            a.Emit(Opcodes.GetVar, 2)
                                .Emit(Opcodes.GetAttr, count)
                                .Emit(Opcodes.Constant, one)
                                .Emit(Opcodes.Sub);
                            break;
                        default: // a[2] by a constant
                            a.Emit(Opcodes.Constant, two);
                            break;
                    }
                    a.Emit(Opcodes.ArrIdx).Emit(Opcodes.Add).Emit(Opcodes.SetVarScalar, 3);
                });
                a.Emit(Opcodes.GetVarScalar, 3).Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int)
        );
        return b;
    }

    public static TheoryData<Opcodes, int, double> ArrayRuns =>
        new()
        {
            { Opcodes.GetVarScalar, 0, 55 },
            { Opcodes.GetVar, 1, 55 },
            { Opcodes.GetVarScalar, 2, 20 },
            { Opcodes.GetVar, 3, 30 },
            { Opcodes.GetVar, 4, 100 },
        };

    [Theory]
    [MemberData(nameof(ArrayRuns))]
    public void Array_appends_and_reads_give_what_their_instructions_give(Opcodes value, int form, double sum)
    {
        var loaded = ArrayLoop(value, form).Load();
        Assert.Equal(sum, loaded.Num("f", Val.NewInt(10)));
        // The array went back to its pool: the runs took and dropped no count of their own.
        Assert.Equal(1, loaded.vm.vlsts_pool.stack.Count);
    }

    // `a[a.Count - 1] = a[a.Count - 1] * 10` on the list 1..n, then the last and the first summed; the list's count
    // read as the index of a run both reads and writes the top, and a list too short still fails as the
    // instructions fail.
    [Fact]
    public void The_top_of_a_list_is_read_and_written_through_its_count()
    {
        var b = new ScriptBuilder();
        var (arr, count) = IntList(b);
        int zero = b.Int(0),
            one = b.Int(1),
            ten = b.Int(10);
        b.Func(
            "f",
            3,
            1,
            a =>
            {
                int top = a.NewLabel(),
                    done = a.NewLabel();
                a.Emit(Opcodes.New, arr)
                    .Emit(Opcodes.SetVar, 2)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.SetVarScalar, 1);
                a.Mark(top)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.LT)
                    .Jump(Opcodes.JumpZ, done);
                a.Emit(Opcodes.Inc, 1)
                    .Emit(Opcodes.GetVar, 2)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.ArrAddInplace)
                    .Emit(Opcodes.Pop)
                    .Jump(Opcodes.Jump, top)
                    .Mark(done);
                void Last() =>
                    a.Emit(Opcodes.GetVar, 2)
                        .Emit(Opcodes.GetVar, 2)
                        .Emit(Opcodes.GetAttr, count)
                        .Emit(Opcodes.Constant, one)
                        .Emit(Opcodes.Sub);
                Last();
                a.Emit(Opcodes.ArrIdx).Emit(Opcodes.Constant, ten).Emit(Opcodes.Mul);
                Last();
                a.Emit(Opcodes.ArrIdxW);
                Last();
                a.Emit(Opcodes.ArrIdx)
                    .Emit(Opcodes.GetVar, 2)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.ArrIdx)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int)
        );
        var loaded = b.Load();
        Assert.Equal(71, loaded.Num("f", Val.NewInt(7)));
        Assert.Equal(20, loaded.Num("f", Val.NewInt(1)));
        Assert.Equal(1, loaded.vm.vlsts_pool.stack.Count);
        Assert.Throws<VM.Error>(() => loaded.Run("f", Val.NewInt(0)));
    }

    // `while (true)` around an `if` chain whose branches jump to jumps: odd numbers up to n summed, 100 for each
    // even one. A jump that lands on a jump, or on the test of a true constant, goes on past it; a test of a false
    // constant still jumps.
    [Fact]
    public void Jumps_onto_jumps_and_constant_tests_go_where_their_steps_go()
    {
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            yes = b.Int(1),
            two = b.Int(2),
            hundred = b.Int(100),
            wrong = b.Int(999);
        b.Func(
            "f",
            3,
            1,
            a =>
            {
                int top = a.NewLabel(),
                    keep = a.NewLabel(),
                    even = a.NewLabel(),
                    end = a.NewLabel(),
                    check = a.NewLabel(),
                    back = a.NewLabel(),
                    done = a.NewLabel();
                a.Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.SetVarScalar, 1)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.SetVarScalar, 2);
                a.Mark(top).Emit(Opcodes.Constant, yes).Jump(Opcodes.JumpZ, done).Emit(Opcodes.Inc, 1);
                a.Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.GT)
                    .Jump(Opcodes.JumpZ, keep)
                    .Jump(Opcodes.Jump, done);
                a.Mark(keep)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Constant, two)
                    .Emit(Opcodes.Mod)
                    .Jump(Opcodes.JumpZ, even)
                    .Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVarScalar, 2)
                    .Jump(Opcodes.Jump, end);
                a.Mark(even)
                    .Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.Constant, hundred)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVarScalar, 2);
                a.Mark(end).Jump(Opcodes.Jump, check);
                a.Mark(check).Emit(Opcodes.Constant, zero).Jump(Opcodes.JumpZ, back);
                a.Emit(Opcodes.Constant, wrong).Emit(Opcodes.Return);
                a.Mark(back).Jump(Opcodes.Jump, top);
                a.Mark(done).Emit(Opcodes.GetVarScalar, 2).Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int)
        );
        var loaded = b.Load();
        Assert.Equal(209, loaded.Num("f", Val.NewInt(5)));
        Assert.Equal(0, loaded.Num("f", Val.NewInt(0)));
    }

    // For i below n: when !(i % 3 == 0) && (i % 2 == 0 || i > m), s = s * 1 + i; and i++ goes back to a test that
    // is not a run of its own. A negation meets the branch on it, a short cut that falls through meets its pop, one
    // that jumps meets the branch the condition ends in, and a sum meets its store: each goes on without a step.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(40, 100)]
    [InlineData(40, 17)]
    [InlineData(41, -1)]
    public void Negations_short_cuts_and_stores_give_what_their_steps_give(int n, int m)
    {
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1),
            two = b.Int(2),
            three = b.Int(3);
        b.Func(
            "f",
            4,
            1,
            a =>
            {
                int test = a.NewLabel(),
                    tested = a.NewLabel(),
                    next = a.NewLabel(),
                    done = a.NewLabel();
                a.Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.SetVarScalar, 2)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.SetVarScalar, 3);
                a.Mark(test)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.Pop)
                    .Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.LT)
                    .Jump(Opcodes.JumpZ, done);
                a.Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.Constant, three)
                    .Emit(Opcodes.Mod)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.EqualScalar)
                    .Emit(Opcodes.UnaryNot)
                    .Jump(Opcodes.JumpPeekZ, tested)
                    .Emit(Opcodes.Pop)
                    .Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.Constant, two)
                    .Emit(Opcodes.Mod)
                    .Emit(Opcodes.Constant, zero)
                    .Emit(Opcodes.EqualScalar)
                    .Jump(Opcodes.JumpPeekNZ, tested)
                    .Emit(Opcodes.Pop)
                    .Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.GT);
                a.Mark(tested)
                    .Jump(Opcodes.JumpZ, next)
                    .Emit(Opcodes.GetVarScalar, 3)
                    .Emit(Opcodes.Constant, one)
                    .Emit(Opcodes.Mul)
                    .Emit(Opcodes.GetVarScalar, 2)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.SetVarScalar, 3);
                a.Mark(next).Emit(Opcodes.Inc, 2).Jump(Opcodes.Jump, test);
                a.Mark(done).Emit(Opcodes.GetVarScalar, 3).Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int),
            new ProxyType(Types.Int)
        );
        var expected = Enumerable.Range(0, n).Where(i => i % 3 != 0 && (i % 2 == 0 || i > m)).Sum();
        Assert.Equal(expected, b.Load().Num("f", Val.NewInt(n), Val.NewInt(m)));
    }

    [Fact]
    public void An_index_past_the_end_still_fails_as_a_script_error()
    {
        var loaded = ArrayLoop(Opcodes.GetVarScalar, 3).Load();
        Assert.Throws<VM.Error>(() => loaded.Run("f", Val.NewInt(2)));
        // and leaves the machine usable: with three items the third is read three times.
        Assert.Equal(9, loaded.Num("f", Val.NewInt(3)));
    }
}
