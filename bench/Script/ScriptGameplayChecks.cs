/*
 * Keeps one set of small programs twice, as source text in two script languages, so that a run of
 * either text can be held against the other. C# only stores the text; nothing is worked out until
 * a script engine loads it and calls an entry function by name. Each entry takes a size n, builds
 * its data afresh, drives its helpers and folds the outcome into one integer. Entries share no
 * changing state, so they can be called in any order. A change to a seed, a constant or the order
 * of draws must be made at the same step in both texts, or the answers part.
 */
namespace Tirra.Bench.Script;

/// <summary>
/// Programs of kinds the other checks do not hold, written as a scripter writes them: range sums kept in a segment
/// tree with point updates; pieces dropped into a well whose full lines are cleared; traders as objects of method maps
/// overriding their parents' bids over float prices, then sorted and filtered by closures; texts coded in base 64 and
/// back; patterns counted in a text by a rolling hash; points kept in a quadtree of nodes holding any values; a text
/// edited in a gap buffer; samples in a filter of bits under three hashes; boxes pushed about a grid of an enumeration's
/// tiles; a sheet of cells whose formulas name other cells, worked out through a memo; shortest paths between all
/// pairs of a list of lists; ratings of a league's players in float records, sorted by a closure; the odds of dice
/// found by convolving lists of floats; and games of bowling scored, with returns from inside the loop. Each gives the
/// same answer in both languages; they are loaded with the suite.
/// </summary>
static class ScriptGameplayChecks
{
    /// <summary>
    /// Varied input comes from s = (s * 75 + 74) % 65537 with a fixed seed, so runs repeat:
    /// seg_sums starts at 5, draws 449 and stores 49. Several steps depend on order. qt_insert adds
    /// the four kids before reinserting points, so the recursion descends instead of splitting
    /// again. After clearing a full row, well_drop keeps r, because the rows above have moved down
    /// into it. spreadsheet clears its memo each round since an input cell changed, and formulas
    /// name only earlier cells, so cl_eval ends. b64_encode packs a character's index in chars plus
    /// 32, not its character code: "a" gives 93, hence "XQ==".
    /// </summary>
    public const string Trelk = """
        func void gx_build([]int segs, []int xs, int node, int lo, int hi) {
            if (lo == hi) {
                segs[node] = xs[lo];
                return;
            }
            int mid = (lo + hi) / 2;
            gx_build(segs, xs, node * 2, lo, mid);
            gx_build(segs, xs, node * 2 + 1, mid + 1, hi);
            segs[node] = segs[node * 2] + segs[node * 2 + 1];
        }

        func void gx_update([]int segs, int node, int lo, int hi, int at, int v) {
            if (lo == hi) {
                segs[node] = v;
                return;
            }
            int mid = (lo + hi) / 2;
            if (at <= mid) {
                gx_update(segs, node * 2, lo, mid, at, v);
            } else {
                gx_update(segs, node * 2 + 1, mid + 1, hi, at, v);
            }
            segs[node] = segs[node * 2] + segs[node * 2 + 1];
        }

        func int gx_query([]int segs, int node, int lo, int hi, int a, int b) {
            if (b < lo || hi < a) { return 0; }
            if (a <= lo && hi <= b) { return segs[node]; }
            int mid = (lo + hi) / 2;
            return gx_query(segs, node * 2, lo, mid, a, b) + gx_query(segs, node * 2 + 1, mid + 1, hi, a, b);
        }

        func int seg_sums(int n) {
            int size = 1000;
            []int xs = [];
            int s = 5;
            for (var i = 0; i < size; i++) {
                s = (s * 75 + 74) % 65537;
                xs.Add(s % 100);
            }
            []int segs = [];
            for (var i = 0; i < size * 4; i++) { segs.Add(0); }
            gx_build(segs, xs, 1, 0, size - 1);
            int total = 0;
            for (var q = 0; q < n; q++) {
                s = (s * 75 + 74) % 65537;
                if (q % 3 == 0) {
                    gx_update(segs, 1, 0, size - 1, s % size, s % 50);
                } else {
                    int a = s % size;
                    int b = (s / 7) % size;
                    if (a > b) {
                        int t = a;
                        a = b;
                        b = t;
                    }
                    total = (total + gx_query(segs, 1, 0, size - 1, a, b)) % 1000003;
                }
            }
            return total;
        }

        func bool wl_fits([][]int rows, []int shape, int c, int y) {
            for (var k = 0; k < shape.Count; k += 2) {
                int yy = y + shape[k + 1];
                if (yy >= rows.Count) { return false; }
                if (rows[yy][c + shape[k]] != 0) { return false; }
            }
            return true;
        }

        func []int wl_row() {
            []int r = [];
            for (var x = 0; x < 10; x++) { r.Add(0); }
            return r;
        }

        func int well_drop(int n) {
            [][]int pieces = [[0, 0, 1, 0, 2, 0, 3, 0], [0, 0, 1, 0, 0, 1, 1, 1], [0, 0, 1, 0, 2, 0, 1, 1], [0, 0, 0, 1, 1, 1, 2, 1], [1, 0, 2, 0, 0, 1, 1, 1]];
            []int widths = [4, 2, 3, 3, 3];
            [][]int rows = [];
            for (var y = 0; y < 20; y++) { rows.Add(wl_row()); }
            int s = 3;
            int cleared = 0;
            int resets = 0;
            for (var p = 0; p < n; p++) {
                s = (s * 75 + 74) % 65537;
                int kind = s % 5;
                var shape = pieces[kind];
                int c = (s / 5) % (11 - widths[kind]);
                if (!wl_fits(rows, shape, c, 0)) {
                    resets++;
                    for (var k = 0; k < rows.Count; k++) { rows[k] = wl_row(); }
                    continue;
                }
                int drop = 0;
                while (wl_fits(rows, shape, c, drop + 1)) { drop++; }
                for (var k = 0; k < shape.Count; k += 2) { rows[drop + shape[k + 1]][c + shape[k]] = kind + 1; }
                int r = rows.Count - 1;
                while (r >= 0) {
                    bool full = true;
                    foreach (var v in rows[r]) {
                        if (v == 0) {
                            full = false;
                            break;
                        }
                    }
                    if (full) {
                        rows.RemoveAt(r);
                        rows.Insert(0, wl_row());
                        cleared++;
                    } else {
                        r--;
                    }
                }
            }
            int check = 0;
            for (var y = 0; y < rows.Count; y++) {
                for (var x = 0; x < 10; x++) { check = (check * 7 + rows[y][x] * (x + 1)) % 1000003; }
            }
            return check * 1000 + (cleared * 10 + resets) % 1000;
        }

        func [string]func float([string]float, float) mk_trader() {
            [string]func float([string]float, float) c = {};
            c["bid"] = func float([string]float t, float price) { return price * 0.98; };
            c["ask"] = func float([string]float t, float price) { return price * 1.02 + t["greed"]; };
            return c;
        }

        func [string]func float([string]float, float) mk_leaning([string]func float([string]float, float) parent, float lean) {
            [string]func float([string]float, float) c = {};
            foreach (var k, f in parent) { c[k] = f; }
            var base_bid = parent["bid"];
            c["bid"] = func float([string]float t, float price) { return base_bid(t, price) + lean * t["greed"]; };
            return c;
        }

        func int market(int n) {
            var plain = mk_trader();
            var eager = mk_leaning(plain, 0.5);
            var shy = mk_leaning(eager, -0.75);
            [][string]func float([string]float, float) classes = [plain, eager, shy];
            [][string]float traders = [];
            for (var i = 0; i < 30; i++) {
                traders.Add({"kind": float(i % 3), "cash": 100.0 + float(i), "stock": float(i % 5), "greed": float(i % 4) * 0.25});
            }
            float price = 10.0;
            int s = 9;
            for (var r = 0; r < n; r++) {
                float demand = 0.0;
                foreach (var t in traders) {
                    var c = classes[int(t["kind"])];
                    float bid = c["bid"](t, price);
                    float ask = c["ask"](t, price);
                    s = (s * 75 + 74) % 65537;
                    if (s % 3 == 0 && t["cash"] >= bid) {
                        t["cash"] = t["cash"] - bid;
                        t["stock"] = t["stock"] + 1.0;
                        demand = demand + 1.0;
                    } else if (s % 3 == 1 && t["stock"] >= 1.0) {
                        t["cash"] = t["cash"] + ask;
                        t["stock"] = t["stock"] - 1.0;
                        demand = demand - 1.0;
                    }
                }
                price = price + demand * 0.01;
                if (price < 1.0) { price = 1.0; }
            }
            var richer = func bool([string]float a, [string]float b) {
                if (a["cash"] != b["cash"]) { return a["cash"] > b["cash"]; }
                return a["stock"] > b["stock"];
            };
            for (var i = 1; i < traders.Count; i++) {
                var t = traders[i];
                int j = i - 1;
                while (j >= 0 && richer(t, traders[j])) {
                    traders[j + 1] = traders[j];
                    j--;
                }
                traders[j + 1] = t;
            }
            var keep = func bool([string]float t) { return t["stock"] > 2.0; };
            float sum = 0.0;
            for (var i = 0; i < traders.Count; i++) {
                var t = traders[i];
                if (keep(t)) { sum = sum + t["cash"] * float(i + 1); }
            }
            return int(sum) % 1000003;
        }

        func string b64_encode(string text, string chars, string abc) {
            string out = "";
            int i = 0;
            while (i < text.Count) {
                int n = 0;
                int got = 0;
                for (var k = 0; k < 3; k++) {
                    n = n << 8;
                    if (i + k < text.Count) {
                        n = n | (chars.IndexOf(text.At(i + k)) + 32);
                        got++;
                    }
                }
                out = out + abc.At((n >> 18) & 63) + abc.At((n >> 12) & 63);
                out = out + (got > 1 ? abc.At((n >> 6) & 63) : "=");
                out = out + (got > 2 ? abc.At(n & 63) : "=");
                i += 3;
            }
            return out;
        }

        func string b64_decode(string code, string chars, string abc) {
            string out = "";
            for (var i = 0; i < code.Count; i += 4) {
                int n = 0;
                int pad = 0;
                for (var k = 0; k < 4; k++) {
                    string c = code.At(i + k);
                    n = n << 6;
                    if (c == "=") {
                        pad++;
                    } else {
                        n = n | abc.IndexOf(c);
                    }
                }
                out = out + chars.At(((n >> 16) & 255) - 32);
                if (pad < 2) { out = out + chars.At(((n >> 8) & 255) - 32); }
                if (pad < 1) { out = out + chars.At((n & 255) - 32); }
            }
            return out;
        }

        func int base64_texts(int n) {
            string abc = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
            string chars = " !#$%&()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_abcdefghijklmnopqrstuvwxyz{|}~";
            []string samples = ["merge", "Stone", "shell 3", "x+y=z", "{gold}", "Hoard!", "a", "bb"];
            int total = 0;
            int bad = 0;
            for (var r = 0; r < n; r++) {
                string text = samples[r % 8] + samples[(r * 3 + 1) % 8] + string(r);
                if (r % 5 == 0) { text = text + " " + samples[(r / 5) % 8]; }
                string code = b64_encode(text, chars, abc);
                string back = b64_decode(code, chars, abc);
                if (back != text) { bad++; }
                total = (total * 31 + code.Count * 7 + abc.IndexOf(code.At(r % code.Count))) % 1000003;
            }
            return total * 10 + bad;
        }

        func int rk_count(string text, string pat, string abc) {
            int m = pat.Count;
            if (m > text.Count) { return 0; }
            int mod = 1000003;
            int hp = 0;
            int ht = 0;
            int pw = 1;
            for (var i = 0; i < m; i++) {
                hp = (hp * 31 + abc.IndexOf(pat.At(i)) + 1) % mod;
                ht = (ht * 31 + abc.IndexOf(text.At(i)) + 1) % mod;
                if (i > 0) { pw = pw * 31 % mod; }
            }
            int found = 0;
            for (var i = 0; i + m <= text.Count; i++) {
                if (hp == ht) {
                    bool same = true;
                    for (var k = 0; k < m; k++) {
                        if (text.At(i + k) != pat.At(k)) {
                            same = false;
                            break;
                        }
                    }
                    if (same) { found++; }
                }
                if (i + m < text.Count) {
                    ht = (ht - (abc.IndexOf(text.At(i)) + 1) * pw % mod + mod) % mod;
                    ht = (ht * 31 + abc.IndexOf(text.At(i + m)) + 1) % mod;
                }
            }
            return found;
        }

        func int rabin_karp(int n) {
            string abc = "abcd";
            string text = "";
            int s = 17;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                text = text + abc.At(s % 4 < 3 ? s % 3 : 3);
            }
            []string pats = ["ab", "abc", "cab", "aaa", "bcab", "abcabc", "dd", "cabbage"];
            int total = 0;
            foreach (var p in pats) { total = total * 7 + rk_count(text, p, abc); }
            return total % 1000003;
        }

        func [string]any qt_node(float x, float y, float half) {
            [string]any n = {};
            n["x"] = x;
            n["y"] = y;
            n["half"] = half;
            []float pts = [];
            n["pts"] = pts;
            [][string]any kids = [];
            n["kids"] = kids;
            return n;
        }

        func void qt_insert([string]any node, float px, float py) {
            var kids = node["kids"] as [][string]any;
            if (kids.Count == 0) {
                var pts = node["pts"] as []float;
                if (pts.Count < 16 || float(node["half"]) < 1.0) {
                    pts.Add(px);
                    pts.Add(py);
                    return;
                }
                float h = float(node["half"]) / 2.0;
                float x = float(node["x"]);
                float y = float(node["y"]);
                kids.Add(qt_node(x - h, y - h, h));
                kids.Add(qt_node(x + h, y - h, h));
                kids.Add(qt_node(x - h, y + h, h));
                kids.Add(qt_node(x + h, y + h, h));
                for (var i = 0; i < pts.Count; i += 2) { qt_insert(node, pts[i], pts[i + 1]); }
                pts.Clear();
            }
            int q = (px >= float(node["x"]) ? 1 : 0) + (py >= float(node["y"]) ? 2 : 0);
            qt_insert(kids[q], px, py);
        }

        func int qt_count([string]any node, float x0, float y0, float x1, float y1) {
            float h = float(node["half"]);
            float x = float(node["x"]);
            float y = float(node["y"]);
            if (x + h < x0 || x - h > x1 || y + h < y0 || y - h > y1) { return 0; }
            int found = 0;
            var pts = node["pts"] as []float;
            for (var i = 0; i < pts.Count; i += 2) {
                if (pts[i] >= x0 && pts[i] <= x1 && pts[i + 1] >= y0 && pts[i + 1] <= y1) { found++; }
            }
            foreach (var k in node["kids"] as [][string]any) { found += qt_count(k, x0, y0, x1, y1); }
            return found;
        }

        func int quad_points(int n) {
            var root = qt_node(512.0, 512.0, 512.0);
            int s = 21;
            for (var i = 0; i < n; i++) {
                s = (s * 75 + 74) % 65537;
                float px = float(s % 1024) + 0.5;
                s = (s * 75 + 74) % 65537;
                float py = float(s % 1024) + 0.25;
                qt_insert(root, px, py);
            }
            int total = 0;
            for (var q = 0; q < 200; q++) {
                s = (s * 75 + 74) % 65537;
                float x0 = float(s % 900);
                float y0 = float((s / 3) % 900);
                float w = float(20 + q % 100);
                total = (total * 13 + qt_count(root, x0, y0, x0 + w, y0 + w * 0.5)) % 1000003;
            }
            return total;
        }

        func int gap_editor(int n) {
            []string buf = [];
            for (var i = 0; i < 64; i++) { buf.Add(""); }
            int gap0 = 0;
            int gap1 = 64;
            string letters = "abcdefghij";
            int s = 13;
            for (var step = 0; step < n; step++) {
                s = (s * 75 + 74) % 65537;
                int op = s % 10;
                if (op < 5) {
                    if (gap0 == gap1) {
                        []string bigger = [];
                        for (var i = 0; i < gap0; i++) { bigger.Add(buf[i]); }
                        int extra = buf.Count;
                        for (var i = 0; i < extra; i++) { bigger.Add(""); }
                        for (var i = gap1; i < buf.Count; i++) { bigger.Add(buf[i]); }
                        gap1 = gap0 + extra;
                        buf = bigger;
                    }
                    buf[gap0] = letters.At((s / 10) % 10);
                    gap0++;
                } else if (op < 7) {
                    if (gap0 > 0) {
                        gap0--;
                        gap1--;
                        buf[gap1] = buf[gap0];
                    }
                } else if (op < 9) {
                    if (gap1 < buf.Count) {
                        buf[gap0] = buf[gap1];
                        gap0++;
                        gap1++;
                    }
                } else if (gap0 > 0) {
                    gap0--;
                }
            }
            int check = 0;
            int pos = 0;
            for (var i = 0; i < buf.Count; i++) {
                if (i >= gap0 && i < gap1) { continue; }
                check = (check * 31 + letters.IndexOf(buf[i]) + pos) % 1000003;
                pos++;
            }
            return check * 100 + pos % 100;
        }

        func int bl_hash(string w, int seed, string abc) {
            int h = seed;
            for (var i = 0; i < w.Count; i++) { h = (h * 131 + abc.IndexOf(w.At(i)) + 1) % 1000003; }
            return h;
        }

        func int bloom_words(int n) {
            string abc = "abcdefghijklmnopqrstuvwxyz";
            int size = 4096;
            []bool bits = [];
            for (var i = 0; i < size; i++) { bits.Add(false); }
            []string syll = ["ka", "lo", "mi", "ne", "ru", "sa", "to", "vi"];
            var word = func string(int k) {
                int x = k;
                string w = syll[x % 8];
                x = x / 8;
                while (x > 0) {
                    w = w + syll[x % 8];
                    x = x / 8;
                }
                return w;
            };
            for (var k = 0; k < n; k++) {
                string w = word(k * 2);
                bits[bl_hash(w, 7, abc) % size] = true;
                bits[bl_hash(w, 11, abc) % size] = true;
                bits[bl_hash(w, 13, abc) % size] = true;
            }
            int hits = 0;
            int falses = 0;
            for (var k = 0; k < n; k++) {
                string w = word(k * 2 + k % 2);
                if (bits[bl_hash(w, 7, abc) % size] && bits[bl_hash(w, 11, abc) % size] && bits[bl_hash(w, 13, abc) % size]) {
                    hits++;
                    if (k % 2 == 1) { falses++; }
                }
            }
            int lit = 0;
            foreach (var b in bits) {
                if (b) { lit++; }
            }
            return (hits * 5000 + falses) * 5000 + lit;
        }

        enum GxTile { Floor, Wall, Box, Goal, BoxOnGoal }

        func int sokoban(int n) {
            [][]int grid = [];
            int s = 29;
            for (var y = 0; y < 12; y++) {
                []int row = [];
                for (var x = 0; x < 12; x++) {
                    s = (s * 75 + 74) % 65537;
                    int t = GxTile.Floor;
                    if (x == 0 || y == 0 || x == 11 || y == 11) {
                        t = GxTile.Wall;
                    } else if (s % 11 == 0) {
                        t = GxTile.Wall;
                    } else if (s % 11 == 1) {
                        t = GxTile.Box;
                    } else if (s % 11 == 2) {
                        t = GxTile.Goal;
                    }
                    row.Add(t);
                }
                grid.Add(row);
            }
            grid[1][1] = GxTile.Floor;
            int px = 1;
            int py = 1;
            []int dx = [1, 0, -1, 0];
            []int dy = [0, 1, 0, -1];
            int pushes = 0;
            int steps = 0;
            int blocked = 0;
            for (var m = 0; m < n; m++) {
                s = (s * 75 + 74) % 65537;
                int d = s % 4;
                int nx = px + dx[d];
                int ny = py + dy[d];
                int t = grid[ny][nx];
                if (t == GxTile.Wall) {
                    blocked++;
                    continue;
                }
                if (t == GxTile.Box || t == GxTile.BoxOnGoal) {
                    int bx = nx + dx[d];
                    int by = ny + dy[d];
                    int beyond = grid[by][bx];
                    if (beyond == GxTile.Floor || beyond == GxTile.Goal) {
                        grid[by][bx] = beyond == GxTile.Goal ? GxTile.BoxOnGoal : GxTile.Box;
                        grid[ny][nx] = t == GxTile.BoxOnGoal ? GxTile.Goal : GxTile.Floor;
                        pushes++;
                    } else {
                        blocked++;
                        continue;
                    }
                }
                px = nx;
                py = ny;
                steps++;
            }
            int placed = 0;
            int check = 0;
            for (var y = 0; y < 12; y++) {
                for (var x = 0; x < 12; x++) {
                    if (grid[y][x] == GxTile.BoxOnGoal) { placed++; }
                    check = (check * 5 + grid[y][x]) % 1000003;
                }
            }
            return ((check * 100 + placed) * 1000 + pushes % 1000) * 10 + (steps + blocked) % 10;
        }

        func int cl_num(string f) {
            int v = 0;
            for (var i = 0; i < f.Count; i++) { v = v * 10 + "0123456789".IndexOf(f.At(i)); }
            return v;
        }

        func int cl_eval(string name, [string]string cells, [string]int memo) {
            if (memo.Contains(name)) { return memo[name]; }
            string f = cells[name];
            int v = 0;
            if (f.At(0) == "=") {
                int i = 1;
                string left = "";
                while (f.At(i) != "+" && f.At(i) != "*") {
                    left = left + f.At(i);
                    i++;
                }
                string op = f.At(i);
                string right = "";
                i++;
                while (i < f.Count) {
                    right = right + f.At(i);
                    i++;
                }
                int a = cl_eval(left, cells, memo);
                int b = "0123456789".IndexOf(right.At(0)) >= 0 ? cl_num(right) : cl_eval(right, cells, memo);
                v = op == "+" ? (a + b) % 100003 : a * b % 100003;
            } else {
                v = cl_num(f);
            }
            memo[name] = v;
            return v;
        }

        func int spreadsheet(int n) {
            [string]string cells = {};
            []string names = [];
            string cols = "ABCDEFGH";
            int s = 37;
            for (var k = 0; k < 160; k++) {
                string name = cols.At(k % 8) + string(k / 8 + 1);
                names.Add(name);
                if (k < 8) {
                    cells[name] = string(k + 1);
                } else {
                    s = (s * 75 + 74) % 65537;
                    string a = names[s % k];
                    if (s % 3 == 0) {
                        cells[name] = "=" + a + "*" + string(s % 7 + 1);
                    } else {
                        cells[name] = "=" + a + "+" + names[(s / 11) % k];
                    }
                }
            }
            [string]int memo = {};
            int total = 0;
            for (var e = 0; e < n; e++) {
                s = (s * 75 + 74) % 65537;
                cells[names[s % 8]] = string(s % 50);
                memo.Clear();
                total = (total + cl_eval(names[159], cells, memo) + cl_eval(names[100 + e % 50], cells, memo)) % 1000003;
            }
            return total;
        }

        func int all_pairs(int n) {
            int inf = 1000000;
            [][]int d = [];
            int s = 31;
            for (var i = 0; i < n; i++) {
                []int row = [];
                for (var j = 0; j < n; j++) {
                    s = (s * 75 + 74) % 65537;
                    int w = inf;
                    if (i == j) {
                        w = 0;
                    } else if (s % 4 == 0) {
                        w = 1 + s % 50;
                    }
                    row.Add(w);
                }
                d.Add(row);
            }
            for (var k = 0; k < n; k++) {
                for (var i = 0; i < n; i++) {
                    if (d[i][k] == inf) { continue; }
                    for (var j = 0; j < n; j++) {
                        if (d[i][k] + d[k][j] < d[i][j]) { d[i][j] = d[i][k] + d[k][j]; }
                    }
                }
            }
            int sum = 0;
            int unreached = 0;
            for (var i = 0; i < n; i++) {
                for (var j = 0; j < n; j++) {
                    if (d[i][j] == inf) {
                        unreached++;
                    } else {
                        sum = (sum + d[i][j] * (i + 1)) % 1000003;
                    }
                }
            }
            return sum * 1000 + unreached % 1000;
        }

        func float el_abs(float x) { return x < 0.0 ? -x : x; }

        func int elo_league(int n) {
            [][string]float players = [];
            for (var i = 0; i < 16; i++) {
                players.Add({"id": float(i), "rating": 1200.0 + float(i * 15 % 100), "skill": float(i * 37 % 16), "wins": 0.0});
            }
            int s = 41;
            for (var r = 0; r < n; r++) {
                for (var i = 0; i < players.Count; i++) {
                    for (var j = i + 1; j < players.Count; j++) {
                        var a = players[i];
                        var b = players[j];
                        float ea = 0.5 + (a["rating"] - b["rating"]) / (2.0 * (el_abs(a["rating"] - b["rating"]) + 400.0));
                        s = (s * 75 + 74) % 65537;
                        float sa = (float(s % 32) + a["skill"] > float(s / 32 % 32) + b["skill"]) ? 1.0 : 0.0;
                        a["rating"] = a["rating"] + 16.0 * (sa - ea);
                        b["rating"] = b["rating"] - 16.0 * (sa - ea);
                        a["wins"] = a["wins"] + sa;
                        b["wins"] = b["wins"] + 1.0 - sa;
                    }
                }
            }
            var higher = func bool([string]float x, [string]float y) {
                if (x["rating"] != y["rating"]) { return x["rating"] > y["rating"]; }
                return x["id"] < y["id"];
            };
            for (var i = 1; i < players.Count; i++) {
                var p = players[i];
                int j = i - 1;
                while (j >= 0 && higher(p, players[j])) {
                    players[j + 1] = players[j];
                    j--;
                }
                players[j + 1] = p;
            }
            int check = 0;
            for (var i = 0; i < players.Count; i++) {
                check = (check * 17 + int(players[i]["id"]) * 7 + int(players[i]["wins"])) % 1000003;
            }
            return check;
        }

        func []float dc_convolve([]float a, []float b) {
            []float out = [];
            for (var i = 0; i < a.Count + b.Count - 1; i++) { out.Add(0.0); }
            for (var i = 0; i < a.Count; i++) {
                if (a[i] == 0.0) { continue; }
                for (var j = 0; j < b.Count; j++) { out[i + j] = out[i + j] + a[i] * b[j]; }
            }
            return out;
        }

        func int dice_odds(int n) {
            int total = 0;
            for (var r = 0; r < n; r++) {
                int sides = 4 + r % 9;
                []float die = [];
                for (var k = 0; k < sides; k++) { die.Add(1.0 / float(sides)); }
                []float dist = [1.0];
                int count = 2 + r % 5;
                for (var c = 0; c < count; c++) { dist = dc_convolve(dist, die); }
                float mean = 0.0;
                float best = 0.0;
                int mode = 0;
                for (var i = 0; i < dist.Count; i++) {
                    mean = mean + float(i) * dist[i];
                    if (dist[i] > best) {
                        best = dist[i];
                        mode = i;
                    }
                }
                total = (total * 31 + int(mean * 1000.0) + mode) % 1000003;
            }
            return total;
        }

        func int bw_score([]int rolls) {
            int score = 0;
            int i = 0;
            for (var frame = 0; frame < 10; frame++) {
                if (i >= rolls.Count) { return -1; }
                if (rolls[i] == 10) {
                    if (i + 2 >= rolls.Count) { return -1; }
                    score += 10 + rolls[i + 1] + rolls[i + 2];
                    i += 1;
                } else {
                    if (i + 1 >= rolls.Count) { return -1; }
                    int two = rolls[i] + rolls[i + 1];
                    if (two == 10) {
                        if (i + 2 >= rolls.Count) { return -1; }
                        score += 10 + rolls[i + 2];
                    } else {
                        score += two;
                    }
                    i += 2;
                }
            }
            return score;
        }

        func int bowling(int n) {
            int total = 0;
            int broken = 0;
            int s = 43;
            for (var g = 0; g < n; g++) {
                []int rolls = [];
                for (var f = 0; f < 12; f++) {
                    s = (s * 75 + 74) % 65537;
                    int first = s % 11;
                    rolls.Add(first);
                    if (first < 10) {
                        s = (s * 75 + 74) % 65537;
                        rolls.Add(s % (11 - first));
                    }
                }
                if (g % 7 == 0) {
                    for (var k = 0; k < 12 + g % 5 && rolls.Count > 0; k++) { rolls.RemoveAt(rolls.Count - 1); }
                }
                int score = bw_score(rolls);
                if (score < 0) {
                    broken++;
                } else {
                    total = (total * 3 + score) % 1000003;
                }
            }
            return total * 100 + broken % 100;
        }
        """;

    /// <summary>
    /// Lists count from 1 here, so an index gains 1 only where a list or text is read; tree nodes,
    /// grid positions and gap bounds keep the other text's numbers. Helpers are local to the do
    /// block, while entries are global so that a caller can find them by name. string.find passes
    /// true for a plain search, since "+" and "*" are pattern signs, and base64_texts turns its nil
    /// for "=" into -1 to match IndexOf. math.floor stands for int() because the values it gets are
    /// not negative. bits is filled with false, not left nil, because ipairs stops at the first
    /// nil.
    /// </summary>
    public const string Lua = """
        do
          local function gx_build(tree, xs, node, lo, hi)
            if lo == hi then
              tree[node] = xs[lo + 1]
              return
            end
            local mid = (lo + hi) // 2
            gx_build(tree, xs, node * 2, lo, mid)
            gx_build(tree, xs, node * 2 + 1, mid + 1, hi)
            tree[node] = tree[node * 2] + tree[node * 2 + 1]
          end

          local function gx_update(tree, node, lo, hi, at, v)
            if lo == hi then
              tree[node] = v
              return
            end
            local mid = (lo + hi) // 2
            if at <= mid then
              gx_update(tree, node * 2, lo, mid, at, v)
            else
              gx_update(tree, node * 2 + 1, mid + 1, hi, at, v)
            end
            tree[node] = tree[node * 2] + tree[node * 2 + 1]
          end

          local function gx_query(tree, node, lo, hi, a, b)
            if b < lo or hi < a then return 0 end
            if a <= lo and hi <= b then return tree[node] end
            local mid = (lo + hi) // 2
            return gx_query(tree, node * 2, lo, mid, a, b) + gx_query(tree, node * 2 + 1, mid + 1, hi, a, b)
          end

          function seg_sums(n)
            local size = 1000
            local xs = {}
            local s = 5
            for i = 1, size do
              s = (s * 75 + 74) % 65537
              xs[i] = s % 100
            end
            local tree = {}
            for i = 1, size * 4 do tree[i] = 0 end
            gx_build(tree, xs, 1, 0, size - 1)
            local total = 0
            for q = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              if q % 3 == 0 then
                gx_update(tree, 1, 0, size - 1, s % size, s % 50)
              else
                local a = s % size
                local b = (s // 7) % size
                if a > b then a, b = b, a end
                total = (total + gx_query(tree, 1, 0, size - 1, a, b)) % 1000003
              end
            end
            return total
          end

          local function wl_fits(rows, shape, c, y)
            for k = 1, #shape, 2 do
              local yy = y + shape[k + 1]
              if yy >= #rows then return false end
              if rows[yy + 1][c + shape[k] + 1] ~= 0 then return false end
            end
            return true
          end

          local function wl_row()
            local r = {}
            for x = 1, 10 do r[x] = 0 end
            return r
          end

          function well_drop(n)
            local shapes = { { 0, 0, 1, 0, 2, 0, 3, 0 }, { 0, 0, 1, 0, 0, 1, 1, 1 }, { 0, 0, 1, 0, 2, 0, 1, 1 }, { 0, 0, 0, 1, 1, 1, 2, 1 }, { 1, 0, 2, 0, 0, 1, 1, 1 } }
            local widths = { 4, 2, 3, 3, 3 }
            local rows = {}
            for y = 1, 20 do rows[y] = wl_row() end
            local s, cleared, resets = 3, 0, 0
            for p = 1, n do
              s = (s * 75 + 74) % 65537
              local kind = s % 5
              local shape = shapes[kind + 1]
              local c = (s // 5) % (11 - widths[kind + 1])
              if not wl_fits(rows, shape, c, 0) then
                resets = resets + 1
                for y = 1, #rows do rows[y] = wl_row() end
              else
                local y = 0
                while wl_fits(rows, shape, c, y + 1) do y = y + 1 end
                for k = 1, #shape, 2 do rows[y + shape[k + 1] + 1][c + shape[k] + 1] = kind + 1 end
                local r = #rows
                while r >= 1 do
                  local full = true
                  for _, v in ipairs(rows[r]) do
                    if v == 0 then
                      full = false
                      break
                    end
                  end
                  if full then
                    table.remove(rows, r)
                    table.insert(rows, 1, wl_row())
                    cleared = cleared + 1
                  else
                    r = r - 1
                  end
                end
              end
            end
            local check = 0
            for y = 1, #rows do
              for x = 1, 10 do check = (check * 7 + rows[y][x] * x) % 1000003 end
            end
            return check * 1000 + (cleared * 10 + resets) % 1000
          end

          local function mk_trader()
            local c = {}
            c.bid = function(t, price) return price * 0.98 end
            c.ask = function(t, price) return price * 1.02 + t.greed end
            return c
          end

          local function mk_leaning(parent, lean)
            local c = {}
            for k, f in pairs(parent) do c[k] = f end
            local base_bid = parent.bid
            c.bid = function(t, price) return base_bid(t, price) + lean * t.greed end
            return c
          end

          function market(n)
            local plain = mk_trader()
            local eager = mk_leaning(plain, 0.5)
            local shy = mk_leaning(eager, -0.75)
            local classes = { plain, eager, shy }
            local traders = {}
            for i = 0, 29 do
              traders[#traders + 1] = { kind = i % 3, cash = 100.0 + i, stock = (i % 5) + 0.0, greed = (i % 4) * 0.25 }
            end
            local price = 10.0
            local s = 9
            for r = 1, n do
              local demand = 0.0
              for _, t in ipairs(traders) do
                local c = classes[t.kind + 1]
                local bid = c.bid(t, price)
                local ask = c.ask(t, price)
                s = (s * 75 + 74) % 65537
                if s % 3 == 0 and t.cash >= bid then
                  t.cash = t.cash - bid
                  t.stock = t.stock + 1.0
                  demand = demand + 1.0
                elseif s % 3 == 1 and t.stock >= 1.0 then
                  t.cash = t.cash + ask
                  t.stock = t.stock - 1.0
                  demand = demand - 1.0
                end
              end
              price = price + demand * 0.01
              if price < 1.0 then price = 1.0 end
            end
            local richer = function(a, b)
              if a.cash ~= b.cash then return a.cash > b.cash end
              return a.stock > b.stock
            end
            for i = 2, #traders do
              local t = traders[i]
              local j = i - 1
              while j >= 1 and richer(t, traders[j]) do
                traders[j + 1] = traders[j]
                j = j - 1
              end
              traders[j + 1] = t
            end
            local keep = function(t) return t.stock > 2.0 end
            local sum = 0.0
            for i = 1, #traders do
              local t = traders[i]
              if keep(t) then sum = sum + t.cash * i end
            end
            return math.floor(sum) % 1000003
          end

          local function b64_encode(text, chars, abc)
            local out = ""
            local i = 1
            while i <= #text do
              local n, got = 0, 0
              for k = 0, 2 do
                n = n << 8
                if i + k <= #text then
                  n = n | (string.find(chars, text:sub(i + k, i + k), 1, true) - 1 + 32)
                  got = got + 1
                end
              end
              local a, b = (n >> 18) & 63, (n >> 12) & 63
              out = out .. abc:sub(a + 1, a + 1) .. abc:sub(b + 1, b + 1)
              local c = (n >> 6) & 63
              out = out .. (got > 1 and abc:sub(c + 1, c + 1) or "=")
              local d = n & 63
              out = out .. (got > 2 and abc:sub(d + 1, d + 1) or "=")
              i = i + 3
            end
            return out
          end

          local function b64_decode(code, chars, abc)
            local out = ""
            for i = 1, #code, 4 do
              local n, pad = 0, 0
              for k = 0, 3 do
                local c = code:sub(i + k, i + k)
                n = n << 6
                if c == "=" then
                  pad = pad + 1
                else
                  n = n | (string.find(abc, c, 1, true) - 1)
                end
              end
              local a = ((n >> 16) & 255) - 32
              out = out .. chars:sub(a + 1, a + 1)
              if pad < 2 then
                local b = ((n >> 8) & 255) - 32
                out = out .. chars:sub(b + 1, b + 1)
              end
              if pad < 1 then
                local c = (n & 255) - 32
                out = out .. chars:sub(c + 1, c + 1)
              end
            end
            return out
          end

          function base64_texts(n)
            local abc = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"
            local chars = " !#$%&()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_abcdefghijklmnopqrstuvwxyz{|}~"
            local words = { "merge", "Stone", "shell 3", "x+y=z", "{gold}", "Hoard!", "a", "bb" }
            local total, bad = 0, 0
            for r = 0, n - 1 do
              local text = words[r % 8 + 1] .. words[(r * 3 + 1) % 8 + 1] .. tostring(r)
              if r % 5 == 0 then text = text .. " " .. words[(r // 5) % 8 + 1] end
              local code = b64_encode(text, chars, abc)
              local back = b64_decode(code, chars, abc)
              if back ~= text then bad = bad + 1 end
              local at = r % #code + 1
              local found = string.find(abc, code:sub(at, at), 1, true)
              total = (total * 31 + #code * 7 + (found and found - 1 or -1)) % 1000003
            end
            return total * 10 + bad
          end

          local function rk_code(abc, c)
            return string.find(abc, c, 1, true) or 0
          end

          local function rk_count(text, pat, abc)
            local m = #pat
            if m > #text then return 0 end
            local mod = 1000003
            local hp, ht, pw = 0, 0, 1
            for i = 1, m do
              hp = (hp * 31 + rk_code(abc, pat:sub(i, i))) % mod
              ht = (ht * 31 + rk_code(abc, text:sub(i, i))) % mod
              if i > 1 then pw = pw * 31 % mod end
            end
            local found = 0
            for i = 1, #text - m + 1 do
              if hp == ht then
                local same = true
                for k = 0, m - 1 do
                  if text:sub(i + k, i + k) ~= pat:sub(k + 1, k + 1) then
                    same = false
                    break
                  end
                end
                if same then found = found + 1 end
              end
              if i + m <= #text then
                ht = (ht - rk_code(abc, text:sub(i, i)) * pw % mod + mod) % mod
                ht = (ht * 31 + rk_code(abc, text:sub(i + m, i + m))) % mod
              end
            end
            return found
          end

          function rabin_karp(n)
            local abc = "abcd"
            local text = ""
            local s = 17
            for i = 1, n do
              s = (s * 75 + 74) % 65537
              local k = s % 4 < 3 and s % 3 or 3
              text = text .. abc:sub(k + 1, k + 1)
            end
            local pats = { "ab", "abc", "cab", "aaa", "bcab", "abcabc", "dd", "cabbage" }
            local total = 0
            for _, p in ipairs(pats) do total = total * 7 + rk_count(text, p, abc) end
            return total % 1000003
          end

          local function qt_node(x, y, half)
            return { x = x, y = y, half = half, pts = {}, kids = {} }
          end

          local function qt_insert(node, px, py)
            local kids = node.kids
            if #kids == 0 then
              local pts = node.pts
              if #pts < 16 or node.half < 1.0 then
                pts[#pts + 1] = px
                pts[#pts + 1] = py
                return
              end
              local h = node.half / 2.0
              local x, y = node.x, node.y
              kids[1] = qt_node(x - h, y - h, h)
              kids[2] = qt_node(x + h, y - h, h)
              kids[3] = qt_node(x - h, y + h, h)
              kids[4] = qt_node(x + h, y + h, h)
              for i = 1, #pts, 2 do qt_insert(node, pts[i], pts[i + 1]) end
              node.pts = {}
            end
            local q = (px >= node.x and 1 or 0) + (py >= node.y and 2 or 0)
            qt_insert(kids[q + 1], px, py)
          end

          local function qt_count(node, x0, y0, x1, y1)
            local h, x, y = node.half, node.x, node.y
            if x + h < x0 or x - h > x1 or y + h < y0 or y - h > y1 then return 0 end
            local found = 0
            local pts = node.pts
            for i = 1, #pts, 2 do
              if pts[i] >= x0 and pts[i] <= x1 and pts[i + 1] >= y0 and pts[i + 1] <= y1 then found = found + 1 end
            end
            for _, k in ipairs(node.kids) do found = found + qt_count(k, x0, y0, x1, y1) end
            return found
          end

          function quad_points(n)
            local root = qt_node(512.0, 512.0, 512.0)
            local s = 21
            for i = 1, n do
              s = (s * 75 + 74) % 65537
              local px = (s % 1024) + 0.5
              s = (s * 75 + 74) % 65537
              local py = (s % 1024) + 0.25
              qt_insert(root, px, py)
            end
            local total = 0
            for q = 0, 199 do
              s = (s * 75 + 74) % 65537
              local x0 = (s % 900) + 0.0
              local y0 = ((s // 3) % 900) + 0.0
              local w = (20 + q % 100) + 0.0
              total = (total * 13 + qt_count(root, x0, y0, x0 + w, y0 + w * 0.5)) % 1000003
            end
            return total
          end

          function gap_editor(n)
            local buf = {}
            for i = 1, 64 do buf[i] = "" end
            local gap0, gap1 = 0, 64
            local letters = "abcdefghij"
            local s = 13
            for step = 1, n do
              s = (s * 75 + 74) % 65537
              local op = s % 10
              if op < 5 then
                if gap0 == gap1 then
                  local bigger = {}
                  for i = 1, gap0 do bigger[#bigger + 1] = buf[i] end
                  local extra = #buf
                  for i = 1, extra do bigger[#bigger + 1] = "" end
                  for i = gap1 + 1, #buf do bigger[#bigger + 1] = buf[i] end
                  gap1 = gap0 + extra
                  buf = bigger
                end
                local l = (s // 10) % 10
                buf[gap0 + 1] = letters:sub(l + 1, l + 1)
                gap0 = gap0 + 1
              elseif op < 7 then
                if gap0 > 0 then
                  gap0 = gap0 - 1
                  gap1 = gap1 - 1
                  buf[gap1 + 1] = buf[gap0 + 1]
                end
              elseif op < 9 then
                if gap1 < #buf then
                  buf[gap0 + 1] = buf[gap1 + 1]
                  gap0 = gap0 + 1
                  gap1 = gap1 + 1
                end
              elseif gap0 > 0 then
                gap0 = gap0 - 1
              end
            end
            local check, pos = 0, 0
            for i = 0, #buf - 1 do
              if not (i >= gap0 and i < gap1) then
                check = (check * 31 + (string.find(letters, buf[i + 1], 1, true) - 1) + pos) % 1000003
                pos = pos + 1
              end
            end
            return check * 100 + pos % 100
          end

          local function bl_hash(w, seed, abc)
            local h = seed
            for i = 1, #w do h = (h * 131 + string.find(abc, w:sub(i, i), 1, true)) % 1000003 end
            return h
          end

          function bloom_words(n)
            local abc = "abcdefghijklmnopqrstuvwxyz"
            local size = 4096
            local bits = {}
            for i = 1, size do bits[i] = false end
            local syll = { "ka", "lo", "mi", "ne", "ru", "sa", "to", "vi" }
            local word = function(k)
              local x = k
              local w = syll[x % 8 + 1]
              x = x // 8
              while x > 0 do
                w = w .. syll[x % 8 + 1]
                x = x // 8
              end
              return w
            end
            for k = 0, n - 1 do
              local w = word(k * 2)
              bits[bl_hash(w, 7, abc) % size + 1] = true
              bits[bl_hash(w, 11, abc) % size + 1] = true
              bits[bl_hash(w, 13, abc) % size + 1] = true
            end
            local hits, falses = 0, 0
            for k = 0, n - 1 do
              local w = word(k * 2 + k % 2)
              if bits[bl_hash(w, 7, abc) % size + 1] and bits[bl_hash(w, 11, abc) % size + 1] and bits[bl_hash(w, 13, abc) % size + 1] then
                hits = hits + 1
                if k % 2 == 1 then falses = falses + 1 end
              end
            end
            local set = 0
            for _, b in ipairs(bits) do
              if b then set = set + 1 end
            end
            return (hits * 5000 + falses) * 5000 + set
          end

          local Tile = { Floor = 0, Wall = 1, Box = 2, Goal = 3, BoxOnGoal = 4 }

          function sokoban(n)
            local grid = {}
            local s = 29
            for y = 0, 11 do
              local row = {}
              for x = 0, 11 do
                s = (s * 75 + 74) % 65537
                local t = Tile.Floor
                if x == 0 or y == 0 or x == 11 or y == 11 then
                  t = Tile.Wall
                elseif s % 11 == 0 then
                  t = Tile.Wall
                elseif s % 11 == 1 then
                  t = Tile.Box
                elseif s % 11 == 2 then
                  t = Tile.Goal
                end
                row[#row + 1] = t
              end
              grid[#grid + 1] = row
            end
            grid[2][2] = Tile.Floor
            local px, py = 1, 1
            local dx = { 1, 0, -1, 0 }
            local dy = { 0, 1, 0, -1 }
            local pushes, steps, blocked = 0, 0, 0
            for m = 1, n do
              s = (s * 75 + 74) % 65537
              local d = s % 4 + 1
              local nx, ny = px + dx[d], py + dy[d]
              local t = grid[ny + 1][nx + 1]
              local moves = true
              if t == Tile.Wall then
                blocked = blocked + 1
                moves = false
              elseif t == Tile.Box or t == Tile.BoxOnGoal then
                local bx, by = nx + dx[d], ny + dy[d]
                local beyond = grid[by + 1][bx + 1]
                if beyond == Tile.Floor or beyond == Tile.Goal then
                  grid[by + 1][bx + 1] = beyond == Tile.Goal and Tile.BoxOnGoal or Tile.Box
                  grid[ny + 1][nx + 1] = t == Tile.BoxOnGoal and Tile.Goal or Tile.Floor
                  pushes = pushes + 1
                else
                  blocked = blocked + 1
                  moves = false
                end
              end
              if moves then
                px, py = nx, ny
                steps = steps + 1
              end
            end
            local placed, check = 0, 0
            for y = 1, 12 do
              for x = 1, 12 do
                if grid[y][x] == Tile.BoxOnGoal then placed = placed + 1 end
                check = (check * 5 + grid[y][x]) % 1000003
              end
            end
            return ((check * 100 + placed) * 1000 + pushes % 1000) * 10 + (steps + blocked) % 10
          end

          local function cl_num(f)
            local v = 0
            for i = 1, #f do v = v * 10 + string.find("0123456789", f:sub(i, i), 1, true) - 1 end
            return v
          end

          local function cl_eval(name, cells, memo)
            local known = memo[name]
            if known then return known end
            local f = cells[name]
            local v = 0
            if f:sub(1, 1) == "=" then
              local i = 2
              local left = ""
              while f:sub(i, i) ~= "+" and f:sub(i, i) ~= "*" do
                left = left .. f:sub(i, i)
                i = i + 1
              end
              local op = f:sub(i, i)
              local right = ""
              for k = i + 1, #f do right = right .. f:sub(k, k) end
              local a = cl_eval(left, cells, memo)
              local b
              if string.find("0123456789", right:sub(1, 1), 1, true) then
                b = cl_num(right)
              else
                b = cl_eval(right, cells, memo)
              end
              if op == "+" then v = (a + b) % 100003 else v = a * b % 100003 end
            else
              v = cl_num(f)
            end
            memo[name] = v
            return v
          end

          function spreadsheet(n)
            local cells = {}
            local names = {}
            local s = 37
            for k = 0, 159 do
              local col = k % 8 + 1
              local name = ("ABCDEFGH"):sub(col, col) .. tostring(k // 8 + 1)
              names[#names + 1] = name
              if k < 8 then
                cells[name] = tostring(k + 1)
              else
                s = (s * 75 + 74) % 65537
                local a = names[s % k + 1]
                if s % 3 == 0 then
                  cells[name] = "=" .. a .. "*" .. tostring(s % 7 + 1)
                else
                  cells[name] = "=" .. a .. "+" .. names[(s // 11) % k + 1]
                end
              end
            end
            local memo = {}
            local total = 0
            for e = 0, n - 1 do
              s = (s * 75 + 74) % 65537
              cells[names[s % 8 + 1]] = tostring(s % 50)
              for k in pairs(memo) do memo[k] = nil end
              total = (total + cl_eval(names[160], cells, memo) + cl_eval(names[101 + e % 50], cells, memo)) % 1000003
            end
            return total
          end

          function all_pairs(n)
            local inf = 1000000
            local d = {}
            local s = 31
            for i = 0, n - 1 do
              local row = {}
              for j = 0, n - 1 do
                s = (s * 75 + 74) % 65537
                local w = inf
                if i == j then
                  w = 0
                elseif s % 4 == 0 then
                  w = 1 + s % 50
                end
                row[#row + 1] = w
              end
              d[#d + 1] = row
            end
            for k = 1, n do
              for i = 1, n do
                if d[i][k] ~= inf then
                  for j = 1, n do
                    if d[i][k] + d[k][j] < d[i][j] then d[i][j] = d[i][k] + d[k][j] end
                  end
                end
              end
            end
            local sum, unreached = 0, 0
            for i = 1, n do
              for j = 1, n do
                if d[i][j] == inf then
                  unreached = unreached + 1
                else
                  sum = (sum + d[i][j] * i) % 1000003
                end
              end
            end
            return sum * 1000 + unreached % 1000
          end

          local function el_abs(x)
            return x < 0.0 and -x or x
          end

          function elo_league(n)
            local players = {}
            for i = 0, 15 do
              players[#players + 1] = { id = i, rating = 1200.0 + (i * 15 % 100), skill = (i * 37 % 16) + 0.0, wins = 0.0 }
            end
            local s = 41
            for r = 1, n do
              for i = 1, #players do
                for j = i + 1, #players do
                  local a, b = players[i], players[j]
                  local ea = 0.5 + (a.rating - b.rating) / (2.0 * (el_abs(a.rating - b.rating) + 400.0))
                  s = (s * 75 + 74) % 65537
                  local sa = ((s % 32) + a.skill > (s // 32 % 32) + b.skill) and 1.0 or 0.0
                  a.rating = a.rating + 16.0 * (sa - ea)
                  b.rating = b.rating - 16.0 * (sa - ea)
                  a.wins = a.wins + sa
                  b.wins = b.wins + 1.0 - sa
                end
              end
            end
            local higher = function(x, y)
              if x.rating ~= y.rating then return x.rating > y.rating end
              return x.id < y.id
            end
            for i = 2, #players do
              local p = players[i]
              local j = i - 1
              while j >= 1 and higher(p, players[j]) do
                players[j + 1] = players[j]
                j = j - 1
              end
              players[j + 1] = p
            end
            local check = 0
            for i = 1, #players do
              check = (check * 17 + players[i].id * 7 + math.floor(players[i].wins)) % 1000003
            end
            return check
          end

          local function dc_convolve(a, b)
            local out = {}
            for i = 1, #a + #b - 1 do out[i] = 0.0 end
            for i = 1, #a do
              if a[i] ~= 0.0 then
                for j = 1, #b do out[i + j - 1] = out[i + j - 1] + a[i] * b[j] end
              end
            end
            return out
          end

          function dice_odds(n)
            local total = 0
            for r = 0, n - 1 do
              local sides = 4 + r % 9
              local die = {}
              for k = 1, sides do die[k] = 1.0 / sides end
              local dist = { 1.0 }
              local count = 2 + r % 5
              for c = 1, count do dist = dc_convolve(dist, die) end
              local mean, best, mode = 0.0, 0.0, 0
              for i = 1, #dist do
                mean = mean + (i - 1) * dist[i]
                if dist[i] > best then
                  best = dist[i]
                  mode = i - 1
                end
              end
              total = (total * 31 + math.floor(mean * 1000.0) + mode) % 1000003
            end
            return total
          end

          local function bw_score(rolls)
            local score, i = 0, 1
            for frame = 1, 10 do
              if i > #rolls then return -1 end
              if rolls[i] == 10 then
                if i + 2 > #rolls then return -1 end
                score = score + 10 + rolls[i + 1] + rolls[i + 2]
                i = i + 1
              else
                if i + 1 > #rolls then return -1 end
                local two = rolls[i] + rolls[i + 1]
                if two == 10 then
                  if i + 2 > #rolls then return -1 end
                  score = score + 10 + rolls[i + 2]
                else
                  score = score + two
                end
                i = i + 2
              end
            end
            return score
          end

          function bowling(n)
            local total, broken = 0, 0
            local s = 43
            for g = 0, n - 1 do
              local rolls = {}
              for f = 1, 12 do
                s = (s * 75 + 74) % 65537
                local first = s % 11
                rolls[#rolls + 1] = first
                if first < 10 then
                  s = (s * 75 + 74) % 65537
                  rolls[#rolls + 1] = s % (11 - first)
                end
              end
              if g % 7 == 0 then
                for k = 1, 12 + g % 5 do
                  if #rolls > 0 then table.remove(rolls) end
                end
              end
              local score = bw_score(rolls)
              if score < 0 then
                broken = broken + 1
              else
                total = (total * 3 + score) % 1000003
              end
            end
            return total * 100 + broken % 100
          end
        end
        """;
}
