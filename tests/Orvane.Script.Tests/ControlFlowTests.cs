/*
 * Exercises jumps, local variables and reference cells through short bytecode functions. Each test
 * assembles a function named sum or f, loads it and compares what it returns, so a wrong jump
 * target or a stale local shows up as a wrong number. Labels are created first, used by jumps and
 * marked where they belong, which lets a jump go forward or backward.
 */
namespace Orvane.Script.Tests;

public class ControlFlowTests
{
    // sum of 1..n with a backward jump; exercises locals, Inc, comparisons and both jump kinds.
    static ScriptBuilder SumTo()
    {
        var b = new ScriptBuilder();
        int zero = b.Int(0);
        int tInt = b.TypeIndex(Types.Int);
        b.Func(
            "sum",
            3,
            1,
            a =>
            {
                int loop = a.NewLabel(),
                    done = a.NewLabel();
                // Local 0 holds the argument n, local 1 the total and local 2 the counter. DeclVar
                // gives both ints their starting zero; for n = 0 the loop body does not run and
                // that zero is the result.
                a.Emit(Opcodes.DeclVar, 1, tInt).Emit(Opcodes.DeclVar, 2, tInt);
                a.Mark(loop);
                // JumpZ takes the comparison off the stack, so neither path needs a Pop. The
                // counter is tested before Inc, so for n = 10 the last pass tests 9 < 10 and then
                // adds 10.
                a.Emit(Opcodes.GetVar, 2).Emit(Opcodes.GetVar, 0).Emit(Opcodes.LT).Jump(Opcodes.JumpZ, done);
                a.Emit(Opcodes.Inc, 2);
                a.Emit(Opcodes.GetVar, 1).Emit(Opcodes.GetVar, 2).Emit(Opcodes.Add).Emit(Opcodes.SetVar, 1);
                a.Jump(Opcodes.Jump, loop);
                a.Mark(done);
                a.Emit(Opcodes.GetVar, 1).Emit(Opcodes.Return);
                _ = zero;
            },
            Types.Int
        );
        return b;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 55)]
    public void A_loop_sums(int n, int expected) => Assert.Equal(expected, SumTo().Load().Num("sum", n));

    [Theory]
    [InlineData(1.0, 1, 0)]
    [InlineData(0.5, 0, 1)]
    [InlineData(0.0, 0, 1)]
    public void Peek_jumps_treat_only_one_as_true(double top, int nz_jumped, int z_jumped)
    {
        foreach (var (op, expected) in new[] { (Opcodes.JumpPeekNZ, nz_jumped), (Opcodes.JumpPeekZ, z_jumped) })
        {
            var b = new ScriptBuilder();
            int c = b.Const(Const.Flt(top));
            int yes = b.Int(1),
                no = b.Int(0);
            b.Func("f", 0, 1, a =>
            {
                int target = a.NewLabel();
                // Peek jumps leave the tested value in place, so both paths pop it before pushing
                // their marker: 1 if the jump was taken, 0 if not. A top of 0.5 counts as not
                // true, so JumpPeekZ jumps on it.
                a.Emit(Opcodes.Constant, c).Jump(op, target).Emit(Opcodes.Pop);
                a.Emit(Opcodes.Constant, no).Emit(Opcodes.Return);
                a.Mark(target).Emit(Opcodes.Pop).Emit(Opcodes.Constant, yes).Emit(Opcodes.Return);
            });
            Assert.Equal(expected, b.Load().Num("f"));
        }
    }

    [Fact]
    public void Jump_with_offset_zero_continues_at_the_next_instruction()
    {
        var b = new ScriptBuilder();
        int c = b.Int(4);
        // The offset takes two bytes and counts from the end of the jump; counted from the opcode,
        // zero would loop for ever.
        b.Func("f", 0, 1, a => a.Raw((byte)Opcodes.Jump, 0, 0).Emit(Opcodes.Constant, c).Emit(Opcodes.Return));
        Assert.Equal(4, b.Load().Num("f"));
    }

    [Fact]
    public void Scalar_forms_and_declarations_write_whole_values()
    {
        var b = new ScriptBuilder();
        int tStr = b.TypeIndex(Types.String);
        int seven = b.Int(7),
            pearl = b.Str("pearl");
        // Declared again, a text local that held another text starts empty once more.
        b.Func("f", 2, 2, a =>
            a.Emit(Opcodes.DeclVar, 0, tStr)
                .Emit(Opcodes.Constant, pearl)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.DeclVar, 0, tStr)
                .Emit(Opcodes.Constant, seven)
                .Emit(Opcodes.SetVarScalar, 1)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.GetVarScalar, 1)
                .Emit(Opcodes.Return)
        );
        var r = b.Load().Run("f");
        Assert.Equal("", r[0].obj);
        Assert.Equal(7, r[1].num);
        Assert.Null(r[1].obj);
    }

    [Fact]
    public void Reference_cells_share_a_variable_between_its_users()
    {
        var b = new ScriptBuilder();
        int five = b.Int(5),
            nine = b.Int(9);
        // GetVar 0 copies the cell, not the 5 inside it, so local 1 shares it and the 9 written
        // through SetRef 1 is what GetRef 0 reads.
        b.Func("f", 2, 2, a =>
            a.Emit(Opcodes.Constant, five)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.MakeRef, 0)
                .Emit(Opcodes.MakeRef, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.SetVar, 1)
                .Emit(Opcodes.Constant, nine)
                .Emit(Opcodes.SetRef, 1)
                .Emit(Opcodes.GetRef, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Return)
        );
        var l = b.Load();
        var r = l.Run("f");
        Assert.Equal(9, r[0].num);
        Assert.Same(Types.ValRef, r[1].type);
        var cell = (ValRef)r[1]._refc!;
        // Both locals have let go by now, leaving the returned value as the cell's only owner.
        Assert.Equal(1, cell.refs);
        r[1]._refc!.Release();
        Assert.Equal(-1, cell.refs);
    }
}
