/*
 * Feeds script texts to ScriptRun and compares what their function f does under the machine's
 * different ways of executing. Programs holds scripts with known answers, which must come out the
 * same in three modes and leave the pools balanced. Failures holds scripts that must throw, whose
 * message and trace are compared between two modes, after which the same machine has to run
 * another function. Two single tests add the depth of the value stack after thousands of calls and
 * a closure that loses its last holder while it runs. AssertAllReleased does the pool check for
 * the tests that make it.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Whole programs as scripters write them (closures that capture and change what they capture, recursion that
/// carries closures, objects kept as maps of fields and maps of functions) run on the machine's fast loop and again
/// step by step with a debugger attached, which takes none of its shortcuts: both must give the same answer or the
/// same error, and every list, map and function value a run made must go back to its pool.
/// </summary>
public class FastPathProgramTests
{
    /// <summary>
    /// Attached to vm.debugger to select the stepped mode. It keeps no state, so what differs
    /// between two runs comes from the machine and not from the debugger.
    /// </summary>
    sealed class StepByStep : IVMDebugger
    {
        /// <summary>
        /// Returns at once and sets no breakpoint, so the stepped run goes to its end unattended.
        /// </summary>
        public void TryFire(ExecState exec, int ip) { }
    }

    /// <summary>
    /// Each entry is a name for the failure message, a script defining f without parameters, and
    /// the number f must return. The answers pack several facts into separate digits, so a wrong
    /// one hints at the part that broke. In the first, a gives 11, 12 and then 13, b gives 101 and
    /// then 102, and x becomes 3 + 4 = 7: 13 * 1000 + 102 + 7 = 13,109. Had the two counters shared
    /// their n, or add worked on a copy of x, the number would differ.
    /// </summary>
    public static TheoryData<string, string, double> Programs =>
        new()
        {
            {
                "counters made by a function keep apart, and a closure adds to a local of its maker",
                """
                    func func int() counter(int first) { int n = first; return func int() { n++; return n; }; }
                    func int f() {
                        var a = counter(10);
                        var b = counter(100);
                        a(); a(); b();
                        int x = 0;
                        var add = func void(int k) { x += k; };
                        add(3); add(4);
                        return a() * 1000 + b() + x;
                    }
                    """,
                13_109
            },
            {
                "a closure passed down a recursion counts its calls in the caller's local",
                """
                    func int walk(int n, func int(int) g) { if (n == 0) { return 0; } return g(n) + walk(n - 1, g); }
                    func int f() { int calls = 0; var sq = func int(int x) { calls++; return x * x; }; return walk(10, sq) * 100 + calls; }
                    """,
                38_510
            },
            {
                "lists under text keys replaced and shared, and a missing key read as zero",
                """
                    func int f() {
                        [string][]int bag = {};
                        bag["a"] = [1, 2];
                        bag["a"] = [3, 4, 5];
                        bag["b"] = bag["a"];
                        bag["b"].Add(6);
                        [string]int m = {};
                        m["x"] = m["x"] + 2;
                        return bag["a"].Count * 100 + bag["b"][3] * 10 + m["x"] + m["zz"];
                    }
                    """,
                462
            },
            {
                "a method kept in a map of functions changes the object it is given",
                """
                    func int f() {
                        [string]func int([string]int, int) c = {};
                        c["hit"] = func int([string]int self, int d) { self["hp"] = self["hp"] - d; return self["hp"]; };
                        [string]int o = {};
                        o["hp"] = 10;
                        int last = 0;
                        for (var i = 0; i < 3; i++) { last = c["hit"](o, i + 1); }
                        return last * 10 + o.Count;
                    }
                    """,
                41
            },
            {
                "handlers replacing themselves in the list that alone holds them, reading their cells after",
                """
                    func int f() {
                        []func int(int) hs = [];
                        for (var i = 0; i < 4; i++) {
                            int idx = i;
                            int calls = 0;
                            []int seen = [i * 10];
                            hs.Add(func int(int v) {
                                calls++;
                                if (calls % 2 == 0) {
                                    hs[idx] = func int(int w) { calls += 3; return w + seen[0] + calls; };
                                }
                                seen[0] += v;
                                return seen[0] * 7 + calls + idx;
                            });
                        }
                        var outer = func int(int a) {
                            var mid = func int(int b) { return hs[b % 4](a + b) + b; };
                            return mid(a) + mid(a + 1);
                        };
                        int total = 0;
                        for (var k = 0; k < 40; k++) { total = (total * 3 + outer(k)) % 100003; }
                        hs.Clear();
                        return total;
                    }
                    """,
                59_855
            },
            {
                "functions of a class map copied into a derived one and one replaced",
                """
                    func int f() {
                        [string]func int(int) base = {};
                        base["a"] = func int(int x) { return x + 1; };
                        base["b"] = func int(int x) { return x * 2; };
                        [string]func int(int) derived = {};
                        foreach (var k, g in base) { derived[k] = g; }
                        derived["b"] = func int(int x) { return x * 3; };
                        return base["b"](5) * 100 + derived["b"](5) + derived["a"](1) * 1000;
                    }
                    """,
                3_015
            },
            {
                "list elements written in place, numbers and lists replacing lists",
                """
                    func int f() {
                        []int xs = [5, 6, 7];
                        for (var i = 0; i < xs.Count; i++) { xs[i] = xs[i] * 2; if (xs[i] < 13) { xs[i] = xs[i] + 1; } }
                        [][]int g = [[1], [2]];
                        int k = 1;
                        g[k] = [3, 4];
                        g[0] = g[k];
                        return xs[0] * 10000 + xs[1] * 100 + xs[2] + g[0].Count * 1000000 + g[1][1];
                    }
                    """,
                2_111_318
            },
            {
                "texts split into one-character pieces and counted by key",
                """
                    func int f() {
                        string text = "abcab";
                        [string]int seen = {};
                        for (var i = 0; i < text.Count; i++) { string c = text.At(i); seen[c] = seen[c] + 1; }
                        return seen["a"] * 100 + seen["b"] * 10 + seen["c"] + seen.Count * 1000;
                    }
                    """,
                3_221
            },
            {
                "fields read and written by name on objects whose fields were added in other orders, removed and added again",
                """
                    func [string]int made(int a, int b, bool turned) {
                        [string]int o = {};
                        if (turned) { o["b"] = b; o["a"] = a; } else { o["a"] = a; o["b"] = b; }
                        return o;
                    }
                    func int f() {
                        [][string]int all = [made(1, 2, false), made(3, 4, true), made(5, 6, false)];
                        int total = 0;
                        for (var pass = 0; pass < 4; pass++) {
                            for (var i = 0; i < all.Count; i++) {
                                var o = all[i];
                                o["a"] = o["a"] + o["b"];
                                total = total * 3 % 1000003 + o["a"];
                            }
                            var moved = all[pass % 3];
                            moved.Remove("a");
                            moved["c"] = pass;
                            moved["a"] = pass * 10;
                            moved.Remove("c");
                        }
                        return total + all[0]["a"] * 7 + all[1]["c"] + all[2].Count;
                    }
                    """,
                213_939
            },
            {
                "a function of a map and a number called more often than a translation waits for",
                """
                    func int weigh([string]int o, int k) { return o["w"] * k; }
                    func int f() {
                        [string]int o = {};
                        o["w"] = 3;
                        int total = 0;
                        for (var i = 0; i < 40; i++) { total += weigh(o, i); }
                        return total;
                    }
                    """,
                2_340
            },
            {
                "a class map asked whether it holds a method, and a map counted as it grows and shrinks",
                """
                    func int f() {
                        [string]func int(int) c = {};
                        c["a"] = func int(int x) { return x + 1; };
                        [string]int m = {};
                        int hits = 0;
                        for (var i = 0; i < 6; i++) {
                            if (c.Contains("a")) { hits += c["a"](i); }
                            if (c.Contains("b")) { hits += 1000; }
                            m["k" + string(i % 3)] = i;
                            hits = hits * 10 + m.Count;
                            if (i == 3) { c.Remove("a"); m.Remove("k0"); }
                        }
                        return hits;
                    }
                    """,
                1_357_322
            },
            {
                "a comparator closure passed down a recursive sort counts its calls, beside a function value capturing nothing",
                """
                    func []int msort([]int xs, func bool(int, int) before) {
                        if (xs.Count < 2) { return xs; }
                        []int l = [];
                        []int r = [];
                        for (var i = 0; i < xs.Count; i++) { if (i < xs.Count / 2) { l.Add(xs[i]); } else { r.Add(xs[i]); } }
                        var a = msort(l, before);
                        var b = msort(r, before);
                        []int out = [];
                        int ia = 0;
                        int ib = 0;
                        while (ia < a.Count || ib < b.Count) {
                            if (ib == b.Count || (ia < a.Count && !before(b[ib], a[ia]))) { out.Add(a[ia]); ia++; } else { out.Add(b[ib]); ib++; }
                        }
                        return out;
                    }
                    func int plain(int x, int y) { return x * 10 + y; }
                    func int f() {
                        int calls = 0;
                        var ys = msort([5, 3, 9, 1, 7, 3], func bool(int x, int y) { calls++; return x % 5 < y % 5; });
                        var g = plain;
                        int code = 0;
                        foreach (var y in ys) { code = g(code, y) % 1000003; }
                        return code * 100 + calls;
                    }
                    """,
                51_733_909
            },
            {
                "closures made in a loop share one captured cell and outlive their maker, one calling another it was passed",
                """
                    func func int(int) twice(func int(int) g) { return func int(int x) { return g(g(x)); }; }
                    func []func int(int) makers([]int seen) {
                        int step = 1;
                        []func int(int) fs = [];
                        for (var i = 0; i < 3; i++) { fs.Add(func int(int x) { step++; seen.Add(x); return x + step; }); }
                        return fs;
                    }
                    func int f() {
                        []int seen = [];
                        var fs = makers(seen);
                        int total = 0;
                        foreach (var h in fs) { total = total * 10 + twice(h)(1); }
                        return total * 100 + seen.Count * 10 + seen[5];
                    }
                    """,
                71_467
            },
            {
                "a memoised closure kept in a map of closures calls the closure it wraps only once a key",
                """
                    func func int(int) memoize(func int(int) g, [int]int cache) {
                        return func int(int x) { if (cache.Contains(x)) { return cache[x]; } int v = g(x); cache[x] = v; return v; };
                    }
                    func int collatz(int x) { int s = 0; while (x != 1) { if (x % 2 == 0) { x = x / 2; } else { x = 3 * x + 1; } s++; } return s; }
                    func int f() {
                        [int]int cache = {};
                        int made = 0;
                        [string]func int(int) fns = {};
                        fns["c"] = memoize(func int(int x) { made++; return collatz(x); }, cache);
                        int total = 0;
                        for (var i = 1; i <= 20; i++) { total += fns["c"](i % 7 + 1); }
                        return total * 100 + made * 10 + cache.Count;
                    }
                    """,
                11_777
            },
            {
                "a method replaced in its class map after calls have read it, and an override calling its base's",
                """
                    func int f() {
                        [string]func int([string]int) animal = {};
                        animal["speak"] = func int([string]int self) { return self["legs"]; };
                        [string]func int([string]int) bird = {};
                        foreach (var k, g in animal) { bird[k] = g; }
                        var base_speak = animal["speak"];
                        bird["speak"] = func int([string]int self) { return base_speak(self) * 10 + 1; };
                        [string]int o = {};
                        o["legs"] = 2;
                        int total = 0;
                        for (var i = 0; i < 6; i++) {
                            if (i == 3) { animal["speak"] = func int([string]int self) { return 7; }; }
                            total = total * 100 + animal["speak"](o) + bird["speak"](o);
                        }
                        return total;
                    }
                    """,
                232_323_282_828
            },
            {
                "methods called often enough to run translated: one gives nothing back, one a field that may be missing",
                """
                    func int f() {
                        var bump = func void([string]int self, int by) { self["n"] = self["n"] + by; };
                        [string]func int([string]int) r = {};
                        r["get"] = func int([string]int self) { return self["n"] * 2 + self["gone"]; };
                        [string]int o = {};
                        [string]int p = {};
                        [][string]int both = [o, p];
                        int total = 0;
                        for (var i = 0; i < 40; i++) {
                            foreach (var x in both) { bump(x, i % 3); }
                            total = (total + r["get"](o)) % 100003;
                        }
                        return total * 100 + p["n"];
                    }
                    """,
                158_639
            },
            {
                "a class map made afresh for each call, so that the method it gives is its last holder",
                """
                    func [string]func int([string]int, int) make(int k) {
                        [string]func int([string]int, int) c = {};
                        c["scale"] = func int([string]int self, int x) { return self["w"] * x; };
                        c["k"] = func int([string]int self, int x) { return x; };
                        return c;
                    }
                    func int f() {
                        [string]int o = {};
                        o["w"] = 3;
                        int total = 0;
                        for (var i = 0; i < 30; i++) { total += make(i)["scale"](o, i) + make(i)["k"](o, 1); }
                        return total;
                    }
                    """,
                1_335
            },
            {
                "a method that calls itself through its own class map deep down",
                """
                    [string]func int([string]int, int) tree;
                    func int f() {
                        tree = {};
                        tree["depth"] = func int([string]int self, int n) {
                            if (n == 0) { return self["leaf"]; }
                            return tree["depth"](self, n - 1) + 1;
                        };
                        [string]int o = {};
                        o["leaf"] = 5;
                        int d = tree["depth"](o, 3000);
                        tree = null;
                        return d;
                    }
                    """,
                3_005
            },
            {
                "a closure replaces the list it captured, and the lists it let go return to their pool",
                """
                    func int f() {
                        []int keep = [1];
                        var swap = func int(int n) { keep = [n, n]; return keep.Count; };
                        int s = 0;
                        for (var i = 0; i < 3; i++) { s += swap(i); }
                        return s * 10 + keep[1];
                    }
                    """,
                62
            },
            {
                "a method replaced in its class map after many calls through it, the new one capturing a local",
                """
                    func int f() {
                        int bonus = 5;
                        [string]func int([string]int) c = {};
                        c["get"] = func int([string]int self) { return self["v"]; };
                        [string]int o = {};
                        o["v"] = 2;
                        int s = 0;
                        for (var i = 0; i < 30; i++) {
                            if (i == 20) { c["get"] = func int([string]int self) { return self["v"] + bonus; }; }
                            s += c["get"](o);
                        }
                        return s + o.Count;
                    }
                    """,
                111
            },
            {
                "a text's length and a map's count read in a loop that grows both",
                """
                    func int f() {
                        string s = "";
                        [string]int m = {};
                        for (var i = 0; i < 5; i++) { s = s + "ab"; m[s] = i; }
                        return s.Count * 100 + m.Count;
                    }
                    """,
                1005
            },
            {
                "a closure of three arguments capturing two locals, called through a value, changes one of them",
                """
                    func int f() {
                        int scale = 3;
                        int calls = 0;
                        var mix = func int(int a, int b, int c) { calls++; return a * scale + b - c; };
                        int s = 0;
                        for (var i = 0; i < 10; i++) { s += mix(i, 2, 1); }
                        return s * 100 + calls;
                    }
                    """,
                14_510
            },
            {
                "a function value compared with null in the callee, called twice in one sum",
                """
                    func int apply(func int(int) h, int x) { if (h == null) { return 0; } return h(x); }
                    func int f() { var h = func int(int x) { return x; }; return apply(h, 1) + apply(h, 1); }
                    """,
                2
            },
            {
                "calls whose callees compare a list, a map and a class map with null, each made with results below it",
                """
                    func int at([]int xs, int k) { if (xs == null) { return -1; } return xs[k]; }
                    func int get([string]int m, string k) { if (m == null) { return -1; } return m[k]; }
                    func int send([string]func int([string]int, int) c, [string]int self, int x) {
                        if (c == null || self == null) { return -1; }
                        return c["hit"](self, x);
                    }
                    func int f() {
                        []int xs = [5, 7];
                        [string]int m = {};
                        m["a"] = 4;
                        [string]func int([string]int, int) c = {};
                        c["hit"] = func int([string]int self, int x) { self["hp"] = self["hp"] - x; return self["hp"]; };
                        [string]int o = {};
                        o["hp"] = 50;
                        return (at(xs, 0) + at(xs, 1)) * 100000 + (get(m, "a") * 10 + get(m, "a")) * 1000
                            + send(c, o, 1) + send(c, o, 2) + send(c, o, 3) + at(null, 0);
                    }
                    """,
                1_244_139
            },
            {
                "three guarded calls added, put in a list literal and passed as the arguments of another call",
                """
                    func int apply(func int(int) h, int x) { if (h == null) { return 0; } return h(x); }
                    func int digits(int a, int b, int c) { return a * 100 + b * 10 + c; }
                    func int f() {
                        var h = func int(int x) { return x; };
                        int sum = apply(h, 1) + apply(h, 2) + apply(h, 3);
                        []int xs = [apply(h, 4), apply(h, 5), apply(h, 6)];
                        return sum * 1000000 + (xs[0] * 100 + xs[1] * 10 + xs[2]) * 1000 + digits(apply(h, 7), apply(h, 8), apply(null, 9));
                    }
                    """,
                6_456_780
            },
            {
                "nulls compared in a loop: a function value set on the way, a map left none",
                """
                    func int f() {
                        func int(int) g = null;
                        [string]int m = null;
                        int hits = 0;
                        for (var i = 0; i < 10; i++) {
                            if (g != null) { hits += g(i); }
                            if (m == null) { hits += 100; }
                            if (i == 4) { g = func int(int x) { return x; }; }
                        }
                        return hits;
                    }
                    """,
                1_035
            },
            {
                "rows of a grid read and written at once by local and constant columns, and rows and objects tested against null",
                """
                    func int f() {
                        [][]int grid = [];
                        for (var r = 0; r < 5; r++) {
                            []int row = [];
                            for (var c = 0; c < 4; c++) { row.Add(r * 10 + c); }
                            grid.Add(row);
                        }
                        [][][]int cube = [grid, grid];
                        [string]int m = {"k": 1};
                        var g = func int(int x) { return x; };
                        int s = 0;
                        for (var i = 0; i < 5; i++) {
                            for (var j = 0; j < 4; j++) { s += grid[i][j] * (j + 1); }
                            s += grid[i][0] + grid[i][3] * 1000;
                            var row = cube[1][i];
                            if (row != null) { s += row.Count; }
                            if (row == null) { s -= 1000000; }
                            bool none = cube[0][i] == null;
                            if (!none) { s += 7; }
                            bool kept = m != null;
                            if (kept && g != null) { s += g(10); }
                            if (m == null || g == null) { s -= 1000000; }
                            s += m == null ? 1000000 : 10;
                        }
                        for (var i = 0; i < 5; i++) {
                            for (var j = 0; j < 4; j++) { grid[i][j] = grid[i][j] + 1; }
                            grid[i][0] = 0;
                        }
                        cube[1][4] = [9, 9];
                        for (var i = 0; i < 5; i++) { s += grid[i][0] + grid[i][1] * 3; }
                        return s;
                    }
                    """,
                116_595
            },
            {
                "lists written out of lists, texts and closures, texts tested against text constants, and numbers cast",
                """
                    func int f() {
                        [][]int rows = [[1, 2], [3, 4, 5], []];
                        []string words = ["(", "let", ")", "x", "(", ")"];
                        []func int(int) fs = [func int(int x) { return x + 1; }, func int(int x) { return x * 2; }];
                        [][]string nested = [words, ["a", "b"]];
                        int s = 0;
                        foreach (var w in words) {
                            if (w == "(") { s += 1; } else if (w == ")") { s += 10; }
                            if (w != "let") { s += 100; }
                            bool open = w == "(";
                            if (open) { s += 1000; }
                        }
                        s += rows[1][2] * 10000 + rows.Count * 100000 + rows[2].Count;
                        float half = float(s % 7) / 2.0;
                        s += int(half * 10.0);
                        string said = string(s % 1000) + "/" + string(half) + "/" + string(-0.25);
                        if (said == "532/1/-0.25") { s += 3; }
                        return s + fs[1](21) * 1000000 + nested[1].Count + (nested[0][1] == "let" ? 0 : 1);
                    }
                    """,
                42_352_537
            },
            {
                "captured numbers worked on by constants, captured lists and maps read and written at every index form, and maps written out with keys given twice",
                """
                    func int f() {
                        int calls = 0;
                        float weight = 1.5;
                        int left = 100;
                        var tick = func int(int x) {
                            calls++;
                            calls += 2;
                            left -= 3;
                            weight *= 2.0;
                            weight /= 4.0;
                            left %= 37;
                            return x + calls;
                        };
                        int s = 0;
                        for (var i = 0; i < 10; i++) { s += tick(i); }
                        []int made = [0, 0, 0, 0];
                        [][]int rows = [[1], [2, 3]];
                        []string words = ["a", "b"];
                        int at = 1;
                        var note = func int(int c) {
                            made[1] += c % 2;
                            made[at] += 1;
                            made[c % 2 + 2] = made[c % 2 + 2] + c;
                            made[c - c] = made[at + at] * 2;
                            rows[c % 2] = [c, c + 1, c + 2];
                            words[at] = words[0] + string(c);
                            int k = c % 4;
                            made[k] += 3;
                            return made[0] + rows[1][0] + rows[at].Count + words[at].Count + made[k];
                        };
                        for (var i = 0; i < 7; i++) { s += note(i); }
                        [int]int memo = {};
                        [string][]int kept = {};
                        var remember = func int(int c) {
                            if (memo.Contains(c)) { return memo[c]; }
                            memo[c] = c * 3;
                            memo[c + 10] = memo[c + 10] + memo[c - 1] + 1;
                            memo[c * c] += 2;
                            kept["row"] = [c, c];
                            kept["all"] = kept["row"];
                            return memo[c] + memo[c + c] + kept["all"].Count + kept.Count;
                        };
                        for (var i = 0; i < 9; i++) { s += remember(i % 6) * 7; }
                        s += made[0] * 3 + made[1] * 5 + made[2] * 7 + made[3] * 11 + rows[0][2];
                        [string]int m = {"a": 1, "b": calls, "a": 7};
                        [int][]int lists = {1: [1, 2], 2: [3], 1: [4, 5, 6]};
                        [string]string names = {"x": "y" + string(calls)};
                        s += m["a"] * 1000 + m["b"] * 10 + m.Count * 100000 + names["x"].Count;
                        s += lists[1].Count * 1000000 + lists.Count * 10000000;
                        return s * 100 + left + int(weight * 1024.0);
                    }
                    """,
                2_320_870_297
            },
        };

    /// <summary>
    /// The expected number is worked out apart from the machine's modes, so an error they all
    /// shared would still show. In the program with animal and bird, the first three passes add 2 +
    /// 21 = 23. Then animal's method is replaced and gives 7, while bird keeps calling the function
    /// it captured and still gives 21, so three passes add 28: 232,323,282,828. That is beyond 32
    /// bits, yet a double holds it exactly, so comparing with == is sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(Programs))]
    public void A_program_gives_the_same_answer_on_both_paths_and_releases_what_it_made(
        string name,
        string text,
        double expected
    )
    {
        // Fast with translation, fast on frames alone, and step by step.
        foreach (var (stepByStep, translates) in new[] { (false, true), (false, false), (true, true) })
        {
            // A new run for each mode: what one mode translated or looked up cannot serve the
            // next, and the pool counts read at the end belong to this mode alone.
            var run = new ScriptRun(text);
            // Set before f is called, because functions and loops can be translated while the
            // program runs, once they have been used often enough.
            run.VM.translates = translates;
            // In the third mode translates stays true, so the debugger alone has to hold the
            // machine to single steps. A change that let translated code run under a debugger
            // would blur this mode into the first.
            if (stepByStep)
                run.VM.debugger = new StepByStep();
            // Asserted as a condition so that the message can name the program and the mode. To
            // find the cause of a wrong number, take it apart as the script put it together: the
            // sort orders its values by their remainder by 5 as 5, 1, 7, 3, 3, 9, of which code
            // keeps 517339, and the 9 comparator calls follow in the last two digits: 51,733,909.
            // A wrong tail there points at the captured counter, a wrong front at the sort.
            Assert.True(expected == run.Num("f"), $"{name}, step by step: {stepByStep}, translated: {translates}");
            // This also binds the scripts. A value that is still reachable when f returns counts
            // as not released, so the program with the global tree sets it to null. A cycle must
            // be broken as well: the handlers kept in hs capture hs itself, and reference counts
            // do not bring such a ring down to zero, so that script calls hs.Clear() before it
            // returns. A new program that keeps a function inside a map or list the function
            // captures needs the same.
            AssertAllReleased(run.VM);
        }
    }

    /// <summary>
    /// Looks for a slot left behind by a call, which would not change the answer and so would pass
    /// the other tests. It takes many calls to make such a leak visible, one slot at a time, and
    /// both kinds of method are used: one that returns nothing and one that returns a value.
    /// </summary>
    [Fact]
    public void Calls_of_methods_kept_as_function_values_leave_the_value_stack_as_deep_as_they_found_it()
    {
        // Each pass makes two calls, 6,000 in all. bump is held in a local and gives nothing back,
        // so nothing may remain after it; get is read from a map and leaves one result, which the
        // sum consumes. The two reach the stack by different routes, through a local and through a
        // keyed read, and each has to remove the function value, the object and the argument it
        // was called with.
        var run = new ScriptRun(
            """
            func int f() {
                var bump = func void([string]int self, int by) { self["n"] = self["n"] + by; };
                [string]func int([string]int, int) c = {};
                c["get"] = func int([string]int self, int x) { return self["n"] + x; };
                [string]int o = {};
                int total = 0;
                for (var i = 0; i < 3000; i++) { bump(o, 1); total = (total + c["get"](o, i)) % 100003; }
                return total;
            }
            """
        );
        // Calls Execute directly and not through run.Num, because the test needs the returned
        // stack itself and not just the number on top of it.
        var stack = run.VM.Execute(run.Func("f"), new StackList<Val>());
        // After bump, n is i + 1 on pass i, so get returns (i + 1) + i = 2i + 1. The sum of these
        // over 3,000 passes is 3,000 * 3,000 = 9,000,000, and 89 * 100,003 = 8,900,267 taken from
        // it leaves 99,733. Taking the remainder on each pass does not change that.
        Assert.Equal(99_733, stack.Pop().num);
        // The length of the backing array shows how deep the stack has been, and not just how deep
        // it is now. With one slot left by each bump, 3,000 values would pile up and the array
        // would have to be far longer than 256, while balanced calls need only a handful.
        Assert.True(stack.vals.Length < 256, $"the stack grew to {stack.vals.Length} slots");
        // Neither function captures anything and the maps are locals of f, so when f has returned
        // there is no holder left and the pools must balance.
        AssertAllReleased(run.VM);
    }

    /// <summary>
    /// Each entry is a name and a script whose f must end in an error. No error text is given,
    /// because the test compares the two modes with each other. The scripts differ in where the
    /// failure strikes. With xs of three elements, at(2) reads xs[3] on the third pass of a loop.
    /// The fold fails at x = 2 on a table of two, when seen has already been raised to 3. Others
    /// call a function 40 times with good indexes before a bad one, so that the failure can come
    /// from translated code.
    /// </summary>
    public static TheoryData<string, string> Failures =>
        new()
        {
            {
                "a list a closure captured read past its end",
                """
                    func int f() {
                        []int xs = [1, 2, 3];
                        var at = func int(int i) { return xs[i + 1] + xs[i]; };
                        int s = 0;
                        for (var i = 0; i < 5; i++) { s += at(i); }
                        return s;
                    }
                    """
            },
            {
                "a method called under a key its class map does not hold",
                """
                    func int f() {
                        [string]func int([string]int) c = {};
                        c["ok"] = func int([string]int self) { return self["v"]; };
                        [string]int o = {};
                        return c["ok"](o) + c["missing"](o);
                    }
                    """
            },
            {
                "a row of a grid read past its end in a loop",
                """
                    func int f() {
                        [][]int g = [[1, 2], [3, 4], [5]];
                        int s = 0;
                        for (var i = 0; i < 3; i++) { s += g[i][1] + g[i][0]; }
                        return s;
                    }
                    """
            },
            {
                "a row of a grid written past its end in a loop",
                """
                    func int f() {
                        [][]int g = [[1, 2], [3]];
                        for (var i = 0; i < 2; i++) { g[i][1] = 5; }
                        return g[0][1];
                    }
                    """
            },
            {
                "a list written past its end in a loop",
                """
                    func int f() { []int xs = [1, 2]; for (var i = 0; i < 3; i++) { xs[i] = i; } return xs[0]; }
                    """
            },
            {
                "a list read past its end inside a closure called through a map",
                """
                    func int f() {
                        []int xs = [1, 2, 3];
                        [string]func int(int) c = {};
                        c["at"] = func int(int i) { return xs[i]; };
                        int s = 0;
                        for (var i = 0; i < 5; i++) { s += c["at"](i); }
                        return s;
                    }
                    """
            },
            {
                "a map that is null asked for a key in a loop after a made one",
                """
                    func int f() {
                        [string]int made = {};
                        [string]int none = null;
                        [][string]int all = [made, none];
                        int n = 0;
                        for (var i = 0; i < 2; i++) { if (all[i].Contains("x")) { n++; } n += all[i].Count; }
                        return n;
                    }
                    """
            },
            {
                "a function value capturing nothing, called often enough to run translated, fails reading past a list's end",
                """
                    func int f() {
                        []int xs = [1, 2, 3];
                        var at = func int([]int ys, int i) { return ys[i] * 2; };
                        int s = 0;
                        for (var i = 0; i < 40; i++) { s += at(xs, i % 3); }
                        return s + at(xs, 5);
                    }
                    """
            },
            {
                "a callback capturing nothing fails deep in the function it was passed to, called through a function value",
                """
                    func int each([]int xs, func int(int) g) { int s = 0; foreach (var x in xs) { s += g(x); } return s; }
                    func int pick(int i) { []int ys = [1, 2, 3]; return ys[i]; }
                    func int f() { var run = each; return run([0, 1, 2, 3], pick); }
                    """
            },
            {
                "a method of a class map, called often enough to run translated, fails on a list inside the object's map",
                """
                    func int f() {
                        [string]func int([string][]int, int) c = {};
                        c["at"] = func int([string][]int self, int i) { return self["xs"][i] + 1; };
                        [string][]int o = {};
                        o["xs"] = [1, 2, 3];
                        int s = 0;
                        for (var i = 0; i < 40; i++) { s += c["at"](o, i % 3); }
                        return s + c["at"](o, 7);
                    }
                    """
            },
            {
                "a method that calls itself through its class map without end",
                """
                    [string]func int([string]int, int) loop;
                    func int f() {
                        loop = {};
                        loop["on"] = func int([string]int self, int n) { return loop["on"](self, n + 1) + 1; };
                        [string]int o = {};
                        return loop["on"](o, 0);
                    }
                    """
            },
            {
                "a capturing closure fails after it changed what it captured, in the middle of a fold",
                """
                    func int fold([]int xs, func int(int, int) g) { int acc = 0; foreach (var x in xs) { acc = g(acc, x); } return acc; }
                    func int f() {
                        int seen = 0;
                        []int table = [4, 5];
                        return fold([0, 1, 2], func int(int acc, int x) { seen++; return acc + table[x] * seen; });
                    }
                    """
            },
            {
                "a capturing method fails two calls down its class map, with the trace through both",
                """
                    func int f() {
                        []int xs = [1];
                        [string]func int(int) c = {};
                        c["leaf"] = func int(int i) { return xs[i]; };
                        c["mid"] = func int(int i) { return c["leaf"](i + 1) * 2; };
                        return c["mid"](0);
                    }
                    """
            },
            {
                "a capturing closure three thousand calls deep through the map it captured fails at the bottom",
                """
                    func int f() {
                        int calls = 0;
                        []int xs = [1];
                        [string]func int(int) box = {};
                        box["go"] = func int(int n) { calls++; if (n == 0) { return xs[calls]; } return box["go"](n - 1) + 1; };
                        return box["go"](3000);
                    }
                    """
            },
        };

    /// <summary>
    /// Checks three things for each script: that f throws, that message and trace agree between the
    /// modes, and that the machine can be used afterwards. The pools are not compared here, and
    /// some of these scripts do end with a ring: c holds the function under "mid", which itself
    /// captures c. A script that belongs here must fail by itself, since a normal return makes
    /// Assert.Throws fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_program_fails_alike_on_both_paths_and_the_machine_stays_usable(string name, string text)
    {
        // Holds the message and the trace's lines, the fast run at index 0 and the stepped one at
        // index 1, in the order the loop visits them.
        var errors = new List<(string, int[])>();
        // Only two modes are run, and translates is left as ScriptRun sets it. The fast run comes
        // first, so if f failed to throw in both modes, the fast one would be reported.
        foreach (var stepByStep in new[] { false, true })
        {
            // ok is added after the script and not before it, so the lines in the trace stay those
            // of the script as written. A script in Failures must therefore not define a function
            // named ok itself.
            var run = new ScriptRun(text + "\nfunc int ok() { [string]int m = {}; m[\"k\"] = 4; return m[\"k\"]; }");
            if (stepByStep)
                run.VM.debugger = new StepByStep();
            // The exception must be exactly VM.Error. That includes the method that calls itself
            // through its class map without end: its recursion has to be stopped by the machine
            // and reported as a script error, because an overflow of the process's own stack could
            // not be caught here.
            var error = Assert.Throws<VM.Error>(() => run.Call("f"));
            // Only the lines of the trace are kept, one for each active call, the innermost first.
            // For the capturing method that fails two calls down, leaf reads xs[1] from a list of
            // one on the script's fourth line, mid calls it on the fifth and f calls mid on the
            // sixth, so both modes should give 4, 5, 6. A frame skipped by a shortcut would show
            // as a shorter list.
            errors.Add((error.Message, error.trace.Select(t => t.line).ToArray()));
            // ok takes a map, writes a key and reads it back, so it needs the stack, the frames
            // and the map pool in working order after the error. It runs in both modes, on the
            // machine that has just failed.
            Assert.Equal(4, run.Num("ok"));
        }
        // Compared as a condition so that the name of the script and both messages appear when
        // they differ.
        Assert.True(errors[0].Item1 == errors[1].Item1, $"{name}: {errors[0].Item1} / {errors[1].Item1}");
        // The lines are compared apart from the messages because two tuples holding arrays would
        // be compared by array identity, whereas Assert.Equal on the arrays themselves goes
        // through their elements.
        Assert.Equal(errors[0].Item2, errors[1].Item2);
    }

    /// <summary>
    /// Covers the point where releasing is easiest to get wrong. The closure sits only in hs and
    /// clears hs while it runs, so the list's hold on it ends in the middle of its own call. It
    /// then still reads xs and calls, which it reaches through its captured cells. Letting go too
    /// early would break that read, letting go twice would put an object into its pool twice, and
    /// never letting go would keep it out.
    /// </summary>
    [Fact]
    public void A_closure_failing_after_its_only_holder_let_it_go_leaves_nothing_held()
    {
        // The frame is all that keeps the closure, and so its cells, alive when the read fails; the reset lets
        // each go once, and a call that does not fail gives back as much.
        const string text = """
            func int f(int at) {
                []func int(int) hs = [];
                []int xs = [1, 2];
                int calls = 0;
                hs.Add(func int(int v) {
                    calls++;
                    hs.Clear();
                    return xs[v] + calls;
                });
                return hs[0](at) * 10 + calls;
            }
            """;
        // Frames and translated code each have to give back what a failed call held, so both are
        // tried, with the same two calls and the same checks.
        foreach (var translates in new[] { false, true })
        {
            var run = new ScriptRun(text);
            // Set before the first call, so the failing call as well as the good one runs under
            // the chosen setting.
            run.VM.translates = translates;
            // xs has two elements, so index 5 fails. By then calls has been raised to 1 and hs is
            // empty, which means the closure has already lost its list when the error unwinds its
            // frame.
            var error = Assert.Throws<VM.Error>(() => run.Call("f", Val.NewInt(5)));
            // Entry 0 is the innermost call, the closure, and its read of xs[v] stands on the
            // eighth line of the script. The entry must still be right although the list no longer
            // holds the function that failed.
            Assert.Equal(8, error.trace[0].line);
            // The same machine now runs the call to its end: xs[1] + calls is 2 + 1 = 3, and 3 *
            // 10 + 1 gives 31. The last digit shows that calls began again from 0 and was not
            // carried over from the failed call.
            Assert.Equal(31, run.Num("f", Val.NewInt(1)));
            // Checked once after both calls, so the count covers the objects of the failed call
            // and those of the completed one. Clearing hs inside the closure also breaks the ring
            // between the list and the function that captures it.
            AssertAllReleased(run.VM);
        }
    }

    /// <summary>
    /// Compares, for the pools of lists, maps and function values, the number of misses with the
    /// number of objects now lying in the pool. A miss stands for an object that had to be made
    /// because the pool had none to give, so the two are equal when everything made has come back.
    /// Three lists made and two returned gives 3 against 2 and fails; a list returned twice fails
    /// as well, with more in the pool than were made. Call it only once the script has returned and
    /// its globals hold nothing.
    /// </summary>
    static void AssertAllReleased(VM vm) =>
        Assert.Equal(
            (vm.vlsts_pool.miss, vm.vmaps_pool.miss, vm.fptrs_pool.miss),
            (vm.vlsts_pool.stack.Count, vm.vmaps_pool.stack.Count, vm.fptrs_pool.stack.Count)
        );
}
