/*
 * Runs one tiny function through assembling, bundling, loading and execution: locals 0 and 1 hold
 * the arguments, and 2 + 3 gives 5.
 */
namespace Orvane.Script.Tests;

public class SmokeTests
{
    [Fact]
    public void Adds_two_arguments()
    {
        var b = new ScriptBuilder();
        b.Func(
            "add",
            2,
            1,
            a => a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.GetVar, 1).Emit(Opcodes.Add).Emit(Opcodes.Return),
            Types.Int,
            Types.Int
        );
        var l = b.Load();
        Assert.Equal(5, l.Num("add", 2, 3));
    }
}
