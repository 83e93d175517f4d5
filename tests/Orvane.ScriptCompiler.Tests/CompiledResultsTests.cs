using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Functions giving several results, run translated and held to the answer, error, trace and pools of a run on
/// frames: results taken apart into locals by translated callers and by the machine's, early returns on several
/// paths, a recursion giving a pair, and a failure inside a callee of such a call.
/// </summary>
public class CompiledResultsTests
{
    // Quotient and remainder, a found flag with its place, and a pair of floats, taken into locals in a loop.
    const string Pairs = """
        func int, int divmod(int a, int b) { return a / b, a % b; }
        func bool, int find([]int xs, int v) {
            for (var i = 0; i < xs.Count; i++) {
                if (xs[i] == v) { return true, i; }
            }
            return false, -1;
        }
        func float, float turn(float x, float y) { return -y, x * 1.5; }
        func int run(int n) {
            []int xs = [4, 8, 15, 16, 23, 42];
            int total = 0;
            float px = 1.0;
            float py = 0.5;
            for (var i = 1; i < 200; i++) {
                int q, int r = divmod(i * 37, 1 + i % 11);
                bool ok, int at = find(xs, i % 50);
                if (ok) { total += at * 100; }
                float a, float b = turn(px, py);
                px = a * 0.5;
                py = b * 0.5;
                total = (total + q * 3 + r) % 1000003;
            }
            int last, int rest = divmod(total, n);
            return last * 10 + rest + int(px * 1000.0) + int(py * 1000.0);
        }
        """;

    // Fibonacci numbers two at a time, the callee recursing for its pair.
    const string Recursed = """
        func int, int fib2(int k) {
            if (k == 0) { return 0, 1; }
            int a, int b = fib2(k - 1);
            return b, (a + b) % 1000003;
        }
        func int run(int n) {
            int total = 0;
            for (var i = 0; i < 30; i++) {
                int a, int b = fib2(i + n);
                total = (total * 7 + a + b) % 1000003;
            }
            return total;
        }
        """;

    // The pair taken by code that stays on frames (a native's call beside it), and a callee failing by an index.
    const string Mixed = """
        func int, int bounds([]int xs, int i) { return xs[i], xs[i + 1]; }
        func int run(int n) {
            []int xs = [3, 1, 4, 1, 5, 9, 2, 6];
            int total = 0;
            for (var i = 0; i < 7; i++) {
                int lo, int hi = bounds(xs, i);
                total = total * 3 + hi - lo;
            }
            int a, int b = bounds(xs, n);
            log(string(total));
            return total + a * b;
        }
        """;

    // Several results whose first is a list or map or whose later ones are texts, lists, maps or numbers read from a
    // map: split into halves, a label with its count, a tally read from a map (a missing key's of no type among
    // them), a recursion giving back a list and a text, a null map among them, and a callee failing by an index.
    const string Kinds = """
        func []int, []int halves([]int xs) {
            []int lo = [];
            []int hi = [];
            for (var i = 0; i < xs.Count; i++) {
                if (i < xs.Count / 2) { lo.Add(xs[i]); } else { hi.Add(xs[i]); }
            }
            return lo, hi;
        }
        func int, string label(int n) {
            if (n % 4 == 0) { return n, ""; }
            return n * 2, "n" + string(n);
        }
        func string, int, [string]int tally([string]int m, string k) {
            if (k == "none") { return k, m[k], null; }
            return k + "!", m[k], m;
        }
        func []int, string path(int k) {
            if (k == 0) { return [0], "o"; }
            []int got, string s = path(k - 1);
            got.Add(k * k);
            return got, s + string(k % 10);
        }
        func [string]int, int pick([]int xs, int i) { return {"v": xs[i]}, xs[i + 1]; }
        func int run(int n) {
            []int xs = [5, 3, 8, 1, 9, 2, 7];
            [string]int m = {"a": 3, "b": 4};
            int total = 0;
            for (var i = 0; i < 30; i++) {
                []int lo, []int hi = halves(xs);
                int c, string s = label(i);
                total = (total * 3 + lo.Count * 10 + hi[0] + c + (s == "" ? 7 : s.Count)) % 1000003;
                string k, int v, [string]int back = tally(m, i % 3 == 0 ? "a" : i % 3 == 1 ? "zz" : "none");
                total = (total + k.Count + v + (back == null ? 11 : back.Count)) % 1000003;
                xs.Add(i % 9);
            }
            []int p, string q = path(12);
            total = (total + p.Count * 100 + p[p.Count - 1] + q.Count) % 1000003;
            [string]int got, int next = pick(xs, n);
            return total + got["v"] + next;
        }
        """;

    // Several numbers given back through function values kept in a list: functions of the module, a closure over a
    // local, one that logs and so stays on frames, one giving a float and a number read from a map (a missing key's
    // of no type among them), and three at once; a null value called, and a callee failing by an index.
    const string Values = """
        func int, int plain(int a, int b) { return a / b, a % b; }
        func int, int logged(int a, int b) {
            if (a % 50 == 0) { log(string(a)); }
            return b, a - b;
        }
        func int, float, int three([]int xs, int i) { return xs[i], float(i) * 0.5, xs[i + 1]; }
        func int run(int n) {
            [string]int m = {"a": 3, "b": 4};
            int bias = 2;
            []func int, int(int, int) ways = [plain, logged];
            ways.Add(func int, int(int a, int b) { return (a + bias) / b, (a + bias) % b; });
            ways.Add(func int, int(int a, int b) { return m[a % 2 == 0 ? "a" : "zz"], b; });
            if (n > 40) { ways.Add(null); }
            var pick = three;
            []int xs = [5, 3, 8, 1, 9, 2, 7];
            int total = 0;
            for (var i = 1; i < 100; i++) {
                var way = ways[i % ways.Count];
                int q, int r = way(i * 31, i % 17 + 2);
                total = (total * 3 + q * 7 + r) % 1000003;
                bias = i % 5;
            }
            int a, float f, int b = pick(xs, n % 40);
            return total + a * 100 + int(f * 10.0) + b;
        }
        """;

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Pairs, "divmod", "run", 7 },
            { Pairs, "find", "run", 7 },
            { Pairs, "turn", "run", 7 },
            { Pairs, "run", "run", 7 },
            { Pairs, "run", "run", 0 },
            { Recursed, "fib2", "run", 0 },
            { Recursed, "run", "run", 3 },
            { Mixed, "bounds", "run", 2 },
            { Mixed, "bounds", "run", 7 },
            { Kinds, "halves", "run", 1 },
            { Kinds, "label", "run", 1 },
            { Kinds, "tally", "run", 1 },
            { Kinds, "path", "run", 1 },
            { Kinds, "run", "run", 2 },
            // Past the list's end in the callee giving a map and a number.
            { Kinds, "pick", "run", 36 },
            { Values, "run", "run", 3 },
            // Past the list's end in the value giving three numbers.
            { Values, "run", "run", 6 },
            { Values, "run", "run", 41 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Several_results_translated_give_what_frames_gave(
        string source,
        string translated,
        string entry,
        int arg
    )
    {
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }

    // The host calling a function of several results gets them all, bottom first, once it runs translated.
    [Fact]
    public void The_host_gets_every_result_of_a_translated_call()
    {
        var run = new ScriptRun(Pairs);
        for (var i = 0; i < 12; i++)
        {
            var r = run.Call("divmod", Val.NewInt(100 + i), Val.NewInt(7));
            Assert.Equal([(100 + i) / 7, (100 + i) % 7], r.Select(v => (int)v.num));
            Assert.All(r, v => Assert.Same(Types.Int, v.type));
        }
        Assert.True(run.VM.RunsTranslated(run.Func("divmod")));
    }
}
