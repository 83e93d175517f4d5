/*
 * Holds two strings of benchmark source, the same nine programs in two script languages, and runs
 * none of it itself. Each program is a function of one count n, under the same name in both
 * strings, that folds its results into a single integer, mostly modulo 1000003, so one differing
 * step usually shows up in the answer. The order of folding matters, since the total is multiplied
 * before most additions, so a change to a constant, a loop bound or a step in one string has to be
 * made in the other as well. The prefixed functions are helpers that the nine call.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a scripter writes them: a queue of event records of any
/// fields ordered by time and priority, whose handlers are closures kept in a map; arithmetic text split into number and
/// sign tokens of any type, put in postfix order and run; a dungeon of rooms kept as records in a map, joined by
/// corridors and walked breadth first; texts split into dictionary words, the ways counted by a recursion remembered in
/// a map; a tree of tagged nodes of any values run by an interpreter that asks each value what it is, and weighed by
/// closures of any parameters; a table of rows turned into columns, filtered and summed through closures that give two
/// numbers; rows of any type made by a function and dropped a turn later; nested lists of any values flattened by a
/// recursion, with words read by a function giving a place and a text; and creatures kept as maps of any fields, made
/// by closures kept under their kinds, put into and looked for in a list of any values. Each gives the same answer in
/// both languages; they are loaded with the suite.
/// </summary>
static class ScriptPlainChecks
{
    /// <summary>
    /// Queue order is time ascending, priority descending, then seq; seq is unique, so pop order
    /// never depends on heap layout. Handlers post only while made is below n, which lets the queue
    /// drain. Tallies and word counts add to keys not yet stored, relying on these reading as zero.
    /// Loops over maps feed only sums, a maximum or a yes/no test, so map order cannot alter a
    /// result. For 7-2*3, ot_postfix gives 7 2 3 * - and ot_run yields 1. dungeon_rooms reseeds
    /// od_seed per level, so earlier calls leave no trace. Objects replace their shared empty tags
    /// list, never append to it.
    /// </summary>
    public const string Trelk = """
        func bool oq_before([string]any a, [string]any b) {
            int ta = int(a["at"]);
            int tb = int(b["at"]);
            if (ta != tb) { return ta < tb; }
            int pa = int(a["prio"]);
            int pb = int(b["prio"]);
            if (pa != pb) { return pa > pb; }
            return int(a["seq"]) < int(b["seq"]);
        }

        func void oq_push([][string]any heap, [string]any e) {
            heap.Add(e);
            int i = heap.Count - 1;
            while (i > 0) {
                int up = (i - 1) / 2;
                if (!oq_before(heap[i], heap[up])) { break; }
                var t = heap[i];
                heap[i] = heap[up];
                heap[up] = t;
                i = up;
            }
        }

        func [string]any oq_pop([][string]any heap) {
            var top = heap[0];
            var last = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            if (heap.Count > 0) {
                heap[0] = last;
                int i = 0;
                while (true) {
                    int l = i * 2 + 1;
                    int r = l + 1;
                    int m = i;
                    if (l < heap.Count && oq_before(heap[l], heap[m])) { m = l; }
                    if (r < heap.Count && oq_before(heap[r], heap[m])) { m = r; }
                    if (m == i) { break; }
                    var t = heap[i];
                    heap[i] = heap[m];
                    heap[m] = t;
                    i = m;
                }
            }
            return top;
        }

        func int sched_prio(int n) {
            [][string]any queue = [];
            int seq = 0;
            int made = 0;
            var post = func void(int at, int prio, string kind, []int load) {
                [string]any e = {};
                e["at"] = at;
                e["prio"] = prio;
                e["kind"] = kind;
                e["load"] = load;
                e["seq"] = seq;
                seq++;
                oq_push(queue, e);
            };
            [string]func int([string]any) handlers = {};
            handlers["spawn"] = func int([string]any e) {
                int at = int(e["at"]);
                var load = e["load"] as []int;
                if (made < n) {
                    made++;
                    post(at + 1 + made % 5, made % 4, "grow", [made % 7, at % 11]);
                    made++;
                    post(at + 3, made % 3, made % 5 == 0 ? "tick" : "spawn", [load[0] + 1]);
                }
                return load.Count;
            };
            handlers["grow"] = func int([string]any e) {
                var load = e["load"] as []int;
                load.Add(int(e["prio"]));
                int sum = 0;
                foreach (var x in load) { sum += x; }
                if (load.Count < 4 && made < n) {
                    made++;
                    post(int(e["at"]) + sum % 6 + 1, sum % 5, "grow", load);
                }
                return sum;
            };
            handlers["tick"] = func int([string]any e) {
                if (made < n) {
                    made++;
                    post(int(e["at"]) + 2, 0, "spawn", [int(e["prio"]) + 1]);
                }
                return int(e["at"]) % 13;
            };
            [string]int tally = {};
            post(0, 0, "spawn", [1]);
            post(0, 1, "spawn", [2]);
            int total = 0;
            int order = 0;
            while (queue.Count > 0) {
                var e = oq_pop(queue);
                string kind = string(e["kind"]);
                tally[kind] = tally[kind] + 1;
                order++;
                total = (total * 7 + handlers[kind](e) * 3 + int(e["at"]) + order % 5) % 1000003;
            }
            return total * 10 + (tally["grow"] + tally["tick"] * 3) % 10;
        }

        func []any ot_lex(string src) {
            []any out = [];
            int num = -1;
            for (var i = 0; i < src.Count; i++) {
                string c = src.At(i);
                int d = "0123456789".IndexOf(c);
                if (d >= 0) {
                    num = num < 0 ? d : num * 10 + d;
                } else {
                    if (num >= 0) {
                        out.Add(num);
                        num = -1;
                    }
                    if (c != " ") { out.Add(c); }
                }
            }
            if (num >= 0) { out.Add(num); }
            return out;
        }

        func int ot_rank(string op) {
            if (op == "*" || op == "/" || op == "%") { return 2; }
            if (op == "+" || op == "-") { return 1; }
            return 0;
        }

        func []any ot_postfix([]any toks) {
            []any out = [];
            []string ops = [];
            foreach (var t in toks) {
                if (t is int) {
                    out.Add(t);
                    continue;
                }
                string op = string(t);
                if (op == "(") {
                    ops.Add(op);
                } else if (op == ")") {
                    while (ops[ops.Count - 1] != "(") {
                        out.Add(ops[ops.Count - 1]);
                        ops.RemoveAt(ops.Count - 1);
                    }
                    ops.RemoveAt(ops.Count - 1);
                } else {
                    while (ops.Count > 0 && ot_rank(ops[ops.Count - 1]) >= ot_rank(op)) {
                        out.Add(ops[ops.Count - 1]);
                        ops.RemoveAt(ops.Count - 1);
                    }
                    ops.Add(op);
                }
            }
            while (ops.Count > 0) {
                out.Add(ops[ops.Count - 1]);
                ops.RemoveAt(ops.Count - 1);
            }
            return out;
        }

        func int ot_run([]any code) {
            []int st = [];
            foreach (var t in code) {
                if (t is int) {
                    st.Add(int(t));
                    continue;
                }
                int b = st[st.Count - 1];
                st.RemoveAt(st.Count - 1);
                int a = st[st.Count - 1];
                string op = string(t);
                int v = 0;
                if (op == "+") { v = a + b; }
                else if (op == "-") { v = a - b; }
                else if (op == "*") { v = a * b % 100003; }
                else if (op == "/") { v = b == 0 ? a : a / b; }
                else { v = b == 0 ? a : a % b; }
                st[st.Count - 1] = v;
            }
            return st[0];
        }

        func int tok_eval(int n) {
            []string signs = ["+", "-", "*", "/", "%"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string src = string(i % 97);
                for (var k = 0; k < 3 + i % 4; k++) {
                    string op = signs[(i + k * 3) % 5];
                    if ((i + k) % 3 == 0) {
                        src = src + " " + op + " (" + string((i * k) % 50 + 1) + " + " + string(k + 2) + ")";
                    } else {
                        src = src + op + string((i + k * 7) % 31);
                    }
                }
                var code = ot_postfix(ot_lex(src));
                total = (total * 31 + ot_run(code) + code.Count) % 1000003;
                if (total < 0) { total = total + 1000003; }
            }
            return total;
        }

        int od_seed = 1;

        func int od_rand(int below) {
            od_seed = (od_seed * 75 + 74) % 65537;
            return od_seed % below;
        }

        func bool od_overlaps([int][string]int rooms, int x, int y, int w, int h) {
            foreach (var id, r in rooms) {
                if (x < r["x"] + r["w"] + 1 && r["x"] < x + w + 1 && y < r["y"] + r["h"] + 1 && r["y"] < y + h + 1) {
                    return true;
                }
            }
            return false;
        }

        func int dungeon_rooms(int n) {
            int total = 0;
            for (var level = 0; level < n; level++) {
                od_seed = level * 7919 + 17;
                [int][string]int rooms = {};
                [int][]int links = {};
                int next_id = 0;
                for (var attempt = 0; attempt < 60; attempt++) {
                    int w = 3 + od_rand(6);
                    int h = 3 + od_rand(5);
                    int x = od_rand(48 - w);
                    int y = od_rand(48 - h);
                    if (od_overlaps(rooms, x, y, w, h)) { continue; }
                    [string]int room = {"x": x, "y": y, "w": w, "h": h, "loot": od_rand(10)};
                    rooms[next_id] = room;
                    links[next_id] = [];
                    if (next_id > 0) {
                        int best = -1;
                        int best_d = 1000000;
                        for (var other = 0; other < next_id; other++) {
                            var o = rooms[other];
                            int dx = (o["x"] + o["w"] / 2) - (x + w / 2);
                            int dy = (o["y"] + o["h"] / 2) - (y + h / 2);
                            int d = dx * dx + dy * dy;
                            if (d < best_d) {
                                best_d = d;
                                best = other;
                            }
                        }
                        links[next_id].Add(best);
                        links[best].Add(next_id);
                        room["corridor"] = best_d;
                    }
                    next_id++;
                }
                [int]int depth = {0: 0};
                []int frontier = [0];
                int head = 0;
                int loot = 0;
                while (head < frontier.Count) {
                    int at = frontier[head];
                    head++;
                    loot += rooms[at]["loot"] * (depth[at] + 1);
                    foreach (var to in links[at]) {
                        if (!depth.Contains(to)) {
                            depth[to] = depth[at] + 1;
                            frontier.Add(to);
                        }
                    }
                }
                int far = 0;
                foreach (var id, d in depth) {
                    if (d > far) { far = d; }
                }
                total = (total * 13 + rooms.Count * 1000 + far * 100 + loot + rooms[rooms.Count - 1]["corridor"] % 97) % 1000003;
            }
            return total;
        }

        func bool ow_fits(string text, int at, string word) {
            if (at + word.Count > text.Count) { return false; }
            for (var k = 0; k < word.Count; k++) {
                if (text.At(at + k) != word.At(k)) { return false; }
            }
            return true;
        }

        func int ow_ways(string text, int at, []string dict, [int]int memo) {
            if (at == text.Count) { return 1; }
            if (memo.Contains(at)) { return memo[at]; }
            int ways = 0;
            foreach (var word in dict) {
                if (ow_fits(text, at, word)) { ways = (ways + ow_ways(text, at + word.Count, dict, memo)) % 1000003; }
            }
            memo[at] = ways;
            return ways;
        }

        func int word_break(int n) {
            []string dict = ["sea", "shell", "seashell", "s", "he", "hell", "shore", "sh", "ore", "on", "the", "ash", "el", "l"];
            []string parts = ["seashell", "shore", "the", "on", "ash", "hell", "sea"];
            int total = 0;
            int memo_size = 0;
            for (var i = 0; i < n; i++) {
                string text = "";
                for (var k = 0; k < 4 + i % 6; k++) { text = text + parts[(i * 3 + k * 5 + k / 2) % parts.Count]; }
                if (i % 7 == 3) { text = text + "q"; }
                [int]int memo = {};
                total = (total * 17 + ow_ways(text, 0, dict, memo)) % 1000003;
                memo_size += memo.Count;
            }
            return total * 1000 + memo_size % 1000;
        }

        func any ox_node(string tag, any a, any b) {
            []any node = [tag, a, b];
            return node;
        }

        func int ox_eval(any v, [string]int env) {
            if (v is int) { return int(v); }
            if (v is string) { return env[string(v)]; }
            var node = v as []any;
            string tag = string(node[0]);
            if (tag == "add") { return (ox_eval(node[1], env) + ox_eval(node[2], env)) % 100003; }
            if (tag == "mul") { return ox_eval(node[1], env) * ox_eval(node[2], env) % 100003; }
            if (tag == "if") {
                var arms = node[2] as []any;
                return ox_eval(node[1], env) % 2 == 1 ? ox_eval(arms[0], env) : ox_eval(arms[1], env);
            }
            if (tag == "let") {
                var pair = node[1] as []any;
                string name = string(pair[0]);
                int old = env[name];
                env[name] = ox_eval(pair[1], env);
                int got = ox_eval(node[2], env);
                env[name] = old;
                return got;
            }
            return 0;
        }

        func any ox_build(int seed, int depth) {
            if (depth == 0) {
                if (seed % 3 == 0) { return ["x", "y", "z"][seed % 7 % 3]; }
                return seed % 29;
            }
            int kind = seed % 4;
            if (kind == 0) { return ox_node("add", ox_build(seed / 4 + 1, depth - 1), ox_build(seed / 3 + 7, depth - 1)); }
            if (kind == 1) { return ox_node("mul", ox_build(seed / 5 + 2, depth - 1), ox_build(seed / 2 + 3, depth - 1)); }
            if (kind == 2) {
                []any arms = [ox_build(seed / 6 + 4, depth - 1), ox_build(seed / 7 + 5, depth - 1)];
                return ox_node("if", ox_build(seed / 3 + 1, depth - 1), arms);
            }
            []any pair = [["x", "y", "z"][seed % 3], ox_build(seed / 9 + 8, depth - 1)];
            return ox_node("let", pair, ox_build(seed / 4 + 6, depth - 1));
        }

        func int tagged_vm(int n) {
            int leaves = 0;
            var weigh = func int(any v) {
                if (v is int) { return 1; }
                if (v is string) { return 2; }
                var xs = v as []any;
                return xs.Count;
            };
            var tally_up = func int(any v, func int(any) w) {
                leaves += w(v);
                return leaves;
            };
            [string]int env = {"x": 3, "y": 5, "z": 7};
            int total = 0;
            for (var i = 0; i < n; i++) {
                var ast = ox_build(i * 7 + 3, 3 + i % 3);
                env["x"] = i % 11;
                total = (total * 7 + ox_eval(ast, env)) % 1000003;
                tally_up(ast, weigh);
                tally_up(i, weigh);
                tally_up("leaf", weigh);
            }
            return total * 100 + leaves % 100;
        }

        func [][]int oc_columns([][]int rows) {
            [][]int cols = [];
            for (var c = 0; c < rows[0].Count; c++) {
                []int col = [];
                foreach (var row in rows) { col.Add(row[c]); }
                cols.Add(col);
            }
            return cols;
        }

        func []int oc_keep([]int xs, func bool(int) wanted) {
            []int out = [];
            foreach (var x in xs) {
                if (wanted(x)) { out.Add(x); }
            }
            return out;
        }

        func int oc_fold([][]int cols, func int, int([]int) stat) {
            int total = 0;
            foreach (var col in cols) {
                int lo, int hi = stat(col);
                total = (total * 3 + hi - lo + col.Count) % 1000003;
            }
            return total;
        }

        func int cols_filter(int n) {
            [][]int rows = [];
            for (var r = 0; r < 30; r++) {
                []int row = [];
                for (var c = 0; c < 12; c++) { row.Add((r * 37 + c * 11 + r * c) % 101); }
                rows.Add(row);
            }
            var bounds = func int, int([]int xs) {
                int lo = 1000;
                int hi = -1;
                foreach (var x in xs) {
                    if (x < lo) { lo = x; }
                    if (x > hi) { hi = x; }
                }
                return lo, hi;
            };
            int total = 0;
            []any notes = [0, "", 0];
            for (var i = 0; i < n; i++) {
                int cut = i % 60 + 20;
                var cols = oc_columns(rows);
                [][]int kept = [];
                foreach (var col in cols) {
                    var few = oc_keep(col, func bool(int x) { return x < cut; });
                    if (few.Count > 0) { kept.Add(few); }
                }
                var first_last = func int, int([]int xs) { return xs[0], xs[xs.Count - 1]; };
                int got = oc_fold(kept, bounds) + oc_fold(kept, i % 2 == 0 ? bounds : first_last);
                notes[i % 3] = i % 3 == 1 ? "k" + string(kept.Count) : got;
                total = (total * 7 + got) % 1000003;
                rows[i % 30][i % 12] = (rows[i % 30][i % 12] + got) % 101;
            }
            return total * 10 + string(notes[1]).Count % 10;
        }

        func any ow_row(int i) {
            if (i % 5 == 4) { return "row" + string(i % 10); }
            []int row = [];
            for (var k = 0; k < 8; k++) { row.Add((i * 3 + k * k) % 17); }
            return row;
        }

        func int any_rows(int n) {
            int total = 0;
            any prev = ow_row(0);
            for (var i = 1; i < n; i++) {
                var v = ow_row(i);
                if (v is []int) {
                    var xs = v as []int;
                    int sum = 0;
                    foreach (var x in xs) { sum += x; }
                    if (prev is []int) { sum += (prev as []int)[i % 8]; }
                    total = (total * 3 + sum) % 1000003;
                } else {
                    total = (total + string(v).Count) % 1000003;
                }
                prev = v;
            }
            return total;
        }

        func []any of_flatten(any v, []any out) {
            if (v is []any) {
                foreach (var x in v as []any) { of_flatten(x, out); }
            } else {
                out.Add(v);
            }
            return out;
        }

        func any of_nest(int seed, int depth) {
            if (depth == 0 || seed % 4 == 0) {
                if (seed % 3 == 0) { return "w" + string(seed % 10); }
                return seed % 100;
            }
            []any kids = [];
            for (var k = 0; k < 1 + seed % 3; k++) { kids.Add(of_nest(seed * 7 + k * 13 + 1, depth - 1)); }
            return kids;
        }

        func int, string of_token(string src, int at) {
            while (at < src.Count && src.At(at) == " ") { at++; }
            string word = "";
            while (at < src.Count && src.At(at) != " ") {
                word = word + src.At(at);
                at++;
            }
            return at, word;
        }

        func int flatten_nest(int n) {
            int total = 0;
            []any none = [];
            [string]any stats = {"count": 0, "last": "", "seen": none};
            for (var i = 0; i < n; i++) {
                var nested = of_nest(i * 31 + 7, 4);
                []any flat = [];
                of_flatten(nested, flat);
                int sum = 0;
                foreach (var x in flat) {
                    if (x is int) { sum += int(x); } else { sum += string(x).Count; }
                }
                stats["count"] = int(stats["count"]) + flat.Count;
                if (flat.Count > 0) { stats["last"] = flat[flat.Count - 1]; }
                var seen = stats["seen"] as []any;
                if (seen.Count < 5) { seen.Add(sum); } else { seen[i % 5] = sum; }
                total = (total * 7 + sum + flat.Count) % 1000003;
            }
            string src = "";
            for (var i = 0; i < 40; i++) { src = src + " w" + string(i % 7) + (i % 3 == 0 ? "  " : ""); }
            int at = 0;
            [string]int counts = {};
            while (at < src.Count) {
                int after, string word = of_token(src, at);
                if (word.Count > 0) { counts[word] = counts[word] + 1; }
                at = after;
            }
            foreach (var w, c in counts) { total = (total + w.Count * c) % 1000003; }
            var kept = stats["seen"] as []any;
            foreach (var s in kept) { total = (total + int(s)) % 1000003; }
            return total * 10 + int(stats["count"]) % 10;
        }

        func int og_score([string]any o) {
            int s = int(o["hp"]);
            var tags = o["tags"] as []string;
            if (tags != null) { s += tags.Count * 3; }
            return s;
        }

        func int objects_any(int n) {
            []string none = [];
            [string]any registry = {};
            [string]func any(int) spawners = {};
            spawners["slime"] = func any(int hp) { [string]any o = {"kind": "slime", "hp": hp, "tags": none}; return o; };
            spawners["bat"] = func any(int hp) { [string]any o = {"kind": "bat", "hp": hp * 2, "tags": none}; return o; };
            []string kinds = ["slime", "bat"];
            []any crowd = [];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string kind = kinds[i % 2];
                var o = spawners[kind](i % 17 + 1);
                var m = o as [string]any;
                if (i % 3 == 0) { m["tags"] = ["t" + string(i % 4), "x"]; }
                registry[kind + string(i % 5)] = o;
                if (crowd.Count < 8) { crowd.Add(o); } else { crowd.Insert(i % 8, o); crowd.RemoveAt(8); }
                int best = 0;
                foreach (var c in crowd) {
                    var cm = c as [string]any;
                    int sc = og_score(cm);
                    if (sc > best) { best = sc; }
                    if (cm["kind"] == "bat") { best += 1; }
                }
                total = (total * 7 + best + crowd.IndexOf(o)) % 1000003;
            }
            foreach (var k, v in registry) {
                if (v is [string]any) { total = (total + og_score(v as [string]any) + k.Count) % 1000003; }
            }
            return total;
        }
        """;

    /// <summary>
    /// Helpers are local to their do block, while the nine programs are globals that a caller can
    /// reach by name. Lists start at 1, so the heap parent is i // 2 and many indexes gain 1; rooms
    /// keep keys from 0, which # cannot count, hence the separate count. Lua's // rounds down and %
    /// follows the divisor's sign, so signed arithmetic goes through tdiv and math.fmod: for -7 and
    /// 2, // gives -4, and since -4 * 2 is not -7, tdiv returns -3. Absent keys read as nil, so "or
    /// 0" supplies the zero, as for the corridor of a lone first room.
    /// </summary>
    public const string Lua = """
        do
          local function oq_before(a, b)
            if a.at ~= b.at then return a.at < b.at end
            if a.prio ~= b.prio then return a.prio > b.prio end
            return a.seq < b.seq
          end

          local function oq_push(heap, e)
            heap[#heap + 1] = e
            local i = #heap
            while i > 1 do
              local up = i // 2
              if not oq_before(heap[i], heap[up]) then break end
              heap[i], heap[up] = heap[up], heap[i]
              i = up
            end
          end

          local function oq_pop(heap)
            local top = heap[1]
            local last = heap[#heap]
            heap[#heap] = nil
            if #heap > 0 then
              heap[1] = last
              local i = 1
              while true do
                local l = i * 2
                local r = l + 1
                local m = i
                if l <= #heap and oq_before(heap[l], heap[m]) then m = l end
                if r <= #heap and oq_before(heap[r], heap[m]) then m = r end
                if m == i then break end
                heap[i], heap[m] = heap[m], heap[i]
                i = m
              end
            end
            return top
          end

          function sched_prio(n)
            local queue = {}
            local seq = 0
            local made = 0
            local function post(at, prio, kind, load)
              local e = { at = at, prio = prio, kind = kind, load = load, seq = seq }
              seq = seq + 1
              oq_push(queue, e)
            end
            local handlers = {}
            handlers.spawn = function(e)
              local at = e.at
              local load = e.load
              if made < n then
                made = made + 1
                post(at + 1 + made % 5, made % 4, "grow", { made % 7, at % 11 })
                made = made + 1
                post(at + 3, made % 3, made % 5 == 0 and "tick" or "spawn", { load[1] + 1 })
              end
              return #load
            end
            handlers.grow = function(e)
              local load = e.load
              load[#load + 1] = e.prio
              local sum = 0
              for _, x in ipairs(load) do sum = sum + x end
              if #load < 4 and made < n then
                made = made + 1
                post(e.at + sum % 6 + 1, sum % 5, "grow", load)
              end
              return sum
            end
            handlers.tick = function(e)
              if made < n then
                made = made + 1
                post(e.at + 2, 0, "spawn", { e.prio + 1 })
              end
              return e.at % 13
            end
            local tally = {}
            post(0, 0, "spawn", { 1 })
            post(0, 1, "spawn", { 2 })
            local total = 0
            local order = 0
            while #queue > 0 do
              local e = oq_pop(queue)
              local kind = e.kind
              tally[kind] = (tally[kind] or 0) + 1
              order = order + 1
              total = (total * 7 + handlers[kind](e) * 3 + e.at + order % 5) % 1000003
            end
            return total * 10 + ((tally.grow or 0) + (tally.tick or 0) * 3) % 10
          end
        end

        do
          local function tdiv(a, b)
            local q = a // b
            if q < 0 and q * b ~= a then q = q + 1 end
            return q
          end

          local function ot_lex(src)
            local out = {}
            local num = -1
            for i = 1, #src do
              local c = src:sub(i, i)
              local d = string.find("0123456789", c, 1, true)
              if d then
                num = num < 0 and d - 1 or num * 10 + d - 1
              else
                if num >= 0 then
                  out[#out + 1] = num
                  num = -1
                end
                if c ~= " " then out[#out + 1] = c end
              end
            end
            if num >= 0 then out[#out + 1] = num end
            return out
          end

          local function ot_rank(op)
            if op == "*" or op == "/" or op == "%" then return 2 end
            if op == "+" or op == "-" then return 1 end
            return 0
          end

          local function ot_postfix(toks)
            local out = {}
            local ops = {}
            for _, t in ipairs(toks) do
              if math.type(t) == "integer" then
                out[#out + 1] = t
              elseif t == "(" then
                ops[#ops + 1] = t
              elseif t == ")" then
                while ops[#ops] ~= "(" do
                  out[#out + 1] = ops[#ops]
                  ops[#ops] = nil
                end
                ops[#ops] = nil
              else
                while #ops > 0 and ot_rank(ops[#ops]) >= ot_rank(t) do
                  out[#out + 1] = ops[#ops]
                  ops[#ops] = nil
                end
                ops[#ops + 1] = t
              end
            end
            while #ops > 0 do
              out[#out + 1] = ops[#ops]
              ops[#ops] = nil
            end
            return out
          end

          local function ot_run(code)
            local st = {}
            for _, t in ipairs(code) do
              if math.type(t) == "integer" then
                st[#st + 1] = t
              else
                local b = st[#st]
                st[#st] = nil
                local a = st[#st]
                local v
                if t == "+" then v = a + b
                elseif t == "-" then v = a - b
                elseif t == "*" then v = math.fmod(a * b, 100003)
                elseif t == "/" then v = b == 0 and a or tdiv(a, b)
                else v = b == 0 and a or math.fmod(a, b) end
                st[#st] = v
              end
            end
            return st[1]
          end

          function tok_eval(n)
            local signs = { "+", "-", "*", "/", "%" }
            local total = 0
            for i = 0, n - 1 do
              local src = tostring(i % 97)
              for k = 0, 3 + i % 4 - 1 do
                local op = signs[(i + k * 3) % 5 + 1]
                if (i + k) % 3 == 0 then
                  src = src .. " " .. op .. " (" .. tostring((i * k) % 50 + 1) .. " + " .. tostring(k + 2) .. ")"
                else
                  src = src .. op .. tostring((i + k * 7) % 31)
                end
              end
              local code = ot_postfix(ot_lex(src))
              total = math.fmod(total * 31 + ot_run(code) + #code, 1000003)
              if total < 0 then total = total + 1000003 end
            end
            return total
          end
        end

        do
          local od_seed = 1

          local function od_rand(below)
            od_seed = (od_seed * 75 + 74) % 65537
            return od_seed % below
          end

          local function od_overlaps(rooms, x, y, w, h)
            for _, r in pairs(rooms) do
              if x < r.x + r.w + 1 and r.x < x + w + 1 and y < r.y + r.h + 1 and r.y < y + h + 1 then
                return true
              end
            end
            return false
          end

          function dungeon_rooms(n)
            local total = 0
            for level = 0, n - 1 do
              od_seed = level * 7919 + 17
              local rooms = {}
              local count = 0
              local links = {}
              local next_id = 0
              for attempt = 0, 59 do
                local w = 3 + od_rand(6)
                local h = 3 + od_rand(5)
                local x = od_rand(48 - w)
                local y = od_rand(48 - h)
                if not od_overlaps(rooms, x, y, w, h) then
                  local room = { x = x, y = y, w = w, h = h, loot = od_rand(10) }
                  rooms[next_id] = room
                  count = count + 1
                  links[next_id] = {}
                  if next_id > 0 then
                    local best = -1
                    local best_d = 1000000
                    for other = 0, next_id - 1 do
                      local o = rooms[other]
                      local dx = (o.x + o.w // 2) - (x + w // 2)
                      local dy = (o.y + o.h // 2) - (y + h // 2)
                      local d = dx * dx + dy * dy
                      if d < best_d then
                        best_d = d
                        best = other
                      end
                    end
                    local mine = links[next_id]
                    mine[#mine + 1] = best
                    local theirs = links[best]
                    theirs[#theirs + 1] = next_id
                    room.corridor = best_d
                  end
                  next_id = next_id + 1
                end
              end
              local depth = { [0] = 0 }
              local frontier = { 0 }
              local head = 1
              local loot = 0
              while head <= #frontier do
                local at = frontier[head]
                head = head + 1
                loot = loot + rooms[at].loot * (depth[at] + 1)
                for _, to in ipairs(links[at]) do
                  if depth[to] == nil then
                    depth[to] = depth[at] + 1
                    frontier[#frontier + 1] = to
                  end
                end
              end
              local far = 0
              for _, d in pairs(depth) do
                if d > far then far = d end
              end
              total = (total * 13 + count * 1000 + far * 100 + loot + (rooms[count - 1].corridor or 0) % 97) % 1000003
            end
            return total
          end
        end

        do
          local function ow_fits(text, at, word)
            if at + #word > #text then return false end
            for k = 1, #word do
              if text:sub(at + k, at + k) ~= word:sub(k, k) then return false end
            end
            return true
          end

          local function ow_ways(text, at, dict, memo)
            if at == #text then return 1 end
            local had = memo[at]
            if had ~= nil then return had end
            local ways = 0
            for _, word in ipairs(dict) do
              if ow_fits(text, at, word) then ways = (ways + ow_ways(text, at + #word, dict, memo)) % 1000003 end
            end
            memo[at] = ways
            return ways
          end

          function word_break(n)
            local dict = { "sea", "shell", "seashell", "s", "he", "hell", "shore", "sh", "ore", "on", "the", "ash", "el", "l" }
            local parts = { "seashell", "shore", "the", "on", "ash", "hell", "sea" }
            local total = 0
            local memo_size = 0
            for i = 0, n - 1 do
              local text = ""
              for k = 0, 4 + i % 6 - 1 do text = text .. parts[(i * 3 + k * 5 + k // 2) % #parts + 1] end
              if i % 7 == 3 then text = text .. "q" end
              local memo = {}
              total = (total * 17 + ow_ways(text, 0, dict, memo)) % 1000003
              for _ in pairs(memo) do memo_size = memo_size + 1 end
            end
            return total * 1000 + memo_size % 1000
          end
        end

        do
          local function ox_node(tag, a, b) return { tag, a, b } end

          local function ox_eval(v, env)
            if math.type(v) == "integer" then return v end
            if type(v) == "string" then return env[v] or 0 end
            local tag = v[1]
            if tag == "add" then return (ox_eval(v[2], env) + ox_eval(v[3], env)) % 100003 end
            if tag == "mul" then return ox_eval(v[2], env) * ox_eval(v[3], env) % 100003 end
            if tag == "if" then
              local arms = v[3]
              if ox_eval(v[2], env) % 2 == 1 then return ox_eval(arms[1], env) end
              return ox_eval(arms[2], env)
            end
            if tag == "let" then
              local pair = v[2]
              local name = pair[1]
              local old = env[name] or 0
              env[name] = ox_eval(pair[2], env)
              local got = ox_eval(v[3], env)
              env[name] = old
              return got
            end
            return 0
          end

          local names = { "x", "y", "z" }

          local function ox_build(seed, depth)
            if depth == 0 then
              if seed % 3 == 0 then return names[seed % 7 % 3 + 1] end
              return seed % 29
            end
            local kind = seed % 4
            if kind == 0 then return ox_node("add", ox_build(seed // 4 + 1, depth - 1), ox_build(seed // 3 + 7, depth - 1)) end
            if kind == 1 then return ox_node("mul", ox_build(seed // 5 + 2, depth - 1), ox_build(seed // 2 + 3, depth - 1)) end
            if kind == 2 then
              local arms = { ox_build(seed // 6 + 4, depth - 1), ox_build(seed // 7 + 5, depth - 1) }
              return ox_node("if", ox_build(seed // 3 + 1, depth - 1), arms)
            end
            local pair = { names[seed % 3 + 1], ox_build(seed // 9 + 8, depth - 1) }
            return ox_node("let", pair, ox_build(seed // 4 + 6, depth - 1))
          end

          function tagged_vm(n)
            local leaves = 0
            local weigh = function(v)
              if math.type(v) == "integer" then return 1 end
              if type(v) == "string" then return 2 end
              return #v
            end
            local tally_up = function(v, w)
              leaves = leaves + w(v)
              return leaves
            end
            local env = { x = 3, y = 5, z = 7 }
            local total = 0
            for i = 0, n - 1 do
              local ast = ox_build(i * 7 + 3, 3 + i % 3)
              env.x = i % 11
              total = (total * 7 + ox_eval(ast, env)) % 1000003
              tally_up(ast, weigh)
              tally_up(i, weigh)
              tally_up("leaf", weigh)
            end
            return total * 100 + leaves % 100
          end
        end

        do
          local function oc_columns(rows)
            local cols = {}
            for c = 1, #rows[1] do
              local col = {}
              for _, row in ipairs(rows) do col[#col + 1] = row[c] end
              cols[#cols + 1] = col
            end
            return cols
          end

          local function oc_keep(xs, wanted)
            local out = {}
            for _, x in ipairs(xs) do
              if wanted(x) then out[#out + 1] = x end
            end
            return out
          end

          local function oc_fold(cols, stat)
            local total = 0
            for _, col in ipairs(cols) do
              local lo, hi = stat(col)
              total = (total * 3 + hi - lo + #col) % 1000003
            end
            return total
          end

          function cols_filter(n)
            local rows = {}
            for r = 0, 29 do
              local row = {}
              for c = 0, 11 do row[#row + 1] = (r * 37 + c * 11 + r * c) % 101 end
              rows[#rows + 1] = row
            end
            local bounds = function(xs)
              local lo = 1000
              local hi = -1
              for _, x in ipairs(xs) do
                if x < lo then lo = x end
                if x > hi then hi = x end
              end
              return lo, hi
            end
            local total = 0
            local notes = { 0, "", 0 }
            for i = 0, n - 1 do
              local cut = i % 60 + 20
              local cols = oc_columns(rows)
              local kept = {}
              for _, col in ipairs(cols) do
                local few = oc_keep(col, function(x) return x < cut end)
                if #few > 0 then kept[#kept + 1] = few end
              end
              local first_last = function(xs) return xs[1], xs[#xs] end
              local got = oc_fold(kept, bounds) + oc_fold(kept, i % 2 == 0 and bounds or first_last)
              notes[i % 3 + 1] = i % 3 == 1 and "k" .. tostring(#kept) or got
              total = (total * 7 + got) % 1000003
              local row = rows[i % 30 + 1]
              row[i % 12 + 1] = (row[i % 12 + 1] + got) % 101
            end
            return total * 10 + #notes[2] % 10
          end
        end

        do
          local function ow_row(i)
            if i % 5 == 4 then return "row" .. tostring(i % 10) end
            local row = {}
            for k = 0, 7 do row[#row + 1] = (i * 3 + k * k) % 17 end
            return row
          end

          function any_rows(n)
            local total = 0
            local prev = ow_row(0)
            for i = 1, n - 1 do
              local v = ow_row(i)
              if type(v) == "table" then
                local sum = 0
                for _, x in ipairs(v) do sum = sum + x end
                if type(prev) == "table" then sum = sum + prev[i % 8 + 1] end
                total = (total * 3 + sum) % 1000003
              else
                total = (total + #v) % 1000003
              end
              prev = v
            end
            return total
          end
        end
        do
          local function of_flatten(v, out)
            if type(v) == "table" then
              for _, x in ipairs(v) do of_flatten(x, out) end
            else
              out[#out + 1] = v
            end
            return out
          end

          local function of_nest(seed, depth)
            if depth == 0 or seed % 4 == 0 then
              if seed % 3 == 0 then return "w" .. tostring(seed % 10) end
              return seed % 100
            end
            local kids = {}
            for k = 0, seed % 3 do kids[#kids + 1] = of_nest(seed * 7 + k * 13 + 1, depth - 1) end
            return kids
          end

          local function of_token(src, at)
            while at < #src and src:sub(at + 1, at + 1) == " " do at = at + 1 end
            local word = ""
            while at < #src and src:sub(at + 1, at + 1) ~= " " do
              word = word .. src:sub(at + 1, at + 1)
              at = at + 1
            end
            return at, word
          end

          function flatten_nest(n)
            local total = 0
            local stats = { count = 0, last = "", seen = {} }
            for i = 0, n - 1 do
              local nested = of_nest(i * 31 + 7, 4)
              local flat = {}
              of_flatten(nested, flat)
              local sum = 0
              for _, x in ipairs(flat) do
                if math.type(x) == "integer" then sum = sum + x else sum = sum + #x end
              end
              stats.count = stats.count + #flat
              if #flat > 0 then stats.last = flat[#flat] end
              local seen = stats.seen
              if #seen < 5 then seen[#seen + 1] = sum else seen[i % 5 + 1] = sum end
              total = (total * 7 + sum + #flat) % 1000003
            end
            local src = ""
            for i = 0, 39 do src = src .. " w" .. tostring(i % 7) .. (i % 3 == 0 and "  " or "") end
            local at = 0
            local counts = {}
            while at < #src do
              local after, word = of_token(src, at)
              if #word > 0 then counts[word] = (counts[word] or 0) + 1 end
              at = after
            end
            for w, c in pairs(counts) do total = (total + #w * c) % 1000003 end
            for _, s in ipairs(stats.seen) do total = (total + s) % 1000003 end
            return total * 10 + stats.count % 10
          end
        end

        do
          local function og_score(o)
            local s = o.hp
            if o.tags ~= nil then s = s + #o.tags * 3 end
            return s
          end

          local function index_of(xs, v)
            for i = 1, #xs do
              if xs[i] == v then return i - 1 end
            end
            return -1
          end

          function objects_any(n)
            local none = {}
            local registry = {}
            local spawners = {}
            spawners.slime = function(hp) return { kind = "slime", hp = hp, tags = none } end
            spawners.bat = function(hp) return { kind = "bat", hp = hp * 2, tags = none } end
            local kinds = { "slime", "bat" }
            local crowd = {}
            local total = 0
            for i = 0, n - 1 do
              local kind = kinds[i % 2 + 1]
              local o = spawners[kind](i % 17 + 1)
              if i % 3 == 0 then o.tags = { "t" .. tostring(i % 4), "x" } end
              registry[kind .. tostring(i % 5)] = o
              if #crowd < 8 then
                crowd[#crowd + 1] = o
              else
                table.insert(crowd, i % 8 + 1, o)
                table.remove(crowd, 9)
              end
              local best = 0
              for _, c in ipairs(crowd) do
                local sc = og_score(c)
                if sc > best then best = sc end
                if c.kind == "bat" then best = best + 1 end
              end
              total = (total * 7 + best + index_of(crowd, o)) % 1000003
            end
            for k, v in pairs(registry) do total = (total + og_score(v) + #k) % 1000003 end
            return total
          end
        end
        """;
}
