/*
 * Runs single operator instructions on constants and checks the number, string or type they leave.
 * The two-operand tests go through Eval, which assembles a function that pushes both constants,
 * applies the instruction and returns; the unary and slot-reuse tests assemble their own. A new
 * script is built and loaded for each case, so no machine state passes from one to the next.
 */
namespace Orvane.Script.Tests;

public class ArithmeticAndLogicTests
{
    /// <summary>
    /// The left constant is pushed first and the right one lands on top, so Sub with 2 and 3 gives
    /// -1. Single makes the test fail if the function returns anything but exactly one value.
    /// </summary>
    static Val Eval(Const left, Const right, Opcodes op)
    {
        var b = new ScriptBuilder();
        int l = b.Const(left),
            r = b.Const(right);
        b.Func("f", 0, 1, a => a.Emit(Opcodes.Constant, l).Emit(Opcodes.Constant, r).Emit(op).Emit(Opcodes.Return));
        return b.Load().Run("f").Single();
    }

    /// <summary>
    /// Operands, then the expected number. The less obvious rows: Mod takes the sign of the
    /// dividend (-7 mod 3 is -1), a shift count wraps at 32 (1 shifted by 33 is 1 shifted by 1, so
    /// 2), BitShr keeps the sign, and And and Or do not count 0.5 as true.
    /// </summary>
    public static TheoryData<Opcodes, double, double, double> Binary =>
        new()
        {
            { Opcodes.Add, 2, 3, 5 },
            { Opcodes.Sub, 2, 3, -1 },
            { Opcodes.Mul, 4, 2.5, 10 },
            { Opcodes.Div, 7, 2, 3.5 },
            { Opcodes.Mod, -7, 3, -1 },
            { Opcodes.BitOr, 5, 2, 7 },
            { Opcodes.BitAnd, 6, 3, 2 },
            { Opcodes.BitShl, 1, 33, 2 },
            { Opcodes.BitShr, -8, 1, -4 },
            { Opcodes.And, 1, 1, 1 },
            { Opcodes.And, 1, 0.5, 0 },
            { Opcodes.Or, 0, 1, 1 },
            { Opcodes.Or, 0.5, 0, 0 },
            { Opcodes.LT, 1, 2, 1 },
            { Opcodes.LTE, 2, 2, 1 },
            { Opcodes.GT, 1, 2, 0 },
            { Opcodes.GTE, 3, 2, 1 },
            { Opcodes.EqualScalar, 2, 2, 1 },
            { Opcodes.Equal, 3, 3, 1 },
            { Opcodes.Equal, 3, 4, 0 },
        };

    [Theory]
    [MemberData(nameof(Binary))]
    public void Binary_instructions_compute_on_numbers(Opcodes op, double l, double r, double expected) =>
        Assert.Equal(expected, Eval(Const.Int(l), Const.Int(r), op).num);

    // Whole numbers within 32 bits divide as integers; everything else (past 32 bits, fractions, a divisor below one,
    // no number at all) must still give the floating remainder, a zero keeping the dividend's sign.
    public static TheoryData<double, double> Remainders =>
        new()
        {
            { 7, 3 },
            { -7, 3 },
            { 7, -3 },
            { -6, 3 },
            { 0, 5 },
            { -0.0, 5 },
            { int.MaxValue, 10 },
            { int.MinValue, 7 },
            { int.MinValue, int.MaxValue },
            { 3e9, 7 },
            { -3e9, 7 },
            { 1e10, 3e9 },
            { 7.5, 2 },
            { 7, 2.5 },
            { 5, 0.5 },
            { 5, 0 },
            { 5, -1 },
            { double.NaN, 3 },
            { 3, double.NaN },
            { double.PositiveInfinity, 3 },
            { 5, double.PositiveInfinity },
        };

    [Theory]
    [MemberData(nameof(Remainders))]
    public void Remainder_is_the_floating_remainder_for_any_numbers(double l, double r)
    {
        var got = Eval(Const.Flt(l), Const.Flt(r), Opcodes.Mod).num;
        var expected = l % r;
        Assert.Equal(expected, got);
        // Assert.Equal takes 0.0 and -0.0 as equal, so the sign is compared separately: -6 % 3
        // must give -0.0. NaN is left out because its sign is of no interest here.
        if (!double.IsNaN(expected))
            Assert.Equal(double.IsNegative(expected), double.IsNegative(got));
    }

    [Fact]
    public void Arithmetic_keeps_the_left_type_and_comparison_gives_bool()
    {
        // The result carries the type of the left operand, but its number is not rounded to fit:
        // Int 2 plus 0.5 is 2.5, still typed Int.
        var sum = Eval(Const.Int(2), Const.Flt(0.5), Opcodes.Add);
        Assert.Same(Types.Int, sum.type);
        Assert.Equal(2.5, sum.num);
        Assert.Same(Types.Bool, Eval(Const.Int(1), Const.Int(2), Opcodes.LT).type);
    }

    [Fact]
    public void Equal_compares_strings_by_content_and_ignores_types()
    {
        // The right string is built at run time, so it is a different object from the literal and
        // a comparison by reference would give 0.
        Assert.Equal(1, Eval(Const.Str("ab"), Const.Str(new string(['a', 'b'])), Opcodes.Equal).num);
        Assert.Equal(1, Eval(Const.Int(5), Const.Flt(5), Opcodes.Equal).num);
        Assert.Equal(1, Eval(Const.Str("x"), Const.Str("x"), Opcodes.EqualString).num);
        Assert.Equal(0, Eval(Const.Str("x"), Const.Str("y"), Opcodes.EqualString).num);
    }

    [Fact]
    public void Concat_joins_strings_in_the_lower_slot()
    {
        var v = Eval(Const.Str("sea"), Const.Str("side"), Opcodes.Concat);
        Assert.Equal("seaside", v.obj);
    }

    /// <summary>
    /// Operand, then result. UnaryNot turns 0.5 into 1, in line with And and Or above, which do not
    /// take 0.5 as true either.
    /// </summary>
    public static TheoryData<Opcodes, double, double> Unary =>
        new()
        {
            { Opcodes.UnaryNot, 1, 0 },
            { Opcodes.UnaryNot, 0.5, 1 },
            { Opcodes.UnaryNeg, 3, -3 },
            { Opcodes.UnaryBitNot, 0, -1 },
        };

    [Theory]
    [MemberData(nameof(Unary))]
    public void Unary_instructions(Opcodes op, double x, double expected)
    {
        var b = new ScriptBuilder();
        int c = b.Int(x);
        b.Func("f", 0, 1, a => a.Emit(Opcodes.Constant, c).Emit(op).Emit(Opcodes.Return));
        Assert.Equal(expected, b.Load().Num("f"));
    }

    [Fact]
    public void Equal_values_compare_equal_after_their_slots_were_reused()
    {
        // A slot that once held a vector keeps no stale components when a constant is pushed over it.
        var b = new ScriptBuilder();
        int one = b.Int(1);
        b.Func(
            "f",
            1,
            1,
            a =>
                a.Emit(Opcodes.GetVar, 0)
                    .Emit(Opcodes.Pop)
                    .Emit(Opcodes.Constant, one)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Equal)
                    .Emit(Opcodes.Return),
            Types.Int
        );
        var l = b.Load();
        // The argument holds the number 1 and a further component of 7. GetVar copies it to a
        // stack slot, Pop gives the slot up, and the constant 1 is then written there. A 7 left
        // behind in that slot could make two equal ones compare as different.
        var arg = Val.NewWide(Types.Int, 1, 7);
        Assert.Equal(1, l.Num("f", arg));
    }
}
