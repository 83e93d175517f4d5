using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Deferred blocks of a function that cannot pause are written out where they run (before each return, at their
/// block's end and before a break or continue leaving it), so that such a function is translated: each program runs
/// translated beside the same program whose bodies are wrapped in a block of their own and kept to the frames'
/// regions, which run the deferred blocks as each block is left, and both must give the same answers, the same
/// failures and leave the same globals.
/// </summary>
public class CompiledDeferTests
{
    // "{{" and "}}" open and close each function's body: once as they stand, once with a block inside the body.
    const string Order = """
        int trail = 0;

        func int step(int x) {{
            trail = trail * 10 + 1;
            defer { trail = trail * 10 + 2; }
            defer { trail = trail * 10 + 3; x = x + 100; }
            if (x % 2 == 0) { return x * 2; }
            for (var i = 0; i < 5; i++) { if (i == x % 5) { return x + i; } }
            return -1;
        }}

        func int early(int x) {{
            if (x > 3) { return 0; }
            defer { trail = trail + 1; }
            return x;
        }}

        func int run(int n) {{
            trail = 0;
            int t = 0;
            for (var i = 0; i < n; i++) {
                t = (t * 7 + step(i) + early(i)) % 1000003;
                trail = trail % 1000003;
            }
            return t * 1000 + trail % 1000;
        }}

        func int seen(int n) {{ return trail; }}
        """;

    // A failure leaves the function without running what it deferred.
    const string Failing = """
        int ran = 0;

        func int pick([]int xs, int i) {{
            defer { ran = ran + 1; }
            return xs[i];
        }}

        func int run(int n) {{
            ran = 0;
            []int xs = [1, 2, 3];
            int t = 0;
            for (var i = 0; i < n; i++) { t += pick(xs, i % 4); }
            return t;
        }}

        func int seen(int n) {{ return ran; }}
        """;

    // A function giving nothing back runs its deferred block at its end as at a return, over a list it holds.
    const string Void = """
        []int kept;

        func void note(int x) {{
            []int tmp = [x, x + 1];
            defer { kept.Add(tmp[0] + tmp[1]); }
            if (x > 5) { return; }
            kept.Add(x);
        }}

        func int run(int n) {{
            kept = [];
            for (var i = 0; i < n; i++) { note(i); }
            int t = 0;
            foreach (var v in kept) { t = (t * 3 + v) % 1000003; }
            return t;
        }}

        func int seen(int n) {{ return kept.Count; }}
        """;

    // Deferred blocks that hold locals, loops and a function value of their own, a return of two values from inside a
    // walk over a map, and a deferred block reading what was changed after it was declared.
    const string Walks = """
        int trail = 0;

        func int, int find([string]int m, int want) {{
            int last = -1;
            defer {
                var sum = 0;
                for (var i = 0; i < 10; i++) { if (i > want % 4) { break; } sum += i; }
                trail = trail * 7 + sum + last;
            }
            defer {
                trail = (trail + last) % 1000003;
            }
            foreach (var k, v in m) {
                last = v;
                if (v == want) { return v * 2, last; }
                if (v > 90) { return -v, 0; }
            }
            last = 1000;
            return 0, last;
        }}

        func int run(int n) {{
            trail = 0;
            [string]int m = {"a": 3, "b": 8, "c": 15, "d": 95};
            int t = 0;
            for (var i = 0; i < n; i++) {
                var a, b = find(m, i % 17);
                t = (t * 31 + a * 3 + b) % 1000003;
                trail = trail % 1000003;
            }
            return t * 1000 + trail % 1000;
        }}

        func int seen(int n) {{ return trail; }}
        """;

    // Deferred blocks of blocks inside the body: a loop's body left at its end, by a continue, a break and a return,
    // a block inside it, an if's block left from inside a walk; the values given back are worked out before the
    // blocks run.
    const string Blocks = """
        int trail = 0;

        func int scan([]int xs, int k) {{
            int t = 0;
            for (var i = 0; i < xs.Count; i++) {
                defer { trail = (trail * 3 + i) % 1000003; }
                if (xs[i] == k) { continue; }
                {
                    defer { t = t + 1; }
                    if (xs[i] > k + 5) { break; }
                    t = t + xs[i];
                }
                if (t > 40 + k) { return t; }
            }
            if (k % 2 == 0) {
                defer { trail = trail + 7; }
                defer { t = t * 2; }
                foreach (var x in xs) { if (x == k) { return t + x; } }
            }
            return t;
        }}

        func int run(int n) {{
            trail = 0;
            []int xs = [3, 9, 1, 7, 12, 5, 4, 20, 2];
            int s = 0;
            for (var i = 0; i < n; i++) { s = (s * 7 + scan(xs, i % 10)) % 1000003; }
            return s * 1000 + trail % 1000;
        }}

        func int seen(int n) {{ return trail; }}
        """;

    // A loop body's deferred block making a function value over a local of the body and one of the function, which
    // it changes after the return's value is taken; one reading past its list fails, running none of the rest.
    const string Made = """
        []int kept;

        func int each([]int xs, func int(int) f) {{
            int s = 0;
            foreach (var x in xs) { s += f(x); }
            return s;
        }}

        func int tally([]int xs, int k) {{
            int t = 0;
            for (var i = 0; i < 3; i++) {
                int base = i * k + 1;
                defer { kept.Add(each(xs, func int(int x) { t++; return x * base; })); }
                defer { kept.Add(xs[k % 7]); }
                if (i == k % 3) { return t; }
            }
            return t;
        }}

        func int run(int n) {{
            kept = [];
            []int xs = [2, 4, 6, 8, 10];
            int s = 0;
            for (var i = 0; i < n; i++) { s = (s * 5 + tally(xs, i)) % 1000003; }
            foreach (var v in kept) { s = (s * 3 + v) % 1000003; }
            return s;
        }}

        func int seen(int n) {{ return kept.Count; }}
        """;

    public static TheoryData<string, string, int> Cases =>
        new()
        {
            { Blocks, "scan", 30 },
            { Made, "tally", 5 },
            { Made, "tally", 9 },
            { Order, "step", 30 },
            { Order, "early", 30 },
            { Failing, "run", 3 },
            { Failing, "run", 9 },
            { Void, "note", 12 },
            { Walks, "find", 40 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deferred_blocks_run_translated_as_the_frames_run_them(string source, string translated, int arg)
    {
        // A deferred block standing alone under an `if` is left to the frames' regions, and so is every block of
        // that function.
        var frames = new ScriptRun(source.Replace("{{", "{ if (false) defer { } {").Replace("}}", "} }"))
        {
            VM = { translates = false },
        };
        var run = new ScriptRun(source.Replace("{{", "{").Replace("}}", "}"));
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(Outcome(frames, "run", arg), Outcome(run, "run", arg));
            Assert.Equal(Outcome(frames, "seen", 0), Outcome(run, "seen", 0));
        }
        Assert.True(run.VM.RunsTranslated(run.Func(translated)));
    }

    static string Outcome(ScriptRun run, string entry, int arg)
    {
        try
        {
            return run.Num(entry, Val.NewInt(arg)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (VM.Error e)
        {
            return e.InnerException?.GetType().Name + ": " + e.InnerException?.Message;
        }
    }
}
