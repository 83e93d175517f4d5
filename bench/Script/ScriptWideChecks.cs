/*
 * Holds one set of programs twice as source text, first in Trelk and then in Lua, so that the two
 * can be run and their answers compared. Nothing here executes: the class has no methods, and its
 * constants must be loaded by an interpreter of each language. Control enters a text through a
 * function taking one size n, goes down into helpers, and returns as one integer folded from
 * intermediate results. State held outside the functions, such as the memo, the parser position
 * and the defer counters, is reset by the entry function that uses it. A changed constant, tie
 * rule or visiting order must be changed in both texts.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs as a scripter writes them, in shapes no other check holds: a heap kept by the functions of a namespace and
/// shortest paths over a map of lists through it, partitions counted by a recursion remembered in a global map, an
/// expression parsed by a recursive descent over a global text, a nested document of maps and lists of any type walked
/// by its values' types, moods of an enumeration moved by a function giving the next, deferred blocks run on every
/// return, report lines built from numbers formatted by hand, a grid transposed and rotated, accounts whose kinds
/// override the base's withdrawal, a linked list of map nodes kept sorted and reversed, arguments left to their
/// defaults, sorted runs merged, a ball's flight in floats read as cells, bits toggled on a board and counted, rows
/// sorted by a name compared letter by letter, generators made of closures chained, sets joined by a union-find, tables
/// of knapsack and common subsequence, a cache evicting its least recently used key, a life grid of truth values,
/// words grouped by their letters, and texts sliced and replaced. Each gives the same answer in both languages; they
/// are loaded with the suite.
/// </summary>
static class ScriptWideChecks
{
    /// <summary>
    /// The raw string literal strips the closing delimiter's indentation from its lines, so a new
    /// line must begin with at least that whitespace. Quotes and braces need no escaping, but three
    /// quotes in a row would end the text early. A function that a caller starts takes an int n and
    /// returns an int under the same name as its Lua twin. The helpers carry prefixes such as pt_,
    /// ex_ or gr_ because they share one global scope. One crosses a group: an_sig reads sk_abc,
    /// the alphabet declared for the sorted names.
    /// </summary>
    public const string Trelk = """
        namespace minheap {
            func []int make() { return []; }

            func void push([]int h, int v) {
                h.Add(v);
                int i = h.Count - 1;
                while (i > 0) {
                    int p = (i - 1) / 2;
                    if (h[p] <= h[i]) { break; }
                    int t = h[p];
                    h[p] = h[i];
                    h[i] = t;
                    i = p;
                }
            }

            func int pop([]int h) {
                int top = h[0];
                int last = h[h.Count - 1];
                h.RemoveAt(h.Count - 1);
                int n = h.Count;
                if (n == 0) { return top; }
                h[0] = last;
                int i = 0;
                while (true) {
                    int l = i * 2 + 1;
                    if (l >= n) { break; }
                    int c = l;
                    if (l + 1 < n && h[l + 1] < h[l]) { c = l + 1; }
                    if (h[i] <= h[c]) { break; }
                    int t = h[i];
                    h[i] = h[c];
                    h[c] = t;
                    i = c;
                }
                return top;
            }

            func bool empty([]int h) { return h.Count == 0; }
        }

        func int heap_ns(int n) {
            var h = minheap.make();
            int seed = 17;
            int total = 0;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                minheap.push(h, seed);
                if (i % 4 == 3) { total = (total * 7 + minheap.pop(h)) % 1000003; }
            }
            int last = -1;
            int order = 0;
            while (!minheap.empty(h)) {
                int v = minheap.pop(h);
                if (v >= last) { order++; }
                last = v;
                total = (total + v) % 1000003;
            }
            return total * 10 + order % 10;
        }

        func int dijkstra(int n) {
            [int][]int adj = {};
            for (var i = 0; i < n; i++) { adj[i] = []; }
            for (var i = 0; i < n; i++) {
                int a = (i * 17 + 3) % n;
                int w1 = 1 + (i * 7) % 13;
                adj[i].Add(a);
                adj[i].Add(w1);
                int b = (i * 31 + 11) % n;
                adj[i].Add(b);
                adj[i].Add(1 + (i * 11) % 19);
                adj[a].Add(i);
                adj[a].Add(w1 + 2);
            }
            int total = 0;
            for (var src = 0; src < 3; src++) {
                [int]int dist = {};
                var h = minheap.make();
                int first = src * 7 % n;
                dist[first] = 0;
                minheap.push(h, first);
                int reached = 1;
                while (!minheap.empty(h)) {
                    int k = minheap.pop(h);
                    int d = k / 65536;
                    int u = k % 65536;
                    if (dist[u] < d) { continue; }
                    var edges = adj[u];
                    for (var e = 0; e < edges.Count; e += 2) {
                        int v = edges[e];
                        int nd = d + edges[e + 1];
                        bool known = dist.Contains(v);
                        if (!known || nd < dist[v]) {
                            if (!known) { reached++; }
                            dist[v] = nd;
                            minheap.push(h, nd * 65536 + v);
                        }
                    }
                }
                foreach (var k, v in dist) { total = (total + v * (k % 7 + 1)) % 1000003; }
                total = (total * 3 + reached) % 1000003;
            }
            return total;
        }

        [int]int pt_memo;

        func int pt_count(int n, int k) {
            if (n == 0) { return 1; }
            if (n < 0 || k == 0) { return 0; }
            int key = n * 512 + k;
            if (pt_memo.Contains(key)) { return pt_memo[key]; }
            int r = (pt_count(n - k, k) + pt_count(n, k - 1)) % 1000003;
            pt_memo[key] = r;
            return r;
        }

        func int partitions(int n) {
            pt_memo = {};
            int total = 0;
            for (var i = 1; i <= n; i++) { total = (total + pt_count(i, i) * i) % 1000003; }
            return total * 10 + pt_memo.Count % 10;
        }

        string ex_src = "";
        int ex_pos = 0;

        func int ex_peek() {
            if (ex_pos >= ex_src.Count) { return -1; }
            return "0123456789+-*/()".IndexOf(ex_src.At(ex_pos));
        }

        func int ex_number() {
            int v = 0;
            while (ex_pos < ex_src.Count) {
                int c = ex_peek();
                if (c < 0 || c > 9) { break; }
                v = (v * 10 + c) % 1000003;
                ex_pos++;
            }
            return v;
        }

        func int ex_atom() {
            if (ex_peek() == 14) {
                ex_pos++;
                int v = ex_sum();
                ex_pos++;
                return v;
            }
            return ex_number();
        }

        func int ex_product() {
            int v = ex_atom();
            while (true) {
                int c = ex_peek();
                if (c == 12) {
                    ex_pos++;
                    v = v * ex_atom() % 1000003;
                } else if (c == 13) {
                    ex_pos++;
                    int d = ex_atom();
                    v = d == 0 ? 0 : v / d;
                } else {
                    break;
                }
            }
            return v;
        }

        func int ex_sum() {
            int v = ex_product();
            while (true) {
                int c = ex_peek();
                if (c == 10) {
                    ex_pos++;
                    v = (v + ex_product()) % 1000003;
                } else if (c == 11) {
                    ex_pos++;
                    v = v - ex_product();
                    if (v < 0) { v = v + 1000003; }
                } else {
                    break;
                }
            }
            return v;
        }

        func string ex_make(int seed, int depth) {
            int s = (seed * 75 + 74) % 65537;
            if (depth == 0 || s % 5 == 0) { return string(s % 100); }
            string op = "+-*/".At(s % 4);
            string l = ex_make(s + 1, depth - 1);
            string r = ex_make(s * 3 + 7, depth - 1);
            if (s % 3 == 0) { return "(" + l + op + r + ")"; }
            return l + op + r;
        }

        func int expr_eval(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                ex_src = ex_make(i, 5);
                ex_pos = 0;
                int v = ex_sum();
                total = (total * 7 + v + ex_src.Count) % 1000003;
            }
            return total;
        }

        func any js_make(int seed, int depth) {
            int s = (seed * 75 + 74) % 65537;
            if (depth == 0) {
                if (s % 3 == 0) { return "leaf" + string(s % 10); }
                return s % 1000;
            }
            if (s % 2 == 0) {
                [string]any m = {};
                for (var i = 0; i < 3; i++) { m["k" + string(i)] = js_make(s + i, depth - 1); }
                return m;
            }
            []any xs = [];
            for (var i = 0; i < 2 + s % 3; i++) { xs.Add(js_make(s * 7 + i, depth - 1)); }
            return xs;
        }

        func int js_walk(any v, int depth) {
            if (v is int) { return int(v) * depth; }
            if (v is string) {
                string s = v as string;
                return s.Count + depth;
            }
            if (v is [string]any) {
                var m = v as [string]any;
                int t = 0;
                foreach (var k, x in m) { t = (t + js_walk(x, depth + 1) * k.Count) % 1000003; }
                return t;
            }
            var xs = v as []any;
            int t = 0;
            foreach (var x in xs) { t = (t * 3 + js_walk(x, depth + 1)) % 1000003; }
            return t;
        }

        func int json_walk(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                var doc = js_make(i * 11, 5);
                total = (total * 7 + js_walk(doc, 1)) % 1000003;
                total = (total + js_walk(doc, 2)) % 1000003;
            }
            return total;
        }

        enum Mood { Calm, Alert, Angry, Fleeing }

        func Mood md_next(Mood m, int noise, int hp) {
            if (hp < 20) { return Mood.Fleeing; }
            if (m == Mood.Calm) { return noise > 6 ? Mood.Alert : Mood.Calm; }
            if (m == Mood.Alert) {
                if (noise > 8) { return Mood.Angry; }
                return noise < 3 ? Mood.Calm : Mood.Alert;
            }
            if (m == Mood.Angry) { return noise < 2 ? Mood.Alert : Mood.Angry; }
            return hp > 60 ? Mood.Calm : Mood.Fleeing;
        }

        func int moods(int n) {
            []Mood ms = [];
            []int hp = [];
            [Mood]int time_in = {};
            for (var i = 0; i < 20; i++) {
                ms.Add(Mood.Calm);
                hp.Add(40 + i * 3);
            }
            for (var t = 0; t < n; t++) {
                for (var i = 0; i < ms.Count; i++) {
                    int noise = (t * 7 + i * 13 + t / 5) % 11;
                    var m = md_next(ms[i], noise, hp[i]);
                    ms[i] = m;
                    if (m == Mood.Angry) { hp[i] = hp[i] - 3; }
                    else if (m == Mood.Fleeing) { hp[i] = hp[i] + 5; }
                    else if (hp[i] < 100) { hp[i] = hp[i] + 1; }
                    if (time_in.Contains(m)) { time_in[m] = time_in[m] + 1; } else { time_in[m] = 1; }
                }
            }
            int total = 0;
            for (var i = 0; i < ms.Count; i++) { total = (total * 5 + int(ms[i]) * 100 + hp[i]) % 1000003; }
            foreach (var k, v in time_in) { total = (total + (int(k) + 1) * v) % 1000003; }
            return total;
        }

        int df_depth = 0;
        int df_log = 0;

        func int df_step(int x) {
            df_depth++;
            defer {
                df_depth--;
                df_log = (df_log * 3 + x) % 1000003;
            }
            if (x % 3 == 0) { return x / 3; }
            for (var i = 0; i < 4; i++) {
                if ((x + i) % 5 == 0) { return x + i; }
            }
            return x * 2;
        }

        func int df_outer(int x) {
            defer { df_log = (df_log + df_depth) % 1000003; }
            int a = df_step(x);
            int b = df_step(a + 1);
            return a + b;
        }

        func int deferred(int n) {
            df_depth = 0;
            df_log = 0;
            int total = 0;
            for (var i = 0; i < n; i++) { total = (total + df_outer(i)) % 1000003; }
            return (total * 31 + df_log) % 1000003 + df_depth;
        }

        func string sb_hex(int v) {
            if (v == 0) { return "0"; }
            string digits = "0123456789abcdef";
            string s = "";
            while (v > 0) {
                s = digits.At(v % 16) + s;
                v = v / 16;
            }
            return s;
        }

        func string sb_money(int cents) {
            string c = string(cents % 100);
            if (c.Count < 2) { c = "0" + c; }
            return string(cents / 100) + "." + c;
        }

        func string sb_pad_left(string s, int width, string fill) {
            while (s.Count < width) { s = fill + s; }
            return s;
        }

        func string sb_join([]string parts, string sep) {
            string out = "";
            for (var i = 0; i < parts.Count; i++) {
                if (i > 0) { out = out + sep; }
                out = out + parts[i];
            }
            return out;
        }

        func int string_report(int n) {
            string marks = "0123456789abcdef#x.%| ";
            int total = 0;
            for (var i = 0; i < n; i++) {
                []string parts = [];
                parts.Add("#" + sb_pad_left(string(i), 5, "0"));
                parts.Add(sb_money(i * 137 % 100000));
                parts.Add("0x" + sb_hex(i * 2654435 % 16777216));
                float ratio = float(i % 97) / 97.0;
                parts.Add(sb_pad_left(string(int(ratio * 1000.0)), 4, " ") + "%");
                string line = sb_join(parts, " | ");
                total = (total * 31 + line.Count + marks.IndexOf(line.At(line.Count - 2)) + marks.IndexOf(line.At(9))) % 1000003;
            }
            return total;
        }

        func [][]int gr_transpose([][]int g) {
            int h = g.Count;
            int w = g[0].Count;
            [][]int t = [];
            for (var x = 0; x < w; x++) {
                []int row = [];
                for (var y = 0; y < h; y++) { row.Add(g[y][x]); }
                t.Add(row);
            }
            return t;
        }

        func [][]int gr_rotate([][]int g) {
            int h = g.Count;
            int w = g[0].Count;
            [][]int r = [];
            for (var x = 0; x < w; x++) {
                []int row = [];
                for (var y = h - 1; y >= 0; y--) { row.Add(g[y][x]); }
                r.Add(row);
            }
            return r;
        }

        func int gr_sig([][]int g) {
            int s = 0;
            for (var y = 0; y < g.Count; y++) {
                var row = g[y];
                for (var x = 0; x < row.Count; x++) { s = (s * 31 + row[x] * (x + 1)) % 1000003; }
            }
            return s;
        }

        func int grid_turns(int n) {
            [][]int g = [];
            for (var y = 0; y < 13; y++) {
                []int row = [];
                for (var x = 0; x < 20; x++) { row.Add((x * 7 + y * 3) % 10); }
                g.Add(row);
            }
            int total = 0;
            for (var i = 0; i < n; i++) {
                if (i % 3 == 0) { g = gr_transpose(g); } else { g = gr_rotate(g); }
                g[0][0] = (g[0][0] + 1) % 10;
                total = (total * 7 + gr_sig(g) + g.Count) % 1000003;
            }
            return total;
        }

        func float bk_base_withdraw([string]float a, float amt) {
            if (a["bal"] >= amt) {
                a["bal"] = a["bal"] - amt;
                return amt;
            }
            return 0.0;
        }

        func float bk_base_month([string]float a) { return 0.0; }

        func float bk_save_withdraw([string]float a, float amt) {
            if (a["left"] < 1.0) { return 0.0; }
            a["left"] = a["left"] - 1.0;
            return bk_base_withdraw(a, amt);
        }

        func float bk_save_month([string]float a) {
            float gain = a["bal"] * a["rate"];
            a["bal"] = a["bal"] + gain;
            a["left"] = 3.0;
            return gain;
        }

        func float bk_credit_withdraw([string]float a, float amt) {
            if (a["bal"] - amt >= -a["limit"]) {
                a["bal"] = a["bal"] - amt;
                return amt;
            }
            return bk_base_withdraw(a, amt);
        }

        func float bk_credit_month([string]float a) {
            if (a["bal"] < 0.0) {
                float fee = -a["bal"] * 0.02;
                a["bal"] = a["bal"] - fee;
                return -fee;
            }
            return 0.0;
        }

        func int bank(int n) {
            []func float([string]float, float) withdraw = [bk_base_withdraw, bk_save_withdraw, bk_credit_withdraw];
            []func float([string]float) month = [bk_base_month, bk_save_month, bk_credit_month];
            [][string]float accts = [];
            []int kind = [];
            for (var i = 0; i < 30; i++) {
                accts.Add({"bal": float(100 + i * 10), "rate": 0.01 + float(i % 3) * 0.005, "left": 3.0, "limit": 50.0});
                kind.Add(i % 3);
            }
            float paid = 0.0;
            float gained = 0.0;
            for (var t = 0; t < n; t++) {
                int who = (t * 7) % 30;
                float amt = float((t * 13) % 60) + 0.25;
                paid += withdraw[kind[who]](accts[who], amt);
                var payee = accts[(t * 11) % 30];
                payee["bal"] = payee["bal"] + 7.5;
                if (t % 50 == 49) {
                    for (var i = 0; i < accts.Count; i++) { gained += month[kind[i]](accts[i]); }
                }
            }
            float sum = 0.0;
            foreach (var a in accts) { sum += a["bal"]; }
            return int(paid) * 3 + int(gained * 100.0) + int(sum);
        }

        func [string]any ll_node(int v) {
            [string]any node = {};
            node["v"] = v;
            node["next"] = null;
            return node;
        }

        func [string]any ll_insert([string]any head, int v) {
            var node = ll_node(v);
            if (head == null || int(head["v"]) >= v) {
                node["next"] = head;
                return node;
            }
            var at = head;
            while (at["next"] != null && int((at["next"] as [string]any)["v"]) < v) { at = at["next"] as [string]any; }
            node["next"] = at["next"];
            at["next"] = node;
            return head;
        }

        func [string]any ll_reverse([string]any head) {
            [string]any prev = null;
            var at = head;
            while (at != null) {
                var next = at["next"] as [string]any;
                at["next"] = prev;
                prev = at;
                at = next;
            }
            return prev;
        }

        func [string]any ll_drop_every([string]any head, int k) {
            int i = 1;
            var at = head;
            while (at != null && at["next"] != null) {
                if (i % k == 0) {
                    var gone = at["next"] as [string]any;
                    at["next"] = gone["next"];
                }
                at = at["next"] as [string]any;
                i++;
            }
            return head;
        }

        func int linked_list(int n) {
            [string]any head = null;
            int seed = 5;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                head = ll_insert(head, seed % 10000);
            }
            head = ll_drop_every(head, 3);
            head = ll_reverse(head);
            int total = 0;
            int count = 0;
            var at = head;
            while (at != null) {
                total = (total * 3 + int(at["v"])) % 1000003;
                count++;
                at = at["next"] as [string]any;
            }
            return total * 10 + count % 10;
        }

        func int da_score(int base, int mult = 2, int bonus = 0) { return base * mult + bonus; }

        func int da_clamp(int v, int lo = 0, int hi = 100) {
            if (v < lo) { return lo; }
            if (v > hi) { return hi; }
            return v;
        }

        func string da_label(string name, string suffix = "!", int times = 1) {
            string s = name;
            for (var i = 0; i < times; i++) { s = s + suffix; }
            return s;
        }

        func int default_args(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                int a = da_score(i % 50);
                int b = da_score(i % 30, 3);
                int c = da_score(i % 20, 4, i % 7);
                int d = da_clamp(a - b + c);
                int e = da_clamp(c * 3, 10);
                int f = da_clamp(a + c, 5, 60);
                string l = i % 4 == 0 ? da_label("x") : da_label("yy", "?", i % 3);
                total = (total * 3 + d + e + f + l.Count) % 1000003;
            }
            return total;
        }

        func []int mg_merge([]int a, []int b) {
            []int out = [];
            int i = 0;
            int j = 0;
            while (i < a.Count && j < b.Count) {
                if (a[i] <= b[j]) {
                    out.Add(a[i]);
                    i++;
                } else {
                    out.Add(b[j]);
                    j++;
                }
            }
            while (i < a.Count) {
                out.Add(a[i]);
                i++;
            }
            while (j < b.Count) {
                out.Add(b[j]);
                j++;
            }
            return out;
        }

        func int mg_distinct([]int xs) {
            int k = 0;
            int i = 0;
            while (i < xs.Count) {
                int j = i;
                while (j < xs.Count && xs[j] == xs[i]) { j++; }
                k++;
                i = j;
            }
            return k;
        }

        func int merge_runs(int n) {
            [][]int runs = [];
            int seed = 11;
            []int run = [];
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                int v = seed % 3000;
                int at = run.Count;
                while (at > 0 && run[at - 1] > v) { at--; }
                run.Insert(at, v);
                if (run.Count == 8) {
                    runs.Add(run);
                    run = [];
                }
            }
            if (run.Count > 0) { runs.Add(run); }
            while (runs.Count > 1) {
                [][]int next = [];
                for (var i = 0; i + 1 < runs.Count; i += 2) { next.Add(mg_merge(runs[i], runs[i + 1])); }
                if (runs.Count % 2 == 1) { next.Add(runs[runs.Count - 1]); }
                runs = next;
            }
            var all = runs[0];
            int total = 0;
            for (var i = 0; i < all.Count; i += 13) { total = (total * 7 + all[i]) % 1000003; }
            return total * 10000 + mg_distinct(all);
        }

        func int ballistics(int n) {
            int total = 0;
            for (var s = 0; s < n; s++) {
                float x = 0.0;
                float y = 0.0;
                float vx = 1.0 + float(s % 7) * 0.5;
                float vy = 8.0 + float(s % 5);
                int bounces = 0;
                int steps = 0;
                while (bounces < 3 && steps < 400) {
                    x += vx * 0.05;
                    y += vy * 0.05;
                    vy -= 9.8 * 0.05;
                    if (y < 0.0) {
                        y = -y * 0.5;
                        vy = -vy * 0.7;
                        bounces++;
                    }
                    steps++;
                    int cell = int(x / 0.75) + int(y) * 100;
                    total = (total + cell % 97) % 1000003;
                }
                total = (total * 3 + steps + bounces * int(x)) % 1000003;
            }
            return total;
        }

        func int bt_pop(int x) {
            int c = 0;
            while (x != 0) {
                x = x & (x - 1);
                c++;
            }
            return c;
        }

        func int bt_xor(int a, int b) { return (a | b) - (a & b); }

        func int bt_rev16(int x) {
            int r = 0;
            for (var i = 0; i < 16; i++) {
                r = (r << 1) | (x & 1);
                x = x >> 1;
            }
            return r;
        }

        func int bit_tricks(int n) {
            int board = 0;
            int total = 0;
            for (var i = 0; i < n; i++) {
                int cell = (i * 7 + i / 5) % 25;
                int x = cell % 5;
                int y = cell / 5;
                int mask = 1 << cell;
                if (x > 0) { mask = mask | (1 << (cell - 1)); }
                if (x < 4) { mask = mask | (1 << (cell + 1)); }
                if (y > 0) { mask = mask | (1 << (cell - 5)); }
                if (y < 4) { mask = mask | (1 << (cell + 5)); }
                board = bt_xor(board, mask);
                int low = board - (board & (board - 1));
                int g = bt_xor(i & 65535, (i & 65535) >> 1);
                total = (total * 3 + bt_pop(board) + bt_rev16(g) % 101 + low % 89) % 1000003;
            }
            return total;
        }

        string sk_abc = "abcdefghijklmnopqrstuvwxyz";

        func int sk_cmp(string a, string b) {
            int n = a.Count < b.Count ? a.Count : b.Count;
            for (var i = 0; i < n; i++) {
                int x = sk_abc.IndexOf(a.At(i));
                int y = sk_abc.IndexOf(b.At(i));
                if (x != y) { return x - y; }
            }
            return a.Count - b.Count;
        }

        func bool sk_before([string]any a, [string]any b) {
            int c = sk_cmp(a["name"] as string, b["name"] as string);
            if (c != 0) { return c < 0; }
            return int(a["score"]) > int(b["score"]);
        }

        func int sorted_names(int n) {
            []string syll = ["ka", "ro", "mi", "tu", "se", "la", "no", "be"];
            [][string]any rows = [];
            int seed = 3;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                string name = syll[seed % 8] + syll[(seed / 8) % 8];
                if (seed % 3 == 0) { name = name + syll[(seed / 64) % 8]; }
                [string]any r = {};
                r["name"] = name;
                r["score"] = seed % 100;
                r["id"] = i;
                rows.Add(r);
            }
            for (var i = 1; i < rows.Count; i++) {
                var cur = rows[i];
                int j = i - 1;
                while (j >= 0 && sk_before(cur, rows[j])) {
                    rows[j + 1] = rows[j];
                    j--;
                }
                rows[j + 1] = cur;
            }
            int total = 0;
            for (var i = 0; i < rows.Count; i++) { total = (total * 31 + int(rows[i]["id"])) % 1000003; }
            return total;
        }

        func func int() gn_range(int from, int to, int step) {
            int at = from;
            return func int() {
                if (at >= to) { return -1; }
                int v = at;
                at += step;
                return v;
            };
        }

        func func int() gn_filter(func int() src, func bool(int) keep) {
            return func int() {
                while (true) {
                    int v = src();
                    if (v < 0 || keep(v)) { return v; }
                }
                return -1;
            };
        }

        func func int() gn_map(func int() src, func int(int) f) {
            return func int() {
                int v = src();
                return v < 0 ? -1 : f(v);
            };
        }

        func int gn_take_sum(func int() src, int k) {
            int s = 0;
            for (var i = 0; i < k; i++) {
                int v = src();
                if (v < 0) { break; }
                s = (s * 3 + v) % 1000003;
            }
            return s;
        }

        func int generators(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                int m = 3 + r % 5;
                var evens = gn_filter(gn_range(r, r + 200, 1), func bool(int v) { return v % m != 0; });
                var squares = gn_map(evens, func int(int v) { return v * v % 10007; });
                total = (total * 7 + gn_take_sum(squares, 50 + r % 30)) % 1000003;
            }
            return total;
        }

        func int uf_find([]int parent, int x) {
            while (parent[x] != x) {
                parent[x] = parent[parent[x]];
                x = parent[x];
            }
            return x;
        }

        func bool uf_union([]int parent, []int rank, int a, int b) {
            int ra = uf_find(parent, a);
            int rb = uf_find(parent, b);
            if (ra == rb) { return false; }
            if (rank[ra] < rank[rb]) {
                parent[ra] = rb;
            } else if (rank[ra] > rank[rb]) {
                parent[rb] = ra;
            } else {
                parent[rb] = ra;
                rank[ra] = rank[ra] + 1;
            }
            return true;
        }

        func int union_find(int n) {
            []int parent = [];
            []int rank = [];
            for (var i = 0; i < n; i++) {
                parent.Add(i);
                rank.Add(0);
            }
            int groups = n;
            int weight = 0;
            int seed = 9;
            for (var e = 0; e < n * 2; e++) {
                seed = (seed * 75 + 74) % 65537;
                int a = seed % n;
                int b = (seed / 7 + e) % n;
                if (uf_union(parent, rank, a, b)) {
                    groups--;
                    weight = (weight + seed % 100) % 1000003;
                }
            }
            int roots = 0;
            for (var i = 0; i < n; i++) { roots = (roots + uf_find(parent, i)) % 1000003; }
            return (weight * 31 + roots) % 1000003 * 100 + groups % 100;
        }

        func int dp_knapsack([]int w, []int v, int cap) {
            [][]int dp = [];
            for (var i = 0; i <= w.Count; i++) {
                []int row = [];
                for (var c = 0; c <= cap; c++) { row.Add(0); }
                dp.Add(row);
            }
            for (var i = 1; i <= w.Count; i++) {
                var prev = dp[i - 1];
                var row = dp[i];
                int wi = w[i - 1];
                for (var c = 0; c <= cap; c++) {
                    int best = prev[c];
                    if (wi <= c && prev[c - wi] + v[i - 1] > best) { best = prev[c - wi] + v[i - 1]; }
                    row[c] = best;
                }
            }
            return dp[w.Count][cap];
        }

        func int dp_lcs(string a, string b) {
            []int prev = [];
            for (var j = 0; j <= b.Count; j++) { prev.Add(0); }
            for (var i = 1; i <= a.Count; i++) {
                []int cur = [0];
                string ca = a.At(i - 1);
                for (var j = 1; j <= b.Count; j++) {
                    if (ca == b.At(j - 1)) { cur.Add(prev[j - 1] + 1); }
                    else if (prev[j] >= cur[j - 1]) { cur.Add(prev[j]); }
                    else { cur.Add(cur[j - 1]); }
                }
                prev = cur;
            }
            return prev[b.Count];
        }

        func int dp_tables(int n) {
            []int w = [];
            []int v = [];
            int seed = 21;
            for (var i = 0; i < 30; i++) {
                seed = (seed * 75 + 74) % 65537;
                w.Add(1 + seed % 23);
                v.Add(1 + (seed / 23) % 40);
            }
            int total = dp_knapsack(w, v, n);
            string letters = "acgt";
            for (var r = 0; r < 4; r++) {
                string a = "";
                string b = "";
                for (var i = 0; i < n / 4; i++) {
                    seed = (seed * 75 + 74) % 65537;
                    a = a + letters.At(seed % 4);
                    b = b + letters.At((seed / 4 + r) % 4);
                }
                total = (total * 7 + dp_lcs(a, b)) % 1000003;
            }
            return total;
        }

        func int lru_cache(int n) {
            [int]int vals = {};
            [int]int used = {};
            int hits = 0;
            int misses = 0;
            int total = 0;
            for (var i = 0; i < n; i++) {
                int key = (i * 7 + (i / 3) * (i % 5)) % 97;
                if (vals.Contains(key)) {
                    hits++;
                    used[key] = i;
                    total = (total + vals[key]) % 1000003;
                } else {
                    misses++;
                    if (vals.Count >= 32) {
                        int old = -1;
                        int best = n + 1;
                        foreach (var k, u in used) {
                            if (u < best) {
                                best = u;
                                old = k;
                            }
                        }
                        vals.Remove(old);
                        used.Remove(old);
                    }
                    vals[key] = key * 3 + i % 11;
                    used[key] = i;
                }
            }
            return (total * 7 + hits) % 1000003 * 10 + misses % 10;
        }

        func int life(int n) {
            int w = 32;
            int h = 24;
            [][]bool g = [];
            int seed = 13;
            for (var y = 0; y < h; y++) {
                []bool row = [];
                for (var x = 0; x < w; x++) {
                    seed = (seed * 75 + 74) % 65537;
                    row.Add(seed % 3 == 0);
                }
                g.Add(row);
            }
            int total = 0;
            for (var gen = 0; gen < n; gen++) {
                [][]bool next = [];
                int alive = 0;
                for (var y = 0; y < h; y++) {
                    []bool row = [];
                    for (var x = 0; x < w; x++) {
                        int around = 0;
                        for (var dy = -1; dy <= 1; dy++) {
                            var other = g[(y + dy + h) % h];
                            for (var dx = -1; dx <= 1; dx++) {
                                if ((dx != 0 || dy != 0) && other[(x + dx + w) % w]) { around++; }
                            }
                        }
                        bool on = g[y][x] ? around == 2 || around == 3 : around == 3;
                        if (on) { alive++; }
                        row.Add(on);
                    }
                    next.Add(row);
                }
                g = next;
                total = (total * 3 + alive) % 1000003;
            }
            return total;
        }

        func string an_sig(string word) {
            []int counts = [];
            for (var i = 0; i < 26; i++) { counts.Add(0); }
            for (var i = 0; i < word.Count; i++) {
                int c = sk_abc.IndexOf(word.At(i));
                counts[c] = counts[c] + 1;
            }
            string sig = "";
            for (var i = 0; i < 26; i++) {
                for (var k = 0; k < counts[i]; k++) { sig = sig + sk_abc.At(i); }
            }
            return sig;
        }

        func int anagrams(int n) {
            string pool = "stoneaerlp";
            [string][]string groups = {};
            int seed = 4;
            for (var i = 0; i < n; i++) {
                string word = "";
                int len = 3 + i % 3;
                for (var k = 0; k < len; k++) {
                    seed = (seed * 75 + 74) % 65537;
                    word = word + pool.At(seed % 5 + k % 2 * 5);
                }
                string sig = an_sig(word);
                if (!groups.Contains(sig)) { groups[sig] = []; }
                groups[sig].Add(word);
            }
            int biggest = 0;
            int total = 0;
            foreach (var sig, group in groups) {
                if (group.Count > biggest) { biggest = group.Count; }
                total = (total + group.Count * sig.Count + group[0].Count) % 1000003;
            }
            return (total * 100 + biggest) * 1000 + groups.Count;
        }

        func string sl_slice(string s, int from, int to) {
            string out = "";
            for (var i = from; i < to && i < s.Count; i++) { out = out + s.At(i); }
            return out;
        }

        func int sl_find(string s, string pat, int from) {
            for (var i = from; i + pat.Count <= s.Count; i++) {
                bool ok = true;
                for (var j = 0; j < pat.Count; j++) {
                    if (s.At(i + j) != pat.At(j)) {
                        ok = false;
                        break;
                    }
                }
                if (ok) { return i; }
            }
            return -1;
        }

        func string sl_replace(string s, string pat, string with) {
            string out = "";
            int at = 0;
            while (true) {
                int k = sl_find(s, pat, at);
                if (k < 0) { break; }
                out = out + sl_slice(s, at, k) + with;
                at = k + pat.Count;
            }
            return out + sl_slice(s, at, s.Count);
        }

        func int text_slices(int n) {
            []string vocab = ["the", "gull", "took", "the", "shell", "to", "the", "tide", "pool"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string line = "";
                for (var k = 0; k < 7; k++) {
                    if (k > 0) { line = line + " "; }
                    line = line + vocab[(i + k * 2) % vocab.Count];
                }
                string out = sl_replace(line, "the", i % 2 == 0 ? "a" : "every");
                string head = sl_slice(out, 0, 6);
                string tail = sl_slice(out, out.Count - 5, out.Count);
                int same = head == tail ? 1 : 0;
                total = (total * 7 + out.Count + sl_find(out, "oo", 0) + same + (head != line ? 3 : 0)) % 1000003;
            }
            return total;
        }
        """;

    /// <summary>
    /// The do block keeps the helpers local to the chunk, while the functions a caller starts are
    /// declared without local and so become globals. Definition order matters more here than in the
    /// Trelk text, because a Lua function sees only the locals declared above it. ex_atom calls
    /// ex_sum, which is written later, so ex_sum is declared first and assigned afterwards with
    /// ex_sum = function(). Writing local function there would create a second variable and leave
    /// ex_atom calling nil. Likewise an_sig needs abc, and sl_slice needs at, to stay above them.
    /// </summary>
    public const string Lua = """
        do
          local function at(s, i) return string.sub(s, i + 1, i + 1) end
          local function index_of(s, c)
            local k = string.find(s, c, 1, true)
            return k and k - 1 or -1
          end

          local minheap = {}
          function minheap.make() return {} end
          function minheap.push(h, v)
            h[#h + 1] = v
            local i = #h
            while i > 1 do
              local p = i // 2
              if h[p] <= h[i] then break end
              h[p], h[i] = h[i], h[p]
              i = p
            end
          end
          function minheap.pop(h)
            local top = h[1]
            local n = #h
            local last = h[n]
            h[n] = nil
            n = n - 1
            if n == 0 then return top end
            h[1] = last
            local i = 1
            while true do
              local l = i * 2
              if l > n then break end
              local c = l
              if l + 1 <= n and h[l + 1] < h[l] then c = l + 1 end
              if h[i] <= h[c] then break end
              h[i], h[c] = h[c], h[i]
              i = c
            end
            return top
          end
          function minheap.empty(h) return #h == 0 end

          function heap_ns(n)
            local h = minheap.make()
            local seed = 17
            local total = 0
            for i = 0, n - 1 do
              seed = (seed * 75 + 74) % 65537
              minheap.push(h, seed)
              if i % 4 == 3 then total = (total * 7 + minheap.pop(h)) % 1000003 end
            end
            local last = -1
            local order = 0
            while not minheap.empty(h) do
              local v = minheap.pop(h)
              if v >= last then order = order + 1 end
              last = v
              total = (total + v) % 1000003
            end
            return total * 10 + order % 10
          end

          function dijkstra(n)
            local adj = {}
            for i = 0, n - 1 do adj[i] = {} end
            for i = 0, n - 1 do
              local a = (i * 17 + 3) % n
              local w1 = 1 + (i * 7) % 13
              local ai = adj[i]
              ai[#ai + 1] = a
              ai[#ai + 1] = w1
              local b = (i * 31 + 11) % n
              ai[#ai + 1] = b
              ai[#ai + 1] = 1 + (i * 11) % 19
              local aa = adj[a]
              aa[#aa + 1] = i
              aa[#aa + 1] = w1 + 2
            end
            local total = 0
            for src = 0, 2 do
              local dist = {}
              local h = minheap.make()
              local first = src * 7 % n
              dist[first] = 0
              minheap.push(h, first)
              local reached = 1
              while not minheap.empty(h) do
                local k = minheap.pop(h)
                local d = k // 65536
                local u = k % 65536
                if dist[u] >= d then
                  local edges = adj[u]
                  for e = 1, #edges, 2 do
                    local v = edges[e]
                    local nd = d + edges[e + 1]
                    local old = dist[v]
                    if old == nil or nd < old then
                      if old == nil then reached = reached + 1 end
                      dist[v] = nd
                      minheap.push(h, nd * 65536 + v)
                    end
                  end
                end
              end
              for k, v in pairs(dist) do total = (total + v * (k % 7 + 1)) % 1000003 end
              total = (total * 3 + reached) % 1000003
            end
            return total
          end

          local pt_memo = nil
          local pt_size = 0
          local function pt_count(n, k)
            if n == 0 then return 1 end
            if n < 0 or k == 0 then return 0 end
            local key = n * 512 + k
            local known = pt_memo[key]
            if known then return known end
            local r = (pt_count(n - k, k) + pt_count(n, k - 1)) % 1000003
            pt_memo[key] = r
            pt_size = pt_size + 1
            return r
          end

          function partitions(n)
            pt_memo = {}
            pt_size = 0
            local total = 0
            for i = 1, n do total = (total + pt_count(i, i) * i) % 1000003 end
            return total * 10 + pt_size % 10
          end

          local ex_src = ""
          local ex_pos = 0
          local ex_sum

          local function ex_peek()
            if ex_pos >= #ex_src then return -1 end
            return index_of("0123456789+-*/()", at(ex_src, ex_pos))
          end

          local function ex_number()
            local v = 0
            while ex_pos < #ex_src do
              local c = ex_peek()
              if c < 0 or c > 9 then break end
              v = (v * 10 + c) % 1000003
              ex_pos = ex_pos + 1
            end
            return v
          end

          local function ex_atom()
            if ex_peek() == 14 then
              ex_pos = ex_pos + 1
              local v = ex_sum()
              ex_pos = ex_pos + 1
              return v
            end
            return ex_number()
          end

          local function ex_product()
            local v = ex_atom()
            while true do
              local c = ex_peek()
              if c == 12 then
                ex_pos = ex_pos + 1
                v = v * ex_atom() % 1000003
              elseif c == 13 then
                ex_pos = ex_pos + 1
                local d = ex_atom()
                v = d == 0 and 0 or v // d
              else
                break
              end
            end
            return v
          end

          ex_sum = function()
            local v = ex_product()
            while true do
              local c = ex_peek()
              if c == 10 then
                ex_pos = ex_pos + 1
                v = (v + ex_product()) % 1000003
              elseif c == 11 then
                ex_pos = ex_pos + 1
                v = v - ex_product()
                if v < 0 then v = v + 1000003 end
              else
                break
              end
            end
            return v
          end

          local function ex_make(seed, depth)
            local s = (seed * 75 + 74) % 65537
            if depth == 0 or s % 5 == 0 then return tostring(s % 100) end
            local op = at("+-*/", s % 4)
            local l = ex_make(s + 1, depth - 1)
            local r = ex_make(s * 3 + 7, depth - 1)
            if s % 3 == 0 then return "(" .. l .. op .. r .. ")" end
            return l .. op .. r
          end

          function expr_eval(n)
            local total = 0
            for i = 0, n - 1 do
              ex_src = ex_make(i, 5)
              ex_pos = 0
              local v = ex_sum()
              total = (total * 7 + v + #ex_src) % 1000003
            end
            return total
          end

          -- Maps carry a mark so that the walk tells them from lists, as the other side's types do.
          local function js_make(seed, depth)
            local s = (seed * 75 + 74) % 65537
            if depth == 0 then
              if s % 3 == 0 then return "leaf" .. tostring(s % 10) end
              return s % 1000
            end
            if s % 2 == 0 then
              local m = { is_map = true, keys = {} }
              for i = 0, 2 do m.keys["k" .. tostring(i)] = js_make(s + i, depth - 1) end
              return m
            end
            local xs = {}
            for i = 0, 2 + s % 3 - 1 do xs[#xs + 1] = js_make(s * 7 + i, depth - 1) end
            return xs
          end

          local function js_walk(v, depth)
            local t = type(v)
            if t == "number" then return v * depth end
            if t == "string" then return #v + depth end
            if v.is_map then
              local sum = 0
              for k, x in pairs(v.keys) do sum = (sum + js_walk(x, depth + 1) * #k) % 1000003 end
              return sum
            end
            local sum = 0
            for i = 1, #v do sum = (sum * 3 + js_walk(v[i], depth + 1)) % 1000003 end
            return sum
          end

          function json_walk(n)
            local total = 0
            for i = 0, n - 1 do
              local doc = js_make(i * 11, 5)
              total = (total * 7 + js_walk(doc, 1)) % 1000003
              total = (total + js_walk(doc, 2)) % 1000003
            end
            return total
          end

          local CALM, ALERT, ANGRY, FLEEING = 0, 1, 2, 3

          local function md_next(m, noise, hp)
            if hp < 20 then return FLEEING end
            if m == CALM then return noise > 6 and ALERT or CALM end
            if m == ALERT then
              if noise > 8 then return ANGRY end
              return noise < 3 and CALM or ALERT
            end
            if m == ANGRY then return noise < 2 and ALERT or ANGRY end
            return hp > 60 and CALM or FLEEING
          end

          function moods(n)
            local ms, hp, time_in = {}, {}, {}
            for i = 1, 20 do
              ms[i] = CALM
              hp[i] = 40 + (i - 1) * 3
            end
            for t = 0, n - 1 do
              for i = 1, #ms do
                local noise = (t * 7 + (i - 1) * 13 + t // 5) % 11
                local m = md_next(ms[i], noise, hp[i])
                ms[i] = m
                if m == ANGRY then hp[i] = hp[i] - 3
                elseif m == FLEEING then hp[i] = hp[i] + 5
                elseif hp[i] < 100 then hp[i] = hp[i] + 1 end
                time_in[m] = (time_in[m] or 0) + 1
              end
            end
            local total = 0
            for i = 1, #ms do total = (total * 5 + ms[i] * 100 + hp[i]) % 1000003 end
            for k, v in pairs(time_in) do total = (total + (k + 1) * v) % 1000003 end
            return total
          end

          local df_depth, df_log = 0, 0

          local function df_step(x)
            df_depth = df_depth + 1
            local r
            if x % 3 == 0 then
              r = x // 3
            else
              for i = 0, 3 do
                if (x + i) % 5 == 0 then r = x + i break end
              end
              if r == nil then r = x * 2 end
            end
            df_depth = df_depth - 1
            df_log = (df_log * 3 + x) % 1000003
            return r
          end

          local function df_outer(x)
            local a = df_step(x)
            local b = df_step(a + 1)
            df_log = (df_log + df_depth) % 1000003
            return a + b
          end

          function deferred(n)
            df_depth, df_log = 0, 0
            local total = 0
            for i = 0, n - 1 do total = (total + df_outer(i)) % 1000003 end
            return (total * 31 + df_log) % 1000003 + df_depth
          end

          local function sb_hex(v)
            if v == 0 then return "0" end
            local digits = "0123456789abcdef"
            local s = ""
            while v > 0 do
              s = at(digits, v % 16) .. s
              v = v // 16
            end
            return s
          end

          local function sb_money(cents)
            local c = tostring(cents % 100)
            if #c < 2 then c = "0" .. c end
            return tostring(cents // 100) .. "." .. c
          end

          local function sb_pad_left(s, width, fill)
            while #s < width do s = fill .. s end
            return s
          end

          local function sb_join(parts, sep)
            local out = ""
            for i = 1, #parts do
              if i > 1 then out = out .. sep end
              out = out .. parts[i]
            end
            return out
          end

          function string_report(n)
            local marks = "0123456789abcdef#x.%| "
            local total = 0
            for i = 0, n - 1 do
              local parts = {}
              parts[#parts + 1] = "#" .. sb_pad_left(tostring(i), 5, "0")
              parts[#parts + 1] = sb_money(i * 137 % 100000)
              parts[#parts + 1] = "0x" .. sb_hex(i * 2654435 % 16777216)
              local ratio = (i % 97) / 97.0
              parts[#parts + 1] = sb_pad_left(tostring(math.floor(ratio * 1000.0)), 4, " ") .. "%"
              local line = sb_join(parts, " | ")
              total = (total * 31 + #line + index_of(marks, at(line, #line - 2)) + index_of(marks, at(line, 9))) % 1000003
            end
            return total
          end

          local function gr_transpose(g)
            local h, w = #g, #g[1]
            local t = {}
            for x = 1, w do
              local row = {}
              for y = 1, h do row[y] = g[y][x] end
              t[x] = row
            end
            return t
          end

          local function gr_rotate(g)
            local h, w = #g, #g[1]
            local r = {}
            for x = 1, w do
              local row = {}
              for y = h, 1, -1 do row[#row + 1] = g[y][x] end
              r[x] = row
            end
            return r
          end

          local function gr_sig(g)
            local s = 0
            for y = 1, #g do
              local row = g[y]
              for x = 1, #row do s = (s * 31 + row[x] * x) % 1000003 end
            end
            return s
          end

          function grid_turns(n)
            local g = {}
            for y = 0, 12 do
              local row = {}
              for x = 0, 19 do row[x + 1] = (x * 7 + y * 3) % 10 end
              g[y + 1] = row
            end
            local total = 0
            for i = 0, n - 1 do
              if i % 3 == 0 then g = gr_transpose(g) else g = gr_rotate(g) end
              g[1][1] = (g[1][1] + 1) % 10
              total = (total * 7 + gr_sig(g) + #g) % 1000003
            end
            return total
          end

          local function trunc(x)
            if x >= 0 then return math.floor(x) end
            return math.ceil(x)
          end

          local Account = {}
          Account.__index = Account
          function Account:withdraw(amt)
            if self.bal >= amt then
              self.bal = self.bal - amt
              return amt
            end
            return 0.0
          end
          function Account:month() return 0.0 end

          local Saving = setmetatable({}, { __index = Account })
          Saving.__index = Saving
          function Saving:withdraw(amt)
            if self.left < 1.0 then return 0.0 end
            self.left = self.left - 1.0
            return Account.withdraw(self, amt)
          end
          function Saving:month()
            local gain = self.bal * self.rate
            self.bal = self.bal + gain
            self.left = 3.0
            return gain
          end

          local Credit = setmetatable({}, { __index = Account })
          Credit.__index = Credit
          function Credit:withdraw(amt)
            if self.bal - amt >= -self.limit then
              self.bal = self.bal - amt
              return amt
            end
            return Account.withdraw(self, amt)
          end
          function Credit:month()
            if self.bal < 0.0 then
              local fee = -self.bal * 0.02
              self.bal = self.bal - fee
              return -fee
            end
            return 0.0
          end

          function bank(n)
            local kinds = { Account, Saving, Credit }
            local accts = {}
            for i = 0, 29 do
              accts[i + 1] = setmetatable(
                { bal = 100.0 + i * 10, rate = 0.01 + (i % 3) * 0.005, left = 3.0, limit = 50.0 },
                kinds[i % 3 + 1]
              )
            end
            local paid, gained = 0.0, 0.0
            for t = 0, n - 1 do
              local who = (t * 7) % 30
              local amt = ((t * 13) % 60) + 0.25
              paid = paid + accts[who + 1]:withdraw(amt)
              local payee = accts[(t * 11) % 30 + 1]
              payee.bal = payee.bal + 7.5
              if t % 50 == 49 then
                for i = 1, #accts do gained = gained + accts[i]:month() end
              end
            end
            local sum = 0.0
            for i = 1, #accts do sum = sum + accts[i].bal end
            return trunc(paid) * 3 + trunc(gained * 100.0) + trunc(sum)
          end

          local function ll_insert(head, v)
            local node = { v = v, next = nil }
            if head == nil or head.v >= v then
              node.next = head
              return node
            end
            local cur = head
            while cur.next ~= nil and cur.next.v < v do cur = cur.next end
            node.next = cur.next
            cur.next = node
            return head
          end

          local function ll_reverse(head)
            local prev = nil
            local cur = head
            while cur ~= nil do
              local nxt = cur.next
              cur.next = prev
              prev = cur
              cur = nxt
            end
            return prev
          end

          local function ll_drop_every(head, k)
            local i = 1
            local cur = head
            while cur ~= nil and cur.next ~= nil do
              if i % k == 0 then cur.next = cur.next.next end
              cur = cur.next
              i = i + 1
            end
            return head
          end

          function linked_list(n)
            local head = nil
            local seed = 5
            for i = 0, n - 1 do
              seed = (seed * 75 + 74) % 65537
              head = ll_insert(head, seed % 10000)
            end
            head = ll_drop_every(head, 3)
            head = ll_reverse(head)
            local total, count = 0, 0
            local cur = head
            while cur ~= nil do
              total = (total * 3 + cur.v) % 1000003
              count = count + 1
              cur = cur.next
            end
            return total * 10 + count % 10
          end

          local function da_score(base, mult, bonus)
            mult = mult or 2
            bonus = bonus or 0
            return base * mult + bonus
          end

          local function da_clamp(v, lo, hi)
            lo = lo or 0
            hi = hi or 100
            if v < lo then return lo end
            if v > hi then return hi end
            return v
          end

          local function da_label(name, suffix, times)
            suffix = suffix or "!"
            times = times or 1
            local s = name
            for _ = 1, times do s = s .. suffix end
            return s
          end

          function default_args(n)
            local total = 0
            for i = 0, n - 1 do
              local a = da_score(i % 50)
              local b = da_score(i % 30, 3)
              local c = da_score(i % 20, 4, i % 7)
              local d = da_clamp(a - b + c)
              local e = da_clamp(c * 3, 10)
              local f = da_clamp(a + c, 5, 60)
              local l = i % 4 == 0 and da_label("x") or da_label("yy", "?", i % 3)
              total = (total * 3 + d + e + f + #l) % 1000003
            end
            return total
          end

          local function mg_merge(a, b)
            local out = {}
            local i, j = 1, 1
            local na, nb = #a, #b
            while i <= na and j <= nb do
              if a[i] <= b[j] then
                out[#out + 1] = a[i]
                i = i + 1
              else
                out[#out + 1] = b[j]
                j = j + 1
              end
            end
            while i <= na do
              out[#out + 1] = a[i]
              i = i + 1
            end
            while j <= nb do
              out[#out + 1] = b[j]
              j = j + 1
            end
            return out
          end

          local function mg_distinct(xs)
            local k, i = 0, 1
            while i <= #xs do
              local j = i
              while j <= #xs and xs[j] == xs[i] do j = j + 1 end
              k = k + 1
              i = j
            end
            return k
          end

          function merge_runs(n)
            local runs = {}
            local seed = 11
            local run = {}
            for _ = 0, n - 1 do
              seed = (seed * 75 + 74) % 65537
              local v = seed % 3000
              local pos = #run + 1
              while pos > 1 and run[pos - 1] > v do pos = pos - 1 end
              table.insert(run, pos, v)
              if #run == 8 then
                runs[#runs + 1] = run
                run = {}
              end
            end
            if #run > 0 then runs[#runs + 1] = run end
            while #runs > 1 do
              local nxt = {}
              for i = 1, #runs - 1, 2 do nxt[#nxt + 1] = mg_merge(runs[i], runs[i + 1]) end
              if #runs % 2 == 1 then nxt[#nxt + 1] = runs[#runs] end
              runs = nxt
            end
            local all = runs[1]
            local total = 0
            for i = 1, #all, 13 do total = (total * 7 + all[i]) % 1000003 end
            return total * 10000 + mg_distinct(all)
          end

          function ballistics(n)
            local total = 0
            for s = 0, n - 1 do
              local x, y = 0.0, 0.0
              local vx = 1.0 + (s % 7) * 0.5
              local vy = 8.0 + (s % 5)
              local bounces, steps = 0, 0
              while bounces < 3 and steps < 400 do
                x = x + vx * 0.05
                y = y + vy * 0.05
                vy = vy - 9.8 * 0.05
                if y < 0.0 then
                  y = -y * 0.5
                  vy = -vy * 0.7
                  bounces = bounces + 1
                end
                steps = steps + 1
                local cell = math.floor(x / 0.75) + math.floor(y) * 100
                total = (total + cell % 97) % 1000003
              end
              total = (total * 3 + steps + bounces * math.floor(x)) % 1000003
            end
            return total
          end

          local function bt_pop(x)
            local c = 0
            while x ~= 0 do
              x = x & (x - 1)
              c = c + 1
            end
            return c
          end

          local function bt_rev16(x)
            local r = 0
            for _ = 1, 16 do
              r = (r << 1) | (x & 1)
              x = x >> 1
            end
            return r
          end

          function bit_tricks(n)
            local board, total = 0, 0
            for i = 0, n - 1 do
              local cell = (i * 7 + i // 5) % 25
              local x, y = cell % 5, cell // 5
              local mask = 1 << cell
              if x > 0 then mask = mask | (1 << (cell - 1)) end
              if x < 4 then mask = mask | (1 << (cell + 1)) end
              if y > 0 then mask = mask | (1 << (cell - 5)) end
              if y < 4 then mask = mask | (1 << (cell + 5)) end
              board = board ~ mask
              local low = board & -board
              local g = (i & 65535) ~ ((i & 65535) >> 1)
              total = (total * 3 + bt_pop(board) + bt_rev16(g) % 101 + low % 89) % 1000003
            end
            return total
          end

          local abc = "abcdefghijklmnopqrstuvwxyz"

          local function sk_cmp(a, b)
            local n = #a < #b and #a or #b
            for i = 0, n - 1 do
              local x = index_of(abc, at(a, i))
              local y = index_of(abc, at(b, i))
              if x ~= y then return x - y end
            end
            return #a - #b
          end

          local function sk_before(a, b)
            local c = sk_cmp(a.name, b.name)
            if c ~= 0 then return c < 0 end
            return a.score > b.score
          end

          function sorted_names(n)
            local syll = { "ka", "ro", "mi", "tu", "se", "la", "no", "be" }
            local rows = {}
            local seed = 3
            for i = 0, n - 1 do
              seed = (seed * 75 + 74) % 65537
              local name = syll[seed % 8 + 1] .. syll[(seed // 8) % 8 + 1]
              if seed % 3 == 0 then name = name .. syll[(seed // 64) % 8 + 1] end
              rows[#rows + 1] = { name = name, score = seed % 100, id = i }
            end
            for i = 2, #rows do
              local cur = rows[i]
              local j = i - 1
              while j >= 1 and sk_before(cur, rows[j]) do
                rows[j + 1] = rows[j]
                j = j - 1
              end
              rows[j + 1] = cur
            end
            local total = 0
            for i = 1, #rows do total = (total * 31 + rows[i].id) % 1000003 end
            return total
          end

          local function gn_range(from, to, step)
            local cur = from
            return function()
              if cur >= to then return -1 end
              local v = cur
              cur = cur + step
              return v
            end
          end

          local function gn_filter(src, keep)
            return function()
              while true do
                local v = src()
                if v < 0 or keep(v) then return v end
              end
            end
          end

          local function gn_map(src, f)
            return function()
              local v = src()
              if v < 0 then return -1 end
              return f(v)
            end
          end

          local function gn_take_sum(src, k)
            local s = 0
            for _ = 1, k do
              local v = src()
              if v < 0 then break end
              s = (s * 3 + v) % 1000003
            end
            return s
          end

          function generators(n)
            local total = 0
            for r = 0, n - 1 do
              local m = 3 + r % 5
              local evens = gn_filter(gn_range(r, r + 200, 1), function(v) return v % m ~= 0 end)
              local squares = gn_map(evens, function(v) return v * v % 10007 end)
              total = (total * 7 + gn_take_sum(squares, 50 + r % 30)) % 1000003
            end
            return total
          end

          local function uf_find(parent, x)
            while parent[x] ~= x do
              parent[x] = parent[parent[x]]
              x = parent[x]
            end
            return x
          end

          local function uf_union(parent, rank, a, b)
            local ra, rb = uf_find(parent, a), uf_find(parent, b)
            if ra == rb then return false end
            if rank[ra] < rank[rb] then
              parent[ra] = rb
            elseif rank[ra] > rank[rb] then
              parent[rb] = ra
            else
              parent[rb] = ra
              rank[ra] = rank[ra] + 1
            end
            return true
          end

          function union_find(n)
            local parent, rank = {}, {}
            for i = 0, n - 1 do
              parent[i] = i
              rank[i] = 0
            end
            local groups, weight, seed = n, 0, 9
            for e = 0, n * 2 - 1 do
              seed = (seed * 75 + 74) % 65537
              local a = seed % n
              local b = (seed // 7 + e) % n
              if uf_union(parent, rank, a, b) then
                groups = groups - 1
                weight = (weight + seed % 100) % 1000003
              end
            end
            local roots = 0
            for i = 0, n - 1 do roots = (roots + uf_find(parent, i)) % 1000003 end
            return (weight * 31 + roots) % 1000003 * 100 + groups % 100
          end

          local function dp_knapsack(w, v, cap)
            local dp = {}
            for i = 0, #w do
              local row = {}
              for c = 0, cap do row[c] = 0 end
              dp[i] = row
            end
            for i = 1, #w do
              local prev, row = dp[i - 1], dp[i]
              local wi, vi = w[i], v[i]
              for c = 0, cap do
                local best = prev[c]
                if wi <= c and prev[c - wi] + vi > best then best = prev[c - wi] + vi end
                row[c] = best
              end
            end
            return dp[#w][cap]
          end

          local function dp_lcs(a, b)
            local nb = #b
            local prev = {}
            for j = 0, nb do prev[j] = 0 end
            for i = 1, #a do
              local cur = { [0] = 0 }
              local ca = string.sub(a, i, i)
              for j = 1, nb do
                if ca == string.sub(b, j, j) then cur[j] = prev[j - 1] + 1
                elseif prev[j] >= cur[j - 1] then cur[j] = prev[j]
                else cur[j] = cur[j - 1] end
              end
              prev = cur
            end
            return prev[nb]
          end

          function dp_tables(n)
            local w, v = {}, {}
            local seed = 21
            for i = 1, 30 do
              seed = (seed * 75 + 74) % 65537
              w[i] = 1 + seed % 23
              v[i] = 1 + (seed // 23) % 40
            end
            local total = dp_knapsack(w, v, n)
            local letters = "acgt"
            for r = 0, 3 do
              local a, b = "", ""
              for _ = 1, n // 4 do
                seed = (seed * 75 + 74) % 65537
                a = a .. at(letters, seed % 4)
                b = b .. at(letters, (seed // 4 + r) % 4)
              end
              total = (total * 7 + dp_lcs(a, b)) % 1000003
            end
            return total
          end

          function lru_cache(n)
            local vals, used = {}, {}
            local size, hits, misses, total = 0, 0, 0, 0
            for i = 0, n - 1 do
              local key = (i * 7 + (i // 3) * (i % 5)) % 97
              local v = vals[key]
              if v ~= nil then
                hits = hits + 1
                used[key] = i
                total = (total + v) % 1000003
              else
                misses = misses + 1
                if size >= 32 then
                  local old, best = -1, n + 1
                  for k, u in pairs(used) do
                    if u < best then
                      best = u
                      old = k
                    end
                  end
                  vals[old] = nil
                  used[old] = nil
                  size = size - 1
                end
                vals[key] = key * 3 + i % 11
                used[key] = i
                size = size + 1
              end
            end
            return (total * 7 + hits) % 1000003 * 10 + misses % 10
          end

          function life(n)
            local w, h = 32, 24
            local g = {}
            local seed = 13
            for y = 0, h - 1 do
              local row = {}
              for x = 0, w - 1 do
                seed = (seed * 75 + 74) % 65537
                row[x] = seed % 3 == 0
              end
              g[y] = row
            end
            local total = 0
            for _ = 1, n do
              local nxt = {}
              local alive = 0
              for y = 0, h - 1 do
                local row = {}
                for x = 0, w - 1 do
                  local around = 0
                  for dy = -1, 1 do
                    local other = g[(y + dy + h) % h]
                    for dx = -1, 1 do
                      if (dx ~= 0 or dy ~= 0) and other[(x + dx + w) % w] then around = around + 1 end
                    end
                  end
                  local on
                  if g[y][x] then on = around == 2 or around == 3 else on = around == 3 end
                  if on then alive = alive + 1 end
                  row[x] = on
                end
                nxt[y] = row
              end
              g = nxt
              total = (total * 3 + alive) % 1000003
            end
            return total
          end

          local function an_sig(word)
            local counts = {}
            for i = 1, 26 do counts[i] = 0 end
            for i = 1, #word do
              local c = string.byte(word, i) - 96
              counts[c] = counts[c] + 1
            end
            local sig = ""
            for i = 1, 26 do
              for _ = 1, counts[i] do sig = sig .. string.sub(abc, i, i) end
            end
            return sig
          end

          function anagrams(n)
            local pool = "stoneaerlp"
            local groups = {}
            local count = 0
            local seed = 4
            for i = 0, n - 1 do
              local word = ""
              local len = 3 + i % 3
              for k = 0, len - 1 do
                seed = (seed * 75 + 74) % 65537
                word = word .. at(pool, seed % 5 + k % 2 * 5)
              end
              local sig = an_sig(word)
              local g = groups[sig]
              if g == nil then
                g = {}
                groups[sig] = g
                count = count + 1
              end
              g[#g + 1] = word
            end
            local biggest, total = 0, 0
            for sig, words in pairs(groups) do
              if #words > biggest then biggest = #words end
              total = (total + #words * #sig + #words[1]) % 1000003
            end
            return (total * 100 + biggest) * 1000 + count
          end

          local function sl_slice(s, from, to)
            local out = ""
            local i = from
            while i < to and i < #s do
              out = out .. at(s, i)
              i = i + 1
            end
            return out
          end

          local function sl_find(s, pat, from)
            local i = from
            while i + #pat <= #s do
              local ok = true
              for j = 0, #pat - 1 do
                if at(s, i + j) ~= at(pat, j) then
                  ok = false
                  break
                end
              end
              if ok then return i end
              i = i + 1
            end
            return -1
          end

          local function sl_replace(s, pat, with)
            local out = ""
            local pos = 0
            while true do
              local k = sl_find(s, pat, pos)
              if k < 0 then break end
              out = out .. sl_slice(s, pos, k) .. with
              pos = k + #pat
            end
            return out .. sl_slice(s, pos, #s)
          end

          function text_slices(n)
            local words = { "the", "gull", "took", "the", "shell", "to", "the", "tide", "pool" }
            local total = 0
            for i = 0, n - 1 do
              local line = ""
              for k = 0, 6 do
                if k > 0 then line = line .. " " end
                line = line .. words[(i + k * 2) % #words + 1]
              end
              local out = sl_replace(line, "the", i % 2 == 0 and "a" or "every")
              local head = sl_slice(out, 0, 6)
              local tail = sl_slice(out, #out - 5, #out)
              local same = head == tail and 1 or 0
              total = (total * 7 + #out + sl_find(out, "oo", 0) + same + (head ~= line and 3 or 0)) % 1000003
            end
            return total
          end
        end
        """;
}
