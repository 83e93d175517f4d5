/*
 * Runs small scripts end to end and checks what they return or log, covering arithmetic, control
 * flow, lists, maps, closures, enums, namespaces, text and null. Each test makes a ScriptRun from
 * its source, then calls a function through Num for a number or through Call for its returned
 * values, and reads Log where order matters. An imported module is handed over as a ScriptSource
 * next to the main text. A run keeps its globals and object pools from call to call, and the tests
 * on modules and on pooled objects rely on that by calling f repeatedly on one run.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Many expected numbers pin a language rule. Integer division and remainder round toward zero, as
/// in -7 / 2 = -3 and -7 % 3 = -1. Reading a missing map key gives 0 and adds no entry, so 1 + 5 +
/// 0 + a Count of 2 is 8. A closure sees later writes to a captured variable, so once k is 10,
/// add(1) is 11. Assigning a list shares it: trail ends as 7, 0, 0, 1, 10, 2, 20, which gives 7 *
/// 100 + 0 = 700.
/// </summary>
public class LanguageTests
{
    // Each script defines "func float f()" or "func int f()"; the value it returns is checked.
    [Theory]
    [InlineData("func int f() { return 2 + 3 * 4; }", 14)]
    [InlineData("func int f() { return 7 / 2; }", 3)]
    [InlineData("func int f() { return -7 / 2; }", -3)]
    [InlineData("func float f() { return 7 / 2.0; }", 3.5)]
    [InlineData("func float f() { int a = 1; float b = a; return b + 0.5; }", 1.5)]
    [InlineData("func int f() { return -7 % 3; }", -1)]
    [InlineData("func int f() { int a = -7; int b = 3; return a % b; }", -1)]
    [InlineData("func float f() { float x = 7.5; return x % 2.0; }", 1.5)]
    [InlineData(
        "func int f() { int acc = 0; for (var i = 0; i < 50; i++) { acc = (acc + i * 7) % 13; } return acc; }",
        8
    )]
    [InlineData(
        "func int f() { int n = 0; for (int i = 0; i < 20; i++) { if (i % 3 == 0) { n += i; } } return n; }",
        63
    )]
    [InlineData("func int f() { return (6 & 3) | (1 << 4); }", 18)]
    [InlineData("func int f() { return ~5; }", -6)]
    [InlineData(
        "func int f() { int n = 0; for (int i = 0; i < 10; i++) { if (i == 3) { continue; } if (i == 8) { break; } n += i; } return n; }",
        25
    )]
    [InlineData("func int f() { int n = 10; int s = 0; while (n > 0) { s += n; n--; } return s; }", 55)]
    [InlineData(
        "func int f() { []int xs = []; int s = 0; for (int k = 1; k <= 10; k++) { xs.Add(k); } for (int k = 0; k < xs.Count; k++) { s += xs[k] * (k + 1); } return s; }",
        385
    )]
    [InlineData(
        "func int f() { []int xs = [4, 5, 6]; int s = 0; foreach (var x in xs) { s += x; } return s + xs.Count; }",
        18
    )]
    [InlineData(
        "func int f() { []int xs = []; xs.Add(3); xs.Insert(0, 9); xs.RemoveAt(1); xs[0] = xs[0] + 1; return xs[0] * 10 + xs.IndexOf(10); }",
        100
    )]
    [InlineData(
        "func int f() { [string]int m = {\"a\": 1}; m[\"b\"] = 5; return m[\"a\"] + m[\"b\"] + m[\"zz\"] + m.Count; }",
        8
    )]
    [InlineData(
        "func int f() { [int]int m = {}; int k = 3; int j = 2; m[k] = 10; m[k * 2] = 20; m[k + j] = 30; m[7] = 40; m[k] = m[k] + 1; return m[k] + m[6] + m[5] + m[7] + m[j] + m.Count; }",
        101 + 4
    )]
    [InlineData(
        "func int f() { [string]int m = {}; string k = \"a\"; m[k] = 2; m[k] = m[k] * 5; return m[k] + m[\"b\"]; }",
        10
    )]
    [InlineData(
        "func int f() { [int][]int m = {}; int k = 1; m[k] = [1, 2, 3]; m[k] = [4, 5]; []int xs = m[k]; return xs.Count * 10 + m[k][1]; }",
        25
    )]
    [InlineData(
        "func int f() { [string]int m = {}; m.Add(\"k\", 4); var ok, v = m.TryGet(\"k\"); if (ok && m.Contains(\"k\")) { return v; } return -1; }",
        4
    )]
    [InlineData(
        "func int f() { [string]int m = {\"a\": 1, \"b\": 2}; int s = 0; int n = 0; foreach (var k, v in m) { if (k == \"b\") { s += v * 10; } else { s += v; } n++; } return s * 10 + n; }",
        212
    )]
    [InlineData("func int f() { var s = \"shell\"; return s.Count * 10 + s.IndexOf(\"ll\"); }", 53)]
    [InlineData(
        "func int f() { int n = 0; for (var i = 0; i < 10; i++) { if (i > 2 && i < 7 || i == 9) { n += i; } } return n; }",
        27
    )]
    [InlineData("func int f() { int s = 0; for (var i = 0; i < 10; i++) { s += (i + 3) / 2; } return s; }", 35)]
    [InlineData(
        "func int legs([string]int o) { return o[\"legs\"] * 10 + \"ab\".Count; }\nfunc int f() { [][string]int zoo = []; for (var i = 0; i < 4; i++) { [string]int o = {}; o[\"legs\"] = i; zoo.Add(o); } int t = 0; for (var i = 0; i < 8; i++) { var o = zoo[i % 4]; t += o[\"legs\"] + legs(o); } return t; }",
        148
    )]
    [InlineData(
        "func int inner(int x) { if (x > 0) { var s = \"k\" + string(x); return s.Count; } return 0; }\nfunc int outer(int x) { int r = 0; foreach (var k in [1, 2]) { r += inner(x * k); } return r; }\nfunc int f() { int t = 0; for (var i = 0; i < 12; i++) { t += outer(i); } return t; }",
        53
    )]
    [InlineData("int best = 1;\nfunc void init() { best = best * 10; }\nfunc int f() { return best; }", 10)]
    [InlineData(
        "int calls = 0;\nfunc int walk(int n) { calls++; if (n < 2) { return n; } return walk(n - 1) + walk(n - 2); }\nfunc int f() { calls = 0; return walk(10) * 1000 + calls; }",
        55_177
    )]
    [InlineData(
        "[]int trail;\nfunc int f() { trail = [7]; for (var i = 0; i < 3; i++) { trail.Add(i); var l = trail; l.Add(i * 10); } trail = trail; return trail.Count * 100 + trail[2]; }",
        700
    )]
    [InlineData(
        "enum Tier { Low = 1, High = 3 }\nfunc int score(Tier t = Tier.High) { return int(t); }\nfunc int f() { return score() * 10 + score(Tier.Low); }",
        31
    )]
    [InlineData(
        "func float f() { int n = 3; float half = n > 2 ? 0.5 : 1; return n < 0 ? -1 : half + (n == 3 ? 2 : 0); }",
        2.5
    )]
    [InlineData("func int, int two() { return 4, 9; }\nfunc int f() { var a, b = two(); return a * 10 + b; }", 49)]
    [InlineData("func int add(int a, int b = 5) { return a + b; }\nfunc int f() { return add(1) + add(1, 1); }", 8)]
    [InlineData("func int f() { var k = 3; var add = func int(int x) { return x + k; }; k = 10; return add(1); }", 11)]
    [InlineData("func int f() { var n = 0; var inc = func void() { n++; }; inc(); inc(); return n; }", 2)]
    [InlineData(
        "func func int() counter() { var n = 0; return func int() { n += 1; return n; }; }\nfunc int f() { var c = counter(); c(); c(); return c(); }",
        3
    )]
    [InlineData("enum Kind { Shell, Stone = 5, Pearl }\nfunc int f() { return Kind.Pearl + int(Kind.Shell); }", 6)]
    [InlineData("int best = 7;\nfunc void bump() { best = best + 1; }\nfunc int f() { bump(); return best; }", 8)]
    [InlineData("func int f() { return int(2.9) + int(-2.9); }", 0)]
    [InlineData("func bool f() { return \"ab\" == \"a\" + \"b\" && \"x\" != \"y\" && !(1 > 2); }", 1)]
    [InlineData("func bool f() { return 3 + \"\" == \"3\" && string(2.5) == \"2.5\"; }", 1)]
    [InlineData(
        "namespace rules { func int twice(int x) { return x * 2; } }\nfunc int f() { return rules.twice(21); }",
        42
    )]
    [InlineData(
        "func int fib(int n) { if (n < 2) { return n; } return fib(n - 1) + fib(n - 2); }\nfunc int f() { return fib(15); }",
        610
    )]
    [InlineData(
        "func int f() { var g = fmax; return g(3, 8); }\nfunc int fmax(int a, int b) { if (a > b) { return a; } else { return b; } }",
        8
    )]
    [InlineData("func int f() { int a = 1; { defer { a = a * 10; } a = a + 1; } return a; }", 20)]
    [InlineData(
        "func bool f() { any x = [1]; return std.Is(x, typeof([]int)) && !std.Is(1, typeof(string)); }\nimport \"std\";",
        1
    )]
    public void A_script_computes_its_result(string text, double expected)
    {
        // One case carries its import at the end of the text, and it is moved to the front here.
        // The Replace takes out only an import that follows a line break, so a case that began
        // with the import would end up with the line twice.
        if (text.Contains("import \"std\";"))
            text = "import \"std\";\n" + text.Replace("\nimport \"std\";", "");
        // Results are compared as doubles whatever type f declares, so a true bool counts as 1. A
        // new ScriptRun gives each case its own globals, and the case that multiplies best by 10
        // needs init to have run before f. In the walk case, walk(10) is 55 and takes 177 calls,
        // hence 55 * 1000 + 177.
        Assert.Equal(expected, new ScriptRun(text).Num("f"));
    }

    // Lists of lists read, written, counted, added to and emptied element by element, in calls that take and give
    // lists, and closures that fill a list and a map they captured: each run gives the same answer, the lists, maps
    // and function values it made all go back to their pools, and the runs after the first take every one from them.
    [Theory]
    [InlineData(
        "func []int row(int n) { []int r = []; for (var i = 0; i < n; i++) { r.Add(i); } return r; }\n"
            + "func int f() { [][]int g = []; for (var y = 0; y < 4; y++) { g.Add(row(y + 2)); }\n"
            + "g[0][1] = 9; g[1] = g[0]; g[2][0] = g[1][1] + g.Count; []int last = g[3];\n"
            + "while (last.Count > 1) { last.RemoveAt(last.Count - 1); }\n"
            + "int s = 0; for (var y = 0; y < g.Count; y++) { var r = g[y]; for (var x = 0; x < r.Count; x++) { s = s * 3 + r[x]; } } return s; }",
        22_977
    )]
    [InlineData(
        "func int f() { int n = 0; for (var i = 0; i < 5; i++) { string s; []int xs = [i]; s = s + \"ab\"; n += s.Count + xs[0]; } return n; }",
        20
    )]
    [InlineData(
        "func int apply(func int(int) g, int x) { return g(x); }\n"
            + "func int f() { []int seen = []; int k = 2; [string]int names = {};\n"
            + "var add = func int(int x) { seen.Add(x); names[\"n\" + string(x % 2)] = x; return x + k + seen.Count; };\n"
            + "int s = 0; for (var i = 0; i < 4; i++) { s += apply(add, i) + add(i); } return s + seen.Count * 100 + names[\"n1\"]; }",
        867
    )]
    public void Lists_passed_around_keep_their_counts(string text, double expected)
    {
        // As the machine runs by default, and on its frames alone, whose calls let their locals go themselves.
        foreach (var translates in new[] { true, false })
        {
            // Each mode gets a run of its own, so the counts taken below start from its first call
            // and owe nothing to the other mode.
            var run = new ScriptRun(text);
            run.VM.translates = translates;
            // In the first case g[1] = g[0] puts one list in two slots and lets the old row go,
            // g[2][0] becomes 9 + 4 = 13, and last shortens g[3] to a single 0. Folding 0, 9, 0,
            // 9, 13, 1, 2, 3, 0 with s * 3 + r[x] gives 22,977.
            Assert.Equal(expected, run.Num("f"));
            // After one call the miss counts tell how many lists, maps and function values the
            // pools could not supply and had to make. They are the baseline for the calls that
            // follow.
            var vm = run.VM;
            (int lists, int maps, int funcs) = (vm.vlsts_pool.miss, vm.vmaps_pool.miss, vm.fptrs_pool.miss);
            // An object lost on each call would force the pool to make another one here, and the
            // miss counts would rise above the baseline.
            Assert.Equal(expected, run.Num("f"));
            Assert.Equal(expected, run.Num("f"));
            Assert.Equal((lists, maps, funcs), (vm.vlsts_pool.miss, vm.vmaps_pool.miss, vm.fptrs_pool.miss));
            // As many objects lie in the pools as were ever made. Fewer would mean that something
            // is still held after the call, more that something was given back twice.
            Assert.Equal(
                (lists, maps, funcs),
                (vm.vlsts_pool.stack.Count, vm.vmaps_pool.stack.Count, vm.fptrs_pool.stack.Count)
            );
        }
    }

    [Theory]
    [InlineData("return \"a\" + \"b\" + \"c\" + \"d\";", "abcd")]
    [InlineData("return 1 + \"x\" + 2.5 + \"\" + 3;", "1x2.53")]
    [InlineData("return part(\"p\") + (part(\"q\") + part(\"r\")) + part(\"s\") + string(2.5);", "pqrs2.5")]
    [InlineData(
        "string s = \"\"; for (var i = 0; i < 4; i++) { s = s + \"x\" + string(i % 3); } return s;",
        "x0x1x2x0"
    )]
    public void Text_joined_in_a_chain_comes_out_in_order_with_its_parts_worked_out_left_to_right(
        string body,
        string expected
    )
    {
        // part logs its argument, so Log shows the order in which the operands are worked out, and
        // f logs the joined text after them. The brackets around q and r change the grouping but
        // must not change the order p, q, r, s.
        var run = new ScriptRun(
            "func string part(string p) { log(p); return p; }\nfunc void f() { log(g()); }\nfunc string g() { "
                + body
                + " }"
        );
        run.Call("f");
        // Bodies that never call part log the joined text alone. In 1 + "x" + 2.5 + "" + 3 the
        // numbers are joined as text and not added, so 2.5 and 3 end up side by side as 2.53.
        var parts = body.Contains("part(") ? ["p", "q", "r", "s"] : Array.Empty<string>();
        Assert.Equal([.. parts, expected], run.Log);
    }

    [Fact]
    public void A_number_turned_into_text_reads_as_the_runtime_writes_it()
    {
        var run = new ScriptRun(
            "func string f(float x) { return string(x); }\nfunc string g(int x) { return \"\" + x; }"
        );
        // The values lie on both sides of a point where the text changes shape:
        // 999,999,999,999,999 is written out in full, while 1e15 becomes 1E+15. Negative zero,
        // NaN, the infinities and the smallest positive double test the special texts.
        double[] numbers =
        [
            0,
            -0.0,
            7,
            255,
            256,
            -1,
            -255,
            2.5,
            -0.5,
            1e14,
            999_999_999_999_999,
            1e15,
            -1e15,
            1e16,
            123_456_789,
            double.NaN,
            double.PositiveInfinity,
            double.NegativeInfinity,
            double.Epsilon,
        ];
        foreach (var x in numbers)
        {
            // The expectation comes from the runtime itself, in the invariant culture, so the
            // decimal separator set on the machine plays no part.
            var expected = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, run.Call("f", Val.NewFlt(x)).Single().str);
            // The same number is asked for again on the same run, so an answer that changed after
            // the first call would show. Single also fails unless f returns exactly one value.
            Assert.Equal(expected, run.Call("f", Val.NewFlt(x)).Single().str);
        }
        // g gets its text by joining an int to an empty string, a different route from string(x)
        // on a float in f.
        foreach (var n in new[] { 0, 9, 255, 256, -3, 1_000_000 })
            Assert.Equal(
                n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                run.Call("g", Val.NewInt(n)).Single().str
            );
    }

    [Fact]
    public void Modules_share_functions_globals_namespaces_and_function_values()
    {
        // This module owns calls, which one and tier_bonus raise by 1 each and the importing
        // script writes as well. Both modules declare a namespace rules, and the importing script
        // has to find the functions of both under that name.
        var util = new ScriptSource(
            "game/util",
            "game/util.trelk",
            """
            int calls = 0;
            enum Tier { Low = 1, High = 3 }
            namespace rules { func int tier_bonus(Tier t) { calls++; return int(t) * 100; } }
            func int one() { calls++; return 1; }
            func int add(int a, int b = 10) { return a + b; }
            """
        );
        var run = new ScriptRun(
            """
            import "game/util";
            namespace rules { func int local_rule() { return 5; } }
            func int f() {
                var g = one;
                var total = g() + add(1) + rules.tier_bonus(Tier.High) + rules.local_rule();
                calls = calls + 100;
                return total * 1000 + calls;
            }
            """,
            util
        );
        // g() gives 1, add(1) gives 1 + 10 through its default argument, tier_bonus gives 3 * 100
        // and local_rule gives 5, together 317. By then calls is 2, and the assignment in f makes
        // it 102, so the result is 317 * 1000 + 102.
        Assert.Equal(317102, run.Num("f"));
        // The global keeps its 102 between calls on one run and gains another 102, so the last
        // digits become 204 while the total stays at 317.
        Assert.Equal(317204, run.Num("f"));
    }

    // Null equals only what holds no value: a number, a truth value or an enumeration's item kept as `any` is never
    // null, whatever its number, while a missing entry, an empty list and null itself are. Each digit of the answer
    // is one comparison, on frames and on the machine as it runs by default.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Null_equals_no_number_held_as_any(bool translates)
    {
        // Ten comparisons each get a decimal place of their own, and even with all of them true
        // the sum of 1,111,111,111 stays below the 32-bit limit. The loop writes the same sum into
        // r 40 times, so the last pass decides the answer.
        var run = new ScriptRun(
            """
            enum Kind { Shell, Stone }
            func int bit(bool b) { if (b) { return 1; } return 0; }
            func int f() {
                any zero = 0;
                any off = false;
                any none = 0.0;
                any first = Kind.Shell;
                any empty = null;
                []int nolist = null;
                [string]any conf = {};
                conf["n"] = 0;
                int r = 0;
                for (var i = 0; i < 40; i++) {
                    r = bit(zero == null) + 10 * bit(off == null) + 100 * bit(none == null)
                        + 1000 * bit(first == null) + 10000 * bit(empty == null) + 100000 * bit(nolist == null)
                        + 1000000 * bit(conf["gone"] == null) + 10000000 * bit(conf["n"] == null)
                        + 100000000 * bit(zero != null) + 1000000000 * bit(zero == 0);
                }
                return r;
            }
            """
        );
        run.VM.translates = translates;
        // Read from the left, the ones are zero == 0, zero != null, conf["gone"], nolist and
        // empty. The third digit is conf["n"], which holds a stored 0, and the last four are
        // first, none, off and zero; these hold values and so must not equal null.
        Assert.Equal(1_101_110_000, run.Num("f"));
    }
}
