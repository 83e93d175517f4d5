using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Tests;

public class CompileErrorTests
{
    static CompileError Fails(string text, params ScriptSource[] others)
    {
        var sources = others.Prepend(new ScriptSource("game/rules", "game/rules.trelk", text));
        return Assert.Throws<CompileError>(() => ScriptCompiler.Compile(SmallSurface.Make(), sources));
    }

    [Theory]
    [InlineData("func void f() { int x = \"a\"; }", 1, 25, "cannot be used as 'x'")]
    [InlineData("func void f() {\n  g();\n}", 2, 3, "unknown name 'g'")]
    [InlineData("func int f() { }", 1, 1, "not every path")]
    [InlineData("func void f() { wait(10); }", 1, 17, "may only be used in a 'coro func'")]
    [InlineData("coro func void f() { paral { { return; } } }", 1, 32, "cannot leave a parallel branch")]
    [InlineData("func void f() { break; }", 1, 17, "must stand in a loop")]
    [InlineData("func void f() { var x = 1; var x = 2; }", 1, 32, "already declared")]
    [InlineData("func void f() { []int xs = []; xs.Push(1); }", 1, 35, "no member 'Push'")]
    [InlineData("func int f(int a) { return a; }\nfunc void g() { f(1, 2); }", 2, 17, "takes 1 arguments, not 2")]
    [InlineData("int g = h();", 1, 9, "must start from a constant")]
    [InlineData("int g = 1;\nfunc int f(int a = g) { return a; }", 2, 20, "a default must be a constant")]
    [InlineData("import \"nowhere\";", 1, 1, "unknown module 'nowhere'")]
    [InlineData("func void f() { var s = \"open;\n}", 1, 25, "unterminated string")]
    [InlineData("func void f() { 1 + 2; }", 1, 17, "only calls, assignments")]
    [InlineData("func void f() { bool b = 1 < \"x\"; }", 1, 28, "works on numbers")]
    public void A_fault_names_its_file_line_and_column(string text, int line, int column, string message)
    {
        var error = Fails(text);
        Assert.Equal(("game/rules.trelk", line, column), (error.At.File, error.At.Line, error.At.Column));
        Assert.Contains(message, error.Message);
        Assert.StartsWith($"game/rules.trelk({line},{column}): error: ", error.Message);
    }

    [Fact]
    public void A_fault_in_an_imported_module_names_that_module_s_file()
    {
        var error = Fails(
            "import \"game/util\";\nfunc void f() { helper(); }",
            new ScriptSource("game/util", "game/util.trelk", "func void helper() { nope(); }")
        );
        Assert.Equal("game/util.trelk", error.At.File);
    }
}
