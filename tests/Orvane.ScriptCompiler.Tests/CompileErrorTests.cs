/*
 * Compiles small faulty scripts and checks that each is refused with a `CompileError` carrying the
 * right file, line, column and message. The tests go through `Fails`, which compiles a main
 * module, plus any modules it may import, against the surface from `SmallSurface.Make()` and hands
 * back the error for inspection. One test instead expects success: it runs a script whose
 * namespace is shared with its import and checks the result.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Tests;

public class CompileErrorTests
{
    /// <summary>
    /// Puts `text` first as module `game/rules`, followed by `others`, whose names the text can
    /// import. `Assert.Throws` accepts exactly `CompileError`, so a clean compile or an exception
    /// of another type fails the test here.
    /// </summary>
    static CompileError Fails(string text, params ScriptSource[] others)
    {
        var sources = others.Prepend(new ScriptSource("game/rules", "game/rules.trelk", text));
        return Assert.Throws<CompileError>(() => ScriptCompiler.Compile(SmallSurface.Make(), sources));
    }

    /// <summary>
    /// Lines and columns count from 1, and the position is that of the offending piece, not of its
    /// statement. In the first row `func void f() { ` takes 16 characters and `int x = ` eight
    /// more, so the text "a" is at column 25. A repeated local is reported at its name, while a
    /// missing return is reported at the start of the function.
    /// </summary>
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
    [InlineData(
        "func int one() { return 1; }\nfunc int g() { int one = 2; return one; }",
        2,
        20,
        "'one' is already the name of a function"
    )]
    [InlineData(
        "func int g(int one) { return one; }\nfunc int one() { return 1; }",
        1,
        12,
        "'one' is already the name of a function"
    )]
    [InlineData(
        "int n = 1;\nfunc void g() { foreach (var n in [1]) { } }",
        2,
        30,
        "'n' is already the name of a global"
    )]
    [InlineData("func void g() { var h = func int(int wait) { return wait; }; }", 1, 34, "name of a native function")]
    [InlineData(
        "func void f() { }\nnamespace a { func void f() { } }\nfunc void f() { }",
        3,
        1,
        "'f' is already defined"
    )]
    [InlineData("func void wait(int ms) { }", 1, 1, "'wait' is already the name of a native")]
    public void A_fault_names_its_file_line_and_column(string text, int line, int column, string message)
    {
        var error = Fails(text);
        Assert.Equal(("game/rules.trelk", line, column), (error.At.File, error.At.Line, error.At.Column));
        Assert.Contains(message, error.Message);
        // The position must also lead the message text, as in `game/rules.trelk(2,3): error: ` for
        // the unknown `g`.
        Assert.StartsWith($"game/rules.trelk({line},{column}): error: ", error.Message);
    }

    /// <summary>
    /// The position is that of the clashing declaration in the importing module, or of the second
    /// import when two imports clash. Names inside a namespace are compared in full, hence
    /// `tools.h`.
    /// </summary>
    [Theory]
    [InlineData(
        "import \"game/util\";\nfunc int helper() { return 1; }",
        2,
        1,
        "'helper' is also defined by the imported 'game/util'"
    )]
    [InlineData("import \"game/util\";\nnamespace helper { func void g() { } }", 2, 1, "'helper' is also defined")]
    [InlineData("import \"game/util\";\nnamespace tools { func void h() { } }", 2, 19, "'tools.h' is also defined")]
    [InlineData(
        "import \"game/util\";\nimport \"game/more\";",
        2,
        1,
        "'game/more' defines 'helper', as does 'game/util'"
    )]
    public void A_name_that_an_import_also_defines_is_refused_where_it_is_declared(
        string text,
        int line,
        int column,
        string message
    )
    {
        // Both modules are supplied to each case, but only the last one imports `game/more`.
        var error = Fails(
            text,
            new ScriptSource(
                "game/util",
                "game/util.trelk",
                "func int helper() { return 2; }\nnamespace tools { func void h() { } }"
            ),
            new ScriptSource("game/more", "game/more.trelk", "func int helper() { return 3; }")
        );
        Assert.Equal(("game/rules.trelk", line, column), (error.At.File, error.At.Line, error.At.Column));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Namespaces_of_one_name_in_a_module_and_its_import_merge_when_their_members_differ()
    {
        // `tools.g` reaches the imported `tools.h` through the shared namespace, giving 2 + 1 = 3;
        // a local `tools` that hid the imported one would break the call.
        var run = new ScriptRun(
            "import \"util\";\nnamespace tools { func int g() { return tools.h() + 1; } }",
            new ScriptSource("util", "util.trelk", "namespace tools { func int h() { return 2; } }")
        );
        Assert.Equal(3, run.Num("tools.g"));
    }

    [Fact]
    public void A_fault_in_an_imported_module_names_that_module_s_file()
    {
        // The importing text is valid in itself, so the error can only come from the unknown
        // `nope` in the body of `helper`.
        var error = Fails(
            "import \"game/util\";\nfunc void f() { helper(); }",
            new ScriptSource("game/util", "game/util.trelk", "func void helper() { nope(); }")
        );
        Assert.Equal("game/util.trelk", error.At.File);
    }
}
