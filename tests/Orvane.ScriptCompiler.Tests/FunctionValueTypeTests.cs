namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Function values kept as any are told and taken back by their signature, whatever made them: a closure over
/// locals, one capturing nothing, a function of the module and one of an imported module. A matching <c>is</c> holds
/// and the value taken back with <c>as</c> is called; a signature that does not match, in its arguments or its
/// result, answers false and null. Each program's answer is checked on frames, and its translated calls against the
/// frames'.
/// </summary>
public class FunctionValueTypeTests
{
    // A closure counting its calls in a local it captured, kept as any and told from three other signatures.
    const string Captured = """
        func int run(int n) {
            int k = n;
            int seen = 0;
            any v = func int(int a) { seen++; return a * 10 + k; };
            int t = 0;
            if (v is func int(int)) { t += 1; }
            if (v is func int(int, int)) { t += 10; }
            if (v is func float(int)) { t += 100; }
            if ((v as func int(string)) == null) { t += 1000; }
            var f = v as func int(int);
            return f(n) * 100000 + t * 10 + seen;
        }
        """;

    // Closures capturing nothing, kept in a map of any values under names and taken back by name and signature.
    const string Table = """
        func int run(int n) {
            [string]any ops = {};
            ops["add"] = func int(int a, int b) { return a + b; };
            ops["neg"] = func int(int a) { return -a; };
            ops["half"] = func float(float a) { return a / 2.0; };
            int t = 0;
            if ((ops["add"] as func int(int)) == null) { t += 1000000; }
            if (ops["half"] is func int(int)) { t += 2000000; }
            var add = ops["add"] as func int(int, int);
            var neg = ops["neg"] as func int(int);
            var half = ops["half"] as func float(float);
            return t + add(n, 4) * 100 + neg(n) * 10 + int(half(float(n) * 4.0));
        }
        """;

    // Functions of the module and of an imported one, each the first of its module, boxed as any in one function.
    const string Named = """
        import "game/util";
        func int one(int a) { return a + 1; }
        func int probe(func int(int) o, func float(float) s) {
            any a = o;
            any b = s;
            int t = 0;
            if (a is func int(int)) { t += 1; }
            if (b is func float(float)) { t += 10; }
            if (b is func int(int)) { t += 100; }
            if (a is func float(float)) { t += 1000; }
            var back = b as func float(float);
            var same = a as func int(int);
            return t * 1000 + int(back(float(same(t))));
        }
        func int run(int n) { return probe(one, scale) + n; }
        """;

    static readonly ScriptSource Util = new(
        "game/util",
        "game/util.trelk",
        "func float scale(float x) { return x * 3.0; }"
    );

    public static TheoryData<string, string, int, double> Cases() =>
        new()
        {
            { Captured, "run", 3, 33 * 100000 + 1001 * 10 + 1 },
            { Table, "run", 3, 1000000 + 700 - 30 + 6 },
            { Named, "probe", 2, 11 * 1000 + 36 + 2 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_function_value_kept_as_any_is_told_and_taken_back_by_its_signature(
        string source,
        string translated,
        int arg,
        double expected
    )
    {
        var frames = new ScriptRun(source, Util);
        frames.VM.translates = false;
        Assert.Equal(expected, frames.Num("run", Orvane.Script.Val.NewInt(arg)));
        TranslatedAgainstFrames.Check(source, translated, "run", arg, Util);
    }
}
