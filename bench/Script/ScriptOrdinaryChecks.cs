/*
 * Holds the same set of workloads twice, as Trelk source and as Lua source, in two string
 * constants that do no work until a host loads them. Most entry functions share a name across the
 * two texts, take one size argument and fold their work into a single integer, usually modulo
 * 1000003, so equal results for equal arguments serve as the check that both sides did the same
 * work. A change to a constant, loop bound or fold order in one text therefore has to be mirrored
 * in the other. The worker case differs in shape: Trelk leaves starting and resuming to its
 * caller, while Lua does both inside run_workers.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Ordinary programs as a game's scripter writes them, kept beside the suite to show whether its speed holds on code
/// it was not tuned on: sorts, searches over grids and graphs, text built and split, objects as maps of fields with
/// classes of function values, settings kept as values of any type, workers that yield, recursion through a function
/// value kept in a global, floats moved each tick and pairs given back as lists. Each gives the same answer in both
/// languages; they are loaded with the suite.
/// </summary>
static class ScriptOrdinaryChecks
{
    /// <summary>
    /// Call workers_reset first, start worker coroutines, then read workers_result once they end: a
    /// worker yields after i = 7, 15, 23, 31 and 39, so it needs a sixth resume before it adds to
    /// wk_sum and wk_done. global_steps must fill g_rules before gs_collatz recurses through it; v
    /// = 6 takes 8 steps to reach 1. heap_paths leaves outdated heap entries in place and skips
    /// them when popped with d &gt; dist[at]. maze_path starts from cells 0, 1 and 2, so size must
    /// be at least 2. stack_bag and settings read absent map keys, relying on that yielding a
    /// default.
    /// </summary>
    public const string Trelk = """
        func int shell_sort(int n) {
            []int xs = [];
            int seed = 12345;
            for (var i = 0; i < n; i++) { seed = (seed * 1103 + 12345) % 65536; xs.Add(seed % 1000); }
            []int gaps = [701, 301, 132, 57, 23, 10, 4, 1];
            foreach (var gap in gaps) {
                for (var i = gap; i < xs.Count; i++) {
                    int v = xs[i];
                    int j = i;
                    while (j >= gap && xs[j - gap] > v) { xs[j] = xs[j - gap]; j -= gap; }
                    xs[j] = v;
                }
            }
            int h = 0;
            for (var i = 0; i < xs.Count; i += 7) { h = (h * 31 + xs[i]) % 1000003; }
            return h;
        }

        func int, int divmod(int a, int b) { return a / b, a % b; }

        func int split_sums(int n) {
            int total = 0;
            for (var i = 1; i < n; i++) {
                int q, int r = divmod(i * 37, 1 + i % 11);
                total = (total + q * 3 + r) % 1000003;
            }
            return total;
        }

        func []int sp_bounds(int i) { return [i % 17, i % 17 + i % 5 + 1]; }

        func int span_pairs(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                int lo = sp_bounds(i)[0];
                int hi = sp_bounds(i + 3)[1];
                total = (total + lo * 3 + hi) % 1000003;
            }
            return total;
        }

        func int maze_path(int size) {
            []int wall = [];
            for (var i = 0; i < size * size; i++) {
                int x = i % size;
                int y = i / size;
                wall.Add((x % 4 == 2 && y % 7 != 3) || (y % 6 == 4 && x % 9 == 1) ? 1 : 0);
            }
            []int dx = [1, -1, 0, 0];
            []int dy = [0, 0, 1, -1];
            int total = 0;
            for (var round = 0; round < 3; round++) {
                []int parent = [];
                for (var i = 0; i < size * size; i++) { parent.Add(-1); }
                []int queue = [round];
                int head = 0;
                parent[round] = round;
                while (head < queue.Count) {
                    int at = queue[head];
                    head++;
                    int x = at % size;
                    int y = at / size;
                    for (var d = 0; d < 4; d++) {
                        int nx = x + dx[d];
                        int ny = y + dy[d];
                        if (nx >= 0 && ny >= 0 && nx < size && ny < size) {
                            int to = ny * size + nx;
                            if (wall[to] == 0 && parent[to] < 0) { parent[to] = at; queue.Add(to); }
                        }
                    }
                }
                int goal = size * size - 1;
                int steps = 0;
                if (parent[goal] >= 0) {
                    int c = goal;
                    while (c != round) { c = parent[c]; steps++; }
                }
                total = total * 1000 + steps + queue.Count % 97;
            }
            return total % 1000003;
        }

        func int heap_paths(int size) {
            []int cost = [];
            for (var i = 0; i < size * size; i++) { cost.Add(1 + (i * 37 + i / size * 11) % 9); }
            []int dist = [];
            for (var i = 0; i < size * size; i++) { dist.Add(1000000000); }
            []int hk = [];
            []int hv = [];
            dist[0] = 0;
            hk.Add(0);
            hv.Add(0);
            while (hk.Count > 0) {
                int d = hk[0];
                int at = hv[0];
                int last = hk.Count - 1;
                hk[0] = hk[last];
                hv[0] = hv[last];
                hk.RemoveAt(last);
                hv.RemoveAt(last);
                int i = 0;
                while (true) {
                    int l = i * 2 + 1;
                    int m = i;
                    if (l < hk.Count && hk[l] < hk[m]) { m = l; }
                    if (l + 1 < hk.Count && hk[l + 1] < hk[m]) { m = l + 1; }
                    if (m == i) { break; }
                    int tk = hk[i]; hk[i] = hk[m]; hk[m] = tk;
                    int tv = hv[i]; hv[i] = hv[m]; hv[m] = tv;
                    i = m;
                }
                if (d > dist[at]) { continue; }
                int x = at % size;
                int y = at / size;
                for (var k = 0; k < 4; k++) {
                    int nx = k == 0 ? x + 1 : k == 1 ? x - 1 : x;
                    int ny = k == 2 ? y + 1 : k == 3 ? y - 1 : y;
                    if (nx < 0 || ny < 0 || nx >= size || ny >= size) { continue; }
                    int to = ny * size + nx;
                    int nd = d + cost[to];
                    if (nd < dist[to]) {
                        dist[to] = nd;
                        hk.Add(nd);
                        hv.Add(to);
                        int c = hk.Count - 1;
                        while (c > 0) {
                            int p = (c - 1) / 2;
                            if (hk[p] <= hk[c]) { break; }
                            int t1 = hk[p]; hk[p] = hk[c]; hk[c] = t1;
                            int t2 = hv[p]; hv[p] = hv[c]; hv[c] = t2;
                            c = p;
                        }
                    }
                }
            }
            return dist[size * size - 1] * 7 + dist[size - 1];
        }

        func string pad_num(int v, int width) {
            string s = string(v);
            while (s.Count < width) { s = "0" + s; }
            return s;
        }

        func int report_lines(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                string line = "day " + pad_num(i % 365, 3) + ": ";
                []string parts = [];
                for (var k = 0; k < 4; k++) { parts.Add(pad_num((i * (k + 3)) % 1000, 4)); }
                for (var k = 0; k < parts.Count; k++) {
                    if (k > 0) { line = line + ","; }
                    line = line + parts[k];
                }
                int comma = line.IndexOf(",");
                string rev = "";
                for (var k = line.Count - 1; k > comma; k--) { rev = rev + line.At(k); }
                total = (total * 13 + line.Count + comma + rev.IndexOf("0") + 1) % 1000003;
            }
            return total;
        }

        func int add_items([string]int bag, string name, int count, int cap) {
            int have = bag.Contains(name) ? bag[name] : 0;
            int room = cap - have;
            int put = count < room ? count : room;
            if (put > 0) { bag[name] = have + put; }
            return count - put;
        }

        func int stack_bag(int n) {
            []string names = ["wood", "stone", "shell", "pearl", "rope", "sail"];
            [string]int bag = {};
            [string]int lost = {};
            int total = 0;
            for (var i = 0; i < n; i++) {
                string name = names[(i * 5) % 6];
                int left = add_items(bag, name, 1 + i % 4, 20 + name.Count);
                if (left > 0) { lost[name] = lost[name] + left; }
                if (i % 9 == 0) {
                    string spend = names[i % 6];
                    if (bag.Contains(spend) && bag[spend] > 5) { bag[spend] = bag[spend] - 5; } else { bag.Remove(spend); }
                }
                if (i % 50 == 49) {
                    foreach (var k, v in bag) { total = (total + v * k.Count) % 1000003; }
                }
            }
            foreach (var k, v in lost) { total = (total * 7 + v + k.Count) % 1000003; }
            return total + bag.Count;
        }

        func [string]func int([string]int, int) cl_base() {
            [string]func int([string]int, int) c = {};
            c["hit"] = func int([string]int self, int dmg) {
                int taken = dmg - self["armor"];
                if (taken < 1) { taken = 1; }
                self["hp"] = self["hp"] - taken;
                return taken;
            };
            c["heal"] = func int([string]int self, int amount) {
                self["hp"] = self["hp"] + amount > self["max"] ? self["max"] : self["hp"] + amount;
                return self["hp"];
            };
            return c;
        }

        func [string]func int([string]int, int) cl_derive([string]func int([string]int, int) base) {
            [string]func int([string]int, int) c = {};
            foreach (var k, f in base) { c[k] = f; }
            var base_hit = base["hit"];
            c["hit"] = func int([string]int self, int dmg) {
                if (self["shield"] > 0) { self["shield"] = self["shield"] - 1; return 0; }
                return base_hit(self, dmg);
            };
            return c;
        }

        func int unit_classes(int n) {
            var soldier = cl_base();
            var knight = cl_derive(soldier);
            [][string]int units = [];
            []int kinds = [];
            for (var i = 0; i < 20; i++) {
                units.Add({"hp": 50 + i, "max": 50 + i, "armor": i % 4, "shield": i % 3});
                kinds.Add(i % 2);
            }
            int total = 0;
            for (var i = 0; i < n; i++) {
                int u = i % 20;
                var c = kinds[u] == 0 ? soldier : knight;
                total = (total + c["hit"](units[u], 3 + i % 7)) % 1000003;
                if (units[u]["hp"] < 10) {
                    total = (total + c["heal"](units[u], 40)) % 1000003;
                    units[u]["shield"] = 2;
                }
            }
            return total;
        }

        func int settings(int n) {
            [string]any conf = {};
            conf["speed"] = 3;
            conf["name"] = "raft";
            conf["steps"] = [1, 2, 3, 5, 8];
            conf["limits"] = {"low": 2, "high": 40};
            []string keys = ["speed", "name", "steps", "limits", "none"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string k = keys[i % 5];
                any v = conf[k];
                if (!conf.Contains(k)) {
                    total += 1;
                } else if (v is []int) {
                    var steps = v as []int;
                    total += steps[i % steps.Count];
                } else if (v is [string]int) {
                    var lim = v as [string]int;
                    total += lim["low"] + lim["high"] % 7;
                } else if (k == "speed") {
                    total += int(v) * 2;
                } else {
                    total += string(v).Count;
                }
                if (i % 100 == 0) { conf["speed"] = i % 13; }
                total = total % 1000003;
            }
            return total;
        }

        int wk_next = 0;
        int wk_sum = 0;
        int wk_done = 0;

        func int workers_reset(int n) { wk_next = 0; wk_sum = 0; wk_done = 0; return n; }

        coro func void worker() {
            int id = wk_next;
            wk_next++;
            []int seen = [];
            int acc = id;
            for (var i = 0; i < 40; i++) {
                acc = (acc * 17 + i) % 10007;
                if (acc % 5 == 0) { seen.Add(acc); }
                if (i % 8 == 7) { yield; }
            }
            wk_sum = (wk_sum + acc * (id % 7 + 1) + seen.Count) % 1000003;
            wk_done++;
        }

        func int workers_result(int n) { return wk_sum * 1000 + wk_done; }

        func int best_run([string]int scores, []string names) {
            int best = 0;
            int count = 0;
            var visit = func void(string k) {
                if (scores[k] > best) { best = scores[k]; }
                count++;
            };
            foreach (var k in names) { visit(k); }
            return best * 100 + count;
        }

        func int best_scores(int n) {
            [string]int scores = {};
            []string names = [];
            for (var i = 0; i < 30; i++) { names.Add("p" + string(i)); scores["p" + string(i)] = (i * 37) % 101; }
            int total = 0;
            for (var i = 0; i < n; i++) {
                scores[names[i % 30]] = (i * 53) % 211;
                total = (total + best_run(scores, names)) % 1000003;
            }
            return total;
        }

        [string]func int(int) g_rules = null;

        func int gs_collatz(int v) {
            if (v <= 1) { return 0; }
            return 1 + g_rules["step"](v % 2 == 0 ? v / 2 : v * 3 + 1);
        }

        func int global_steps(int n) {
            g_rules = {};
            g_rules["step"] = gs_collatz;
            int total = 0;
            for (var i = 1; i <= n; i++) { total = (total + g_rules["step"](i)) % 1000003; }
            return total;
        }

        func int drift(int ticks) {
            []float px = [];
            []float py = [];
            []float vx = [];
            []float vy = [];
            for (var i = 0; i < 200; i++) {
                px.Add(float(i % 20) * 5.0);
                py.Add(float(i / 20) * 10.0);
                vx.Add(float(i % 7) * 0.5 - 1.5);
                vy.Add(float(i % 5) * 0.25 + 0.1);
            }
            for (var t = 0; t < ticks; t++) {
                for (var i = 0; i < px.Count; i++) {
                    float x = px[i] + vx[i];
                    float y = py[i] + vy[i];
                    if (x < 0.0 || x > 100.0) { vx[i] = -vx[i]; x = px[i]; }
                    if (y > 100.0) { vy[i] = -vy[i] * 0.5; y = 100.0; }
                    vy[i] = vy[i] + 0.05;
                    px[i] = x;
                    py[i] = y;
                }
            }
            float sum = 0.0;
            for (var i = 0; i < px.Count; i++) { sum = sum + px[i] * 3.0 + py[i]; }
            return int(sum);
        }

        func int window_avg(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add((i * 7919) % 1000); }
            []int prefix = [0];
            for (var i = 0; i < xs.Count; i++) { prefix.Add(prefix[i] + xs[i]); }
            int total = 0;
            for (var w = 1; w <= 10; w++) {
                for (var i = w; i <= xs.Count; i++) {
                    int avg = (prefix[i] - prefix[i - w]) / w;
                    if (avg > xs[i - 1]) { total += 1; }
                    total = (total + avg) % 1000003;
                }
            }
            return total;
        }

        func int visited_keys(int n) {
            [string]int seen = {};
            int x = 0;
            int y = 0;
            int total = 0;
            for (var i = 0; i < n; i++) {
                int d = (i * 7 + i / 3) % 4;
                if (d == 0) { x++; } else if (d == 1) { y++; } else if (d == 2) { x--; } else { y--; }
                string key = string(x) + ":" + string(y);
                if (seen.Contains(key)) { seen[key] = seen[key] + 1; total += seen[key]; } else { seen[key] = 1; }
            }
            return total * 10 + seen.Count;
        }

        func [string][]int gr_group([]int xs, func string(int) key) {
            [string][]int out = {};
            foreach (var x in xs) {
                string k = key(x);
                if (!out.Contains(k)) { out[k] = []; }
                out[k].Add(x);
            }
            return out;
        }

        func []int gr_map([]int xs, func int(int) f) {
            []int out = [];
            foreach (var x in xs) { out.Add(f(x)); }
            return out;
        }

        func int grouping(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add((i * 31) % 997); }
            int total = 0;
            for (var r = 0; r < 5; r++) {
                var groups = gr_group(xs, func string(int v) { return v % 3 == 0 ? "fizz" : v % 5 == 0 ? "buzz" : "plain"; });
                foreach (var k, g in groups) {
                    var doubled = gr_map(g, func int(int v) { return v * 2 + r; });
                    int s = 0;
                    foreach (var v in doubled) { s = (s + v) % 1000003; }
                    total = (total + s * k.Count) % 1000003;
                }
            }
            return total;
        }

        enum Phase { Idle, Walk, Attack, Rest }

        func int phases(int n) {
            []int phase = [];
            []int timer = [];
            for (var i = 0; i < 16; i++) { phase.Add(Phase.Idle); timer.Add(i % 4); }
            int total = 0;
            for (var t = 0; t < n; t++) {
                for (var i = 0; i < phase.Count; i++) {
                    timer[i] = timer[i] - 1;
                    if (timer[i] > 0) { continue; }
                    int p = phase[i];
                    if (p == Phase.Idle) { phase[i] = Phase.Walk; timer[i] = 3 + i % 3; }
                    else if (p == Phase.Walk) { phase[i] = (t + i) % 3 == 0 ? Phase.Attack : Phase.Idle; timer[i] = 2; }
                    else if (p == Phase.Attack) { phase[i] = Phase.Rest; timer[i] = 4; total += i; }
                    else { phase[i] = Phase.Idle; timer[i] = 1; }
                    total = (total + phase[i]) % 1000003;
                }
            }
            return total;
        }

        func int orders_ring(int n) {
            []int ring = [];
            for (var i = 0; i < 32; i++) { ring.Add(0); }
            int head = 0;
            int tail = 0;
            int size = 0;
            int served = 0;
            int total = 0;
            for (var i = 0; i < n; i++) {
                if (i % 3 != 2 && size < ring.Count) {
                    ring[tail] = 1 + (i * 13) % 50;
                    tail = (tail + 1) % ring.Count;
                    size++;
                }
                if (i % 2 == 1 && size > 0) {
                    int want = ring[head];
                    head = (head + 1) % ring.Count;
                    size--;
                    served++;
                    total = (total + want * served) % 1000003;
                }
            }
            return total + size;
        }

        func int damage(int n) {
            int total = 0;
            float crit = 1.5;
            for (var i = 0; i < n; i++) {
                int atk = 10 + i % 25;
                int def = i % 13;
                float raw = float(atk) * (100.0 / (100.0 + float(def) * 4.0));
                if (i % 7 == 0) { raw = raw * crit; }
                int dealt = int(raw + 0.5);
                total = (total + dealt) % 1000003;
            }
            return total;
        }

        func void bst_put([]int vals, []int left, []int right, int at, int v) {
            if (v < vals[at]) {
                if (left[at] < 0) { vals.Add(v); left.Add(-1); right.Add(-1); left[at] = vals.Count - 1; }
                else { bst_put(vals, left, right, left[at], v); }
            } else {
                if (right[at] < 0) { vals.Add(v); left.Add(-1); right.Add(-1); right[at] = vals.Count - 1; }
                else { bst_put(vals, left, right, right[at], v); }
            }
        }

        func int bst_depth([]int left, []int right, int at) {
            if (at < 0) { return 0; }
            int l = bst_depth(left, right, left[at]);
            int r = bst_depth(left, right, right[at]);
            return 1 + (l > r ? l : r);
        }

        func bool bst_has([]int vals, []int left, []int right, int v) {
            int at = 0;
            while (at >= 0) {
                if (vals[at] == v) { return true; }
                at = v < vals[at] ? left[at] : right[at];
            }
            return false;
        }

        func int search_tree(int n) {
            []int vals = [500];
            []int left = [-1];
            []int right = [-1];
            for (var i = 1; i < n; i++) { bst_put(vals, left, right, 0, (i * 7919) % 1009); }
            int found = 0;
            for (var i = 0; i < 1009; i++) { if (bst_has(vals, left, right, i)) { found++; } }
            return found * 100 + bst_depth(left, right, 0);
        }
        """;

    /// <summary>
    /// Lists count from 1 here, so heap children sit at 2i and 2i + 1, while grids, the ring and
    /// prefix keep keys from 0. string.find results drop by 1 to match IndexOf, with -1 for no
    /// match: report_lines at i = 0 builds 28 characters with the comma at 13, giving 28 + 13 + 0 +
    /// 1 = 42. pairs has no fixed order, so bag_order, lost_order and order record insertion; the
    /// lost fold multiplies by 7 and thus depends on it. The extra kind field tells the limits map
    /// from the steps list, as both are tables. Floor division and math.floor match truncation
    /// because their operands stay non-negative.
    /// </summary>
    public const string Lua = """
        function shell_sort(n)
          local xs = {}
          local seed = 12345
          for i = 1, n do seed = (seed * 1103 + 12345) % 65536; xs[i] = seed % 1000 end
          local gaps = { 701, 301, 132, 57, 23, 10, 4, 1 }
          for _, gap in ipairs(gaps) do
            for i = gap + 1, #xs do
              local v = xs[i]
              local j = i
              while j > gap and xs[j - gap] > v do xs[j] = xs[j - gap]; j = j - gap end
              xs[j] = v
            end
          end
          local h = 0
          for i = 1, #xs, 7 do h = (h * 31 + xs[i]) % 1000003 end
          return h
        end

        local function divmod(a, b) return a // b, a % b end

        function split_sums(n)
          local total = 0
          for i = 1, n - 1 do
            local q, r = divmod(i * 37, 1 + i % 11)
            total = (total + q * 3 + r) % 1000003
          end
          return total
        end

        local function sp_bounds(i) return { i % 17, i % 17 + i % 5 + 1 } end

        function span_pairs(n)
          local total = 0
          for i = 0, n - 1 do
            local lo = sp_bounds(i)[1]
            local hi = sp_bounds(i + 3)[2]
            total = (total + lo * 3 + hi) % 1000003
          end
          return total
        end

        function maze_path(size)
          local wall = {}
          for i = 0, size * size - 1 do
            local x = i % size
            local y = i // size
            wall[i] = ((x % 4 == 2 and y % 7 ~= 3) or (y % 6 == 4 and x % 9 == 1)) and 1 or 0
          end
          local dx = { 1, -1, 0, 0 }
          local dy = { 0, 0, 1, -1 }
          local total = 0
          for round = 0, 2 do
            local parent = {}
            for i = 0, size * size - 1 do parent[i] = -1 end
            local queue = { round }
            local head = 1
            parent[round] = round
            while head <= #queue do
              local at = queue[head]
              head = head + 1
              local x = at % size
              local y = at // size
              for d = 1, 4 do
                local nx = x + dx[d]
                local ny = y + dy[d]
                if nx >= 0 and ny >= 0 and nx < size and ny < size then
                  local to = ny * size + nx
                  if wall[to] == 0 and parent[to] < 0 then parent[to] = at; queue[#queue + 1] = to end
                end
              end
            end
            local goal = size * size - 1
            local steps = 0
            if parent[goal] >= 0 then
              local c = goal
              while c ~= round do c = parent[c]; steps = steps + 1 end
            end
            total = total * 1000 + steps + #queue % 97
          end
          return total % 1000003
        end

        function heap_paths(size)
          local cost, dist = {}, {}
          for i = 0, size * size - 1 do cost[i] = 1 + (i * 37 + i // size * 11) % 9; dist[i] = 1000000000 end
          local hk, hv = { 0 }, { 0 }
          dist[0] = 0
          while #hk > 0 do
            local d, at = hk[1], hv[1]
            local last = #hk
            hk[1] = hk[last]; hv[1] = hv[last]
            hk[last] = nil; hv[last] = nil
            local i = 1
            local cnt = #hk
            while true do
              local l = i * 2
              local m = i
              if l <= cnt and hk[l] < hk[m] then m = l end
              if l + 1 <= cnt and hk[l + 1] < hk[m] then m = l + 1 end
              if m == i then break end
              hk[i], hk[m] = hk[m], hk[i]
              hv[i], hv[m] = hv[m], hv[i]
              i = m
            end
            if d <= dist[at] then
              local x = at % size
              local y = at // size
              for k = 0, 3 do
                local nx = k == 0 and x + 1 or (k == 1 and x - 1 or x)
                local ny = k == 2 and y + 1 or (k == 3 and y - 1 or y)
                if not (nx < 0 or ny < 0 or nx >= size or ny >= size) then
                  local to = ny * size + nx
                  local nd = d + cost[to]
                  if nd < dist[to] then
                    dist[to] = nd
                    local c = #hk + 1
                    hk[c] = nd; hv[c] = to
                    while c > 1 do
                      local p = c // 2
                      if hk[p] <= hk[c] then break end
                      hk[p], hk[c] = hk[c], hk[p]
                      hv[p], hv[c] = hv[c], hv[p]
                      c = p
                    end
                  end
                end
              end
            end
          end
          return dist[size * size - 1] * 7 + dist[size - 1]
        end

        local function pad_num(v, width)
          local s = tostring(v)
          while #s < width do s = "0" .. s end
          return s
        end

        function report_lines(n)
          local total = 0
          for i = 0, n - 1 do
            local line = "day " .. pad_num(i % 365, 3) .. ": "
            local parts = {}
            for k = 0, 3 do parts[#parts + 1] = pad_num((i * (k + 3)) % 1000, 4) end
            for k = 1, #parts do
              if k > 1 then line = line .. "," end
              line = line .. parts[k]
            end
            local comma = (string.find(line, ",", 1, true) or 0) - 1
            local rev = ""
            for k = #line - 1, comma + 1, -1 do rev = rev .. string.sub(line, k + 1, k + 1) end
            local z = (string.find(rev, "0", 1, true) or 0) - 1
            total = (total * 13 + #line + comma + z + 1) % 1000003
          end
          return total
        end

        function stack_bag(n)
          local names = { "wood", "stone", "shell", "pearl", "rope", "sail" }
          local bag, bag_order = {}, {}
          local lost, lost_order = {}, {}
          local total = 0
          local function put(name, v)
            if bag[name] == nil then bag_order[#bag_order + 1] = name end
            bag[name] = v
          end
          for i = 0, n - 1 do
            local name = names[(i * 5) % 6 + 1]
            local have = bag[name] or 0
            local count = 1 + i % 4
            local room = 20 + #name - have
            local p = count < room and count or room
            if p > 0 then put(name, have + p) end
            local left = count - p
            if left > 0 then
              if lost[name] == nil then lost_order[#lost_order + 1] = name end
              lost[name] = (lost[name] or 0) + left
            end
            if i % 9 == 0 then
              local spend = names[i % 6 + 1]
              if bag[spend] ~= nil and bag[spend] > 5 then bag[spend] = bag[spend] - 5
              elseif bag[spend] ~= nil then
                bag[spend] = nil
                for j = 1, #bag_order do if bag_order[j] == spend then table.remove(bag_order, j); break end end
              end
            end
            if i % 50 == 49 then
              for _, k in ipairs(bag_order) do total = (total + bag[k] * #k) % 1000003 end
            end
          end
          for _, k in ipairs(lost_order) do total = (total * 7 + lost[k] + #k) % 1000003 end
          return total + #bag_order
        end

        local Soldier = {}
        Soldier.__index = Soldier
        function Soldier.hit(self, dmg)
          local taken = dmg - self.armor
          if taken < 1 then taken = 1 end
          self.hp = self.hp - taken
          return taken
        end
        function Soldier.heal(self, amount)
          self.hp = self.hp + amount > self.max and self.max or self.hp + amount
          return self.hp
        end
        local Knight = setmetatable({}, { __index = Soldier })
        Knight.__index = Knight
        function Knight.hit(self, dmg)
          if self.shield > 0 then self.shield = self.shield - 1; return 0 end
          return Soldier.hit(self, dmg)
        end

        function unit_classes(n)
          local units = {}
          for i = 0, 19 do
            local cls = i % 2 == 0 and Soldier or Knight
            units[i + 1] = setmetatable({ hp = 50 + i, max = 50 + i, armor = i % 4, shield = i % 3 }, cls)
          end
          local total = 0
          for i = 0, n - 1 do
            local u = units[i % 20 + 1]
            total = (total + u:hit(3 + i % 7)) % 1000003
            if u.hp < 10 then
              total = (total + u:heal(40)) % 1000003
              u.shield = 2
            end
          end
          return total
        end

        function settings(n)
          local conf = { speed = 3, name = "raft", steps = { 1, 2, 3, 5, 8 }, limits = { low = 2, high = 40, kind = "map" } }
          local keys = { "speed", "name", "steps", "limits", "none" }
          local total = 0
          for i = 0, n - 1 do
            local k = keys[i % 5 + 1]
            local v = conf[k]
            if type(v) == "table" and v.kind == nil then
              total = total + v[i % #v + 1]
            elseif type(v) == "table" then
              total = total + v.low + v.high % 7
            elseif v == nil then
              total = total + 1
            elseif k == "speed" then
              total = total + v * 2
            else
              total = total + #tostring(v)
            end
            if i % 100 == 0 then conf.speed = i % 13 end
            total = total % 1000003
          end
          return total
        end

        function run_workers(n)
          local sum, done, next_id = 0, 0, 0
          local function worker()
            local id = next_id
            next_id = next_id + 1
            local seen = {}
            local acc = id
            for i = 0, 39 do
              acc = (acc * 17 + i) % 10007
              if acc % 5 == 0 then seen[#seen + 1] = acc end
              if i % 8 == 7 then coroutine.yield() end
            end
            sum = (sum + acc * (id % 7 + 1) + #seen) % 1000003
            done = done + 1
          end
          local live = {}
          for k = 1, n do live[k] = coroutine.create(worker) end
          local resume, status = coroutine.resume, coroutine.status
          while #live > 0 do
            local kept = {}
            for k = 1, #live do
              resume(live[k])
              if status(live[k]) ~= "dead" then kept[#kept + 1] = live[k] end
            end
            live = kept
          end
          return sum * 1000 + done
        end

        local function best_run(scores, names)
          local best, count = 0, 0
          local function visit(k)
            if scores[k] > best then best = scores[k] end
            count = count + 1
          end
          for _, k in ipairs(names) do visit(k) end
          return best * 100 + count
        end

        function best_scores(n)
          local scores, names = {}, {}
          for i = 0, 29 do names[i + 1] = "p" .. i; scores["p" .. i] = (i * 37) % 101 end
          local total = 0
          for i = 0, n - 1 do
            scores[names[i % 30 + 1]] = (i * 53) % 211
            total = (total + best_run(scores, names)) % 1000003
          end
          return total
        end

        g_rules = nil

        local function gs_collatz(v)
          if v <= 1 then return 0 end
          return 1 + g_rules.step(v % 2 == 0 and v // 2 or v * 3 + 1)
        end

        function global_steps(n)
          g_rules = {}
          g_rules.step = gs_collatz
          local total = 0
          for i = 1, n do total = (total + g_rules.step(i)) % 1000003 end
          return total
        end

        function drift(ticks)
          local px, py, vx, vy = {}, {}, {}, {}
          for i = 0, 199 do
            px[i + 1] = (i % 20) * 5.0
            py[i + 1] = (i // 20) * 10.0
            vx[i + 1] = (i % 7) * 0.5 - 1.5
            vy[i + 1] = (i % 5) * 0.25 + 0.1
          end
          for t = 1, ticks do
            for i = 1, #px do
              local x = px[i] + vx[i]
              local y = py[i] + vy[i]
              if x < 0.0 or x > 100.0 then vx[i] = -vx[i]; x = px[i] end
              if y > 100.0 then vy[i] = -vy[i] * 0.5; y = 100.0 end
              vy[i] = vy[i] + 0.05
              px[i] = x
              py[i] = y
            end
          end
          local sum = 0.0
          for i = 1, #px do sum = sum + px[i] * 3.0 + py[i] end
          return math.floor(sum)
        end

        function window_avg(n)
          local xs = {}
          for i = 0, n - 1 do xs[i + 1] = (i * 7919) % 1000 end
          local prefix = { [0] = 0 }
          for i = 1, #xs do prefix[i] = prefix[i - 1] + xs[i] end
          local total = 0
          for w = 1, 10 do
            for i = w, #xs do
              local avg = (prefix[i] - prefix[i - w]) // w
              if avg > xs[i] then total = total + 1 end
              total = (total + avg) % 1000003
            end
          end
          return total
        end

        function visited_keys(n)
          local seen = {}
          local count = 0
          local x, y, total = 0, 0, 0
          for i = 0, n - 1 do
            local d = (i * 7 + i // 3) % 4
            if d == 0 then x = x + 1 elseif d == 1 then y = y + 1 elseif d == 2 then x = x - 1 else y = y - 1 end
            local key = x .. ":" .. y
            local s = seen[key]
            if s then seen[key] = s + 1; total = total + s + 1 else seen[key] = 1; count = count + 1 end
          end
          return total * 10 + count
        end

        local function gr_group(xs, key)
          local out, order = {}, {}
          for _, x in ipairs(xs) do
            local k = key(x)
            local g = out[k]
            if not g then g = {}; out[k] = g; order[#order + 1] = k end
            g[#g + 1] = x
          end
          return out, order
        end

        local function gr_map(xs, f)
          local out = {}
          for i, x in ipairs(xs) do out[i] = f(x) end
          return out
        end

        function grouping(n)
          local xs = {}
          for i = 0, n - 1 do xs[i + 1] = (i * 31) % 997 end
          local total = 0
          for r = 0, 4 do
            local groups, order = gr_group(xs, function(v) return v % 3 == 0 and "fizz" or (v % 5 == 0 and "buzz" or "plain") end)
            for _, k in ipairs(order) do
              local doubled = gr_map(groups[k], function(v) return v * 2 + r end)
              local s = 0
              for _, v in ipairs(doubled) do s = (s + v) % 1000003 end
              total = (total + s * #k) % 1000003
            end
          end
          return total
        end

        local IDLE, WALK, ATTACK, REST = 0, 1, 2, 3

        function phases(n)
          local phase, timer = {}, {}
          for i = 0, 15 do phase[i] = IDLE; timer[i] = i % 4 end
          local total = 0
          for t = 0, n - 1 do
            for i = 0, 15 do
              timer[i] = timer[i] - 1
              if timer[i] <= 0 then
                local p = phase[i]
                if p == IDLE then phase[i] = WALK; timer[i] = 3 + i % 3
                elseif p == WALK then phase[i] = (t + i) % 3 == 0 and ATTACK or IDLE; timer[i] = 2
                elseif p == ATTACK then phase[i] = REST; timer[i] = 4; total = total + i
                else phase[i] = IDLE; timer[i] = 1 end
                total = (total + phase[i]) % 1000003
              end
            end
          end
          return total
        end

        function orders_ring(n)
          local ring = {}
          for i = 0, 31 do ring[i] = 0 end
          local head, tail, size, served, total = 0, 0, 0, 0, 0
          for i = 0, n - 1 do
            if i % 3 ~= 2 and size < 32 then
              ring[tail] = 1 + (i * 13) % 50
              tail = (tail + 1) % 32
              size = size + 1
            end
            if i % 2 == 1 and size > 0 then
              local want = ring[head]
              head = (head + 1) % 32
              size = size - 1
              served = served + 1
              total = (total + want * served) % 1000003
            end
          end
          return total + size
        end

        function damage(n)
          local total = 0
          local crit = 1.5
          for i = 0, n - 1 do
            local atk = 10 + i % 25
            local def = i % 13
            local raw = atk * (100.0 / (100.0 + def * 4.0))
            if i % 7 == 0 then raw = raw * crit end
            local dealt = math.floor(raw + 0.5)
            total = (total + dealt) % 1000003
          end
          return total
        end

        local function bst_put(vals, left, right, at, v)
          if v < vals[at] then
            if left[at] < 0 then
              local id = #vals + 1
              vals[id] = v; left[id] = -1; right[id] = -1; left[at] = id
            else bst_put(vals, left, right, left[at], v) end
          else
            if right[at] < 0 then
              local id = #vals + 1
              vals[id] = v; left[id] = -1; right[id] = -1; right[at] = id
            else bst_put(vals, left, right, right[at], v) end
          end
        end

        local function bst_depth(left, right, at)
          if at < 0 then return 0 end
          local l = bst_depth(left, right, left[at])
          local r = bst_depth(left, right, right[at])
          return 1 + (l > r and l or r)
        end

        local function bst_has(vals, left, right, v)
          local at = 1
          while at >= 0 do
            if vals[at] == v then return true end
            if v < vals[at] then at = left[at] else at = right[at] end
          end
          return false
        end

        function search_tree(n)
          local vals, left, right = { 500 }, { -1 }, { -1 }
          for i = 1, n - 1 do bst_put(vals, left, right, 1, (i * 7919) % 1009) end
          local found = 0
          for i = 0, 1008 do if bst_has(vals, left, right, i) then found = found + 1 end end
          return found * 100 + bst_depth(left, right, 1)
        end
        """;
}
