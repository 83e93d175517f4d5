/*
 * Holds ten programs twice, once as Trelk source and once as Lua source, where an entry function
 * of the same name takes one size n and returns one integer, so answers can be set side by side by
 * name. The entry functions build their data by fixed arithmetic on loop counters, with no clock
 * or random source, so a given n leads to the same work on each run. Running totals are
 * multiplied, added to and reduced modulo 1000003, which carries an early difference forward and
 * keeps the numbers small. A change to a constant, a loop bound or a tie rule in one text
 * therefore has to be made in the other too.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a game's scripter writes them: jobs kept as records of
/// named numbers in a binary heap and served by priority; shortest paths over a graph kept as a map of maps of texts,
/// its queue two lists side by side popped for two results; a class hierarchy of method maps, each subclass a copy of
/// its parent's with some methods overridden, called through a list of the base kind; expressions split into tokens
/// and parsed by recursive descent into node maps of any fields, then run; report lines built by concatenation,
/// padding and a template filled from a list of texts; an edit distance and a count of partitions remembered in a
/// global map keyed by text; matrices of nested lists raised to a power; an inventory sorted by a merge sort taking a
/// comparator closure that reads captured maps; agents in a state machine of enumeration items, each state a closure
/// kept under its item in a map; and a breadth-first search over a grid of text rows with a queue list and a visited
/// set. Each gives the same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptCraftChecks
{
    /// <summary>
    /// Order matters in several places. ch_extend copies entries, so mage needs its own score
    /// before archmage is copied from it. md_edit keys hold just positions such as "3:5", so
    /// md_memo is replaced for each word pair; it also starts null. The parser's cursor is a
    /// one-item list, so nested calls advance the same position, and rd_atom steps over ")" after
    /// the inner expression. Equal priorities fall back to seq, which fixes the pop order.
    /// dijkstra_maps leaves outdated queue entries in place and skips those whose d exceeds dist.
    /// With n = 80 its sources are v0, v10, up to v70.
    /// </summary>
    public const string Trelk = """
        func bool pj_before([string]int a, [string]int b) {
            if (a["prio"] != b["prio"]) { return a["prio"] < b["prio"]; }
            return a["seq"] < b["seq"];
        }

        func void pj_push([][string]int heap, [string]int job) {
            heap.Add(job);
            int i = heap.Count - 1;
            while (i > 0) {
                int up = (i - 1) / 2;
                if (!pj_before(heap[i], heap[up])) { break; }
                var t = heap[up];
                heap[up] = heap[i];
                heap[i] = t;
                i = up;
            }
        }

        func [string]int pj_pop([][string]int heap) {
            var top = heap[0];
            var last = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            int size = heap.Count;
            if (size == 0) { return top; }
            heap[0] = last;
            int i = 0;
            while (true) {
                int c = i * 2 + 1;
                if (c >= size) { break; }
                if (c + 1 < size && pj_before(heap[c + 1], heap[c])) { c++; }
                if (!pj_before(heap[c], heap[i])) { break; }
                var t = heap[c];
                heap[c] = heap[i];
                heap[i] = t;
                i = c;
            }
            return top;
        }

        func int pq_jobs(int n) {
            [][string]int heap = [];
            int seq = 0;
            for (var i = 0; i < 64; i++) {
                pj_push(heap, {"prio": i * 37 % 101, "seq": seq, "work": i % 9 + 1, "served": 0});
                seq++;
            }
            int done = 0;
            int worked = 0;
            int total = 0;
            while (heap.Count > 0 && worked < n) {
                var job = pj_pop(heap);
                worked++;
                int left = job["work"] - 1;
                job["served"] = job["served"] + 1;
                total = (total * 31 + job["prio"] * 7 + job["seq"] + job["served"]) % 1000003;
                if (left > 0) {
                    job["prio"] = job["prio"] + 1 + left * 3 % 17;
                    job["work"] = left;
                    job["seq"] = seq;
                    seq++;
                    pj_push(heap, job);
                } else {
                    done++;
                    if (seq < n) {
                        pj_push(heap, {"prio": job["prio"] + seq * 13 % 29, "seq": seq, "work": seq % 7 + 1, "served": 0});
                        seq++;
                    }
                }
            }
            return total * 1000 + done % 100 * 10 + heap.Count % 10;
        }

        func void dj_push([]int ds, []string ns, int d, string name) {
            ds.Add(d);
            ns.Add(name);
            int i = ds.Count - 1;
            while (i > 0) {
                int up = (i - 1) / 2;
                if (ds[up] <= ds[i]) { break; }
                int td = ds[up];
                ds[up] = ds[i];
                ds[i] = td;
                string tn = ns[up];
                ns[up] = ns[i];
                ns[i] = tn;
                i = up;
            }
        }

        func int, string dj_pop([]int ds, []string ns) {
            int d = ds[0];
            string name = ns[0];
            int last = ds.Count - 1;
            ds[0] = ds[last];
            ns[0] = ns[last];
            ds.RemoveAt(last);
            ns.RemoveAt(last);
            int i = 0;
            while (true) {
                int c = i * 2 + 1;
                if (c >= ds.Count) { break; }
                if (c + 1 < ds.Count && ds[c + 1] < ds[c]) { c++; }
                if (ds[i] <= ds[c]) { break; }
                int td = ds[c];
                ds[c] = ds[i];
                ds[i] = td;
                string tn = ns[c];
                ns[c] = ns[i];
                ns[i] = tn;
                i = c;
            }
            return d, name;
        }

        func int dijkstra_maps(int n) {
            [string][string]int net = {};
            for (var i = 0; i < n; i++) {
                [string]int edges = {};
                net["v" + string(i)] = edges;
            }
            for (var i = 0; i < n; i++) {
                var from = net["v" + string(i)];
                from["v" + string((i + 1) % n)] = i % 9 + 1;
                for (var k = 1; k <= 3; k++) {
                    int j = (i * 7 + k * 131 + k * k * 3) % n;
                    if (j != i) { from["v" + string(j)] = (i * k + j) % 23 + 2; }
                }
            }
            int total = 0;
            for (var s = 0; s < 8; s++) {
                [string]int dist = {};
                []int ds = [];
                []string ns = [];
                string src = "v" + string(s * (n / 8));
                dist[src] = 0;
                dj_push(ds, ns, 0, src);
                int far = 0;
                while (ds.Count > 0) {
                    int d, string at = dj_pop(ds, ns);
                    if (d > dist[at]) { continue; }
                    if (d > far) { far = d; }
                    foreach (var to, w in net[at]) {
                        int nd = d + w;
                        if (!dist.Contains(to) || nd < dist[to]) {
                            dist[to] = nd;
                            dj_push(ds, ns, nd, to);
                        }
                    }
                }
                int sum = 0;
                foreach (var name, got in dist) { sum = (sum + got) % 1000003; }
                total = (total * 17 + sum + far * 7 + dist.Count) % 1000003;
            }
            return total;
        }

        func int ch_unit_hit([string]any self, int dmg) {
            int taken = dmg - int(self["armor"]);
            if (taken < 1) { taken = 1; }
            self["hp"] = int(self["hp"]) - taken;
            return taken;
        }

        func int ch_unit_score([string]any self, int round) {
            return int(self["hp"]) + string(self["name"]).Count + round % 3;
        }

        func int ch_knight_hit([string]any self, int dmg) {
            if (int(self["shield"]) > 0) {
                self["shield"] = int(self["shield"]) - 1;
                return ch_unit_hit(self, dmg / 2);
            }
            return ch_unit_hit(self, dmg);
        }

        func int ch_mage_score([string]any self, int round) {
            var spells = self["spells"] as []int;
            int power = 0;
            foreach (var sp in spells) { power += sp; }
            return ch_unit_score(self, round) + power;
        }

        func int ch_arch_hit([string]any self, int dmg) {
            var spells = self["spells"] as []int;
            if (spells.Count > 0 && dmg > 6) {
                spells.RemoveAt(spells.Count - 1);
                return 0;
            }
            return ch_unit_hit(self, dmg + 1);
        }

        func [string]func int([string]any, int) ch_extend([string]func int([string]any, int) parent) {
            [string]func int([string]any, int) c = {};
            foreach (var name, m in parent) { c[name] = m; }
            return c;
        }

        func [string]any ch_new(string cls, string name, int hp, int armor) {
            [string]any o = {};
            o["class"] = cls;
            o["name"] = name;
            o["hp"] = hp;
            o["armor"] = armor;
            return o;
        }

        func int class_army(int n) {
            [string][string]func int([string]any, int) classes = {};
            [string]func int([string]any, int) unit = {};
            unit["hit"] = ch_unit_hit;
            unit["score"] = ch_unit_score;
            classes["unit"] = unit;
            var knight = ch_extend(unit);
            knight["hit"] = ch_knight_hit;
            classes["knight"] = knight;
            var mage = ch_extend(unit);
            mage["score"] = ch_mage_score;
            classes["mage"] = mage;
            var arch = ch_extend(mage);
            arch["hit"] = ch_arch_hit;
            classes["archmage"] = arch;
            []string kinds = ["unit", "knight", "mage", "archmage"];
            [][string]any army = [];
            for (var i = 0; i < 40; i++) {
                string cls = kinds[i % 4];
                var o = ch_new(cls, cls + string(i), 50 + i % 13, i % 3);
                if (cls == "knight") { o["shield"] = 3; }
                if (cls == "mage" || cls == "archmage") { o["spells"] = [i % 5, 2, i % 3]; }
                army.Add(o);
            }
            int total = 0;
            for (var round = 0; round < n; round++) {
                int best = 0;
                for (var k = 0; k < army.Count; k++) {
                    var o = army[k];
                    var kit = classes[string(o["class"])];
                    total = (total + kit["hit"](o, (round * 7 + k * 3) % 11)) % 1000003;
                    int sc = kit["score"](o, round);
                    if (sc > best) { best = sc; }
                    if (int(o["hp"]) <= 0) {
                        string cls = kinds[(k + round) % 4];
                        var fresh = ch_new(cls, cls + string(round), 40 + round % 17, k % 3);
                        if (cls == "knight") { fresh["shield"] = 2; }
                        if (cls == "mage" || cls == "archmage") { fresh["spells"] = [round % 4, 1]; }
                        army[k] = fresh;
                    }
                }
                total = (total * 3 + best) % 1000003;
            }
            return total;
        }

        func []string rd_lex(string src) {
            []string out = [];
            string word = "";
            for (var i = 0; i < src.Count; i++) {
                string c = src.At(i);
                bool digit = "0123456789".IndexOf(c) >= 0;
                bool letter = "abcdefghijklmnopqrstuvwxyz".IndexOf(c) >= 0;
                if (digit || letter) {
                    word = word + c;
                    continue;
                }
                if (word != "") {
                    out.Add(word);
                    word = "";
                }
                if (c != " ") { out.Add(c); }
            }
            if (word != "") { out.Add(word); }
            return out;
        }

        func [string]any rd_node(string op, any lhs, any rhs) {
            [string]any node = {};
            node["op"] = op;
            node["l"] = lhs;
            node["r"] = rhs;
            return node;
        }

        func [string]any rd_atom([]string toks, []int at) {
            string t = toks[at[0]];
            at[0] = at[0] + 1;
            if (t == "(") {
                var inner = rd_expr(toks, at);
                at[0] = at[0] + 1;
                return inner;
            }
            if (t == "-") { return rd_node("neg", rd_atom(toks, at), null); }
            if ("0123456789".IndexOf(t.At(0)) >= 0) {
                int v = 0;
                for (var k = 0; k < t.Count; k++) { v = v * 10 + "0123456789".IndexOf(t.At(k)); }
                var leaf = rd_node("num", null, null);
                leaf["v"] = v;
                return leaf;
            }
            var name = rd_node("var", null, null);
            name["v"] = t;
            return name;
        }

        func [string]any rd_term([]string toks, []int at) {
            var left = rd_atom(toks, at);
            while (at[0] < toks.Count) {
                string op = toks[at[0]];
                if (op != "*" && op != "/" && op != "%") { break; }
                at[0] = at[0] + 1;
                left = rd_node(op, left, rd_atom(toks, at));
            }
            return left;
        }

        func [string]any rd_expr([]string toks, []int at) {
            var left = rd_term(toks, at);
            while (at[0] < toks.Count) {
                string op = toks[at[0]];
                if (op != "+" && op != "-") { break; }
                at[0] = at[0] + 1;
                left = rd_node(op, left, rd_term(toks, at));
            }
            return left;
        }

        func int rd_eval([string]any node, [string]int env) {
            string op = string(node["op"]);
            if (op == "num") { return int(node["v"]); }
            if (op == "var") { return env[string(node["v"])]; }
            int a = rd_eval(node["l"] as [string]any, env);
            if (op == "neg") { return (100003 - a) % 100003; }
            int b = rd_eval(node["r"] as [string]any, env);
            int v = 0;
            if (op == "+") { v = a + b; }
            else if (op == "-") { v = a - b + 100003; }
            else if (op == "*") { v = a * b; }
            else if (op == "/") { v = b == 0 ? a : a / b; }
            else { v = b == 0 ? a : a % b; }
            return v % 100003;
        }

        func int rd_size([string]any node) {
            if (node == null) { return 0; }
            return 1 + rd_size(node["l"] as [string]any) + rd_size(node["r"] as [string]any);
        }

        func int parse_exprs(int n) {
            []string names = ["hp", "gold", "lvl", "x"];
            []string ops = ["+", "-", "*", "/", "%"];
            [string]int env = {"hp": 40, "gold": 125, "lvl": 7, "x": 3};
            int total = 0;
            for (var i = 0; i < n; i++) {
                string src = names[i % 4];
                for (var k = 0; k < 2 + i % 5; k++) {
                    string op = ops[(i + k * 2) % 5];
                    if ((i + k) % 4 == 0) {
                        src = "(" + src + " " + op + " " + string(k * 11 + i % 17) + ")";
                    } else if ((i + k) % 4 == 1) {
                        src = src + op + "-" + names[(i + k) % 4];
                    } else {
                        src = src + " " + op + " (" + names[k % 4] + "+" + string(i % 23 + 1) + ")";
                    }
                }
                env["x"] = i % 19;
                var parsed = rd_expr(rd_lex(src), [0]);
                total = (total * 31 + rd_eval(parsed, env) + rd_size(parsed)) % 1000003;
            }
            return total;
        }

        func string rl_fmt(string tpl, []string args) {
            string out = "";
            int next = 0;
            int i = 0;
            while (i < tpl.Count) {
                string c = tpl.At(i);
                if (c == "{" && i + 1 < tpl.Count && tpl.At(i + 1) == "}") {
                    out = out + (next < args.Count ? args[next] : "?");
                    next++;
                    i += 2;
                } else {
                    out = out + c;
                    i++;
                }
            }
            return out;
        }

        func string rl_join([]string parts, string sep) {
            string out = "";
            for (var i = 0; i < parts.Count; i++) {
                if (i > 0) { out = out + sep; }
                out = out + parts[i];
            }
            return out;
        }

        func string rl_pad(string s, int width, string fill) {
            string out = s;
            while (out.Count < width) { out = fill + out; }
            return out;
        }

        func int rl_count(string s, string c) {
            int k = 0;
            for (var i = 0; i < s.Count; i++) {
                if (s.At(i) == c) { k++; }
            }
            return k;
        }

        func int text_report(int n) {
            []string goods = ["apple", "shell", "plank", "brick", "pearl", "rope"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                []string lines = [];
                for (var k = 0; k < 4 + i % 5; k++) {
                    string good = goods[(i + k * 5) % goods.Count];
                    int qty = (i * 7 + k * 3) % 40 + 1;
                    int price = (k * 13 + i) % 90 + 10;
                    string cost = string(qty * price / 100) + "." + rl_pad(string(qty * price % 100), 2, "0");
                    lines.Add(rl_fmt("{}: {} x{} = {}", [rl_pad(string(k + 1), 3, " "), good, string(qty), cost]));
                }
                string joined = rl_join(lines, "; ");
                string head = rl_fmt("#{} ({} lines, {} chars)", [string(i), string(lines.Count), string(joined.Count)]);
                string all = head + " | " + joined;
                total = (total * 31 + all.Count + rl_count(all, "0") * 7 + all.IndexOf("=") + all.IndexOf("pearl")) % 1000003;
            }
            return total;
        }

        [string]int md_memo = null;

        func int md_edit(string a, int i, string b, int j) {
            if (i == a.Count) { return b.Count - j; }
            if (j == b.Count) { return a.Count - i; }
            string key = string(i) + ":" + string(j);
            if (md_memo.Contains(key)) { return md_memo[key]; }
            int best = 0;
            if (a.At(i) == b.At(j)) {
                best = md_edit(a, i + 1, b, j + 1);
            } else {
                best = md_edit(a, i + 1, b, j) + 1;
                int swap = md_edit(a, i + 1, b, j + 1) + 1;
                if (swap < best) { best = swap; }
                int add = md_edit(a, i, b, j + 1) + 1;
                if (add < best) { best = add; }
            }
            md_memo[key] = best;
            return best;
        }

        func int md_parts(int left, int most) {
            if (left == 0) { return 1; }
            if (most == 0) { return 0; }
            string key = "p" + string(left) + "/" + string(most);
            if (md_memo.Contains(key)) { return md_memo[key]; }
            int ways = md_parts(left, most - 1);
            if (most <= left) { ways = (ways + md_parts(left - most, most)) % 1000003; }
            md_memo[key] = ways;
            return ways;
        }

        func int memo_text(int n) {
            []string vocab = ["harbour", "harvest", "lantern", "latern", "seashell", "sandbar", "lighthouse", "nighthouse", "anchor", "ranchor"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string a = vocab[i % vocab.Count] + vocab[(i * 3) % vocab.Count];
                string b = vocab[(i + 1) % vocab.Count] + vocab[(i * 7 + 2) % vocab.Count];
                md_memo = {};
                total = (total * 7 + md_edit(a, 0, b, 0) + md_memo.Count) % 1000003;
            }
            md_memo = {};
            for (var m = 1; m <= n; m++) { total = (total * 3 + md_parts(m % 90 + 10, m % 30 + 5)) % 1000003; }
            return total + md_memo.Count;
        }

        func [][]int mp_mul([][]int a, [][]int b, int m) {
            int height = a.Count;
            int inner = b.Count;
            int cols = b[0].Count;
            [][]int out = [];
            for (var i = 0; i < height; i++) {
                []int row = [];
                var ai = a[i];
                for (var j = 0; j < cols; j++) {
                    int s = 0;
                    for (var k = 0; k < inner; k++) { s += ai[k] * b[k][j]; }
                    row.Add(s % m);
                }
                out.Add(row);
            }
            return out;
        }

        func [][]int mp_identity(int size) {
            [][]int out = [];
            for (var i = 0; i < size; i++) {
                []int row = [];
                for (var j = 0; j < size; j++) { row.Add(i == j ? 1 : 0); }
                out.Add(row);
            }
            return out;
        }

        func [][]int mp_pow([][]int a, int e, int m) {
            var acc = mp_identity(a.Count);
            var base = a;
            int left = e;
            while (left > 0) {
                if (left % 2 == 1) { acc = mp_mul(acc, base, m); }
                base = mp_mul(base, base, m);
                left = left / 2;
            }
            return acc;
        }

        func int mat_power(int n) {
            int total = 0;
            for (var t = 0; t < n; t++) {
                int size = 6 + t % 7;
                [][]int a = [];
                for (var i = 0; i < size; i++) {
                    []int row = [];
                    for (var j = 0; j < size; j++) { row.Add((i * 31 + j * 17 + t * 7) % 10); }
                    a.Add(row);
                }
                var p = mp_pow(a, 5 + t % 9, 10007);
                int trace = 0;
                for (var i = 0; i < size; i++) { trace = (trace + p[i][i]) % 1000003; }
                total = (total * 31 + trace + p[size - 1][0]) % 1000003;
            }
            return total;
        }

        func []string iv_merge_sort([]string xs, func bool(string, string) prefer) {
            if (xs.Count < 2) { return xs; }
            int mid = xs.Count / 2;
            []string left = [];
            []string right = [];
            for (var i = 0; i < xs.Count; i++) {
                if (i < mid) { left.Add(xs[i]); } else { right.Add(xs[i]); }
            }
            left = iv_merge_sort(left, prefer);
            right = iv_merge_sort(right, prefer);
            []string out = [];
            int a = 0;
            int b = 0;
            while (a < left.Count && b < right.Count) {
                if (prefer(right[b], left[a])) {
                    out.Add(right[b]);
                    b++;
                } else {
                    out.Add(left[a]);
                    a++;
                }
            }
            while (a < left.Count) { out.Add(left[a]); a++; }
            while (b < right.Count) { out.Add(right[b]); b++; }
            return out;
        }

        func int bag_sorted_by(int n) {
            []string kinds = ["wood", "stone", "shell", "coin", "gem", "rope", "sail", "tar"];
            [string]int value = {};
            [string]int weight = {};
            [string]int order = {};
            []string bag = [];
            for (var i = 0; i < 60; i++) {
                string name = kinds[i % kinds.Count] + string(i);
                value[name] = (i * 37) % 53;
                weight[name] = (i * 11) % 7 + 1;
                order[name] = i;
                bag.Add(name);
            }
            int total = 0;
            for (var r = 0; r < n; r++) {
                int mode = r % 3;
                var prefer = func bool(string a, string b) {
                    int ka = mode == 0 ? value[a] : mode == 1 ? weight[a] * 100 - value[a] : value[a] * 10 / weight[a];
                    int kb = mode == 0 ? value[b] : mode == 1 ? weight[b] * 100 - value[b] : value[b] * 10 / weight[b];
                    if (ka != kb) { return ka > kb; }
                    return order[a] < order[b];
                };
                var sorted = iv_merge_sort(bag, prefer);
                for (var k = 0; k < 5; k++) { total = (total * 31 + order[sorted[k]] + k) % 1000003; }
                string gone = sorted[sorted.Count - 1];
                bag.RemoveAt(bag.IndexOf(gone));
                string name = kinds[r % kinds.Count] + "+" + string(r);
                value[name] = (r * 29 + value[gone]) % 61;
                weight[name] = r % 5 + 1;
                order[name] = 60 + r;
                bag.Add(name);
            }
            return total;
        }

        enum Mode { Idle, Patrol, Chase, Attack, Flee }

        func int fsm_agents(int n) {
            int target = 0;
            int hits = 0;
            [int]func int([]int) steps = {};
            steps[Mode.Idle] = func int([]int a) {
                if (a[3] > 2 + a[1] % 3) { return Mode.Patrol; }
                return Mode.Idle;
            };
            steps[Mode.Patrol] = func int([]int a) {
                a[1] = (a[1] + 1) % 50;
                int gap = a[1] - target;
                if (gap < 0) { gap = -gap; }
                if (gap < 6) { return Mode.Chase; }
                if (a[3] > 12) { return Mode.Idle; }
                return Mode.Patrol;
            };
            steps[Mode.Chase] = func int([]int a) {
                if (a[1] < target) { a[1]++; } else if (a[1] > target) { a[1]--; }
                if (a[1] == target) { return Mode.Attack; }
                if (a[3] > 8) { return Mode.Patrol; }
                return Mode.Chase;
            };
            steps[Mode.Attack] = func int([]int a) {
                hits++;
                a[2] = a[2] - 1 - hits % 3;
                if (a[2] < 5) { return Mode.Flee; }
                if (a[1] != target) { return Mode.Chase; }
                return Mode.Attack;
            };
            steps[Mode.Flee] = func int([]int a) {
                a[1] = (a[1] + 3) % 50;
                a[2] = a[2] + 2;
                if (a[2] > 30) { return Mode.Idle; }
                return Mode.Flee;
            };
            [][]int agents = [];
            for (var i = 0; i < 32; i++) { agents.Add([Mode.Idle, i * 3 % 50, 20 + i % 11, 0]); }
            [int]int entered = {};
            int total = 0;
            for (var tick = 0; tick < n; tick++) {
                if (tick % 7 == 0) { target = (target * 13 + tick + 5) % 50; }
                foreach (var a in agents) {
                    int next = steps[a[0]](a);
                    if (next != a[0]) {
                        a[0] = next;
                        a[3] = 0;
                        entered[next] = entered[next] + 1;
                    } else {
                        a[3]++;
                    }
                }
                total = (total * 7 + agents[tick % 32][0] + hits % 13) % 1000003;
            }
            return total * 10 + (entered[Mode.Attack] + entered[Mode.Flee] * 3) % 10;
        }

        func []string bq_grid(int w, int h, int seed) {
            []string maze = [];
            int s = seed;
            for (var y = 0; y < h; y++) {
                string row = "";
                for (var x = 0; x < w; x++) {
                    s = (s * 75 + 74) % 65537;
                    row = row + (s % 100 < 27 && x + y > 0 ? "#" : ".");
                }
                maze.Add(row);
            }
            return maze;
        }

        func int bq_walk([]string maze, int w, int h, int goal) {
            [int]bool seen = {};
            [int]int dist = {};
            []int queue = [0];
            seen[0] = true;
            dist[0] = 0;
            []int dx = [1, -1, 0, 0];
            []int dy = [0, 0, 1, -1];
            int head = 0;
            while (head < queue.Count) {
                int at = queue[head];
                head++;
                if (at == goal) { return dist[at] * 1000 + seen.Count; }
                int x = at % w;
                int y = at / w;
                for (var d = 0; d < 4; d++) {
                    int nx = x + dx[d];
                    int ny = y + dy[d];
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) { continue; }
                    int to = ny * w + nx;
                    if (seen.Contains(to) || maze[ny].At(nx) == "#") { continue; }
                    seen[to] = true;
                    dist[to] = dist[at] + 1;
                    queue.Add(to);
                }
            }
            return seen.Count;
        }

        func int bfs_visited(int n) {
            int total = 0;
            for (var t = 0; t < 12; t++) {
                int w = n + t % 5;
                int h = n - t % 3;
                var maze = bq_grid(w, h, t * 7919 + 3);
                total = (total * 31 + bq_walk(maze, w, h, w * h - 1) + bq_walk(maze, w, h, (h / 2) * w + w / 2)) % 1000003;
            }
            return total;
        }
        """;

    /// <summary>
    /// Helpers are local to their do blocks; the entry functions are global. Heap code keeps
    /// zero-based positions and adds one on access: for i = 0 the children are c = 1 and 2, read as
    /// heap[2] and heap[3]. Division uses // to stay in integers. find turns a missing match into
    /// (0) - 1 = -1, and a first-character match into 0, as IndexOf counts. Counters in entered
    /// need "or 0" because adding to nil raises an error. pairs gives no fixed order, but the
    /// distances' sum, maximum and count don't depend on it. rd_expr is declared before rd_atom,
    /// which calls it, and assigned later without local.
    /// </summary>
    public const string Lua = """
        do
          local function pj_before(a, b)
            if a.prio ~= b.prio then return a.prio < b.prio end
            return a.seq < b.seq
          end

          local function pj_push(heap, job)
            heap[#heap + 1] = job
            local i = #heap - 1
            while i > 0 do
              local up = (i - 1) // 2
              if not pj_before(heap[i + 1], heap[up + 1]) then break end
              heap[up + 1], heap[i + 1] = heap[i + 1], heap[up + 1]
              i = up
            end
          end

          local function pj_pop(heap)
            local top = heap[1]
            local last = heap[#heap]
            heap[#heap] = nil
            local size = #heap
            if size == 0 then return top end
            heap[1] = last
            local i = 0
            while true do
              local c = i * 2 + 1
              if c >= size then break end
              if c + 1 < size and pj_before(heap[c + 2], heap[c + 1]) then c = c + 1 end
              if not pj_before(heap[c + 1], heap[i + 1]) then break end
              heap[c + 1], heap[i + 1] = heap[i + 1], heap[c + 1]
              i = c
            end
            return top
          end

          function pq_jobs(n)
            local heap = {}
            local seq = 0
            for i = 0, 63 do
              pj_push(heap, { prio = i * 37 % 101, seq = seq, work = i % 9 + 1, served = 0 })
              seq = seq + 1
            end
            local done, worked, total = 0, 0, 0
            while #heap > 0 and worked < n do
              local job = pj_pop(heap)
              worked = worked + 1
              local left = job.work - 1
              job.served = job.served + 1
              total = (total * 31 + job.prio * 7 + job.seq + job.served) % 1000003
              if left > 0 then
                job.prio = job.prio + 1 + left * 3 % 17
                job.work = left
                job.seq = seq
                seq = seq + 1
                pj_push(heap, job)
              else
                done = done + 1
                if seq < n then
                  pj_push(heap, { prio = job.prio + seq * 13 % 29, seq = seq, work = seq % 7 + 1, served = 0 })
                  seq = seq + 1
                end
              end
            end
            return total * 1000 + done % 100 * 10 + #heap % 10
          end
        end

        do
          local function dj_push(ds, ns, d, name)
            ds[#ds + 1] = d
            ns[#ns + 1] = name
            local i = #ds - 1
            while i > 0 do
              local up = (i - 1) // 2
              if ds[up + 1] <= ds[i + 1] then break end
              ds[up + 1], ds[i + 1] = ds[i + 1], ds[up + 1]
              ns[up + 1], ns[i + 1] = ns[i + 1], ns[up + 1]
              i = up
            end
          end

          local function dj_pop(ds, ns)
            local d, name = ds[1], ns[1]
            local last = #ds
            ds[1], ns[1] = ds[last], ns[last]
            ds[last], ns[last] = nil, nil
            local size = last - 1
            local i = 0
            while true do
              local c = i * 2 + 1
              if c >= size then break end
              if c + 1 < size and ds[c + 2] < ds[c + 1] then c = c + 1 end
              if ds[i + 1] <= ds[c + 1] then break end
              ds[c + 1], ds[i + 1] = ds[i + 1], ds[c + 1]
              ns[c + 1], ns[i + 1] = ns[i + 1], ns[c + 1]
              i = c
            end
            return d, name
          end

          function dijkstra_maps(n)
            local graph = {}
            for i = 0, n - 1 do graph["v" .. tostring(i)] = {} end
            for i = 0, n - 1 do
              local from = graph["v" .. tostring(i)]
              from["v" .. tostring((i + 1) % n)] = i % 9 + 1
              for k = 1, 3 do
                local j = (i * 7 + k * 131 + k * k * 3) % n
                if j ~= i then from["v" .. tostring(j)] = (i * k + j) % 23 + 2 end
              end
            end
            local total = 0
            for s = 0, 7 do
              local dist = {}
              local ds, ns = {}, {}
              local src = "v" .. tostring(s * (n // 8))
              dist[src] = 0
              dj_push(ds, ns, 0, src)
              local far = 0
              while #ds > 0 do
                local d, at = dj_pop(ds, ns)
                if d <= dist[at] then
                  if d > far then far = d end
                  for to, w in pairs(graph[at]) do
                    local nd = d + w
                    local had = dist[to]
                    if had == nil or nd < had then
                      dist[to] = nd
                      dj_push(ds, ns, nd, to)
                    end
                  end
                end
              end
              local sum, count = 0, 0
              for _, got in pairs(dist) do
                sum = (sum + got) % 1000003
                count = count + 1
              end
              total = (total * 17 + sum + far * 7 + count) % 1000003
            end
            return total
          end
        end

        do
          local Unit = {}
          Unit.__index = Unit

          function Unit:hit(dmg)
            local taken = dmg - self.armor
            if taken < 1 then taken = 1 end
            self.hp = self.hp - taken
            return taken
          end

          function Unit:score(round)
            return self.hp + #self.name + round % 3
          end

          local Knight = setmetatable({}, Unit)
          Knight.__index = Knight

          function Knight:hit(dmg)
            if self.shield > 0 then
              self.shield = self.shield - 1
              return Unit.hit(self, dmg // 2)
            end
            return Unit.hit(self, dmg)
          end

          local Mage = setmetatable({}, Unit)
          Mage.__index = Mage

          function Mage:score(round)
            local power = 0
            for _, sp in ipairs(self.spells) do power = power + sp end
            return Unit.score(self, round) + power
          end

          local Archmage = setmetatable({}, Mage)
          Archmage.__index = Archmage

          function Archmage:hit(dmg)
            local spells = self.spells
            if #spells > 0 and dmg > 6 then
              spells[#spells] = nil
              return 0
            end
            return Unit.hit(self, dmg + 1)
          end

          local classes = { unit = Unit, knight = Knight, mage = Mage, archmage = Archmage }
          local kinds = { "unit", "knight", "mage", "archmage" }

          local function ch_new(cls, name, hp, armor)
            return setmetatable({ class = cls, name = name, hp = hp, armor = armor }, classes[cls])
          end

          function class_army(n)
            local army = {}
            for i = 0, 39 do
              local cls = kinds[i % 4 + 1]
              local o = ch_new(cls, cls .. tostring(i), 50 + i % 13, i % 3)
              if cls == "knight" then o.shield = 3 end
              if cls == "mage" or cls == "archmage" then o.spells = { i % 5, 2, i % 3 } end
              army[#army + 1] = o
            end
            local total = 0
            for round = 0, n - 1 do
              local best = 0
              for k = 0, #army - 1 do
                local o = army[k + 1]
                total = (total + o:hit((round * 7 + k * 3) % 11)) % 1000003
                local sc = o:score(round)
                if sc > best then best = sc end
                if o.hp <= 0 then
                  local cls = kinds[(k + round) % 4 + 1]
                  local fresh = ch_new(cls, cls .. tostring(round), 40 + round % 17, k % 3)
                  if cls == "knight" then fresh.shield = 2 end
                  if cls == "mage" or cls == "archmage" then fresh.spells = { round % 4, 1 } end
                  army[k + 1] = fresh
                end
              end
              total = (total * 3 + best) % 1000003
            end
            return total
          end
        end

        do
          local digits = "0123456789"
          local letters = "abcdefghijklmnopqrstuvwxyz"

          local function rd_lex(src)
            local out = {}
            local word = ""
            for i = 1, #src do
              local c = src:sub(i, i)
              if string.find(digits, c, 1, true) or string.find(letters, c, 1, true) then
                word = word .. c
              else
                if word ~= "" then
                  out[#out + 1] = word
                  word = ""
                end
                if c ~= " " then out[#out + 1] = c end
              end
            end
            if word ~= "" then out[#out + 1] = word end
            return out
          end

          local function rd_node(op, l, r) return { op = op, l = l, r = r } end

          local rd_expr

          local function rd_atom(toks, at)
            local t = toks[at[1] + 1]
            at[1] = at[1] + 1
            if t == "(" then
              local inner = rd_expr(toks, at)
              at[1] = at[1] + 1
              return inner
            end
            if t == "-" then return rd_node("neg", rd_atom(toks, at), nil) end
            if string.find(digits, t:sub(1, 1), 1, true) then
              local v = 0
              for k = 1, #t do v = v * 10 + string.find(digits, t:sub(k, k), 1, true) - 1 end
              local leaf = rd_node("num", nil, nil)
              leaf.v = v
              return leaf
            end
            local name = rd_node("var", nil, nil)
            name.v = t
            return name
          end

          local function rd_term(toks, at)
            local left = rd_atom(toks, at)
            while at[1] < #toks do
              local op = toks[at[1] + 1]
              if op ~= "*" and op ~= "/" and op ~= "%" then break end
              at[1] = at[1] + 1
              left = rd_node(op, left, rd_atom(toks, at))
            end
            return left
          end

          rd_expr = function(toks, at)
            local left = rd_term(toks, at)
            while at[1] < #toks do
              local op = toks[at[1] + 1]
              if op ~= "+" and op ~= "-" then break end
              at[1] = at[1] + 1
              left = rd_node(op, left, rd_term(toks, at))
            end
            return left
          end

          local function rd_eval(node, env)
            local op = node.op
            if op == "num" then return node.v end
            if op == "var" then return env[node.v] or 0 end
            local a = rd_eval(node.l, env)
            if op == "neg" then return (100003 - a) % 100003 end
            local b = rd_eval(node.r, env)
            local v
            if op == "+" then v = a + b
            elseif op == "-" then v = a - b + 100003
            elseif op == "*" then v = a * b
            elseif op == "/" then v = b == 0 and a or a // b
            else v = b == 0 and a or a % b end
            return v % 100003
          end

          local function rd_size(node)
            if node == nil then return 0 end
            return 1 + rd_size(node.l) + rd_size(node.r)
          end

          function parse_exprs(n)
            local names = { "hp", "gold", "lvl", "x" }
            local ops = { "+", "-", "*", "/", "%" }
            local env = { hp = 40, gold = 125, lvl = 7, x = 3 }
            local total = 0
            for i = 0, n - 1 do
              local src = names[i % 4 + 1]
              for k = 0, 2 + i % 5 - 1 do
                local op = ops[(i + k * 2) % 5 + 1]
                if (i + k) % 4 == 0 then
                  src = "(" .. src .. " " .. op .. " " .. tostring(k * 11 + i % 17) .. ")"
                elseif (i + k) % 4 == 1 then
                  src = src .. op .. "-" .. names[(i + k) % 4 + 1]
                else
                  src = src .. " " .. op .. " (" .. names[k % 4 + 1] .. "+" .. tostring(i % 23 + 1) .. ")"
                end
              end
              env.x = i % 19
              local tree = rd_expr(rd_lex(src), { 0 })
              total = (total * 31 + rd_eval(tree, env) + rd_size(tree)) % 1000003
            end
            return total
          end
        end

        do
          local function rl_fmt(tpl, args)
            local out = ""
            local next = 0
            local i = 1
            while i <= #tpl do
              local c = tpl:sub(i, i)
              if c == "{" and i < #tpl and tpl:sub(i + 1, i + 1) == "}" then
                out = out .. (next < #args and args[next + 1] or "?")
                next = next + 1
                i = i + 2
              else
                out = out .. c
                i = i + 1
              end
            end
            return out
          end

          local function rl_join(parts, sep)
            local out = ""
            for i = 1, #parts do
              if i > 1 then out = out .. sep end
              out = out .. parts[i]
            end
            return out
          end

          local function rl_pad(s, width, fill)
            local out = s
            while #out < width do out = fill .. out end
            return out
          end

          local function rl_count(s, c)
            local k = 0
            for i = 1, #s do
              if s:sub(i, i) == c then k = k + 1 end
            end
            return k
          end

          local function find(s, what) return (string.find(s, what, 1, true) or 0) - 1 end

          function text_report(n)
            local goods = { "apple", "shell", "plank", "brick", "pearl", "rope" }
            local total = 0
            for i = 0, n - 1 do
              local lines = {}
              for k = 0, 4 + i % 5 - 1 do
                local good = goods[(i + k * 5) % #goods + 1]
                local qty = (i * 7 + k * 3) % 40 + 1
                local price = (k * 13 + i) % 90 + 10
                local cost = tostring(qty * price // 100) .. "." .. rl_pad(tostring(qty * price % 100), 2, "0")
                lines[#lines + 1] = rl_fmt("{}: {} x{} = {}", { rl_pad(tostring(k + 1), 3, " "), good, tostring(qty), cost })
              end
              local report = rl_join(lines, "; ")
              local head = rl_fmt("#{} ({} lines, {} chars)", { tostring(i), tostring(#lines), tostring(#report) })
              local all = head .. " | " .. report
              total = (total * 31 + #all + rl_count(all, "0") * 7 + find(all, "=") + find(all, "pearl")) % 1000003
            end
            return total
          end
        end

        do
          local md_memo = nil

          local function md_edit(a, i, b, j)
            if i == #a then return #b - j end
            if j == #b then return #a - i end
            local key = tostring(i) .. ":" .. tostring(j)
            local had = md_memo[key]
            if had ~= nil then return had end
            local best
            if a:sub(i + 1, i + 1) == b:sub(j + 1, j + 1) then
              best = md_edit(a, i + 1, b, j + 1)
            else
              best = md_edit(a, i + 1, b, j) + 1
              local swap = md_edit(a, i + 1, b, j + 1) + 1
              if swap < best then best = swap end
              local add = md_edit(a, i, b, j + 1) + 1
              if add < best then best = add end
            end
            md_memo[key] = best
            return best
          end

          local function md_parts(left, most)
            if left == 0 then return 1 end
            if most == 0 then return 0 end
            local key = "p" .. tostring(left) .. "/" .. tostring(most)
            local had = md_memo[key]
            if had ~= nil then return had end
            local ways = md_parts(left, most - 1)
            if most <= left then ways = (ways + md_parts(left - most, most)) % 1000003 end
            md_memo[key] = ways
            return ways
          end

          local function count(t)
            local c = 0
            for _ in pairs(t) do c = c + 1 end
            return c
          end

          function memo_text(n)
            local words = { "harbour", "harvest", "lantern", "latern", "seashell", "sandbar", "lighthouse", "nighthouse", "anchor", "ranchor" }
            local total = 0
            for i = 0, n - 1 do
              local a = words[i % #words + 1] .. words[(i * 3) % #words + 1]
              local b = words[(i + 1) % #words + 1] .. words[(i * 7 + 2) % #words + 1]
              md_memo = {}
              total = (total * 7 + md_edit(a, 0, b, 0) + count(md_memo)) % 1000003
            end
            md_memo = {}
            for m = 1, n do total = (total * 3 + md_parts(m % 90 + 10, m % 30 + 5)) % 1000003 end
            return total + count(md_memo)
          end
        end

        do
          local function mp_mul(a, b, m)
            local rows, inner, cols = #a, #b, #b[1]
            local out = {}
            for i = 1, rows do
              local row = {}
              local ai = a[i]
              for j = 1, cols do
                local s = 0
                for k = 1, inner do s = s + ai[k] * b[k][j] end
                row[j] = s % m
              end
              out[i] = row
            end
            return out
          end

          local function mp_identity(size)
            local out = {}
            for i = 1, size do
              local row = {}
              for j = 1, size do row[j] = i == j and 1 or 0 end
              out[i] = row
            end
            return out
          end

          local function mp_pow(a, e, m)
            local result = mp_identity(#a)
            local base = a
            local left = e
            while left > 0 do
              if left % 2 == 1 then result = mp_mul(result, base, m) end
              base = mp_mul(base, base, m)
              left = left // 2
            end
            return result
          end

          function mat_power(n)
            local total = 0
            for t = 0, n - 1 do
              local size = 6 + t % 7
              local a = {}
              for i = 0, size - 1 do
                local row = {}
                for j = 0, size - 1 do row[j + 1] = (i * 31 + j * 17 + t * 7) % 10 end
                a[i + 1] = row
              end
              local p = mp_pow(a, 5 + t % 9, 10007)
              local trace = 0
              for i = 1, size do trace = (trace + p[i][i]) % 1000003 end
              total = (total * 31 + trace + p[size][1]) % 1000003
            end
            return total
          end
        end

        do
          local function iv_merge_sort(xs, before)
            if #xs < 2 then return xs end
            local mid = #xs // 2
            local left, right = {}, {}
            for i = 1, #xs do
              if i <= mid then left[#left + 1] = xs[i] else right[#right + 1] = xs[i] end
            end
            left = iv_merge_sort(left, before)
            right = iv_merge_sort(right, before)
            local out = {}
            local a, b = 1, 1
            while a <= #left and b <= #right do
              if before(right[b], left[a]) then
                out[#out + 1] = right[b]
                b = b + 1
              else
                out[#out + 1] = left[a]
                a = a + 1
              end
            end
            while a <= #left do out[#out + 1] = left[a]; a = a + 1 end
            while b <= #right do out[#out + 1] = right[b]; b = b + 1 end
            return out
          end

          function bag_sorted_by(n)
            local kinds = { "wood", "stone", "shell", "coin", "gem", "rope", "sail", "tar" }
            local value, weight, order = {}, {}, {}
            local bag = {}
            for i = 0, 59 do
              local name = kinds[i % #kinds + 1] .. tostring(i)
              value[name] = (i * 37) % 53
              weight[name] = (i * 11) % 7 + 1
              order[name] = i
              bag[#bag + 1] = name
            end
            local total = 0
            for r = 0, n - 1 do
              local mode = r % 3
              local before = function(a, b)
                local ka, kb
                if mode == 0 then ka, kb = value[a], value[b]
                elseif mode == 1 then ka, kb = weight[a] * 100 - value[a], weight[b] * 100 - value[b]
                else ka, kb = value[a] * 10 // weight[a], value[b] * 10 // weight[b] end
                if ka ~= kb then return ka > kb end
                return order[a] < order[b]
              end
              local sorted = iv_merge_sort(bag, before)
              for k = 1, 5 do total = (total * 31 + order[sorted[k]] + k - 1) % 1000003 end
              local gone = sorted[#sorted]
              for i = 1, #bag do
                if bag[i] == gone then
                  table.remove(bag, i)
                  break
                end
              end
              local name = kinds[r % #kinds + 1] .. "+" .. tostring(r)
              value[name] = (r * 29 + value[gone]) % 61
              weight[name] = r % 5 + 1
              order[name] = 60 + r
              bag[#bag + 1] = name
            end
            return total
          end
        end

        do
          local IDLE, PATROL, CHASE, ATTACK, FLEE = 0, 1, 2, 3, 4

          function fsm_agents(n)
            local target = 0
            local hits = 0
            local steps = {}
            steps[IDLE] = function(a)
              if a[4] > 2 + a[2] % 3 then return PATROL end
              return IDLE
            end
            steps[PATROL] = function(a)
              a[2] = (a[2] + 1) % 50
              local gap = a[2] - target
              if gap < 0 then gap = -gap end
              if gap < 6 then return CHASE end
              if a[4] > 12 then return IDLE end
              return PATROL
            end
            steps[CHASE] = function(a)
              if a[2] < target then a[2] = a[2] + 1 elseif a[2] > target then a[2] = a[2] - 1 end
              if a[2] == target then return ATTACK end
              if a[4] > 8 then return PATROL end
              return CHASE
            end
            steps[ATTACK] = function(a)
              hits = hits + 1
              a[3] = a[3] - 1 - hits % 3
              if a[3] < 5 then return FLEE end
              if a[2] ~= target then return CHASE end
              return ATTACK
            end
            steps[FLEE] = function(a)
              a[2] = (a[2] + 3) % 50
              a[3] = a[3] + 2
              if a[3] > 30 then return IDLE end
              return FLEE
            end
            local agents = {}
            for i = 0, 31 do agents[#agents + 1] = { IDLE, i * 3 % 50, 20 + i % 11, 0 } end
            local entered = {}
            local total = 0
            for tick = 0, n - 1 do
              if tick % 7 == 0 then target = (target * 13 + tick + 5) % 50 end
              for _, a in ipairs(agents) do
                local next = steps[a[1]](a)
                if next ~= a[1] then
                  a[1] = next
                  a[4] = 0
                  entered[next] = (entered[next] or 0) + 1
                else
                  a[4] = a[4] + 1
                end
              end
              total = (total * 7 + agents[tick % 32 + 1][1] + hits % 13) % 1000003
            end
            return total * 10 + ((entered[ATTACK] or 0) + (entered[FLEE] or 0) * 3) % 10
          end
        end

        do
          local function bq_grid(w, h, seed)
            local rows = {}
            local s = seed
            for y = 0, h - 1 do
              local row = ""
              for x = 0, w - 1 do
                s = (s * 75 + 74) % 65537
                row = row .. ((s % 100 < 27 and x + y > 0) and "#" or ".")
              end
              rows[#rows + 1] = row
            end
            return rows
          end

          local dx = { 1, -1, 0, 0 }
          local dy = { 0, 0, 1, -1 }

          local function bq_walk(rows, w, h, goal)
            local seen, dist = { [0] = true }, { [0] = 0 }
            local seen_count = 1
            local queue = { 0 }
            local head = 1
            while head <= #queue do
              local at = queue[head]
              head = head + 1
              if at == goal then return dist[at] * 1000 + seen_count end
              local x, y = at % w, at // w
              for d = 1, 4 do
                local nx, ny = x + dx[d], y + dy[d]
                if nx >= 0 and ny >= 0 and nx < w and ny < h then
                  local to = ny * w + nx
                  if not seen[to] and rows[ny + 1]:sub(nx + 1, nx + 1) ~= "#" then
                    seen[to] = true
                    seen_count = seen_count + 1
                    dist[to] = dist[at] + 1
                    queue[#queue + 1] = to
                  end
                end
              end
            end
            return seen_count
          end

          function bfs_visited(n)
            local total = 0
            for t = 0, 11 do
              local w = n + t % 5
              local h = n - t % 3
              local rows = bq_grid(w, h, t * 7919 + 3)
              total = (total * 31 + bq_walk(rows, w, h, w * h - 1) + bq_walk(rows, w, h, (h // 2) * w + w // 2)) % 1000003
            end
            return total
          end
        end
        """;
}
