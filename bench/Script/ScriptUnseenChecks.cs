/*
 * Supplies the source text of twelve small programs twice, as two constant strings, with no C#
 * logic around them. A program is entered through a function of the same name in both texts, such
 * as quest_bank or cyclic_cells, which takes one integer size and returns one integer. That
 * integer folds the work into a checksum, mostly kept below 1000003 as it grows, so one comparison
 * covers a whole run. Inputs come from fixed formulas and seeds rather than a clock or random
 * source, so a change to a constant, a seed or an order of updates must be made in both texts.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a scripter writes them: a bank of quests whose
/// objectives are records updated in place, a text adventure's commands split into words and matched, a tile map's
/// path costs found by scanning for the nearest open cell (no heap), tweens of many small float records eased and
/// replaced as they finish, names kept sorted by a binary search and an insert, numbers formatted in hex, money and
/// padded columns, letters counted in a map and a list, a grid of item stacks transposed and rotated, lazy iterators
/// chained from closures, a scene tree of nodes measured through their classes' functions, bytecode with jumps run by
/// a stack machine and a cyclic automaton on a 64x64 grid that wraps around. Each gives the same answer in both
/// languages; they are loaded with the suite.
/// </summary>
static class ScriptUnseenChecks
{
    /// <summary>
    /// Helpers share a prefix with their program. Reads of carried[what] and seen[c] precede any
    /// write, so they count on an absent key giving false or zero. scene_tree must fill sc_classes
    /// before sc_measure or sc_layout runs, as kind indexes it: 0 group, 1 label, 2 icon. Iterators
    /// use a negative number as their end mark, so mapped values must stay non-negative. In tweens,
    /// a finished slot takes the last element and is revisited without advancing i, or that element
    /// would miss a frame. Jump operands in bytecode are absolute indexes: 43 is the final "1, 1,
    /// 10", so inserting code before it shifts the target.
    /// </summary>
    public const string Trelk = """
        func [][string]int qk_objectives(int q) {
            [][string]int objs = [];
            for (var k = 0; k < 2 + q % 3; k++) {
                objs.Add({"kind": (q * 3 + k) % 5, "need": 3 + (q + k) % 7, "have": 0});
            }
            return objs;
        }

        func int quest_bank(int days) {
            [][][string]int book = [];
            []int rewards = [];
            for (var q = 0; q < 30; q++) {
                book.Add(qk_objectives(q));
                rewards.Add(10 + q % 4 * 5);
            }
            int coins = 0;
            int done = 0;
            for (var d = 0; d < days; d++) {
                int kind = (d * 7 + d / 3) % 5;
                int amount = 1 + d % 3;
                for (var q = 0; q < book.Count; q++) {
                    var objs = book[q];
                    bool complete = true;
                    foreach (var o in objs) {
                        if (o["kind"] == kind && o["have"] < o["need"]) {
                            o["have"] = o["have"] + amount;
                            if (o["have"] > o["need"]) { o["have"] = o["need"]; }
                        }
                        if (o["have"] < o["need"]) { complete = false; }
                    }
                    if (complete) {
                        coins = (coins + rewards[q] * objs.Count) % 1000003;
                        done++;
                        foreach (var o in objs) {
                            o["have"] = 0;
                            o["need"] = o["need"] + 1;
                        }
                    }
                }
            }
            return coins * 100 + done % 100;
        }

        func []string av_words(string line) {
            []string parts = [];
            string cur = "";
            for (var i = 0; i < line.Count; i++) {
                string c = line.At(i);
                if (c == " ") {
                    if (cur.Count > 0) { parts.Add(cur); }
                    cur = "";
                } else {
                    cur = cur + c;
                }
            }
            if (cur.Count > 0) { parts.Add(cur); }
            return parts;
        }

        func int adventure(int n) {
            []string verbs = ["take", "drop", "go", "look", "open", "use"];
            []string nouns = ["key", "lamp", "door", "north", "south", "chest", "rope", "coin"];
            []string filler = ["the", "a", "an", "to", "at", "with"];
            []string adjectives = ["brass", "old", "red", "small"];
            [string]bool carried = {};
            int room = 0;
            int score = 0;
            for (var t = 0; t < n; t++) {
                string line = verbs[(t * 5 + t / 7) % 6] + " " + filler[t % 6] + " ";
                if (t % 3 == 0) { line = line + adjectives[t % 4] + " "; }
                line = line + nouns[(t * 3 + 1) % 8];
                if (t % 4 == 1) { line = line + "  " + filler[(t + 2) % 6] + " " + nouns[t % 8]; }
                var parts = av_words(line);
                string verb = "";
                []string things = [];
                foreach (var w in parts) {
                    if (verb == "" && verbs.IndexOf(w) >= 0) {
                        verb = w;
                    } else if (nouns.IndexOf(w) >= 0) {
                        things.Add(w);
                    }
                }
                if (things.Count == 0) {
                    score += 1;
                    continue;
                }
                string what = things[0];
                if (verb == "take") {
                    if (!carried[what]) {
                        carried[what] = true;
                        score += 5;
                    } else {
                        score += 1;
                    }
                } else if (verb == "drop") {
                    if (carried[what]) {
                        carried[what] = false;
                        score += 2;
                    }
                } else if (verb == "go") {
                    if (what == "north") { room = (room + 1) % 9; } else if (what == "south") { room = (room + 8) % 9; }
                    score += room;
                } else if (verb == "open") {
                    if (carried["key"] && (what == "door" || what == "chest")) { score += 11; }
                } else if (verb == "use") {
                    if (things.Count > 1 && carried[what]) { score += things[1].Count * 3; }
                } else {
                    score += parts.Count;
                }
                score = score % 1000003;
            }
            return score * 10 + room;
        }

        func void tp_relax([]int dist, []bool settled, int at, int d) {
            if (!settled[at] && d < dist[at]) { dist[at] = d; }
        }

        func int tile_paths(int n) {
            []int cost = [];
            for (var y = 0; y < n; y++) {
                for (var x = 0; x < n; x++) { cost.Add(1 + (x * 7 + y * 13 + x * y) % 9); }
            }
            int cells = n * n;
            []int dist = [];
            []bool settled = [];
            for (var i = 0; i < cells; i++) {
                dist.Add(1000000000);
                settled.Add(false);
            }
            dist[0] = 0;
            for (var step = 0; step < cells; step++) {
                int best = -1;
                int best_d = 1000000000;
                for (var i = 0; i < cells; i++) {
                    if (!settled[i] && dist[i] < best_d) {
                        best = i;
                        best_d = dist[i];
                    }
                }
                if (best < 0) { break; }
                settled[best] = true;
                int bx = best % n;
                int by = best / n;
                if (bx > 0) { tp_relax(dist, settled, best - 1, best_d + cost[best - 1]); }
                if (bx < n - 1) { tp_relax(dist, settled, best + 1, best_d + cost[best + 1]); }
                if (by > 0) { tp_relax(dist, settled, best - n, best_d + cost[best - n]); }
                if (by < n - 1) { tp_relax(dist, settled, best + n, best_d + cost[best + n]); }
            }
            int sum = 0;
            for (var i = 0; i < cells; i++) { sum = (sum + dist[i] * (i % 7 + 1)) % 1000003; }
            return sum;
        }

        func float tw_ease(int kind, float t) {
            if (kind == 0) { return t; }
            if (kind == 1) { return t * t; }
            if (kind == 2) { return t * (2.0 - t); }
            if (t < 0.5) { return 4.0 * t * t * t; }
            float u = 2.0 * t - 2.0;
            return 0.5 * u * u * u + 1.0;
        }

        func [string]float tw_make(int i) {
            return {
                "from": float(i % 17),
                "to": float(i % 17 + 5 + i % 3),
                "dur": 0.25 + float(i % 5) * 0.125,
                "t": 0.0,
                "kind": float(i % 4),
                "value": 0.0
            };
        }

        func int tweens(int frames) {
            [][string]float live = [];
            for (var i = 0; i < 200; i++) { live.Add(tw_make(i)); }
            int spawned = 200;
            int finished = 0;
            float dt = 1.0 / 60.0;
            float total = 0.0;
            for (var t = 0; t < frames; t++) {
                int i = 0;
                while (i < live.Count) {
                    var tw = live[i];
                    tw["t"] = tw["t"] + dt;
                    float p = tw["t"] / tw["dur"];
                    if (p >= 1.0) {
                        total = total + tw["to"];
                        finished++;
                        live[i] = live[live.Count - 1];
                        live.RemoveAt(live.Count - 1);
                        live.Add(tw_make(spawned));
                        spawned++;
                        continue;
                    }
                    tw["value"] = tw["from"] + (tw["to"] - tw["from"]) * tw_ease(int(tw["kind"]), p);
                    i++;
                }
                float sum = 0.0;
                foreach (var tw in live) { sum = sum + tw["value"]; }
                total = total + sum * 0.001;
            }
            return int(total * 100.0) % 1000003 + finished;
        }

        string si_abc = "abcdefghijklmnopqrstuvwxyz";

        func int si_cmp(string a, string b) {
            int n = a.Count < b.Count ? a.Count : b.Count;
            for (var i = 0; i < n; i++) {
                string x = a.At(i);
                string y = b.At(i);
                if (x != y) { return si_abc.IndexOf(x) - si_abc.IndexOf(y); }
            }
            return a.Count - b.Count;
        }

        func int sorted_insert(int n) {
            []string syll = ["fen", "al", "mor", "ish", "ka", "tre", "ul", "bo", "zin"];
            []string names = [];
            int seed = 11;
            int dupes = 0;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                string name = syll[seed % 9] + syll[(seed / 9) % 9] + syll[(seed / 81) % 9];
                int lo = 0;
                int hi = names.Count;
                while (lo < hi) {
                    int mid = (lo + hi) / 2;
                    if (si_cmp(names[mid], name) < 0) { lo = mid + 1; } else { hi = mid; }
                }
                if (lo < names.Count && names[lo] == name) {
                    dupes++;
                } else {
                    names.Insert(lo, name);
                }
            }
            int check = 0;
            for (var i = 0; i < names.Count; i += 7) {
                check = (check * 31 + names[i].Count + si_abc.IndexOf(names[i].At(0))) % 1000003;
            }
            return check * 100 + dupes % 100;
        }

        string nf_hex = "0123456789abcdef";

        func string nf_pad_left(string s, int width, string fill) {
            while (s.Count < width) { s = fill + s; }
            return s;
        }

        func string nf_hex4(int v) {
            string s = "";
            for (var i = 0; i < 4; i++) {
                s = nf_hex.At(v % 16) + s;
                v = v / 16;
            }
            return s;
        }

        func string nf_thousands(int v) {
            string digits = string(v);
            int lead = digits.Count % 3;
            string out = "";
            for (var i = 0; i < digits.Count; i++) {
                if (i > 0 && (i - lead) % 3 == 0) { out = out + ","; }
                out = out + digits.At(i);
            }
            return out;
        }

        func string nf_money(int cents) {
            string frac = string(cents % 100);
            if (frac.Count < 2) { frac = "0" + frac; }
            return nf_thousands(cents / 100) + "." + frac;
        }

        func int number_lines(int n) {
            int total = 0;
            int v = 12345;
            for (var i = 0; i < n; i++) {
                v = (v * 1103 + 12345) % 9999991;
                string line = nf_pad_left(string(i), 5, " ") + " | " + nf_hex4(v % 65536) + " | "
                    + nf_pad_left(nf_money(v), 14, ".") + " |";
                total = (total * 31 + line.Count * 7 + line.IndexOf(",") + nf_hex.IndexOf(line.At(9))) % 1000003;
            }
            return total;
        }

        func int char_freq(int n) {
            string alphabet = "abcdefghijklmnopqrstuvwxyz";
            []string parts = ["merge", "orchard", "lantern", "harbour", "quilt", "zephyr", "basket", "wicker"];
            [string]int seen = {};
            []int by_letter = [];
            []bool taken = [];
            for (var i = 0; i < 26; i++) {
                by_letter.Add(0);
                taken.Add(false);
            }
            for (var i = 0; i < n; i++) {
                string w = parts[(i * 7 + i / 5) % 8];
                for (var k = 0; k < w.Count; k++) {
                    string c = w.At(k);
                    seen[c] = seen[c] + 1;
                    int at = alphabet.IndexOf(c);
                    by_letter[at] = by_letter[at] + 1;
                }
            }
            string top = "";
            for (var r = 0; r < 5; r++) {
                int best = -1;
                for (var i = 0; i < 26; i++) {
                    if (!taken[i] && (best < 0 || by_letter[i] > by_letter[best])) { best = i; }
                }
                taken[best] = true;
                top = top + alphabet.At(best);
            }
            int check = 0;
            foreach (var c, v in seen) { check = (check + v * (alphabet.IndexOf(c) + 1)) % 1000003; }
            return check * 1000 + alphabet.IndexOf(top.At(0)) * 26 + alphabet.IndexOf(top.At(4));
        }

        func [][][]int gs_make(int n) {
            [][][]int g = [];
            for (var y = 0; y < n; y++) {
                [][]int row = [];
                for (var x = 0; x < n; x++) {
                    []int stack = [];
                    for (var k = 0; k < (x + y) % 4; k++) { stack.Add(x * y + k); }
                    row.Add(stack);
                }
                g.Add(row);
            }
            return g;
        }

        func []int gs_copy([]int xs) {
            []int out = [];
            foreach (var v in xs) { out.Add(v); }
            return out;
        }

        func [][][]int gs_transpose([][][]int g) {
            int n = g.Count;
            [][][]int out = [];
            for (var y = 0; y < n; y++) {
                [][]int row = [];
                for (var x = 0; x < n; x++) { row.Add(gs_copy(g[x][y])); }
                out.Add(row);
            }
            return out;
        }

        func [][][]int gs_rotate([][][]int g) {
            int n = g.Count;
            [][][]int out = [];
            for (var y = 0; y < n; y++) {
                [][]int row = [];
                for (var x = 0; x < n; x++) { row.Add(gs_copy(g[n - 1 - x][y])); }
                out.Add(row);
            }
            return out;
        }

        func int grid_stacks(int rounds) {
            int n = 12;
            var g = gs_make(n);
            for (var r = 0; r < rounds; r++) {
                if (r % 2 == 0) { g = gs_transpose(g); } else { g = gs_rotate(g); }
                g[r % n][(r * 5) % n].Add(r);
                var from = g[(r * 7 + 3) % n][(r * 3) % n];
                if (from.Count > 0) { from.RemoveAt(from.Count - 1); }
            }
            int score = 0;
            for (var y = 0; y < n; y++) {
                for (var x = 0; x < n; x++) {
                    var stack = g[y][x];
                    for (var k = 0; k < stack.Count; k++) {
                        score = (score + stack[k] * (k + 1) * (y * n + x + 1)) % 1000003;
                    }
                }
            }
            return score;
        }

        func func int() it_range(int lo, int hi) {
            int i = lo;
            return func int() {
                if (i >= hi) { return -1; }
                int v = i;
                i++;
                return v;
            };
        }

        func func int() it_map(func int() src, func int(int) f) {
            return func int() {
                int v = src();
                if (v < 0) { return -1; }
                return f(v);
            };
        }

        func func int() it_filter(func int() src, func bool(int) keep) {
            return func int() {
                while (true) {
                    int v = src();
                    if (v < 0 || keep(v)) { return v; }
                }
                return -1;
            };
        }

        func func int() it_chain(func int() a, func int() b) {
            bool first = true;
            return func int() {
                if (first) {
                    int v = a();
                    if (v >= 0) { return v; }
                    first = false;
                }
                return b();
            };
        }

        func func int() it_take(func int() src, int n) {
            int left = n;
            return func int() {
                if (left <= 0) { return -1; }
                left--;
                return src();
            };
        }

        func int lazy_chain(int n) {
            int total = 0;
            for (var round = 0; round < 5; round++) {
                int bump = round;
                var source = it_chain(it_range(0, n), it_range(round, n / 2));
                var tripled = it_map(source, func int(int x) { return x * 3 + bump; });
                var kept = it_filter(tripled, func bool(int x) { return x % 4 != 1; });
                var it = it_take(kept, n);
                while (true) {
                    int v = it();
                    if (v < 0) { break; }
                    total = (total + v) % 1000003;
                }
            }
            return total;
        }

        [][string]func int([string]any, int) sc_classes = null;

        func [string]any sc_build(int depth, int seed) {
            [string]any node = {};
            [][string]any kids = [];
            node["kind"] = depth == 0 ? 1 + seed % 2 : 0;
            node["w"] = 1 + seed % 5;
            node["x"] = 0;
            if (depth > 0) {
                for (var i = 0; i < 3; i++) { kids.Add(sc_build(depth - 1, (seed * 7 + i * 3 + 1) % 101)); }
            }
            node["kids"] = kids;
            return node;
        }

        func int sc_measure([string]any node, int pad) {
            var cls = sc_classes[int(node["kind"])];
            return cls["measure"](node, pad);
        }

        func void sc_layout([string]any node, int x) {
            node["x"] = x;
            int at = x;
            foreach (var kid in node["kids"] as [][string]any) {
                sc_layout(kid, at);
                at += sc_measure(kid, 1);
            }
        }

        func int sc_sum([string]any node, int depth) {
            int s = int(node["x"]) * depth % 97;
            foreach (var kid in node["kids"] as [][string]any) { s += sc_sum(kid, depth + 1); }
            return s % 1000003;
        }

        func int scene_tree(int passes) {
            [string]func int([string]any, int) group = {};
            group["measure"] = func int([string]any node, int pad) {
                int s = pad;
                foreach (var kid in node["kids"] as [][string]any) { s += sc_measure(kid, pad); }
                return s;
            };
            [string]func int([string]any, int) label = {};
            label["measure"] = func int([string]any node, int pad) { return int(node["w"]) * 2 + pad; };
            [string]func int([string]any, int) icon = {};
            icon["measure"] = func int([string]any node, int pad) { return 3 + pad; };
            sc_classes = [group, label, icon];
            var root = sc_build(6, 5);
            int total = 0;
            for (var p = 0; p < passes; p++) {
                sc_layout(root, p);
                total = (total + sc_sum(root, 1) + sc_measure(root, p % 3)) % 1000003;
            }
            return total;
        }

        // push k, load r, store r, add, sub, mul, mod, jump if zero, jump, less than, halt
        func int bc_run([]int code, []int regs) {
            []int stack = [];
            int pc = 0;
            while (true) {
                int op = code[pc];
                if (op == 0) {
                    stack.Add(code[pc + 1]);
                    pc += 2;
                } else if (op == 1) {
                    stack.Add(regs[code[pc + 1]]);
                    pc += 2;
                } else if (op == 2) {
                    regs[code[pc + 1]] = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    pc += 2;
                } else if (op == 7) {
                    int v = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    if (v == 0) { pc = code[pc + 1]; } else { pc += 2; }
                } else if (op == 8) {
                    pc = code[pc + 1];
                } else if (op == 10) {
                    return stack[stack.Count - 1];
                } else {
                    int b = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    int a = stack[stack.Count - 1];
                    int r = 0;
                    if (op == 3) { r = a + b; }
                    else if (op == 4) { r = a - b; }
                    else if (op == 5) { r = a * b; }
                    else if (op == 6) { r = a % b; }
                    else if (op == 9) { r = a < b ? 1 : 0; }
                    stack[stack.Count - 1] = r;
                    pc++;
                }
            }
            return -1;
        }

        func int bytecode(int n) {
            // i = 0; acc = 0; while (i < n) { acc = (acc + i * i % 7 + 1) % 10007; i = i + 1; } return acc
            []int code = [
                0, 0, 2, 0, 0, 0, 2, 1,
                1, 0, 1, 2, 9, 7, 43,
                1, 1, 1, 0, 1, 0, 5, 0, 7, 6, 3, 0, 1, 3, 0, 10007, 6, 2, 1,
                1, 0, 0, 1, 3, 2, 0,
                8, 8,
                1, 1, 10,
            ];
            int total = 0;
            for (var k = 0; k < 4; k++) {
                []int regs = [0, 0, n + k * 13];
                total = (total * 7 + bc_run(code, regs)) % 1000003;
            }
            return total;
        }

        func int cyclic_cells(int gens) {
            int n = 64;
            int k = 6;
            []int cur = [];
            []int nxt = [];
            int seed = 17;
            for (var i = 0; i < n * n; i++) {
                seed = (seed * 75 + 74) % 65537;
                cur.Add(seed % k);
                nxt.Add(0);
            }
            for (var g = 0; g < gens; g++) {
                for (var y = 0; y < n; y++) {
                    int row = y * n;
                    int up = (y + n - 1) % n * n;
                    int down = (y + 1) % n * n;
                    for (var x = 0; x < n; x++) {
                        int left = (x + n - 1) % n;
                        int right = (x + 1) % n;
                        int s = cur[row + x];
                        int want = (s + 1) % k;
                        if (cur[up + x] == want || cur[down + x] == want || cur[row + left] == want || cur[row + right] == want) {
                            nxt[row + x] = want;
                        } else {
                            nxt[row + x] = s;
                        }
                    }
                }
                var t = cur;
                cur = nxt;
                nxt = t;
            }
            int check = 0;
            for (var i = 0; i < n * n; i++) { check = (check + cur[i] * (i % 13 + 1)) % 1000003; }
            return check;
        }
        """;

    /// <summary>
    /// The outer do block keeps helpers local while the twelve entry functions become globals.
    /// Lists start at 1, so indexes shift, but bytecode keeps zero-based operands and bc_run adds
    /// 1: jump target 43 reads code[44]. A missing comma must count as -1, hence (find or 0) - 1.
    /// The order of pairs is unspecified, which char_freq tolerates because a modular sum ignores
    /// order. In nf_thousands, i = 1 with lead = 2 gives -1 % 3, which is 2 here; only equality
    /// with zero is tested, so the sign rule cannot matter. Nodes pick their class by metatable in
    /// sc_build, an even leaf seed giving Label.
    /// </summary>
    public const string Lua = """
        do
          local function qk_objectives(q)
            local objs = {}
            for k = 0, 2 + q % 3 - 1 do
              objs[#objs + 1] = { kind = (q * 3 + k) % 5, need = 3 + (q + k) % 7, have = 0 }
            end
            return objs
          end

          function quest_bank(days)
            local quests, rewards = {}, {}
            for q = 0, 29 do
              quests[q + 1] = qk_objectives(q)
              rewards[q + 1] = 10 + q % 4 * 5
            end
            local coins, done = 0, 0
            for d = 0, days - 1 do
              local kind = (d * 7 + d // 3) % 5
              local amount = 1 + d % 3
              for q = 1, #quests do
                local objs = quests[q]
                local complete = true
                for _, o in ipairs(objs) do
                  if o.kind == kind and o.have < o.need then
                    o.have = o.have + amount
                    if o.have > o.need then o.have = o.need end
                  end
                  if o.have < o.need then complete = false end
                end
                if complete then
                  coins = (coins + rewards[q] * #objs) % 1000003
                  done = done + 1
                  for _, o in ipairs(objs) do
                    o.have = 0
                    o.need = o.need + 1
                  end
                end
              end
            end
            return coins * 100 + done % 100
          end

          local function av_words(line)
            local words = {}
            for w in string.gmatch(line, "%S+") do words[#words + 1] = w end
            return words
          end

          local function index_of(list, value)
            for i = 1, #list do
              if list[i] == value then return i end
            end
            return nil
          end

          function adventure(n)
            local verbs = { "take", "drop", "go", "look", "open", "use" }
            local nouns = { "key", "lamp", "door", "north", "south", "chest", "rope", "coin" }
            local filler = { "the", "a", "an", "to", "at", "with" }
            local adjectives = { "brass", "old", "red", "small" }
            local carried = {}
            local room, score = 0, 0
            for t = 0, n - 1 do
              local line = verbs[(t * 5 + t // 7) % 6 + 1] .. " " .. filler[t % 6 + 1] .. " "
              if t % 3 == 0 then line = line .. adjectives[t % 4 + 1] .. " " end
              line = line .. nouns[(t * 3 + 1) % 8 + 1]
              if t % 4 == 1 then line = line .. "  " .. filler[(t + 2) % 6 + 1] .. " " .. nouns[t % 8 + 1] end
              local words = av_words(line)
              local verb = ""
              local things = {}
              for _, w in ipairs(words) do
                if verb == "" and index_of(verbs, w) then
                  verb = w
                elseif index_of(nouns, w) then
                  things[#things + 1] = w
                end
              end
              if #things == 0 then
                score = score + 1
              else
                local what = things[1]
                if verb == "take" then
                  if not carried[what] then
                    carried[what] = true
                    score = score + 5
                  else
                    score = score + 1
                  end
                elseif verb == "drop" then
                  if carried[what] then
                    carried[what] = false
                    score = score + 2
                  end
                elseif verb == "go" then
                  if what == "north" then room = (room + 1) % 9 elseif what == "south" then room = (room + 8) % 9 end
                  score = score + room
                elseif verb == "open" then
                  if carried.key and (what == "door" or what == "chest") then score = score + 11 end
                elseif verb == "use" then
                  if #things > 1 and carried[what] then score = score + #things[2] * 3 end
                else
                  score = score + #words
                end
                score = score % 1000003
              end
            end
            return score * 10 + room
          end

          local function tp_relax(dist, settled, at, d)
            if not settled[at] and d < dist[at] then dist[at] = d end
          end

          function tile_paths(n)
            local cost = {}
            for y = 0, n - 1 do
              for x = 0, n - 1 do cost[#cost + 1] = 1 + (x * 7 + y * 13 + x * y) % 9 end
            end
            local cells = n * n
            local dist, settled = {}, {}
            for i = 1, cells do
              dist[i] = 1000000000
              settled[i] = false
            end
            dist[1] = 0
            for _ = 1, cells do
              local best, best_d = nil, 1000000000
              for i = 1, cells do
                if not settled[i] and dist[i] < best_d then
                  best = i
                  best_d = dist[i]
                end
              end
              if not best then break end
              settled[best] = true
              local bx = (best - 1) % n
              local by = (best - 1) // n
              if bx > 0 then tp_relax(dist, settled, best - 1, best_d + cost[best - 1]) end
              if bx < n - 1 then tp_relax(dist, settled, best + 1, best_d + cost[best + 1]) end
              if by > 0 then tp_relax(dist, settled, best - n, best_d + cost[best - n]) end
              if by < n - 1 then tp_relax(dist, settled, best + n, best_d + cost[best + n]) end
            end
            local sum = 0
            for i = 1, cells do sum = (sum + dist[i] * ((i - 1) % 7 + 1)) % 1000003 end
            return sum
          end

          local function tw_ease(kind, t)
            if kind == 0 then return t end
            if kind == 1 then return t * t end
            if kind == 2 then return t * (2.0 - t) end
            if t < 0.5 then return 4.0 * t * t * t end
            local u = 2.0 * t - 2.0
            return 0.5 * u * u * u + 1.0
          end

          local function tw_make(i)
            return {
              from = i % 17 + 0.0,
              to = i % 17 + 5 + i % 3 + 0.0,
              dur = 0.25 + (i % 5) * 0.125,
              t = 0.0,
              kind = i % 4,
              value = 0.0,
            }
          end

          function tweens(ticks)
            local live = {}
            for i = 0, 199 do live[i + 1] = tw_make(i) end
            local spawned, finished = 200, 0
            local dt = 1.0 / 60.0
            local total = 0.0
            for _ = 1, ticks do
              local i = 1
              while i <= #live do
                local tw = live[i]
                tw.t = tw.t + dt
                local p = tw.t / tw.dur
                if p >= 1.0 then
                  total = total + tw.to
                  finished = finished + 1
                  live[i] = live[#live]
                  live[#live] = nil
                  live[#live + 1] = tw_make(spawned)
                  spawned = spawned + 1
                else
                  tw.value = tw.from + (tw.to - tw.from) * tw_ease(tw.kind, p)
                  i = i + 1
                end
              end
              local sum = 0.0
              for _, tw in ipairs(live) do sum = sum + tw.value end
              total = total + sum * 0.001
            end
            return math.floor(total * 100.0) % 1000003 + finished
          end

          local si_abc = "abcdefghijklmnopqrstuvwxyz"

          local function si_cmp(a, b)
            local n = #a < #b and #a or #b
            for i = 1, n do
              local x, y = a:sub(i, i), b:sub(i, i)
              if x ~= y then return si_abc:find(x, 1, true) - si_abc:find(y, 1, true) end
            end
            return #a - #b
          end

          function sorted_insert(n)
            local syll = { "fen", "al", "mor", "ish", "ka", "tre", "ul", "bo", "zin" }
            local names = {}
            local seed, dupes = 11, 0
            for _ = 1, n do
              seed = (seed * 75 + 74) % 65537
              local name = syll[seed % 9 + 1] .. syll[(seed // 9) % 9 + 1] .. syll[(seed // 81) % 9 + 1]
              local lo, hi = 1, #names + 1
              while lo < hi do
                local mid = (lo + hi) // 2
                if si_cmp(names[mid], name) < 0 then lo = mid + 1 else hi = mid end
              end
              if names[lo] == name then
                dupes = dupes + 1
              else
                table.insert(names, lo, name)
              end
            end
            local check = 0
            for i = 1, #names, 7 do
              check = (check * 31 + #names[i] + si_abc:find(names[i]:sub(1, 1), 1, true) - 1) % 1000003
            end
            return check * 100 + dupes % 100
          end

          local nf_hex = "0123456789abcdef"

          local function nf_pad_left(s, width, fill)
            while #s < width do s = fill .. s end
            return s
          end

          local function nf_hex4(v)
            local s = ""
            for _ = 1, 4 do
              local d = v % 16 + 1
              s = nf_hex:sub(d, d) .. s
              v = v // 16
            end
            return s
          end

          local function nf_thousands(v)
            local digits = tostring(v)
            local lead = #digits % 3
            local out = ""
            for i = 0, #digits - 1 do
              if i > 0 and (i - lead) % 3 == 0 then out = out .. "," end
              out = out .. digits:sub(i + 1, i + 1)
            end
            return out
          end

          local function nf_money(cents)
            local frac = tostring(cents % 100)
            if #frac < 2 then frac = "0" .. frac end
            return nf_thousands(cents // 100) .. "." .. frac
          end

          function number_lines(n)
            local total, v = 0, 12345
            for i = 0, n - 1 do
              v = (v * 1103 + 12345) % 9999991
              local line = nf_pad_left(tostring(i), 5, " ") .. " | " .. nf_hex4(v % 65536) .. " | "
                .. nf_pad_left(nf_money(v), 14, ".") .. " |"
              local comma = (line:find(",", 1, true) or 0) - 1
              local digit = nf_hex:find(line:sub(10, 10), 1, true) - 1
              total = (total * 31 + #line * 7 + comma + digit) % 1000003
            end
            return total
          end

          function char_freq(n)
            local alphabet = "abcdefghijklmnopqrstuvwxyz"
            local words = { "merge", "orchard", "lantern", "harbour", "quilt", "zephyr", "basket", "wicker" }
            local counts = {}
            local by_letter, taken = {}, {}
            for i = 1, 26 do
              by_letter[i] = 0
              taken[i] = false
            end
            for i = 0, n - 1 do
              local w = words[(i * 7 + i // 5) % 8 + 1]
              for k = 1, #w do
                local c = w:sub(k, k)
                counts[c] = (counts[c] or 0) + 1
                local at = alphabet:find(c, 1, true)
                by_letter[at] = by_letter[at] + 1
              end
            end
            local top = ""
            for _ = 1, 5 do
              local best = nil
              for i = 1, 26 do
                if not taken[i] and (not best or by_letter[i] > by_letter[best]) then best = i end
              end
              taken[best] = true
              top = top .. alphabet:sub(best, best)
            end
            local check = 0
            for c, v in pairs(counts) do check = (check + v * alphabet:find(c, 1, true)) % 1000003 end
            return check * 1000 + (alphabet:find(top:sub(1, 1), 1, true) - 1) * 26 + alphabet:find(top:sub(5, 5), 1, true) - 1
          end

          local function gs_make(n)
            local g = {}
            for y = 0, n - 1 do
              local row = {}
              for x = 0, n - 1 do
                local stack = {}
                for k = 0, (x + y) % 4 - 1 do stack[#stack + 1] = x * y + k end
                row[x + 1] = stack
              end
              g[y + 1] = row
            end
            return g
          end

          local function gs_copy(xs)
            local out = {}
            for i, v in ipairs(xs) do out[i] = v end
            return out
          end

          local function gs_transpose(g)
            local n = #g
            local out = {}
            for y = 1, n do
              local row = {}
              for x = 1, n do row[x] = gs_copy(g[x][y]) end
              out[y] = row
            end
            return out
          end

          local function gs_rotate(g)
            local n = #g
            local out = {}
            for y = 1, n do
              local row = {}
              for x = 1, n do row[x] = gs_copy(g[n + 1 - x][y]) end
              out[y] = row
            end
            return out
          end

          function grid_stacks(rounds)
            local n = 12
            local g = gs_make(n)
            for r = 0, rounds - 1 do
              if r % 2 == 0 then g = gs_transpose(g) else g = gs_rotate(g) end
              local to = g[r % n + 1][(r * 5) % n + 1]
              to[#to + 1] = r
              local from = g[(r * 7 + 3) % n + 1][(r * 3) % n + 1]
              if #from > 0 then from[#from] = nil end
            end
            local score = 0
            for y = 1, n do
              for x = 1, n do
                local stack = g[y][x]
                for k = 1, #stack do
                  score = (score + stack[k] * k * ((y - 1) * n + x)) % 1000003
                end
              end
            end
            return score
          end

          local function it_range(lo, hi)
            local i = lo
            return function()
              if i >= hi then return -1 end
              local v = i
              i = i + 1
              return v
            end
          end

          local function it_map(src, f)
            return function()
              local v = src()
              if v < 0 then return -1 end
              return f(v)
            end
          end

          local function it_filter(src, keep)
            return function()
              while true do
                local v = src()
                if v < 0 or keep(v) then return v end
              end
            end
          end

          local function it_chain(a, b)
            local first = true
            return function()
              if first then
                local v = a()
                if v >= 0 then return v end
                first = false
              end
              return b()
            end
          end

          local function it_take(src, n)
            local left = n
            return function()
              if left <= 0 then return -1 end
              left = left - 1
              return src()
            end
          end

          function lazy_chain(n)
            local total = 0
            for round = 0, 4 do
              local source = it_chain(it_range(0, n), it_range(round, n // 2))
              local tripled = it_map(source, function(x) return x * 3 + round end)
              local kept = it_filter(tripled, function(x) return x % 4 ~= 1 end)
              local it = it_take(kept, n)
              while true do
                local v = it()
                if v < 0 then break end
                total = (total + v) % 1000003
              end
            end
            return total
          end

          local Group = {}
          Group.__index = Group
          local Label = {}
          Label.__index = Label
          local Icon = {}
          Icon.__index = Icon

          local function sc_build(depth, seed)
            local cls = depth > 0 and Group or (seed % 2 == 0 and Label or Icon)
            local node = setmetatable({ w = 1 + seed % 5, x = 0, kids = {} }, cls)
            if depth > 0 then
              for i = 0, 2 do node.kids[i + 1] = sc_build(depth - 1, (seed * 7 + i * 3 + 1) % 101) end
            end
            return node
          end

          function Group:measure(pad)
            local s = pad
            for _, kid in ipairs(self.kids) do s = s + kid:measure(pad) end
            return s
          end

          function Label:measure(pad) return self.w * 2 + pad end

          function Icon:measure(pad) return 3 + pad end

          local function sc_layout(node, x)
            node.x = x
            local at = x
            for _, kid in ipairs(node.kids) do
              sc_layout(kid, at)
              at = at + kid:measure(1)
            end
          end

          local function sc_sum(node, depth)
            local s = node.x * depth % 97
            for _, kid in ipairs(node.kids) do s = s + sc_sum(kid, depth + 1) end
            return s % 1000003
          end

          function scene_tree(passes)
            local root = sc_build(6, 5)
            local total = 0
            for p = 0, passes - 1 do
              sc_layout(root, p)
              total = (total + sc_sum(root, 1) + root:measure(p % 3)) % 1000003
            end
            return total
          end

          local function bc_run(code, regs)
            local stack = {}
            local pc = 1
            while true do
              local op = code[pc]
              if op == 0 then
                stack[#stack + 1] = code[pc + 1]
                pc = pc + 2
              elseif op == 1 then
                stack[#stack + 1] = regs[code[pc + 1] + 1]
                pc = pc + 2
              elseif op == 2 then
                regs[code[pc + 1] + 1] = stack[#stack]
                stack[#stack] = nil
                pc = pc + 2
              elseif op == 7 then
                local v = stack[#stack]
                stack[#stack] = nil
                if v == 0 then pc = code[pc + 1] + 1 else pc = pc + 2 end
              elseif op == 8 then
                pc = code[pc + 1] + 1
              elseif op == 10 then
                return stack[#stack]
              else
                local b = stack[#stack]
                stack[#stack] = nil
                local a = stack[#stack]
                local r = 0
                if op == 3 then r = a + b
                elseif op == 4 then r = a - b
                elseif op == 5 then r = a * b
                elseif op == 6 then r = a % b
                elseif op == 9 then r = a < b and 1 or 0 end
                stack[#stack] = r
                pc = pc + 1
              end
            end
          end

          function bytecode(n)
            local code = {
              0, 0, 2, 0, 0, 0, 2, 1,
              1, 0, 1, 2, 9, 7, 43,
              1, 1, 1, 0, 1, 0, 5, 0, 7, 6, 3, 0, 1, 3, 0, 10007, 6, 2, 1,
              1, 0, 0, 1, 3, 2, 0,
              8, 8,
              1, 1, 10,
            }
            local total = 0
            for k = 0, 3 do
              local regs = { 0, 0, n + k * 13 }
              total = (total * 7 + bc_run(code, regs)) % 1000003
            end
            return total
          end

          function cyclic_cells(gens)
            local n, k = 64, 6
            local cur, nxt = {}, {}
            local seed = 17
            for i = 1, n * n do
              seed = (seed * 75 + 74) % 65537
              cur[i] = seed % k
              nxt[i] = 0
            end
            for _ = 1, gens do
              for y = 0, n - 1 do
                local row = y * n + 1
                local up = (y + n - 1) % n * n + 1
                local down = (y + 1) % n * n + 1
                for x = 0, n - 1 do
                  local left = (x + n - 1) % n
                  local right = (x + 1) % n
                  local s = cur[row + x]
                  local want = (s + 1) % k
                  if cur[up + x] == want or cur[down + x] == want or cur[row + left] == want or cur[row + right] == want then
                    nxt[row + x] = want
                  else
                    nxt[row + x] = s
                  end
                end
              end
              cur, nxt = nxt, cur
            end
            local check = 0
            for i = 1, n * n do check = (check + cur[i] * ((i - 1) % 13 + 1)) % 1000003 end
            return check
          end
        end
        """;
}
