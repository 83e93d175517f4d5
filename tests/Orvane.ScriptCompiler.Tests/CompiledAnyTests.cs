using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Values of any type kept in maps and lists, run translated and held to the answer, error, trace and pools of a run
/// on frames: numbers, texts, lists, maps, function values and nulls stored with their own types and replaced, told
/// apart with <c>is</c>, taken back with <c>as</c> and conversions, and compared as the machine compares values; lists
/// and maps of them written out in the code and grown by <c>Add</c>.
/// </summary>
public class CompiledAnyTests
{
    // Settings of every kind under text keys, each entry overwritten by one of another kind as the loop goes on.
    const string Settings = """
        func int run(int n) {
            [string]any conf = {};
            conf["speed"] = 3;
            conf["rate"] = 0.25;
            conf["name"] = "raft";
            conf["steps"] = [1, 2, 3, 5, 8];
            conf["limits"] = {"low": 2, "high": 40};
            conf["gone"] = null;
            []string keys = ["speed", "rate", "name", "steps", "limits", "gone", "none"];
            int total = 0;
            for (var i = 0; i < 60; i++) {
                string k = keys[i % 7];
                any v = conf[k];
                if (v == null) {
                    total += 1;
                } else if (v is []int) {
                    var steps = v as []int;
                    total += steps[i % steps.Count] + steps.Count;
                } else if (v is [string]int) {
                    var lim = v as [string]int;
                    total += lim["low"] + lim["high"] % 7;
                } else if (v is string) {
                    total += string(v).Count * 3;
                } else if (v is float) {
                    total += int(float(v) * 100.0);
                } else {
                    total += int(v) * 2;
                }
                if (i % 9 == 0) { conf["speed"] = i % 13; }
                if (i % 11 == 0) { conf["steps"] = i; }
                if (i % 13 == 0) { conf["steps"] = [i, i + 1]; }
                if (i % 17 == 0) { conf["name"] = conf["limits"]; }
                if (i % 19 == 0) { conf["limits"] = "plain"; }
                total = total % 1000003;
            }
            conf["last"] = conf[keys[n % 7]];
            return total * 10 + conf.Count;
        }
        """;

    // The machine's equality: a value of any type holding zero equals the number zero of any type but never null, a
    // text equals the same text, and a value is equal to itself, whatever holds it.
    const string Equalities = """
        func int run(int n) {
            [int]any m = {};
            m[0] = 0;
            m[1] = 0.0;
            m[2] = "zero";
            m[3] = n;
            m[4] = [1];
            int bits = 0;
            for (var i = 0; i < 6; i++) {
                any v = m[i];
                if (v == null) { bits = bits * 2 + 1; } else { bits = bits * 2; }
                if (v == 0) { bits = bits * 2 + 1; } else { bits = bits * 2; }
                if (v == "zero") { bits = bits * 2 + 1; } else { bits = bits * 2; }
                if (v == m[3]) { bits = bits * 2 + 1; } else { bits = bits * 2; }
                bits = bits % 1000003;
            }
            return bits;
        }
        """;

    // A list of values of any type made on frames (a native call keeps its maker there) and read translated; a
    // conversion that fails and an index past the end fail as on frames.
    const string Listed = """
        func []any make(int n) {
            []any xs = [];
            xs.Add(n);
            xs.Add("seven");
            xs.Add([4, 5]);
            xs.Add(2.5);
            log("made");
            return xs;
        }
        func int read([]any xs, int at) {
            int total = 0;
            for (var i = 0; i < xs.Count; i++) {
                any v = xs[i];
                if (v is []int) { total += (v as []int).Count * 100; }
                else if (v is string) { total += string(v).Count * 10; }
                else { total += int(v); }
            }
            any w = xs[at];
            return total + int(float(w));
        }
        func int run(int n) { return read(make(n), n % 10); }
        """;

    // Payloads of every kind queued under number keys and handed to a function taking a value of any type, which
    // fails on a list emptied under it.
    const string Handled = """
        func int handle(any p, int tick) {
            if (p == null) { return 1; }
            if (p is []int) { var xs = p as []int; return xs[tick % xs.Count]; }
            if (p is [string]int) { var m = p as [string]int; return m["gold"] + m["gems"] * 3; }
            if (p is string) { return string(p).Count; }
            return int(p) % 100;
        }
        func int run(int n) {
            [int]any queue = {};
            []int none = [];
            int head = 0;
            int total = 0;
            for (var t = 0; t < 40; t++) {
                int kind = t % 5;
                if (kind == 0) { queue[t] = t; }
                else if (kind == 1) { queue[t] = "event" + string(t % 10); }
                else if (kind == 2) { queue[t] = t == n ? none : [t % 7, t % 11, t % 13]; }
                else if (kind == 3) { queue[t] = {"gold": t % 50, "gems": t % 3}; }
                else { queue[t] = null; }
                if (t - head > 4) {
                    total = (total * 3 + handle(queue[head], t)) % 1000003;
                    queue.Remove(head);
                    head++;
                }
            }
            return total * 10 + queue.Count;
        }
        """;

    // Lists and maps of values of any type written out and grown by Add with numbers, texts, lists, maps and nulls,
    // taken back with `as` to a text or a number, which gives null for a value of another type; a null text's
    // member and an Add into a null list fail as on frames.
    const string Built = """
        func []any row(int n) { return [n, "cell" + string(n % 4), n * 0.5, [n, n + 1], {"at": n}, null]; }
        func int run(int n) {
            []any xs = [];
            [string]any conf = {"name": "raft", "speed": n + 2, "steps": [1, 2, 3], "gone": null};
            for (var i = 0; i < 30; i++) {
                if (i % 4 == 0) { xs.Add(i); }
                else if (i % 4 == 1) { xs.Add("w" + string(i)); }
                else if (i % 4 == 2) { xs.Add(row(i)); }
                else { xs.Add(conf["steps"]); }
            }
            xs.Add(conf);
            xs.Add(xs[2]);
            xs.Add(null);
            int total = 0;
            foreach (var v in xs) {
                string s = v as string;
                int k = v as int;
                if (v is string) { total += s.Count * 7; }
                else if (v is int) { total += k * 3; }
                else if (v is []any) { total += (v as []any).Count; }
                else if (v is []int) { total += (v as []int)[1]; }
                else if (v == null) { total += 1000; }
            }
            string name = conf["name"] as string;
            int speed = conf["speed"] as int;
            float rate = conf["speed"] as float;
            total += name.Count + speed + int(rate) + (rate == 0.0 ? 5 : 0);
            if (n == 3) { string gone = conf["gone"] as string; total += gone.Count; }
            if (n == 5) { []any none = conf["nothing"] as []any; none.Add(1); }
            return total * 10 + xs.Count;
        }
        """;

    // Functions giving back values of any type: read from a map of them, made in place (a list the callee made and a
    // map it held), numbers, texts and null, a recursion choosing among them, and a read past a list's end failing.
    const string Given = """
        func any pick([string]any conf, string key, int n) {
            if (key == "list") { return [n, n + 1, n + 2]; }
            if (key == "num") { return n * 3; }
            if (key == "text") { return "t" + string(n); }
            if (key == "none") { return null; }
            if (key == "float") { return n * 0.25; }
            return conf[key];
        }
        func any deep(int k, []any xs) {
            if (k <= 0) { return xs[xs.Count - 1]; }
            if (k % 3 == 0) { return xs[k]; }
            return deep(k - 1, xs);
        }
        func int weigh(any v) {
            if (v == null) { return 1000; }
            if (v is []int) { return (v as []int).Count * 10 + (v as []int)[0]; }
            if (v is [string]int) { return (v as [string]int).Count * 100; }
            if (v is string) { return string(v).Count * 7; }
            if (v is float) { return int(float(v) * 8.0); }
            return int(v);
        }
        func int run(int n) {
            [string]any conf = {"name": "raft", "speed": n + 2, "steps": [1, 2, 3], "gone": null};
            conf["bag"] = {"a": 1, "b": 2};
            []string keys = ["list", "num", "text", "none", "float", "name", "speed", "steps", "gone", "bag", "missing"];
            int total = 0;
            for (var i = 0; i < 40; i++) {
                any v = pick(conf, keys[i % keys.Count], i);
                total = (total * 3 + weigh(v)) % 1000003;
            }
            []any xs = [n, "x", [4, 5], {"q": 1}, null, 2.5, conf["steps"]];
            for (var k = 0; k < 7; k++) { total = (total * 3 + weigh(deep(k, xs))) % 1000003; }
            total += weigh(deep(n, xs));
            return total;
        }
        """;

    // A document of maps and lists of any type walked by its values' types, its keys and the texts taken back from
    // it passed to functions; a text function calling itself; a key of no type, written under a missing entry's text,
    // walked as the map holds it (with n of 3 its count is read, which fails); a text taken back from a number (n of 5)
    // passed on and read.
    const string Walked = """
        func int weigh(string s, string t) { return s.Count * 3 + (s == t ? 100 : 0); }
        func string spell(int n) {
            if (n < 3) { return "ab".At(n % 2); }
            return spell(n / 3) + "-" + spell(n - 1) + string(n % 10);
        }
        func int walk(any v, int depth) {
            if (v == null) { return 7; }
            if (v is int) { return int(v) * depth; }
            if (v is string) { return weigh(v as string, "leaf") + depth; }
            if (v is [string]any) {
                int t = 0;
                foreach (var k, x in v as [string]any) { t = (t + walk(x, depth + 1) * weigh(k, "k1")) % 1000003; }
                return t;
            }
            int t = 0;
            foreach (var x in v as []any) { t = (t * 3 + walk(x, depth + 1)) % 1000003; }
            return t;
        }
        func int run(int n) {
            [string]any inner = {};
            inner["k1"] = 5;
            []any items = [1, "two", inner];
            [string]any doc = {};
            doc["k0"] = 3;
            doc["k1"] = "leaf";
            doc["k2"] = items;
            doc["k3"] = null;
            [string]string names = {"a": "k7"};
            [string]any extra = {};
            extra[names["b"]] = 4;
            []any top = [];
            top.Add(doc);
            int total = walk(top[0], 1) + spell(n + 6).Count;
            foreach (var k, x in extra) {
                total += int(x);
                if (n == 3) { total += k.Count; }
            }
            if (n == 5) { total += weigh(doc["k0"] as string, "k0"); }
            return total;
        }
        """;

    // Values of any type taken back as a list or a map of one type: of that very type, of another element type, a
    // list of any, a null and a number; a failed take gives null, whose read then fails (with n of 4).
    const string Taken = """
        func int count(any v) {
            var xs = v as []int;
            if (xs == null) { return -1; }
            return xs.Count * 10 + xs[0];
        }
        func int keys(any v) {
            var m = v as [string]int;
            if (m == null) { return -2; }
            return m.Count * 7 + m["a"];
        }
        func int run(int n) {
            []any vals = [[3, 4], [1.5, 2.5], ["x"], {"a": 2}, {"a": "b"}, null, 5];
            []any loose = [];
            loose.Add(7);
            vals.Add(loose);
            int t = 0;
            for (var i = 0; i < 40; i++) {
                any v = vals[i % vals.Count];
                t = (t * 3 + count(v) + keys(v) * 11 + (v is []int ? 5 : 0) + (v is [string]int ? 13 : 0)) % 1000003;
            }
            if (n == 4) { t += (vals[1] as []int).Count; }
            return t;
        }
        """;

    // Map, filter and fold over values of any type through function values that take and give them: closures giving
    // numbers, texts, lists and maps made in place, function values, null and what they were given; a module's own
    // function passed as one; numbers, texts, a list written out and a closure passed where values of any type go;
    // one closure giving a number on one path and a text on another; and with n of 7 a closure reading past a list's
    // end inside the map.
    const string Mapped = """
        func []any map_any([]any xs, func any(any) f) {
            []any out = [];
            foreach (var x in xs) { out.Add(f(x)); }
            return out;
        }
        func []any keep_any([]any xs, func bool(any) keep) {
            []any out = [];
            foreach (var x in xs) { if (keep(x)) { out.Add(x); } }
            return out;
        }
        func any fold_any([]any xs, any first, func any(any, any) f) {
            any acc = first;
            foreach (var x in xs) { acc = f(acc, x); }
            return acc;
        }
        func any halve(any x) { return int(x) / 2; }
        func any take_last(any a, any x) { return x; }
        func int weigh(any v) {
            if (v == null) { return 1000; }
            if (v is []int) { return (v as []int).Count * 10 + (v as []int)[0]; }
            if (v is [string]int) { return (v as [string]int)["k"] * 100; }
            if (v is string) { return string(v).Count * 7; }
            if (v is float) { return int(float(v) * 8.0); }
            return int(v);
        }
        func int run(int n) {
            []any nums = [];
            []any texts = [];
            for (var i = 0; i < 30; i++) {
                nums.Add(i % 11 + n);
                texts.Add("w" + string(i % 5));
            }
            []int ys = [3, 4, 5];
            var doubled = map_any(nums, func any(any x) { return int(x) * 2; });
            var halves = map_any(doubled, halve);
            var shaped = map_any(nums, func any(any x) {
                int k = int(x);
                if (k % 5 == 0) { return [k, k + 1]; }
                if (k % 5 == 1) { return {"k": k}; }
                if (k % 5 == 2) { return null; }
                if (k % 5 == 3) { return "s" + string(k); }
                return k * 0.5;
            });
            var same = map_any(shaped, func any(any x) { return x; });
            var mixed = map_any(nums, func any(any x) { if (int(x) % 2 == 0) { return int(x); } return "odd"; });
            var louder = map_any(texts, func any(any s) { return string(s) + "!"; });
            var big = keep_any(doubled, func bool(any x) { return int(x) > 12; });
            var at = map_any(nums, func any(any x) { return ys[int(x) % 3 + (int(x) == n + 10 && n == 7 ? 5 : 0)]; });
            int sum = int(fold_any(big, 0, func any(any a, any x) { return (int(a) + int(x)) % 1000003; }));
            int chars = int(fold_any(louder, 0, func any(any a, any s) { return int(a) + string(s).Count; }));
            var longest = fold_any(texts, "", func any(any a, any s) { return string(s).Count > string(a).Count ? s : a; });
            var lists = fold_any(nums, [n], func any(any a, any x) { var l = a as []int; l.Add(int(x)); return l; });
            int total = sum + chars * 7 + big.Count + weigh(longest) + weigh(lists) + weigh(fold_any(nums, ys, take_last));
            for (var i = 0; i < shaped.Count; i++) {
                total = (total * 3 + weigh(shaped[i]) + weigh(same[i]) + weigh(mixed[i]) + weigh(halves[i])) % 1000003;
                total = (total + weigh(at[i])) % 1000003;
            }
            return total;
        }
        """;

    // A tree of nodes of any type built as a coder builds one: leaves keyed by the texts a map walk gives, the two
    // lightest taken off a list and joined under a node made anew each turn, the turn before's node let go by its
    // local while the list still held it; then walked, and with n of 6 a leaf read past its list's end.
    const string Merged = """
        func int weight(any node) { return int((node as [string]any)["w"]); }
        func int lightest([]any nodes) {
            int best = 0;
            for (var i = 1; i < nodes.Count; i++) { if (weight(nodes[i]) < weight(nodes[best])) { best = i; } }
            return best;
        }
        func int walk(any node, int depth, []int seen) {
            var m = node as [string]any;
            if (m.Contains("ch")) { return weight(node) * depth + string(m["ch"]).Count; }
            return walk(m["l"], depth + 1, seen) + walk(m["r"], depth + 1, seen) * 3 % 1000003;
        }
        func int run(int n) {
            [string]int freq = {"a": 5, "bb": 2, "c": 9, "d": 1, "e": 3 + n, "ff": 7, "g": 4};
            []any nodes = [];
            foreach (var key, w in freq) {
                [string]any leaf = {};
                leaf["ch"] = key;
                leaf["w"] = w;
                nodes.Add(leaf);
            }
            []int seen = [1, 2];
            while (nodes.Count > 1) {
                int a = lightest(nodes);
                var first = nodes[a];
                nodes.RemoveAt(a);
                int b = lightest(nodes);
                var second = nodes[b];
                nodes.RemoveAt(b);
                [string]any joined = {};
                joined["w"] = weight(first) + weight(second);
                joined["l"] = first;
                joined["r"] = second;
                nodes.Add(joined);
            }
            return walk(nodes[0], 0, seen) + (n == 6 ? seen[n] : 0);
        }
        """;

    // Closures asking what their parameters of any type hold, first passed a number; a list of any values written
    // at an index with a number or a text chosen by a condition, a list of numbers and another list of any values,
    // put into and looked for in.
    const string Asked = """
        func int weigh_all([]any xs, func int(any) w) {
            int t = 0;
            foreach (var x in xs) { t = (t * 3 + w(x)) % 1000003; }
            return t;
        }

        func int run(int n) {
            int seen = 0;
            var weigh = func int(any v) {
                seen++;
                if (v is int) { return int(v) + 1; }
                if (v is string) { return string(v).Count * 2; }
                var xs = v as []any;
                if (xs == null) { return 50; }
                return xs.Count * 5;
            };
            var twice = func int(any v, func int(any) w) { return w(v) + w(v); };
            []any bag = [1, "two", 3];
            []int nums = [4, 5];
            []any inner = [7];
            int total = 0;
            for (var i = 0; i < 12 + n; i++) {
                bag[i % 3] = i % 2 == 0 ? "s" + string(i) : i;
                if (i % 4 == 1) { bag[(i + 1) % 3] = inner; }
                if (i % 5 == 2) { bag[i % 3] = nums; }
                if (n > 5 && i == n) { bag[n] = 0; }
                total = (total * 7 + twice(i, weigh) + twice(bag[i % 3], weigh) + weigh_all(bag, weigh)) % 1000003;
                bag.Insert(i % 2, i % 3 == 0 ? "z" : i);
                if (i % 4 == 3) { bag.Insert(0, inner); }
                total = (total * 5 + bag.IndexOf(i) + bag.IndexOf("z") * 3 + bag.IndexOf(inner) * 7 + bag.IndexOf(nums) * 11) % 1000003;
                while (bag.Count > 3) { bag.RemoveAt(bag.Count - 1); }
                inner.Add(i);
            }
            return total * 100 + seen % 100;
        }
        """;

    [Theory]
    [InlineData(2)]
    // Past the list's end.
    [InlineData(7)]
    public void Closures_asking_what_values_of_any_type_hold_run_translated_as_frames_run_them(int arg)
    {
        var why = new List<string>();
        NumericFunctions.Refusals = (_, reason) =>
        {
            lock (why)
                why.Add(reason);
        };
        try
        {
            TranslatedAgainstFrames.Check(Asked, "run", "run", arg);
            TranslatedAgainstFrames.Check(Asked, "weigh_all", "run", arg);
        }
        finally
        {
            NumericFunctions.Refusals = null;
        }
        // The closures too: none stopped where it asks what a value holds, nor at a value of another type passed.
        Assert.DoesNotContain(why, w => w.StartsWith("TypeIs") || w.StartsWith("TypeAs") || w.StartsWith("ArrIdxW"));
    }

    // Rows of any type given back by a function and a function value in a long loop, each kept in a local until the
    // next turn's.
    const string Rows = """
        func any row(int i) {
            if (i % 5 == 4) { return "row" + string(i % 10); }
            []int r = [];
            for (var k = 0; k < 4; k++) { r.Add((i * 3 + k * k) % 17); }
            return r;
        }

        func int run(int n) {
            int total = 0;
            any prev = row(0);
            func any(int) maker = row;
            for (var i = 1; i < n; i++) {
                var v = row(i);
                var u = maker(i * 7);
                if (u is string) { total = (total + string(u).Count) % 1000003; }
                if (v is []int) {
                    int sum = 0;
                    foreach (var x in v as []int) { sum += x; }
                    if (prev is []int) { sum += (prev as []int)[i % 4]; }
                    total = (total * 3 + sum) % 1000003;
                } else {
                    total = (total + string(v).Count) % 1000003;
                }
                prev = v;
            }
            return total;
        }
        """;

    [Fact]
    public void Values_of_any_type_a_loop_gets_back_go_when_their_local_is_written_again()
    {
        TranslatedAgainstFrames.Check(Rows, "run", "run", 40);
        var run = new ScriptRun(Rows);
        for (var i = 0; i < 12; i++)
            run.Call("run", Val.NewInt(40));
        Assert.True(run.VM.RunsTranslated(run.Func("run")));
        // Each row goes back to the pool as its local is written again, where all of them were kept until the
        // machine's call ended: a long loop makes no more lists than a short one.
        int made = run.VM.vlsts_pool.miss;
        run.Call("run", Val.NewInt(5000));
        Assert.InRange(run.VM.vlsts_pool.miss - made, 0, 8);
    }

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Settings, "run", "run", 0 },
            { Settings, "run", "run", 4 },
            { Equalities, "run", "run", 0 },
            { Equalities, "run", "run", 3 },
            { Listed, "read", "run", 1 },
            { Listed, "read", "run", 2 },
            { Listed, "read", "run", 8 },
            { Handled, "handle", "run", 0 },
            { Handled, "run", "run", 0 },
            { Handled, "run", "run", 12 },
            { Built, "run", "run", 0 },
            { Built, "run", "run", 3 },
            { Built, "run", "run", 5 },
            { Built, "row", "run", 1 },
            { Given, "pick", "run", 0 },
            { Given, "deep", "run", 3 },
            { Given, "run", "run", 2 },
            // Past the list's end in the recursion.
            { Given, "deep", "run", 9 },
            { Walked, "walk", "run", 0 },
            { Walked, "spell", "run", 1 },
            { Walked, "run", "run", 3 },
            { Walked, "weigh", "run", 5 },
            { Taken, "count", "run", 0 },
            { Taken, "keys", "run", 4 },
            { Mapped, "map_any", "run", 0 },
            { Mapped, "keep_any", "run", 1 },
            { Mapped, "fold_any", "run", 2 },
            { Mapped, "run", "run", 3 },
            // Past the list's end inside a closure the map calls.
            { Mapped, "map_any", "run", 7 },
            { Mapped, "run", "run", 7 },
            { Merged, "run", "run", 0 },
            { Merged, "run", "run", 6 },
            { Merged, "walk", "run", 2 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Values_of_any_type_translated_give_what_frames_gave(
        string source,
        string translated,
        string entry,
        int arg
    )
    {
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }
}

/// <summary>A walker passed the function that weighs what it walks, held to the frames and translated whole.</summary>
// Alone: it listens for every refusal, which a test running beside it would add to.
[Collection(nameof(NumericFunctionTests))]
public class FunctionPassedTests
{
    // A walker closure passed the function that weighs each value, over a tree of nodes tagged by their first item,
    // a number and a text: the walker adds to a variable it captured.
    const string FunctionPassed = """
        func any node(string tag, any a, any b) {
            []any n = [tag, a, b];
            return n;
        }

        func any build(int seed, int depth) {
            if (depth == 0) {
                if (seed % 3 == 0) { return "leaf" + string(seed % 5); }
                return seed % 29;
            }
            if (seed % 2 == 0) { return node("add", build(seed / 3 + 1, depth - 1), build(seed / 2 + 5, depth - 1)); }
            return node("mul", build(seed / 5 + 2, depth - 1), seed % 11);
        }

        func int run(int n) {
            int leaves = 0;
            var weigh = func int(any v) {
                if (v is int) { return int(v) + 1; }
                if (v is string) { return string(v).Count * 2; }
                var xs = v as []any;
                return xs.Count * 5 + weigh_tag(string(xs[0]));
            };
            var tally = func int(any v, func int(any) w) {
                leaves += w(v);
                return leaves;
            };
            int total = 0;
            for (var i = 0; i < 10 + n; i++) {
                var tree = build(i * 7 + 3, 1 + i % 3);
                total = (total * 7 + tally(tree, weigh) + tally(i, weigh) + tally("leaf", weigh)) % 1000003;
            }
            return total * 100 + leaves % 100;
        }

        func int weigh_tag(string tag) { return tag == "add" ? 3 : 7; }
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void A_walker_passed_a_function_value_runs_translated_as_frames_run_it(int arg)
    {
        var why = TranslatedAgainstFrames.RefusalsOf(() =>
            TranslatedAgainstFrames.Check(FunctionPassed, "run", "run", arg)
        );
        Assert.Empty(why);
    }
}
