/*
 * Keeps one set of small programs twice, as source text in two script languages, so that a result
 * from one can be checked against the other. Callers enter through functions that take a size n
 * and return one integer; the prefixed helpers beside them, such as the heap, tree and sort
 * routines, do the inner work. Inputs come from fixed lists, loop indices and seeded remainders,
 * so the same n repeats the same result. Most results are folded step by step under a modulus,
 * which makes them depend on order as well as values. A change to one text therefore needs its
 * counterpart in the other.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs as a scripter writes them, in shapes the other checks do not hold: a queue of jobs kept in a heap under a
/// comparator passed in, a search tree of map nodes of any type, texts split and joined by hand, a door's states
/// moved over a map of texts under joined keys, a recursion remembered in a map, an inventory sorted by two keys
/// through a closure, a grid searched breadth first over rows of lists, a matrix multiplied by a function giving back
/// lists of lists, a sieve of truth values, lines formatted and padded, methods found up a chain of classes kept as
/// maps, nested loops left early, two results of calls through function values, tallies kept under names read from
/// a map, counters kept in closures, a stack machine over texts, runs of letters and palindromes, and cards shuffled
/// and dealt. Each gives the same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptHandwrittenChecks
{
    /// <summary>
    /// Indices here start at 0, so heap entry 5 has parent (5 - 1) / 2 = 2, whose children are 5
    /// and 6. Jobs of equal pri are ordered by seq, which fixes the pop order that job_queue folds.
    /// iv_sort shifts only on a strict before, so equal items keep their order, and its second run
    /// depends on the closure seeing high_first change. tally_by_name only adds under the modulus,
    /// so map order cannot alter its sum; a multiplying fold there would. Sizes have floors:
    /// grid_bfs starts from columns 0 to 2 and needs n of at least 3, twin_sieve at least 1.
    /// </summary>
    public const string Trelk = """
        func bool pq_less([string]int a, [string]int b) {
            if (a["pri"] != b["pri"]) { return a["pri"] < b["pri"]; }
            return a["seq"] < b["seq"];
        }

        func void pq_push([][string]int heap, [string]int job, func bool([string]int, [string]int) less) {
            heap.Add(job);
            int i = heap.Count - 1;
            while (i > 0) {
                int up = (i - 1) / 2;
                if (!less(heap[i], heap[up])) { break; }
                var t = heap[i];
                heap[i] = heap[up];
                heap[up] = t;
                i = up;
            }
        }

        func [string]int pq_pop([][string]int heap, func bool([string]int, [string]int) less) {
            var top = heap[0];
            var last = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            if (heap.Count == 0) { return top; }
            heap[0] = last;
            int i = 0;
            int n = heap.Count;
            while (true) {
                int best = i;
                int l = 2 * i + 1;
                int r = l + 1;
                if (l < n && less(heap[l], heap[best])) { best = l; }
                if (r < n && less(heap[r], heap[best])) { best = r; }
                if (best == i) { break; }
                var t = heap[i];
                heap[i] = heap[best];
                heap[best] = t;
                i = best;
            }
            return top;
        }

        func int job_queue(int n) {
            [][string]int heap = [];
            int seq = 0;
            int total = 0;
            int seed = 12345;
            for (var i = 0; i < n; i++) {
                seed = (seed * 1103 + 12345) % 65521;
                pq_push(heap, {"pri": seed % 17, "seq": seq, "cost": seed % 100}, pq_less);
                seq++;
                if (i % 3 == 2) {
                    var j = pq_pop(heap, pq_less);
                    total = (total * 7 + j["cost"] + j["pri"]) % 1000003;
                }
            }
            while (heap.Count > 0) {
                var j = pq_pop(heap, pq_less);
                total = (total * 3 + j["seq"]) % 1000003;
            }
            return total;
        }

        func [string]any bt_node(int key) {
            [string]any node = {};
            node["key"] = key;
            node["count"] = 1;
            node["left"] = null;
            node["right"] = null;
            return node;
        }

        func [string]any bt_insert([string]any root, int key) {
            if (root == null) { return bt_node(key); }
            var at = root;
            while (true) {
                int k = int(at["key"]);
                if (key == k) { at["count"] = int(at["count"]) + 1; return root; }
                string side = key < k ? "left" : "right";
                var next = at[side];
                if (next == null) { at[side] = bt_node(key); return root; }
                at = next as [string]any;
            }
            return root;
        }

        func int bt_depth_sum([string]any node, int depth) {
            if (node == null) { return 0; }
            return depth * int(node["count"]) + bt_depth_sum(node["left"] as [string]any, depth + 1) + bt_depth_sum(node["right"] as [string]any, depth + 1);
        }

        func int bt_find([string]any root, int key) {
            var at = root;
            while (at != null) {
                int k = int(at["key"]);
                if (key == k) { return int(at["count"]); }
                if (key < k) { at = at["left"] as [string]any; } else { at = at["right"] as [string]any; }
            }
            return 0;
        }

        func int tree_objects(int n) {
            [string]any root = null;
            int seed = 99;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                root = bt_insert(root, seed % 5000);
            }
            int found = 0;
            for (var i = 0; i < n; i++) { found += bt_find(root, (i * 7) % 5000); }
            return (bt_depth_sum(root, 1) * 31 + found) % 1000003;
        }

        func []string sj_split(string s, string sep) {
            []string parts = [];
            string cur = "";
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
                if (c == sep) { parts.Add(cur); cur = ""; } else { cur = cur + c; }
            }
            parts.Add(cur);
            return parts;
        }

        func string sj_join([]string parts, string sep) {
            string out = "";
            for (var i = 0; i < parts.Count; i++) {
                if (i > 0) { out = out + sep; }
                out = out + parts[i];
            }
            return out;
        }

        func int split_join(int n) {
            []string stems = ["oak", "reed", "shell", "stone", "kelp", "gull", "salt", "tide"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string line = "";
                for (var k = 0; k < 6; k++) {
                    if (k > 0) { line = line + ","; }
                    line = line + stems[(i + k * 3) % stems.Count] + string(k);
                }
                var parts = sj_split(line, ",");
                []string kept = [];
                foreach (var p in parts) {
                    if (p.Count > 4) { kept.Add(p); }
                }
                string back = sj_join(kept, ";");
                total = (total * 13 + back.Count + parts.Count * 7) % 1000003;
            }
            return total;
        }

        func int door_machine(int n) {
            [string]string next = {};
            next["closed:push"] = "open";
            next["closed:lock"] = "locked";
            next["open:pull"] = "closed";
            next["open:push"] = "open";
            next["locked:key"] = "closed";
            next["locked:push"] = "locked";
            next["closed:kick"] = "broken";
            next["broken:fix"] = "closed";
            [string]int score = {"closed": 1, "open": 3, "locked": 5, "broken": 11};
            []string inputs = ["push", "pull", "lock", "key", "kick", "fix", "push", "pull"];
            string state = "closed";
            int total = 0;
            int stuck = 0;
            for (var i = 0; i < n; i++) {
                string input = inputs[(i * 5 + i / 7) % inputs.Count];
                string key = state + ":" + input;
                if (next.Contains(key)) {
                    state = next[key];
                } else {
                    stuck++;
                }
                total = (total + score[state] * (i % 13 + 1)) % 1000003;
            }
            return total * 10 + stuck % 10;
        }

        func int cz_steps([int]int memo, int x) {
            if (x == 1) { return 0; }
            if (memo.Contains(x)) { return memo[x]; }
            int s = 0;
            if (x % 2 == 0) { s = 1 + cz_steps(memo, x / 2); } else { s = 1 + cz_steps(memo, 3 * x + 1); }
            memo[x] = s;
            return s;
        }

        func int collatz_memo(int n) {
            [int]int memo = {};
            int best = 0;
            int at = 0;
            int sum = 0;
            for (var i = 1; i <= n; i++) {
                int s = cz_steps(memo, i);
                sum = (sum + s) % 1000003;
                if (s > best) { best = s; at = i; }
            }
            return (sum * 7 + best * 3 + at) % 1000003;
        }

        func void iv_sort([][string]int items, func bool([string]int, [string]int) before) {
            for (var i = 1; i < items.Count; i++) {
                var cur = items[i];
                int j = i - 1;
                while (j >= 0 && before(cur, items[j])) {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = cur;
            }
        }

        func int inventory_sort(int n) {
            [][string]int items = [];
            int seed = 7;
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                items.Add({"kind": seed % 9, "level": (seed / 9) % 12, "id": i});
            }
            bool high_first = true;
            var before = func bool([string]int a, [string]int b) {
                if (a["kind"] != b["kind"]) { return a["kind"] < b["kind"]; }
                if (high_first) { return a["level"] > b["level"]; }
                return a["level"] < b["level"];
            };
            iv_sort(items, before);
            int total = 0;
            for (var i = 0; i < items.Count; i++) { total = (total * 31 + items[i]["id"]) % 1000003; }
            high_first = false;
            iv_sort(items, before);
            for (var i = 0; i < items.Count; i += 7) { total = (total * 17 + items[i]["id"] + items[i]["level"]) % 1000003; }
            return total;
        }

        func int grid_bfs(int n) {
            [][]int grid = [];
            for (var y = 0; y < n; y++) {
                []int row = [];
                for (var x = 0; x < n; x++) { row.Add((x * 7 + y * 13) % 5 == 0 && x % 4 != 0 ? 1 : 0); }
                grid.Add(row);
            }
            []int dx = [1, -1, 0, 0];
            []int dy = [0, 0, 1, -1];
            int total = 0;
            for (var from = 0; from < 3; from++) {
                [][]int dist = [];
                for (var y = 0; y < n; y++) {
                    []int row = [];
                    for (var x = 0; x < n; x++) { row.Add(-1); }
                    dist.Add(row);
                }
                []int qx = [from];
                []int qy = [0];
                dist[0][from] = 0;
                int head = 0;
                while (head < qx.Count) {
                    int x = qx[head];
                    int y = qy[head];
                    head++;
                    for (var d = 0; d < 4; d++) {
                        int nx = x + dx[d];
                        int ny = y + dy[d];
                        if (nx < 0 || ny < 0 || nx >= n || ny >= n) { continue; }
                        if (grid[ny][nx] == 1 || dist[ny][nx] >= 0) { continue; }
                        dist[ny][nx] = dist[y][x] + 1;
                        qx.Add(nx);
                        qy.Add(ny);
                    }
                }
                foreach (var row in dist) {
                    foreach (var v in row) { if (v > 0) { total = (total + v) % 1000003; } }
                }
                total = (total + head) % 1000003;
            }
            return total;
        }

        func [][]int mx_mul([][]int a, [][]int b, int m) {
            int n = a.Count;
            [][]int c = [];
            for (var i = 0; i < n; i++) {
                []int row = [];
                var ai = a[i];
                for (var j = 0; j < n; j++) {
                    int s = 0;
                    for (var k = 0; k < n; k++) { s = (s + ai[k] * b[k][j]) % m; }
                    row.Add(s);
                }
                c.Add(row);
            }
            return c;
        }

        func int matrix_power(int n) {
            [][]int a = [];
            for (var i = 0; i < n; i++) {
                []int row = [];
                for (var j = 0; j < n; j++) { row.Add((i * 3 + j * 5 + 1) % 10); }
                a.Add(row);
            }
            [][]int r = a;
            for (var p = 0; p < 5; p++) { r = mx_mul(r, a, 10007); }
            int total = 0;
            foreach (var row in r) { foreach (var v in row) { total = (total * 3 + v) % 1000003; } }
            return total;
        }

        func int twin_sieve(int n) {
            []bool composite = [];
            for (var i = 0; i <= n; i++) { composite.Add(false); }
            composite[0] = true;
            composite[1] = true;
            for (var i = 2; i * i <= n; i++) {
                if (composite[i]) { continue; }
                for (var j = i * i; j <= n; j += i) { composite[j] = true; }
            }
            int twins = 0;
            int last = -10;
            int count = 0;
            for (var i = 2; i <= n; i++) {
                if (!composite[i]) {
                    count++;
                    if (i - last == 2) { twins++; }
                    last = i;
                }
            }
            return count * 1000 + twins;
        }

        func string tf_pad(int v, int width) {
            string s = string(v);
            while (s.Count < width) { s = "0" + s; }
            return s;
        }

        func string tf_bar(int v) {
            string s = "";
            for (var i = 0; i < v % 8; i++) { s = s + "#"; }
            return s;
        }

        func int text_format(int n) {
            []string names = ["gems", "glass", "coins", "shells", "keys"];
            string alphabet = "0123456789#:| abcdefghijklmnopqrstuvwxyz";
            int total = 0;
            for (var i = 0; i < n; i++) {
                string name = names[i % names.Count];
                string line = name + ": " + tf_pad(i * 37 % 100000, 6) + " | " + tf_bar(i);
                int sum = 0;
                for (var c = 0; c < line.Count; c += 3) { sum += alphabet.IndexOf(line.At(c)); }
                total = (total * 7 + sum + line.Count) % 1000003;
            }
            return total;
        }

        func func int([string]int, int) ch_find([string][string]func int([string]int, int) classes, [string]string parent, string cls, string name) {
            string at = cls;
            while (at != "") {
                var own = classes[at];
                if (own.Contains(name)) { return own[name]; }
                at = parent.Contains(at) ? parent[at] : "";
            }
            return null;
        }

        func int class_chain(int n) {
            [string][string]func int([string]int, int) classes = {};
            [string]string parent = {};
            [string]func int([string]int, int) unit = {};
            unit["attack"] = func int([string]int self, int t) { return self["power"] + t % 3; };
            unit["defend"] = func int([string]int self, int t) { return self["armor"]; };
            unit["heal"] = func int([string]int self, int t) { self["hp"] = self["hp"] + 1; return self["hp"]; };
            classes["unit"] = unit;
            [string]func int([string]int, int) knight = {};
            knight["defend"] = func int([string]int self, int t) { return self["armor"] * 2 + 1; };
            classes["knight"] = knight;
            parent["knight"] = "unit";
            [string]func int([string]int, int) paladin = {};
            var knight_defend = knight["defend"];
            paladin["heal"] = func int([string]int self, int t) { self["hp"] = self["hp"] + 3; return self["hp"] + knight_defend(self, t); };
            classes["paladin"] = paladin;
            parent["paladin"] = "knight";
            [string]func int([string]int, int) archer = {};
            archer["attack"] = func int([string]int self, int t) { return self["power"] * 2 - t % 5; };
            classes["archer"] = archer;
            parent["archer"] = "unit";
            []string kinds = ["unit", "knight", "paladin", "archer"];
            []string verbs = ["attack", "defend", "heal"];
            [][string]int units = [];
            []string unit_kind = [];
            for (var i = 0; i < 16; i++) {
                units.Add({"power": 3 + i % 5, "armor": i % 4, "hp": 50});
                unit_kind.Add(kinds[i % kinds.Count]);
            }
            int total = 0;
            for (var t = 0; t < n; t++) {
                int who = t % units.Count;
                var f = ch_find(classes, parent, unit_kind[who], verbs[(t / 3) % verbs.Count]);
                total = (total * 3 + f(units[who], t)) % 1000003;
                if (units[who]["hp"] > 500) { units[who]["hp"] = 50; }
            }
            return total;
        }

        func int nl_first_pair([]int xs, int want) {
            for (var i = 0; i < xs.Count; i++) {
                if (xs[i] > want) { continue; }
                for (var j = i + 1; j < xs.Count; j++) {
                    if (xs[j] > want) { continue; }
                    if (xs[i] + xs[j] == want) { return i * 1000 + j; }
                }
            }
            return -1;
        }

        func int nested_exits(int n) {
            []int xs = [];
            int seed = 3;
            for (var i = 0; i < 120; i++) { seed = (seed * 75 + 74) % 65537; xs.Add(seed % 500); }
            int total = 0;
            for (var r = 0; r < n; r++) {
                int found = nl_first_pair(xs, 100 + r % 700);
                if (found < 0) { total = (total + 1) % 1000003; continue; }
                int rows = 0;
                for (var a = 0; a < 20; a++) {
                    bool leave = false;
                    for (var b = 0; b < 20; b++) {
                        if ((a * b + r) % 7 == 0) { continue; }
                        if (a + b > 30) { leave = true; break; }
                        rows++;
                    }
                    if (leave) { break; }
                }
                total = (total * 5 + found % 977 + rows) % 1000003;
                xs[r % xs.Count] = (xs[r % xs.Count] + 13) % 500;
            }
            return total;
        }

        func int, int dv_plain(int a, int b) { return a / b, a % b; }
        func int, int dv_round(int a, int b) { int q = (a + b / 2) / b; return q, a - q * b; }

        func int result_pairs(int n) {
            []func int, int(int, int) ways = [dv_plain, dv_round];
            int bias = 3;
            ways.Add(func int, int(int a, int b) { return (a + bias) / b, (a + bias) % b; });
            int total = 0;
            for (var i = 1; i <= n; i++) {
                var way = ways[i % ways.Count];
                int q, int r = way(i * 31, i % 17 + 2);
                total = (total + q * 7 + r) % 1000003;
            }
            return total;
        }

        func int tally_by_name(int n) {
            [int]string owner = {};
            []string names = ["ana", "bo", "cid", "dee", "eli", "fay", "gus"];
            for (var i = 0; i < 200; i++) { owner[i] = names[(i * 5) % names.Count] + string(i % 3); }
            [string]int score = {};
            [string]int seen = {};
            int total = 0;
            for (var i = 0; i < n; i++) {
                string who = owner[(i * 13) % 200];
                score[who] = score[who] + i % 10;
                if (!seen.Contains(who)) { seen[who] = i; }
            }
            foreach (var k, v in score) { total = (total + v * k.Count + seen[k]) % 1000003; }
            return total * 100 + score.Count;
        }

        func func int(int) cg_counter(int step) {
            int total = 0;
            return func int(int x) {
                total = total + step * x;
                if (total > 100000) { total = total % 1000; }
                return total;
            };
        }

        func int counters(int n) {
            []func int(int) cs = [];
            for (var i = 1; i <= 8; i++) { cs.Add(cg_counter(i)); }
            int total = 0;
            for (var i = 0; i < n; i++) {
                var c = cs[i % cs.Count];
                total = (total + c(i % 50)) % 1000003;
            }
            return total;
        }

        func int sm_run([]string prog, int x) {
            []int stack = [x];
            for (var pc = 0; pc < prog.Count; pc++) {
                string op = prog[pc];
                if (op == "dup") { stack.Add(stack[stack.Count - 1]); }
                else if (op == "add") { int b = stack[stack.Count - 1]; stack.RemoveAt(stack.Count - 1); stack[stack.Count - 1] = stack[stack.Count - 1] + b; }
                else if (op == "mul") { int b = stack[stack.Count - 1]; stack.RemoveAt(stack.Count - 1); stack[stack.Count - 1] = stack[stack.Count - 1] * b % 10007; }
                else if (op == "inc") { stack[stack.Count - 1] = stack[stack.Count - 1] + 1; }
                else if (op == "swap") { int b = stack[stack.Count - 1]; stack[stack.Count - 1] = stack[stack.Count - 2]; stack[stack.Count - 2] = b; }
                else if (op == "drop") { stack.RemoveAt(stack.Count - 1); }
                else { stack.Add(op.Count); }
            }
            return stack[stack.Count - 1];
        }

        func int stack_machine(int n) {
            []string prog = ["dup", "inc", "mul", "seven", "add", "dup", "dup", "mul", "swap", "drop", "inc", "four", "mul", "dup", "add"];
            int total = 0;
            for (var i = 0; i < n; i++) { total = (total * 3 + sm_run(prog, i % 1000)) % 1000003; }
            return total;
        }

        func string rl_encode(string s) {
            string out = "";
            int i = 0;
            while (i < s.Count) {
                string c = s.At(i);
                int j = i + 1;
                while (j < s.Count && s.At(j) == c) { j++; }
                out = out + string(j - i) + c;
                i = j;
            }
            return out;
        }

        func bool rl_palindrome(string s) {
            int i = 0;
            int j = s.Count - 1;
            while (i < j) {
                if (s.At(i) != s.At(j)) { return false; }
                i++;
                j--;
            }
            return true;
        }

        func int run_lengths(int n) {
            string letters = "aabbbcddddeefgggh";
            int total = 0;
            for (var i = 0; i < n; i++) {
                string s = "";
                for (var k = 0; k < 12; k++) { s = s + letters.At((i * 3 + k * k) % letters.Count); }
                string e = rl_encode(s);
                if (rl_palindrome(s)) { total = (total + 1000) % 1000003; }
                if (rl_palindrome(s + e + s)) { total = (total + 7) % 1000003; }
                total = (total * 3 + e.Count) % 1000003;
            }
            return total;
        }

        func int card_deal(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                []int deck = [];
                for (var i = 0; i < 52; i++) { deck.Add(i); }
                int seed = r + 1;
                for (var i = 51; i > 0; i--) {
                    seed = (seed * 75 + 74) % 65537;
                    int j = seed % (i + 1);
                    int t = deck[i];
                    deck[i] = deck[j];
                    deck[j] = t;
                }
                [][]int hands = [[], [], [], []];
                int p = 0;
                while (deck.Count > 32) {
                    hands[p].Add(deck[deck.Count - 1]);
                    deck.RemoveAt(deck.Count - 1);
                    p = (p + 1) % 4;
                }
                for (var h = 0; h < 4; h++) {
                    var hand = hands[h];
                    int best = 0;
                    foreach (var c in hand) { if (c % 13 > best) { best = c % 13; } }
                    int at = hand.IndexOf(deck[h]);
                    hand.Insert(0, deck[h]);
                    total = (total * 7 + best * 13 + hand.Count + at + 1) % 1000003;
                }
            }
            return total;
        }
        """;

    /// <summary>
    /// Entry points are globals and helpers are local, so a helper must stand above its users.
    /// Lists start at 1, hence the shifts back before a position enters a total: a pair at 3 and 6
    /// gives 2 * 1000 + 5 = 2005, as 2 and 5 do in the other text, and grid_bfs adds head - 1.
    /// Division is written // because / would yield floats. In tally_by_name a missing score is nil
    /// and must become 0 before adding, and count is kept by hand because # does not count string
    /// keys. string.find gets true to match plainly, not as a pattern.
    /// </summary>
    public const string Lua = """
        local function pq_less(a, b)
          if a.pri ~= b.pri then return a.pri < b.pri end
          return a.seq < b.seq
        end

        local function pq_push(heap, job, less)
          heap[#heap + 1] = job
          local i = #heap
          while i > 1 do
            local up = i // 2
            if not less(heap[i], heap[up]) then break end
            heap[i], heap[up] = heap[up], heap[i]
            i = up
          end
        end

        local function pq_pop(heap, less)
          local top = heap[1]
          local last = heap[#heap]
          heap[#heap] = nil
          if #heap == 0 then return top end
          heap[1] = last
          local i = 1
          local n = #heap
          while true do
            local best = i
            local l = 2 * i
            local r = l + 1
            if l <= n and less(heap[l], heap[best]) then best = l end
            if r <= n and less(heap[r], heap[best]) then best = r end
            if best == i then break end
            heap[i], heap[best] = heap[best], heap[i]
            i = best
          end
          return top
        end

        function job_queue(n)
          local heap = {}
          local seq = 0
          local total = 0
          local seed = 12345
          for i = 0, n - 1 do
            seed = (seed * 1103 + 12345) % 65521
            pq_push(heap, { pri = seed % 17, seq = seq, cost = seed % 100 }, pq_less)
            seq = seq + 1
            if i % 3 == 2 then
              local j = pq_pop(heap, pq_less)
              total = (total * 7 + j.cost + j.pri) % 1000003
            end
          end
          while #heap > 0 do
            local j = pq_pop(heap, pq_less)
            total = (total * 3 + j.seq) % 1000003
          end
          return total
        end

        local function bt_node(key) return { key = key, count = 1, left = nil, right = nil } end

        local function bt_insert(root, key)
          if root == nil then return bt_node(key) end
          local at = root
          while true do
            local k = at.key
            if key == k then at.count = at.count + 1 return root end
            local side = key < k and "left" or "right"
            local nxt = at[side]
            if nxt == nil then at[side] = bt_node(key) return root end
            at = nxt
          end
        end

        local function bt_depth_sum(node, depth)
          if node == nil then return 0 end
          return depth * node.count + bt_depth_sum(node.left, depth + 1) + bt_depth_sum(node.right, depth + 1)
        end

        local function bt_find(root, key)
          local at = root
          while at ~= nil do
            local k = at.key
            if key == k then return at.count end
            if key < k then at = at.left else at = at.right end
          end
          return 0
        end

        function tree_objects(n)
          local root = nil
          local seed = 99
          for i = 0, n - 1 do
            seed = (seed * 75 + 74) % 65537
            root = bt_insert(root, seed % 5000)
          end
          local found = 0
          for i = 0, n - 1 do found = found + bt_find(root, (i * 7) % 5000) end
          return (bt_depth_sum(root, 1) * 31 + found) % 1000003
        end

        local function sj_split(s, sep)
          local parts = {}
          local cur = ""
          for i = 1, #s do
            local c = string.sub(s, i, i)
            if c == sep then parts[#parts + 1] = cur cur = "" else cur = cur .. c end
          end
          parts[#parts + 1] = cur
          return parts
        end

        local function sj_join(parts, sep)
          local out = ""
          for i = 1, #parts do
            if i > 1 then out = out .. sep end
            out = out .. parts[i]
          end
          return out
        end

        function split_join(n)
          local words = { "oak", "reed", "shell", "stone", "kelp", "gull", "salt", "tide" }
          local total = 0
          for i = 0, n - 1 do
            local line = ""
            for k = 0, 5 do
              if k > 0 then line = line .. "," end
              line = line .. words[(i + k * 3) % #words + 1] .. tostring(k)
            end
            local parts = sj_split(line, ",")
            local kept = {}
            for _, p in ipairs(parts) do
              if #p > 4 then kept[#kept + 1] = p end
            end
            local back = sj_join(kept, ";")
            total = (total * 13 + #back + #parts * 7) % 1000003
          end
          return total
        end

        function door_machine(n)
          local nxt = {}
          nxt["closed:push"] = "open"
          nxt["closed:lock"] = "locked"
          nxt["open:pull"] = "closed"
          nxt["open:push"] = "open"
          nxt["locked:key"] = "closed"
          nxt["locked:push"] = "locked"
          nxt["closed:kick"] = "broken"
          nxt["broken:fix"] = "closed"
          local score = { closed = 1, open = 3, locked = 5, broken = 11 }
          local inputs = { "push", "pull", "lock", "key", "kick", "fix", "push", "pull" }
          local state = "closed"
          local total = 0
          local stuck = 0
          for i = 0, n - 1 do
            local input = inputs[(i * 5 + i // 7) % #inputs + 1]
            local key = state .. ":" .. input
            local to = nxt[key]
            if to ~= nil then state = to else stuck = stuck + 1 end
            total = (total + score[state] * (i % 13 + 1)) % 1000003
          end
          return total * 10 + stuck % 10
        end

        local function cz_steps(memo, x)
          if x == 1 then return 0 end
          local m = memo[x]
          if m ~= nil then return m end
          local s
          if x % 2 == 0 then s = 1 + cz_steps(memo, x // 2) else s = 1 + cz_steps(memo, 3 * x + 1) end
          memo[x] = s
          return s
        end

        function collatz_memo(n)
          local memo = {}
          local best, at, sum = 0, 0, 0
          for i = 1, n do
            local s = cz_steps(memo, i)
            sum = (sum + s) % 1000003
            if s > best then best = s at = i end
          end
          return (sum * 7 + best * 3 + at) % 1000003
        end

        local function iv_sort(items, before)
          for i = 2, #items do
            local cur = items[i]
            local j = i - 1
            while j >= 1 and before(cur, items[j]) do
              items[j + 1] = items[j]
              j = j - 1
            end
            items[j + 1] = cur
          end
        end

        function inventory_sort(n)
          local items = {}
          local seed = 7
          for i = 0, n - 1 do
            seed = (seed * 75 + 74) % 65537
            items[#items + 1] = { kind = seed % 9, level = (seed // 9) % 12, id = i }
          end
          local high_first = true
          local before = function(a, b)
            if a.kind ~= b.kind then return a.kind < b.kind end
            if high_first then return a.level > b.level end
            return a.level < b.level
          end
          iv_sort(items, before)
          local total = 0
          for i = 1, #items do total = (total * 31 + items[i].id) % 1000003 end
          high_first = false
          iv_sort(items, before)
          for i = 1, #items, 7 do total = (total * 17 + items[i].id + items[i].level) % 1000003 end
          return total
        end

        function grid_bfs(n)
          local grid = {}
          for y = 0, n - 1 do
            local row = {}
            for x = 0, n - 1 do row[x + 1] = ((x * 7 + y * 13) % 5 == 0 and x % 4 ~= 0) and 1 or 0 end
            grid[y + 1] = row
          end
          local dx = { 1, -1, 0, 0 }
          local dy = { 0, 0, 1, -1 }
          local total = 0
          for start = 0, 2 do
            local dist = {}
            for y = 1, n do
              local row = {}
              for x = 1, n do row[x] = -1 end
              dist[y] = row
            end
            local qx = { start }
            local qy = { 0 }
            dist[1][start + 1] = 0
            local head = 1
            while head <= #qx do
              local x = qx[head]
              local y = qy[head]
              head = head + 1
              for d = 1, 4 do
                local nx = x + dx[d]
                local ny = y + dy[d]
                if not (nx < 0 or ny < 0 or nx >= n or ny >= n) then
                  if not (grid[ny + 1][nx + 1] == 1 or dist[ny + 1][nx + 1] >= 0) then
                    dist[ny + 1][nx + 1] = dist[y + 1][x + 1] + 1
                    qx[#qx + 1] = nx
                    qy[#qy + 1] = ny
                  end
                end
              end
            end
            for _, row in ipairs(dist) do
              for _, v in ipairs(row) do if v > 0 then total = (total + v) % 1000003 end end
            end
            total = (total + head - 1) % 1000003
          end
          return total
        end

        local function mx_mul(a, b, m)
          local n = #a
          local c = {}
          for i = 1, n do
            local row = {}
            local ai = a[i]
            for j = 1, n do
              local s = 0
              for k = 1, n do s = (s + ai[k] * b[k][j]) % m end
              row[j] = s
            end
            c[i] = row
          end
          return c
        end

        function matrix_power(n)
          local a = {}
          for i = 0, n - 1 do
            local row = {}
            for j = 0, n - 1 do row[j + 1] = (i * 3 + j * 5 + 1) % 10 end
            a[i + 1] = row
          end
          local r = a
          for p = 1, 5 do r = mx_mul(r, a, 10007) end
          local total = 0
          for _, row in ipairs(r) do for _, v in ipairs(row) do total = (total * 3 + v) % 1000003 end end
          return total
        end

        function twin_sieve(n)
          local composite = {}
          for i = 0, n do composite[i] = false end
          composite[0] = true
          composite[1] = true
          local i = 2
          while i * i <= n do
            if not composite[i] then
              for j = i * i, n, i do composite[j] = true end
            end
            i = i + 1
          end
          local twins, last, count = 0, -10, 0
          for i = 2, n do
            if not composite[i] then
              count = count + 1
              if i - last == 2 then twins = twins + 1 end
              last = i
            end
          end
          return count * 1000 + twins
        end

        local function tf_pad(v, width)
          local s = tostring(v)
          while #s < width do s = "0" .. s end
          return s
        end

        local function tf_bar(v)
          local s = ""
          for i = 1, v % 8 do s = s .. "#" end
          return s
        end

        function text_format(n)
          local names = { "gems", "glass", "coins", "shells", "keys" }
          local alphabet = "0123456789#:| abcdefghijklmnopqrstuvwxyz"
          local total = 0
          for i = 0, n - 1 do
            local name = names[i % #names + 1]
            local line = name .. ": " .. tf_pad(i * 37 % 100000, 6) .. " | " .. tf_bar(i)
            local sum = 0
            for c = 1, #line, 3 do sum = sum + (string.find(alphabet, string.sub(line, c, c), 1, true) - 1) end
            total = (total * 7 + sum + #line) % 1000003
          end
          return total
        end

        local function ch_find(classes, parent, cls, name)
          local at = cls
          while at ~= "" do
            local methods = classes[at]
            local m = methods[name]
            if m ~= nil then return m end
            at = parent[at] or ""
          end
          return nil
        end

        function class_chain(n)
          local classes, parent = {}, {}
          local unit = {}
          unit.attack = function(self, t) return self.power + t % 3 end
          unit.defend = function(self, t) return self.armor end
          unit.heal = function(self, t) self.hp = self.hp + 1 return self.hp end
          classes.unit = unit
          local knight = {}
          knight.defend = function(self, t) return self.armor * 2 + 1 end
          classes.knight = knight
          parent.knight = "unit"
          local paladin = {}
          local knight_defend = knight.defend
          paladin.heal = function(self, t) self.hp = self.hp + 3 return self.hp + knight_defend(self, t) end
          classes.paladin = paladin
          parent.paladin = "knight"
          local archer = {}
          archer.attack = function(self, t) return self.power * 2 - t % 5 end
          classes.archer = archer
          parent.archer = "unit"
          local kinds = { "unit", "knight", "paladin", "archer" }
          local verbs = { "attack", "defend", "heal" }
          local units, unit_kind = {}, {}
          for i = 0, 15 do
            units[#units + 1] = { power = 3 + i % 5, armor = i % 4, hp = 50 }
            unit_kind[#unit_kind + 1] = kinds[i % #kinds + 1]
          end
          local total = 0
          for t = 0, n - 1 do
            local who = t % #units + 1
            local f = ch_find(classes, parent, unit_kind[who], verbs[(t // 3) % #verbs + 1])
            total = (total * 3 + f(units[who], t)) % 1000003
            if units[who].hp > 500 then units[who].hp = 50 end
          end
          return total
        end

        local function nl_first_pair(xs, want)
          for i = 1, #xs do
            if xs[i] <= want then
              for j = i + 1, #xs do
                if xs[j] <= want then
                  if xs[i] + xs[j] == want then return (i - 1) * 1000 + (j - 1) end
                end
              end
            end
          end
          return -1
        end

        function nested_exits(n)
          local xs = {}
          local seed = 3
          for i = 1, 120 do seed = (seed * 75 + 74) % 65537 xs[i] = seed % 500 end
          local total = 0
          for r = 0, n - 1 do
            local found = nl_first_pair(xs, 100 + r % 700)
            if found < 0 then
              total = (total + 1) % 1000003
            else
              local rows = 0
              for a = 0, 19 do
                local stop = false
                for b = 0, 19 do
                  if (a * b + r) % 7 ~= 0 then
                    if a + b > 30 then stop = true break end
                    rows = rows + 1
                  end
                end
                if stop then break end
              end
              total = (total * 5 + found % 977 + rows) % 1000003
              local k = r % #xs + 1
              xs[k] = (xs[k] + 13) % 500
            end
          end
          return total
        end

        local function dv_plain(a, b) return a // b, a % b end
        local function dv_round(a, b) local q = (a + b // 2) // b return q, a - q * b end

        function result_pairs(n)
          local ways = { dv_plain, dv_round }
          local bias = 3
          ways[#ways + 1] = function(a, b) return (a + bias) // b, (a + bias) % b end
          local total = 0
          for i = 1, n do
            local way = ways[i % #ways + 1]
            local q, r = way(i * 31, i % 17 + 2)
            total = (total + q * 7 + r) % 1000003
          end
          return total
        end

        function tally_by_name(n)
          local owner = {}
          local names = { "ana", "bo", "cid", "dee", "eli", "fay", "gus" }
          for i = 0, 199 do owner[i] = names[(i * 5) % #names + 1] .. tostring(i % 3) end
          local score, seen = {}, {}
          local count = 0
          for i = 0, n - 1 do
            local who = owner[(i * 13) % 200]
            local s = score[who]
            if s == nil then count = count + 1 s = 0 end
            score[who] = s + i % 10
            if seen[who] == nil then seen[who] = i end
          end
          local total = 0
          for k, v in pairs(score) do total = (total + v * #k + seen[k]) % 1000003 end
          return total * 100 + count
        end

        local function cg_counter(step)
          local total = 0
          return function(x)
            total = total + step * x
            if total > 100000 then total = total % 1000 end
            return total
          end
        end

        function counters(n)
          local cs = {}
          for i = 1, 8 do cs[#cs + 1] = cg_counter(i) end
          local total = 0
          for i = 0, n - 1 do
            local c = cs[i % #cs + 1]
            total = (total + c(i % 50)) % 1000003
          end
          return total
        end

        local function sm_run(prog, x)
          local stack = { x }
          for pc = 1, #prog do
            local op = prog[pc]
            local top = #stack
            if op == "dup" then stack[top + 1] = stack[top]
            elseif op == "add" then local b = stack[top] stack[top] = nil stack[top - 1] = stack[top - 1] + b
            elseif op == "mul" then local b = stack[top] stack[top] = nil stack[top - 1] = stack[top - 1] * b % 10007
            elseif op == "inc" then stack[top] = stack[top] + 1
            elseif op == "swap" then local b = stack[top] stack[top] = stack[top - 1] stack[top - 1] = b
            elseif op == "drop" then stack[top] = nil
            else stack[top + 1] = #op end
          end
          return stack[#stack]
        end

        function stack_machine(n)
          local prog = { "dup", "inc", "mul", "seven", "add", "dup", "dup", "mul", "swap", "drop", "inc", "four", "mul", "dup", "add" }
          local total = 0
          for i = 0, n - 1 do total = (total * 3 + sm_run(prog, i % 1000)) % 1000003 end
          return total
        end

        local function rl_encode(s)
          local out = ""
          local i = 1
          local n = #s
          while i <= n do
            local c = string.sub(s, i, i)
            local j = i + 1
            while j <= n and string.sub(s, j, j) == c do j = j + 1 end
            out = out .. tostring(j - i) .. c
            i = j
          end
          return out
        end

        local function rl_palindrome(s)
          local i, j = 1, #s
          while i < j do
            if string.sub(s, i, i) ~= string.sub(s, j, j) then return false end
            i = i + 1
            j = j - 1
          end
          return true
        end

        function run_lengths(n)
          local letters = "aabbbcddddeefgggh"
          local total = 0
          for i = 0, n - 1 do
            local s = ""
            for k = 0, 11 do
              local at = (i * 3 + k * k) % #letters + 1
              s = s .. string.sub(letters, at, at)
            end
            local e = rl_encode(s)
            if rl_palindrome(s) then total = (total + 1000) % 1000003 end
            if rl_palindrome(s .. e .. s) then total = (total + 7) % 1000003 end
            total = (total * 3 + #e) % 1000003
          end
          return total
        end

        function card_deal(n)
          local total = 0
          for r = 0, n - 1 do
            local deck = {}
            for i = 1, 52 do deck[i] = i - 1 end
            local seed = r + 1
            for i = 51, 1, -1 do
              seed = (seed * 75 + 74) % 65537
              local j = seed % (i + 1)
              deck[i + 1], deck[j + 1] = deck[j + 1], deck[i + 1]
            end
            local hands = { {}, {}, {}, {} }
            local p = 1
            while #deck > 32 do
              local h = hands[p]
              h[#h + 1] = deck[#deck]
              deck[#deck] = nil
              p = p % 4 + 1
            end
            for h = 1, 4 do
              local hand = hands[h]
              local best = 0
              for _, c in ipairs(hand) do if c % 13 > best then best = c % 13 end end
              local at = -1
              for k = 1, #hand do if hand[k] == deck[h] then at = k - 1 break end end
              table.insert(hand, 1, deck[h])
              total = (total * 7 + best * 13 + #hand + at + 1) % 1000003
            end
          end
          return total
        end
        """;
}
