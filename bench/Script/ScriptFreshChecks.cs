/*
 * Holds one set of small programs twice, as script source in Trelk and as Lua source in Lua, so
 * that a caller can run a pair and compare the numbers. Nothing runs here: both members are
 * constant text. Each entry function takes one integer for the size of the work and folds all it
 * computes into one integer, mostly modulo 1000003, so a step that differs between the two sides
 * tends to show in the answer. The entry functions share their names across the two texts, so a
 * change to an algorithm, a constant or a tie-break in one must be made in the other.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a scripter writes them: an A* search over a weighted
/// grid with a binary heap of node maps ordered by cost and then by distance walked, a stack calculator reading its
/// tokens as text, an ant walking a sparse grid kept under "x,y" text keys, a vending machine driven by a table of
/// transition closures, an event bus whose handlers unsubscribe themselves and others while it dispatches, a quest
/// book of maps of maps of lists, text run-length encoded and decoded, a ring buffer object, graphs sorted in
/// topological order with cycles found, report lines filled from a template, split and joined, records sorted by
/// three keys with a stable insertion sort, a container of any values used with numbers and texts, a tour found by
/// a table over subsets kept in bits, a chain of float springs clamped each tick, numbers of a two-argument
/// recursion remembered in a global map, units of four kinds called through their functions in a hot loop, many
/// small maps and lists made and dropped, and four levels of classes whose overrides call their base. Each gives the
/// same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptFreshChecks
{
    /// <summary>
    /// Indexes here start at zero, and each prefix such as ax_ or cl_ marks the helpers of one
    /// program. In calc, i = 0 runs "x 3 * 7 + dup 5 % swap 2 / +": 7 is doubled, 7 % 5 leaves 2,
    /// the swap brings 7 up, 7 / 2 gives 3, and the answer is 5. stirling must set g_stir before
    /// stir looks a key up, and n * 1000 + k keeps keys apart only while k is below 1000. In
    /// tsp_bits, dp[cities] is mask 1 with last 0, the tour starting at city 0. Negative answers
    /// mark failed self-checks: rle gives -1, sort3 -1 for order and -2 for stability.
    /// </summary>
    public const string Trelk = """
        func bool ax_less([string]int a, [string]int b) {
            if (a["f"] != b["f"]) { return a["f"] < b["f"]; }
            return a["g"] > b["g"];
        }

        func void ax_push([][string]int heap, [string]int node) {
            heap.Add(node);
            int i = heap.Count - 1;
            while (i > 0) {
                int p = (i - 1) / 2;
                if (!ax_less(heap[i], heap[p])) { break; }
                var t = heap[i];
                heap[i] = heap[p];
                heap[p] = t;
                i = p;
            }
        }

        func [string]int ax_pop([][string]int heap) {
            var top = heap[0];
            var last = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            if (heap.Count > 0) {
                heap[0] = last;
                int i = 0;
                while (true) {
                    int l = i * 2 + 1;
                    if (l >= heap.Count) { break; }
                    int c = l;
                    if (l + 1 < heap.Count && ax_less(heap[l + 1], heap[l])) { c = l + 1; }
                    if (!ax_less(heap[c], heap[i])) { break; }
                    var t = heap[i];
                    heap[i] = heap[c];
                    heap[c] = t;
                    i = c;
                }
            }
            return top;
        }

        func int ax_abs(int v) { return v < 0 ? -v : v; }

        func int ax_search([][]int cost, int sx, int sy, int tx, int ty) {
            int h = cost.Count;
            int w = cost[0].Count;
            []int best = [];
            for (var i = 0; i < w * h; i++) { best.Add(-1); }
            [][string]int open = [];
            ax_push(open, {"x": sx, "y": sy, "g": 0, "f": ax_abs(tx - sx) + ax_abs(ty - sy)});
            best[sy * w + sx] = 0;
            int expanded = 0;
            []int dx = [1, -1, 0, 0];
            []int dy = [0, 0, 1, -1];
            while (open.Count > 0) {
                var node = ax_pop(open);
                int x = node["x"];
                int y = node["y"];
                int g = node["g"];
                if (g > best[y * w + x]) { continue; }
                expanded++;
                if (x == tx && y == ty) { return g * 1000 + expanded; }
                for (var d = 0; d < 4; d++) {
                    int nx = x + dx[d];
                    int ny = y + dy[d];
                    if (nx >= 0 && nx < w && ny >= 0 && ny < h && cost[ny][nx] > 0) {
                        int ng = g + cost[ny][nx];
                        int at = ny * w + nx;
                        if (best[at] < 0 || ng < best[at]) {
                            best[at] = ng;
                            ax_push(open, {"x": nx, "y": ny, "g": ng, "f": ng + ax_abs(tx - nx) + ax_abs(ty - ny)});
                        }
                    }
                }
            }
            return expanded;
        }

        func int astar(int n) {
            [][]int cost = [];
            for (var y = 0; y < n; y++) {
                []int row = [];
                for (var x = 0; x < n; x++) {
                    bool wall = (x * 7 + y * 11) % 9 == 0 && x > 0 && y > 0 && x < n - 1 && y < n - 1;
                    row.Add(wall ? 0 : 1 + (x * 3 + y * 5) % 4);
                }
                cost.Add(row);
            }
            return (ax_search(cost, 0, 0, n - 1, n - 1) + ax_search(cost, n - 1, 0, 0, n - 1) * 7) % 1000003;
        }

        func []string cl_split(string s) {
            []string parts = [];
            string cur = "";
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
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

        func int cl_number(string t) {
            string digits = "0123456789";
            int v = 0;
            for (var i = 0; i < t.Count; i++) { v = v * 10 + digits.IndexOf(t.At(i)); }
            return v;
        }

        func int cl_run([]string prog, int x, []int stack) {
            stack.Clear();
            foreach (var t in prog) {
                if (t == "x") {
                    stack.Add(x);
                } else if (t == "dup") {
                    stack.Add(stack[stack.Count - 1]);
                } else if (t == "drop") {
                    stack.RemoveAt(stack.Count - 1);
                } else if (t == "swap") {
                    int top = stack.Count - 1;
                    int a = stack[top];
                    stack[top] = stack[top - 1];
                    stack[top - 1] = a;
                } else if (t == "over") {
                    stack.Add(stack[stack.Count - 2]);
                } else if (t == "+" || t == "-" || t == "*" || t == "/" || t == "%") {
                    int b = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    int a = stack[stack.Count - 1];
                    stack.RemoveAt(stack.Count - 1);
                    int r = 0;
                    if (t == "+") { r = a + b; } else if (t == "-") { r = a - b; } else if (t == "*") { r = a * b; } else if (t == "/") { r = a / b; } else { r = a % b; }
                    stack.Add(r);
                } else {
                    stack.Add(cl_number(t));
                }
            }
            return stack[stack.Count - 1];
        }

        func int calc(int n) {
            [][]string progs = [
                cl_split("x 3 * 7 + dup 5 % swap 2 / +"),
                cl_split("x dup * 97 % x 13 + over * swap drop 1000 %"),
                cl_split("12 x + 4 *  x 3 % - 250 /")
            ];
            []int stack = [];
            int total = 0;
            for (var i = 0; i < n; i++) {
                total = (total + cl_run(progs[i % 3], i, stack)) % 1000003;
            }
            return total;
        }

        func int ant(int n) {
            [string]int black = {};
            int x = 0;
            int y = 0;
            int dir = 0;
            []int dx = [0, 1, 0, -1];
            []int dy = [-1, 0, 1, 0];
            for (var i = 0; i < n; i++) {
                string key = string(x) + "," + string(y);
                if (black.Contains(key)) {
                    dir = (dir + 3) % 4;
                    black.Remove(key);
                } else {
                    dir = (dir + 1) % 4;
                    black[key] = i;
                }
                x += dx[dir];
                y += dy[dir];
            }
            int total = black.Count;
            foreach (var k, v in black) { total = (total + v % 1000 + k.Count) % 1000003; }
            return (total * 1000 + (x * 31 + y + 100000) % 1000) % 1000003;
        }

        func int vending(int n) {
            int coins = 0;
            int sold = 0;
            int refunds = 0;
            int faults = 0;
            [string][string]func string(int) tr = {};
            tr["idle"] = {};
            tr["idle"]["coin"] = func string(int v) { coins += v; return "paying"; };
            tr["idle"]["kick"] = func string(int v) { faults++; return v % 3 == 0 ? "service" : "idle"; };
            tr["paying"] = {};
            tr["paying"]["coin"] = func string(int v) { coins += v; return coins >= 7 ? "ready" : "paying"; };
            tr["paying"]["cancel"] = func string(int v) { refunds += coins; coins = 0; return "idle"; };
            tr["ready"] = {};
            tr["ready"]["push"] = func string(int v) { sold++; coins -= 7; return coins > 0 ? "paying" : "idle"; };
            tr["ready"]["cancel"] = tr["paying"]["cancel"];
            tr["service"] = {};
            tr["service"]["fix"] = func string(int v) { return "idle"; };
            []string evs = ["coin", "coin", "push", "kick", "cancel", "coin", "fix", "push", "coin", "coin", "coin"];
            string state = "idle";
            int trace = 0;
            for (var i = 0; i < n; i++) {
                string ev = evs[(i * 7 + i / 3) % evs.Count];
                var row = tr[state];
                if (row.Contains(ev)) { state = row[ev](i % 5 + 1); }
                trace = (trace * 3 + state.Count) % 1000003;
            }
            return (trace + sold * 7 + refunds * 11 + faults * 13 + coins) % 1000003;
        }

        func void bu_subscribe([string][]int topics, [int]func bool(int) handlers, string topic, int id, func bool(int) h) {
            if (!topics.Contains(topic)) { topics[topic] = []; }
            topics[topic].Add(id);
            handlers[id] = h;
        }

        func void bu_unsubscribe([string][]int topics, [int]func bool(int) handlers, string topic, int id) {
            handlers.Remove(id);
            var ids = topics[topic];
            int at = ids.IndexOf(id);
            if (at >= 0) { ids.RemoveAt(at); }
        }

        func int bu_publish([string][]int topics, [int]func bool(int) handlers, string topic, int value) {
            if (!topics.Contains(topic)) { return 0; }
            []int snapshot = [];
            foreach (var id in topics[topic]) { snapshot.Add(id); }
            int called = 0;
            foreach (var id in snapshot) {
                if (handlers.Contains(id)) {
                    called++;
                    if (handlers[id](value)) { bu_unsubscribe(topics, handlers, topic, id); }
                }
            }
            return called;
        }

        func string bu_topic(int id) {
            []string names = ["hit", "heal", "loot", "move"];
            return names[(id * 3) % 4];
        }

        func func bool(int) bu_handler([string][]int topics, [int]func bool(int) handlers, []int sum, int id, int limit) {
            int seen = 0;
            return func bool(int v) {
                seen += v;
                sum[0] = (sum[0] + v * (id % 7 + 1)) % 1000003;
                if (v == 9 && id % 5 == 0 && handlers.Contains(id - 1)) {
                    bu_unsubscribe(topics, handlers, bu_topic(id - 1), id - 1);
                }
                return seen > limit;
            };
        }

        func int bus_unsub(int n) {
            [string][]int topics = {};
            [int]func bool(int) handlers = {};
            []int sum = [0];
            int next_id = 0;
            int delivered = 0;
            for (var i = 0; i < n; i++) {
                if (i % 3 == 0) {
                    bu_subscribe(topics, handlers, bu_topic(next_id), next_id, bu_handler(topics, handlers, sum, next_id, i % 50 + 10));
                    next_id++;
                }
                delivered += bu_publish(topics, handlers, bu_topic(i % 4), i % 9 + 1);
                int victim = (i * 13) % next_id;
                if (i % 10 == 0 && handlers.Contains(victim)) { bu_unsubscribe(topics, handlers, bu_topic(victim), victim); }
            }
            return (sum[0] + delivered * 3 + handlers.Count) % 1000003;
        }

        func int quest_book(int n) {
            [string][string][]int book = {};
            []string chapters = ["shore", "cliffs", "reef"];
            int done = 0;
            int added = 0;
            int score = 0;
            for (var i = 0; i < n; i++) {
                string ch = chapters[i % 3];
                if (i % 4 == 0) {
                    if (!book.Contains(ch)) { book[ch] = {}; }
                    []int fresh = [];
                    for (var s = 0; s < 1 + added % 4; s++) { fresh.Add(0); }
                    book[ch]["q" + string(added)] = fresh;
                    added++;
                }
                if (book.Contains(ch)) {
                    var open_quests = book[ch];
                    []string finished = [];
                    foreach (var name, steps in open_quests) {
                        int k = (i + name.Count) % steps.Count;
                        steps[k] = steps[k] + 1;
                        bool complete = true;
                        foreach (var s in steps) { if (s < 3) { complete = false; } }
                        if (complete) { finished.Add(name); }
                    }
                    foreach (var name in finished) {
                        score = (score + name.Count * i + open_quests[name].Count) % 1000003;
                        open_quests.Remove(name);
                        done++;
                    }
                    if (open_quests.Count == 0) { book.Remove(ch); }
                }
            }
            int left = 0;
            foreach (var ch, open_quests in book) {
                foreach (var name, steps in open_quests) {
                    foreach (var s in steps) { left += s; }
                }
            }
            return (score + done * 101 + left * 7 + book.Count) % 1000003;
        }

        func string rn_encode(string s) {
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

        func string rn_decode(string s) {
            string digits = "0123456789";
            string out = "";
            int count = 0;
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
                int d = digits.IndexOf(c);
                if (d >= 0) {
                    count = count * 10 + d;
                } else {
                    for (var k = 0; k < count; k++) { out = out + c; }
                    count = 0;
                }
            }
            return out;
        }

        func int rle(int n) {
            string letters = "abcde";
            int total = 0;
            for (var r = 0; r < n; r++) {
                string text = "";
                for (var i = 0; i < 30; i++) {
                    string c = letters.At((i * 7 + r) % 5);
                    for (var k = 0; k < (i + r) % 12 + 1; k++) { text = text + c; }
                }
                string enc = rn_encode(text);
                string dec = rn_decode(enc);
                if (dec != text) { return -1; }
                total = (total * 7 + enc.Count + text.Count) % 1000003;
            }
            return total;
        }

        func [string]func int(int) rb_new(int cap) {
            []int data = [];
            for (var i = 0; i < cap; i++) { data.Add(0); }
            int head = 0;
            int count = 0;
            [string]func int(int) me = {};
            me["push"] = func int(int v) {
                if (count == cap) { head = (head + 1) % cap; count--; }
                data[(head + count) % cap] = v;
                count++;
                return count;
            };
            me["pop"] = func int(int unused) {
                if (count == 0) { return -1; }
                int v = data[head];
                head = (head + 1) % cap;
                count--;
                return v;
            };
            me["peek"] = func int(int k) { return data[(head + k) % cap]; };
            me["size"] = func int(int unused) { return count; };
            return me;
        }

        func int ring_class(int n) {
            var a = rb_new(16);
            var b = rb_new(5);
            int total = 0;
            for (var i = 0; i < n; i++) {
                a["push"](i % 100);
                if (i % 3 == 0) { b["push"](a["pop"](0)); }
                if (i % 7 == 0) { total = (total + b["pop"](0) + 1) % 1000003; }
                int s = a["size"](0);
                total = (total + a["peek"](s / 2) + s) % 1000003;
            }
            return total;
        }

        func bool tp_visit([][]int adj, []int color, []int order, int v) {
            color[v] = 1;
            foreach (var u in adj[v]) {
                if (color[u] == 1) { return false; }
                if (color[u] == 0 && !tp_visit(adj, color, order, u)) { return false; }
            }
            color[v] = 2;
            order.Add(v);
            return true;
        }

        func int topo_cycles(int n) {
            int total = 0;
            for (var g = 0; g < n; g++) {
                int size = 20 + g % 30;
                [][]int adj = [];
                for (var v = 0; v < size; v++) {
                    []int outs = [];
                    for (var e = 1; e <= 3; e++) {
                        int u = (v * 7 + e * 13 + g) % size;
                        if (u > v || (g % 5 == 0 && e == 3 && v % 11 == 0)) { outs.Add(u); }
                    }
                    adj.Add(outs);
                }
                []int color = [];
                for (var v = 0; v < size; v++) { color.Add(0); }
                []int order = [];
                bool ok = true;
                for (var v = 0; v < size && ok; v++) {
                    if (color[v] == 0) { ok = tp_visit(adj, color, order, v); }
                }
                if (ok) {
                    int h = 0;
                    for (var i = 0; i < order.Count; i++) { h = (h * 31 + order[i] + 1) % 1000003; }
                    total = (total + h) % 1000003;
                } else {
                    total = (total + 7 + order.Count) % 1000003;
                }
            }
            return total;
        }

        func []string rp_split(string s, string sep) {
            []string parts = [];
            string cur = "";
            for (var i = 0; i < s.Count; i++) {
                string c = s.At(i);
                if (c == sep) { parts.Add(cur); cur = ""; } else { cur = cur + c; }
            }
            parts.Add(cur);
            return parts;
        }

        func string rp_join([]string parts, string sep) {
            string out = "";
            for (var i = 0; i < parts.Count; i++) {
                if (i > 0) { out = out + sep; }
                out = out + parts[i];
            }
            return out;
        }

        func string rp_replace(string s, string from, string to) {
            string out = "";
            int m = from.Count;
            int i = 0;
            while (i < s.Count) {
                bool hit = i + m <= s.Count;
                for (var k = 0; k < m && hit; k++) {
                    if (s.At(i + k) != from.At(k)) { hit = false; }
                }
                if (hit) { out = out + to; i += m; } else { out = out + s.At(i); i++; }
            }
            return out;
        }

        func int report(int n) {
            []string names = ["Ada", "Bo", "Cyrus", "Dee", "Eun"];
            []string goods = ["shell", "pearl", "kelp"];
            string tpl = "{name} found {n} {item};{name} keeps {left};total {n}";
            int total = 0;
            for (var i = 0; i < n; i++) {
                string line = rp_replace(tpl, "{name}", names[i % 5]);
                line = rp_replace(line, "{n}", string(i % 17));
                line = rp_replace(line, "{item}", goods[i % 3]);
                line = rp_replace(line, "{left}", string(i * 3 % 101));
                var parts = rp_split(line, ";");
                []string kept = [];
                foreach (var p in parts) {
                    var ws = rp_split(p, " ");
                    if (ws.Count == 3) { kept.Add(rp_join(ws, "_")); } else { kept.Add(ws[0]); }
                }
                string back = rp_join(kept, "|");
                total = (total * 31 + back.Count + back.IndexOf("_") + parts.Count) % 1000003;
            }
            return total;
        }

        func bool st_before([string]int a, [string]int b) {
            if (a["rank"] != b["rank"]) { return a["rank"] < b["rank"]; }
            if (a["level"] != b["level"]) { return a["level"] > b["level"]; }
            return a["cost"] < b["cost"];
        }

        func int sort3(int n) {
            [][string]int rows = [];
            int x = 17;
            for (var i = 0; i < n; i++) {
                x = (x * 75 + 74) % 65537;
                rows.Add({"rank": x % 4, "level": x / 7 % 5, "cost": x / 35 % 6, "id": i});
            }
            for (var i = 1; i < rows.Count; i++) {
                var cur = rows[i];
                int j = i - 1;
                while (j >= 0 && st_before(cur, rows[j])) {
                    rows[j + 1] = rows[j];
                    j--;
                }
                rows[j + 1] = cur;
            }
            int h = 0;
            for (var i = 0; i < rows.Count; i++) {
                if (i > 0 && st_before(rows[i], rows[i - 1])) { return -1; }
                if (i > 0 && !st_before(rows[i - 1], rows[i]) && rows[i - 1]["id"] > rows[i]["id"]) { return -2; }
                h = (h * 31 + rows[i]["id"]) % 1000003;
            }
            return h;
        }

        func []any bx_map([]any xs, func any(any) f) {
            []any out = [];
            foreach (var x in xs) { out.Add(f(x)); }
            return out;
        }

        func []any bx_filter([]any xs, func bool(any) keep) {
            []any out = [];
            foreach (var x in xs) {
                if (keep(x)) { out.Add(x); }
            }
            return out;
        }

        func any bx_fold([]any xs, any first, func any(any, any) f) {
            any acc = first;
            foreach (var x in xs) { acc = f(acc, x); }
            return acc;
        }

        func int any_box(int n) {
            []any nums = [];
            []any texts = [];
            for (var i = 0; i < n; i++) {
                nums.Add(i % 97);
                texts.Add("t" + string(i % 13));
            }
            var doubled = bx_map(nums, func any(any x) { return int(x) * 2; });
            var big = bx_filter(doubled, func bool(any x) { return int(x) > 50; });
            int sum = int(bx_fold(big, 0, func any(any a, any x) { return (int(a) + int(x)) % 1000003; }));
            var louder = bx_map(texts, func any(any s) { return string(s) + "!"; });
            var longer = bx_filter(louder, func bool(any s) { return string(s).Count > 3; });
            int chars = int(bx_fold(longer, 0, func any(any a, any s) { return int(a) + string(s).Count; }));
            return (sum + chars * 7 + longer.Count) % 1000003;
        }

        func int tsp_bits(int cities) {
            [][]int dist = [];
            for (var a = 0; a < cities; a++) {
                []int row = [];
                for (var b = 0; b < cities; b++) { row.Add(a == b ? 0 : 1 + (a * 17 + b * 31 + a * b) % 23); }
                dist.Add(row);
            }
            int full = 1 << cities;
            int none = 1000000000;
            []int dp = [];
            for (var i = 0; i < full * cities; i++) { dp.Add(none); }
            dp[cities] = 0;
            int bits = 0;
            for (var mask = 1; mask < full; mask++) {
                if ((mask & 1) == 0) { continue; }
                int m = mask;
                while (m != 0) { m = m & (m - 1); bits++; }
                for (var last = 0; last < cities; last++) {
                    int cur = dp[mask * cities + last];
                    if (cur == none || (mask & (1 << last)) == 0) { continue; }
                    for (var nxt = 0; nxt < cities; nxt++) {
                        if ((mask & (1 << nxt)) != 0) { continue; }
                        int at = (mask | (1 << nxt)) * cities + nxt;
                        int c = cur + dist[last][nxt];
                        if (c < dp[at]) { dp[at] = c; }
                    }
                }
            }
            int best = none;
            for (var last = 1; last < cities; last++) {
                int c = dp[(full - 1) * cities + last] + dist[last][0];
                if (c < best) { best = c; }
            }
            return best * 100000 + bits % 100000;
        }

        func float ph_clamp(float v, float lo, float hi) {
            if (v < lo) { return lo; }
            if (v > hi) { return hi; }
            return v;
        }

        func int springs(int ticks) {
            int n = 64;
            []float pos = [];
            []float vel = [];
            for (var i = 0; i < n; i++) {
                pos.Add(float(i) + float(i % 3) * 0.2);
                vel.Add(0.0);
            }
            for (var t = 0; t < ticks; t++) {
                pos[n - 1] = 63.0 + float(t % 20) * 0.5;
                for (var i = 1; i < n - 1; i++) {
                    float f = (pos[i - 1] - pos[i]) * 0.3 + (pos[i + 1] - pos[i]) * 0.3 - vel[i] * 0.02;
                    vel[i] = ph_clamp(vel[i] + f * 0.5, -2.0, 2.0);
                }
                for (var i = 1; i < n - 1; i++) { pos[i] = ph_clamp(pos[i] + vel[i], 0.0, 100.0); }
            }
            float sum = 0.0;
            for (var i = 0; i < n; i++) { sum = sum + pos[i] * float(i % 5 + 1) + vel[i]; }
            return int(sum * 1000.0) % 1000003;
        }

        [int]int g_stir = null;

        func int stir(int n, int k) {
            if (k == 0) { return n == 0 ? 1 : 0; }
            if (k > n) { return 0; }
            if (k == n) { return 1; }
            int key = n * 1000 + k;
            if (g_stir.Contains(key)) { return g_stir[key]; }
            int v = (k * stir(n - 1, k) + stir(n - 1, k - 1)) % 1000003;
            g_stir[key] = v;
            return v;
        }

        func int stirling(int n) {
            int total = 0;
            for (var r = 0; r < 4; r++) {
                g_stir = {};
                for (var k = 1; k <= n; k++) { total = (total + stir(n - r, k)) % 1000003; }
            }
            return total;
        }

        func [string]func int(int) un_archer(int power) {
            int shots = 0;
            [string]func int(int) o = {};
            o["attack"] = func int(int t) { shots++; return power + t % 3 + shots % 2; };
            o["defend"] = func int(int d) { return d / 2; };
            o["kind"] = func int(int u) { return 1; };
            return o;
        }

        func [string]func int(int) un_knight(int power) {
            int armor = 6;
            [string]func int(int) o = {};
            o["attack"] = func int(int t) { return power * 2 - t % 4; };
            o["defend"] = func int(int d) { if (armor > 0 && d > 5) { armor--; } return d - armor; };
            o["kind"] = func int(int u) { return 2; };
            return o;
        }

        func [string]func int(int) un_mage(int power) {
            int mana = 50;
            [string]func int(int) o = {};
            o["attack"] = func int(int t) {
                if (mana >= 5) { mana -= 5; return power * 3; }
                mana += 2;
                return 1;
            };
            o["defend"] = func int(int d) { return d; };
            o["kind"] = func int(int u) { return 3; };
            return o;
        }

        func [string]func int(int) un_golem(int power) {
            [string]func int(int) o = {};
            o["attack"] = func int(int t) { return t % 7 == 0 ? power * 4 : power / 2; };
            o["defend"] = func int(int d) { return d * 2 / 3; };
            o["kind"] = func int(int u) { return 4; };
            return o;
        }

        func int roster(int n) {
            [][string]func int(int) units = [];
            for (var i = 0; i < 40; i++) {
                int p = 3 + i % 9;
                if (i % 4 == 0) { units.Add(un_archer(p)); }
                else if (i % 4 == 1) { units.Add(un_knight(p)); }
                else if (i % 4 == 2) { units.Add(un_mage(p)); }
                else { units.Add(un_golem(p)); }
            }
            int total = 0;
            for (var i = 0; i < n; i++) {
                var u = units[i % 40];
                var foe = units[(i * 7 + 3) % 40];
                int dmg = u["attack"](i) - foe["defend"](i % 10);
                if (dmg > 0) { total = (total + dmg * u["kind"](0)) % 1000003; }
            }
            return total;
        }

        func [string]int gv_add([string]int a, [string]int b) { return {"x": (a["x"] + b["x"]) % 1000, "y": (a["y"] + b["y"]) % 1000}; }

        func [string]int gv_scale([string]int a, int k) { return {"x": a["x"] * k, "y": a["y"] * k}; }

        func int litter(int n) {
            var pos = {"x": 0, "y": 0};
            int total = 0;
            for (var i = 0; i < n; i++) {
                var step = {"x": i % 7, "y": i % 5};
                pos = gv_add(pos, gv_scale(step, 2));
                []int recent = [pos["x"], pos["y"], i % 11];
                [string]int hit = {"at": recent[i % 3], "when": i};
                total = (total + hit["at"] + recent.Count) % 1000003;
            }
            return (total + pos["x"] * 1000 + pos["y"]) % 1000003;
        }

        func [string]func int([string]int, int) ih_extend([string]func int([string]int, int) parent) {
            [string]func int([string]int, int) c = {};
            foreach (var k, f in parent) { c[k] = f; }
            return c;
        }

        func [][string]func int([string]int, int) ih_classes() {
            [string]func int([string]int, int) unit = {};
            unit["damage"] = func int([string]int me, int x) { return me["str"] + x % 5; };
            unit["armor"] = func int([string]int me, int x) { return me["def"]; };
            unit["speed"] = func int([string]int me, int x) { return 3; };
            var soldier = ih_extend(unit);
            var unit_damage = unit["damage"];
            soldier["damage"] = func int([string]int me, int x) { return unit_damage(me, x) + 2; };
            var veteran = ih_extend(soldier);
            var soldier_damage = soldier["damage"];
            var soldier_armor = soldier["armor"];
            veteran["damage"] = func int([string]int me, int x) { return soldier_damage(me, x) * 2 - 1; };
            veteran["armor"] = func int([string]int me, int x) { return soldier_armor(me, x) + 1; };
            var champion = ih_extend(veteran);
            var veteran_damage = veteran["damage"];
            var veteran_armor = veteran["armor"];
            champion["damage"] = func int([string]int me, int x) { return veteran_damage(me, x) + me["rank"]; };
            champion["armor"] = func int([string]int me, int x) { return veteran_armor(me, x) * 2; };
            champion["speed"] = func int([string]int me, int x) { return 5; };
            return [unit, soldier, veteran, champion];
        }

        func int inherit4(int n) {
            var classes = ih_classes();
            [][string]int army = [];
            for (var i = 0; i < 24; i++) { army.Add({"class": i % 4, "str": 2 + i % 6, "def": i % 3, "rank": i / 4}); }
            int total = 0;
            for (var i = 0; i < n; i++) {
                var a = army[i % 24];
                var d = army[(i * 5 + 1) % 24];
                var ca = classes[a["class"]];
                var cd = classes[d["class"]];
                int hit = ca["damage"](a, i) - cd["armor"](d, i);
                if (hit > 0) { total = (total + hit * ca["speed"](a, i)) % 1000003; }
            }
            return total;
        }
        """;

    /// <summary>
    /// Tables start at one, so indexes gain 1 and the heap's parent is i // 2 where the other text
    /// has (i - 1) / 2; the comparisons and swaps must still match, since astar's answer counts
    /// expanded nodes and so depends on the order of pops. pairs walks in no set order, so ant and
    /// quest_book combine what they visit by modular sums, which come out the same in any order.
    /// ant counts its keys by hand because # does not count text keys. In report, find's one-based
    /// place is lowered by 1, with -1 for no match. The do block keeps helpers local, leaving the
    /// entry functions, stir and g_stir global.
    /// </summary>
    public const string Lua = """
        do
          local function ax_less(a, b)
            if a.f ~= b.f then return a.f < b.f end
            return a.g > b.g
          end

          local function ax_push(heap, node)
            local i = #heap + 1
            heap[i] = node
            while i > 1 do
              local p = i // 2
              if not ax_less(heap[i], heap[p]) then break end
              heap[i], heap[p] = heap[p], heap[i]
              i = p
            end
          end

          local function ax_pop(heap)
            local top = heap[1]
            local n = #heap
            local last = heap[n]
            heap[n] = nil
            n = n - 1
            if n > 0 then
              heap[1] = last
              local i = 1
              while true do
                local l = i * 2
                if l > n then break end
                local c = l
                if l + 1 <= n and ax_less(heap[l + 1], heap[l]) then c = l + 1 end
                if not ax_less(heap[c], heap[i]) then break end
                heap[i], heap[c] = heap[c], heap[i]
                i = c
              end
            end
            return top
          end

          local function ax_search(cost, sx, sy, tx, ty)
            local h, w = #cost, #cost[1]
            local best = {}
            for i = 1, w * h do best[i] = -1 end
            local open = {}
            ax_push(open, { x = sx, y = sy, g = 0, f = math.abs(tx - sx) + math.abs(ty - sy) })
            best[sy * w + sx + 1] = 0
            local expanded = 0
            local dx = { 1, -1, 0, 0 }
            local dy = { 0, 0, 1, -1 }
            while #open > 0 do
              local node = ax_pop(open)
              local x, y, g = node.x, node.y, node.g
              if g <= best[y * w + x + 1] then
                expanded = expanded + 1
                if x == tx and y == ty then return g * 1000 + expanded end
                for d = 1, 4 do
                  local nx, ny = x + dx[d], y + dy[d]
                  if nx >= 0 and nx < w and ny >= 0 and ny < h and cost[ny + 1][nx + 1] > 0 then
                    local ng = g + cost[ny + 1][nx + 1]
                    local at = ny * w + nx + 1
                    if best[at] < 0 or ng < best[at] then
                      best[at] = ng
                      ax_push(open, { x = nx, y = ny, g = ng, f = ng + math.abs(tx - nx) + math.abs(ty - ny) })
                    end
                  end
                end
              end
            end
            return expanded
          end

          function astar(n)
            local cost = {}
            for y = 0, n - 1 do
              local row = {}
              for x = 0, n - 1 do
                local wall = (x * 7 + y * 11) % 9 == 0 and x > 0 and y > 0 and x < n - 1 and y < n - 1
                row[x + 1] = wall and 0 or 1 + (x * 3 + y * 5) % 4
              end
              cost[y + 1] = row
            end
            return (ax_search(cost, 0, 0, n - 1, n - 1) + ax_search(cost, n - 1, 0, 0, n - 1) * 7) % 1000003
          end

          local function cl_split(s)
            local parts = {}
            for w in string.gmatch(s, "%S+") do parts[#parts + 1] = w end
            return parts
          end

          local function cl_run(prog, x, stack)
            local n = 0
            for i = 1, #prog do
              local t = prog[i]
              if t == "x" then
                n = n + 1
                stack[n] = x
              elseif t == "dup" then
                stack[n + 1] = stack[n]
                n = n + 1
              elseif t == "drop" then
                n = n - 1
              elseif t == "swap" then
                stack[n], stack[n - 1] = stack[n - 1], stack[n]
              elseif t == "over" then
                stack[n + 1] = stack[n - 1]
                n = n + 1
              elseif t == "+" or t == "-" or t == "*" or t == "/" or t == "%" then
                local b, a = stack[n], stack[n - 1]
                n = n - 1
                local r
                if t == "+" then r = a + b elseif t == "-" then r = a - b elseif t == "*" then r = a * b
                elseif t == "/" then r = a // b else r = a % b end
                stack[n] = r
              else
                n = n + 1
                stack[n] = tonumber(t)
              end
            end
            return stack[n]
          end

          function calc(n)
            local progs = {
              cl_split("x 3 * 7 + dup 5 % swap 2 / +"),
              cl_split("x dup * 97 % x 13 + over * swap drop 1000 %"),
              cl_split("12 x + 4 *  x 3 % - 250 /"),
            }
            local stack = {}
            local total = 0
            for i = 0, n - 1 do
              total = (total + cl_run(progs[i % 3 + 1], i, stack)) % 1000003
            end
            return total
          end

          function ant(n)
            local black = {}
            local count = 0
            local x, y, dir = 0, 0, 0
            local dx = { 0, 1, 0, -1 }
            local dy = { -1, 0, 1, 0 }
            for i = 0, n - 1 do
              local key = x .. "," .. y
              if black[key] then
                dir = (dir + 3) % 4
                black[key] = nil
                count = count - 1
              else
                dir = (dir + 1) % 4
                black[key] = i
                count = count + 1
              end
              x = x + dx[dir + 1]
              y = y + dy[dir + 1]
            end
            local total = count
            for k, v in pairs(black) do total = (total + v % 1000 + #k) % 1000003 end
            return (total * 1000 + (x * 31 + y + 100000) % 1000) % 1000003
          end

          function vending(n)
            local coins, sold, refunds, faults = 0, 0, 0, 0
            local tr = {
              idle = {
                coin = function(v) coins = coins + v return "paying" end,
                kick = function(v) faults = faults + 1 return v % 3 == 0 and "service" or "idle" end,
              },
              paying = {
                coin = function(v) coins = coins + v return coins >= 7 and "ready" or "paying" end,
                cancel = function(v) refunds = refunds + coins coins = 0 return "idle" end,
              },
              ready = {
                push = function(v) sold = sold + 1 coins = coins - 7 return coins > 0 and "paying" or "idle" end,
              },
              service = { fix = function(v) return "idle" end },
            }
            tr.ready.cancel = tr.paying.cancel
            local evs = { "coin", "coin", "push", "kick", "cancel", "coin", "fix", "push", "coin", "coin", "coin" }
            local state = "idle"
            local trace = 0
            for i = 0, n - 1 do
              local ev = evs[(i * 7 + i // 3) % #evs + 1]
              local f = tr[state][ev]
              if f then state = f(i % 5 + 1) end
              trace = (trace * 3 + #state) % 1000003
            end
            return (trace + sold * 7 + refunds * 11 + faults * 13 + coins) % 1000003
          end

          local bu_names = { "hit", "heal", "loot", "move" }
          local function bu_topic(id) return bu_names[(id * 3) % 4 + 1] end

          local function bu_subscribe(topics, handlers, topic, id, h)
            local ids = topics[topic]
            if not ids then ids = {} topics[topic] = ids end
            ids[#ids + 1] = id
            handlers[id] = h
          end

          local function bu_unsubscribe(topics, handlers, topic, id)
            handlers[id] = nil
            local ids = topics[topic]
            for i = 1, #ids do
              if ids[i] == id then table.remove(ids, i) break end
            end
          end

          local function bu_publish(topics, handlers, topic, value)
            local ids = topics[topic]
            if not ids then return 0 end
            local snapshot = {}
            for i = 1, #ids do snapshot[i] = ids[i] end
            local called = 0
            for i = 1, #snapshot do
              local id = snapshot[i]
              local h = handlers[id]
              if h then
                called = called + 1
                if h(value) then bu_unsubscribe(topics, handlers, topic, id) end
              end
            end
            return called
          end

          local function bu_handler(topics, handlers, sum, id, limit)
            local seen = 0
            return function(v)
              seen = seen + v
              sum[1] = (sum[1] + v * (id % 7 + 1)) % 1000003
              if v == 9 and id % 5 == 0 and handlers[id - 1] then
                bu_unsubscribe(topics, handlers, bu_topic(id - 1), id - 1)
              end
              return seen > limit
            end
          end

          function bus_unsub(n)
            local topics, handlers = {}, {}
            local sum = { 0 }
            local next_id, delivered, live = 0, 0, 0
            for i = 0, n - 1 do
              if i % 3 == 0 then
                bu_subscribe(topics, handlers, bu_topic(next_id), next_id, bu_handler(topics, handlers, sum, next_id, i % 50 + 10))
                next_id = next_id + 1
              end
              delivered = delivered + bu_publish(topics, handlers, bu_topic(i % 4), i % 9 + 1)
              local victim = (i * 13) % next_id
              if i % 10 == 0 and handlers[victim] then bu_unsubscribe(topics, handlers, bu_topic(victim), victim) end
            end
            for _ in pairs(handlers) do live = live + 1 end
            return (sum[1] + delivered * 3 + live) % 1000003
          end

          function quest_book(n)
            local book = {}
            local chapters = { "shore", "cliffs", "reef" }
            local done, added, score = 0, 0, 0
            for i = 0, n - 1 do
              local ch = chapters[i % 3 + 1]
              if i % 4 == 0 then
                if not book[ch] then book[ch] = {} end
                local fresh = {}
                for s = 1, 1 + added % 4 do fresh[s] = 0 end
                book[ch]["q" .. added] = fresh
                added = added + 1
              end
              local open_quests = book[ch]
              if open_quests then
                local finished = {}
                for name, steps in pairs(open_quests) do
                  local k = (i + #name) % #steps + 1
                  steps[k] = steps[k] + 1
                  local complete = true
                  for s = 1, #steps do if steps[s] < 3 then complete = false end end
                  if complete then finished[#finished + 1] = name end
                end
                for f = 1, #finished do
                  local name = finished[f]
                  score = (score + #name * i + #open_quests[name]) % 1000003
                  open_quests[name] = nil
                  done = done + 1
                end
                if next(open_quests) == nil then book[ch] = nil end
              end
            end
            local left, chapters_left = 0, 0
            for _, open_quests in pairs(book) do
              chapters_left = chapters_left + 1
              for _, steps in pairs(open_quests) do
                for s = 1, #steps do left = left + steps[s] end
              end
            end
            return (score + done * 101 + left * 7 + chapters_left) % 1000003
          end

          local function rn_encode(s)
            local out = ""
            local i = 1
            while i <= #s do
              local c = string.sub(s, i, i)
              local j = i + 1
              while j <= #s and string.sub(s, j, j) == c do j = j + 1 end
              out = out .. (j - i) .. c
              i = j
            end
            return out
          end

          local function rn_decode(s)
            local out = ""
            local count = 0
            for i = 1, #s do
              local b = string.byte(s, i)
              if b >= 48 and b <= 57 then
                count = count * 10 + b - 48
              else
                local c = string.sub(s, i, i)
                for k = 1, count do out = out .. c end
                count = 0
              end
            end
            return out
          end

          function rle(n)
            local letters = "abcde"
            local total = 0
            for r = 0, n - 1 do
              local text = ""
              for i = 0, 29 do
                local at = (i * 7 + r) % 5 + 1
                local c = string.sub(letters, at, at)
                for k = 1, (i + r) % 12 + 1 do text = text .. c end
              end
              local enc = rn_encode(text)
              if rn_decode(enc) ~= text then return -1 end
              total = (total * 7 + #enc + #text) % 1000003
            end
            return total
          end

          local Ring = {}
          Ring.__index = Ring
          function Ring.new(cap)
            local data = {}
            for i = 1, cap do data[i] = 0 end
            return setmetatable({ data = data, cap = cap, head = 0, count = 0 }, Ring)
          end
          function Ring:push(v)
            if self.count == self.cap then
              self.head = (self.head + 1) % self.cap
              self.count = self.count - 1
            end
            self.data[(self.head + self.count) % self.cap + 1] = v
            self.count = self.count + 1
            return self.count
          end
          function Ring:pop()
            if self.count == 0 then return -1 end
            local v = self.data[self.head + 1]
            self.head = (self.head + 1) % self.cap
            self.count = self.count - 1
            return v
          end
          function Ring:peek(k) return self.data[(self.head + k) % self.cap + 1] end
          function Ring:size() return self.count end

          function ring_class(n)
            local a, b = Ring.new(16), Ring.new(5)
            local total = 0
            for i = 0, n - 1 do
              a:push(i % 100)
              if i % 3 == 0 then b:push(a:pop()) end
              if i % 7 == 0 then total = (total + b:pop() + 1) % 1000003 end
              local s = a:size()
              total = (total + a:peek(s // 2) + s) % 1000003
            end
            return total
          end

          local function tp_visit(adj, color, order, v)
            color[v] = 1
            local outs = adj[v]
            for i = 1, #outs do
              local u = outs[i]
              if color[u] == 1 then return false end
              if color[u] == 0 and not tp_visit(adj, color, order, u) then return false end
            end
            color[v] = 2
            order[#order + 1] = v
            return true
          end

          function topo_cycles(n)
            local total = 0
            for g = 0, n - 1 do
              local size = 20 + g % 30
              local adj = {}
              for v = 0, size - 1 do
                local outs = {}
                for e = 1, 3 do
                  local u = (v * 7 + e * 13 + g) % size
                  if u > v or (g % 5 == 0 and e == 3 and v % 11 == 0) then outs[#outs + 1] = u end
                end
                adj[v] = outs
              end
              local color = {}
              for v = 0, size - 1 do color[v] = 0 end
              local order = {}
              local ok = true
              for v = 0, size - 1 do
                if not ok then break end
                if color[v] == 0 then ok = tp_visit(adj, color, order, v) end
              end
              if ok then
                local h = 0
                for i = 1, #order do h = (h * 31 + order[i] + 1) % 1000003 end
                total = (total + h) % 1000003
              else
                total = (total + 7 + #order) % 1000003
              end
            end
            return total
          end

          local function rp_split(s, sep)
            local parts = {}
            local cur = ""
            for i = 1, #s do
              local c = string.sub(s, i, i)
              if c == sep then parts[#parts + 1] = cur cur = "" else cur = cur .. c end
            end
            parts[#parts + 1] = cur
            return parts
          end

          local function rp_join(parts, sep)
            local out = ""
            for i = 1, #parts do
              if i > 1 then out = out .. sep end
              out = out .. parts[i]
            end
            return out
          end

          local function rp_replace(s, from, to)
            local out = ""
            local m = #from
            local i = 1
            while i <= #s do
              local hit = i + m - 1 <= #s
              local k = 1
              while k <= m and hit do
                if string.sub(s, i + k - 1, i + k - 1) ~= string.sub(from, k, k) then hit = false end
                k = k + 1
              end
              if hit then out = out .. to i = i + m else out = out .. string.sub(s, i, i) i = i + 1 end
            end
            return out
          end

          function report(n)
            local names = { "Ada", "Bo", "Cyrus", "Dee", "Eun" }
            local goods = { "shell", "pearl", "kelp" }
            local tpl = "{name} found {n} {item};{name} keeps {left};total {n}"
            local total = 0
            for i = 0, n - 1 do
              local line = rp_replace(tpl, "{name}", names[i % 5 + 1])
              line = rp_replace(line, "{n}", tostring(i % 17))
              line = rp_replace(line, "{item}", goods[i % 3 + 1])
              line = rp_replace(line, "{left}", tostring(i * 3 % 101))
              local parts = rp_split(line, ";")
              local kept = {}
              for p = 1, #parts do
                local ws = rp_split(parts[p], " ")
                if #ws == 3 then kept[#kept + 1] = rp_join(ws, "_") else kept[#kept + 1] = ws[1] end
              end
              local back = rp_join(kept, "|")
              local under = string.find(back, "_", 1, true)
              total = (total * 31 + #back + (under and under - 1 or -1) + #parts) % 1000003
            end
            return total
          end

          local function st_before(a, b)
            if a.rank ~= b.rank then return a.rank < b.rank end
            if a.level ~= b.level then return a.level > b.level end
            return a.cost < b.cost
          end

          function sort3(n)
            local rows = {}
            local x = 17
            for i = 0, n - 1 do
              x = (x * 75 + 74) % 65537
              rows[#rows + 1] = { rank = x % 4, level = x // 7 % 5, cost = x // 35 % 6, id = i }
            end
            for i = 2, #rows do
              local cur = rows[i]
              local j = i - 1
              while j >= 1 and st_before(cur, rows[j]) do
                rows[j + 1] = rows[j]
                j = j - 1
              end
              rows[j + 1] = cur
            end
            local h = 0
            for i = 1, #rows do
              if i > 1 and st_before(rows[i], rows[i - 1]) then return -1 end
              if i > 1 and not st_before(rows[i - 1], rows[i]) and rows[i - 1].id > rows[i].id then return -2 end
              h = (h * 31 + rows[i].id) % 1000003
            end
            return h
          end

          local function bx_map(xs, f)
            local out = {}
            for i = 1, #xs do out[i] = f(xs[i]) end
            return out
          end

          local function bx_filter(xs, keep)
            local out = {}
            for i = 1, #xs do
              local x = xs[i]
              if keep(x) then out[#out + 1] = x end
            end
            return out
          end

          local function bx_fold(xs, first, f)
            local acc = first
            for i = 1, #xs do acc = f(acc, xs[i]) end
            return acc
          end

          function any_box(n)
            local nums, texts = {}, {}
            for i = 0, n - 1 do
              nums[#nums + 1] = i % 97
              texts[#texts + 1] = "t" .. (i % 13)
            end
            local doubled = bx_map(nums, function(x) return x * 2 end)
            local big = bx_filter(doubled, function(x) return x > 50 end)
            local sum = bx_fold(big, 0, function(a, x) return (a + x) % 1000003 end)
            local louder = bx_map(texts, function(s) return s .. "!" end)
            local longer = bx_filter(louder, function(s) return #s > 3 end)
            local chars = bx_fold(longer, 0, function(a, s) return a + #s end)
            return (sum + chars * 7 + #longer) % 1000003
          end

          function tsp_bits(cities)
            local dist = {}
            for a = 0, cities - 1 do
              local row = {}
              for b = 0, cities - 1 do row[b + 1] = a == b and 0 or 1 + (a * 17 + b * 31 + a * b) % 23 end
              dist[a + 1] = row
            end
            local full = 1 << cities
            local none = 1000000000
            local dp = {}
            for i = 1, full * cities do dp[i] = none end
            dp[cities + 1] = 0
            local bits = 0
            for mask = 1, full - 1 do
              if mask & 1 ~= 0 then
                local m = mask
                while m ~= 0 do m = m & (m - 1) bits = bits + 1 end
                for last = 0, cities - 1 do
                  local cur = dp[mask * cities + last + 1]
                  if cur ~= none and mask & (1 << last) ~= 0 then
                    local row = dist[last + 1]
                    for nxt = 0, cities - 1 do
                      if mask & (1 << nxt) == 0 then
                        local at = (mask | (1 << nxt)) * cities + nxt + 1
                        local c = cur + row[nxt + 1]
                        if c < dp[at] then dp[at] = c end
                      end
                    end
                  end
                end
              end
            end
            local best = none
            for last = 1, cities - 1 do
              local c = dp[(full - 1) * cities + last + 1] + dist[last + 1][1]
              if c < best then best = c end
            end
            return best * 100000 + bits % 100000
          end

          local function ph_clamp(v, lo, hi)
            if v < lo then return lo end
            if v > hi then return hi end
            return v
          end

          function springs(ticks)
            local n = 64
            local pos, vel = {}, {}
            for i = 0, n - 1 do
              pos[i + 1] = i + (i % 3) * 0.2
              vel[i + 1] = 0.0
            end
            for t = 0, ticks - 1 do
              pos[n] = 63.0 + (t % 20) * 0.5
              for i = 2, n - 1 do
                local f = (pos[i - 1] - pos[i]) * 0.3 + (pos[i + 1] - pos[i]) * 0.3 - vel[i] * 0.02
                vel[i] = ph_clamp(vel[i] + f * 0.5, -2.0, 2.0)
              end
              for i = 2, n - 1 do pos[i] = ph_clamp(pos[i] + vel[i], 0.0, 100.0) end
            end
            local sum = 0.0
            for i = 1, n do sum = sum + pos[i] * ((i - 1) % 5 + 1) + vel[i] end
            return math.floor(sum * 1000.0) % 1000003
          end

          g_stir = nil

          function stir(n, k)
            if k == 0 then return n == 0 and 1 or 0 end
            if k > n then return 0 end
            if k == n then return 1 end
            local key = n * 1000 + k
            local v = g_stir[key]
            if v then return v end
            v = (k * stir(n - 1, k) + stir(n - 1, k - 1)) % 1000003
            g_stir[key] = v
            return v
          end

          function stirling(n)
            local total = 0
            for r = 0, 3 do
              g_stir = {}
              for k = 1, n do total = (total + stir(n - r, k)) % 1000003 end
            end
            return total
          end

          local function un_archer(power)
            local shots = 0
            return {
              attack = function(t) shots = shots + 1 return power + t % 3 + shots % 2 end,
              defend = function(d) return d // 2 end,
              kind = function() return 1 end,
            }
          end

          local function un_knight(power)
            local armor = 6
            return {
              attack = function(t) return power * 2 - t % 4 end,
              defend = function(d)
                if armor > 0 and d > 5 then armor = armor - 1 end
                return d - armor
              end,
              kind = function() return 2 end,
            }
          end

          local function un_mage(power)
            local mana = 50
            return {
              attack = function(t)
                if mana >= 5 then mana = mana - 5 return power * 3 end
                mana = mana + 2
                return 1
              end,
              defend = function(d) return d end,
              kind = function() return 3 end,
            }
          end

          local function un_golem(power)
            return {
              attack = function(t) return t % 7 == 0 and power * 4 or power // 2 end,
              defend = function(d) return d * 2 // 3 end,
              kind = function() return 4 end,
            }
          end

          function roster(n)
            local units = {}
            for i = 0, 39 do
              local p = 3 + i % 9
              local k = i % 4
              if k == 0 then units[i + 1] = un_archer(p)
              elseif k == 1 then units[i + 1] = un_knight(p)
              elseif k == 2 then units[i + 1] = un_mage(p)
              else units[i + 1] = un_golem(p) end
            end
            local total = 0
            for i = 0, n - 1 do
              local u = units[i % 40 + 1]
              local foe = units[(i * 7 + 3) % 40 + 1]
              local dmg = u.attack(i) - foe.defend(i % 10)
              if dmg > 0 then total = (total + dmg * u.kind()) % 1000003 end
            end
            return total
          end

          local function gv_add(a, b) return { x = (a.x + b.x) % 1000, y = (a.y + b.y) % 1000 } end

          local function gv_scale(a, k) return { x = a.x * k, y = a.y * k } end

          function litter(n)
            local pos = { x = 0, y = 0 }
            local total = 0
            for i = 0, n - 1 do
              local step = { x = i % 7, y = i % 5 }
              pos = gv_add(pos, gv_scale(step, 2))
              local recent = { pos.x, pos.y, i % 11 }
              local hit = { at = recent[i % 3 + 1], when = i }
              total = (total + hit.at + #recent) % 1000003
            end
            return (total + pos.x * 1000 + pos.y) % 1000003
          end

          local Unit = {}
          Unit.__index = Unit
          function Unit:damage(x) return self.str + x % 5 end
          function Unit:armor() return self.def end
          function Unit:speed() return 3 end

          local Soldier = setmetatable({}, { __index = Unit })
          Soldier.__index = Soldier
          function Soldier:damage(x) return Unit.damage(self, x) + 2 end

          local Veteran = setmetatable({}, { __index = Soldier })
          Veteran.__index = Veteran
          function Veteran:damage(x) return Soldier.damage(self, x) * 2 - 1 end
          function Veteran:armor() return Soldier.armor(self) + 1 end

          local Champion = setmetatable({}, { __index = Veteran })
          Champion.__index = Champion
          function Champion:damage(x) return Veteran.damage(self, x) + self.rank end
          function Champion:armor() return Veteran.armor(self) * 2 end
          function Champion:speed() return 5 end

          function inherit4(n)
            local classes = { Unit, Soldier, Veteran, Champion }
            local army = {}
            for i = 0, 23 do
              army[i + 1] = setmetatable({ str = 2 + i % 6, def = i % 3, rank = i // 4 }, classes[i % 4 + 1])
            end
            local total = 0
            for i = 0, n - 1 do
              local a = army[i % 24 + 1]
              local d = army[(i * 5 + 1) % 24 + 1]
              local hit = a:damage(i) - d:armor()
              if hit > 0 then total = (total + hit * a:speed()) % 1000003 end
            end
            return total
          end
        end
        """;
}
