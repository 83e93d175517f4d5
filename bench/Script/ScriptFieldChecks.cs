/*
 * Holds a second, larger set of paired programs, as script text in Trelk and in Lua, each pair
 * meant to give equal integers. An entry function takes a size n, builds its own data from fixed
 * formulas or a small seeded generator, calls helpers that share its name prefix, and folds what
 * they return into one number. Most fold modulo 1000003, while spatial_hash, sight_lines and
 * float_matrix return plain counts or sums. The only state outside a function is m3_seed, which
 * match_three resets before use. Order matters where a generator is drawn from or a closure
 * changes captured values, so both texts must keep the same sequence of steps.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a scripter writes them: an edit distance remembered in a
/// map, a document of any values printed with indents, a match-three board settled in cascades, recipes put in order
/// of what they need, a trie of words counting prefixes, queens placed by backtracking over truth values,
/// permutations handed to a visitor closure, spans sorted and merged, neighbours found through a hash of float
/// positions, lines of sight walked over a grid, factorials in lists of digits, whole numbers divided, rounded and
/// masked either side of zero, edits undone and redone by commands of closures, a dialogue walked under flags, days
/// counted into dates, loot rolled under weights kept by an enumeration, matrices of floats multiplied, bags of stacks
/// merged, and actors of three kinds scheduled in a heap by time and order. Each gives the same answer in both
/// languages; they are loaded with the suite.
/// </summary>
static class ScriptFieldChecks
{
    /// <summary>
    /// The programs sit in a raw string literal, so backslashes and single quote marks reach the
    /// script as written, and the indentation of the closing quotes is stripped from each line.
    /// Lines that aren't blank must be indented at least that far, and three quote marks in a row
    /// would end the text. C# comments can't go inside, so the notes on the programs stand here, in
    /// the order of the text.
    /// </summary>
    public const string Trelk = """
        func int ed_go(string a, string b, int i, int j, [int]int memo) {
            if (i == a.Count) { return b.Count - j; }
            if (j == b.Count) { return a.Count - i; }
            int key = i * 64 + j;
            if (memo.Contains(key)) { return memo[key]; }
            int best = 0;
            if (a.At(i) == b.At(j)) {
                best = ed_go(a, b, i + 1, j + 1, memo);
            } else {
                int sub = ed_go(a, b, i + 1, j + 1, memo);
                int del = ed_go(a, b, i + 1, j, memo);
                int ins = ed_go(a, b, i, j + 1, memo);
                best = sub < del ? sub : del;
                if (ins < best) { best = ins; }
                best++;
            }
            memo[key] = best;
            return best;
        }

        func int edit_memo(int n) {
            []string terms = ["harbour", "harvest", "shell", "shoal", "lantern", "anchor", "anchovy", "barnacle", "bramble", "tidepool", "driftwood", "seagull"];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string a = terms[i % terms.Count] + terms[(i / 12) % terms.Count];
                string b = terms[(i * 5 + 3) % terms.Count];
                [int]int memo = {};
                int d = ed_go(a, b, 0, 0, memo);
                total = (total * 31 + d * 7 + a.Count) % 1000003;
            }
            return total;
        }

        func any pp_make(int seed, int depth) {
            int s = (seed * 75 + 74) % 65537;
            if (depth == 0 || s % 7 == 0) {
                if (s % 4 == 0) { return "name" + string(s % 100); }
                if (s % 4 == 1) { return (s / 4) % 2 == 0; }
                return s % 1000;
            }
            if (s % 2 == 0) {
                [string]any m = {};
                for (var i = 0; i < (s / 2) % 4; i++) { m["field" + string(i)] = pp_make(s + i * 13, depth - 1); }
                return m;
            }
            []any xs = [];
            for (var i = 0; i < (s / 2) % 4; i++) { xs.Add(pp_make(s * 7 + i, depth - 1)); }
            return xs;
        }

        func string pp_indent(int depth) {
            string s = "";
            for (var i = 0; i < depth; i++) { s = s + "  "; }
            return s;
        }

        func string pp_value(any v, int depth) {
            if (v is int) { return string(int(v)); }
            if (v is bool) { return bool(v) ? "true" : "false"; }
            if (v is string) { return "\"" + (v as string) + "\""; }
            if (v is [string]any) {
                var m = v as [string]any;
                if (m.Count == 0) { return "{}"; }
                string text = "{\n";
                int k = 0;
                foreach (var key, x in m) {
                    if (k > 0) { text = text + ",\n"; }
                    text = text + pp_indent(depth + 1) + "\"" + key + "\": " + pp_value(x, depth + 1);
                    k++;
                }
                return text + "\n" + pp_indent(depth) + "}";
            }
            var xs = v as []any;
            if (xs.Count == 0) { return "[]"; }
            string out = "[\n";
            for (var i = 0; i < xs.Count; i++) {
                if (i > 0) { out = out + ",\n"; }
                out = out + pp_indent(depth + 1) + pp_value(xs[i], depth + 1);
            }
            return out + "\n" + pp_indent(depth) + "]";
        }

        func int pretty_doc(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                var doc = pp_make(i * 31, 5);
                string text = pp_value(doc, 0);
                total = (total * 7 + text.Count) % 1000003;
            }
            return total;
        }

        int m3_seed = 7;

        func int m3_rand(int k) {
            m3_seed = (m3_seed * 1103 + 12345) % 65536;
            return m3_seed % k;
        }

        func int m3_mark([]int cells, int w, int h, []bool marked) {
            int found = 0;
            for (var y = 0; y < h; y++) {
                int run = 1;
                for (var x = 1; x <= w; x++) {
                    if (x < w && cells[y * w + x] == cells[y * w + x - 1]) { run++; continue; }
                    if (run >= 3) {
                        for (var k = x - run; k < x; k++) { marked[y * w + k] = true; }
                        found++;
                    }
                    run = 1;
                }
            }
            for (var x = 0; x < w; x++) {
                int run = 1;
                for (var y = 1; y <= h; y++) {
                    if (y < h && cells[y * w + x] == cells[(y - 1) * w + x]) { run++; continue; }
                    if (run >= 3) {
                        for (var k = y - run; k < y; k++) { marked[k * w + x] = true; }
                        found++;
                    }
                    run = 1;
                }
            }
            return found;
        }

        func int m3_settle([]int cells, int w, int h) {
            []bool marked = [];
            for (var i = 0; i < w * h; i++) { marked.Add(false); }
            int score = 0;
            int chain = 0;
            while (chain < 20) {
                for (var i = 0; i < marked.Count; i++) { marked[i] = false; }
                int found = m3_mark(cells, w, h, marked);
                if (found == 0) { break; }
                chain++;
                for (var x = 0; x < w; x++) {
                    int to = h - 1;
                    for (var y = h - 1; y >= 0; y--) {
                        int ix = y * w + x;
                        if (marked[ix]) { score += chain; continue; }
                        cells[to * w + x] = cells[ix];
                        to--;
                    }
                    while (to >= 0) { cells[to * w + x] = 1 + m3_rand(5); to--; }
                }
            }
            return score * 10 + chain;
        }

        func int match_three(int n) {
            m3_seed = 7;
            int w = 9;
            int h = 7;
            []int cells = [];
            for (var i = 0; i < w * h; i++) { cells.Add(1 + m3_rand(5)); }
            int total = m3_settle(cells, w, h);
            for (var t = 0; t < n; t++) {
                int ix = m3_rand(w * h);
                int other = ix % w < w - 1 ? ix + 1 : ix - 1;
                if (t % 2 == 1 && ix + w < w * h) { other = ix + w; }
                int keep = cells[ix];
                cells[ix] = cells[other];
                cells[other] = keep;
                int got = m3_settle(cells, w, h);
                if (got == 0) {
                    cells[other] = cells[ix];
                    cells[ix] = keep;
                }
                total = (total * 3 + got) % 1000003;
            }
            return total;
        }

        func int topo_recipes(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                [string][]string needs = {};
                [string]int indeg = {};
                []string names = [];
                for (var i = 0; i < 40; i++) {
                    string nm = "part" + string((i * 17 + r) % 40);
                    names.Add(nm);
                    needs[nm] = [];
                    indeg[nm] = 0;
                }
                for (var i = 1; i < names.Count; i++) {
                    string after = names[i];
                    int ai = (i * 7 + r) % i;
                    needs[names[ai]].Add(after);
                    indeg[after] = indeg[after] + 1;
                    int j = (i * 13 + r * 3) % i;
                    if (j != ai) {
                        needs[names[j]].Add(after);
                        indeg[after] = indeg[after] + 1;
                    }
                }
                []string ready = [];
                foreach (var p in names) { if (indeg[p] == 0) { ready.Add(p); } }
                int head = 0;
                while (head < ready.Count) {
                    string cur = ready[head];
                    head++;
                    total = (total * 7 + cur.Count * head) % 1000003;
                    foreach (var nxt in needs[cur]) {
                        int d = indeg[nxt] - 1;
                        indeg[nxt] = d;
                        if (d == 0) { ready.Add(nxt); }
                    }
                }
                total = (total + head) % 1000003;
            }
            return total;
        }

        func int tr_insert([][string]int kids, []int passes, string w) {
            int node = 0;
            for (var i = 0; i < w.Count; i++) {
                string c = w.At(i);
                var here = kids[node];
                if (!here.Contains(c)) {
                    kids.Add({});
                    passes.Add(0);
                    here[c] = kids.Count - 1;
                }
                node = here[c];
                passes[node] = passes[node] + 1;
            }
            return node;
        }

        func int tr_count([][string]int kids, []int passes, string p) {
            int node = 0;
            for (var i = 0; i < p.Count; i++) {
                var here = kids[node];
                string c = p.At(i);
                if (!here.Contains(c)) { return 0; }
                node = here[c];
            }
            return passes[node];
        }

        func int trie_prefixes(int n) {
            []string parts = ["sea", "shell", "sh", "ore", "tide", "ti", "gull", "kelp", "reef", "re"];
            [][string]int kids = [];
            kids.Add({});
            []int passes = [0];
            int total = 0;
            for (var i = 0; i < n; i++) {
                string w = parts[i % 10] + parts[(i / 10) % 10] + parts[(i * 7 + 3) % 10];
                tr_insert(kids, passes, w);
                string p = parts[(i * 3) % 10] + parts[(i / 7) % 10];
                total = (total * 7 + tr_count(kids, passes, p) + kids.Count % 100) % 1000003;
            }
            return total;
        }

        func int qn_place(int row, int n, []bool cols, []bool up, []bool down) {
            if (row == n) { return 1; }
            int found = 0;
            for (var c = 0; c < n; c++) {
                if (cols[c] || up[row + c] || down[row - c + n - 1]) { continue; }
                cols[c] = true;
                up[row + c] = true;
                down[row - c + n - 1] = true;
                found += qn_place(row + 1, n, cols, up, down);
                cols[c] = false;
                up[row + c] = false;
                down[row - c + n - 1] = false;
            }
            return found;
        }

        func int queens(int n) {
            int total = 0;
            for (var size = 4; size <= n; size++) {
                []bool cols = [];
                []bool up = [];
                []bool down = [];
                for (var i = 0; i < size * 2; i++) {
                    cols.Add(false);
                    up.Add(false);
                    down.Add(false);
                }
                total = (total * 31 + qn_place(0, size, cols, up, down)) % 1000003;
            }
            return total;
        }

        func void pv_walk([]int xs, int k, func([]int) visit) {
            if (k == 1) {
                visit(xs);
                return;
            }
            pv_walk(xs, k - 1, visit);
            for (var i = 0; i < k - 1; i++) {
                int j = k % 2 == 0 ? i : 0;
                int t = xs[j];
                xs[j] = xs[k - 1];
                xs[k - 1] = t;
                pv_walk(xs, k - 1, visit);
            }
        }

        func int perm_visits(int n) {
            []int xs = [];
            for (var i = 0; i < n; i++) { xs.Add((i * 5 + 2) % 11); }
            int count = 0;
            int best = 0;
            int sum = 0;
            pv_walk(xs, xs.Count, func void([]int p) {
                int score = 0;
                for (var k = 0; k < p.Count; k++) { score += p[k] * (k + 1); }
                count++;
                if (score > best) { best = score; }
                sum = (sum + score * (count % 7)) % 1000003;
            });
            return (sum * 31 + best + count) % 1000003;
        }

        func void sp_sort([][]int xs, int lo, int hi) {
            if (lo >= hi) { return; }
            var pivot = xs[(lo + hi) / 2];
            int i = lo;
            int j = hi;
            while (i <= j) {
                while (xs[i][0] < pivot[0] || (xs[i][0] == pivot[0] && xs[i][1] < pivot[1])) { i++; }
                while (xs[j][0] > pivot[0] || (xs[j][0] == pivot[0] && xs[j][1] > pivot[1])) { j--; }
                if (i <= j) {
                    var t = xs[i];
                    xs[i] = xs[j];
                    xs[j] = t;
                    i++;
                    j--;
                }
            }
            sp_sort(xs, lo, j);
            sp_sort(xs, i, hi);
        }

        func int merge_spans(int n) {
            int seed = 11;
            [][]int spans = [];
            for (var i = 0; i < n; i++) {
                seed = (seed * 75 + 74) % 65537;
                int first = seed % 20000;
                spans.Add([first, first + 1 + (seed / 7) % 60]);
            }
            sp_sort(spans, 0, spans.Count - 1);
            [][]int merged = [];
            foreach (var s in spans) {
                if (merged.Count > 0 && merged[merged.Count - 1][1] >= s[0]) {
                    var last = merged[merged.Count - 1];
                    if (s[1] > last[1]) { last[1] = s[1]; }
                } else {
                    merged.Add([s[0], s[1]]);
                }
            }
            int covered = 0;
            int total = 0;
            for (var i = 0; i < merged.Count; i++) {
                covered += merged[i][1] - merged[i][0];
                total = (total * 7 + merged[i][0] % 1000) % 1000003;
            }
            return (total * 31 + covered + merged.Count) % 1000003;
        }

        func int spatial_hash(int n) {
            []float xs = [];
            []float ys = [];
            []float vx = [];
            []float vy = [];
            for (var i = 0; i < 150; i++) {
                xs.Add(float((i * 37) % 100) + 0.5);
                ys.Add(float((i * 53) % 100) + 0.25);
                vx.Add(float(i % 7 - 3) * 0.5);
                vy.Add(float(i % 5 - 2) * 0.75);
            }
            [int][]int cells = {};
            int near = 0;
            for (var t = 0; t < n; t++) {
                cells.Clear();
                for (var i = 0; i < xs.Count; i++) {
                    int key = int(xs[i] / 10.0) * 100 + int(ys[i] / 10.0);
                    if (!cells.Contains(key)) { cells[key] = []; }
                    cells[key].Add(i);
                }
                for (var i = 0; i < xs.Count; i++) {
                    int cx = int(xs[i] / 10.0);
                    int cy = int(ys[i] / 10.0);
                    for (var dx = -1; dx <= 1; dx++) {
                        for (var dy = -1; dy <= 1; dy++) {
                            int key = (cx + dx) * 100 + cy + dy;
                            if (!cells.Contains(key)) { continue; }
                            foreach (var j in cells[key]) {
                                if (j <= i) { continue; }
                                float ddx = xs[i] - xs[j];
                                float ddy = ys[i] - ys[j];
                                if (ddx * ddx + ddy * ddy < 9.0) { near++; }
                            }
                        }
                    }
                }
                for (var i = 0; i < xs.Count; i++) {
                    float nx = xs[i] + vx[i];
                    if (nx < 0.0 || nx >= 100.0) {
                        vx[i] = -vx[i];
                        nx = xs[i] + vx[i];
                    }
                    xs[i] = nx;
                    float ny = ys[i] + vy[i];
                    if (ny < 0.0 || ny >= 100.0) {
                        vy[i] = -vy[i];
                        ny = ys[i] + vy[i];
                    }
                    ys[i] = ny;
                }
            }
            return near;
        }

        func bool ls_clear([]bool walls, int w, int x0, int y0, int x1, int y1) {
            int dx = x1 > x0 ? x1 - x0 : x0 - x1;
            int dy = y1 > y0 ? y0 - y1 : y1 - y0;
            int sx = x0 < x1 ? 1 : -1;
            int sy = y0 < y1 ? 1 : -1;
            int err = dx + dy;
            int x = x0;
            int y = y0;
            while (x != x1 || y != y1) {
                if (walls[y * w + x] && (x != x0 || y != y0)) { return false; }
                int e2 = 2 * err;
                if (e2 >= dy) {
                    err += dy;
                    x += sx;
                }
                if (e2 <= dx) {
                    err += dx;
                    y += sy;
                }
            }
            return true;
        }

        func int sight_lines(int n) {
            int w = 40;
            []bool walls = [];
            for (var i = 0; i < w * w; i++) { walls.Add((i * 7 + i / w * 3) % 11 == 0); }
            int seen = 0;
            for (var v = 0; v < n; v++) {
                int ox = (v * 13) % w;
                int oy = (v * 29 + 5) % w;
                for (var y = oy - 6; y <= oy + 6; y++) {
                    if (y < 0 || y >= w) { continue; }
                    for (var x = ox - 6; x <= ox + 6; x++) {
                        if (x < 0 || x >= w) { continue; }
                        if (ls_clear(walls, w, ox, oy, x, y)) { seen++; }
                    }
                }
            }
            return seen;
        }

        func int big_factorial(int n) {
            int total = 0;
            for (var m = 1; m <= n; m += 7) {
                []int limbs = [1];
                for (var k = 2; k <= m; k++) {
                    int carry = 0;
                    for (var i = 0; i < limbs.Count; i++) {
                        int v = limbs[i] * k + carry;
                        limbs[i] = v % 10000;
                        carry = v / 10000;
                    }
                    while (carry > 0) {
                        limbs.Add(carry % 10000);
                        carry = carry / 10000;
                    }
                }
                int digits = 0;
                for (var i = 0; i < limbs.Count; i++) { digits = (digits * 31 + limbs[i]) % 1000003; }
                total = (total * 7 + digits + limbs.Count) % 1000003;
            }
            return total;
        }

        func int rd_round(float x) {
            return x >= 0.0 ? int(x + 0.5) : -int(0.5 - x);
        }

        func int rounding(int n) {
            int total = 0;
            for (var i = 0; i < n; i++) {
                int a = (i * 37) % 201 - 100;
                int b = i % 13 - 6;
                if (b == 0) { b = 7; }
                int q = a / b;
                int r = a % b;
                int back = q * b + r;
                int t = int(float(a) / 3.0);
                int near = rd_round(float(a) / 4.0);
                int low = a & 255;
                int clamp = a < -50 ? -50 : (a > 50 ? 50 : a);
                int big = (i % 1000) * 1000000007 + a;
                int wrapped = big % 65536;
                total = (total * 7 + q * 3 + r + (back == a ? 1 : 0) + t * 5 + near + low + clamp + wrapped + 1000) % 1000003;
            }
            return total;
        }

        func [string]func() ud_command([]int doc, int slot, int amount) {
            [string]func() cmd = {};
            cmd["apply"] = func void() { doc[slot] = doc[slot] + amount; };
            cmd["undo"] = func void() { doc[slot] = doc[slot] - amount; };
            return cmd;
        }

        func int undo_edits(int n) {
            []int doc = [];
            for (var i = 0; i < 16; i++) { doc.Add(i); }
            [][string]func() done = [];
            [][string]func() undone = [];
            int total = 0;
            for (var t = 0; t < n; t++) {
                int pick = (t * 7 + t / 5) % 10;
                if (pick < 6 || done.Count == 0) {
                    var cmd = ud_command(doc, (t * 5) % doc.Count, t % 9 + 1);
                    cmd["apply"]();
                    done.Add(cmd);
                    undone.Clear();
                } else if (pick < 9) {
                    var cmd = done[done.Count - 1];
                    done.RemoveAt(done.Count - 1);
                    cmd["undo"]();
                    undone.Add(cmd);
                } else if (undone.Count > 0) {
                    var cmd = undone[undone.Count - 1];
                    undone.RemoveAt(undone.Count - 1);
                    cmd["apply"]();
                    done.Add(cmd);
                }
                if (done.Count > 50) { done.RemoveAt(0); }
                total = (total * 3 + doc[t % doc.Count] + done.Count) % 1000003;
            }
            return total;
        }

        func int dialogue(int n) {
            [string]string lines = {};
            [string][]string choices = {};
            [string]string needs = {};
            [string]string grants = {};
            []string names = ["greet", "ask", "trade", "rumour", "quest", "accept", "refuse", "bye", "secret", "reward"];
            for (var i = 0; i < names.Count; i++) {
                string nm = names[i];
                lines[nm] = "The keeper says line " + string(i) + " about the " + names[(i * 3) % names.Count];
                []string options = [];
                for (var k = 1; k <= 3; k++) { options.Add(names[(i + k * (i % 3 + 1)) % names.Count]); }
                choices[nm] = options;
            }
            needs["secret"] = "met";
            needs["reward"] = "quest";
            grants["ask"] = "met";
            grants["accept"] = "quest";
            int seed = 3;
            int total = 0;
            for (var c = 0; c < n; c++) {
                [string]bool known = {};
                string here = "greet";
                int steps = 0;
                while (here != "bye" && steps < 12) {
                    total = (total + lines[here].Count * (steps + 1)) % 1000003;
                    if (grants.Contains(here)) { known[grants[here]] = true; }
                    var options = choices[here];
                    seed = (seed * 75 + 74) % 65537;
                    string pick = options[seed % options.Count];
                    if (needs.Contains(pick) && !known.Contains(needs[pick])) { pick = options[0]; }
                    here = pick;
                    steps++;
                }
                int held = (known.Contains("met") ? 1 : 0) + (known.Contains("quest") ? 2 : 0);
                total = (total * 7 + steps + held) % 1000003;
            }
            return total;
        }

        func bool cal_leap(int y) { return (y % 4 == 0 && y % 100 != 0) || y % 400 == 0; }

        func int calendar(int n) {
            []int lengths = [31, 28, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];
            int total = 0;
            for (var i = 0; i < n; i++) {
                int day = i * 37 + (i % 11) * 5;
                int weekday = (day + 6) % 7;
                int y = 2000 + (day / 146097) * 400;
                day = day % 146097;
                while (true) {
                    int len = cal_leap(y) ? 366 : 365;
                    if (day < len) { break; }
                    day -= len;
                    y++;
                }
                int m = 0;
                while (true) {
                    int len = lengths[m] + (m == 1 && cal_leap(y) ? 1 : 0);
                    if (day < len) { break; }
                    day -= len;
                    m++;
                }
                total = (total * 7 + y * 10000 + (m + 1) * 100 + day + 1 + weekday) % 1000003;
            }
            return total;
        }

        enum Rarity { Common, Uncommon, Rare, Epic, Legendary }

        func int loot_rolls(int n) {
            [Rarity]int weight = {};
            weight[Rarity.Common] = 600;
            weight[Rarity.Uncommon] = 250;
            weight[Rarity.Rare] = 100;
            weight[Rarity.Epic] = 40;
            weight[Rarity.Legendary] = 10;
            [Rarity]int value = {};
            value[Rarity.Common] = 1;
            value[Rarity.Uncommon] = 3;
            value[Rarity.Rare] = 10;
            value[Rarity.Epic] = 40;
            value[Rarity.Legendary] = 200;
            []Rarity order = [Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary];
            []int upto = [];
            int sum = 0;
            foreach (var r in order) {
                sum += weight[r];
                upto.Add(sum);
            }
            [Rarity]int got = {};
            int pity = 0;
            int seed = 99;
            int total = 0;
            for (var i = 0; i < n; i++) {
                seed = (seed * 1103 + 12345) % 65536;
                int roll = seed % sum;
                int lo = 0;
                int hi = upto.Count - 1;
                while (lo < hi) {
                    int mid = (lo + hi) / 2;
                    if (roll < upto[mid]) { hi = mid; } else { lo = mid + 1; }
                }
                Rarity drop = order[lo];
                pity++;
                if (pity >= 30 && drop < Rarity.Epic) { drop = Rarity.Epic; }
                if (drop >= Rarity.Epic) { pity = 0; }
                got[drop] = got[drop] + 1;
                total = (total * 3 + value[drop] * (i % 5 + 1)) % 1000003;
            }
            foreach (var r in order) { total = (total * 7 + got[r]) % 1000003; }
            return total;
        }

        func [][]float fm_make(int n, int seed) {
            [][]float m = [];
            for (var i = 0; i < n; i++) {
                []float row = [];
                for (var j = 0; j < n; j++) { row.Add(float((i * seed + j * 3) % 17) * 0.125 - 1.0); }
                m.Add(row);
            }
            return m;
        }

        func [][]float fm_mul([][]float a, [][]float b) {
            int n = a.Count;
            [][]float c = [];
            for (var i = 0; i < n; i++) {
                var ai = a[i];
                []float row = [];
                for (var j = 0; j < n; j++) {
                    float s = 0.0;
                    for (var k = 0; k < n; k++) { s += ai[k] * b[k][j]; }
                    row.Add(s);
                }
                c.Add(row);
            }
            return c;
        }

        func int float_matrix(int n) {
            var a = fm_make(n, 5);
            var b = fm_make(n, 7);
            var c = fm_mul(fm_mul(a, b), a);
            float trace = 0.0;
            float sum = 0.0;
            for (var i = 0; i < n; i++) {
                trace += c[i][i];
                for (var j = 0; j < n; j++) { sum += c[i][j] * float(j % 3 + 1); }
            }
            return int(trace * 100.0) + int(sum);
        }

        func void bm_add([string][]int bag, string item, int count) {
            if (!bag.Contains(item)) { bag[item] = []; }
            bag[item].Add(count);
        }

        func void bm_merge([string][]int dst, [string][]int src) {
            foreach (var item, stacks in src) {
                if (!dst.Contains(item)) { dst[item] = []; }
                var dest = dst[item];
                int sum = 0;
                foreach (var s in dest) { sum += s; }
                foreach (var s in stacks) { sum += s; }
                dest.Clear();
                while (sum > 20) {
                    dest.Add(20);
                    sum -= 20;
                }
                if (sum > 0) { dest.Add(sum); }
            }
        }

        func int bag_merge(int n) {
            []string items = ["plank", "rope", "nail", "shell", "pearl", "salt", "kelp", "tar", "sail", "lamp", "oil", "coin"];
            [string][]int home = {};
            int total = 0;
            for (var t = 0; t < n; t++) {
                [string][]int found = {};
                for (var k = 0; k < 4; k++) { bm_add(found, items[(t * 5 + k * 7) % items.Count], 1 + (t + k) % 9); }
                bm_merge(home, found);
                if (t % 10 == 9) {
                    string used = items[t % items.Count];
                    if (home.Contains(used) && home[used].Count > 0) { home[used].RemoveAt(home[used].Count - 1); }
                }
                int stacks = 0;
                foreach (var item, held in home) { stacks += held.Count * item.Count; }
                total = (total * 3 + stacks) % 1000003;
            }
            return total;
        }

        func bool as_before([]int a, []int b) {
            if (a[0] != b[0]) { return a[0] < b[0]; }
            return a[1] < b[1];
        }

        func void as_push([][]int heap, []int e) {
            heap.Add(e);
            int i = heap.Count - 1;
            while (i > 0) {
                int p = (i - 1) / 2;
                if (!as_before(heap[i], heap[p])) { break; }
                var t = heap[p];
                heap[p] = heap[i];
                heap[i] = t;
                i = p;
            }
        }

        func []int as_pop([][]int heap) {
            var top = heap[0];
            var last = heap[heap.Count - 1];
            heap.RemoveAt(heap.Count - 1);
            int n = heap.Count;
            if (n == 0) { return top; }
            heap[0] = last;
            int i = 0;
            while (true) {
                int l = i * 2 + 1;
                if (l >= n) { break; }
                int c = l;
                if (l + 1 < n && as_before(heap[l + 1], heap[l])) { c = l + 1; }
                if (!as_before(heap[c], heap[i])) { break; }
                var t = heap[i];
                heap[i] = heap[c];
                heap[c] = t;
                i = c;
            }
            return top;
        }

        func int actor_schedule(int n) {
            [string]func int([string]int, int) spawner = {};
            spawner["act"] = func int([string]int self, int now) {
                self["made"] = self["made"] + 1;
                return 5 + self["made"] % 3;
            };
            [string]func int([string]int, int) walker = {};
            walker["act"] = func int([string]int self, int now) {
                self["x"] = (self["x"] + self["speed"]) % 100;
                return self["x"] % 4 + 1;
            };
            [string]func int([string]int, int) blinker = {};
            blinker["act"] = func int([string]int self, int now) {
                self["on"] = 1 - self["on"];
                return self["on"] == 1 ? 2 : 7 + now % 2;
            };
            [][string]func int([string]int, int) kinds = [spawner, walker, blinker];
            [][string]int actors = [];
            []int kind = [];
            [][]int heap = [];
            int seq = 0;
            for (var i = 0; i < 24; i++) {
                actors.Add({"made": 0, "x": i, "speed": 1 + i % 5, "on": 0});
                kind.Add(i % 3);
                as_push(heap, [i % 4, seq, i]);
                seq++;
            }
            int total = 0;
            for (var step = 0; step < n; step++) {
                var e = as_pop(heap);
                int who = e[2];
                int delay = kinds[kind[who]]["act"](actors[who], e[0]);
                total = (total * 7 + e[0] * 3 + who) % 1000003;
                as_push(heap, [e[0] + delay, seq, who]);
                seq++;
            }
            return total;
        }
        func int rf_fill([]int grid, int w, int h, int x, int y, int mark) {
            if (x < 0 || y < 0 || x >= w || y >= h) { return 0; }
            int ix = y * w + x;
            if (grid[ix] != 0) { return 0; }
            grid[ix] = mark;
            return 1 + rf_fill(grid, w, h, x + 1, y, mark) + rf_fill(grid, w, h, x - 1, y, mark) + rf_fill(grid, w, h, x, y + 1, mark) + rf_fill(grid, w, h, x, y - 1, mark);
        }

        func int fill_regions(int n) {
            []int grid = [];
            for (var i = 0; i < n * n; i++) { grid.Add((i * 7 + (i / n) * 5) % 9 == 0 ? -1 : 0); }
            int regions = 0;
            int total = 0;
            for (var y = 0; y < n; y++) {
                for (var x = 0; x < n; x++) {
                    if (grid[y * n + x] != 0) { continue; }
                    regions++;
                    int size = rf_fill(grid, n, n, x, y, regions);
                    total = (total * 7 + size) % 1000003;
                }
            }
            return total * 100 + regions % 100;
        }

        func int wrap_text(int n) {
            []string vocab = ["the", "harbour", "keeper", "lit", "a", "lantern", "for", "every", "ship", "that", "came", "home", "late"];
            int total = 0;
            for (var p = 0; p < n; p++) {
                int width = 20 + p % 17;
                []string lines = [];
                string line = "";
                for (var k = 0; k < 40; k++) {
                    string word = vocab[(p * 3 + k * 7) % vocab.Count];
                    if (line.Count == 0) {
                        line = word;
                    } else if (line.Count + 1 + word.Count <= width) {
                        line += " " + word;
                    } else {
                        lines.Add(line);
                        line = word;
                    }
                }
                if (line.Count > 0) { lines.Add(line); }
                foreach (var l in lines) {
                    string padded = l;
                    while (padded.Count < width) { padded += "."; }
                    total = (total * 7 + padded.Count + (padded.At(width - 1) == "." ? 1 : 0)) % 1000003;
                }
                total = (total + lines.Count) % 1000003;
            }
            return total;
        }

        func int bt_tick(int id, int t, []int kind, [][]int kids, []func bool(int) leaves) {
            int k = kind[id];
            if (k == 0) { return leaves[kids[id][0]](t) ? 1 : 0; }
            foreach (var c in kids[id]) {
                int r = bt_tick(c, t, kind, kids, leaves);
                if (k == 1 && r == 0) { return 0; }
                if (k == 2 && r == 1) { return 1; }
            }
            return k == 1 ? 1 : 0;
        }

        func int behaviour_tree(int n) {
            int energy = 50;
            int alarms = 0;
            []func bool(int) leaves = [];
            leaves.Add(func bool(int t) { return t % 3 != 0; });
            leaves.Add(func bool(int t) { return energy > 20; });
            leaves.Add(func bool(int t) { energy -= 3; return true; });
            leaves.Add(func bool(int t) { energy += 5; return energy < 80; });
            leaves.Add(func bool(int t) { alarms++; return t % 5 == 0; });
            []int kind = [];
            [][]int kids = [];
            for (var i = 0; i < 5; i++) {
                kind.Add(0);
                kids.Add([i]);
            }
            kind.Add(1);
            kids.Add([0, 1, 2]);
            kind.Add(1);
            kids.Add([4, 3]);
            kind.Add(2);
            kids.Add([5, 6, 3]);
            int root = kind.Count - 1;
            int total = 0;
            for (var t = 0; t < n; t++) {
                total = (total * 3 + bt_tick(root, t, kind, kids, leaves) + energy) % 1000003;
            }
            return (total * 7 + alarms) % 1000003;
        }
        """;

    /// <summary>
    /// The block from do to end keeps the helpers and m3_seed local to this text, while the entry
    /// functions, declared without local, become globals that can be called by name. A helper must
    /// stand above the functions that use it. The local at takes a zero-based position and returns
    /// one letter, as At does in the other text. trunc rounds down from 0 upward and up below 0,
    /// which cuts towards zero like int().
    /// </summary>
    public const string Lua = """
        do
          local function at(s, i) return string.sub(s, i + 1, i + 1) end
          local function trunc(x) if x >= 0 then return math.floor(x) end return math.ceil(x) end
          local function tdiv(a, b)
            local q = a // b
            if q < 0 and q * b ~= a then q = q + 1 end
            return q
          end

          local function ed_go(a, b, i, j, memo)
            if i == #a then return #b - j end
            if j == #b then return #a - i end
            local key = i * 64 + j
            local m = memo[key]
            if m ~= nil then return m end
            local best
            if at(a, i) == at(b, j) then
              best = ed_go(a, b, i + 1, j + 1, memo)
            else
              local sub = ed_go(a, b, i + 1, j + 1, memo)
              local del = ed_go(a, b, i + 1, j, memo)
              local ins = ed_go(a, b, i, j + 1, memo)
              best = sub < del and sub or del
              if ins < best then best = ins end
              best = best + 1
            end
            memo[key] = best
            return best
          end

          function edit_memo(n)
            local words = { "harbour", "harvest", "shell", "shoal", "lantern", "anchor", "anchovy", "barnacle", "bramble", "tidepool", "driftwood", "seagull" }
            local total = 0
            for i = 0, n - 1 do
              local a = words[i % #words + 1] .. words[(i // 12) % #words + 1]
              local b = words[(i * 5 + 3) % #words + 1]
              local d = ed_go(a, b, 0, 0, {})
              total = (total * 31 + d * 7 + #a) % 1000003
            end
            return total
          end

          local function pp_make(seed, depth)
            local s = (seed * 75 + 74) % 65537
            if depth == 0 or s % 7 == 0 then
              if s % 4 == 0 then return "name" .. tostring(s % 100) end
              if s % 4 == 1 then return (s // 4) % 2 == 0 end
              return s % 1000
            end
            if s % 2 == 0 then
              local m = {}
              for i = 0, (s // 2) % 4 - 1 do m["field" .. tostring(i)] = pp_make(s + i * 13, depth - 1) end
              return m
            end
            local xs = {}
            for i = 0, (s // 2) % 4 - 1 do xs[#xs + 1] = pp_make(s * 7 + i, depth - 1) end
            return xs
          end

          local function pp_indent(depth)
            local s = ""
            for i = 1, depth do s = s .. "  " end
            return s
          end

          local function pp_value(v, depth)
            local t = type(v)
            if t == "number" then return tostring(v) end
            if t == "boolean" then return v and "true" or "false" end
            if t == "string" then return "\"" .. v .. "\"" end
            if #v == 0 and next(v) ~= nil then
              local text = "{\n"
              local k = 0
              for key, x in pairs(v) do
                if k > 0 then text = text .. ",\n" end
                text = text .. pp_indent(depth + 1) .. "\"" .. key .. "\": " .. pp_value(x, depth + 1)
                k = k + 1
              end
              return text .. "\n" .. pp_indent(depth) .. "}"
            end
            if #v == 0 then return "[]" end
            local out = "[\n"
            for i = 1, #v do
              if i > 1 then out = out .. ",\n" end
              out = out .. pp_indent(depth + 1) .. pp_value(v[i], depth + 1)
            end
            return out .. "\n" .. pp_indent(depth) .. "]"
          end

          function pretty_doc(n)
            local total = 0
            for i = 0, n - 1 do
              local text = pp_value(pp_make(i * 31, 5), 0)
              total = (total * 7 + #text) % 1000003
            end
            return total
          end

          local m3_seed = 7
          local function m3_rand(k)
            m3_seed = (m3_seed * 1103 + 12345) % 65536
            return m3_seed % k
          end

          local function m3_mark(cells, w, h, marked)
            local found = 0
            for y = 0, h - 1 do
              local run = 1
              for x = 1, w do
                if x < w and cells[y * w + x + 1] == cells[y * w + x] then
                  run = run + 1
                else
                  if run >= 3 then
                    for k = x - run, x - 1 do marked[y * w + k + 1] = true end
                    found = found + 1
                  end
                  run = 1
                end
              end
            end
            for x = 0, w - 1 do
              local run = 1
              for y = 1, h do
                if y < h and cells[y * w + x + 1] == cells[(y - 1) * w + x + 1] then
                  run = run + 1
                else
                  if run >= 3 then
                    for k = y - run, y - 1 do marked[k * w + x + 1] = true end
                    found = found + 1
                  end
                  run = 1
                end
              end
            end
            return found
          end

          local function m3_settle(cells, w, h)
            local marked = {}
            for i = 1, w * h do marked[i] = false end
            local score, chain = 0, 0
            while chain < 20 do
              for i = 1, #marked do marked[i] = false end
              if m3_mark(cells, w, h, marked) == 0 then break end
              chain = chain + 1
              for x = 0, w - 1 do
                local to = h - 1
                for y = h - 1, 0, -1 do
                  local ix = y * w + x + 1
                  if marked[ix] then
                    score = score + chain
                  else
                    cells[to * w + x + 1] = cells[ix]
                    to = to - 1
                  end
                end
                while to >= 0 do
                  cells[to * w + x + 1] = 1 + m3_rand(5)
                  to = to - 1
                end
              end
            end
            return score * 10 + chain
          end

          function match_three(n)
            m3_seed = 7
            local w, h = 9, 7
            local cells = {}
            for i = 1, w * h do cells[i] = 1 + m3_rand(5) end
            local total = m3_settle(cells, w, h)
            for t = 0, n - 1 do
              local ix = m3_rand(w * h)
              local other = ix % w < w - 1 and ix + 1 or ix - 1
              if t % 2 == 1 and ix + w < w * h then other = ix + w end
              local keep = cells[ix + 1]
              cells[ix + 1] = cells[other + 1]
              cells[other + 1] = keep
              local got = m3_settle(cells, w, h)
              if got == 0 then
                cells[other + 1] = cells[ix + 1]
                cells[ix + 1] = keep
              end
              total = (total * 3 + got) % 1000003
            end
            return total
          end

          function topo_recipes(n)
            local total = 0
            for r = 0, n - 1 do
              local needs, indeg, names = {}, {}, {}
              for i = 0, 39 do
                local nm = "part" .. tostring((i * 17 + r) % 40)
                names[#names + 1] = nm
                needs[nm] = {}
                indeg[nm] = 0
              end
              for i = 1, #names - 1 do
                local after = names[i + 1]
                local ai = (i * 7 + r) % i
                local na = needs[names[ai + 1]]
                na[#na + 1] = after
                indeg[after] = indeg[after] + 1
                local j = (i * 13 + r * 3) % i
                if j ~= ai then
                  local nj = needs[names[j + 1]]
                  nj[#nj + 1] = after
                  indeg[after] = indeg[after] + 1
                end
              end
              local ready = {}
              for k = 1, #names do
                local p = names[k]
                if indeg[p] == 0 then ready[#ready + 1] = p end
              end
              local head = 0
              while head < #ready do
                head = head + 1
                local cur = ready[head]
                total = (total * 7 + #cur * head) % 1000003
                local nx = needs[cur]
                for k = 1, #nx do
                  local nxt = nx[k]
                  local d = indeg[nxt] - 1
                  indeg[nxt] = d
                  if d == 0 then ready[#ready + 1] = nxt end
                end
              end
              total = (total + head) % 1000003
            end
            return total
          end

          local function tr_insert(kids, passes, w)
            local node = 0
            for i = 0, #w - 1 do
              local c = at(w, i)
              local here = kids[node + 1]
              local nx = here[c]
              if nx == nil then
                kids[#kids + 1] = {}
                passes[#passes + 1] = 0
                nx = #kids - 1
                here[c] = nx
              end
              node = nx
              passes[node + 1] = passes[node + 1] + 1
            end
            return node
          end

          local function tr_count(kids, passes, p)
            local node = 0
            for i = 0, #p - 1 do
              local nx = kids[node + 1][at(p, i)]
              if nx == nil then return 0 end
              node = nx
            end
            return passes[node + 1]
          end

          function trie_prefixes(n)
            local parts = { "sea", "shell", "sh", "ore", "tide", "ti", "gull", "kelp", "reef", "re" }
            local kids, passes = { {} }, { 0 }
            local total = 0
            for i = 0, n - 1 do
              local w = parts[i % 10 + 1] .. parts[(i // 10) % 10 + 1] .. parts[(i * 7 + 3) % 10 + 1]
              tr_insert(kids, passes, w)
              local p = parts[(i * 3) % 10 + 1] .. parts[(i // 7) % 10 + 1]
              total = (total * 7 + tr_count(kids, passes, p) + #kids % 100) % 1000003
            end
            return total
          end

          local function qn_place(row, n, cols, up, down)
            if row == n then return 1 end
            local found = 0
            for c = 0, n - 1 do
              if not (cols[c + 1] or up[row + c + 1] or down[row - c + n]) then
                cols[c + 1] = true
                up[row + c + 1] = true
                down[row - c + n] = true
                found = found + qn_place(row + 1, n, cols, up, down)
                cols[c + 1] = false
                up[row + c + 1] = false
                down[row - c + n] = false
              end
            end
            return found
          end

          function queens(n)
            local total = 0
            for size = 4, n do
              local cols, up, down = {}, {}, {}
              for i = 1, size * 2 do
                cols[i] = false
                up[i] = false
                down[i] = false
              end
              total = (total * 31 + qn_place(0, size, cols, up, down)) % 1000003
            end
            return total
          end

          local function pv_walk(xs, k, visit)
            if k == 1 then
              visit(xs)
              return
            end
            pv_walk(xs, k - 1, visit)
            for i = 0, k - 2 do
              local j = k % 2 == 0 and i + 1 or 1
              xs[j], xs[k] = xs[k], xs[j]
              pv_walk(xs, k - 1, visit)
            end
          end

          function perm_visits(n)
            local xs = {}
            for i = 0, n - 1 do xs[#xs + 1] = (i * 5 + 2) % 11 end
            local count, best, sum = 0, 0, 0
            pv_walk(xs, #xs, function(p)
              local score = 0
              for k = 1, #p do score = score + p[k] * k end
              count = count + 1
              if score > best then best = score end
              sum = (sum + score * (count % 7)) % 1000003
            end)
            return (sum * 31 + best + count) % 1000003
          end

          local function sp_sort(xs, lo, hi)
            if lo >= hi then return end
            local pivot = xs[(lo + hi) // 2]
            local p0, p1 = pivot[1], pivot[2]
            local i, j = lo, hi
            while i <= j do
              while xs[i][1] < p0 or (xs[i][1] == p0 and xs[i][2] < p1) do i = i + 1 end
              while xs[j][1] > p0 or (xs[j][1] == p0 and xs[j][2] > p1) do j = j - 1 end
              if i <= j then
                xs[i], xs[j] = xs[j], xs[i]
                i = i + 1
                j = j - 1
              end
            end
            sp_sort(xs, lo, j)
            sp_sort(xs, i, hi)
          end

          function merge_spans(n)
            local seed = 11
            local spans = {}
            for i = 1, n do
              seed = (seed * 75 + 74) % 65537
              local first = seed % 20000
              spans[i] = { first, first + 1 + (seed // 7) % 60 }
            end
            sp_sort(spans, 1, #spans)
            local merged = {}
            for k = 1, #spans do
              local s = spans[k]
              local last = merged[#merged]
              if last and last[2] >= s[1] then
                if s[2] > last[2] then last[2] = s[2] end
              else
                merged[#merged + 1] = { s[1], s[2] }
              end
            end
            local covered, total = 0, 0
            for i = 1, #merged do
              covered = covered + merged[i][2] - merged[i][1]
              total = (total * 7 + merged[i][1] % 1000) % 1000003
            end
            return (total * 31 + covered + #merged) % 1000003
          end

          function spatial_hash(n)
            local floor = math.floor
            local xs, ys, vx, vy = {}, {}, {}, {}
            for i = 0, 149 do
              xs[i + 1] = (i * 37) % 100 + 0.5
              ys[i + 1] = (i * 53) % 100 + 0.25
              vx[i + 1] = (i % 7 - 3) * 0.5
              vy[i + 1] = (i % 5 - 2) * 0.75
            end
            local near = 0
            for t = 1, n do
              local cells = {}
              for i = 1, #xs do
                local key = floor(xs[i] / 10) * 100 + floor(ys[i] / 10)
                local c = cells[key]
                if c == nil then
                  c = {}
                  cells[key] = c
                end
                c[#c + 1] = i
              end
              for i = 1, #xs do
                local cx, cy = floor(xs[i] / 10), floor(ys[i] / 10)
                for dx = -1, 1 do
                  for dy = -1, 1 do
                    local c = cells[(cx + dx) * 100 + cy + dy]
                    if c then
                      for k = 1, #c do
                        local j = c[k]
                        if j > i then
                          local ddx, ddy = xs[i] - xs[j], ys[i] - ys[j]
                          if ddx * ddx + ddy * ddy < 9 then near = near + 1 end
                        end
                      end
                    end
                  end
                end
              end
              for i = 1, #xs do
                local nx = xs[i] + vx[i]
                if nx < 0 or nx >= 100 then
                  vx[i] = -vx[i]
                  nx = xs[i] + vx[i]
                end
                xs[i] = nx
                local ny = ys[i] + vy[i]
                if ny < 0 or ny >= 100 then
                  vy[i] = -vy[i]
                  ny = ys[i] + vy[i]
                end
                ys[i] = ny
              end
            end
            return near
          end

          local function ls_clear(walls, w, x0, y0, x1, y1)
            local dx = x1 > x0 and x1 - x0 or x0 - x1
            local dy = y1 > y0 and y0 - y1 or y1 - y0
            local sx = x0 < x1 and 1 or -1
            local sy = y0 < y1 and 1 or -1
            local err = dx + dy
            local x, y = x0, y0
            while x ~= x1 or y ~= y1 do
              if walls[y * w + x + 1] and (x ~= x0 or y ~= y0) then return false end
              local e2 = 2 * err
              if e2 >= dy then
                err = err + dy
                x = x + sx
              end
              if e2 <= dx then
                err = err + dx
                y = y + sy
              end
            end
            return true
          end

          function sight_lines(n)
            local w = 40
            local walls = {}
            for i = 0, w * w - 1 do walls[i + 1] = (i * 7 + i // w * 3) % 11 == 0 end
            local seen = 0
            for v = 0, n - 1 do
              local ox, oy = (v * 13) % w, (v * 29 + 5) % w
              for y = oy - 6, oy + 6 do
                if y >= 0 and y < w then
                  for x = ox - 6, ox + 6 do
                    if x >= 0 and x < w and ls_clear(walls, w, ox, oy, x, y) then seen = seen + 1 end
                  end
                end
              end
            end
            return seen
          end

          function big_factorial(n)
            local total = 0
            for m = 1, n, 7 do
              local limbs = { 1 }
              for k = 2, m do
                local carry = 0
                for i = 1, #limbs do
                  local v = limbs[i] * k + carry
                  limbs[i] = v % 10000
                  carry = v // 10000
                end
                while carry > 0 do
                  limbs[#limbs + 1] = carry % 10000
                  carry = carry // 10000
                end
              end
              local digits = 0
              for i = 1, #limbs do digits = (digits * 31 + limbs[i]) % 1000003 end
              total = (total * 7 + digits + #limbs) % 1000003
            end
            return total
          end

          local function rd_round(x)
            if x >= 0 then return trunc(x + 0.5) end
            return -trunc(0.5 - x)
          end

          function rounding(n)
            local total = 0
            for i = 0, n - 1 do
              local a = (i * 37) % 201 - 100
              local b = i % 13 - 6
              if b == 0 then b = 7 end
              local q = tdiv(a, b)
              local r = a - q * b
              local back = q * b + r
              local t = trunc(a / 3)
              local near = rd_round(a / 4)
              local low = a & 255
              local clamp = a < -50 and -50 or (a > 50 and 50 or a)
              local big = (i % 1000) * 1000000007 + a
              local wrapped = big - tdiv(big, 65536) * 65536
              total = (total * 7 + q * 3 + r + (back == a and 1 or 0) + t * 5 + near + low + clamp + wrapped + 1000) % 1000003
            end
            return total
          end

          local function ud_command(doc, slot, amount)
            return {
              apply = function() doc[slot] = doc[slot] + amount end,
              undo = function() doc[slot] = doc[slot] - amount end,
            }
          end

          function undo_edits(n)
            local doc = {}
            for i = 0, 15 do doc[i + 1] = i end
            local done, undone = {}, {}
            local total = 0
            for t = 0, n - 1 do
              local pick = (t * 7 + t // 5) % 10
              if pick < 6 or #done == 0 then
                local cmd = ud_command(doc, (t * 5) % #doc + 1, t % 9 + 1)
                cmd.apply()
                done[#done + 1] = cmd
                undone = {}
              elseif pick < 9 then
                local cmd = done[#done]
                done[#done] = nil
                cmd.undo()
                undone[#undone + 1] = cmd
              elseif #undone > 0 then
                local cmd = undone[#undone]
                undone[#undone] = nil
                cmd.apply()
                done[#done + 1] = cmd
              end
              if #done > 50 then table.remove(done, 1) end
              total = (total * 3 + doc[t % #doc + 1] + #done) % 1000003
            end
            return total
          end

          function dialogue(n)
            local lines, choices, needs, grants = {}, {}, {}, {}
            local names = { "greet", "ask", "trade", "rumour", "quest", "accept", "refuse", "bye", "secret", "reward" }
            for i = 0, #names - 1 do
              local nm = names[i + 1]
              lines[nm] = "The keeper says line " .. tostring(i) .. " about the " .. names[(i * 3) % #names + 1]
              local options = {}
              for k = 1, 3 do options[#options + 1] = names[(i + k * (i % 3 + 1)) % #names + 1] end
              choices[nm] = options
            end
            needs.secret = "met"
            needs.reward = "quest"
            grants.ask = "met"
            grants.accept = "quest"
            local seed = 3
            local total = 0
            for c = 1, n do
              local flags = {}
              local here = "greet"
              local steps = 0
              while here ~= "bye" and steps < 12 do
                total = (total + #lines[here] * (steps + 1)) % 1000003
                local g = grants[here]
                if g then flags[g] = true end
                local options = choices[here]
                seed = (seed * 75 + 74) % 65537
                local pick = options[seed % #options + 1]
                local need = needs[pick]
                if need and not flags[need] then pick = options[1] end
                here = pick
                steps = steps + 1
              end
              local held = (flags.met and 1 or 0) + (flags.quest and 2 or 0)
              total = (total * 7 + steps + held) % 1000003
            end
            return total
          end

          local function cal_leap(y) return (y % 4 == 0 and y % 100 ~= 0) or y % 400 == 0 end

          function calendar(n)
            local lengths = { 31, 28, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31 }
            local total = 0
            for i = 0, n - 1 do
              local day = i * 37 + (i % 11) * 5
              local weekday = (day + 6) % 7
              local y = 2000 + (day // 146097) * 400
              day = day % 146097
              while true do
                local len = cal_leap(y) and 366 or 365
                if day < len then break end
                day = day - len
                y = y + 1
              end
              local m = 0
              while true do
                local len = lengths[m + 1] + ((m == 1 and cal_leap(y)) and 1 or 0)
                if day < len then break end
                day = day - len
                m = m + 1
              end
              total = (total * 7 + y * 10000 + (m + 1) * 100 + day + 1 + weekday) % 1000003
            end
            return total
          end

          local Rarity = { Common = 0, Uncommon = 1, Rare = 2, Epic = 3, Legendary = 4 }

          function loot_rolls(n)
            local weight = {
              [Rarity.Common] = 600, [Rarity.Uncommon] = 250, [Rarity.Rare] = 100, [Rarity.Epic] = 40, [Rarity.Legendary] = 10,
            }
            local value = {
              [Rarity.Common] = 1, [Rarity.Uncommon] = 3, [Rarity.Rare] = 10, [Rarity.Epic] = 40, [Rarity.Legendary] = 200,
            }
            local order = { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary }
            local upto = {}
            local sum = 0
            for k = 1, #order do
              sum = sum + weight[order[k]]
              upto[k] = sum
            end
            local got = {}
            local pity, seed, total = 0, 99, 0
            for i = 0, n - 1 do
              seed = (seed * 1103 + 12345) % 65536
              local roll = seed % sum
              local lo, hi = 1, #upto
              while lo < hi do
                local mid = (lo + hi) // 2
                if roll < upto[mid] then hi = mid else lo = mid + 1 end
              end
              local drop = order[lo]
              pity = pity + 1
              if pity >= 30 and drop < Rarity.Epic then drop = Rarity.Epic end
              if drop >= Rarity.Epic then pity = 0 end
              got[drop] = (got[drop] or 0) + 1
              total = (total * 3 + value[drop] * (i % 5 + 1)) % 1000003
            end
            for k = 1, #order do total = (total * 7 + (got[order[k]] or 0)) % 1000003 end
            return total
          end

          local function fm_make(n, seed)
            local m = {}
            for i = 0, n - 1 do
              local row = {}
              for j = 0, n - 1 do row[j + 1] = ((i * seed + j * 3) % 17) * 0.125 - 1.0 end
              m[i + 1] = row
            end
            return m
          end

          local function fm_mul(a, b)
            local n = #a
            local c = {}
            for i = 1, n do
              local ai = a[i]
              local row = {}
              for j = 1, n do
                local s = 0.0
                for k = 1, n do s = s + ai[k] * b[k][j] end
                row[j] = s
              end
              c[i] = row
            end
            return c
          end

          function float_matrix(n)
            local a, b = fm_make(n, 5), fm_make(n, 7)
            local c = fm_mul(fm_mul(a, b), a)
            local trace, sum = 0.0, 0.0
            for i = 1, n do
              trace = trace + c[i][i]
              for j = 1, n do sum = sum + c[i][j] * ((j - 1) % 3 + 1) end
            end
            return trunc(trace * 100) + trunc(sum)
          end

          local function bm_add(bag, item, count)
            local stacks = bag[item]
            if stacks == nil then
              stacks = {}
              bag[item] = stacks
            end
            stacks[#stacks + 1] = count
          end

          local function bm_merge(dst, src)
            for item, stacks in pairs(src) do
              local dest = dst[item]
              if dest == nil then
                dest = {}
                dst[item] = dest
              end
              local sum = 0
              for k = 1, #dest do sum = sum + dest[k] end
              for k = 1, #stacks do sum = sum + stacks[k] end
              for k = #dest, 1, -1 do dest[k] = nil end
              while sum > 20 do
                dest[#dest + 1] = 20
                sum = sum - 20
              end
              if sum > 0 then dest[#dest + 1] = sum end
            end
          end

          function bag_merge(n)
            local items = { "plank", "rope", "nail", "shell", "pearl", "salt", "kelp", "tar", "sail", "lamp", "oil", "coin" }
            local home = {}
            local total = 0
            for t = 0, n - 1 do
              local found = {}
              for k = 0, 3 do bm_add(found, items[(t * 5 + k * 7) % #items + 1], 1 + (t + k) % 9) end
              bm_merge(home, found)
              if t % 10 == 9 then
                local used = home[items[t % #items + 1]]
                if used and #used > 0 then used[#used] = nil end
              end
              local stacks = 0
              for item, held in pairs(home) do stacks = stacks + #held * #item end
              total = (total * 3 + stacks) % 1000003
            end
            return total
          end

          local function as_before(a, b)
            if a[1] ~= b[1] then return a[1] < b[1] end
            return a[2] < b[2]
          end

          local function as_push(heap, e)
            heap[#heap + 1] = e
            local i = #heap
            while i > 1 do
              local p = i // 2
              if not as_before(heap[i], heap[p]) then break end
              heap[p], heap[i] = heap[i], heap[p]
              i = p
            end
          end

          local function as_pop(heap)
            local top = heap[1]
            local n = #heap
            local last = heap[n]
            heap[n] = nil
            n = n - 1
            if n == 0 then return top end
            heap[1] = last
            local i = 1
            while true do
              local l = i * 2
              if l > n then break end
              local c = l
              if l + 1 <= n and as_before(heap[l + 1], heap[l]) then c = l + 1 end
              if not as_before(heap[c], heap[i]) then break end
              heap[i], heap[c] = heap[c], heap[i]
              i = c
            end
            return top
          end

          function actor_schedule(n)
            local spawner = {
              act = function(self, now)
                self.made = self.made + 1
                return 5 + self.made % 3
              end,
            }
            local walker = {
              act = function(self, now)
                self.x = (self.x + self.speed) % 100
                return self.x % 4 + 1
              end,
            }
            local blinker = {
              act = function(self, now)
                self.on = 1 - self.on
                return self.on == 1 and 2 or 7 + now % 2
              end,
            }
            local kinds = { spawner, walker, blinker }
            local actors, kind, heap = {}, {}, {}
            local seq = 0
            for i = 0, 23 do
              actors[i + 1] = { made = 0, x = i, speed = 1 + i % 5, on = 0 }
              kind[i + 1] = i % 3 + 1
              as_push(heap, { i % 4, seq, i })
              seq = seq + 1
            end
            local total = 0
            for step = 1, n do
              local e = as_pop(heap)
              local who = e[3]
              local delay = kinds[kind[who + 1]].act(actors[who + 1], e[1])
              total = (total * 7 + e[1] * 3 + who) % 1000003
              as_push(heap, { e[1] + delay, seq, who })
              seq = seq + 1
            end
            return total
          end
          local function rf_fill(grid, w, h, x, y, mark)
            if x < 0 or y < 0 or x >= w or y >= h then return 0 end
            local ix = y * w + x + 1
            if grid[ix] ~= 0 then return 0 end
            grid[ix] = mark
            return 1 + rf_fill(grid, w, h, x + 1, y, mark) + rf_fill(grid, w, h, x - 1, y, mark)
              + rf_fill(grid, w, h, x, y + 1, mark) + rf_fill(grid, w, h, x, y - 1, mark)
          end

          function fill_regions(n)
            local grid = {}
            for i = 0, n * n - 1 do grid[i + 1] = (i * 7 + (i // n) * 5) % 9 == 0 and -1 or 0 end
            local regions, total = 0, 0
            for y = 0, n - 1 do
              for x = 0, n - 1 do
                if grid[y * n + x + 1] == 0 then
                  regions = regions + 1
                  local size = rf_fill(grid, n, n, x, y, regions)
                  total = (total * 7 + size) % 1000003
                end
              end
            end
            return total * 100 + regions % 100
          end

          function wrap_text(n)
            local vocab = { "the", "harbour", "keeper", "lit", "a", "lantern", "for", "every", "ship", "that", "came", "home", "late" }
            local total = 0
            for p = 0, n - 1 do
              local width = 20 + p % 17
              local lines = {}
              local line = ""
              for k = 0, 39 do
                local word = vocab[(p * 3 + k * 7) % #vocab + 1]
                if #line == 0 then
                  line = word
                elseif #line + 1 + #word <= width then
                  line = line .. " " .. word
                else
                  lines[#lines + 1] = line
                  line = word
                end
              end
              if #line > 0 then lines[#lines + 1] = line end
              for i = 1, #lines do
                local padded = lines[i]
                while #padded < width do padded = padded .. "." end
                total = (total * 7 + #padded + (at(padded, width - 1) == "." and 1 or 0)) % 1000003
              end
              total = (total + #lines) % 1000003
            end
            return total
          end

          local function bt_tick(id, t, kind, kids, leaves)
            local k = kind[id]
            if k == 0 then return leaves[kids[id][1]](t) and 1 or 0 end
            local ks = kids[id]
            for i = 1, #ks do
              local r = bt_tick(ks[i], t, kind, kids, leaves)
              if k == 1 and r == 0 then return 0 end
              if k == 2 and r == 1 then return 1 end
            end
            return k == 1 and 1 or 0
          end

          function behaviour_tree(n)
            local energy, alarms = 50, 0
            local leaves = {
              function(t) return t % 3 ~= 0 end,
              function(t) return energy > 20 end,
              function(t) energy = energy - 3 return true end,
              function(t) energy = energy + 5 return energy < 80 end,
              function(t) alarms = alarms + 1 return t % 5 == 0 end,
            }
            local kind, kids = {}, {}
            for i = 1, 5 do
              kind[i] = 0
              kids[i] = { i }
            end
            kind[6] = 1
            kids[6] = { 1, 2, 3 }
            kind[7] = 1
            kids[7] = { 5, 4 }
            kind[8] = 2
            kids[8] = { 6, 7, 4 }
            local root = #kind
            local total = 0
            for t = 0, n - 1 do total = (total * 3 + bt_tick(root, t, kind, kids, leaves) + energy) % 1000003 end
            return (total * 7 + alarms) % 1000003
          end
        end
        """;
}
