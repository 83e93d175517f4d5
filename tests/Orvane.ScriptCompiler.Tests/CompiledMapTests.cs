using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Functions over maps and text run translated once called often enough. Each program is run once in a fresh
/// machine, where everything goes through frames, and then again and again in another, where the named function is
/// translated: every call must give the same answer, or fail with the same error and trace, and leave the same maps
/// and lists alive.
/// </summary>
public class CompiledMapTests
{
    // A missing key reads as a zero of no type, which arithmetic keeps and a write stores.
    const string Counts = """
        func int tally([string]int seen, string text) {
            int i = 0;
            while (i < text.Count) {
                string c = text.At(i);
                seen[c] = seen[c] + 1;
                if (seen.Contains("z")) { seen["z"] = seen["z"] * 2; }
                i++;
            }
            int total = seen.Count;
            int most = 0;
            foreach (var k, v in seen) {
                total = total * 3 + v * k.Count + k.IndexOf("a");
                if (v > most) { most = v; }
            }
            return total + most;
        }
        func int f(int n) {
            [string]int seen = {};
            int s = 0;
            for (var r = 0; r < n; r++) { s = (s + tally(seen, "banana zebra " + string(r % 4))) % 100003; }
            any first = seen["a"];
            return s;
        }
        func string kind([string]int m, string k) { return string(m[k] + 1); }
        func int g(int n) { [string]int m = {}; m["x"] = n; return kind(m, "x").Count + kind(m, "y").Count; }
        """;

    const string Nested = """
        func int walk([string][string]int config, [][string]int items) {
            int total = 0;
            foreach (var section, fields in config) {
                foreach (var name, v in fields) { total = (total * 7 + v + name.Count * section.Count) % 100003; }
                if (fields.Contains("size")) { fields["size"] = fields["size"] + 1; }
            }
            for (var i = 0; i < items.Count; i++) {
                var it = items[i];
                it["seen"] = it["seen"] + i;
                total += it["seen"] + it.Count;
            }
            [int][]int rows = {};
            for (var i = 0; i < 12; i++) {
                if (!rows.Contains(i % 5)) { rows[i % 5] = []; }
                rows[i % 5].Add(i * 3);
            }
            foreach (var k, row in rows) { total += k * row.Count + row[row.Count - 1]; }
            return total;
        }
        func int f(int n) {
            [string][string]int config = {};
            for (var s = 0; s < 4; s++) {
                [string]int fields = {};
                fields["size"] = s * n;
                fields["w" + string(s)] = s + 1;
                config["part" + string(s)] = fields;
            }
            [][string]int items = [];
            for (var i = 0; i < n; i++) { [string]int it = {}; it["v"] = i; items.Add(it); }
            return walk(config, items) + walk(config, items);
        }
        """;

    // The map a loop reads is another from its fourth pass on.
    const string Replaced = """
        func int sum([string]int a, [string]int b) {
            [string]int m = a;
            int s = 0;
            for (var i = 0; i < 10; i++) {
                s += m["k"] + m.Count;
                if (i == 3) { m = b; }
            }
            return s;
        }
        func int f(int n) {
            [string]int a = {};
            a["k"] = 2;
            [string]int b = {};
            b["k"] = n;
            b["j"] = 1;
            return sum(a, b);
        }
        """;

    // A number read from a map passed on as the index of the next call, and a missing key's zero of no type added in.
    const string Walk = """
        func int depth_sum([][string]int nodes, int at, int d) {
            if (at < 0) { return 0; }
            var node = nodes[at];
            return node["v"] * d + depth_sum(nodes, node["l"], d + 1) + depth_sum(nodes, node["r"], d + 1) + node["no"];
        }
        func int f(int n) {
            [][string]int nodes = [];
            for (var i = 0; i < n; i++) {
                [string]int node = {};
                node["v"] = i % 7;
                node["l"] = -1;
                node["r"] = -1;
                if (i * 2 + 1 < n) { node["l"] = i * 2 + 1; }
                if (i * 2 + 2 < n + 1) { node["r"] = i * 2 + 2; }
                nodes.Add(node);
            }
            return depth_sum(nodes, 0, 1);
        }
        """;

    const string Texts = """
        func []string split(string line, string sep) {
            []string out = [];
            string cur = "";
            for (var i = 0; i < line.Count; i++) {
                string c = line.At(i);
                if (c == sep) { out.Add(cur); cur = ""; } else { cur = cur + c; }
            }
            out.Add(cur);
            return out;
        }
        func int digits(string s) {
            int v = 0;
            for (var i = 0; i < s.Count; i++) { v = v * 10 + "0123456789".IndexOf(s.At(i)); }
            return v;
        }
        func int f(int n) {
            int total = 0;
            foreach (var cell in split("12,7,," + string(n) + ",300", ",")) { total = total * 3 + digits(cell); }
            return total;
        }
        """;

    const string Errors = """
        func int first([string][]int m, string k) { return m[k][0]; }
        func int grow([string][]int m, string k) { m[k].Add(1); return m[k].Count; }
        func int at(string s, int i) { return s.At(i).Count + s.Count; }
        func int size([string][]int m, string k) { return m[k].Count; }
        func int missing(int n) { [string][]int m = {}; m["a"] = [n]; return first(m, "b"); }
        func int add(int n) { [string][]int m = {}; m["a"] = []; return grow(m, "b" + string(n)); }
        func int text(int n) { return at("abc", n); }
        func int wide(int n) { return at("aé日", n) * 10 + at("aé日", n + 1); }
        func int counted(int n) { [string][]int m = {}; m["a"] = [n]; return size(m, "a") + size(m, "b"); }
        func int none(int n) { [string]int m; return m["a"] + n; }
        func int changed(int n) {
            [string]int m = {};
            m["a"] = 1;
            m["b"] = 2;
            int s = 0;
            foreach (var k, v in m) { s += v; if (n > 1) { m["c" + k] = 3; } }
            return s;
        }
        """;

    // Maps kept in globals and replaced: this round's counts replace the last round's, which are freed; a group
    // picked under a missing name leaves the global of no type, which the next read fails on.
    const string Globals = """
        [string]int seen;
        [string][string]int groups;
        [string]int current;
        func void init() { seen = {}; groups = {}; current = {}; }
        func int count_round(int n) {
            string text = "abca" + string(n % 3) + "zz";
            [string]int round = {};
            for (var i = 0; i < text.Count; i++) {
                string c = text.At(i);
                round[c] = round[c] + 1;
            }
            seen = round;
            return seen.Count * 10 + seen["a"];
        }
        func int pick(string name) {
            current = groups[name];
            return current["x"] + current.Count;
        }
        func int g(int n) {
            [string]int a = {};
            a["x"] = n;
            groups["a"] = a;
            int s = pick("a");
            if (n > 3) { s += pick("b"); }
            return s;
        }
        """;

    // Texts read from a map of texts used as keys of other maps: read, written, asked for and removed under; a
    // name missing from the map of texts is a key too, and the machine's map finds the entry its text finds.
    const string TextKeys = """
        func int tally(int n) {
            [int]string owner = {};
            []string names = ["ana", "bo", "cid"];
            for (var i = 0; i < 7; i++) { owner[i] = names[i % 3] + string(i % 2); }
            [string]int score = {};
            [string]string next = {"ana0": "bo1", "bo1": "cid0"};
            int total = 0;
            for (var i = 0; i < n; i++) {
                string who = owner[i % 9];
                score[who] = score[who] + i;
                if (score.Contains(who)) { total += 1; }
                string then = next[who];
                if (next.Contains(then)) { total += score[then] * 3; }
                if (i % 4 == 3) { score.Remove(then); }
            }
            foreach (var k, v in score) { total = total * 7 + v; }
            return total * 10 + score.Count + score[owner[8]];
        }
        """;

    // An entry asked for with whether it was there: numbers, texts and lists under text and number keys, a missing
    // one reading as the index reads it, and a null map failing as the member's call fails.
    const string Tried = """
        func int look([string]int counts, [int]string names, [string][]int groups, int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                bool ok, int v = counts.TryGet(i % 3 == 0 ? "a" : "zz");
                if (ok) { total += v; } else { total += v + 100; }
                bool named, string s = names.TryGet(i % 4);
                total += named ? s.Count : 1000;
                bool grouped, []int g = groups.TryGet(i % 2 == 0 ? "g" : "h");
                if (grouped) { g.Add(i); total += g.Count; } else if (g == null) { total += 7; }
            }
            return total;
        }
        func int run(int n) {
            [string]int counts = {"a": 3};
            [int]string names = {0: "zero", 2: "two"};
            [string][]int groups = {"g": [1]};
            int total = look(counts, names, groups, 20);
            [string]int none = null;
            if (n > 5) { counts = none; }
            return total + look(counts, names, groups, 3);
        }
        """;

    // Text keys met again under the very object last found and under equal texts built anew: a tally read and
    // written under names joined at run time, a key removed and added back under another object of the same text,
    // the map emptied, grown past its first table, and read under a name taken from another map's keys.
    const string Names = """
        func int names(int n) {
            []string parts = ["ra", "ti", "mo"];
            [string]int score = {};
            [string]string alias = {};
            int total = 0;
            for (var i = 0; i < n; i++) {
                string who = parts[i % 3] + string(i % 4);
                score[who] = score[who] + i;
                score[who] = score[who] * 2 % 1009;
                if (i % 5 == 4) { score.Remove(who); score[parts[i % 3] + string(i % 4)] = 1; }
                if (i % 17 == 16) { score.Clear(); }
                if (i % 7 == 0) { score["w" + string(i)] = i; }
                alias[who] = parts[(i + 1) % 3] + string(i % 4);
                string other = alias[who];
                if (score.Contains(other)) { total = (total * 3 + score[other]) % 1000003; } else { total += 1; }
            }
            foreach (var k, v in alias) { total = (total * 5 + score[v] + k.Count) % 1000003; }
            return total * 100 + score.Count;
        }
        """;

    // Numbers read from maps written into lists: each goes in with the type it came with, a missing key's zero of no
    // type included, and a write past the end fails as the machine's store does.
    const string Stored = """
        func int put([string]int m, []int xs, [string]float w, []float ys, int n) {
            for (var i = 0; i < xs.Count; i++) {
                xs[i] = m["k" + string(i % 3)];
                ys[i] = w["k" + string(i % 4)];
            }
            xs[n] = m["k0"] + m["none"];
            int total = 0;
            foreach (var x in xs) { total = total * 7 + x; }
            string s = string(xs[0]) + string(xs[xs.Count - 1]) + string(ys[3]);
            return total + s.Count + int(ys[1] * 10.0) + xs.IndexOf(9);
        }
        func int stored(int n) {
            [string]int m = {"k0": 4, "k1": 9};
            [string]float w = {"k0": 0.5, "k2": 2.25};
            []int xs = [0, 0, 0, 0, 0];
            []float ys = [1.0, 1.0, 1.0, 1.0, 1.0];
            return put(m, xs, w, ys, n);
        }
        """;

    // Texts read from maps looked for in other texts: a key of a map walked over, an entry of a map of texts in a
    // plain text and in another such entry, and a missing key's entry, which is looked for as the empty text.
    const string Found = """
        func int find([string]int seen, [string]string next, int n) {
            string letters = "abcdefghij";
            int total = 0;
            foreach (var c, v in seen) { total = total * 3 + letters.IndexOf(c) * v; }
            for (var i = 0; i < n; i++) {
                string k = letters.At(i % 10);
                total = total * 7 % 1000003 + letters.IndexOf(next[k]) + 2;
                total += next["a"].IndexOf(next[k]) + 2;
            }
            return total;
        }
        func int found(int n) {
            [string]int seen = {"c": 2, "h": 5, "a": 1};
            [string]string next = {"a": "bcd", "b": "cd", "c": "h", "e": ""};
            return find(seen, next, n);
        }
        """;

    // Keys built as the code runs, each a new text object: asked for, counted up, tested, removed and added again,
    // and names read from a map of texts used as keys of another.
    const string Built = """
        func int count([string]int seen, [int]string names, int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                string who = names[i % 7];
                string tag = "t" + string(i % 5);
                seen[who] = seen[who] + 1;
                seen[tag] = seen[tag] + i;
                if (seen.Contains(who + "!")) {
                    seen.Remove(who + "!");
                } else {
                    if (i % 3 == 0) { seen[who + "!"] = i; }
                }
                if (i % 11 == 0) { seen.Remove(tag); }
                total = (total * 7 + seen[who] + seen[tag] + seen[who + "!"]) % 100003;
            }
            foreach (var k, v in seen) { total = (total * 3 + v + k.Count) % 100003; }
            return total + seen.Count;
        }
        func int f(int n) {
            [int]string names = {};
            for (var i = 0; i < 7; i++) { names[i] = "n" + string(i % 4); }
            [string]int seen = {};
            return count(seen, names, n) + count(seen, names, n + 3);
        }
        """;

    public static TheoryData<string, string, string, int> Cases =>
        new()
        {
            { Counts, "tally", "f", 9 },
            { Counts, "kind", "g", 4 },
            { Nested, "walk", "f", 7 },
            { Replaced, "sum", "f", 5 },
            { Walk, "depth_sum", "f", 20 },
            { Walk, "depth_sum", "f", 21 },
            { Texts, "split", "f", 41 },
            { Texts, "digits", "f", 41 },
            { Errors, "first", "missing", 1 },
            { Errors, "grow", "add", 1 },
            { Errors, "at", "text", 2 },
            { Errors, "at", "text", 3 },
            { Errors, "at", "text", -1 },
            { Errors, "at", "wide", 0 },
            { Errors, "at", "wide", 1 },
            { Errors, "size", "counted", 1 },
            { Errors, "none", "none", 1 },
            { Errors, "changed", "changed", 1 },
            { Errors, "changed", "changed", 2 },
            { Globals, "count_round", "count_round", 4 },
            { Globals, "count_round", "count_round", 6 },
            { Globals, "pick", "g", 2 },
            { Globals, "pick", "g", 5 },
            { TextKeys, "tally", "tally", 6 },
            { TextKeys, "tally", "tally", 20 },
            { Tried, "look", "run", 1 },
            { Tried, "look", "run", 6 },
            { Names, "names", "names", 12 },
            { Names, "names", "names", 90 },
            { Stored, "put", "stored", 2 },
            { Stored, "put", "stored", 5 },
            { Found, "find", "found", 3 },
            { Found, "find", "found", 12 },
            { Built, "count", "f", 4 },
            { Built, "count", "f", 40 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Translated_calls_give_what_frames_gave(string source, string translated, string entry, int arg)
    {
        TranslatedAgainstFrames.Check(source, translated, entry, arg);
    }
}
