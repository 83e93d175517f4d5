namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Shapes ordinary scripts take, run translated and held to the answer, error, trace and pools of a run on frames:
/// objects swapped where they stand in a list, handlers set and cleared in a list of function values, a memo table
/// taken apart by <c>Remove</c> and <c>Clear</c>, maps written out in the code, a global list let go by a null, lists emptied, put into at an
/// index and searched, choices between a number of a known type and one read from a map, flags in bits, function values giving back function values, maps keyed by a number read from a map, texts of maps of texts
/// given back and added to lists, choices whose arms cast a number read from a map, texts read from a map passed
/// where a text was passed before, nulls passed where values of any type go, a map's key given back as a second result, and the errors of a null kept where a list
/// or a map goes.
/// </summary>
public class CompiledShapeTests
{
    // A binary heap of records ordered by a field, its entries swapped in place; an index past the end for the error.
    const string Heap = """
        func void push([][string]int h, [string]int v) {
            h.Add(v);
            int i = h.Count - 1;
            while (i > 0) {
                int p = (i - 1) / 2;
                if (h[p]["pri"] <= h[i]["pri"]) { break; }
                var t = h[p];
                h[p] = h[i];
                h[i] = t;
                i = p;
            }
        }
        func [string]int entry(int pri, int id) { [string]int e = {}; e["pri"] = pri; e["id"] = id; return e; }
        func int run(int n) {
            [][string]int h = [];
            for (var i = 0; i < 40; i++) { push(h, entry((i * 7919) % 100, i)); }
            h[3] = entry(-1, 99);
            h[n] = h[0];
            int total = 0;
            foreach (var e in h) { total = (total * 3 + e["id"] + e["pri"]) % 100003; }
            return total;
        }
        """;

    // Handlers kept in a list and in a grid of rows, replaced, cleared by a null and skipped when null.
    const string Handlers = """
        func int run(int n) {
            []func int(int) slots = [];
            for (var i = 0; i < 6; i++) { int k = i; slots.Add(func int(int x) { return x * k + 1; }); }
            [][]int grid = [[1, 2], [3, 4], [5, 6]];
            int total = 0;
            for (var r = 0; r < 30; r++) {
                var f = slots[r % 6];
                if (f != null) { total = (total * 7 + f(r)) % 100003; }
                if (r % 5 == 0) { slots[(r + 1) % 6] = null; }
                if (r % 7 == 0) { slots[(r + 2) % 6] = func int(int x) { return x - r; }; }
                []int row = [r, r + 1];
                grid[r % 3] = row;
                grid[(r + 1) % 3] = [r * 2];
            }
            foreach (var row in grid) { total += row[0] + row.Count; }
            slots[n] = null;
            return total;
        }
        """;

    // A memo table in a global, emptied on each entry, a key taken out, and lists kept under keys removed.
    const string Memo = """
        [int]int memo = null;
        [string][]int groups = null;
        func void init() { memo = {}; groups = {}; }
        func int ways(int k) {
            if (k < 2) { return 1; }
            if (memo.Contains(k)) { return memo[k]; }
            int v = (ways(k - 1) + ways(k - 2)) % 100003;
            memo[k] = v;
            return v;
        }
        func int run(int n) {
            memo.Clear();
            int a = ways(n);
            memo.Remove(n - 1);
            memo.Remove(1000);
            int b = ways(n) + memo.Count;
            for (var i = 0; i < 9; i++) {
                string k = "g" + string(i % 3);
                if (!groups.Contains(k)) { groups[k] = []; }
                groups[k].Add(i);
                if (groups[k].Count > 2) { groups.Remove(k); }
            }
            int c = groups.Count;
            groups.Clear();
            return a * 3 + b + c;
        }
        """;

    // A global list let go by a null and made again within the call; read while null for the error.
    const string Dropped = """
        int score = 0;
        []int history = null;
        func void init() { history = []; }
        func void add(int v) { score += v; history.Add(score % 10); }
        func int run(int n) {
            score = 0;
            history = null;
            if (n > 100) { return history.Count; }
            history = [];
            for (var i = 0; i < 12; i++) { add(i); if (history.Count > 4) { history.RemoveAt(0); } }
            return score * 10 + history[history.Count - 1];
        }
        """;

    // Maps of texts under text and number keys: a missing key's entry of no type joined on either side, compared,
    // written under another key and read back, walked; a member of it for the error.
    const string Labels = """
        func int tally([string]string names, [int]string by_id, int n) {
            int total = 0;
            for (var i = 0; i < 24; i++) {
                string k = i % 3 == 0 ? "hp" : "mp" + string(i % 4);
                string name = names[k];
                if (name == "health") { total += 5; }
                string shown = "[" + names[k] + "]";
                total += shown.Count + by_id[i % 5].Count;
                names[k + "!"] = names[k];
                if (names[k] == by_id[99]) { total += 100; }
                var joined = names[k] + "x";
                if (joined == "x") { total += 1000; }
                by_id[i % 7] = "L" + string(i);
            }
            foreach (var k, v in names) { if (v != "") { total = total * 3 % 100003 + k.Count; } }
            if (n > 0) { total += names["nope"].IndexOf("a"); }
            if (n > 1) { total += (names["nope"] + "!").Count; }
            return total + names.Count + by_id.Count;
        }
        func int run(int n) {
            [string]string names = {};
            names["hp"] = "health";
            names["mp1"] = "mana";
            [int]string by_id = {};
            for (var i = 0; i < 5; i++) { by_id[i] = "id" + string(i * i); }
            return tally(names, by_id, n);
        }
        """;

    // Maps written out in the code: of numbers, of texts, of lists and of maps, a key given twice, and one of
    // function values, each entry counted by its map.
    const string Literals = """
        func int run(int n) {
            int total = 0;
            for (var i = 0; i < 20; i++) {
                [string]int cost = {"wood": 2, "stone": i % 5, "wood": 3};
                [string]int gain = {"xp": 10, "coins": cost["wood"] * 3 + cost["stone"], "none": cost["none"]};
                foreach (var k, v in gain) { total = (total * 3 + v + k.Count) % 100003; }
                [int]string label = {1: "one", 2: "two" + string(i)};
                [string][]int rows = {"a": [i, 1], "b": []};
                [string][string]int nested = {"x": {"hp": i}, "y": cost};
                [string]func int(int) ops = {"twice": func int(int x) { return x * 2; }};
                total += cost["wood"] + cost["stone"] + label[2].Count + rows["a"][0] + rows.Count;
                total += nested["x"]["hp"] + nested["y"]["wood"] + ops["twice"](i);
            }
            return total + n;
        }
        """;

    // Lists emptied, items put in at an index and looked for, nulls added where lists and handlers are kept; an
    // index past the end, a list that is null and one read under a missing key for the errors.
    const string Slots = """
        []int seen = null;
        func void init() { seen = []; }
        func int run(int n) {
            seen.Clear();
            [][]int rows = [[1], [2, 3]];
            []string names = ["a", "b"];
            []func int(int) hooks = [];
            [string][]int by = {};
            var twice = func int(int x) { return x * 2; };
            int total = 0;
            for (var i = 0; i < 20; i++) {
                seen.Insert(0, i % 7);
                if (seen.IndexOf(3) >= 0) { total += seen.IndexOf(3) * 10; }
                names.Insert(i % 2, "n" + string(i % 3));
                total += names.IndexOf("n1") + names.IndexOf("zz");
                rows.Add(null);
                rows.Insert(1, [i]);
                if (rows[rows.Count - 1] == null) { rows[rows.Count - 1] = [i, i]; }
                total += rows.IndexOf(rows[2]) + rows.IndexOf(null);
                hooks.Add(i % 3 == 0 ? null : twice);
                hooks.Insert(0, twice);
                if (hooks.Count > 5) { hooks.Clear(); rows.Clear(); rows.Add([0]); }
                total += hooks.IndexOf(twice);
            }
            foreach (var f in hooks) { if (f != null) { total += f(3); } }
            if (n == 1) { seen.Insert(seen.Count + 1, 5); }
            if (n == 2) { rows = null; rows.Clear(); }
            if (n == 3) { by["none"].Insert(0, 1); }
            if (n == 4) { total += by["none"].IndexOf(1); }
            return total * 100 + seen.Count + rows.Count;
        }
        """;

    // A choice between a number read from a map and one of a known type, on either side, kept, passed, written out
    // in a map and added up, so that its type goes on as the map's entry gave it; a null or a list on the sides of
    // another.
    const string Choices = """
        func int deeper([string]int node) { return node["depth"] + 1; }
        func int run(int n) {
            [][string]int nodes = [{"depth": 0}];
            [string]float rates = {"a": 1.5};
            int total = 0;
            for (var i = 1; i < 30; i++) {
                int parent = (i - 1) / 2;
                nodes.Add({"depth": parent < 0 ? 0 : nodes[parent]["depth"] + 1, "id": i % 3 == 0 ? i : nodes[parent]["id"]});
                var d = i % 4 == 0 ? nodes[i]["depth"] : 7;
                total += d + deeper(i % 5 == 0 ? nodes[parent] : {"depth": i});
                float r = rates.Contains("b") ? rates["b"] : 0.25;
                if (i % 6 == 0) { rates["b"] = r + 1; }
                []int row = i % 2 == 0 ? null : [i];
                if (row != null) { total += row[0]; }
                total += int(r * 4);
            }
            string shown = "" + (n > 0 ? rates["a"] : 2);
            return total * 10 + shown.Count + nodes[n]["depth"];
        }
        """;

    // Flags kept in the bits of whole numbers, one read from a map; and a text local given a text read from a map of
    // texts on one path only, read after the paths meet.
    const string Flags = """
        func int run(int n) {
            [string]int masks = {"fire": 1, "ice": 2, "wind": 4};
            [int]string names = {1: "one"};
            int flags = 0;
            int total = 0;
            string shown = "s";
            for (var i = 0; i < 24; i++) {
                flags = flags | masks[i % 2 == 0 ? "fire" : "wind"];
                if ((flags & 4) != 0) { flags = flags & ~1; }
                total += (flags << (i % 5)) + (-100 >> (i % 3)) + (masks["ice"] | i);
                if (i % 3 == n % 3) { shown = names.Contains(i % 2) ? names[i % 2] : ""; }
                total += shown.Count + ("b" + shown).Count;
            }
            return total * 10 + flags;
        }
        """;

    // Function values giving back function values: an adder made by a call and called at once, a curried product,
    // a composer, a maker of makers kept in a map; a missing one called for the error.
    const string Makers = """
        func func int(int) adder(int k) { return func int(int x) { return x + k; }; }
        func func int(int) compose(func int(int) f, func int(int) g) { return func int(int x) { return g(f(x)); }; }
        func func func int(int)(int) times() { return func func int(int)(int a) { return func int(int b) { return a * b; }; }; }
        func int run(int n) {
            [string]func func int(int)(int) makers = {"add": adder, "mul": times()};
            var inc = adder(1);
            var both = compose(inc, adder(10));
            int total = 0;
            for (var i = 0; i < 20; i++) {
                total = (total * 3 + adder(i)(2) + times()(i)(3) + both(i)) % 100003;
                var made = makers[i % 2 == 0 ? "add" : "mul"](i);
                total = (total + made(5)) % 100003;
            }
            if (n > 0) { total += makers["none"](1)(2); }
            return total;
        }
        """;

    // Maps keyed by a number read from another map: tallies by an item's kind, asked for and taken out under it, a
    // missing entry's number of no type used as a key too, and a map of texts read under one.
    const string Tallies = """
        func int run(int n) {
            [][string]int items = [];
            for (var i = 0; i < 30; i++) { items.Add({"kind": i % 4, "level": i % 3}); }
            [int]int counts = {};
            [int]string names = {0: "wood", 1: "stone", 2: "gem"};
            [float]int by_half = {};
            int total = 0;
            foreach (var it in items) {
                counts[it["kind"]] = counts[it["kind"]] + it["level"];
                if (counts.Contains(it["level"])) { total += names[it["kind"]].Count; }
                counts[it["none"]] = counts[it["none"]] + 1;
                by_half[it["kind"] / 2.0] = by_half[it["kind"] / 2.0] + 1;
                if (it["level"] == 2) { counts.Remove(it["kind"]); }
            }
            foreach (var k, v in counts) { total = total * 7 % 100003 + k + v; }
            foreach (var k, v in by_half) { total = total * 7 % 100003 + int(k * 2) + v; }
            if (n > 0) { total += names[items[0]["kind"] + 9].Count; }
            return total + counts.Count;
        }
        """;

    // Texts read from a map of texts given back by a function and added to a list, a missing key's among them;
    // a member of a missing one given back, for the error.
    const string Titles = """
        func string title([string]string names, string key) { return names[key]; }
        func string shown([string]string names, string key) { if (key == "xp") { return "?"; } return names[key]; }
        func int run(int n) {
            [string]string names = {"hp": "Health", "mp": "Mana", "xp": "Experience"};
            []string keys = ["hp", "mp", "xp", "gold"];
            []string seen = [];
            int total = 0;
            for (var i = 0; i < 24; i++) {
                string k = keys[i % 4];
                seen.Add(names[k]);
                seen.Add(title(names, k) + "!");
                total += (title(names, k) + shown(names, k)).Count;
                if (title(names, k) == shown(names, k)) { total += 100; }
                if (seen.Count > 10) { seen.RemoveAt(0); }
            }
            string line = "";
            foreach (var t in seen) { line = line + t + ","; }
            if (n > 0) { total += title(names, "gold").Count; }
            return total * 100 + line.Count + seen.Count;
        }
        """;

    // Lists and maps written out in a return, given to the caller with their one count.
    const string Given = """
        func [][string]int states(int n) { [string]int idle = {"t": n}; return [idle, {"t": n + 1}]; }
        func [string][]int rows(int n) { return {"a": [n], "b": []}; }
        func int run(int n) {
            int total = 0;
            for (var i = 0; i < 20; i++) {
                var s = states(i);
                var r = rows(i);
                total += s[1]["t"] + s.Count + r["a"][0] + r.Count;
            }
            var last = states(n);
            return total + last[0]["t"];
        }
        """;

    // Lists a call gives back indexed at once, of numbers and of texts, one index out of range for some arguments:
    // each list is let go after its read, or with the error.
    const string Pairs = """
        func []int bounds(int i) { return [i % 5, i + 1]; }
        func []string names(int i) { return ["n" + string(i), "m"]; }
        func int run(int n) {
            int total = 0;
            for (var i = 0; i < 30; i++) { total += bounds(i)[0] * 10 + bounds(i)[1] + names(i)[0].Count; }
            return total + bounds(n)[n];
        }
        """;

    // Captured numbers written from map reads, a missing key's zero of no type among them, read back by the function
    // that made them and by the next calls of the closure.
    const string Tallied = """
        func int best_of([string]int scores, []string keys) {
            int best = -1;
            int last = 5;
            var visit = func void(string k) {
                if (scores[k] > best) { best = scores[k]; }
                last = last + scores[k];
            };
            foreach (var k in keys) { visit(k); }
            return best * 1000 + last;
        }
        func int run(int n) {
            [string]int scores = {"a": n, "b": 7, "c": n * 2};
            int total = 0;
            for (var i = 0; i < 10; i++) { total += best_of(scores, ["a", "b", "c"]) + best_of(scores, ["zz", "b"]); }
            return total + best_of(scores, n > 2 ? ["zz"] : ["a"]);
        }
        """;

    // A sort key chosen by a mode, some arms casting a number read from a map to a whole number where the others keep
    // its type, in a function and in a comparator closure; a name past the list's end for the error.
    const string CastArms = """
        func int key([string]int value, string name, int mode) {
            return mode == 0 ? value[name] : mode == 1 ? value[name] * 2 : value[name] / 3;
        }
        func int run(int n) {
            [string]int value = {"a": 7, "b": 11, "c": 4};
            []string names = ["a", "b", "c", "d"];
            int mode = 0;
            var heavier = func bool(string a, string b) {
                return (mode == 2 ? value[a] / 2 : value[a]) > (mode == 2 ? value[b] / 2 : value[b]);
            };
            int total = 0;
            for (var i = 0; i < 20; i++) {
                mode = i % 3;
                total = (total * 3 + key(value, names[i % 4], mode) + (heavier(names[i % 4], names[(i + 1) % 4]) ? 1 : 0)) % 100003;
            }
            return total + names[n].Count;
        }
        """;

    // A function called with a text written in the code and then with the keys of a map and the texts it holds, a
    // missing key's among them for the error.
    const string KeyTexts = """
        func int width(string s) { return s.Count; }
        func void put([]string xs, string s) { xs.Add(s); }
        func int run(int n) {
            [string]int stock = {"rope": 2, "tar": 5, "sailcloth": 1};
            [string]string next = {"rope": "tar", "tar": "sailcloth"};
            int total = 0;
            for (var i = 0; i < 20; i++) {
                []string seen = [];
                put(seen, "start");
                total += width("start");
                foreach (var name, count in stock) {
                    put(seen, name);
                    total += width(name) * count + width(next[name]);
                }
                if (n > 1) { total += width(next[seen[i % seen.Count]]); }
                total = total % 100003;
            }
            return total;
        }
        """;

    // Nodes of any values made with null children, by the machine and by translated code, and weighed by what each
    // child holds; a child past the node's end for the error.
    const string NullKids = """
        func any pair(string tag, any left, any right) {
            []any p = [tag, left, right];
            return p;
        }
        func int size(any v) {
            if (v == null) { return 0; }
            if (v is int) { return 1; }
            var p = v as []any;
            return 1 + size(p[1]) + size(p[2]);
        }
        func int run(int n) {
            int total = 0;
            for (var i = 0; i < 20; i++) {
                var leaf = pair("leaf", null, i);
                var top = pair("top", leaf, null);
                if (i % 2 == 1) { top = pair("top", leaf, pair("x", null, null)); }
                total += size(top) + size(null);
            }
            var bad = pair("bad", null, null) as []any;
            return total + size(bad[n]);
        }
        """;

    // The best entry of a map and its key given back as a second result, to translated code and to frames (the
    // logged call keeps `tally` there); an empty map's key for the empty text.
    const string BestKey = """
        func int, string best_of([string]int m) {
            int best = -1;
            string who = "";
            foreach (var k, v in m) {
                if (v > best || v == best && k.Count < who.Count) { best = v; who = k; }
            }
            return best, who;
        }
        func int run(int n) {
            [string][string]int teams = {};
            for (var i = 0; i < 30 + n; i++) {
                string team = "t" + string(i % 5);
                if (!teams.Contains(team)) { teams[team] = {}; }
                var members = teams[team];
                string who = "p" + string(i % 13);
                members[who] = members[who] + i % 11;
            }
            teams["none"] = {};
            int t = 0;
            foreach (var team, members in teams) {
                int b, string w = best_of(members);
                t = (t * 31 + b + w.Count + team.Count) % 100003;
            }
            return t;
        }
        func int tally(int n) {
            log("tally");
            [string]int m = {"ab": n, "c": n, "def": 2};
            int t = 0;
            for (var i = 0; i < 20; i++) {
                int b, string w = best_of(m);
                t = t * 3 % 100003 + b + w.Count;
                m["x" + string(i)] = i % 7;
            }
            return t;
        }
        """;

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Heap, "push", "run", 0 },
            { Heap, "run", "run", 0 },
            { Heap, "run", "run", 40 },
            { Handlers, "run", "run", 0 },
            { Handlers, "run", "run", 6 },
            { Memo, "ways", "run", 20 },
            { Memo, "run", "run", 20 },
            { Labels, "tally", "run", 0 },
            { Labels, "run", "run", 0 },
            { Labels, "tally", "run", 1 },
            { Labels, "tally", "run", 2 },
            { Literals, "run", "run", 1 },
            { Dropped, "run", "run", 3 },
            { Dropped, "run", "run", 200 },
            { Given, "states", "run", 0 },
            { Given, "run", "run", 3 },
            { Titles, "run", "run", 0 },
            { Titles, "run", "run", 1 },
            { Titles, "title", "run", 0 },
            { Tallies, "run", "run", 0 },
            { Tallies, "run", "run", 1 },
            { Makers, "run", "run", 0 },
            { Makers, "run", "run", 1 },
            { Makers, "compose", "run", 0 },
            { Flags, "run", "run", 0 },
            { Flags, "run", "run", 1 },
            { Choices, "run", "run", 0 },
            { Choices, "run", "run", 1 },
            { Choices, "run", "run", 40 },
            { Slots, "run", "run", 0 },
            { Slots, "run", "run", 1 },
            { Slots, "run", "run", 2 },
            { Slots, "run", "run", 3 },
            { Slots, "run", "run", 4 },
            { Pairs, "run", "run", 1 },
            { Pairs, "run", "run", 7 },
            { Tallied, "best_of", "run", 1 },
            { Tallied, "best_of", "run", 4 },
            { CastArms, "key", "run", 1 },
            { CastArms, "run", "run", 1 },
            { CastArms, "run", "run", 4 },
            { KeyTexts, "run", "run", 1 },
            { KeyTexts, "run", "run", 2 },
            { NullKids, "pair", "run", 1 },
            { NullKids, "run", "run", 1 },
            { NullKids, "run", "run", 3 },
            { BestKey, "best_of", "run", 1 },
            { BestKey, "run", "run", 1 },
            { BestKey, "best_of", "tally", 3 },
        };

    // Every use of a list or a map local emptied by a null fails as the machine fails on its null.
    [Theory]
    [InlineData("return xs.Count;")]
    [InlineData("return xs[0];")]
    [InlineData("xs[0] = 1; return 0;")]
    [InlineData("xs.Add(1); return 0;")]
    [InlineData("xs.RemoveAt(0); return 0;")]
    [InlineData("int s = 0; foreach (var x in xs) { s += x; } return s;")]
    [InlineData("return m[\"a\"];")]
    [InlineData("m[\"a\"] = 1; return 0;")]
    [InlineData("return m.Count;")]
    [InlineData("if (m.Contains(\"a\")) { return 1; } return 0;")]
    [InlineData("m.Clear(); return 0;")]
    public void A_null_list_or_map_fails_as_on_frames(string use)
    {
        var source =
            "func int run(int n) { []int xs = [1]; [string]int m = {}; if (n > 0) { xs = null; m = null; } "
            + use
            + " }";
        TranslatedAgainstFrames.Check(source, "run", "run", 1);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_shapes_give_what_frames_gave(string source, string translated, string entry, int arg)
    {
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }
}
