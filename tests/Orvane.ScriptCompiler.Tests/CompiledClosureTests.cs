using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Functions that take, keep and call function values run translated, and so do the closures they call, reading
/// and writing the variables they captured through the cells the frames share. Each program is held to the
/// answer, error, trace and pools of a run on frames alone.
/// </summary>
public class CompiledClosureTests
{
    // Closures that capture and change what they captured, through map, filter and fold written in the language.
    const string Pipeline = """
        func []int map_list([]int xs, func int(int) f) {
            []int out = [];
            foreach (var x in xs) { out.Add(f(x)); }
            return out;
        }
        func []int filter_list([]int xs, func bool(int) keep) {
            []int out = [];
            foreach (var x in xs) { if (keep(x)) { out.Add(x); } }
            return out;
        }
        func int fold_list([]int xs, int first, func int(int, int) f) {
            int acc = first;
            foreach (var x in xs) { acc = f(acc, x); }
            return acc;
        }
        func int run(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i); }
            int scale = 3;
            int seen = 0;
            var tripled = map_list(xs, func int(int x) { seen++; return x * scale + 1; });
            var even = filter_list(tripled, func bool(int x) { return x % 2 == 0; });
            return fold_list(even, 0, func int(int acc, int x) { return (acc + x) % 1009; }) * 1000 + seen;
        }
        """;

    // Closures made in a loop, each capturing its own variable, kept in a list and called from there; one that
    // calls itself through the variable it captured; one replaced by another mid-loop.
    const string Kept = """
        func int apply_all([]func int(int) fs, int x) {
            int s = 0;
            for (var i = 0; i < fs.Count; i++) { s = s * 3 + fs[i](x); }
            return s % 100003;
        }
        func int swap_mid([]int xs, func int(int) a, func int(int) b) {
            var g = a;
            int s = 0;
            for (var i = 0; i < xs.Count; i++) {
                s += g(xs[i]);
                if (i == 3) { g = b; }
            }
            return s;
        }
        func int run(int n) {
            []func int(int) fs = [];
            for (var i = 0; i < 5; i++) {
                int k = i + n;
                fs.Add(func int(int x) { k++; return x * k; });
            }
            func int(int) fact;
            fact = func int(int m) { if (m < 2) { return 1; } return m * fact(m - 1) % 10007; };
            fs.Add(fact);
            int a = apply_all(fs, 3) + apply_all(fs, 4);
            []int xs = [1, 2, 3, 4, 5, 6, 7];
            return a * 10 + swap_mid(xs, func int(int x) { return x + 1; }, func int(int x) { return x * 100; });
        }
        """;

    // A callback failing inside, on translated code and on frames (one that logs cannot be translated).
    const string Failing = """
        func int each([]int xs, func int(int) f) {
            int s = 0;
            foreach (var x in xs) { s += f(x); }
            return s;
        }
        func int run(int n) {
            []int ys = [10, 20, 30];
            []int at = [0, 1, 2, n];
            return each(at, func int(int i) { return ys[i]; });
        }
        func int logged(int n) {
            []int ys = [10, 20, 30];
            return each([0, 1, 2, n], func int(int i) { log("at"); return ys[i]; });
        }
        """;

    // Closures made by a function and given back, kept in a map of them beside a function of the module.
    const string Made = """
        func func int(int) counter(int step, []int trail) {
            int count = 0;
            return func int(int x) { count += step; trail.Add(x); return count; };
        }
        func int sq(int x) { return x * x % 101; }
        func int run(int n) {
            []int trail = [];
            [string]func int(int) fns = {};
            fns["a"] = counter(2, trail);
            fns["b"] = counter(5, trail);
            fns["sq"] = sq;
            []string names = ["a", "b", "sq"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                var f = fns[names[i % 3]];
                total = (total + f(i)) % 10007;
            }
            return total * 100 + trail.Count;
        }
        """;

    // Predicates called through function values joined by `&&` and `||` and kept, on either side of a comparison and
    // in a chain; one predicate fails inside for an item, through the kept join.
    const string Joined = """
        func int sweep([]int xs, func bool(int) ready, func bool(int) blocked) {
            int moved = 0;
            for (var i = 0; i < xs.Count; i++) {
                int x = xs[i];
                bool go = ready(x) && !blocked(x);
                bool skip = blocked(x) || x > 50;
                bool late = x > 20 && ready(x);
                bool either = ready(x) && blocked(x) || ready(x + 1);
                if (go) { moved += 2; }
                if (skip) { moved--; }
                if (late || either) { moved += 10; }
            }
            return moved;
        }
        func int run(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add(i * 7 % 61); }
            []int step = [3];
            int asked = 0;
            var ready = func bool(int x) { asked++; return x % 3 == 0; };
            var blocked = func bool(int x) { return x / step[x / 37 * 9] > 4; };
            return sweep(xs, ready, blocked) * 1000 + asked;
        }
        """;

    // A merge sort that gives back the lists it sorts, calling itself for its halves, ordered by a closure counting
    // its calls; the closure fails on one number, from deep in the recursion.
    const string Sorted = """
        func []int merge_sort([]int xs, func bool(int, int) before) {
            if (xs.Count < 2) { return xs; }
            []int left = [];
            []int right = [];
            for (var i = 0; i < xs.Count; i++) {
                if (i < xs.Count / 2) { left.Add(xs[i]); } else { right.Add(xs[i]); }
            }
            var a = merge_sort(left, before);
            var b = merge_sort(right, before);
            []int out = [];
            int ia = 0;
            int ib = 0;
            while (ia < a.Count || ib < b.Count) {
                if (ia == a.Count || ib < b.Count && before(b[ib], a[ia])) { out.Add(b[ib]); ib++; }
                else { out.Add(a[ia]); ia++; }
            }
            return out;
        }
        func int run(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add((i * 37 + 11) % 101); }
            []int bad = [0];
            int compared = 0;
            var sorted = merge_sort(xs, func bool(int x, int y) {
                compared++;
                if (x == 66 || y == 66) { return bad[x] > 0; }
                return x % 10 < y % 10 || x % 10 == y % 10 && x < y;
            });
            int check = 0;
            foreach (var v in sorted) { check = (check * 31 + v) % 1000003; }
            return check + compared + sorted.Count;
        }
        """;

    // A function value checked for null before it is called, the call made twice with the first result below it.
    const string Guarded = """
        func int apply(func int(int) h, int x) { if (h == null) { return 0; } return h(x); }
        func int run(int n) { var h = func int(int x) { return x + n; }; return apply(h, 1) + apply(h, 2) + apply(null, 3); }
        """;

    // Recursion through a function value kept in a global map, its target reading that global, some hundreds of
    // calls deep; the map emptied by a null at the end, so that the last call fails on it.
    const string Ruled = """
        [string]func int(int) rules = null;
        func int steps(int v) {
            if (v <= 1) { return 0; }
            return 1 + rules["step"](v % 2 == 0 ? v / 2 : v * 3 + 1);
        }
        func int down(int v) { if (v <= 0) { return 0; } return 1 + rules["down"](v - 1); }
        func int run(int n) {
            rules = {};
            rules["step"] = steps;
            rules["down"] = down;
            int total = 0;
            for (var i = 1; i <= 200; i++) { total += rules["step"](i); }
            total = total * 1000 + rules["down"](300 + n);
            if (n > 5) { rules = null; return steps(6); }
            return total;
        }
        """;

    // Closures over function values passed to the function that made them, one a function value that never runs
    // translated (it logs), one failing inside for some items: the closures run translated though what they
    // captured says nothing of what it gives back.
    const string Wrapped = """
        func func int(int) twice(func int(int) f) { return func int(int x) { return f(f(x)); }; }
        func func int(int) guarded(func int(int) f, []int ys) {
            return func int(int x) { if (x < 0) { return -1; } return f(x) + ys[x % 4]; };
        }
        func func string(int) named(string prefix, func string(int) f) {
            return func string(int x) { return prefix + f(x); };
        }
        func int run(int n) {
            []int ys = [1, 2, 3];
            var t2 = twice(func int(int x) { log("n"); return x + 1; });
            var g = guarded(twice(func int(int x) { return x * 3 % 101; }), ys);
            var label = named("at ", func string(int x) { return "" + x * 2; });
            int s = 0;
            for (var i = 0; i < n; i++) { s = (s * 3 + t2(i) + g(i) + label(i).Count) % 10007; }
            return s;
        }
        """;

    // Closures whose captured variables change under them between calls: a value of any type going from a number to
    // a text and a list, a list let go to null, a number taken from a map of any values, and a function value
    // emptied, so that the last call fails on it. Each call is checked against what its cells hold then.
    const string Changing = """
        func int sweep(func int(int) a, func int(int) b, func int(int) c, func int(int) d, int i) {
            return a(i) + b(i) + c(i) + d(i);
        }
        func int run(int n) {
            any held = 1;
            []int ys = [1, 2, 3];
            [string]any bag = {"k": 2};
            var weigh = func int(int x) {
                if (held is int) { return x + int(held); }
                if (held is string) { return x * 2 + (held as string).Count; }
                return x * 3;
            };
            var count = func int(int x) { if (ys == null) { return -x; } return ys.Count + x; };
            var scale = func int(int x) { return x * int(bag["k"]); };
            func int(int) inner = func int(int x) { return x + 1; };
            var outer = func int(int x) { return inner(x) * 2; };
            int total = 0;
            for (var i = 0; i < 40; i++) {
                if (i == 13) { held = "seven"; }
                if (i == 21) { held = [1, 2]; ys = null; bag["k"] = 2.5; }
                if (i == 27) { ys = [4]; bag["k"] = 3; }
                total = (total * 7 + sweep(weigh, count, scale, outer, i)) % 1000003;
            }
            if (n > 5) { inner = null; }
            return total * 10 + outer(n) % 10;
        }
        """;

    // Function values made and let go in turn, so that one let go is made again for another function, capturing
    // other cells or none, and called through the same place; a value taking any argument passed a number, then a
    // text.
    const string Remade = """
        func int use(func int(any) f, int i) { return f(i) + f("ab" + i); }
        func int run(int n) {
            int total = 0;
            for (var i = 0; i < 60; i++) {
                int a = i;
                []int ys = [i, n];
                func int(any) f = null;
                if (i % 3 == 0) { f = func int(any x) { if (x is int) { return int(x) + a; } return -a; }; }
                else if (i % 3 == 1) { f = func int(any x) { if (x is string) { return (x as string).Count; } return ys.Count * a; }; }
                else { f = func int(any x) { return 7; }; }
                total = (total * 5 + use(f, i)) % 1000003;
            }
            return total;
        }
        """;

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Closures_over_function_values_of_any_making_run_translated_as_frames_run_them(int arg)
    {
        var why = TranslatedAgainstFrames.RefusalsOf(() => TranslatedAgainstFrames.Check(Wrapped, "run", "run", arg));
        Assert.DoesNotContain("a captured variable of a type not taken", why);
    }

    // A closure that calls itself through the variable it is kept in, declared null before the closure is written
    // there; emptied again later, so that a call after fails on it.
    const string Recursive = """
        func int run(int n) {
            int seen = 0;
            func int(int) depth_sum = null;
            depth_sum = func int(int d) {
                seen++;
                if (d <= 0) { return 1; }
                return depth_sum(d - 1) + depth_sum(d / 2) + d;
            };
            int total = 0;
            for (var i = 0; i < 30; i++) { total = (total * 7 + depth_sum(i % 9)) % 1000003; }
            if (n > 5) { depth_sum = null; }
            if (n > 8) { return depth_sum(2); }
            return total * 1000 + seen % 1000;
        }
        """;

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    // Called once emptied.
    [InlineData(9)]
    public void A_closure_calling_itself_through_its_variable_runs_translated_as_frames_run_it(int arg)
    {
        var why = TranslatedAgainstFrames.RefusalsOf(() => TranslatedAgainstFrames.Check(Recursive, "run", "run", arg));
        // Neither the closure, for the cell holding itself, nor the function writing null into that cell.
        Assert.DoesNotContain("a captured variable of a type not taken", why);
        Assert.DoesNotContain(why, w => w.StartsWith("SetRef"));
    }

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Pipeline, "map_list", "run", 40 },
            { Pipeline, "fold_list", "run", 40 },
            { Kept, "apply_all", "run", 2 },
            { Kept, "swap_mid", "run", 2 },
            { Failing, "each", "run", 1 },
            { Failing, "each", "run", 7 },
            { Failing, "each", "logged", 2 },
            { Failing, "each", "logged", 9 },
            { Pipeline, "run", "run", 40 },
            { Kept, "run", "run", 2 },
            { Failing, "run", "run", 1 },
            { Failing, "run", "run", 7 },
            { Made, "counter", "run", 20 },
            { Made, "run", "run", 20 },
            { Joined, "sweep", "run", 1 },
            { Joined, "sweep", "run", 40 },
            { Joined, "run", "run", 1 },
            { Sorted, "merge_sort", "run", 40 },
            { Sorted, "merge_sort", "run", 80 },
            { Sorted, "run", "run", 40 },
            { Guarded, "apply", "run", 5 },
            { Ruled, "steps", "run", 1 },
            { Ruled, "down", "run", 2 },
            { Ruled, "run", "run", 7 },
            { Changing, "sweep", "run", 2 },
            { Changing, "sweep", "run", 9 },
            { Remade, "use", "run", 1 },
            { Remade, "run", "run", 1 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_calls_through_function_values_give_what_frames_gave(
        string source,
        string translated,
        string entry,
        int arg
    )
    {
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }
}
